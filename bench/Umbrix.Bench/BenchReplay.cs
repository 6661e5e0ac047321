using Umbrix.Engine;

namespace Umbrix.Bench;

/// <summary>Starts a kept recording from its first scene in an emptied runtime, the way the walk benches replay it.</summary>
static class BenchReplay
{
    /// <summary>The player at frame 0, or null with the reason the recording's settings could not be put back.</summary>
    public static ReplayPlayer? Start(InputRecording recording, bool graphics, out string? problem)
    {
        GameHarness.Empty();
        problem = RunSettings.ApplyFrom(recording);
        if (problem != null) return null;
        Runtime.HasGraphics = graphics;
        var player = ReplayPlayer.Start(recording);
        SceneManager.LoadScene(recording.Scene);
        return player;
    }
}
