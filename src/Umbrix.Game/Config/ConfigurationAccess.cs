using Valdrane.Configuration;
using Valdrane.Parser;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// What a configuration facade holds: its handle on the configuration store, the file's keys in
/// file order as they were when the file was opened, the name and the flag the preferences chose,
/// and the one-second refresh window. The menu's facade and the level's game manager each open the
/// file their own way and forward to one of these.
/// </summary>
public sealed class ConfigurationAccess(MonoBehaviour owner)
{
    readonly List<string> fileKeys = [];
    RefreshWindow? refreshPeriod;

    public ConfigManager Store { get; } = new();

    /// <summary>The name stored under "GameConfig" (checked; empty when none is stored).</summary>
    public string StoredName { get; private set; } = "";

    /// <summary>
    /// Takes the configuration name the preferences chose (a name that is not a plain file name
    /// falls back to <paramref name="defaultName"/>) and, when the preferences say, whether to try
    /// it first; otherwise <paramref name="usePlayerPrefs"/> keeps its value.
    /// </summary>
    public void ReadStoredChoice(string defaultName, ref bool usePlayerPrefs)
    {
        StoredName = ConfigFileName.Stored(defaultName);
        if (!PlayerPrefs.HasKey("UsePlayerPrefs")) return;
        string stored = PlayerPrefs.GetString("UsePlayerPrefs", "");
        if (ParsePrimitives.TryParseBool(stored, out bool use)) usePlayerPrefs = use;
        else Debug.LogWarning($"The preference \"UsePlayerPrefs\" is \"{stored}\", which is not True or False; keeping {usePlayerPrefs}.");
    }

    /// <summary>Sets the store up on the named file and remembers the file's keys in file order.</summary>
    public void Open(bool showDebug, string name)
    {
        Store.Setup(showDebug, name);
        fileKeys.Clear();
        fileKeys.AddRange(Store.ConfigKeysCache);
    }

    public string? Deserialize(string section, string key) => Store.Deserialize(section, key);
    public void Serialize(string section, string key, string value) => Store.Serialize(section, key, value);
    public bool ContainsSection(string section) => Store.ContainsSection(section);
    public bool ContainsSectionKey(string section, string key) => Store.ContainsSectionKey(section, key);
    public bool ContainsKeyValue(string section, string key, string value) => Store.ContainsKeyValue(section, key, value);
    public void RemoveSectionKey(string section, string key) => Store.RemoveSectionKey(section, key);
    public bool ExistFile(string file) => Store.ExistFile(file);
    public int GetKeysSectionCount(string section) => Store.GetSectionKeys(section);
    public int GetKeysCount() => Store.ConfigKeysCache.Count;
    public string? GetKey(int index) => (uint)index < (uint)fileKeys.Count ? fileKeys[index] : null;

    // The window runs as a routine of the owner, so it stalls at time scale 0 and stops with it.
    public void Refresh() => (refreshPeriod ??= new(owner, 1f)).Open();

    public bool GetRefreshStatus() => refreshPeriod?.IsOpen == true;
}
