using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>
/// Writes level 1's kept recordings: from the main menu's New game through the intro to the
/// cellar stairs on Normal, and a second run where the player is caught in the hall and the level
/// starts again. The house's walk-through driver plays them with the keys and the mouse through
/// the real recorder. Write them again when the house or the player's pace changes:
/// <code>UMBRIX_WRITE_RECORDINGS=1 dotnet test tests/Umbrix.Game.Tests -c Release --filter FullyQualifiedName~HouseRecordingWriters</code>
/// </summary>
public sealed class HouseRecordingWriters
{
    public const string Won = "house-won.rec";
    public const string Caught = "house-caught.rec";

    /// <summary>From a fresh start in the main menu, New game, to the end of level 1's intro.</summary>
    static void Record(string file, Action<GameHarness, ScriptedInput> play)
        => KeptRecordings.Write(file, "MainMenu", new DateTime(2026, 12, 24, 21, 0, 0, DateTimeKind.Utc), (game, script) =>
        {
            game.Step(30);
            script.Click(game.Get<Button>("Canvas/Menu/Pages/MainPage/NewGame").rectTransform.GetScreenRect().center);
            Assert.True(game.StepUntil(() => SceneManager.GetActiveScene().name == "Level1", 1200), "level 1 never opened");
            game.StepSeconds(31f);
            play(game, script);
        });

    [WriteRecordingsFact]
    public void Level_one_from_the_menu_to_the_cellar_stairs()
    {
        Record(Won, (game, input) =>
        {
            var play = new HousePlaythrough(game, input);
            play.TakeFlashlight();
            play.FetchStudyKey();
            play.OpenStudy();
            play.ReadJournal();
            play.OpenCellar();
            play.GoDown();
            Assert.True(game.StepUntil(() => SceneManager.GetActiveScene().name == "Level2", 1200), play.State);
            game.Step(60);
        });
    }

    [WriteRecordingsFact]
    public void Level_one_caught_in_the_hall_and_started_again()
    {
        Record(Caught, (game, input) =>
        {
            var play = new HousePlaythrough(game, input);
            int loads = 0;
            void Loaded(Scene s, LoadSceneMode m) => loads++;
            SceneManager.sceneLoaded += Loaded;
            try
            {
                // into the hall and on to the living room's door, and stand there in the open
                play.Walk((0f, 0.6f), (0f, 2.2f), (2.2f, 2.3f));
                var health = play.Drive.Player.GetComponent<HealthManager>()!;
                Assert.True(game.StepUntil(() => !health || health.Health <= 0f, 120 * 60), "never caught: " + play.State);
                Assert.True(game.StepUntil(() => loads > 0 && SceneManager.GetActiveScene().name == "Level1", 60 * 60), "the level did not start again");
                game.Step(120);
            }
            finally { SceneManager.sceneLoaded -= Loaded; }
        });
    }
}
