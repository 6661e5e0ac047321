using System.Text;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>
/// Saves that cannot be used: they are moved aside whole as save.bad, the log and the HUD say so,
/// the level starts from its beginning, and nothing else in the data folder changes. A folder that
/// refuses the write keeps the save it had.
/// </summary>
public sealed class DamagedSaveTests : IDisposable
{
    readonly TempDataFolder data = new();
    public void Dispose() => data.Dispose();

    // Warnings show in capitals on the HUD.
    static string HudTexts(GameHarness h)
        => string.Join(" | ", EngineObject.FindObjectsOfType<Text>().Select(t => t.text.ToUpperInvariant()).Where(t => t.Length > 0));

    /// <summary>A real save written at the test level's checkpoint, as text.</summary>
    static string SaveAtCheckpoint(string level)
    {
        var h = GameHarness.FromScene(level);
        ScriptedInput.Install();
        h.Step(5);
        h.FindObjectOfType<HealthManager>()!.Health = 55f;
        h.Get<Checkpoint>("DarkWingCheckpoint").Reach();
        Assert.True(SaveGameStore.Exists);
        return File.ReadAllText(SaveGameStore.FilePath);
    }

    public static TheoryData<string, string, string> Damages => new()
    {
        // name, how the file is spoiled (applied to a real save), what the log names
        { "cut in half", "half", "cut short" },
        { "garbage", "garbage", "not a line of a saved game" },
        { "wrong version", "version", "version 7" },
        { "empty", "empty", "empty" },
        { "text after the end", "after", "after the end line" },
    };

    static string Spoil(string save, string how) => how switch
    {
        "half" => save[..(save.Length / 2)],
        "garbage" => "\u0001\u00ffPK\u0003\u0004 not a save at all\n\u0000\u0000",
        "version" => save.Replace("\"version\":1", "\"version\":7"),
        "empty" => "",
        "after" => save + "{\"kind\":\"hand\",\"index\":0}\n",
        _ => throw new ArgumentException(how),
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_save_is_set_aside_whole_reported_and_the_level_starts_fresh(string name, string how, string logged)
    {
        string save = SaveAtCheckpoint("TestLevel");
        string spoiled = Spoil(save, how);
        File.WriteAllText(SaveGameStore.FilePath, spoiled, new UTF8Encoding(false));
        PlayerPrefs.SetInt("LoadGame", 1);
        PlayerPrefs.Save();
        string prefsBefore = File.ReadAllText(PlayerPrefs.FilePath);
        var configBefore = Directory.GetFiles(data.DataDir).ToDictionary(f => f, File.ReadAllText);

        Runtime.Reset();
        PlayerPrefs.Reload();
        var h = GameHarness.FromScene("TestLevel");
        ScriptedInput.Install();
        h.Step(10);

        Assert.False(File.Exists(SaveGameStore.FilePath), name);
        Assert.Equal(spoiled, File.ReadAllText(SaveGameStore.BadFilePath));
        Assert.Contains(h.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("set aside") && e.Message.Contains(logged));
        Assert.Contains(SaveGame.DamagedNotice.ToUpperInvariant(), HudTexts(h));
        Assert.False(h.Get<SaveGame>("GAMEMANAGER").Restored);
        Assert.Equal(100f, h.FindObjectOfType<HealthManager>()!.Health);   // from the start: not the saved 55
        Assert.InRange(h.FindObjectOfType<PlayerController>()!.transform.position.Z, -8.2f, -7.8f);
        Assert.Equal(prefsBefore, File.ReadAllText(PlayerPrefs.FilePath));
        foreach (var (file, text) in configBefore) Assert.Equal(text, File.ReadAllText(file));
    }

    [Fact]
    public void An_entry_naming_nothing_in_the_level_is_skipped_and_the_rest_continues()
    {
        string save = SaveAtCheckpoint("TestLevel")
            .Replace("\"WestWingThings/StoreDoor/Hinge/Door\"", "\"Cellar/Trapdoor\"")
            .Replace("\"EnemyWing/Enemy\"", "\"EnemyWing/Ghost\"");
        File.WriteAllText(SaveGameStore.FilePath, save);
        Runtime.Reset();
        PlayerPrefs.Reload();
        var h = GameHarness.FromScene("TestLevel");
        ScriptedInput.Install();
        var saveGame = h.Get<SaveGame>("GAMEMANAGER");
        Assert.True(h.StepUntil(() => saveGame.Restored, 30));
        h.Step(2);

        Assert.Equal(55f, h.FindObjectOfType<HealthManager>()!.Health);
        Assert.Contains(h.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no door, drawer, lever or valve \"Cellar/Trapdoor\""));
        Assert.Contains(h.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no enemy \"EnemyWing/Ghost\""));
        Assert.Contains(SaveGame.PartlyRestoredNotice.ToUpperInvariant(), HudTexts(h));
        Assert.True(File.Exists(SaveGameStore.FilePath), "a save that reads is not set aside");
    }

    [Fact]
    public void The_menu_sets_aside_a_save_of_a_level_that_no_longer_exists_and_continues_the_progress_from_its_start()
    {
        string save = SaveAtCheckpoint("TestLevel").Replace("\"scene\":\"TestLevel\"", "\"scene\":\"Level9\"");
        File.WriteAllText(SaveGameStore.FilePath, save);
        // a save shows Continue before any level is won
        var (h, _) = LevelStarts.ContinueFromTheMenu("Level1");

        Assert.False(File.Exists(SaveGameStore.FilePath));
        Assert.Equal(save, File.ReadAllText(SaveGameStore.BadFilePath));
        Assert.Contains(h.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("\"Level9\" no longer exists"));
        // Level 1 from its start: the intro plays, and the notice waits for the HUD to show.
        h.Step(2);
        Assert.Null(GameObject.Find("Player"));
        h.StepSeconds(31f);
        Assert.Contains(SaveGame.DamagedNotice.ToUpperInvariant(), HudTexts(h));
    }

    // A checkpoint reached in play writes on a worker and tells the outcome the next frame; a
    // save asked for directly writes at once and says whether it did.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_folder_that_refuses_the_write_keeps_the_old_save_and_says_so(bool reachedInPlay)
    {
        string old = SaveAtCheckpoint("TestLevel");
        // The save is written to a temporary file beside it first; a folder in its way makes that fail
        // the way a full disk or a read-only folder would.
        string temp = Path.Combine(data.Root, ".save.txt." + Environment.ProcessId + ".tmp");
        Directory.CreateDirectory(temp);
        try
        {
            Runtime.Reset();
            var h = GameHarness.FromScene("TestLevel");
            ScriptedInput.Install();
            h.Step(5);
            h.FindObjectOfType<HealthManager>()!.Health = 20f;
            var checkpoint = h.Get<Checkpoint>("DarkWingCheckpoint");
            checkpoint.reached = false;   // the level continued from the old save, which holds it
            if (reachedInPlay) checkpoint.Reach();
            else Assert.False(h.Get<SaveGame>("GAMEMANAGER").Save(checkpoint));
            h.Step(2);

            Assert.Equal(old, File.ReadAllText(SaveGameStore.FilePath));
            Assert.Single(h.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("could not be saved") && e.Message.Contains("The last save is kept"));
            Assert.Contains(SaveGame.NotSavedNotice.ToUpperInvariant(), HudTexts(h));
            Assert.DoesNotContain("GAME SAVED", HudTexts(h));
        }
        finally
        {
            Directory.Delete(temp);
        }
    }
}
