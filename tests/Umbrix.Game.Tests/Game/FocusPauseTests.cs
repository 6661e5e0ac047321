using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>The window losing the focus, as the window host reports it: the level pauses and every sound is held until the focus returns.</summary>
public sealed class FocusPauseTests : IDisposable
{
    const string Room = PlayerRoom.Objects + """
          - {name: Floor, position: [0, -0.5, 0], components: {BoxCollider: {size: [30, 1, 30]}}}
        """;

    readonly TempDataFolder data = new();

    public void Dispose()
    {
        WindowFocus.Report(true);
        AudioListener.pause = false;
        Time.timeScale = 1f;
        data.Dispose();
    }

    [Fact]
    public void Losing_the_focus_in_a_level_opens_the_pause_menu_and_holds_the_sound_until_it_returns()
    {
        var game = GameHarness.FromText(Room);
        var input = ScriptedInput.Install();
        game.Step(10);
        var manager = game.FindObjectOfType<Umbrix_GameManager>()!;

        WindowFocus.Report(false);
        game.Step(2);
        Assert.True(manager.isPaused);
        Assert.True(manager.PauseGamePanel!.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(AudioListener.pause);
        Assert.False(game.FindObjectOfType<MouseLook>()!.enabled, "the view is frozen");

        WindowFocus.Report(true);
        game.Step(2);
        Assert.False(AudioListener.pause);
        Assert.True(manager.isPaused, "the player resumes from the menu, not the window");

        // Away again while paused: it stays paused (not flipped back), and Escape resumes as usual.
        WindowFocus.Report(false);
        game.Step(2);
        Assert.True(manager.isPaused);
        WindowFocus.Report(true);
        input.Press(KeyCode.Escape);
        game.Step(3);
        Assert.False(manager.isPaused);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void In_the_main_menu_only_the_sound_is_held_and_a_muted_game_stays_muted_after()
    {
        var game = GameHarness.FromScene("MainMenu");
        ScriptedInput.Install();
        game.Step(5);
        var shown = game.Find("Canvas/Menu/Pages/MainPage")!.activeSelf;

        WindowFocus.Report(false);
        game.Step(2);
        Assert.True(AudioListener.pause);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(shown, game.Find("Canvas/Menu/Pages/MainPage")!.activeSelf);
        WindowFocus.Report(true);
        Assert.False(AudioListener.pause);

        // Sound held by the game for its own reasons is not released by the focus coming back.
        AudioListener.pause = true;
        WindowFocus.Report(false);
        WindowFocus.Report(true);
        Assert.True(AudioListener.pause);
    }
}
