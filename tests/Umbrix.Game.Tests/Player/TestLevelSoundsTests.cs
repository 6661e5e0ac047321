using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>
/// The test level heard while walking it with the keys and the mouse: the floor strip's surfaces
/// each play their own steps, and the two wings' ambience zones take the level's drone over.
/// </summary>
public sealed class TestLevelSoundsTests
{
    readonly GameHarness game = GameHarness.FromScene("TestLevel");
    readonly ScriptedInput input = ScriptedInput.Install();

    static readonly (float x, string tag, string steps)[] Strip =
    [
        (-6.4f, "Wood", "StepWood"), (-4.2f, "Carpet", "StepCarpet"), (-2f, "Tiles", "StepTile"),
        (0.2f, "Concrete", "StepConcrete"), (2.4f, "Metal", "StepMetal"), (4.6f, "Gravel", "StepGravel"),
        (6.8f, "Water", "StepWater"),
    ];

    // The player's own steps (the enemy in the north wing walks with steps of its own).
    static List<string> StepsHeard() => AudioLog.Entries.Where(e => e.Source == "Player" && e.Clip.StartsWith("Step")).Select(e => e.Clip).ToList();
    static int Plays(string clip) => AudioLog.Entries.Count(e => e.Clip == clip && e.Kind == AudioPlayKind.Play);

    [Fact]
    public void Each_surface_of_the_floor_strip_plays_its_own_steps()
    {
        game.Step(10);
        var drive = new GalleryDriver(game, input);
        var feet = game.Get<Footsteps>("Player");
        foreach (var (x, tag, steps) in Strip)
        {
            // onto the pad's west edge, then across it to its east half
            drive.WalkTo(x - 0.7f, -10.5f);
            AudioLog.Clear();
            drive.WalkTo(x + 0.6f, -10.5f);
            Assert.Equal(tag, feet.CurrentSurface);
            var heard = StepsHeard();
            Assert.True(heard.Count > 0 && heard.All(clip => clip.StartsWith(steps)), $"on the {tag} pad at {drive.Player.transform.position}: {string.Join(", ", heard)}");
        }
    }

    [Fact]
    public void The_dark_wing_hums_and_the_west_corridor_blows_and_the_hall_keeps_its_drone()
    {
        game.Step(10);
        var drive = new GalleryDriver(game, input);
        var ambience = game.Get<AudioSource>("LevelAmbience");
        Assert.True(ambience.isPlaying);
        Assert.Equal("AmbienceDrone", ambience.clip!.name);
        AudioLog.Clear();

        // east into the dark wing: the hum fades in and stays while the player is there
        drive.WalkTo(10.5f, -6.75f);
        drive.WalkTo(14f, -6.75f);
        game.StepSeconds(3f);
        Assert.Equal("AmbienceBasement", ambience.clip!.name);
        Assert.True(ambience.isPlaying);
        Assert.InRange(ambience.volume, 0.45f, 0.55f);
        Assert.Equal(1, Plays("AmbienceBasement"));

        // back into the hall: the drone again at its own volume
        drive.WalkTo(10f, -6.75f);
        game.StepSeconds(3f);
        Assert.Equal("AmbienceDrone", ambience.clip!.name);
        Assert.InRange(ambience.volume, 0.33f, 0.4f);

        // west down the back corridor: the wind
        drive.WalkTo(-10f, -10.5f);
        drive.WalkTo(-19f, -10.5f);
        game.StepSeconds(3f);
        Assert.Equal("AmbienceWind", ambience.clip!.name);
        Assert.InRange(ambience.volume, 0.4f, 0.5f);
        Assert.Equal(1, Plays("AmbienceWind"));

        drive.WalkTo(-10f, -10.5f);
        game.StepSeconds(3f);
        Assert.Equal("AmbienceDrone", ambience.clip!.name);
        Assert.Equal(2, Plays("AmbienceDrone"));
    }
}
