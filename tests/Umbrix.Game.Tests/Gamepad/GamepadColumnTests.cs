/*
 * Drives the main menu's controls page with a scripted pad and compares what a row shows, what the
 * column is waiting for and what GameConfig holds. Open loads the menu and pages through to the
 * controls, Choose starts a rebind on a row, and StoredPad reads the outcome back from the file.
 * The data folder belongs to the test instance rather than to Open, so a second Open in the same
 * test sees what the first one stored.
 */
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>The controls page's gamepad column in the shipped main menu: shown, rebound with the pad, asked about on a clash, stored.</summary>
public sealed class GamepadColumnTests : IDisposable
{
    const string Page = "Canvas/Menu/Options";
    readonly TempDataFolder data = new();

    public void Dispose() => data.Dispose();

    (GameHarness h, GamepadColumn column, ScriptedInput input) Open()
    {
        // Shared configuration would otherwise carry over from an earlier Open or test, so it is
        // reset before the scene loads and reads it.
        Valdrane.Configuration.ConfigManager.ResetShared();
        var h = GameHarness.FromScene("MainMenu");
        var input = ScriptedInput.Install();
        input.PlugPad();
        h.Step(2);
        // The controls sit two levels down: page 3 of the main menu, then page 2 of the options.
        // The frames stepped between let one page come up before the next is asked for.
        h.Get<MenuPages>("MENUMANAGER").Show(3);
        h.Step(2);
        h.Get<MenuPages>(Page).Show(2);
        h.Step(2);
        return (h, h.Get<GamepadColumn>(Page + "/Controls"), input);
    }

    static Button PadButtonOf(GameHarness h, string action) => h.Get<Button>($"{Page}/Controls/{action}/Pad");

    // Chosen as a pad player does: the selection on the row's pad button, then A.
    static void Choose(GameHarness h, ScriptedInput input, string action)
    {
        // Setting the selection directly keeps the test independent of how the D-pad travels
        // between rows; the A press then acts on whatever is selected.
        EventSystem.current.SetSelectedGameObject(PadButtonOf(h, action).gameObject);
        input.PressPad(PadButton.A);
        h.Step(2);
    }

    string StoredPad(string action)
    {
        var text = data.ReadFile("GameConfig");
        // Key rows use the same action names, so the search starts at the pad section. Otherwise
        // Use would be answered by its key row, Use "E".
        int at = text.IndexOf("[Gamepad]", StringComparison.Ordinal);
        if (at < 0) return "<absent>";
        foreach (var raw in text[at..].Split('\n'))
        {
            var line = raw.Trim();
            // The space after the name stops an action from matching a longer name that begins
            // with it. For Use "DPadDown" the slice starts at index 4 and the quotes are trimmed,
            // giving DPadDown.
            if (line.StartsWith(action + " ")) return line[(action.Length + 1)..].Trim('"');
        }
        return "<absent>";
    }

    [Fact]
    public void Each_row_shows_its_pad_button_and_walking_is_on_the_stick()
    {
        var (_, column, _) = Open();
        Assert.Equal("A", column.Shown("Jump"));
        Assert.Equal("X", column.Shown("Use"));
        Assert.Equal("RT", column.Shown("Fire"));
        Assert.Equal("L stick", column.Shown("Forward"));
        Assert.Equal("<absent>", StoredPad("Use"));   // nothing is stored until it is changed
    }

    [Fact]
    public void A_free_pad_button_becomes_the_binding_at_once_and_the_keys_are_left_alone()
    {
        var (h, column, input) = Open();
        // Read after Open, when the menu has already loaded, so that the comparison at the end
        // covers just what rebinding changed.
        string keysBefore = data.ReadFile("GameConfig");
        Choose(h, input, "Use");
        Assert.Equal(GamepadColumn.Waiting, column.Shown("Use"));
        Assert.Equal("Use", column.WaitingFor);

        input.PressPad(PadButton.B);   // B is a choice here, not "back"
        h.Step(2);
        Assert.Null(column.WaitingFor);
        Assert.Equal(GamepadColumn.Waiting, column.Shown("Use"));   // B is Crouch's: the dialogue asks first
        Assert.True(h.Find(Page + "/Clash")!.activeSelf, "the clash dialogue is open");
        Assert.Contains("Pad button \"B\" is already used", h.Get<Text>(Page + "/Clash/Message").text);
        Assert.True(h.Find(Page)!.activeInHierarchy, "still on the options page");

        // Cancelling must undo the wait without writing: the old X is shown again and the file
        // still has no pad row for Use.
        h.Get<Button>(Page + "/Clash/Cancel").onClick.Invoke();
        h.Step(2);
        Assert.False(h.Find(Page + "/Clash")!.activeSelf);
        Assert.Equal("X", column.Shown("Use"));
        Assert.Equal("<absent>", StoredPad("Use"));

        Choose(h, input, "Use");
        input.PressPad(PadButton.DPadDown);   // free
        h.Step(2);
        Assert.Equal("DPadDown", column.Shown("Use"));
        Assert.Equal("DPadDown", StoredPad("Use"));
        Assert.Contains("Use \"E\"", data.ReadFile("GameConfig"));   // the key row keeps its key
        Assert.StartsWith(keysBefore.Trim(), data.ReadFile("GameConfig").Trim());   // the keys as they were, the pad after them
    }

    [Fact]
    public void Replace_gives_the_button_and_leaves_the_other_action_without_one_and_it_survives_a_restart()
    {
        var (h, column, input) = Open();
        Choose(h, input, "Use");
        // A belongs to Jump by default, so this choice is certain to clash.
        input.PressPad(PadButton.A);
        h.Step(2);
        h.Get<Button>(Page + "/Clash/Replace").onClick.Invoke();
        h.Step(2);
        Assert.Equal(("A", "None"), (column.Shown("Use"), column.Shown("Jump")));
        // The loser is stored as an explicit None. A missing row shows the default button, as Use
        // shows X while absent, so leaving Jump out would give it A again on the next load.
        Assert.Equal(("A", "None"), (StoredPad("Use"), StoredPad("Jump")));
        Assert.True(h.Get<Button>(Page + "/Apply").interactable);

        // Apply has not been pressed, so what the reloaded menu shows was already stored by
        // Replace.
        var (_, again, _) = Open();
        Assert.Equal(("A", "None"), (again.Shown("Use"), again.Shown("Jump")));
    }

    [Fact]
    public void A_key_row_waiting_for_a_key_takes_no_pad_button_and_escape_ends_a_pad_wait()
    {
        var (h, column, input) = Open();
        var controller = h.Get<InputController>("MENUMANAGER");
        // This wait is started from the keyboard, on the row's Key button, and is tracked by the
        // controller and not by the column.
        EventSystem.current.SetSelectedGameObject(h.Find(Page + "/Controls/Use/Key")!);
        input.Press(KeyCode.Return);
        h.Step(2);
        Assert.True(controller.IsRebinding);
        input.PressPad(PadButton.Y);
        h.Step(2);
        Assert.True(controller.IsRebinding, "a pad button is no key");
        input.Press(KeyCode.K);
        h.Step(2);
        Assert.Equal("K", h.Get<Text>(Page + "/Controls/Use/Key/Label").text);

        Choose(h, input, "Jump");
        input.Press(KeyCode.Escape);
        h.Step(2);
        Assert.Null(column.WaitingFor);
        Assert.Equal("A", column.Shown("Jump"));
        Assert.True(h.Find(Page)!.activeInHierarchy, "Escape ended the wait, not the page");
    }
}
