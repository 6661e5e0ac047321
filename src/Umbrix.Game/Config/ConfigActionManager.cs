using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The main menu's facade to the game configuration file (on "MENUMANAGER"), where no game manager
/// exists: it opens the file once and forwards reads and writes, as the game manager does in a level.
/// </summary>
public class ConfigActionManager : MonoBehaviour, IConfigurationFacade
{
    [Header("Configuration")]
    public string ConfigName = "GameConfig";
    public bool showDebug;
    bool UsePlayerPrefs;

    ConfigurationAccess? configuration;
    ConfigurationAccess Configuration => configuration ??= new(this);

    protected override void Start()
    {
        // The preference is read for completeness; the stored name is tried whatever it says.
        Configuration.ReadStoredChoice(ConfigName, ref UsePlayerPrefs);
        string stored = Configuration.StoredName;
        Configuration.Open(showDebug, stored.Length > 0 && Configuration.ExistFile(stored) ? stored : ConfigName);
    }

    public bool ShowDebug => showDebug;
    public string? Deserialize(string section, string key) => Configuration.Deserialize(section, key);
    public void Serialize(string section, string key, string value) => Configuration.Serialize(section, key, value);
    public bool ContainsSection(string section) => Configuration.ContainsSection(section);
    public bool ContainsSectionKey(string section, string key) => Configuration.ContainsSectionKey(section, key);
    public bool ContainsKeyValue(string section, string key, string value) => Configuration.ContainsKeyValue(section, key, value);
    public void RemoveSectionKey(string section, string key) => Configuration.RemoveSectionKey(section, key);
    public bool ExistFile(string file) => Configuration.ExistFile(file);
    public int GetKeysSectionCount(string section) => Configuration.GetKeysSectionCount(section);
    public int GetKeysCount() => Configuration.GetKeysCount();
    public string? GetKey(int index) => Configuration.GetKey(index);
    public void Refresh() => Configuration.Refresh();
    public bool GetRefreshStatus() => Configuration.GetRefreshStatus();
}
