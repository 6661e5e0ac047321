/*
 * Plays the shipped MainMenu scene from the outside: scripted mouse and keyboard input goes in,
 * and the tests read the pages, the selection, the labels, the stage figures and the preferences.
 * Each test first stores the preferences or clock it needs, then loads the scene, installs the
 * input and steps a few frames so that the menu has started. The helpers take paths relative to
 * the Pages object. Frames must be stepped after each input, because the menu reacts while the
 * harness steps and not at the call.
 */
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>The shipped main menu, played with the mouse and the keyboard.</summary>
public sealed class MainMenuTests : IDisposable
{
    readonly TempDataFolder data = new();
    public void Dispose()
    {
        // The clock source is static and would otherwise carry over into the next test.
        LocalClock.Source = null;
        data.Dispose();
    }

    static GameObject Page(GameHarness h, string name) => h.Find("Canvas/Menu/Pages/" + name)!;
    static Button ButtonAt(GameHarness h, string path) => h.Get<Button>("Canvas/Menu/Pages/" + path);
    static GameObject? Selected => EventSystem.current.currentSelectedGameObject;

    /// <summary>
    /// Aims at the centre of the button's rectangle on screen, so the click goes through the menu's
    /// own hit test. The three steps let the press and release be handled before the caller looks
    /// at the result.
    /// </summary>
    static void Click(GameHarness h, ScriptedInput input, Button b)
    {
        input.Click(b.rectTransform.GetScreenRect().center);
        h.Step(3);
    }

    [Fact]
    public void The_menu_opens_on_its_main_page_with_new_game_selected_and_no_continue_before_a_win()
    {
        var h = GameHarness.FromScene("MainMenu");
        h.Step(2);
        Assert.True(Page(h, "MainPage").activeSelf);
        Assert.False(Page(h, "LevelsPage").activeSelf);
        // No win is stored here. With "level" at 1 the same button shows and Level 2 opens, as the
        // last test of this class checks.
        Assert.False(Page(h, "MainPage/Continue").activeSelf);
        Assert.Equal("NewGame", Selected?.name);
        Assert.Equal("Level 2  (locked)", h.Get<Text>("Canvas/Menu/Pages/LevelsPage/Level2/Label").text);
        Assert.False(ButtonAt(h, "LevelsPage/Level2").interactable);
        Assert.True(Cursor.visible);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
    }

    [Fact]
    public void Arrows_and_Enter_reach_the_characters_and_Escape_backs_out()
    {
        var h = GameHarness.FromScene("MainMenu");
        var input = ScriptedInput.Install();
        h.Step(2);
        // The selection starts on NewGame, so the first press reaches Levels and the second
        // Characters. Continue is hidden before a win and takes no place in this order.
        input.Press(KeyCode.DownArrow);
        h.Step(2);
        Assert.Equal("Levels", Selected?.name);
        input.Press(KeyCode.DownArrow);
        h.Step(2);
        Assert.Equal("Characters", Selected?.name);
        input.Press(KeyCode.Return);
        h.Step(2);
        Assert.True(Page(h, "CharactersPage").activeSelf);
        Assert.Equal("Talbrin", Selected?.name);
        // The locked characters are passed over by the arrows: down goes to the animations.
        input.Press(KeyCode.DownArrow);
        h.Step(2);
        Assert.NotEqual("Dulvey", Selected?.name);
        input.Press(KeyCode.Escape);
        h.Step(2);
        Assert.True(Page(h, "MainPage").activeSelf);
        Assert.Equal("NewGame", Selected?.name);
    }

    [Fact]
    public void Choosing_an_unlocked_character_with_the_mouse_shows_its_figure_and_stores_it()
    {
        // The clock counts ticks, and the first launch is stored as their decimal text. Both
        // preferences must be in place before the scene loads, or the menu would treat this as a
        // first launch and start the waits afresh.
        const ulong start = 638_700_000_000_000_000;
        PlayerPrefs.SetInt("chacater", 0);
        PlayerPrefs.SetString("time", start.ToString());
        LocalClock.Source = () => start + 7300 * LocalClock.TicksPerSecond;   // Dulvey waits two hours
        var h = GameHarness.FromScene("MainMenu");
        var input = ScriptedInput.Install();
        h.Step(2);
        Click(h, input, ButtonAt(h, "MainPage/Characters"));
        Assert.True(Page(h, "CharactersPage").activeSelf);
        Assert.True(ButtonAt(h, "CharactersPage/Dulvey").interactable);
        Assert.False(ButtonAt(h, "CharactersPage/Mokesh").interactable);
        Assert.True(h.Find("Canvas/Menu/Pages/CharactersPage/Mokesh/Countdown")!.activeSelf);
        // 7,300 s have passed and 05:58:20 is 21,500 s, which fits a wait of 28,800 s, or eight
        // hours. Dulvey's two hours are 7,200 s, so that wait ended 100 s ago.
        Assert.Equal("05:58:20", h.Get<Text>("Canvas/Menu/Pages/CharactersPage/Mokesh/Countdown").text);

        Click(h, input, ButtonAt(h, "CharactersPage/Dulvey"));
        Assert.Equal(1, PlayerPrefs.GetInt("chacater"));
        Assert.True(h.Find("Stage/Dulvey")!.activeSelf);
        Assert.False(h.Find("Stage/Talbrin")!.activeSelf);
        Assert.True(h.Find("Canvas/Menu/Pages/CharactersPage/Dulvey/Chosen")!.activeSelf);
        Assert.Equal("Dulvey", h.Get<Text>("Canvas/Menu/Pages/CharactersPage/Showcase/Name").text);

        // The showcase plays the figure's named animations; the attack returns to idle.
        var showcase = h.Get<AnimationShowcase>("MENUMANAGER");
        var states = h.Find("Stage/Dulvey")!.GetComponent<Animator>()!;
        Click(h, input, ButtonAt(h, "CharactersPage/Animations/Run"));
        // Gives the animator time to leave its former state before the current one is read.
        h.Step(30);
        Assert.True(states.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        Click(h, input, ButtonAt(h, "CharactersPage/Animations/Attack"));
        h.Step(30);
        Assert.True(showcase.IsPlaying("attack"));
        // Long enough for the attack to play out. Both the animator's state and the showcase's own
        // record must be back at idle; checking one would miss the two drifting apart.
        h.StepSeconds(3f);
        Assert.True(states.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal("idle", showcase.Playing);
    }

    [Fact]
    public void Dragging_turns_the_camera_round_the_figure_within_its_limits_and_keeps_it_inside_the_room()
    {
        var h = GameHarness.FromScene("MainMenu");
        var input = ScriptedInput.Install();
        h.Step(2);
        var orbit = h.Get<OrbitCamera>("MenuCamera");
        float yaw = orbit.yaw;
        // From the right half of the screen, away from the menu's buttons.
        input.Drag(new Vector2(1000, 360), new Vector2(1100, 360), frames: 5);
        h.Step(8);
        Assert.True(orbit.yaw > yaw + 20f, $"yaw {orbit.yaw}");

        // 700 pixels of vertical travel is more than the pitch range holds, so the pitch must stop
        // at minPitch.
        input.Drag(new Vector2(1000, 200), new Vector2(1000, 900), frames: 5);
        h.Step(8);
        Assert.Equal(orbit.minPitch, orbit.pitch, 3);

        // Far back and turned towards a wall, the bumper keeps the camera inside the room.
        orbit.maxDistance = 20f;
        orbit.distance = 20f;
        // Applies the fields at once, without a frame in between that could change them.
        orbit.Place();
        var p = orbit.transform.position;
        Assert.InRange(p.X, -4.4f, 4.4f);
        Assert.InRange(p.Z, -4.4f, 4.4f);
        // distance is what was asked for, and CurrentDistance is what the bumper left of it.
        Assert.True(orbit.CurrentDistance < 20f);

        // A pitch that is not a number must not reach the camera's position.
        orbit.pitch = float.NaN;
        orbit.Place();
        Assert.True(float.IsFinite(orbit.transform.position.Y));
    }

    [Fact]
    public void After_a_win_continue_appears_and_level_2_opens()
    {
        // Stored before the scene loads, since the menu reads it as it starts.
        PlayerPrefs.SetInt("level", 1);
        var h = GameHarness.FromScene("MainMenu");
        var input = ScriptedInput.Install();
        h.Step(2);
        Assert.True(Page(h, "MainPage/Continue").activeSelf);
        Click(h, input, ButtonAt(h, "MainPage/Levels"));
        Assert.True(ButtonAt(h, "LevelsPage/Level2").interactable);
        Assert.Equal("Level 2", h.Get<Text>("Canvas/Menu/Pages/LevelsPage/Level2/Label").text);
        // The stored value 1 leads to the scene after the first level.
        Assert.Equal("Level2", h.Get<ContinueGame>("MENUMANAGER").SceneFor(1));
    }
}
