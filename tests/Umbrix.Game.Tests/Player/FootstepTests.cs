/*
 * Walks the real player over three floor pieces and reads the steps back from AudioLog. Start
 * loads the scene text, installs scripted input and lets the player settle; each test then clears
 * the log, so that it counts only its own sounds. Steps filters the log by the start of the clip
 * name, which tells the surface sets apart. Timing and volume are checked from the entries, the
 * current surface from the Footsteps component.
 */
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>The player's steps on a small floor of two surfaces, walked with the real controller.</summary>
public sealed class FootstepTests : IDisposable
{
    readonly TempDataFolder data = new();

    public void Dispose() => data.Dispose();

    /// <summary>
    /// The floors lie end to end along z with their tops at y = 0: Stone from −8 to 0, Boards from
    /// 0 to 16 and Rug from 16 to 32. The player starts at z = −6 and reaches them in that order by
    /// walking forward, so moving or resizing a piece changes which steps are heard when.
    /// </summary>
    const string Scene = """
        objects:
          - prefab: GameManager
            overrides: {".": {components: {Umbrix_GameManager: {Player: Player}}}}
          - prefab: Player
            position: [0, 1.05, -6]
            overrides:
              CameraPivot/PlayerCamera:
                components:
                  ScriptManager: {GameManager: {ref: GAMEMANAGER}, inputManager: {ref: GAMEMANAGER}}
          - {name: Stone, position: [0, -0.5, -4], components: {BoxCollider: {size: [8, 1, 8]}}}
          - {name: Boards, tag: Wood, position: [0, -0.5, 8], components: {BoxCollider: {size: [8, 1, 16]}}}
          - {name: Rug, tag: Examine, position: [0, -0.5, 24], components: {BoxCollider: {size: [8, 1, 16]}}}
        """;

    static (GameHarness h, ScriptedInput input) Start()
    {
        var h = GameHarness.FromText(Scene);
        var input = ScriptedInput.Install();
        // These steps let the player come to rest on the stone before anything is recorded.
        h.Step(10);
        return (h, input);
    }

    static List<AudioLogEntry> Steps(string prefix) => AudioLog.Entries.Where(e => e.Clip.StartsWith(prefix)).ToList();

    [Fact]
    public void Walking_steps_follow_the_ground_and_keep_their_cadence_and_volume()
    {
        var (h, input) = Start();
        AudioLog.Clear();
        input.Hold("W");
        h.StepSeconds(1.6f);                          // on the stone, untagged: the concrete set
        var stone = Steps("StepConcrete");
        Assert.InRange(stone.Count, 2, 5);
        float source = h.Get<AudioSource>("Player").volume;   // a one-shot plays at its scale times the source's volume
        Assert.All(stone, e => Assert.Equal(0.2f * source, e.Volume, 3));
        // Gaps between neighbouring steps are compared, so the moment of the first step does not
        // matter.
        for (int i = 1; i < stone.Count; i++) Assert.InRange(stone[i].Time - stone[i - 1].Time, 0.44f, 0.6f);
        h.StepSeconds(1.6f);                          // now on the boards
        Assert.NotEmpty(Steps("StepWood"));
        var foot = h.Get<Footsteps>("Player");
        Assert.Equal("Wood", foot.CurrentSurface);
    }

    [Fact]
    public void Running_is_faster_and_louder_and_ground_whose_tag_has_no_row_is_silent_but_remembered()
    {
        var (h, input) = Start();
        AudioLog.Clear();
        input.Hold("W").Hold(KeyCode.LeftShift);
        h.StepSeconds(1.2f);
        // The short prefix matches each surface's set, so the run may cross from the stone to the
        // boards without losing steps.
        var run = Steps("Step");
        Assert.True(run.Count >= 3, $"{run.Count} running steps");
        Assert.All(run, e => Assert.Equal(0.3f * h.Get<AudioSource>("Player").volume, e.Volume, 3));
        for (int i = 1; i < run.Count; i++) Assert.InRange(run[i].Time - run[i - 1].Time, 0.24f, 0.4f);

        // W stays held, so the player keeps walking on the rug and the silence comes from the
        // ground, not from standing still.
        input.Release(KeyCode.LeftShift);
        h.Find("Player")!.transform.position = new Vector3(0f, 1.05f, 18f);
        // z = 18 is on the rug. The log is cleared only after these steps, so sounds from before
        // or during the move are not counted.
        h.Step(5);
        AudioLog.Clear();
        h.StepSeconds(1f);
        Assert.DoesNotContain(AudioLog.Entries, e => e.Clip.StartsWith("Step"));
        Assert.Equal("Examine", h.Get<Footsteps>("Player").CurrentSurface);
    }

    [Fact]
    public void Standing_still_is_silent_and_ladder_steps_use_the_second_row()
    {
        var (h, _) = Start();
        AudioLog.Clear();
        h.StepSeconds(1f);
        Assert.DoesNotContain(AudioLog.Entries, e => e.Clip.StartsWith("Step"));
        h.Get<Footsteps>("Player").PlayLadderSound();   // standing on stone, the ladder still rings as metal
        // No step runs between the call and this read, so the last entry is the ladder sound.
        Assert.StartsWith("StepMetal", AudioLog.Entries[^1].Clip);
    }
}
