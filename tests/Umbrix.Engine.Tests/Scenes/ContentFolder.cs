
/*
 * Gives a test its own content folder on disk: the constructor makes it current and loads its
 * settings, and Dispose undoes both. The content path and the applied settings are static state,
 * so an instance must be disposed before other tests rely on them.
 */
namespace Umbrix.Engine.Tests;

/// <summary>A throw-away content folder (scenes, prefabs, settings) made current for one test.</summary>
public sealed class ContentFolder : IDisposable
{
    readonly string previous;
    public string Root { get; }

    public ContentFolder(string settings = "tags: [Player, Ladder]\nlayers: {8: Interact}\nscenes: []\n")
    {
        Root = Path.Combine(Path.GetTempPath(), "umbrix-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "Scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "Prefabs"));
        previous = Application.contentPath;
        Application.contentPath = Root;
        Write(ProjectSettingsFile.FileName, settings);
        ProjectSettingsFile.LoadAndApply(Root);
    }

    public ContentFolder Write(string relativePath, string text)
    {
        // Parent folders are made on demand, so Prefabs/Props/SfLamp.yaml needs no setup; an
        // existing file is overwritten.
        string full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    public void Dispose()
    {
        Application.contentPath = previous;
        // Settings become a fresh ProjectSettings, not those in force before the constructor.
        ProjectSettings.Apply(new ProjectSettings());
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
