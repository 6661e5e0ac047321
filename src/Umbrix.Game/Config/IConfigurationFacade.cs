namespace Umbrix.Game;

/// <summary>
/// The game configuration file as the components beside a facade see it: the level's game manager
/// and the menu's <see cref="ConfigActionManager"/> both offer it, so the key bindings, the look
/// and the options menu read and write settings without knowing which of the two is there.
/// </summary>
public interface IConfigurationFacade
{
    /// <summary>The facade's debug flag; it also gates the bindings' debug lines.</summary>
    bool ShowDebug { get; }

    string? Deserialize(string section, string key);
    void Serialize(string section, string key, string value);
    bool ContainsSection(string section);
    bool ContainsSectionKey(string section, string key);
    bool ContainsKeyValue(string section, string key, string value);
    void RemoveSectionKey(string section, string key);
    bool ExistFile(string file);
    int GetKeysSectionCount(string section);

    /// <summary>Number of keys the configuration read, repeats included.</summary>
    int GetKeysCount();

    /// <summary>The index-th key of the file in file order, or null past the end.</summary>
    string? GetKey(int index);

    /// <summary>Opens the one-second window in which readers apply the general settings again.</summary>
    void Refresh();

    bool GetRefreshStatus();
}
