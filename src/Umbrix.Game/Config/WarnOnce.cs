using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// Remembers the last bad text it reported, so a value that is read again every frame (or every
/// refresh) is warned about once, and again only when it changes to another bad text. Several
/// readers of one stored value (the menu's gamma and the options page's, every component that
/// holds the Use key) share what was said: the log carries each warning once a run.
/// </summary>
public sealed class WarnOnce
{
    // The warnings any reader has logged, until the value reads well again or the configuration is forgotten.
    static readonly HashSet<string> logged = new(StringComparer.Ordinal);

    bool reported;
    string? reportedText;
    string? reportedMessage;

    /// <summary>Logs <paramref name="message"/> unless this same bad text was the last one reported, here or by another reader.</summary>
    public void Bad(string? text, string message)
    {
        if (reported && string.Equals(reportedText, text, StringComparison.Ordinal)) return;
        reported = true;
        reportedText = text;
        reportedMessage = message;
        if (logged.Add(message)) Debug.LogWarning(message);
    }

    /// <summary>The value read well; a later bad text is news again.</summary>
    public void Good()
    {
        if (!reported) return;
        reported = false;
        if (reportedMessage != null) logged.Remove(reportedMessage);
        reportedMessage = null;
    }

    /// <summary>Forgets every warning given (the configuration was forgotten with it).</summary>
    internal static void ForgetAll() => logged.Clear();
}
