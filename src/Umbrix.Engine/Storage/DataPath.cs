namespace Umbrix.Engine;

/// <summary>
/// Where the game keeps its files: <c>--data-dir</c> wins, then <c>UMBRIX_DATA_PATH</c>, then
/// <c>$XDG_DATA_HOME/umbrix</c>, then <c>~/.local/share/umbrix</c>.
/// </summary>
public static class DataPath
{
    static string? overridePath;

    /// <summary>Set from the command line's <c>--data-dir</c>; null clears it.</summary>
    public static void SetOverride(string? path) => overridePath = string.IsNullOrWhiteSpace(path) ? null : Path.GetFullPath(path);

    public static string Resolve() => Resolve(overridePath, Environment.GetEnvironmentVariable("UMBRIX_DATA_PATH"),
        Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The rule itself, with its inputs passed in so it can be checked without touching the environment.</summary>
    public static string Resolve(string? commandLine, string? environment, string? xdgDataHome, string? home)
    {
        if (!string.IsNullOrWhiteSpace(commandLine)) return Path.GetFullPath(commandLine);
        if (!string.IsNullOrWhiteSpace(environment)) return Path.GetFullPath(environment);
        if (!string.IsNullOrWhiteSpace(xdgDataHome) && Path.IsPathRooted(xdgDataHome)) return Path.Combine(xdgDataHome, "umbrix");
        if (string.IsNullOrWhiteSpace(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", "umbrix");
    }
}
