using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The game's configuration files (key bindings, sensitivity, volume, graphics) as a recorded
/// setting: each line of each <c>.cfg</c> file in the data folder's "Data" folder, kept as
/// "FILE LINE", so that a replay reads the very same files the recorded run read.
/// </summary>
public sealed class ConfigRunSettings : IRunSettingsSource
{
    const int MaxFiles = 16;

    public string Name => "config";

    static string Folder => Path.Combine(Application.dataPath, "Data");

    public void Capture(List<string> lines)
    {
        if (!Directory.Exists(Folder)) return;
        try
        {
            var files = Directory.GetFiles(Folder, "*.cfg");
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var path in files)
            {
                string name = Path.GetFileName(path);
                if (!IsPlainConfigName(name)) continue;
                foreach (var l in File.ReadAllLines(path)) lines.Add(name + " " + l);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The recording starts without the configuration: {Folder} cannot be read ({e.Message}).");
        }
    }

    public string? Apply(IReadOnlyList<string> lines)
    {
        var files = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        var order = new List<string>();
        foreach (var l in lines)
        {
            int sp = l.IndexOf(' ');
            string name = sp < 0 ? l : l[..sp];
            // The name comes from the recording, which is outside input: a plain file name only.
            if (!IsPlainConfigName(name)) return $"the configuration file name \"{name}\" is not a plain .cfg file name";
            if (!files.TryGetValue(name, out var list))
            {
                if (files.Count >= MaxFiles) return $"the recording holds more than {MaxFiles} configuration files";
                files[name] = list = [];
                order.Add(name);
            }
            list.Add(sp < 0 ? "" : l[(sp + 1)..]);
        }
        foreach (var name in order)
        {
            string path = Path.Combine(Folder, name);
            try { AtomicFile.WriteAllText(path, string.Join('\n', files[name]) + "\n"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"cannot write the recorded configuration to {path}: {e.Message}";
            }
        }
        return null;
    }

    static bool IsPlainConfigName(string name)
        => name.EndsWith(".cfg", StringComparison.Ordinal) && name.Length > 4 && ConfigFileName.IsPlain(name[..^4]);
}
