using Umbrix.Engine.Audio;
using Umbrix.Engine.Core;
using Umbrix.Engine.Storage;
using Umbrix.Game.Config;
using Valdrane.Configuration;
using Valdrane.Parser;

namespace Umbrix.Game.Game;

// The level's facade to the game configuration file, the volume, and the refresh window.
public partial class Umbrix_GameManager
{
    readonly ConfigManager config = new();
    readonly List<string> inputKeyCache = [];

    [Header("Configuration")]
    public string ConfigName = "GameConfig";
    public bool showDebug;
    string configName = "";
    bool UsePlayerPrefs;
    RefreshWindow? refreshPeriod;
    RefreshWindow RefreshPeriod => refreshPeriod ??= new(this, 1f);
    readonly WarnOnce volumeWarning = new();

    void OpenConfiguration()
    {
        // The stored name is outside input; a name that is not a plain file name falls back to ours.
        configName = ConfigFileName.Stored(ConfigName);
        if (PlayerPrefs.HasKey("UsePlayerPrefs"))
        {
            string stored = PlayerPrefs.GetString("UsePlayerPrefs", "");
            if (ParsePrimitives.TryParseBool(stored, out bool use)) UsePlayerPrefs = use;
            else Debug.LogWarning($"The preference \"UsePlayerPrefs\" is \"{stored}\", which is not True or False; keeping {UsePlayerPrefs}.");
        }

        if (UsePlayerPrefs)
        {
            if (configName.Length > 0 && config.ExistFile(configName)) config.Setup(showDebug, configName);
            else if (config.ExistFile(ConfigName)) config.Setup(showDebug, ConfigName);
            else
            {
                Debug.LogError("\"" + configName + "\" and \"" + ConfigName + "\" does not exist, try launching scene from Main Menu");
                Debug.LogError("Player will not move if GameConfig does not exist in Data folder");
            }
        }
        else if (config.ExistFile(ConfigName)) config.Setup(showDebug, ConfigName);
        else
        {
            Debug.LogError("\"" + ConfigName + "\" does not exist, try launching scene from Main Menu or run scene again");
            Debug.LogError("Player will not move if GameConfig does not exist in Data folder");
        }

        inputKeyCache.AddRange(config.ConfigKeysCache);
    }

    // A volume that does not read as a number keeps the current volume, with one warning per bad text.
    void ApplyVolume()
    {
        string? text = config.Deserialize("Game", "Volume");
        if (ParsePrimitives.TryParseFloat(text, out float volume))
        {
            volumeWarning.Good();
            AudioListener.volume = volume;
        }
        else volumeWarning.Bad(text, $"The volume \"{text}\" in the configuration is not a number; keeping the volume at {AudioListener.volume}.");
    }

    public string? Deserialize(string section, string key) => config.Deserialize(section, key);
    public void Serialize(string section, string key, string value) => config.Serialize(section, key, value);
    public bool ContainsSection(string section) => config.ContainsSection(section);
    public bool ContainsSectionKey(string section, string key) => config.ContainsSectionKey(section, key);
    public bool ContainsKeyValue(string section, string key, string value) => config.ContainsKeyValue(section, key, value);
    public void RemoveSectionKey(string section, string key) => config.RemoveSectionKey(section, key);
    public bool ExistFile(string file) => config.ExistFile(file);
    public int GetKeysSectionCount(string section) => config.GetSectionKeys(section);

    /// <summary>Number of keys this manager's configuration read, repeats included.</summary>
    public int GetKeysCount() => config.ConfigKeysCache.Count;

    /// <summary>The index-th key of the file in file order, or null past the end.</summary>
    public string? GetKey(int index) => (uint)index < (uint)inputKeyCache.Count ? inputKeyCache[index] : null;

    /// <summary>Opens the one-second window in which the volume and the look sensitivity are applied again.</summary>
    public void Refresh() => RefreshPeriod.Open();

    public bool GetRefreshStatus() => refreshPeriod?.IsOpen == true;
}
