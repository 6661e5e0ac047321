using System.Text;

namespace Valdrane.Configuration;

/// <summary>
/// The line format of the configuration file. A header is "[name]" (first character "[", last
/// character "]", name untrimmed); a key line is <c>key "value"</c>, split at the double quotes with
/// both pieces trimmed; empty lines are skipped. Anything else — a line of blanks, text without a
/// quote — yields no entry, because its value piece is empty.
/// </summary>
internal static class ConfigFileFormat
{
    public static void Read(TextReader reader, ConfigManager into)
    {
        string section = "";
        string? line;
        int number = 0;
        while ((line = reader.ReadLine()) != null)
        {
            number++;
            if (line.Length == 0) continue;
            if (line.Length >= 2 && line[0] == '[' && line[^1] == ']')
            {
                section = line.Substring(1, line.Length - 2);
                continue;
            }
            if (!TrySplitKeyLine(line, out string key, out string value, out bool cut))
            {
                if (cut) into.CutShort(number, line);
                continue;
            }
            if (section.Length == 0) continue;
            into.AcceptRead(section, key, value, number);
        }
    }

    /// <summary>
    /// Key = text before the first quote, value = text between the first and second quote, both
    /// trimmed. A line without its closing quote is no entry (<paramref name="cut"/>): the writer
    /// always closes the value, so such a line is what is left of a write cut short — `Jump "S`
    /// must not bind Jump to S.
    /// </summary>
    static bool TrySplitKeyLine(string line, out string key, out string value, out bool cut)
    {
        key = value = "";
        cut = false;
        int first = line.IndexOf('"');
        if (first < 0) return false;
        int second = line.IndexOf('"', first + 1);
        if (second < 0) { cut = true; return false; }
        ReadOnlySpan<char> keySpan = line.AsSpan(0, first).Trim();
        ReadOnlySpan<char> valueSpan = line.AsSpan(first + 1, second - first - 1).Trim();
        if (keySpan.IsEmpty || valueSpan.IsEmpty) return false;
        key = keySpan.ToString();
        value = valueSpan.ToString();
        return true;
    }

    public static bool CanStore(string section, string key)
        => section.AsSpan().IndexOfAny('\r', '\n') < 0 && key.AsSpan().IndexOfAny('\r', '\n', '"') < 0;

    /// <summary>
    /// A value is written on one line: every line break becomes one blank. A lone carriage return
    /// counts too, since the reader ends a line there.
    /// </summary>
    public static string OneLine(string value)
    {
        if (value.AsSpan().IndexOfAny('\r', '\n') < 0) return value;
        return value.Replace("\r\n", " ").Replace('\n', ' ').Replace('\r', ' ');
    }

    /// <summary>The whole file's text; <paramref name="lines"/>, when given, receives each key's line number in it.</summary>
    public static string Write(OrderedDictionary<string, OrderedDictionary<string, string>> table, bool leadingBlank, bool blankBetweenSections,
        Dictionary<(string Section, string Key), int>? lines = null)
    {
        lines?.Clear();
        var sb = new StringBuilder();
        string nl = Environment.NewLine;
        bool blank = leadingBlank;
        int number = 0;
        foreach (var (section, keys) in table)
        {
            if (blank) { sb.Append(nl); number++; }
            sb.Append('[').Append(section).Append(']').Append(nl);
            number++;
            foreach (var (key, value) in keys)
            {
                sb.Append(key).Append(" \"").Append(OneLine(value)).Append('"').Append(nl);
                if (lines != null) lines[(section, key)] = ++number; else number++;
            }
            blank = blankBetweenSections;
        }
        return sb.ToString();
    }

    /// <summary>Whether the file exists and its first line is not empty (then the next write starts with an empty line).</summary>
    public static bool FirstLineIsNonEmpty(string path)
    {
        try
        {
            if (!File.Exists(path)) return false;
            using var reader = new StreamReader(path, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            string? first = reader.ReadLine();
            return !string.IsNullOrEmpty(first);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
