using Umbrix.Engine.Core;
using Umbrix.Engine.Storage;
using Valdrane.Configuration;
using Valdrane.Parser;

namespace Umbrix.Game.Config;

/// <summary>
/// The main menu's facade to the game configuration file (on "MENUMANAGER"), where no game manager
/// exists: it opens the file once and forwards reads and writes, as the game manager does in a level.
/// </summary>
public class ConfigActionManager : MonoBehaviour
{
    readonly ConfigManager config = new();
    readonly List<string> ConfigKeys = [];

    public string ConfigName = "GameConfig";
    public bool showDebug;
    string configName = "";
    bool UsePlayerPrefs;
    RefreshWindow? refreshPeriod;
    RefreshWindow RefreshPeriod => refreshPeriod ??= new(this, 1f);

    protected override void Start()
    {
        configName = ConfigFileName.Stored(ConfigName);
        if (PlayerPrefs.HasKey("UsePlayerPrefs"))
        {
            // Read for completeness; the stored name is tried whatever it says.
            string stored = PlayerPrefs.GetString("UsePlayerPrefs", "");
            if (ParsePrimitives.TryParseBool(stored, out bool use)) UsePlayerPrefs = use;
            else Debug.LogWarning($"The preference \"UsePlayerPrefs\" is \"{stored}\", which is not True or False; keeping {UsePlayerPrefs}.");
        }

        if (configName.Length > 0 && config.ExistFile(configName)) config.Setup(showDebug, configName);
        else config.Setup(showDebug, ConfigName);

        ConfigKeys.AddRange(config.ConfigKeysCache);
    }

    public string? Deserialize(string section, string key) => config.Deserialize(section, key);
    public void Serialize(string section, string key, string value) => config.Serialize(section, key, value);
    public bool ContainsSection(string section) => config.ContainsSection(section);
    public bool ContainsSectionKey(string section, string key) => config.ContainsSectionKey(section, key);
    public bool ContainsKeyValue(string section, string key, string value) => config.ContainsKeyValue(section, key, value);
    public void RemoveSectionKey(string section, string key) => config.RemoveSectionKey(section, key);
    public bool ExistFile(string file) => config.ExistFile(file);
    public int GetKeysSectionCount(string section) => config.GetSectionKeys(section);
    public int GetKeysCount() => config.ConfigKeysCache.Count;

    /// <summary>The index-th key of the file in file order, or null past the end.</summary>
    public string? GetKey(int index) => (uint)index < (uint)ConfigKeys.Count ? ConfigKeys[index] : null;

    /// <summary>Opens a one-second window after general settings were applied.</summary>
    public void Refresh() => RefreshPeriod.Open();

    public bool GetRefreshStatus() => refreshPeriod?.IsOpen == true;
}
