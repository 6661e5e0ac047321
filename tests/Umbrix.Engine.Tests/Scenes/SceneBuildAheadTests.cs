
namespace Umbrix.Engine.Tests;

/// <summary>A component that cannot be made: its constructor fails while the scene is being built.</summary>
public sealed class SbaBrokenWhenMade : MonoBehaviour
{
    public SbaBrokenWhenMade() => throw new InvalidOperationException("the part is missing");
}

/// <summary>Keeps every one of it that was made, so a test can look at those that never reached a scene.</summary>
public sealed class SbaTracked : MonoBehaviour
{
    public static readonly List<SbaTracked> made = [];
    public SbaTracked() => made.Add(this);
}

/// <summary>
/// A scene built on a worker thread before its load wakes exactly as one built at its load: the
/// same objects, the same faults, nobody woken before the load, and never stale or taken by
/// another scene's load.
/// </summary>
public sealed class SceneBuildAheadTests : IDisposable
{
    readonly ContentFolder content = new("scenes: [Menu, Cellar]\n");

    public SceneBuildAheadTests()
    {
        Runtime.Reset();
        Debug.Memory.Clear();
        content.Write("Prefabs/Bulb.yaml", "name: Bulb\ncomponents: {SfLifeProbe: {label: bulb}}\n");
        content.Write("Prefabs/Lamp.yaml", "name: Lamp\nchildren:\n  - {prefab: Bulb}\n");
        content.Write("Scenes/Cellar.yaml", "objects:\n  - name: Cellar\n    components: {SfLifeProbe: {label: cellar}}\n");
        // The warm-up reads the shipped fonts from the content folder.
        Directory.CreateDirectory(Path.Combine(content.Root, "Fonts"));
        foreach (var font in new[] { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf" })
            File.Copy(Path.Combine(AppContext.BaseDirectory, "Content", "Fonts", font), Path.Combine(content.Root, "Fonts", font));
        Assets.ClearCache();
    }

    public void Dispose()
    {
        Runtime.Reset();
        // What the warm-up cached came from this temporary folder.
        Assets.ClearCache();
        content.Dispose();
    }

    public enum Ahead { No, Built, AtStartUp }

    /// <summary>
    /// What a load leaves: the objects, the faults, whether it failed, and the log lines in order.
    /// At start-up the program parses the scene by the settings it has read but not yet applied,
    /// applies them and builds the scene, all on the preparation's thread.
    /// </summary>
    string Load(string scene, Ahead ahead)
    {
        Runtime.Reset();
        Debug.Memory.Clear();
        if (ahead == Ahead.Built) SceneManager.BuildAhead(scene);
        if (ahead == Ahead.AtStartUp)
        {
            SceneBuildAhead.StartPreparation(() =>
            {
                var read = ProjectSettingsFile.Load(content.Root, []);
                SceneManager.Prefetch(scene, read);
                ProjectSettings.Apply(read);
                SceneManager.BuildAhead(scene);
            });
        }
        if (ahead != Ahead.No)
        {
            SceneBuildAhead.Join();
            Debug.Log("built ahead");
        }
        SceneManager.LoadScene(scene);
        var result = SceneManager.lastLoad!;
        string log = string.Join("\n", Debug.Memory.Entries.Select(e => e.Message).Where(m => m != "built ahead"));
        return $"{LoadedTree.Describe()}\nfailed: {result.Failed}\n{string.Join("\n", result.Errors)}\nlog:\n{log}";
    }

    public static TheoryData<string, string> Scenes => new()
    {
        { "good", "objects:\n  - {prefab: Lamp, name: Left}\n  - {prefab: Lamp, name: Right}\n  - name: Floor\n" },
        { "broken text", "objects:\n  - {prefab: Lamp, name: Left}\n  - name: [Floor\n" },
        { "unknown component", "objects:\n  - name: Floor\n    components: {NoSuchPart: {}}\n" },
        { "a part that cannot be made", "objects:\n  - {prefab: Lamp, name: Left}\n  - name: Floor\n    components: {SbaBrokenWhenMade: {}}\n" },
        { "no objects list", "lights: []\n" },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_scene_built_ahead_loads_as_one_built_at_its_load(string what, string yaml)
    {
        content.Write("Scenes/Menu.yaml", yaml);
        string plain = Load("Menu", Ahead.No);
        Assert.Equal(plain, Load("Menu", Ahead.Built));
        Assert.Equal(plain, Load("Menu", Ahead.AtStartUp));
        if (what == "good") Assert.StartsWith("Left\n  Bulb\nRight\n  Bulb\nFloor\nfailed: False\n\nlog:\nawake bulb\nawake bulb", plain);
    }

    [Fact]
    public void Nothing_built_ahead_wakes_before_its_load()
    {
        content.Write("Scenes/Menu.yaml", "objects:\n  - {prefab: Lamp, name: Left}\n");
        SceneManager.BuildAhead("Menu");
        SceneBuildAhead.Join();
        Assert.DoesNotContain(Debug.Memory.Entries, e => e.Message.StartsWith("awake"));
        SceneManager.LoadScene("Menu");
        Assert.Contains(Debug.Memory.Entries, e => e.Message == "awake bulb");
    }

    [Fact]
    public void A_build_ahead_is_taken_only_by_the_next_load_and_only_for_its_own_scene()
    {
        content.Write("Scenes/Menu.yaml", "objects:\n  - {prefab: Lamp, name: Left}\n  - name: Floor\n    components: {SbaTracked: {}}\n");
        SbaTracked.made.Clear();
        SceneManager.BuildAhead("Menu");
        SceneBuildAhead.Join();
        var builtAhead = SbaTracked.made.ToArray();
        Assert.Single(builtAhead);
        SceneManager.LoadScene("Cellar");
        Assert.Equal("Cellar", LoadedTree.Describe());
        // What was built for the menu is gone, and was never woken or told it was destroyed.
        Assert.All(builtAhead, p => Assert.True(p.isDestroyed));
        Assert.DoesNotContain(Debug.Memory.Entries, e => e.Message is "awake bulb" or "destroyed bulb");
        Assert.False(SceneBuildAhead.Pending);

        // The menu changed after it was built ahead: its next load reads the file again.
        content.Write("Scenes/Menu.yaml", "objects:\n  - name: NewFloor\n");
        SceneManager.LoadScene("Menu");
        Assert.Equal("NewFloor", LoadedTree.Describe());
    }

    [Fact]
    public void A_load_waits_for_the_preparation_under_way_and_takes_what_it_built()
    {
        content.Write("Scenes/Menu.yaml", "objects:\n  - name: Floor\n    components: {SbaTracked: {}}\n");
        SbaTracked.made.Clear();
        SceneBuildAhead.StartPreparation(() =>
        {
            // Still preparing when the load asks.
            Thread.Sleep(50);
            SceneManager.BuildAhead("Menu");
        });
        SceneManager.LoadScene("Menu");
        Assert.Equal("Floor", LoadedTree.Describe());
        // Nothing is left to be built or taken afterwards.
        Assert.False(SceneBuildAhead.Pending);
        var made = Assert.Single(SbaTracked.made);
        Assert.False(made.isDestroyed);
    }

    [Fact]
    public void A_fault_in_the_preparation_is_thrown_where_it_is_joined_and_only_once()
    {
        SceneBuildAhead.StartPreparation(() => throw new InvalidDataException("the settings are unreadable"));
        var fault = Assert.Throws<InvalidDataException>(SceneBuildAhead.Join);
        Assert.Equal("the settings are unreadable", fault.Message);
        SceneBuildAhead.Join();
        content.Write("Scenes/Menu.yaml", "objects:\n  - name: Floor\n");
        SceneManager.LoadScene("Menu");
        Assert.Equal("Floor", LoadedTree.Describe());
    }

    [Fact]
    public void Warming_up_a_scenes_first_frame_changes_nothing_and_reports_nothing()
    {
        Runtime.Suspend();
        var root = new GameObject("Chandelier");
        var lamp = new GameObject("Lamp");
        lamp.transform.SetParent(root.transform);
        var light = lamp.AddComponent<Light>();
        light.intensity = 0.25f;
        var clip = ClipBuilder.Create("Flicker")
            .LightIntensity("Lamp", 0f, 2f).LightIntensity("Lamp", 1f, 0f)
            .Position("Lamp", 0f, new System.Numerics.Vector3(0, 3, 0))
            .Float("Nobody", "Light", "intensity", 0f, 1f)
            .Float("Lamp", "Light", "noSuchMember", 0f, 1f)
            .Build();
        root.AddComponent<Animation>().clip = clip;
        Debug.Memory.Clear();

        FirstFrameWarmUp.Run([root]);

        Assert.Empty(Debug.Memory.Entries);
        Assert.Equal(0.25f, light.intensity);
        Assert.Equal(System.Numerics.Vector3.Zero, lamp.transform.localPosition);
        Runtime.Resume([]);
    }
}
