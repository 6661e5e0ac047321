namespace Umbrix.Engine;

/// <summary>
/// A kind of stored settings that shapes play (the preferences, the game's configuration file).
/// A recording keeps each source's lines as they were at the start of the run; a replay puts
/// them back into its own data folder before the first scene loads.
/// </summary>
public interface IRunSettingsSource
{
    /// <summary>A short name without blanks, written before each of its lines.</summary>
    string Name { get; }
    /// <summary>Adds the settings as they are stored now, one line of text each (no line breaks).</summary>
    void Capture(List<string> lines);
    /// <summary>Stores the recorded lines in the data folder in force; a problem is returned as a sentence, or null.</summary>
    string? Apply(IReadOnlyList<string> lines);
}

/// <summary>The sources a recording captures; the engine adds the preferences, the game adds its own.</summary>
public static class RunSettings
{
    static readonly List<IRunSettingsSource> sources = [new PreferenceSettings()];

    public static IReadOnlyList<IRunSettingsSource> Sources => sources;

    public static void Add(IRunSettingsSource source)
    {
        for (int i = 0; i < sources.Count; i++) if (sources[i].Name == source.Name) { sources[i] = source; return; }
        sources.Add(source);
    }

    /// <summary>Every source's lines, in source order.</summary>
    public static void CaptureInto(InputRecording recording)
    {
        var lines = new List<string>();
        foreach (var s in sources)
        {
            lines.Clear();
            s.Capture(lines);
            foreach (var l in lines) recording.Settings.Add((s.Name, l));
        }
    }

    /// <summary>Gives each source its recorded lines (a source with none gets an empty list); returns the first problem, or null.</summary>
    public static string? ApplyFrom(InputRecording recording)
    {
        foreach (var (name, _) in recording.Settings)
        {
            bool known = false;
            foreach (var s in sources) known |= s.Name == name;
            if (!known) return $"the recording has settings of \"{name}\", which this build does not know";
        }
        foreach (var s in sources)
        {
            var lines = new List<string>();
            foreach (var (name, text) in recording.Settings) if (name == s.Name) lines.Add(text);
            string? problem = s.Apply(lines);
            if (problem != null) return problem;
        }
        return null;
    }

    /// <summary>The preference file's lines, kept as they are written.</summary>
    sealed class PreferenceSettings : IRunSettingsSource
    {
        public string Name => "prefs";

        public void Capture(List<string> lines)
        {
            string path = PlayerPrefs.FilePath;
            try
            {
                if (File.Exists(path))
                    foreach (var l in File.ReadAllLines(path)) if (l.Length > 0) lines.Add(l);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"The recording starts without the preferences: {path} cannot be read ({e.Message}).");
            }
        }

        public string? Apply(IReadOnlyList<string> lines)
        {
            string path = PlayerPrefs.FilePath;
            try
            {
                if (lines.Count > 0) AtomicFile.WriteAllText(path, string.Join('\n', lines) + "\n");
                else if (File.Exists(path)) File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"cannot write the recorded preferences to {path}: {e.Message}";
            }
            PlayerPrefs.Reload();
            return null;
        }
    }
}
