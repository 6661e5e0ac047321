/*
 * Drives levels 1 and 2 to chosen spots and saves a PNG of the window at each. Every test begins
 * with Open, which loads the scene, seeds the random numbers and opens the window, and then moves
 * the player by script. Take switches graphics on only for the capture, so the frames between
 * pictures are stepped with graphics off. The only check on a picture is that it isn't black; the
 * rest is left to the eye.
 */
using Umbrix.Engine;
using Umbrix.Engine.Tests;

namespace Umbrix.Game.Tests;

/// <summary>Takes a picture only when UMBRIX_HOUSE_SHOTS names a folder for them.</summary>
public sealed class HouseShotsFactAttribute : FactAttribute
{
    public HouseShotsFactAttribute()
    {
        // An empty value counts as unset, and Skip is set on construction, before a test body
        // could open a window.
        if (Environment.GetEnvironmentVariable("UMBRIX_HOUSE_SHOTS") is not { Length: > 0 })
            Skip = "pictures of level 1: run with UMBRIX_HOUSE_SHOTS=/some/folder under a display";
    }
}

/// <summary>
/// Pictures of level 1 at ten points of its walk-through (and the enemy coming for a player who
/// stays in the hall), and of level 2's flooded pit as it drains, in the real window at 1280×720,
/// to look at as a player would:
/// <code>UMBRIX_HOUSE_SHOTS=/tmp/house-shots xvfb-run -a -s "-screen 0 1280x720x24" dotnet test tests/Umbrix.Game.Tests -c Release --filter FullyQualifiedName~HouseShotWriters</code>
/// </summary>
public sealed class HouseShotWriters : IDisposable
{
    readonly TempDataFolder data = new();
    readonly string folder = Environment.GetEnvironmentVariable("UMBRIX_HOUSE_SHOTS") ?? "";

    public void Dispose()
    {
        // The flag is static and outlives the test, so it is cleared here even when a capture
        // threw halfway through Take.
        Runtime.HasGraphics = false;
        data.Dispose();
    }

    (GameHarness, ScriptedInput) Open(string scene = "Level1")
    {
        Directory.CreateDirectory(folder);
        var game = GameHarness.FromScene(scene);
        // Seeded after the scene is loaded and before any frame is stepped here, so the level's
        // random choices start from the same point each run.
        Umbrix.Engine.Random.InitState(20261224);
        var input = ScriptedInput.Install();
        // The scripted input gets the window's own size, so both work with the same screen.
        input.SetScreenSize(GpuWindow.Width, GpuWindow.Height);
        GpuWindow.EnsureOpen();
        Runtime.HasGraphics = false;
        return (game, input);
    }

    void Take(string name)
    {
        Runtime.HasGraphics = true;
        // This first capture is discarded; only the second is saved and measured.
        GpuWindow.Capture();
        var picture = GpuWindow.Capture(Path.Combine(folder, name + ".png"));
        Runtime.HasGraphics = false;
        // Checked after the flag is cleared, so a black picture fails with graphics already off
        // and its file kept for inspection.
        Assert.True(picture.Brightness(0, 0, picture.Width, picture.Height) > 0.5, $"{name}: the picture is black");
    }

    [HouseShotsFact]
    public void Ten_points_of_the_walk_through()
    {
        var (game, input) = Open();
        game.StepSeconds(8f);
        Take("01-intro-garden-path");
        // 8 and 23 seconds make the 31 that the other tests here wait before they move the player.
        game.StepSeconds(23f);
        Take("02-porch");
        // The walk-through calls Shot with its own names, 03 to 10, which with the two pictures
        // above makes ten.
        var play = new HousePlaythrough(game, input) { Shot = Take };
        play.TakeFlashlight();
        play.FetchStudyKey();
        play.OpenStudy();
        play.ReadJournal();
        play.OpenCellar();
    }

    [HouseShotsFact]
    public void The_enemy_coming_for_a_player_in_the_hall()
    {
        var (game, input) = Open();
        game.StepSeconds(31f);
        var play = new HousePlaythrough(game, input);
        play.Walk((0f, 0.6f), (0f, 2.2f));
        play.Face(3f, 2.3f);
        input.Press("F");
        // While no enemy is active its position is NaN, the comparison is false and the wait goes
        // on, for at most 7200 frames.
        Assert.True(game.StepUntil(() => System.Numerics.Vector3.Distance(play.Enemy, play.Drive.Player.transform.position) < 5f, 120 * 60), play.State);
        Take("11-enemy-in-the-hall");
    }

    [HouseShotsFact]
    public void The_power_puzzle()
    {
        var (game, input) = Open();
        game.StepSeconds(31f);
        var play = new HousePlaythrough(game, input);
        play.TakeFlashlight();
        var player = play.Drive.Player;
        // round the house to the shed (the garden walk is not what these pictures are of)
        player.transform.position = new System.Numerics.Vector3(6.75f, 1.05f, 21.5f);
        // The player was moved by setting the transform, so a few frames run before it has to walk
        // or aim.
        game.Step(5);
        play.Walk((6.75f, 24.2f), (7.5f, 26.4f));
        // The lever comes before both switches, which light nothing until the power is on.
        play.Use(game.Find("Shed/FuseBox/Lever/Hinge/Handle")!.transform.position);
        game.StepSeconds(FixtureBuilders.ClipSeconds("LeverDown") + 0.5f);
        play.Aim(game.Find("Shed/FuseBox/PowerLamp")!.transform.position + new System.Numerics.Vector3(0f, -0.25f, 0f), 2f);
        Take("12-shed-fuse-box-on");
        player.transform.position = new System.Numerics.Vector3(-1.6f, 1.05f, 1.6f);
        game.Step(5);
        play.Use(game.Find("Lights/HallSwitch")!.transform.position);
        game.Step(20);
        play.Face(0f, 9f);
        Take("13-hall-lit");
        player.transform.position = new System.Numerics.Vector3(-0.5f, 1.05f, 12.4f);
        game.Step(5);
        play.Use(game.Find("Lights/CorridorSwitch")!.transform.position);
        game.Step(20);
        play.Face(-9f, 12.8f);
        Take("14-corridor-lit");
    }

    [HouseShotsFact]
    public void The_basement_pit_full_half_and_drained_from_its_doorway()
    {
        var (game, input) = Open("Level2");
        game.StepSeconds(31f);
        // With these enemies inactive, none can reach the player during the long waits in the
        // doorway.
        foreach (var enemy in EngineObject.FindObjectsOfType<NPCHealth>()) enemy.gameObject.SetActive(false);
        var play = new HousePlaythrough(game, input);
        // in the doorway's hint trigger, looking down at the water
        play.Drive.Player.transform.position = new System.Numerics.Vector3(14.55f, 1.05f, 12.75f);
        game.Step(5);
        play.Aim(new System.Numerics.Vector3(19.5f, -0.3f, 13.8f), 2f);
        game.Step(20);
        Take("pit-01-flooded-with-hint");
        var pit = game.Get<Animator>("FloodedPit");
        pit.SetTrigger("ValveA");
        game.StepSeconds(4f);
        Take("pit-02-sinking");
        // Taken 4 seconds after ValveA; the next picture follows at 9 seconds, the same wait
        // ValveB gets below.
        game.StepSeconds(5f);
        Take("pit-03-half");
        pit.SetTrigger("ValveB");
        game.StepSeconds(9f);
        // The aim drops from -0.3 to -2.5, 2.2 units lower, to look into the drained pit.
        play.Aim(new System.Numerics.Vector3(19.5f, -2.5f, 13.8f), 2f);
        Take("pit-04-drained");
    }
}
