/*
 * Checks the level's game manager: which configuration file it opens, how it applies the volume,
 * how the pause and tab keys switch panels and player control, and how it changes scene. The tests
 * build a TestLevel, whose optional callback alters the manager and its objects before the first
 * step starts them. Files and preferences are therefore written before that step. Results are read
 * from the panels, the player's parts, the cursor, the clock and the log. The listener's volume,
 * the cursor, the time scale and ConfigManager.filename are static, so they are not tied to one
 * level.
 */
using Valdrane.Configuration;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

public sealed class GameManagerTests : IDisposable
{
    readonly TempDataFolder data = new();

    /// <summary>
    /// The volume belongs to the engine and not to a level, so it is set to full before and after
    /// each test.
    /// </summary>
    public GameManagerTests() => AudioListener.volume = 1f;

    public void Dispose()
    {
        AudioListener.volume = 1f;
        data.Dispose();
    }

    /// <summary>
    /// Logged when only the default file was tried. When the preferences also named a file, the
    /// message names both, as the fourth row of FileChoices shows.
    /// </summary>
    const string DefaultMissing1 = "\"GameConfig\" does not exist, try launching scene from Main Menu or run scene again";
    const string NotMove = "Player will not move if GameConfig does not exist in Data folder";

    /// <summary>
    /// The stored name counts only if UsePlayerPrefs reads as true, in either letter case;
    /// otherwise GameConfig alone is tried. For example, with "False" and just Mine on disk, Mine
    /// is passed over, nothing is set up and two errors are logged. A missing stored file is no
    /// error as long as the default exists.
    /// </summary>
    public static TheoryData<string?, string?, string[], string?, string[]> FileChoices => new()
    {
        // stored name, stored UsePlayerPrefs, files present, file set up, error lines
        { "Mine", null, ["Mine", "GameConfig"], "GameConfig", [] },                         // no UsePlayerPrefs: only the default is tried
        { "Mine", "True", ["Mine", "GameConfig"], "Mine", [] },
        { "Mine", "true", ["GameConfig"], "GameConfig", [] },                                // stored file missing: default, no error
        { "Mine", "True", [], null, ["\"Mine\" and \"GameConfig\" does not exist, try launching scene from Main Menu", NotMove] },
        { null, "True", ["GameConfig"], "GameConfig", [] },
        { "Mine", "False", ["Mine"], null, [DefaultMissing1, NotMove] },
        { null, null, [], null, [DefaultMissing1, NotMove] },
        { "Mine", "yes", ["Mine", "GameConfig"], "GameConfig", [] },                         // unreadable flag: kept false (warned)
    };

    [Theory]
    [MemberData(nameof(FileChoices))]
    public void Opens_the_file_the_preferences_choose(string? stored, string? usePrefs, string[] files, string? expected, string[] errors)
    {
        // A null leaves the key unset, which is a different case from storing a text.
        if (stored != null) PlayerPrefs.SetString("GameConfig", stored);
        if (usePrefs != null) PlayerPrefs.SetString("UsePlayerPrefs", usePrefs);
        // Each file holds its own name, so reading it back shows which one was really opened and
        // not just which path was recorded.
        foreach (var f in files) data.WriteFile(f, $"[Input]\nUse \"E\"\n[From]\nfile \"{f}\"");

        var level = new TestLevel();
        level.Step(2);

        Assert.Equal(expected == null ? null : data.FileOf(expected), ConfigManager.filename);
        var logged = Debug.Memory.OfLevel(LogLevel.Error).Select(e => e.Message).ToArray();
        // Compares the whole list, so an extra error or a changed order fails too.
        Assert.Equal(errors, logged);
        if (expected != null)
        {
            Assert.Equal(expected, level.Manager.Deserialize("From", "file"));
            // Keys are numbered through the sections in file order: Use from [Input] is 0 and file
            // from [From] is 1. An index past the end gives null.
            Assert.Equal(["Use", "file"], Enumerable.Range(0, level.Manager.GetKeysCount()).Select(level.Manager.GetKey));
            Assert.Null(level.Manager.GetKey(2));
        }
    }

    /// <summary>Stands for a key-binding controller that wakes after the game manager and writes the default bindings.</summary>
    public sealed class LateDefaults : MonoBehaviour
    {
        /// <summary>
        /// Runs during start-up, after the manager has already found no file, and creates it with
        /// one binding.
        /// </summary>
        protected internal override void Start()
        {
            var config = new ConfigManager();
            config.Setup(false, "GameConfig");
            config.Serialize("Input", "Forward", "W");
        }
    }

    [Fact]
    public void No_player_will_not_move_line_when_the_bindings_are_written_during_start_up()
    {
        var level = new TestLevel(l => l.Root("Options").AddComponent<LateDefaults>());
        level.Step(3);

        // The missing file is still reported, but the second line is left out because a binding
        // exists by the time it would be due.
        Assert.Equal([DefaultMissing1], Debug.Memory.OfLevel(LogLevel.Error).Select(e => e.Message).ToArray());
        // The binding was written through another ConfigManager, yet the level's manager reads it.
        Assert.Equal("W", level.Manager.Deserialize("Input", "Forward"));
    }

    [Theory]
    [InlineData("../Evil")]
    [InlineData("sub/Mine")]
    public void A_stored_name_that_leaves_the_data_folder_falls_back_to_the_default(string stored)
    {
        // Both names point at real files: one beside the data folder, one in a folder inside it.
        File.WriteAllText(data.Root + "/Evil.cfg", "[From]\nfile \"outside\"");
        Directory.CreateDirectory(data.DataDir + "sub");
        File.WriteAllText(data.DataDir + "sub/Mine.cfg", "[From]\nfile \"outside\"");
        data.WriteFile("GameConfig", "[From]\nfile \"default\"");
        PlayerPrefs.SetString("GameConfig", stored);
        PlayerPrefs.SetString("UsePlayerPrefs", "True");

        var level = new TestLevel();
        level.Step();

        Assert.Equal(data.FileOf("GameConfig"), ConfigManager.filename);
        Assert.Equal("default", level.Manager.Deserialize("From", "file"));
        Assert.Single(Debug.Memory.OfLevel(LogLevel.Warning));
    }

    [Fact]
    public void Volume_is_applied_at_start_and_again_during_the_refresh_window()
    {
        data.WriteFile("GameConfig", "[Game]\nVolume \"0.5\"");
        var level = new TestLevel();
        level.Step();
        Assert.Equal(0.5f, AudioListener.volume);

        // Outside the window a changed value waits; inside it, it is applied every frame.
        level.Manager.Serialize("Game", "Volume", "0.25");
        // Three frames without a refresh must leave the old value in force, although the new one
        // is already stored.
        level.Step(3);
        Assert.Equal(0.5f, AudioListener.volume);
        level.Manager.Refresh();
        level.Step();
        Assert.True(level.Manager.GetRefreshStatus());
        Assert.Equal(0.25f, AudioListener.volume);

        // The window is one second of game time and does not run while time stands still.
        Time.timeScale = 0f;
        // Two seconds would be twice the window if it ran on real time.
        level.Host.StepSeconds(2f);
        Assert.True(level.Manager.GetRefreshStatus());
        Time.timeScale = 1f;
        // The 0.05 s over the full second makes sure the last frame passes the window's end.
        level.Host.StepSeconds(1.05f);
        Assert.False(level.Manager.GetRefreshStatus());
    }

    [Fact]
    public void A_volume_that_is_no_number_keeps_the_volume_and_warns_once()
    {
        data.WriteFile("GameConfig", "[Game]\nVolume \"loud\"");
        AudioListener.volume = 0.8f;
        var level = new TestLevel();
        // Opens the window, so the bad text is read again on frame after frame; the single warning
        // shows that a repeat of the same text is kept quiet.
        level.Manager.Refresh();
        level.Step(30);
        Assert.Equal(0.8f, AudioListener.volume);
        Assert.Single(Debug.Memory.OfLevel(LogLevel.Warning));

        // A different bad text is news; a good one is applied.
        level.Manager.Serialize("Game", "Volume", "louder");
        level.Manager.Refresh();
        level.Step(5);
        // One warning for "loud" and one for "louder", even though several frames have read the
        // second.
        Assert.Equal(2, Debug.Memory.OfLevel(LogLevel.Warning).Count());
        level.Manager.Serialize("Game", "Volume", "0.1");
        // The window from the last Refresh is still open, so one step is enough.
        level.Step();
        Assert.Equal(0.1f, AudioListener.volume);
    }

    /// <summary>
    /// The state of a player in free control: view and functions on, the interaction ray not in
    /// use, movement allowed, no blur, and the cursor hidden and locked. Tests use it both as the
    /// starting point and to show that closing a panel or undoing a lock restores every one of
    /// these parts.
    /// </summary>
    void AssertUnlocked(TestLevel level)
    {
        Assert.True(level.Look.enabled);
        Assert.True(level.Functions.enabled);
        Assert.False(level.Ray.inUse);
        Assert.True(level.Movement.controllable);
        Assert.False(level.MainBlur.enabled);
        Assert.False(level.ArmsBlur.enabled);
        Assert.False(Cursor.visible);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
    }

    [Fact]
    public void Start_unpauses_hides_the_tab_panel_and_the_prompts_and_locks_the_cursor()
    {
        var level = new TestLevel(l =>
        {
            l.Manager.DownGrabUI = l.Root("DownGrabUI");
            l.Manager.DownExamineUI = l.Root("DownExamineUI");
            l.Manager.InteractSprite = l.Root("InteractSprite");
            l.Manager.InteractSprite1 = l.Root("InteractSprite1");
            // Both panels begin the wrong way round, so Start has to switch them to pass.
            l.PausePanel.SetActive(true);
            l.MainPanel.SetActive(false);
        });
        level.Step();
        Assert.False(level.TabPanel.activeSelf);
        Assert.False(level.PausePanel.activeSelf);
        Assert.True(level.MainPanel.activeSelf);
        Assert.False(level.Manager.DownGrabUI!.activeSelf);
        Assert.False(level.Manager.DownExamineUI!.activeSelf);
        Assert.False(level.Manager.InteractSprite!.activeSelf);
        Assert.False(level.Manager.InteractSprite1!.activeSelf);
        AssertUnlocked(level);
        Assert.True(level.Scripts.SetScriptEnabledGlobal);
        Assert.Same(level.Ray, level.Scripts.interact);
        Assert.Same(level.Functions, level.Scripts.pFunctions);

        // A second level that differs in m_ShowCursor alone: the cursor then stays visible and
        // free from the start.
        var shown = new TestLevel(l => l.Manager.m_ShowCursor = true);
        shown.Step();
        Assert.True(Cursor.visible);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
    }

    /// <summary>
    /// The panels, the player lock and the blur are the same in both cases. reallyPause adds what
    /// concerns time and ads: the time scale drops to 0, one ad is requested and "pause" is logged.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pause_key_opens_and_a_later_press_closes_the_pause_menu(bool reallyPause)
    {
        var level = new TestLevel(l => l.Manager.reallyPause = reallyPause);
        level.Step();

        level.Press(KeyCode.Escape);
        Assert.True(level.PausePanel.activeSelf);
        Assert.False(level.MainPanel.activeSelf);
        Assert.True(level.Manager.isPaused);
        Assert.False(level.Look.enabled);
        Assert.False(level.Functions.enabled);
        Assert.True(level.Ray.inUse);
        Assert.False(level.Movement.controllable);
        Assert.True(level.MainBlur.enabled && level.ArmsBlur.enabled);
        Assert.True(Cursor.visible);
        Assert.Equal(reallyPause ? 0f : 1f, Time.timeScale);
        Assert.Equal(reallyPause ? 1 : 0, level.Ads.requests);
        Assert.Equal(reallyPause, Debug.Memory.Contains("pause", LogLevel.Info));

        float clock = Time.time;
        level.Step(10);
        // Game time stands still over the ten frames only in a real pause; with reallyPause off
        // the level runs on behind the menu.
        Assert.Equal(reallyPause, Time.time == clock);
        Assert.True(level.PausePanel.activeSelf);

        level.Press(KeyCode.Escape);
        Assert.False(level.PausePanel.activeSelf);
        Assert.True(level.MainPanel.activeSelf);
        Assert.False(level.Manager.isPaused);
        Assert.Equal(1f, Time.timeScale);
        AssertUnlocked(level);
        // Closing the menu asks for no further ad, so the count is unchanged.
        Assert.Equal(reallyPause ? 1 : 0, level.Ads.requests);
    }

    [Fact]
    public void Pausing_without_an_ads_facade_still_pauses()
    {
        // The ad request is an extra: with no facade in the level, the pause and the stopped clock
        // must still come about.
        var level = new TestLevel(l => l.Manager.reallyPause = true, withAds: false);
        level.Step();
        level.Press(KeyCode.Escape);
        Assert.True(level.Manager.isPaused);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void Unpause_closes_the_menu_and_gives_control_back()
    {
        var level = new TestLevel(l => l.Manager.reallyPause = true);
        level.Step();
        level.Press(KeyCode.Escape);
        // Called directly instead of through the key, and must leave the same state as a second
        // press.
        level.Manager.Unpause();
        Assert.False(level.PausePanel.activeSelf);
        Assert.True(level.MainPanel.activeSelf);
        Assert.False(level.Manager.isPaused);
        Assert.Equal(1f, Time.timeScale);
        AssertUnlocked(level);
    }

    /// <summary>
    /// Each flip of the tab panel sets a latch, and the next frame only clears it without looking
    /// at the pause key. An Escape in just that frame is lost, after opening as well as after
    /// closing.
    /// </summary>
    [Fact]
    public void Tab_key_toggles_the_tab_panel_and_swallows_a_pause_press_in_the_next_frame()
    {
        var level = new TestLevel(l => l.Manager.DownGrabUI = l.Root("DownGrabUI"));
        level.Step();

        level.Press(KeyCode.Tab);
        Assert.True(level.TabPanel.activeSelf);
        Assert.False(level.Look.enabled);
        Assert.False(level.Functions.enabled);
        Assert.True(level.Ray.inUse);
        Assert.False(level.Movement.controllable);
        Assert.False(level.MainBlur.enabled || level.ArmsBlur.enabled);   // no blur for the tab panel
        Assert.True(Cursor.visible);
        Assert.False(level.Manager.DownGrabUI!.activeSelf);

        level.Press(KeyCode.Escape);    // the frame right after the flip: only clears the latch
        Assert.False(level.PausePanel.activeSelf);
        Assert.False(level.Manager.isPaused);

        level.Press(KeyCode.Tab);
        Assert.False(level.TabPanel.activeSelf);
        AssertUnlocked(level);

        level.Press(KeyCode.Escape);    // swallowed again after the closing flip
        Assert.False(level.PausePanel.activeSelf);
        level.Step();                   // the key comes up
        level.Press(KeyCode.Escape);
        Assert.True(level.PausePanel.activeSelf);
    }

    [Fact]
    public void A_pause_press_one_frame_later_is_not_swallowed()
    {
        var level = new TestLevel();
        level.Step();
        level.Press(KeyCode.Tab);
        // This idle frame clears the latch, so the Escape after it counts.
        level.Step();
        level.Press(KeyCode.Escape);
        Assert.True(level.PausePanel.activeSelf);
    }

    [Fact]
    public void Tab_key_does_nothing_while_paused_or_while_another_view_owns_the_screen()
    {
        var level = new TestLevel();
        level.Step();
        level.Press(KeyCode.Escape);
        level.Step();
        // Tab is refused while the pause menu is open; the pause panel must stay as it is.
        level.Press(KeyCode.Tab);
        Assert.False(level.TabPanel.activeSelf);
        Assert.True(level.PausePanel.activeSelf);

        level.Press(KeyCode.Escape);
        level.Step();
        // Blocks the tab panel until the matching call with false. A caller that takes the screen
        // has to give it back, or the key stays dead.
        level.Manager.UIPreventOverlap(true);
        level.Press(KeyCode.Tab);
        Assert.False(level.TabPanel.activeSelf);
        level.Manager.UIPreventOverlap(false);
        level.Step();
        level.Press(KeyCode.Tab);
        Assert.True(level.TabPanel.activeSelf);
    }

    /// <summary>
    /// Blur level 1 is the main camera, 2 the arms, 3 both; 0 and the unknown 7 give none. The view
    /// goes off whenever LockState is true, whatever the other flags say: the fourth row passes
    /// them all as false, and only the view is switched.
    /// </summary>
    public static IEnumerable<object[]> LockTable => new object[][]
    {
        // from a free player: LockState, Interact, Controller, CursorVisible, BlurLevel →
        //   look on, ray in use, controllable, main blur, arms blur, cursor visible
        [true, true, true, true, 3, false, true, false, true, true, true],        // pause menu
        [true, true, true, true, 0, false, true, false, false, false, true],      // tab panel
        [true, true, true, false, 1, false, true, false, true, false, false],     // examining: cursor untouched
        [true, false, false, false, 0, false, false, true, false, false, false],  // rotating a held object
        [true, true, true, true, 2, false, true, false, false, true, true],       // arms blur only
        [true, true, true, true, 7, false, true, false, false, false, true],      // unknown level: no blur
    };

    [Theory]
    [MemberData(nameof(LockTable))]
    public void Lock_states_follow_their_table(bool lockState, bool interact, bool controller, bool cursorVisible, int blur,
        bool look, bool inUse, bool controllable, bool mainBlur, bool armsBlur, bool cursor)
    {
        var level = new TestLevel();
        level.Step();
        // The table's expected values count from a free player, so this state is checked before
        // the call.
        AssertUnlocked(level);

        level.Manager.LockStates(lockState, interact, controller, cursorVisible, blur);
        Assert.Equal(look, level.Look.enabled);
        Assert.Equal(inUse, level.Ray.inUse);
        Assert.Equal(controllable, level.Movement.controllable);
        // CheckController must agree with the movement's own flag in each row.
        Assert.Equal(controllable, level.Manager.CheckController());
        Assert.Equal(mainBlur, level.MainBlur.enabled);
        Assert.Equal(armsBlur, level.ArmsBlur.enabled);
        Assert.Equal(cursor, Cursor.visible);

        // The same call with LockState false undoes exactly what it switched.
        level.Manager.LockStates(false, interact, controller, cursorVisible, blur);
        AssertUnlocked(level);
    }

    [Fact]
    public void Lock_states_without_a_player_change_only_what_exists()
    {
        // Only the manager's reference is cleared; the player's parts still exist in the level, so
        // the test can see that the view was left alone.
        var level = new TestLevel(l => l.Manager.Player = null);
        level.Step();
        level.Manager.LockStates(true, true, true, true, 3);
        Assert.True(Cursor.visible);
        Assert.True(level.Look.enabled);
        // Without a player there is nothing to control, so the answer is false and not an
        // exception.
        Assert.False(level.Manager.CheckController());
    }

    [Fact]
    public void Change_scene_asks_for_an_interstitial_and_loads_the_scene()
    {
        string oldContent = Application.contentPath;
        // The content path is static, so the finally block puts it back even when an assertion
        // fails; otherwise later tests would look for their scenes in this temporary folder.
        Application.contentPath = data.Root + "/Content";
        try
        {
            Directory.CreateDirectory(data.Root + "/Content/Scenes");
            // A scene with one named object, so finding that object proves the scene was built and
            // not merely named as active.
            File.WriteAllText(data.Root + "/Content/Scenes/Cellar.yaml", "objects:\n  - name: CellarMarker\n");
            var level = new TestLevel();
            level.Step();
            level.Manager.ChangeScene("Cellar");
            // The new scene is in place after the next step, so the checks wait for it.
            level.Step();
            Assert.Equal(1, level.Ads.requests);
            Assert.Equal("Cellar", SceneManager.GetActiveScene().name);
            Assert.NotNull(GameObject.Find("CellarMarker"));
            // The old level's objects go with the change, its manager included.
            Assert.Null(GameObject.Find("GAMEMANAGER"));
        }
        finally { Application.contentPath = oldContent; }
    }
}
