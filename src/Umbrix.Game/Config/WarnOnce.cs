using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// Remembers the last bad text it reported, so a value that is read again every frame (or every
/// refresh) is warned about once, and again only when it changes to another bad text.
/// </summary>
public sealed class WarnOnce
{
    bool reported;
    string? reportedText;

    /// <summary>Logs <paramref name="message"/> unless this same bad text was the last one reported.</summary>
    public void Bad(string? text, string message)
    {
        if (reported && string.Equals(reportedText, text, StringComparison.Ordinal)) return;
        reported = true;
        reportedText = text;
        Debug.LogWarning(message);
    }

    /// <summary>The value read well; a later bad text is news again.</summary>
    public void Good() => reported = false;
}
