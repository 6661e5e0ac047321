
namespace Umbrix.Engine;

/// <summary>
/// Key names as game code and designers write them: the key-code member names ("LeftControl",
/// "Mouse0", "E") and the familiar spoken forms ("left ctrl", "mouse 0", "space", "up", "[1]"),
/// all case-insensitive, blanks ignored. Look-ups are cached per exact string, so a name asked
/// every frame costs one dictionary hit and no allocation.
/// </summary>
public static class KeyNames
{
    static readonly Dictionary<string, KeyCode> normalized = Build();
    static readonly Dictionary<string, (KeyCode key, bool ok)> cache = new(StringComparer.Ordinal);
    static readonly HashSet<string> reported = new(StringComparer.Ordinal);

    /// <summary>Parses a key name; false (and <see cref="KeyCode.None"/>) when it names no key.</summary>
    public static bool TryParse(string? name, out KeyCode key)
    {
        key = KeyCode.None;
        if (name == null) return false;
        if (cache.TryGetValue(name, out var hit))
        {
            key = hit.key;
            return hit.ok;
        }
        bool ok = normalized.TryGetValue(Normalize(name), out key);
        if (!ok) key = KeyCode.None;
        cache[name] = (key, ok);
        return ok;
    }

    /// <summary>Parses a key name for a query; an unknown name is reported once and reads as no key.</summary>
    internal static KeyCode ForQuery(string name)
    {
        if (TryParse(name, out var key)) return key;
        if (reported.Add(name ?? "")) Debug.LogError($"Input key named \"{name}\" is unknown.");
        return KeyCode.None;
    }

    static string Normalize(string name)
    {
        var s = name.Trim().ToLowerInvariant();
        // Blanks inside the name do not matter ("Left Control" = "leftcontrol"), but a lone blank is the space key.
        if (s.Length == 0) return name.Length > 0 ? "space" : "";
        return s.Replace(" ", "");
    }

    static Dictionary<string, KeyCode> Build()
    {
        var d = new Dictionary<string, KeyCode>(StringComparer.Ordinal);
        foreach (var k in Enum.GetValues<KeyCode>()) d[k.ToString().ToLowerInvariant()] = k;
        for (int i = 0; i <= 9; i++)
        {
            d[i.ToString()] = KeyCode.Alpha0 + i;
            d[$"[{i}]"] = KeyCode.Keypad0 + i;
        }
        void Alias(string n, KeyCode k) => d.TryAdd(Normalize(n), k);
        Alias("[.]", KeyCode.KeypadPeriod);
        Alias("[/]", KeyCode.KeypadDivide);
        Alias("[*]", KeyCode.KeypadMultiply);
        Alias("[-]", KeyCode.KeypadMinus);
        Alias("[+]", KeyCode.KeypadPlus);
        Alias("[=]", KeyCode.KeypadEquals);
        Alias("enter", KeyCode.KeypadEnter);
        Alias("up", KeyCode.UpArrow);
        Alias("down", KeyCode.DownArrow);
        Alias("left", KeyCode.LeftArrow);
        Alias("right", KeyCode.RightArrow);
        Alias("page up", KeyCode.PageUp);
        Alias("page down", KeyCode.PageDown);
        Alias("caps lock", KeyCode.CapsLock);
        Alias("scroll lock", KeyCode.ScrollLock);
        Alias("num lock", KeyCode.Numlock);
        Alias("left ctrl", KeyCode.LeftControl);
        Alias("right ctrl", KeyCode.RightControl);
        Alias("left cmd", KeyCode.LeftCommand);
        Alias("right cmd", KeyCode.RightCommand);
        Alias("left win", KeyCode.LeftWindows);
        Alias("right win", KeyCode.RightWindows);
        Alias("alt gr", KeyCode.AltGr);
        Alias("print screen", KeyCode.Print);
        Alias("sys req", KeyCode.SysReq);
        Alias("esc", KeyCode.Escape);
        Alias("del", KeyCode.Delete);
        Alias("ins", KeyCode.Insert);
        Alias("pgup", KeyCode.PageUp);
        Alias("pgdn", KeyCode.PageDown);
        Alias("ctrl", KeyCode.LeftControl);
        Alias("shift", KeyCode.LeftShift);
        Alias("alt", KeyCode.LeftAlt);
        for (int i = 0; i < 20; i++)
        {
            Alias($"joystick button {i}", KeyCode.JoystickButton0 + i);
            for (int j = 1; j <= 8; j++)
                Alias($"joystick {j} button {i}", KeyCode.Joystick1Button0 + (j - 1) * 20 + i);
        }
        // Single printable characters name their key, as typed.
        string chars = "!\"#$%&'()*+,-./:;<=>?@[\\]^_`{|}~";
        foreach (char c in chars)
            if (Enum.IsDefined(typeof(KeyCode), (int)c)) d.TryAdd(c.ToString(), (KeyCode)c);
        return d;
    }
}
