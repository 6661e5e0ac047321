namespace Umbrix.Game;

/// <summary>
/// The save file: UTF-8 text, one JSON object per line, so a damaged line is refused on its own
/// and a file cut short is seen at once (the last line counts the lines before it).
/// <code>
/// {"format":"umbrix-save","version":1}
/// {"kind":"level","scene":"Level1","checkpoint":"Checkpoints/DarkWing","saved":"2026-12-24T14:30:00.0000000Z"}
/// {"kind":"player","position":[14.2,1.06,-6.8],"yaw":92.5,"pitch":-4,"health":73.5}
/// {"kind":"slots","count":8}
/// {"kind":"item","slot":0,"id":4,"amount":1}
/// {"kind":"hand","index":0}
/// {"kind":"held","index":0,"values":["42.5"]}
/// {"kind":"fixture","id":"Doors/Vault/Door","use":"Normal","unlocked":true,"open":true,"invoked":false,
///  "valveInvoked":false,"hold":false,"turned":0,"position":[0,1.05,0],"rotation":[0,270,0]}
/// {"kind":"keypad","id":"WestWingThings/StoreKeypad","on":true}      (also power, switch, lamp, wallLamp, pickup, checkpoint, scare)
/// {"kind":"enemy","id":"EnemyWing/Enemy","active":true,"data":["False","1.5", … sixteen texts]}
/// {"kind":"end","lines":11}
/// </code>
/// A line may be at most <see cref="MaxLineLength"/> characters and nest no deeper than an array
/// inside the line's object.
/// </summary>
public static class SaveFileFormat
{
    public const string FormatName = "umbrix-save";
    public const int Version = 1;

    public const int MaxFileBytes = 4 * 1024 * 1024;
    public const int MaxLines = 20000;
    public const int MaxLineLength = 16384;
    /// <summary>The line's object, and an array in it: nothing deeper is ever written.</summary>
    public const int MaxDepth = 2;
    public const int MaxIdLength = 512;
    public const int MaxValues = 64;
    public const int MaxValueLength = 256;
    public const int EnemyDataCount = 16;

    /// <summary>No level of this game reaches this far from its origin.</summary>
    public const float MaxCoordinate = 100000f;
    public const float MaxAngle = 720f;
    public const float MaxHealth = 1000000f;
    public const int MaxSlots = 256;
    public const int MaxItemId = 100000;
    public const int MaxAmount = 1000000;

    internal static string FlagKindName(SavedFlagKind kind) => kind switch
    {
        SavedFlagKind.Keypad => "keypad",
        SavedFlagKind.Power => "power",
        SavedFlagKind.Switch => "switch",
        SavedFlagKind.Lamp => "lamp",
        SavedFlagKind.WallLamp => "wallLamp",
        SavedFlagKind.Pickup => "pickup",
        SavedFlagKind.Scare => "scare",
        _ => "checkpoint",
    };

    internal static bool TryFlagKind(string name, out SavedFlagKind kind)
    {
        foreach (SavedFlagKind k in Enum.GetValues<SavedFlagKind>())
        {
            if (FlagKindName(k) != name) continue;
            kind = k;
            return true;
        }
        kind = default;
        return false;
    }
}
