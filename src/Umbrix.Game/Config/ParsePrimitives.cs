using System.Globalization;
using System.Numerics;
using Umbrix.Engine;

namespace Valdrane.Parser;

/// <summary>
/// Turns configuration text into typed values. Numbers use the current locale, the same one the
/// game writes them with, so a file reads back on the machine that wrote it. A text the rule
/// rejects throws (<see cref="FormatException"/>, <see cref="OverflowException"/>,
/// <see cref="ArgumentNullException"/>); the Try forms report it instead.
/// </summary>
public class ParsePrimitives
{
    static readonly Dictionary<string, KeyCode> keyCodesByName = BuildKeyNames();

    static Dictionary<string, KeyCode> BuildKeyNames()
    {
        var names = Enum.GetNames<KeyCode>();
        var values = Enum.GetValues<KeyCode>();
        var map = new Dictionary<string, KeyCode>(names.Length, StringComparer.Ordinal);
        for (int i = 0; i < names.Length; i++) map[names[i]] = values[i];
        return map;
    }

    public T ParseType<T>(string? text) => (T)ChangeType(typeof(T), text)!;

    /// <summary>The parsed value, or null when <paramref name="type"/> is not one this parser knows.</summary>
    public object? ChangeType(Type type, string? text)
    {
        var culture = CultureInfo.CurrentCulture;
        if (type == typeof(int)) return int.Parse(Need(text), NumberStyles.Integer, culture);
        if (type == typeof(uint)) return uint.Parse(Need(text), NumberStyles.Integer, culture);
        if (type == typeof(long)) return long.Parse(Need(text), NumberStyles.Integer, culture);
        if (type == typeof(ulong)) return ulong.Parse(Need(text), NumberStyles.Integer, culture);
        if (type == typeof(float)) return float.Parse(Need(text), NumberStyles.Float, culture);
        if (type == typeof(double)) return double.Parse(Need(text), NumberStyles.Float, culture);
        if (type == typeof(bool)) return bool.Parse(Need(text));
        if (type == typeof(char)) return char.Parse(Need(text));
        if (type == typeof(short)) return short.Parse(Need(text), NumberStyles.Integer, culture);
        if (type == typeof(byte)) return byte.Parse(Need(text), NumberStyles.Integer, culture);
        if (type == typeof(Color))
        {
            // An unreadable colour is not an error: the colour parser's answer is used as it is.
            Color.TryParseHtml(text ?? "", out var c);
            return c;
        }
        if (type == typeof(KeyCode)) return ParseKeyCode(text);
        return null;
    }

    static string Need(string? text) => text ?? throw new ArgumentNullException(nameof(text));

    /// <summary>By exact member name only: no numbers, no letter-case folding, no surrounding blanks.</summary>
    public static KeyCode ParseKeyCode(string? text)
    {
        if (text == null) throw new ArgumentNullException(nameof(text));
        if (keyCodesByName.TryGetValue(text, out var code)) return code;
        throw new FormatException($"\"{text}\" is not a key name");
    }

    public static bool TryParseKeyCode(string? text, out KeyCode code)
    {
        if (text != null && keyCodesByName.TryGetValue(text, out code)) return true;
        code = KeyCode.None;
        return false;
    }

    public static bool TryParseFloat(string? text, out float value)
        => float.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out value);

    public static bool TryParseBool(string? text, out bool value) => bool.TryParse(text, out value);

    public Vector2 ParseVector2(string x, string y) => new(F(x), F(y));
    public Vector3 ParseVector3(string x, string y, string z) => new(F(x), F(y), F(z));
    public Vector4 ParseVector4(string x, string y, string z, string w) => new(F(x), F(y), F(z), F(w));
    public Quaternion ParseQuaternion(string x, string y, string z, string w) => new(F(x), F(y), F(z), F(w));

    static float F(string text) => float.Parse(Need(text), NumberStyles.Float, CultureInfo.CurrentCulture);
}
