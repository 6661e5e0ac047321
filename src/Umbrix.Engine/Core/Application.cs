using System.Diagnostics;

namespace Umbrix.Engine;

/// <summary>The running program: its data folder, quitting, and opening links.</summary>
public static class Application
{
    /// <summary>The writable data folder (see <see cref="DataPath"/>).</summary>
    public static string dataPath => DataPath.Resolve();
    public static string persistentDataPath => DataPath.Resolve();

    /// <summary>The folder with the shipped content (scenes, prefabs, font).</summary>
    public static string contentPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "Content");

    public static bool isPlaying { get; internal set; } = true;
    public static bool isQuitting { get; private set; }
    public static int targetFrameRate { get; set; } = -1;
    /// <summary>How much of each frame background scene loading may take (see the scene manager).</summary>
    public static LoadingPriority backgroundLoadingPriority { get; set; } = LoadingPriority.BelowNormal;
    public static string platform => "LinuxPlayer";
    /// <summary>The program's version, from its project file (the entry assembly's informational version).</summary>
    public static string version => cachedVersion ??= ReadVersion();
    static string? cachedVersion;

    static string ReadVersion()
    {
        var entry = System.Reflection.Assembly.GetEntryAssembly();
        var info = entry?.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false);
        if (info is { Length: > 0 } && info[0] is System.Reflection.AssemblyInformationalVersionAttribute a && a.InformationalVersion.Length > 0)
            return a.InformationalVersion;
        return entry?.GetName().Version?.ToString(3) ?? "0.0.0";
    }

    /// <summary>Raised when the player quits; the host ends the loop at the end of the frame.</summary>
    public static event Action? quitting;

    public static void Quit()
    {
        if (isQuitting) return;
        isQuitting = true;
        quitting?.Invoke();
    }

    /// <summary>Links the desktop may open: http and https only; anything else is refused and logged.</summary>
    public static bool IsOpenableLink(string? url)
        => Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>Replaced in tests so that nothing is launched.</summary>
    public static Action<string> LinkOpener { get; set; } = DefaultOpen;

    public static readonly List<string> OpenedLinks = [];

    public static void OpenURL(string url)
    {
        if (!IsOpenableLink(url))
        {
            Debug.LogWarning($"Refused to open a link that is not http or https: {url}");
            return;
        }
        OpenedLinks.Add(url);
        try { LinkOpener(url); }
        catch (Exception e) { Debug.LogWarning($"Could not open {url}: {e.Message}"); }
    }

    static void DefaultOpen(string url)
    {
        // The address goes as one argument, never through a shell.
        var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        Process.Start(psi)?.Dispose();
    }

    internal static void ResetQuit() => isQuitting = false;
}
