
/*
 * Compares scenes loaded with and without a preceding Prefetch, using a text made of the object
 * tree and the load's errors. Load does both variants, so a test needs just one string comparison
 * to cover structure and faults together. The constructor writes a menu whose Lamp prefab itself
 * contains the Bulb prefab, so reading ahead has nested prefabs to deal with.
 */
namespace Umbrix.Engine.Tests;

/// <summary>A scene read ahead on a worker thread loads exactly as one read at its load, faults included, and never stale.</summary>
public sealed class ScenePrefetchTests : IDisposable
{
    readonly ContentFolder content = new("scenes: [Menu, Cellar]\n");

    public ScenePrefetchTests()
    {
        Runtime.Reset();
        Debug.Memory.Clear();
        content.Write("Prefabs/Bulb.yaml", "name: Bulb\ncomponents: {SfLifeProbe: {label: bulb}}\n");
        content.Write("Prefabs/Lamp.yaml", "name: Lamp\nchildren:\n  - {prefab: Bulb}\n");
        content.Write("Scenes/Menu.yaml", "objects:\n  - {prefab: Lamp, name: Left}\n  - {prefab: Lamp, name: Right}\n  - name: Floor\n");
        content.Write("Scenes/Cellar.yaml", "objects:\n  - name: Cellar\n");
    }

    public void Dispose() => content.Dispose();

    /// <summary>
    /// The newline separates tree from errors. An expected text that ends right after it, such as
    /// "Cellar\n", therefore also asserts that the load had no errors.
    /// </summary>
    static string Load(string scene, bool ahead)
    {
        if (ahead) SceneManager.Prefetch(scene);
        SceneManager.LoadScene(scene);
        return LoadedTree.Describe() + "\n" + string.Join("\n", SceneManager.lastLoad!.Errors);
    }

    [Fact]
    public void A_scene_read_ahead_builds_the_same_objects()
    {
        string plain = Load("Menu", ahead: false);
        Assert.Equal("Left\n  Bulb\nRight\n  Bulb\nFloor\n", plain);
        Assert.Equal(plain, Load("Menu", ahead: true));
    }

    [Fact]
    public void A_broken_scene_read_ahead_reports_the_same_faults()
    {
        // The bracket before Floor is never closed, so the file cannot be parsed; the comparison
        // below then covers the error's wording and place.
        content.Write("Scenes/Menu.yaml", "objects:\n  - {prefab: Lamp, name: Left}\n  - name: [Floor\n");
        string plain = Load("Menu", ahead: false);
        Assert.Contains("Scenes/Menu.yaml:", plain);
        Assert.Equal(plain, Load("Menu", ahead: true));
    }

    [Fact]
    public void A_read_ahead_is_used_only_by_the_next_load_and_only_for_its_own_scene()
    {
        // Loading Cellar must discard the menu that was read ahead. If it were kept, the last load
        // would build Left, Right and Floor from the old text instead of NewFloor.
        SceneManager.Prefetch("Menu");
        Assert.Equal("Cellar\n", Load("Cellar", ahead: false));
        // The menu changed after it was read ahead; the read ahead went with the cellar's load.
        content.Write("Scenes/Menu.yaml", "objects:\n  - name: NewFloor\n");
        Assert.Equal("NewFloor\n", Load("Menu", ahead: false));
    }
}
