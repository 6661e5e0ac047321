/*
 * Loads the Level2 scene, runs it past its intro and checks the footstep clips in the drained pit,
 * the navigation path through the pit's doorway, and the brightness range of three lamps. The
 * tests share AfterTheIntro, which builds the harness, installs scripted input and switches the
 * enemies off. Two of them then drain the pit by setting ValveA and, two steps later, ValveB on
 * its animator, and waiting 8 s. Steps filters the shared AudioLog, so that log has to be cleared
 * before a walk whose sounds are to be judged alone.
 */
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>Level 2 as the player meets it: the pit's iron stairs heard as iron, its doorway open to
/// the enemies once drained, and its dim bulbs flickering as dim bulbs.</summary>
public sealed class Level2Tests : IDisposable
{
    readonly TempDataFolder data = new();
    public void Dispose() => data.Dispose();

    static GameHarness AfterTheIntro(out ScriptedInput input)
    {
        // Written before the scene loads, so that whatever reads the preference during loading
        // finds 0.
        PlayerPrefs.SetInt("chacater", 0);
        var h = GameHarness.FromScene("Level2");
        input = ScriptedInput.Install();
        h.StepSeconds(31f);
        // The clinic's thing sleeps: these are about the rooms, not the chase.
        foreach (var enemy in EngineObject.FindObjectsOfType<NPCHealth>()) enemy.gameObject.SetActive(false);
        return h;
    }

    [Fact]
    public void Climbing_the_drained_pit_s_stairs_rings_of_metal_after_the_splashing_of_its_wet_floor()
    {
        var h = AfterTheIntro(out var input);
        var pit = h.Get<Animator>("FloodedPit");
        pit.SetTrigger("ValveA");
        // These steps let the animator act on ValveA before ValveB is set.
        h.Step(2);
        pit.SetTrigger("ValveB");
        h.StepSeconds(8f);

        var feet = h.Get<Footsteps>("Player");
        h.FindObjectOfType<PlayerController>()!.transform.position = new Vector3(22f, -1.45f, 15.5f);
        h.Step(10);
        var drive = new GalleryDriver(h, input);
        // Cleared after the player has been put down and has settled, so sounds from the placing
        // do not count as steps on the floor.
        AudioLog.Clear();
        drive.WalkTo(21.75f, 12.75f);
        // Steps returns a new list, so clearing the log for the stairs leaves this one intact.
        var floor = Steps();
        Assert.Equal("Water", feet.CurrentSurface);   // what the drained water left on the floor

        AudioLog.Clear();
        drive.WalkTo(17.3f, 12.75f);   // up the flight to the doorway's sill
        var stairs = Steps();
        Assert.Equal("Metal", feet.CurrentSurface);
        Assert.True(drive.Player.transform.position.Y > -0.5f, $"not up the stairs: {drive.Player.transform.position}");
        // The count is checked first because All is true for an empty list: a silent walk would
        // otherwise pass.
        Assert.True(floor.Count > 0 && floor.All(c => c.StartsWith("StepWater", StringComparison.Ordinal)), "the pit's floor: " + string.Join(", ", floor));
        Assert.True(stairs.Count > 0 && stairs.All(c => c.StartsWith("StepMetal", StringComparison.Ordinal)), "the pit's stairs: " + string.Join(", ", stairs));
    }

    [Fact]
    public void The_drained_pits_doorway_opens_to_the_enemies_paths_too_without_a_whole_bake()
    {
        var h = AfterTheIntro(out _);
        var (corridor, pitFloor) = (new Vector3(13.5f, 0f, 12.75f), new Vector3(19.5f, -2.5f, 15f));
        Assert.False(PathComplete(corridor, pitFloor), "the flooded pit is walkable from the corridor");
        // Counted after loading and before draining, so the comparison below covers the draining
        // alone: one rebake by the blocker's own watch, no whole bake.
        int bakes = NavigationSystem.Instance.BakeCount;
        var pit = h.Get<Animator>("FloodedPit");
        pit.SetTrigger("ValveA");
        h.Step(2);
        pit.SetTrigger("ValveB");
        h.StepSeconds(8f);
        Assert.Equal(1, h.Get<NavMeshAreaWatch>("FloodedPit/Blocker").Rebakes);
        Assert.Equal(bakes, NavigationSystem.Instance.BakeCount);
        Assert.True(PathComplete(corridor, pitFloor), "the enemies still go round the drained pit's doorway");
    }

    static bool PathComplete(Vector3 from, Vector3 to)
    {
        var path = new NavMeshPath();
        // Both conditions are needed, since a path can be found that stops short of its target and
        // is then partial.
        return NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path) && path.status == NavMeshPathStatus.PathComplete;
    }

    static List<string> Steps() => AudioLog.Entries.Where(e => e.Source == "Player" && e.Clip.StartsWith("Step", StringComparison.Ordinal)).Select(e => e.Clip).ToList();

    [Fact]
    public void A_dim_bulb_on_the_failing_circuit_flickers_below_its_own_brightness_not_the_clip_s()
    {
        var h = AfterTheIntro(out _);
        // The store's bulb holds at 0.9, the valve's flickers about 0.8, the cellar's about the prefab's 1.3.
        (string path, float own)[] lamps = [("Store/StoreLamp/Light", 0.9f), ("BoilerHall/ValveLamp/Light", 0.8f), ("Cellar/CellarLamp/Light", 1.3f)];
        var highest = new float[lamps.Length];
        var lowest = new float[lamps.Length];
        // Starting at the largest float lets the first sample replace it; highest can start at
        // zero because a lit lamp is above that.
        Array.Fill(lowest, float.MaxValue);
        for (int frame = 0; frame < 50 * 8; frame++)
        {
            h.Step();
            for (int i = 0; i < lamps.Length; i++)
            {
                float v = h.Get<Light>(lamps[i].path).intensity;
                highest[i] = MathF.Max(highest[i], v);
                lowest[i] = MathF.Min(lowest[i], v);
            }
        }
        for (int i = 0; i < lamps.Length; i++)
        {
            // The peak is held from both sides: the store's lamp at 0.9 passes between about 0.87
            // and 0.93, so a clip driving it to 1 fails.
            Assert.True(MathF.Abs(highest[i] - lamps[i].own) < 0.03f, $"{lamps[i].path}: brightest {highest[i]}, its own {lamps[i].own}");
            Assert.True(lowest[i] < highest[i], $"{lamps[i].path} never wavered");
        }
    }
}
