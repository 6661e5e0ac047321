using System.Globalization;
using System.Text;

namespace Umbrix.Engine;

/// <summary>
/// The preference store: small typed values in one file (<c>prefs.txt</c> in the data folder),
/// one "type key=value" line each, written atomically on every change. A damaged file is
/// reported and kept as <c>.bad</c> beside the fresh one, so the player's values are never
/// silently overwritten.
/// </summary>
public static class PlayerPrefs
{
    enum Kind { Int, Float, String }
    readonly record struct Entry(Kind Kind, string Text);

    static readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    static string? loadedFrom;
    // Set when the file on disk could be neither read nor kept aside: writing then would replace
    // the player's values with the defaults, so this session keeps its changes in memory only.
    static bool keepFileAsIs;

    public static string FilePath => Path.Combine(DataPath.Resolve(), "prefs.txt");

    static void EnsureLoaded()
    {
        string path = FilePath;
        if (loadedFrom == path) return;
        loadedFrom = path;
        keepFileAsIs = false;
        values.Clear();
        if (!File.Exists(path)) return;
        string[] lines;
        try { lines = File.ReadAllLines(path, Encoding.UTF8); }
        catch (Exception e)
        {
            Debug.LogError($"Preferences: cannot read {path}: {e.Message}; changes this session are not saved, so the file is left as it is.");
            keepFileAsIs = true;
            return;
        }
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            if (!TryParseLine(lines[i], out string key, out Entry entry))
            {
                SetAside(path, $"line {i + 1} is not a preference");
                values.Clear();
                return;
            }
            // NaN or an infinity would reach whatever reads the value (a volume, a position), so
            // the entry is left out and its reader gets its default; the rest of the file stands.
            if (entry.Kind == Kind.Float && !float.IsFinite(float.Parse(entry.Text, CultureInfo.InvariantCulture)))
            {
                Debug.LogWarning($"Preferences: {path}:{i + 1}: {key} \"{entry.Text}\" is not a finite number; the default is used instead.");
                continue;
            }
            values[key] = entry;
        }
    }

    static void SetAside(string path, string why)
    {
        string bad = path + ".bad";
        try { File.Copy(path, bad, overwrite: true); }
        catch (Exception e)
        {
            Debug.LogError($"Preferences: {path} is damaged ({why}) and cannot be kept as {bad}: {e.Message}; changes this session are not saved, so the file is left as it is.");
            keepFileAsIs = true;
            return;
        }
        Debug.LogError($"Preferences: {path} is damaged ({why}); it was kept as {bad} and the game starts with default preferences.");
    }

    // A line is "i key=value", "f key=value" or "s key=value"; keys and texts are escaped.
    static bool TryParseLine(string line, out string key, out Entry entry)
    {
        key = ""; entry = default;
        if (line.Length < 3 || line[1] != ' ') return false;
        Kind kind;
        switch (line[0]) { case 'i': kind = Kind.Int; break; case 'f': kind = Kind.Float; break; case 's': kind = Kind.String; break; default: return false; }
        int eq = IndexOfUnescaped(line, '=', 2);
        if (eq < 0) return false;
        if (!TryUnescape(line.AsSpan(2, eq - 2), out key) || key.Length == 0) return false;
        if (!TryUnescape(line.AsSpan(eq + 1), out string text)) return false;
        if (kind == Kind.Int && !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) return false;
        if (kind == Kind.Float && !float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out _)) return false;
        entry = new Entry(kind, text);
        return true;
    }

    static int IndexOfUnescaped(string s, char c, int start)
    {
        for (int i = start; i < s.Length; i++)
        {
            if (s[i] == '\\') { i++; continue; }
            if (s[i] == c) return i;
        }
        return -1;
    }

    static string Escape(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (char c in s)
        {
            switch (c)
            {
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '=': sb.Append("\\="); break;
                default: sb.Append(c); break;
            }
        }
        return sb.ToString();
    }

    static bool TryUnescape(ReadOnlySpan<char> s, out string result)
    {
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c != '\\') { sb.Append(c); continue; }
            if (++i >= s.Length) { result = ""; return false; }
            switch (s[i])
            {
                case '\\': sb.Append('\\'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case '=': sb.Append('='); break;
                default: result = ""; return false;
            }
        }
        result = sb.ToString();
        return true;
    }

    public static void Save()
    {
        EnsureLoaded();
        if (keepFileAsIs) return;
        var sb = new StringBuilder();
        foreach (var (key, e) in values)
        {
            char k = e.Kind switch { Kind.Int => 'i', Kind.Float => 'f', _ => 's' };
            sb.Append(k).Append(' ').Append(Escape(key)).Append('=').Append(Escape(e.Text)).Append('\n');
        }
        try { AtomicFile.WriteAllText(FilePath, sb.ToString()); }
        catch (Exception ex) { Debug.LogError($"Preferences: cannot write {FilePath}: {ex.Message}"); }
    }

    static void Set(string key, Entry e)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        values[key] = e;
        Save();
    }

    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value.ToString(CultureInfo.InvariantCulture)));
    /// <summary>Stores a finite number; NaN or an infinity is refused with a warning and the stored value stays.</summary>
    public static void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Debug.LogWarning($"Preferences: {key} was not set to {value.ToString(CultureInfo.InvariantCulture)}, which is not a finite number; the stored value stays.");
            return;
        }
        Set(key, new Entry(Kind.Float, value.ToString("R", CultureInfo.InvariantCulture)));
    }
    public static void SetString(string key, string value) => Set(key, new Entry(Kind.String, value ?? ""));

    public static int GetInt(string key, int defaultValue = 0)
    {
        EnsureLoaded();
        if (!values.TryGetValue(key, out var e)) return defaultValue;
        return e.Kind switch
        {
            Kind.Int => int.Parse(e.Text, CultureInfo.InvariantCulture),
            Kind.Float => (int)float.Parse(e.Text, CultureInfo.InvariantCulture),
            _ => defaultValue,
        };
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        EnsureLoaded();
        if (!values.TryGetValue(key, out var e)) return defaultValue;
        return e.Kind switch
        {
            Kind.Float => float.Parse(e.Text, CultureInfo.InvariantCulture),
            Kind.Int => int.Parse(e.Text, CultureInfo.InvariantCulture),
            _ => defaultValue,
        };
    }

    public static string GetString(string key, string defaultValue = "")
    {
        EnsureLoaded();
        return values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text : defaultValue;
    }

    public static bool HasKey(string key) { EnsureLoaded(); return values.ContainsKey(key); }

    public static void DeleteKey(string key)
    {
        EnsureLoaded();
        if (values.Remove(key)) Save();
    }

    public static void DeleteAll()
    {
        EnsureLoaded();
        values.Clear();
        Save();
    }

    /// <summary>Forgets the in-memory copy so the next call reads the file again (a new data path, a test).</summary>
    internal static void Reload() => loadedFrom = null;
}
