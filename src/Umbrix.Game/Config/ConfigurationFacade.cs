using Valdrane.Configuration;
using Valdrane.Parser;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// What the menu's <see cref="ConfigActionManager"/> and the level's game manager share as facades
/// to the game configuration file: each opens the file its own way, then both forward reads and
/// writes, list the file's keys and keep the one-second refresh window alike.
/// </summary>
public abstract class ConfigurationFacade : MonoBehaviour
{
    protected readonly ConfigManager config = new();
    // The file's keys in file order, as they were when the file was opened.
    protected readonly List<string> fileKeys = [];

    [Header("Configuration")]
    public string ConfigName = "GameConfig";
    public bool showDebug;
    protected string configName = "";
    protected bool UsePlayerPrefs;
    RefreshWindow? refreshPeriod;
    RefreshWindow RefreshPeriod => refreshPeriod ??= new(this, 1f);

    /// <summary>
    /// Takes the configuration name the preferences chose (a name that is not a plain file name
    /// falls back to ours) and whether the preferences ask for it.
    /// </summary>
    protected void ReadStoredChoice()
    {
        configName = ConfigFileName.Stored(ConfigName);
        if (!PlayerPrefs.HasKey("UsePlayerPrefs")) return;
        string stored = PlayerPrefs.GetString("UsePlayerPrefs", "");
        if (ParsePrimitives.TryParseBool(stored, out bool use)) UsePlayerPrefs = use;
        else Debug.LogWarning($"The preference \"UsePlayerPrefs\" is \"{stored}\", which is not True or False; keeping {UsePlayerPrefs}.");
    }

    public string? Deserialize(string section, string key) => config.Deserialize(section, key);
    public void Serialize(string section, string key, string value) => config.Serialize(section, key, value);
    public bool ContainsSection(string section) => config.ContainsSection(section);
    public bool ContainsSectionKey(string section, string key) => config.ContainsSectionKey(section, key);
    public bool ContainsKeyValue(string section, string key, string value) => config.ContainsKeyValue(section, key, value);
    public void RemoveSectionKey(string section, string key) => config.RemoveSectionKey(section, key);
    public bool ExistFile(string file) => config.ExistFile(file);
    public int GetKeysSectionCount(string section) => config.GetSectionKeys(section);

    /// <summary>Number of keys the configuration read, repeats included.</summary>
    public int GetKeysCount() => config.ConfigKeysCache.Count;

    /// <summary>The index-th key of the file in file order, or null past the end.</summary>
    public string? GetKey(int index) => (uint)index < (uint)fileKeys.Count ? fileKeys[index] : null;

    /// <summary>Opens the one-second window in which readers apply the general settings again.</summary>
    public void Refresh() => RefreshPeriod.Open();

    public bool GetRefreshStatus() => refreshPeriod?.IsOpen == true;
}
