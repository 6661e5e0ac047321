using Valdrane.Configuration;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>
/// A fresh data folder for one test: the runtime, the log, the preferences and the shared
/// configuration table all start empty, and the folder is deleted afterwards.
/// </summary>
public sealed class TempDataFolder : IDisposable
{
    public string Root { get; }
    public string DataDir => Root + "/Data/";

    public TempDataFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "umbrix-cfg-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        DataPath.SetOverride(Root);
        PlayerPrefs.Reload();
        ConfigManager.ResetShared();
        Runtime.Reset();
        Debug.Memory.Clear();
    }

    public string FileOf(string name) => DataDir + name + ".cfg";

    public void WriteFile(string name, string text)
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(FileOf(name), text);
    }

    public void WriteBytes(string name, byte[] bytes)
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllBytes(FileOf(name), bytes);
    }

    public string ReadFile(string name) => File.ReadAllText(FileOf(name));

    public void Dispose()
    {
        Runtime.Reset();
        ConfigManager.ResetShared();
        DataPath.SetOverride(null);
        PlayerPrefs.Reload();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
