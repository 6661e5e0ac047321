using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>
/// The whole loop on the shipped content: the menu, a character, level 1 behind the loading panel,
/// its intro, its exit, level 2, and the menu with level 2 open, again after a restart.
/// </summary>
public sealed class GameLoopTests : IDisposable
{
    readonly TempDataFolder data = new();
    public void Dispose() => data.Dispose();

    static void Click(GameHarness h, ScriptedInput input, string path)
    {
        input.Click(h.Get<Button>(path).rectTransform.GetScreenRect().center);
        h.Step(3);
    }

    static void WalkTo(GameHarness h, Vector3 target, Func<bool> arrived)
    {
        var controller = h.Get<CharacterController>("Player");
        for (int i = 0; i < 600 && !arrived(); i++)
        {
            var to = target - controller.transform.position;
            to.Y = 0f;
            if (to.Length() > 0.15f) controller.Move(Vector3.Normalize(to) * 0.15f + new Vector3(0, -0.05f, 0));
            h.Step();
        }
    }

    [Fact]
    public void Menu_character_level_one_intro_exit_and_level_two_unlocked_across_a_restart()
    {
        var h = GameHarness.FromScene("MainMenu");
        var input = ScriptedInput.Install();
        h.Step(2);
        Click(h, input, "Canvas/Menu/Pages/MainPage/Characters");
        Click(h, input, "Canvas/Menu/Pages/CharactersPage/Talbrin");
        Assert.Equal(0, PlayerPrefs.GetInt("chacater", -1));
        input.Press(KeyCode.Escape);
        h.Step(2);

        // The loading panel covers the menu from the click until the level is there (a quick
        // load may take only a frame or two, so it is watched frame by frame).
        input.Click(h.Get<Button>("Canvas/Menu/Pages/MainPage/NewGame").rectTransform.GetScreenRect().center);
        string? shownName = null;
        Assert.True(h.StepUntil(() =>
        {
            if (h.Find("Canvas/Loading") is { activeSelf: true }) shownName = h.Get<Text>("Canvas/Loading/SceneName").text;
            return SceneManager.GetActiveScene().name == "Level1";
        }, 1200));
        Assert.Equal("Level1", shownName);

        // The intro: the player and the HUD wait 30 seconds of timeline.
        h.Step();
        var player = GameObject.Find("Player");
        Assert.Null(player);   // inactive objects are not found
        var hud = h.Find("GAMEMANAGER/HUD/Main");
        Assert.True(hud != null, "no HUD in Level1: " + string.Join("; ", h.Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message)));
        Assert.False(hud!.activeSelf);
        Assert.False(h.Find("Enemies/Talbrin")!.activeSelf);
        h.StepSeconds(31f);
        player = GameObject.Find("Player");
        Assert.NotNull(player);
        Assert.True(h.Find("GAMEMANAGER/HUD/Main")!.activeSelf);
        Assert.True(h.Find("Enemies/Talbrin")!.activeSelf);          // the chosen one
        Assert.False(h.Find("Enemies/Dulvey")!.activeSelf);

        // To the exit, the head of the cellar stairs, from just inside the cellar door (the way to
        // it through the house is played in the house's own tests).
        var exit = h.Find("LevelFlow/Flow/Exit")!.transform.position;
        player!.transform.position = exit + new Vector3(0f, 1.06f, -1.6f);
        h.Step(2);
        WalkTo(h, exit, () => SceneManager.GetActiveScene().name != "Level1" || h.Find("LevelFlow/Flow/LevelLoader/LoadingScreen")!.activeSelf);
        Assert.Equal(1, PlayerPrefs.GetInt("level"));
        Assert.True(h.Log.Contains("Analytics event: LevelWinLevel1"));
        Assert.True(h.StepUntil(() => SceneManager.GetActiveScene().name == "Level2", 1200));

        // Back in the menu (as the pause menu's way out does), level 2 is open and Continue is there.
        SceneManager.LoadScene("MainMenu");
        h.Step(2);
        Assert.True(h.Find("Canvas/Menu/Pages/MainPage/Continue")!.activeSelf);
        Assert.True(h.Get<Button>("Canvas/Menu/Pages/LevelsPage/Level2").interactable);

        // The program closes and starts again: the progress is read back from the preference file.
        Runtime.Reset();
        PlayerPrefs.Reload();
        h = GameHarness.FromScene("MainMenu");
        input = ScriptedInput.Install();
        h.Step(2);
        Click(h, input, "Canvas/Menu/Pages/MainPage/Levels");
        Assert.True(h.Get<Button>("Canvas/Menu/Pages/LevelsPage/Level2").interactable);
        Assert.Equal("Level 2", h.Get<Text>("Canvas/Menu/Pages/LevelsPage/Level2/Label").text);
    }
}

/// <summary>The pause menu's way back to the main menu and its options.</summary>
public sealed class PauseMenuTests : IDisposable
{
    readonly TempDataFolder data = new();
    public void Dispose() => data.Dispose();

    [Fact]
    public void The_pause_menu_opens_its_options_and_leads_back_to_a_running_main_menu()
    {
        var h = GameHarness.FromScene("TestLevel");
        var input = ScriptedInput.Install();
        h.Step(5);
        input.Press(KeyCode.Escape);
        h.Step(3);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal("Resume", EventSystem.current.currentSelectedGameObject?.name);

        h.Get<Button>("GAMEMANAGER/HUD/PausePanel/OptionsButton").onClick.Invoke();
        h.Step(2);
        var options = h.Find("GAMEMANAGER/HUD/PausePanel/Options")!;
        Assert.True(options.activeSelf);
        Assert.False(h.Find("GAMEMANAGER/HUD/PausePanel/Resume")!.activeSelf);   // the pause buttons are put away
        Assert.Equal("General", EventSystem.current.currentSelectedGameObject?.name);
        Assert.Equal(1, h.Get<Dropdown>("GAMEMANAGER/HUD/PausePanel/Options/Graphics/Left/Quality/List").value);   // the engine's Medium

        h.Get<Button>("GAMEMANAGER/HUD/PausePanel/Options/Back").onClick.Invoke();
        h.Step();
        Assert.False(options.activeSelf);
        Assert.True(h.Find("GAMEMANAGER/HUD/PausePanel/Resume")!.activeSelf);

        h.Get<Button>("GAMEMANAGER/HUD/PausePanel/MainMenu").onClick.Invoke();
        Assert.True(h.StepUntil(() => SceneManager.GetActiveScene().name == "MainMenu", 600));
        h.Step(2);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Cursor.visible);
    }
}
