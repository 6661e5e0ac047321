using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>
/// The house played along its kept walk-through leaves next to no garbage once it is under way:
/// the frames of play must not allocate (a collection mid-game is a visible stall). Counted on
/// this thread over a stretch of the walk with the enemy on its rounds, the player walking, the
/// lamps and the HUD running, after the level's first minute.
/// </summary>
public sealed class HouseWalkAllocationTests : IDisposable
{
    readonly bool usedDevice = AudioSystem.UseDevice;

    public void Dispose()
    {
        WallClock.Unpin();
        AudioSystem.UseDevice = usedDevice;
    }

    [Fact]
    public void Six_hundred_frames_of_the_house_allocate_almost_nothing()
    {
        var recording = InputRecordingReader.ReadFile(Path.Combine(AppContext.BaseDirectory, "Recordings", HouseRecordingWriters.Won));
        using var data = new TempDataFolder();
        RunHooks.Install();
        AudioSystem.UseDevice = false;
        GameHarness.Empty();
        Assert.Null(RunSettings.ApplyFrom(recording));
        var player = ReplayPlayer.Start(recording);
        SceneManager.LoadScene(recording.Scene);
        Assert.Equal(3000, player.RunHeadless(3000));
        Assert.Equal("Level1", SceneManager.GetActiveScene().name);

        long before = GC.GetAllocatedBytesForCurrentThread();
        int played = player.RunHeadless(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(600, played);
        Assert.Equal("Level1", SceneManager.GetActiveScene().name);
        // Today well under a kilobyte in all; a per-frame string, closure or boxed value is 600 of them.
        Assert.True(allocated < 16 * 1024, $"frames 3000–3599 of the walk allocated {allocated} bytes");
    }
}
