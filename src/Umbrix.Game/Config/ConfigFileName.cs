using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The configuration name stored under "GameConfig" in the preferences is outside input: it is
/// only ever used as a plain file name inside the data folder.
/// </summary>
public static class ConfigFileName
{
    /// <summary>The longest file name the file systems take, in bytes; the name gets ".cfg" on top.</summary>
    public const int MaxFileNameBytes = 255;

    public static bool IsPlain(string name)
    {
        if (name.Length == 0 || IsTooLong(name)) return false;
        if (name.Contains("..", StringComparison.Ordinal)) return false;
        if (name.IndexOfAny(['/', '\\', ':']) >= 0) return false;
        if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return false;
        return !Path.IsPathRooted(name);
    }

    static bool IsTooLong(string name) => System.Text.Encoding.UTF8.GetByteCount(name) + ".cfg".Length > MaxFileNameBytes;

    /// <summary>
    /// The stored name when it is plain; an empty text stays empty (the callers read it as "no name
    /// stored"); anything else is replaced by <paramref name="fallback"/> with a warning.
    /// </summary>
    public static string FromPreferences(string? stored, string fallback)
    {
        if (string.IsNullOrEmpty(stored)) return "";
        if (IsPlain(stored)) return stored;
        if (IsTooLong(stored))
            Debug.LogWarning($"The configuration name \"{stored[..System.Math.Min(stored.Length, 40)]}…\" in the preferences is longer than a file name may be ({MaxFileNameBytes} bytes with \".cfg\"); using \"{fallback}\" instead.");
        else
            Debug.LogWarning($"The configuration name \"{stored}\" in the preferences is not a plain file name; using \"{fallback}\" instead.");
        return fallback;
    }

    /// <summary>The preference "GameConfig", checked.</summary>
    public static string Stored(string fallback)
        => FromPreferences(Umbrix.Engine.PlayerPrefs.GetString("GameConfig", ""), fallback);
}
