using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>How hard the house is: chosen in the main menu before a level starts, Normal unless changed.</summary>
public enum GameDifficulty { Easy, Normal, Hard }

/// <summary>
/// The player's difficulty, kept with the other preferences (prefs.txt, "difficulty", by name).
/// A stored value that is not one of the three names is reported once and read as Normal; the
/// stored text is left as it is until the player chooses again.
/// </summary>
public static class DifficultyPreference
{
    public const string Key = "difficulty";

    static string? warnedAbout;

    public static GameDifficulty Current
    {
        get
        {
            if (!PlayerPrefs.HasKey(Key)) return GameDifficulty.Normal;
            string stored = PlayerPrefs.GetString(Key, "");
            if (Enum.TryParse(stored, ignoreCase: true, out GameDifficulty d) && Enum.IsDefined(d) && !IsNumber(stored)) return d;
            if (warnedAbout != stored)
            {
                warnedAbout = stored;
                Debug.LogWarning($"Preference \"{Key}\" is \"{stored}\", not Easy, Normal or Hard: playing on Normal.");
            }
            return GameDifficulty.Normal;
        }
    }

    public static void Set(GameDifficulty difficulty)
    {
        if (!Enum.IsDefined(difficulty)) difficulty = GameDifficulty.Normal;
        PlayerPrefs.SetString(Key, difficulty.ToString());
        PlayerPrefs.Save();
    }

    // Enum.TryParse also takes "2" or "7"; only the names count.
    static bool IsNumber(string s) => s.Length > 0 && (char.IsDigit(s[0]) || s[0] == '-' || s[0] == '+');
}
