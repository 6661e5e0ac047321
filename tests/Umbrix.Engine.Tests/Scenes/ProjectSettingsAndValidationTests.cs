/*
 * Checks how project settings are parsed, how a content folder is validated without running it,
 * and how GameHarness drives a scene frame by frame. Parsing adds its faults to a list the caller
 * passes in and still returns settings, so the tests look at both. Parsed settings reach the
 * static lookups in LayerMask, Tags and SceneManager only through ProjectSettings.Apply, which is
 * why fresh settings are applied again at the end of a test that changed them. Validation runs
 * over a temporary folder with planted faults and over the shipped content.
 */
using System.Numerics;

namespace Umbrix.Engine.Tests;

public sealed class ProjectSettingsAndValidationTests
{
    public ProjectSettingsAndValidationTests()
    {
        // Objects and log lines are held statically and outlive a test. The validation test needs
        // both empty, since it asserts that no object exists and no awake line was logged.
        Runtime.Reset();
        Debug.Memory.Clear();
    }

    [Fact]
    public void SettingsFileIsReadIntoTheSettings()
    {
        var errors = new List<SceneError>();
        var s = ProjectSettingsFile.Parse("""
            tags: [Ladder, Grab]
            layers: {8: Interact, 10: Player}
            scenes: [MainMenu, {name: Level1, path: Levels/One.yaml}]
            quality:
              - {name: Low, shadowDistance: 15, shadows: false}
              - {name: High, antiAliasing: 4}
            defaultQuality: 1
            axes: [{name: Horizontal, positive: D, negative: A}]
            gravity: [0, -20, 0]
            """, "ProjectSettings.yaml", errors);

        Assert.Empty(errors);
        Assert.Equal(["Ladder", "Grab"], s.tags);
        // Layer keys are indices into the list. The highest key is 10, so the list runs from 0 to
        // 10, and the unnamed slots such as 9 hold an empty string.
        Assert.Equal(11, s.layers.Count);
        Assert.Equal("Interact", s.layers[8]);
        Assert.Equal("Player", s.layers[10]);
        Assert.Equal("", s.layers[9]);
        Assert.Equal(("MainMenu", "Scenes/MainMenu.yaml"), (s.scenes[0].name, s.scenes[0].path));
        Assert.Equal("Levels/One.yaml", s.scenes[1].path);
        Assert.Equal(15f, s.quality[0].shadowDistance);
        Assert.False(s.quality[0].shadows);
        Assert.Equal(4, s.quality[1].antiAliasing);
        Assert.Equal(1, s.defaultQuality);
        Assert.Equal("A", s.axes[0].negative);
        Assert.Equal(new Vector3(0, -20, 0), s.gravity);

        // The lookups below are static and know nothing of s until it is applied. Level1 is second
        // in the scenes list, so its build index is 1.
        ProjectSettings.Apply(s);
        Assert.Equal(8, LayerMask.NameToLayer("Interact"));
        Assert.True(Tags.IsDefined("Ladder"));
        Assert.Equal(1, SceneManager.GetBuildIndexByName("Level1"));
        // Puts default settings back, so the tags, layers and scenes above do not leak into the
        // next test.
        ProjectSettings.Apply(new ProjectSettings());
    }

    [Fact]
    public void BadSettingsAreReportedAndTheRestIsKept()
    {
        var errors = new List<SceneError>();
        var s = ProjectSettingsFile.Parse("""
            tags: [Ladder]
            layers: {40: Far, 8: Interact, 9: Interact}
            scenes: [MainMenu, MainMenu]
            gravity: down
            colour: blue
            """, "ProjectSettings.yaml", errors);

        Assert.Equal(["Ladder"], s.tags);
        Assert.Equal("Interact", s.layers[8]);
        Assert.Single(s.scenes);
        // A value of the wrong type is reported and the field keeps its default, here the normal
        // gravity.
        Assert.Equal(new Vector3(0, -9.81f, 0), s.gravity);
        Assert.Collection(errors.OrderBy(e => e.Line),
            e => Assert.Contains("0 to 31", e.Message),
            e => Assert.Contains("used twice", e.Message),
            e => Assert.Contains("listed twice", e.Message),
            e => Assert.Contains("expected Vector3", e.Message),
            e => Assert.Contains("unknown field colour", e.Message));
        Assert.All(errors, e => Assert.True(e.Line > 0));
    }

    [Fact]
    public void TheShippedSettingsNameWhatTheGameNeeds()
    {
        var errors = new List<SceneError>();
        var s = ProjectSettingsFile.Load(Application.contentPath, errors);

        Assert.Empty(errors);
        foreach (var tag in new[] { "Player", "MainCamera", "Ladder", "Grab", "OnlyGrab", "Paper", "Examine" })
            Assert.Contains(tag, s.tags);
        Assert.Equal("Interact", s.layers[8]);
        Assert.Equal("Examine", s.layers[9]);
        Assert.Equal("MainMenu", s.scenes[0].name);
        Assert.Equal(["Low", "Medium", "High"], s.quality.Select(q => q.name));
    }

    [Fact]
    public void ValidationFindsEveryFaultInScenesAndPrefabsWithoutWakingAnything()
    {
        // NotYet is listed but gets no scene file, which must give a warning and not an error.
        using var content = new ContentFolder("tags: [Player]\nscenes: [Menu, NotYet]\n");
        content.Write("Scenes/Menu.yaml", """
            objects:
              - name: Title
                components:
                  SfLifeProbe: {label: title}
                  SfTarget: {hits: x}
              - prefab: SfCrate
            """);
        content.Write("Scenes/Extra/Unlisted.yaml", "objects:\n  - name: A\n    tag: Nope\n");
        content.Write("Prefabs/SfCrate.yaml", "name: Crate\ncomponents:\n  SfLifeProbe: {label: crate}\n");
        content.Write("Prefabs/SfBad.yaml", "name: Bad\ncomponents:\n  Nothing: {}\n");

        var report = SceneValidator.Validate(content.Root);

        Assert.Equal(2, report.ScenesChecked);
        Assert.Equal(2, report.PrefabsChecked);
        Assert.Collection(report.Errors,
            e => Assert.Equal(("Scenes/Menu.yaml", 5L), (e.File, e.Line)),
            e => Assert.Equal(("Scenes/Extra/Unlisted.yaml", 3L), (e.File, e.Line)),
            e => Assert.Equal(("Prefabs/SfBad.yaml", 3L), (e.File, e.Line)));
        Assert.Contains(report.Warnings, w => w.Contains("NotYet"));
        Assert.Equal(report.Errors, SceneValidator.ValidateAll(content.Root));
        // SfLifeProbe logs its label with this word in Awake, so a line here would mean validation
        // had woken a component.
        Assert.False(Debug.Memory.Contains("awake"));
        Assert.Empty(Runtime.AllObjects());
    }

    [Fact]
    public void TheShippedContentValidates()
    {
        var report = SceneValidator.Validate(Application.contentPath);
        Assert.True(report.Errors.Count == 0, string.Join(Environment.NewLine, report.Errors));
        ProjectSettings.Apply(new ProjectSettings());
    }

    [Fact]
    public void HarnessStepsFixedFramesRunsHooksAndFindsInactiveObjects()
    {
        var h = GameHarness.FromText("""
            objects:
              - name: Room
                children:
                  - name: Switch
                    active: false
                    components:
                      SfTarget: {hits: 1}
            """);
        var frames = new List<int>();
        h.BeforeFrame.Add(frames.Add);

        h.StepSeconds(0.5f);

        // Half a second makes 30 frames, so a step is a sixtieth of a second. The hook gets the
        // frame index, counted from 0.
        Assert.Equal(30, h.Frames);
        Assert.Equal(Enumerable.Range(0, 30), frames);
        Assert.Equal(0.5f, Time.time, 3);
        Assert.Equal(1, h.Get<SfTarget>("Room/Switch").hits);
        Assert.NotNull(h.Find("Switch"));
        Assert.Null(h.Find("Ghost"));
        Assert.Throws<SceneLoadException>(() => GameHarness.FromText("objects:\n  - name: A\n    tag: Nope\n"));
        Assert.True(GameHarness.FromText("objects:\n  - name: A\n    tag: Nope\n", allowErrors: true).Load.HasErrors);
    }
}
