using System.Text;
using Umbrix.Engine;
using Umbrix.Game;

namespace Valdrane.Configuration;

/// <summary>
/// The game's configuration file: named sections of key/value texts, read once into a table that
/// every instance shares, and rewritten whole on every change. Each component that needs the file
/// makes its own instance and calls <see cref="Setup"/> once in its first-activation step.
/// Main thread only.
/// </summary>
public class ConfigManager
{
    /// <summary>Data folder of the most recent <see cref="Setup"/>/<see cref="SetupFolder"/>, shared.</summary>
    public static string? filepath { get; private set; }

    /// <summary>Full path of the file every instance writes to, shared.</summary>
    public static string? filename { get; private set; }

    /// <summary>
    /// Section → (key → value). Created once and never cleared: a scene change keeps it, and every
    /// set-up merges its file into it. Both levels keep the order in which entries were first added.
    /// </summary>
    public static OrderedDictionary<string, OrderedDictionary<string, string>> ConfigDictionary { get; } = new(StringComparer.Ordinal);

    // Where each entry stands in its file (the file read last, or the one written last), so that a
    // bad value can be reported by file and line.
    static readonly Dictionary<(string Section, string Key), (string File, int Line)> places = [];

    /// <summary>"file:line" of an entry read from or written to a file; just the file name when the entry has no line there.</summary>
    public static string PlaceOf(string section, string key)
        => places.TryGetValue((section, key), out var p) ? $"{p.File}:{p.Line}" : filename ?? "the configuration";

    /// <summary>Every key of every accepted key line read by this instance, in file order, repeats kept.</summary>
    public List<string> ConfigKeysCache { get; } = [];

    /// <summary>The file name given to this instance's <see cref="Setup"/>; the containment checks test its file.</summary>
    public string? config { get; private set; }

    public bool showDebug { get; private set; }

    public void Setup(bool debug, string name)
    {
        showDebug = debug;
        filepath = GetDataPath();
        filename = filepath + name + ".cfg";
        config = name;
        OpenFolderAndRead();
    }

    public void SetupFolder(bool debug, string folder, string name)
    {
        showDebug = debug;
        filepath = Application.dataPath + folder + "/Data/";
        filename = filepath + name + ".cfg";
        OpenFolderAndRead();
    }

    void OpenFolderAndRead()
    {
        try
        {
            if (!Directory.Exists(filepath)) Directory.CreateDirectory(filepath!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"Cannot create the configuration folder {filepath}: {e.Message}");
        }

        bool exists = File.Exists(filename);
        ReadFromConfig();
        if (showDebug)
        {
            Debug.Log("<color=green>Config File Setup:</color> " + filename);
            if (!exists) Debug.Log("<color=red>Config File Not Found:</color> " + filename);
        }
    }

    void ReadFromConfig()
    {
        if (filename == null || !File.Exists(filename)) return;
        try
        {
            string text = File.ReadAllText(filename, StrictUtf8);
            if (ConfigFileDamage.Find(text) is { } damage)
            {
                SetAside(damage);
                return;
            }
            ConfigFileFormat.Read(new StringReader(text), this);
        }
        catch (DecoderFallbackException)
        {
            SetAside("it is not UTF-8 text");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Whatever was read before the failure stays in the table; the game goes on with it.
            Debug.LogError($"Cannot read the configuration file {filename}: {e.Message}");
        }
    }

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // Set when a damaged file could not be copied aside: writing would then replace the only
    // copy of the player's settings, so this session's changes stay in memory.
    static bool keepFileAsIs;

    // Random bytes are not settings: the file is kept as ".bad" beside the fresh one the game
    // writes, so nothing the player had is lost, and the game starts from the defaults.
    void SetAside(string why)
    {
        string bad = filename + ".bad";
        try
        {
            File.Copy(filename!, bad, overwrite: true);
            Debug.LogError($"The configuration file {filename} is damaged ({why}); it was kept as {bad} and the game starts with the default settings.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            keepFileAsIs = true;
            Debug.LogError($"The configuration file {filename} is damaged ({why}) and cannot be kept as {bad}: {e.Message}; the settings of this session are not saved, so the file is left as it is.");
        }
    }

    /// <summary>A key line without its closing quote: what is left of a write that was cut short.</summary>
    internal void CutShort(int line, string text)
        => Debug.LogWarning($"{filename}:{line}: \"{text}\" has no closing quote (the file was cut short?); the line is ignored.");

    /// <summary>One accepted key line of the file: into the table, and its key into this instance's list.</summary>
    internal void AcceptRead(string section, string key, string value, int line)
    {
        UpdateDictionary(section, key, value);
        if (filename != null) places[(section, key)] = (filename, line);
        ConfigKeysCache.Add(key);
    }

    static void UpdateDictionary(string section, string key, string value)
    {
        if (!ConfigDictionary.TryGetValue(section, out var keys))
        {
            keys = new OrderedDictionary<string, string>(StringComparer.Ordinal);
            ConfigDictionary.Add(section, keys);
        }
        keys[key] = value;
    }

    public void Serialize(string? section, string? key, string? value)
    {
        if (string.IsNullOrEmpty(section))
        {
            if (showDebug) Debug.Log("<color=yellow>Add section name!</color>");
            return;
        }
        if (string.IsNullOrEmpty(key))
        {
            if (showDebug) Debug.Log("<color=yellow>Add key name!</color>");
            return;
        }
        if (string.IsNullOrEmpty(value))
        {
            if (showDebug) Debug.Log("<color=yellow>Add key value!</color>");
            return;
        }
        // A line break in a name or a quote in a key would change what the file says when it is
        // read back (a stray header, a key cut short), so such an entry is refused outright.
        if (!ConfigFileFormat.CanStore(section, key))
        {
            Debug.LogWarning($"Configuration entry [{section}] {key} was not stored: a section or key name may not hold a line break, and a key may not hold a double quote.");
            return;
        }
        UpdateDictionary(section, key, value);
        WriteDictionary();
    }

    void WriteDictionary()
    {
        if (filename == null)
        {
            Debug.LogError("The configuration file was written to before it was set up; the value is kept in memory only.");
            return;
        }
        bool leadingBlank = ConfigFileFormat.FirstLineIsNonEmpty(filename);
        WriteFile(ConfigFileFormat.Write(ConfigDictionary, leadingBlank, blankBetweenSections: true, writtenLines));
    }

    /// <summary>Rewrite after a removal: no empty lines.</summary>
    void ReplaceValues()
    {
        if (filename == null) return;
        WriteFile(ConfigFileFormat.Write(ConfigDictionary, leadingBlank: false, blankBetweenSections: false, writtenLines));
    }

    // The text goes to a temporary file beside the old one and replaces it in one step, so a
    // failed write (read-only folder, full disk) leaves the player's file as it was. The table
    // keeps the new value either way and the game goes on from it.
    static readonly Dictionary<(string Section, string Key), int> writtenLines = [];
    static string? lastWriteFailure;

    static void WriteFile(string text)
    {
        if (keepFileAsIs) return;
        try
        {
            AtomicFile.WriteAllText(filename!, text);
            lastWriteFailure = null;
            places.Clear();
            foreach (var (entry, line) in writtenLines) places[entry] = (filename!, line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // The options menu stores many keys in a row: the same failure is reported once.
            string cause = e.GetType().Name + ": " + e.Message;
            if (cause == lastWriteFailure) return;
            lastWriteFailure = cause;
            string kept = File.Exists(filename) ? "The previous file was kept; the new settings" : "The new settings";
            Debug.LogError($"Cannot write the configuration file {filename}: {e.Message}. {kept} last until the game closes.");
        }
    }

    public string? Deserialize(string section, string key)
    {
        if (!ConfigDictionary.TryGetValue(section, out var keys))
        {
            if (showDebug) Debug.Log("<color=yellow>No section with this name found</color>");
            return null;
        }
        if (!keys.TryGetValue(key, out var value))
        {
            if (showDebug) Debug.Log("<color=yellow>No key in this section found</color>");
            return null;
        }
        return value;
    }

    bool OwnFileExists() => config != null && File.Exists(GetDataPath() + config + ".cfg");

    public bool ContainsSection(string section)
        => OwnFileExists() && ConfigDictionary.ContainsKey(section);

    public bool ContainsSectionKey(string section, string key)
        => OwnFileExists() && ConfigDictionary.TryGetValue(section, out var keys) && keys.ContainsKey(key);

    /// <summary>Whether the stored value holds <paramref name="value"/> as an exact substring; false for an absent section or key.</summary>
    public bool ContainsKeyValue(string section, string key, string value)
        => OwnFileExists() && ConfigDictionary.TryGetValue(section, out var keys)
           && keys.TryGetValue(key, out var stored) && stored.Contains(value, StringComparison.Ordinal);

    public void RemoveSectionKey(string section, string key)
    {
        if (!ConfigDictionary.TryGetValue(section, out var keys) || !keys.ContainsKey(key)) return;
        Debug.Log(keys.Count);
        if (keys.Count == 1) ConfigDictionary.Remove(section);
        else keys.Remove(key);
        ReplaceValues();
    }

    public void RemoveSection(string section)
    {
        if (!ConfigDictionary.Remove(section)) return;
        ReplaceValues();
    }

    /// <summary>Number of keys in the section; 0 for a section the table lacks.</summary>
    public int GetSectionKeys(string section)
        => ConfigDictionary.TryGetValue(section, out var keys) ? keys.Count : 0;

    public bool ExistFile(string name) => File.Exists(GetDataPath() + name + ".cfg");

    public bool ExistFileInFolder(string name, string folder) => File.Exists(GetFileAndPathFolder(name, folder));

    public bool ExistFileWithPath(string path, string name) => File.Exists(path + name + ".cfg");

    public void RemoveFile(string name)
    {
        string path = (filepath ?? GetDataPath()) + name + ".cfg";
        if (!File.Exists(path))
        {
            if (showDebug) Debug.Log("<color=yellow>Config File Not Found:</color> " + path);
            return;
        }
        try
        {
            File.Delete(path);
            if (showDebug) Debug.Log("<color=red>Config File Removed:</color> " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Cannot remove the configuration file {path}: {e.Message}");
        }
    }

    /// <summary>Copies a file beside itself under a new name; an existing target is left alone, with a warning.</summary>
    public void DuplicateFile(string name, string newName)
    {
        string folder = filepath ?? GetDataPath();
        string source = folder + name + ".cfg";
        if (!File.Exists(source))
        {
            if (showDebug) Debug.Log("<color=yellow>Config File Not Found:</color> " + source);
            return;
        }
        string target = folder + newName + ".cfg";
        if (File.Exists(target))
        {
            Debug.LogWarning($"Configuration file {target} already exists and was not overwritten.");
            return;
        }
        try { File.Copy(source, target, overwrite: false); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Cannot copy the configuration file {source} to {target}: {e.Message}");
        }
    }

    public string GetDataPath() => Application.dataPath + "/Data/";

    public string GetFileAndPath(string name) => Application.dataPath + "/Data/" + name + ".cfg";

    public string GetFileAndPathFolder(string name, string folder) => Application.dataPath + folder + "/Data/" + name + ".cfg";

    /// <summary>Forgets the shared table and paths; tests start each case from an empty process state.</summary>
    internal static void ResetShared()
    {
        ConfigDictionary.Clear();
        places.Clear();
        keepFileAsIs = false;
        lastWriteFailure = null;
        filepath = null;
        filename = null;
        WarnOnce.ForgetAll();
    }
}
