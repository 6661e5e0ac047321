using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>
/// Writes a recording kept under Replay/Recordings: a fresh start of a scene with the seed and the
/// clock pinned, played by a scripted driver through the real recorder, the way a window run
/// records its keyboard and mouse.
/// </summary>
static class KeptRecordings
{
    // Fixed, so a file only changes when the walk does.
    public const int Seed = 20261224;

    public static string SourceFolder()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "tests", "Umbrix.Game.Tests", "Replay", "Recordings");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("tests/Umbrix.Game.Tests/Replay/Recordings");
    }

    /// <summary><paramref name="prepare"/> runs before the recording's header takes in the stored
    /// preferences (progress, the character) that the replay starts with.</summary>
    public static void Write(string file, string scene, DateTime clock, Action<GameHarness, ScriptedInput> play, int seed = Seed, Action? prepare = null)
    {
        using var data = new TempDataFolder();
        RunHooks.Install();
        ReproducibleRun.Pin(seed, clock.Ticks);
        prepare?.Invoke();
        var header = new InputRecording { Scene = scene, Seed = seed, StartTicks = clock.Ticks, ScreenWidth = 1280, ScreenHeight = 720 };
        RunSettings.CaptureInto(header);
        var game = GameHarness.FromScene(scene);
        // The harness's fresh runtime let go of the loading pin; the program keeps it from the start.
        ReproducibleRun.PinLoading();
        var script = new ScriptedInput();
        using (var recorder = new InputRecorder(script, new StreamWriter(Path.Combine(SourceFolder(), file)) { NewLine = "\n" }, header))
        {
            InputSystem.Instance.Backend = recorder;
            play(game, script);
            recorder.End();
        }
        WallClock.Unpin();
    }
}
