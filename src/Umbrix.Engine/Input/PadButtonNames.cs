namespace Umbrix.Engine;

/// <summary>
/// The names a stored pad binding uses and the short labels a button cap shows: "A", "B", "X",
/// "Y", "LB", "RB", "LT", "RT", "Back", "Start", "LS", "RS", "DPadUp" … (case-insensitive; the
/// long member names such as "LeftBumper" read too). "None" is no button.
/// </summary>
public static class PadButtonNames
{
    static readonly string[] labels =
    [
        "A", "B", "X", "Y",
        "LB", "RB", "LT", "RT",
        "Back", "Start", "LS", "RS",
        "DPadUp", "DPadDown", "DPadLeft", "DPadRight",
    ];

    static readonly Dictionary<string, KeyCode> byName = Build();

    static Dictionary<string, KeyCode> Build()
    {
        var d = new Dictionary<string, KeyCode>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < labels.Length; i++)
        {
            var key = KeyCode.JoystickButton0 + i;
            d[labels[i]] = key;
            d[((PadButton)i).ToString()] = key;
        }
        return d;
    }

    /// <summary>Reads a stored name; "None" is true with <see cref="KeyCode.None"/>; anything else that names no button is false.</summary>
    public static bool TryParse(string? name, out KeyCode key)
    {
        key = KeyCode.None;
        if (name == null) return false;
        string n = name.Trim();
        if (n.Equals("None", StringComparison.OrdinalIgnoreCase)) return true;
        return byName.TryGetValue(n, out key);
    }

    /// <summary>The short label of a pad key ("A", "LT" …), "None" for no button; null for a key that is not the pad's.</summary>
    public static string? Label(KeyCode key)
    {
        if (key == KeyCode.None) return "None";
        return Gamepad.IsPadKey(key) ? labels[key - KeyCode.JoystickButton0] : null;
    }

    public static string Label(PadButton b) => labels[(int)b];
}
