using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>
/// A checkpoint reached in play writes its save off the main thread: the file is there for
/// anyone who reads it at once, "Game saved" shows from the next frame, and a level that closes
/// before then still finishes the save and comes back to it.
/// </summary>
public sealed class CheckpointWriteTests : IDisposable
{
    readonly TempDataFolder data = new();
    public void Dispose() => data.Dispose();

    static string HudTexts() =>
        string.Join(" | ", EngineObject.FindObjectsOfType<Text>().Select(t => t.text.ToUpperInvariant()).Where(t => t.Length > 0));

    static (GameHarness h, Checkpoint checkpoint) AtTheCheckpoint()
    {
        var h = GameHarness.FromScene("TestLevel");
        ScriptedInput.Install();
        h.Step(5);
        PlayerPrefs.SetInt("LoadGame", 0);
        return (h, h.Get<Checkpoint>("DarkWingCheckpoint"));
    }

    [Fact]
    public void The_save_is_readable_at_once_and_the_notice_comes_the_next_frame()
    {
        var (h, checkpoint) = AtTheCheckpoint();
        h.FindObjectOfType<HealthManager>()!.Health = 42f;
        checkpoint.Reach();
        Assert.DoesNotContain("GAME SAVED", HudTexts());
        var read = SaveGameStore.Read();
        Assert.Equal(LevelObjectIds.IdOf(checkpoint), read!.Game!.Checkpoint);
        Assert.Equal(42f, read.Game.Player!.Health);

        h.Step(1);
        Assert.Contains("GAME SAVED", HudTexts());
        Assert.Equal(1, PlayerPrefs.GetInt("LoadGame"));
        Assert.Single(h.Log.Entries, e => e.Message.StartsWith("Saved at the checkpoint", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_closed_in_the_frame_of_the_checkpoint_still_comes_back_to_it()
    {
        var (h, checkpoint) = AtTheCheckpoint();
        checkpoint.Reach();
        SceneManager.LoadScene("MainMenu");
        h.Step(2);
        Assert.Equal("MainMenu", SceneManager.GetActiveScene().name);
        Assert.Equal(1, PlayerPrefs.GetInt("LoadGame"));
        Assert.Equal("TestLevel", SaveGameStore.Read()!.Game!.Level);
        Assert.DoesNotContain(h.Log.Entries, e => e.Level >= LogLevel.Error);
    }
}
