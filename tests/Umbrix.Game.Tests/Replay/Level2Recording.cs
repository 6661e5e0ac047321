using System.Text.Json;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>
/// Level 2 played through, from the main menu (level 2 opened by the recording's stored
/// preferences, as after winning level 1) to the way out and back to the menu, on Normal.
/// The writer records it through the real recorder; the test replays it with the program.
/// <code>UMBRIX_WRITE_RECORDINGS=1 dotnet test tests/Umbrix.Game.Tests -c Release --filter FullyQualifiedName~Level2Recording</code>
/// </summary>
public sealed class Level2Recording : IDisposable
{
    public const string PlayThrough = "level2-play-through.rec";

    static readonly DateTime Clock = new(2026, 12, 24, 15, 0, 0, DateTimeKind.Utc);

    readonly string temp = Path.Combine(Path.GetTempPath(), "umbrix-level2-" + Guid.NewGuid().ToString("N"));

    public Level2Recording() => Directory.CreateDirectory(temp);

    public void Dispose()
    {
        try { Directory.Delete(temp, true); } catch (IOException) { }
    }

    static void Click(GameHarness game, ScriptedInput input, string path)
    {
        input.Click(game.Get<Button>(path).rectTransform.GetScreenRect().center);
        game.Step(3);
    }

    [WriteRecordingsFact]
    public void Write_the_level_two_play_through_from_the_main_menu()
    {
        KeptRecordings.Write(PlayThrough, "MainMenu", Clock, (game, script) =>
        {
            var drive = new Level2Driver(game, script);
            game.Step(10);

            Click(game, script, "Canvas/Menu/Pages/MainPage/Levels");
            Click(game, script, "Canvas/Menu/Pages/LevelsPage/Level2");
            Assert.True(game.StepUntil(() => SceneManager.GetActiveScene().name == "Level2", 1200), "level 2 did not load");
            // The intro: thirty seconds of the cellar before the player is handed the level.
            game.StepSeconds((float)SceneManger.RevealTime + 1f);
            Assert.True(game.Find("ClinicEnemies/Dulvey")!.activeSelf, "Dulvey did not wake");

            drive.PlayToTheWayOut();
            drive.ReadTheNoteAndLeave();
            Assert.True(game.StepUntil(() => SceneManager.GetActiveScene().name == "MainMenu", 1200), "the way out did not lead back to the menu");
            game.Step(30);
            Assert.Equal(2, PlayerPrefs.GetInt("level"));
        }, seed: 20261225, prepare: () =>
        {
            // As after level 1 was won with Talbrin: level 2 is open; its enemy is the next one, Dulvey.
            PlayerPrefs.SetInt("level", 1);
            PlayerPrefs.SetInt("chacater", 0);
            PlayerPrefs.SetString("time", Clock.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture));
            PlayerPrefs.Save();
        });
    }

    [Fact]
    public void The_level_two_play_through_replays_to_the_way_out_and_back_to_the_menu()
    {
        string report = Path.Combine(temp, "report.json");
        var (code, _, err) = RecordedRunTests.RunProgram("--headless", "--replay", Path.Combine(AppContext.BaseDirectory, "Recordings", PlayThrough), "--report", report);
        Assert.True(code == 0, err);
        var r = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.Equal(("MainMenu", "MainMenu"), (r.GetProperty("sceneAtStart").GetString(), r.GetProperty("sceneAtEnd").GetString()));
        Assert.Equal("won", r.GetProperty("outcome").GetString());
        Assert.Equal(0, r.GetProperty("deaths").GetInt32());
        var log = r.GetProperty("log");
        Assert.Equal((0, 0), (log.GetProperty("errors").GetInt32(), log.GetProperty("exceptions").GetInt32()));
    }
}
