using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The level's side of the game configuration: which file it opens (the name the main menu
/// stored, or the default), what it says when there is none, and the master volume it applies.
/// </summary>
public sealed class LevelConfiguration(MonoBehaviour owner)
{
    readonly ConfigNumber volumeSetting = new("Game", "Volume", 0f, 1f);

    public ConfigurationAccess Access { get; } = new(owner);

    /// <summary>Whether the stored name is tried first; the preference "UsePlayerPrefs" sets it.</summary>
    public bool UsePlayerPrefs;

    public void Open(string ConfigName, bool showDebug)
    {
        // The stored name is outside input; a name that is not a plain file name falls back to ours.
        Access.ReadStoredChoice(ConfigName, ref UsePlayerPrefs);
        string configName = Access.StoredName;

        if (UsePlayerPrefs)
        {
            if (configName.Length > 0 && Access.ExistFile(configName)) Access.Open(showDebug, configName);
            else if (Access.ExistFile(ConfigName)) Access.Open(showDebug, ConfigName);
            else
            {
                Debug.LogError("\"" + configName + "\" and \"" + ConfigName + "\" does not exist, try launching scene from Main Menu");
                owner.StartCoroutine(SayIfStillUnbound());
            }
        }
        else if (Access.ExistFile(ConfigName)) Access.Open(showDebug, ConfigName);
        else
        {
            Debug.LogError("\"" + ConfigName + "\" does not exist, try launching scene from Main Menu or run scene again");
            owner.StartCoroutine(SayIfStillUnbound());
        }
    }

    // A key-binding controller of the level writes the default bindings when the file is missing,
    // and the player then moves: the warning is true only if, once every start-up has run, there
    // are still no bindings.
    static System.Collections.IEnumerator SayIfStillUnbound()
    {
        yield return null;
        if (!Valdrane.Configuration.ConfigManager.ConfigDictionary.ContainsKey("Input"))
            Debug.LogError("Player will not move if GameConfig does not exist in Data folder");
    }

    /// <summary>Sets the master volume from "Game"/"Volume" when the file has a "Game" section.</summary>
    public void ApplyVolume()
    {
        if (!Access.ContainsSection("Game")) return;
        // A volume that is not a number from 0 to 1 keeps the current volume, with one warning per bad text.
        if (volumeSetting.TryRead(Access.Deserialize("Game", "Volume"), AudioListener.volume, out float volume))
            AudioListener.volume = volume;
    }
}
