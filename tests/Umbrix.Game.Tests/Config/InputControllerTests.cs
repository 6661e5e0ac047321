/*
 * Checks the controller that links the controls menu to the stored key bindings: which
 * configuration file it opens, what it does with missing or unusable defaults, and how a click on
 * a row followed by a key press changes a binding. A test steps a TestLevel over a temporary data
 * folder, then compares the row's label, the value the manager returns and the text of the file.
 * The rebinding tests start from Ready and begin with ClickRow. Keys sent with level.Press need no
 * further step, while those queued through level.Keys do.
 */
using Valdrane.Configuration;
using static Umbrix.Game.Tests.ControlsPanel;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

public sealed class InputControllerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees a file written
    /// by another.
    /// </summary>
    readonly TempDataFolder data = new();
    public void Dispose() => data.Dispose();

    /// <summary>
    /// Builds a bindings file from the default table. The callback gets action and default key and
    /// returns the text to store, or null to leave the line out: returning "F" for "Use" gives the
    /// line Use "F".
    /// </summary>
    static string DefaultFile(Func<string, string, string?>? change = null)
    {
        var lines = new List<string> { "[Input]" };
        foreach (var (action, key) in Defaults)
        {
            string? value = change == null ? key : change(action, key);
            if (value != null) lines.Add($"{action} \"{value}\"");
        }
        return string.Join(Environment.NewLine, lines) + Environment.NewLine;
    }

    [Fact]
    public void A_new_level_writes_the_default_bindings_with_input_first_and_reads_them_back()
    {
        var level = new TestLevel(withControls: true);
        level.Step(3);

        // Eighteen writes in a row: by the blank-line rule the last one starts with an empty line.
        Assert.Equal(Environment.NewLine + DefaultFile(), data.ReadFile("GameConfig"));
        Assert.Empty(Debug.Memory.OfLevel(LogLevel.Error));
        Assert.Equal(18, level.Input.InputsCount());
        foreach (var (action, key) in Defaults)
        {
            Assert.Equal(key, level.Input.GetInput(action));
            Assert.Equal(key, Label(level.Controls!, action));
        }
        Assert.Equal("Q", level.Manager.GrabKey);
        Assert.Equal(KeyCode.Tab, level.Manager.InventoryKey);
        Assert.False(PlayerPrefs.HasKey("GameConfig"));   // only the main menu's controller defines the preferences

        // The next run reads the same file and writes nothing.
        string written = data.ReadFile("GameConfig");
        // The configuration manager keeps static state, so it is reset here to make the second
        // level start from the file as a new run would.
        ConfigManager.ResetShared();
        var again = new TestLevel(withControls: true);
        again.Step(3);
        Assert.Equal(written, data.ReadFile("GameConfig"));
        Assert.Equal("Mouse0", again.Input.GetInput("Fire"));
    }

    /// <summary>
    /// The rebinding tests rely on this: a duplicate among the defaults would make an action's own
    /// key look like a clash.
    /// </summary>
    [Fact]
    public void Default_layout_has_no_key_twice()
        => Assert.Equal(Defaults.Length, Defaults.Select(d => d.key).Distinct().Count());

    [Theory]
    [InlineData(true, "True")]
    [InlineData(false, "False")]
    public void The_main_menu_controller_recreates_the_file_and_stores_the_preferences(bool usePlayerPrefs, string stored)
    {
        var level = new TestLevel(l =>
        {
            // Set in the callback because both flags must be in place before the controller starts
            // up and chooses its file.
            l.Controller!.SetPlayerPrefs = true;
            l.Controller.UsePlayerPrefs = usePlayerPrefs;
        }, withControls: true);
        level.Step();
        Assert.True(Debug.Memory.Contains("GameConfig does not exist in the Data folder (Recreating Config File)", LogLevel.Error));
        Assert.Equal("GameConfig", PlayerPrefs.GetString("GameConfig"));
        Assert.Equal(stored, PlayerPrefs.GetString("UsePlayerPrefs"));
        Assert.StartsWith("[Input]", data.ReadFile("GameConfig").TrimStart());
    }

    [Fact]
    public void A_missing_binding_gets_its_default_and_the_others_stay_as_stored()
    {
        // Three kinds of row in one file: Jump has no line, Use and Flashlight differ from their
        // defaults, the rest match. Flashlight moves to L because Use takes over its default, F,
        // and the file should hold no key twice.
        data.WriteFile("GameConfig", DefaultFile((action, key) => action switch { "Jump" => null, "Use" => "F", "Flashlight" => "L", _ => key }));
        var level = new TestLevel(withControls: true);
        level.Step(3);
        Assert.Equal("F", Label(level.Controls!, "Use"));
        Assert.Equal("L", level.Manager.Deserialize("Input", "Flashlight"));
        Assert.Equal("Space", level.Manager.Deserialize("Input", "Jump"));
        Assert.Equal("Space", Label(level.Controls!, "Jump"));
        // The restored binding is appended at the end of the file, although Jump stands fifth in
        // the panel.
        Assert.EndsWith("Jump \"Space\"" + Environment.NewLine, data.ReadFile("GameConfig"));
    }

    /// <summary>
    /// In these cases the stored name counts only when UsePlayerPrefs is "True", the name is plain
    /// and the file exists; otherwise GameConfig is set up. The log line tells the reasons apart,
    /// and null means that neither a warning nor an error may appear.
    /// </summary>
    public static TheoryData<string, string?, string[], string, string?, LogLevel?> FileChoices => new()
    {
        // stored name, stored UsePlayerPrefs, files present, file set up, log line, its level
        { "Mine", "True", ["Mine", "GameConfig"], "Mine", null, null },
        { "Mine", "True", ["GameConfig"], "GameConfig", "Mine does not exist in the Data folder (Using default GameConfig)", LogLevel.Warning },
        { "Mine", "True", [], "GameConfig", "GameConfig does not exist in the Data folder", LogLevel.Error },
        { "Mine", "False", ["Mine", "GameConfig"], "GameConfig", null, null },
        { "../Mine", "True", ["GameConfig"], "GameConfig", "not a plain file name", LogLevel.Warning },
    };

    [Theory]
    [MemberData(nameof(FileChoices))]
    public void Opens_the_file_the_preferences_choose(string stored, string? usePrefs, string[] files, string expected, string? line, LogLevel? level)
    {
        // Each file stores its own name as the binding of Use, so the label shows which file was
        // read. "Mine" is no key name, but here it only serves as a marker.
        foreach (var f in files) data.WriteFile(f, DefaultFile((a, k) => a == "Use" ? f : k));
        // This file lies directly under Root and binds Use to E. In the "../Mine" case the label
        // must read "GameConfig", so reading this file instead would fail the test.
        File.WriteAllText(data.Root + "/Mine.cfg", DefaultFile());
        PlayerPrefs.SetString("GameConfig", stored);
        if (usePrefs != null) PlayerPrefs.SetString("UsePlayerPrefs", usePrefs);

        var built = new TestLevel(withControls: true);
        built.Step();
        Assert.Equal(data.FileOf(expected), ConfigManager.filename);
        if (line != null) Assert.True(Debug.Memory.Contains(line, level));
        else Assert.Empty(Debug.Memory.OfLevel(LogLevel.Warning).Concat(Debug.Memory.OfLevel(LogLevel.Error)));
        // Without a file the rows' defaults are written; with one, its bindings are shown.
        Assert.Equal(files.Contains(expected) ? expected : "E", Label(built.Controls!, "Use"));
    }

    [Fact]
    public void A_row_without_a_default_shows_a_reminder_and_stores_nothing()
    {
        // One usable default, one "None" and one text that is no key name because of its blank.
        // Only the first may reach the file.
        var rows = new[] { ("Use", "E"), ("Zoom", "None"), ("Fire", "Mouse 0") };
        ControlsHelper? helper = null;
        var level = new TestLevel(l =>
        {
            var menu = l.Root("Menu");
            // Replaces the level's own panel with the short one before the controller starts. The
            // helper is kept in a local because the asserts below need its rows, not those of
            // level.Controls.
            helper = Build(menu, rows);
            l.Controller!.controlsHelper = helper;
        }, withControls: true);
        level.Step();
        Assert.True(Debug.Memory.Contains("\"Mouse 0\" is not a key name", LogLevel.Error));
        Assert.Equal("Set DefaultKey!", Label(helper!, "Zoom"));
        Assert.Equal("Set DefaultKey!", Label(helper!, "Fire"));
        Assert.Equal(Lines("[Input]", "Use \"E\""), data.ReadFile("GameConfig"));
    }

    static string Lines(params string[] lines) => string.Join(Environment.NewLine, lines) + Environment.NewLine;

    [Fact]
    public void Without_controls_the_controller_reports_and_does_nothing()
    {
        // The level is built with controls and only the reference is cleared, so the missing
        // helper is the one thing under test.
        var level = new TestLevel(l => l.Controller!.controlsHelper = null, withControls: true);
        level.Step();
        Assert.True(Debug.Memory.Contains("InputController script needs ControlsHelper to work!", LogLevel.Error));
        Assert.False(File.Exists(data.FileOf("GameConfig")));
    }

    // ---- rebinding ----

    // The controls are reached through the pause menu, which frees the cursor for clicking.
    static TestLevel Ready(Action<TestLevel>? beforeWake = null)
    {
        // Gives a paused level whose default bindings are already stored. The callback is for
        // changes that must be made before the objects wake, such as removing the options menu.
        var level = new TestLevel(beforeWake, withControls: true);
        level.Step(3);
        level.Press(KeyCode.Escape);
        level.Step();
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        // Drops the start-up messages, so that later counts cover the rebinding alone.
        Debug.Memory.Clear();
        return level;
    }

    static void ClickRow(TestLevel level, string action)
    {
        // The click goes to the button's screen position, so it passes through the same hit test
        // as a player's click. It needs the two steps to be handled before the controller waits
        // for a key.
        level.Keys.Click(Center(ButtonOf(level.Controls!, action)));
        level.Step(2);
    }

    [Fact]
    public void Clicking_a_row_waits_for_a_key_and_its_own_key_changes_nothing()
    {
        var level = Ready();
        string before = data.ReadFile("GameConfig");
        ClickRow(level, "Use");
        var button = ButtonOf(level.Controls!, "Use").GetComponent<Button>()!;
        Assert.Equal("Press Button", Label(level.Controls!, "Use"));
        Assert.False(button.interactable);
        Assert.True(level.Controller!.IsRebinding);

        // E is already bound, but to the very action being changed, so it must end the wait
        // without opening the clash dialogue or touching the file.
        level.Press(KeyCode.E);
        Assert.Equal("E", Label(level.Controls!, "Use"));
        Assert.True(button.interactable);
        Assert.False(level.Controller.IsRebinding);
        Assert.Equal(before, data.ReadFile("GameConfig"));
    }

    [Fact]
    public void A_free_key_becomes_the_binding_and_reaches_the_game_after_a_refresh()
    {
        var level = Ready();
        ClickRow(level, "Use");
        level.Press(KeyCode.K);
        Assert.Equal("K", Label(level.Controls!, "Use"));
        Assert.Equal("K", level.Manager.Deserialize("Input", "Use"));
        Assert.Contains("Use \"K\"", data.ReadFile("GameConfig"));
        // The controller's own list changes at once: K is taken and E is free again. The input
        // manager still answers E until RefreshInputs makes it read the stored value.
        Assert.True(level.Controller!.CheckForExistButton("K"));
        Assert.False(level.Controller.CheckForExistButton("E"));

        Assert.Equal("E", level.Input.GetInput("Use"));
        level.Input.RefreshInputs();
        Assert.Equal("K", level.Input.GetInput("Use"));
    }

    [Fact]
    public void Only_the_lowest_key_of_a_frame_is_taken()
    {
        var level = Ready();
        ClickRow(level, "Use");
        // M is queued before B, so the result B shows that the lower key code decides and not the
        // order of pressing. Both keys are free by default, so no dialogue may open.
        level.Keys.Press(KeyCode.M).Press(KeyCode.B);
        level.Step();
        Assert.Equal("B", Label(level.Controls!, "Use"));
        Assert.False(level.Options!.Panel!.activeSelf);
    }

    /// <summary>
    /// A clash has two stages. The key press only records the wanted key in RewriteKeycode and
    /// opens the dialogue; storing waits for Rewrite, which sets the former owner to "None" and
    /// gives the key to the chosen action.
    /// </summary>
    [Fact]
    public void A_bound_key_opens_the_clash_dialogue_and_confirming_unbinds_the_other_action()
    {
        var level = Ready();
        ClickRow(level, "Use");
        level.Press(KeyCode.W);

        var options = level.Options!;
        Assert.True(options.Panel!.activeSelf);
        Assert.Equal("Input key \"W\" is already defined", options.Message);
        Assert.Equal("W", options.RewriteKeycode);
        Assert.False(options.Apply!.interactable);
        Assert.False(options.Back!.interactable);
        Assert.True(ButtonOf(level.Controls!, "Use").GetComponent<Button>()!.interactable);
        Assert.Equal("E", level.Manager.Deserialize("Input", "Use"));   // nothing stored yet

        // Called directly because the Apply button made by ControlsPanel.Options has no click
        // handler.
        level.Controller!.Rewrite(options.RewriteKeycode!);
        Assert.Equal("None", Label(level.Controls!, "Forward"));
        Assert.Equal("W", Label(level.Controls!, "Use"));
        Assert.Equal("None", level.Manager.Deserialize("Input", "Forward"));
        Assert.Equal("W", level.Manager.Deserialize("Input", "Use"));
        Assert.Equal(1, Debug.Memory.Count("Rewrite"));
        string file = data.ReadFile("GameConfig");
        Assert.Contains("Forward \"None\"", file);
        Assert.Contains("Use \"W\"", file);
    }

    [Fact]
    public void Cancelling_the_clash_dialogue_leaves_every_binding_unchanged()
    {
        var level = Ready();
        string before = data.ReadFile("GameConfig");
        ClickRow(level, "Use");
        level.Press(KeyCode.W);
        // Stands for the dialogue's Back choice: the waiting key is dropped, and both labels and
        // the file stay as they were.
        level.Controller!.BackRewrite();
        Assert.Equal("E", Label(level.Controls!, "Use"));
        Assert.Equal("W", Label(level.Controls!, "Forward"));
        Assert.Equal(before, data.ReadFile("GameConfig"));

        // The next rebinding starts cleanly.
        ClickRow(level, "Jump");
        // J is free, so it should be stored without a dialogue. A leftover from the cancelled
        // clash would show up here.
        level.Press(KeyCode.J);
        Assert.Equal("J", level.Manager.Deserialize("Input", "Jump"));
    }

    [Fact]
    public void A_clash_without_an_options_menu_keeps_the_binding()
    {
        // Removes the menu before the level wakes, so the clash has no dialogue in which to ask.
        var level = Ready(l => l.Controller!.Options = null);
        ClickRow(level, "Use");
        level.Press(KeyCode.W);
        Assert.Equal("E", Label(level.Controls!, "Use"));
        Assert.False(level.Controller!.IsRebinding);
        // Ready cleared the log, so this one warning comes from the clash.
        Assert.Single(Debug.Memory.OfLevel(LogLevel.Warning));
    }

    [Fact]
    public void The_enter_press_that_starts_rebinding_is_not_the_new_binding()
    {
        var level = Ready();
        // Selects the button so that Return activates it by keyboard instead of by a click. The
        // same key press could then also be taken as the new binding, which the test rules out.
        EventSystem.current.SetSelectedGameObject(ButtonOf(level.Controls!, "Use"));
        level.Press(KeyCode.Return);
        Assert.True(level.Controller!.IsRebinding);
        Assert.Equal("Press Button", Label(level.Controls!, "Use"));
        // Lets a frame pass after Return, so that K arrives as a separate press.
        level.Step();
        level.Press(KeyCode.K);
        Assert.Equal("K", Label(level.Controls!, "Use"));
    }
}
