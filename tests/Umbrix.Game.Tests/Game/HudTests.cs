/*
 * Drives the game manager's HUD calls on a code-built level and reads the results back from the
 * widgets. The constructor builds the level, lets HudWidgets.Build wire the widgets into the
 * manager during that construction, and runs one frame. Each test then calls the manager through
 * M, moves game time on with Step or StepSeconds, and asserts on alpha, text, sprites or active
 * flags. The checked moments sit a little before or after each expected change, so a changed
 * duration in the manager shows up here. xUnit creates a new instance for each test case, so the
 * widgets are not shared between cases.
 */
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

public sealed class HudTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this folder exists before the level
    /// is built.
    /// </summary>
    readonly TempDataFolder data = new();
    readonly TestLevel level;
    readonly HudWidgets hud = null!;
    Umbrix_GameManager M => level.Manager;

    public HudTests()
    {
        // A lambda may not assign a readonly field, so the callback fills this local and the field
        // is set from it once the level constructor has returned.
        HudWidgets? w = null;
        level = new TestLevel(l => w = HudWidgets.Build(l));
        hud = w!;
        level.Step();
    }

    public void Dispose() => data.Dispose();

    /// <summary>
    /// Entries come back in child order, which the tests read as oldest first. The null check goes
    /// through the engine's own comparison, which also treats a destroyed object as null.
    /// </summary>
    List<GameObject> LiveEntries() => hud.Panel.transform.Cast<Transform>().Select(t => t.gameObject).Where(g => g != null).ToList();

    static string EntryText(GameObject entry) => entry.GetComponent<ItemPickupNotification>()!.ItemText!.text;

    /// <summary>
    /// The expected texts also pin the "PICKED UP" prefix, which AddPickupMessage puts before the
    /// name and AddMessage does not.
    /// </summary>
    [Fact]
    public void Notification_texts_are_upper_cased_and_a_warning_carries_its_icon()
    {
        M.AddPickupMessage("Old Brass Key");
        M.AddMessage("Door is locked");
        M.WarningMessage("No Inventory Space!");
        var entries = LiveEntries();
        Assert.Equal(new[] { "PICKED UP OLD BRASS KEY", "DOOR IS LOCKED", "NO INVENTORY SPACE!" }, entries.Select(EntryText));
        Assert.Same(hud.Warning, entries[2].GetComponent<ItemPickupNotification>()!.ItemImage!.sprite);
        Assert.All(entries, e => Assert.True(e.activeSelf));
    }

    /// <summary>
    /// At 1.4 seconds the entry has not faded; at 2.1 seconds, just past its two-second life, it
    /// must be gone.
    /// </summary>
    [Fact]
    public void An_entry_lives_two_seconds_and_is_gone_after_fading()
    {
        M.AddMessage("hello");
        level.Host.StepSeconds(1.4f);
        var entry = LiveEntries().Single();
        Assert.False(entry.GetComponent<ItemPickupNotification>()!.IsFaded);
        level.Host.StepSeconds(0.7f);
        Assert.Empty(LiveEntries());
        // The reference is still held here, so this checks that the object was destroyed and not
        // merely moved out of the panel.
        Assert.True(entry == null);
    }

    [Fact]
    public void Six_messages_leave_the_four_newest_one_clean_up_at_a_time()
    {
        for (int i = 1; i <= 6; i++) M.AddMessage("m" + i);
        // One frame removes only M1 of the six, leaving five. The five further frames below could
        // remove five more, but clean-up must stop after M2, at four entries.
        level.Step();
        Assert.Equal(new[] { "M2", "M3", "M4", "M5", "M6" }, LiveEntries().Select(EntryText));   // one entry a frame
        level.Step(5);
        Assert.Equal(new[] { "M3", "M4", "M5", "M6" }, LiveEntries().Select(EntryText));
        // The manager keeps its own collection beside the panel's children, and the two have to
        // agree after a clean-up.
        Assert.Equal(4, M.Notifications.Count);
        Assert.True(Debug.Memory.Count("Destroy") >= 2);
    }

    /// <summary>
    /// Checked against a hold of three seconds and a fade of one: 2.9 s is still opaque, 3.5 s is
    /// about half faded (0.5, with a margin for frame steps), and 4.1 s is transparent.
    /// </summary>
    [Fact]
    public void The_hint_holds_three_seconds_then_fades_in_one_and_a_new_hint_restarts_the_cycle()
    {
        Assert.Equal(0f, hud.Hint.color.a);
        M.ShowHint("Find the key");
        level.Host.StepSeconds(2.9f);
        Assert.Equal(1f, hud.Hint.color.a);
        level.Host.StepSeconds(0.6f);
        Assert.InRange(hud.Hint.color.a, 0.35f, 0.65f);
        level.Host.StepSeconds(0.6f);
        Assert.True(hud.Hint.color.a <= 0.02f);

        M.ShowHint("first");
        level.Host.StepSeconds(2f);
        // The second hint arrives two seconds into the first. At the asserts 4.9 seconds have
        // passed since "first", so without a restarted timer the text would already have faded
        // out.
        M.ShowHint("second");
        level.Host.StepSeconds(2.9f);
        Assert.Equal("second", hud.Hint.text);
        Assert.Equal(1f, hud.Hint.color.a);
        Assert.True(hud.Hint.gameObject.activeSelf);
    }

    [Fact]
    public void Interaction_prompts_show_key_caps_or_mouse_pictures_in_slot_one_or_two_only()
    {
        M.ShowInteractSprite(1, "Unlock", "E");
        Assert.True(hud.Prompt1.activeSelf);
        Assert.Equal("Unlock", hud.Prompt1.GetComponent<Text>()!.text);
        Assert.Equal("E", hud.Prompt1.transform.GetChild(1).GetComponent<Text>()!.text);
        Assert.Same(hud.KeyCap, hud.Prompt1.transform.GetChild(0).GetComponent<Image>()!.sprite);

        // A mouse button is drawn as its own picture, so the child that holds the key name has to
        // be switched off.
        M.ShowInteractSprite(2, "Grab", "Mouse0");
        Assert.False(hud.Prompt2.transform.GetChild(1).gameObject.activeSelf);
        Assert.Same(Resources.Load<Sprite>("Mouse0"), hud.Prompt2.transform.GetChild(0).GetComponent<Image>()!.sprite);

        // Both prompts are hidden first, so if either is active at the end, one of the next two
        // calls showed it: the one for slot 3, or the one made while an object is held.
        M.HideSprites(spriteType.Interact);
        M.ShowInteractSprite(3, "Nope", "E");
        M.isHeld = true;
        M.ShowInteractSprite(1, "Held", "E");
        Assert.False(hud.Prompt1.activeSelf);
        Assert.False(hud.Prompt2.activeSelf);
    }

    /// <summary>
    /// The rows cover a mouse button, an unbound key and an ordinary key. "None" is shown as "NA",
    /// and both non-mouse rows use the larger sliced cap with its text visible.
    /// </summary>
    [Theory]
    [InlineData("Mouse1", "Mouse1", false, 25f, Image.Type.Simple, true)]
    [InlineData("None", "NA", true, 34f, Image.Type.Sliced, false)]
    [InlineData("Space", "Space", true, 34f, Image.Type.Sliced, false)]
    public void Key_caps_draw_mouse_buttons_as_pictures_and_other_keys_as_named_caps(
        string key, string text, bool textShown, float size, Image.Type drawing, bool ownPicture)
    {
        M.ShowExamineSprites(key, "Q");
        var cap = hud.ExamineCaps[0];
        Assert.Equal(text, HudWidgets.CapText(cap).text);
        Assert.Equal(textShown, HudWidgets.CapText(cap).gameObject.activeSelf);
        var image = HudWidgets.CapImage(cap);
        Assert.Equal(new System.Numerics.Vector2(size, size), image.rectTransform.sizeDelta);
        Assert.Equal(drawing, image.type);
        Assert.Equal(ownPicture ? Resources.Load<Sprite>(key) : hud.KeyCap, image.sprite);
        // Guards the comparison above, which would also pass if the picture failed to load and
        // both sides were null.
        Assert.NotNull(image.sprite);
        Assert.True(hud.ExamineBar.activeSelf);
    }

    [Fact]
    public void The_grab_bar_shows_its_fourth_element_and_hides_by_kind()
    {
        M.ShowGrabSprites();
        Assert.True(hud.GrabBar.activeSelf);
        // HudWidgets.Build leaves this element inactive, so finding it active proves that
        // ShowGrabSprites switched it on.
        Assert.True(hud.GrabCaps[3].activeSelf);
        // Hiding another kind must leave the grab bar alone.
        M.HideSprites(spriteType.Examine);
        Assert.True(hud.GrabBar.activeSelf);
        M.HideSprites(spriteType.Grab);
        Assert.False(hud.GrabBar.activeSelf);
    }

    /// <summary>
    /// With 0.5 as the second argument the run from 4 to 10 takes five seconds, so that argument is
    /// not a length in seconds. Halfway, at 2.5 s, the value should be near 7.
    /// </summary>
    [Fact]
    public void The_valve_slider_runs_from_four_to_ten_in_five_seconds_and_stops_when_disabled()
    {
        M.NewValveSlider(4f, 0.5f);
        Assert.True(hud.Valve.gameObject.activeSelf);
        level.Host.StepSeconds(2.5f);
        Assert.InRange(hud.Valve.value, 6.9f, 7.1f);
        level.Host.StepSeconds(2.6f);
        Assert.Equal(10f, hud.Valve.value);

        M.NewValveSlider(0f, 1f);
        level.Host.StepSeconds(1f);
        M.DisableValveSlider();
        // Read after the slider is disabled, so the next second shows whether anything still moves
        // the value.
        float stopped = hud.Valve.value;
        level.Host.StepSeconds(1f);
        Assert.Equal(stopped, hud.Valve.value);
        Assert.False(hud.Valve.gameObject.activeSelf);
    }

    /// <summary>
    /// Ten seconds is longer than the hint's four and the entry's two, so anything still running on
    /// unscaled time would have changed by then.
    /// </summary>
    [Fact]
    public void Nothing_on_the_hud_advances_while_time_is_stopped()
    {
        M.ShowHint("paused");
        M.AddMessage("paused");
        M.NewValveSlider(4f, 0.5f);
        level.Step();
        float valve = hud.Valve.value;
        Time.timeScale = 0f;
        level.Host.StepSeconds(10f);
        Assert.Equal(1f, hud.Hint.color.a);
        Assert.Single(LiveEntries());
        Assert.Equal(valve, hud.Valve.value);
    }

    /// <summary>
    /// Zero and negative times must go straight to the slider's maximum of 10, and the middle row
    /// requires this without any scaled time passing.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0f, 0f)]     // even while time stands still
    [InlineData(-1f, 1f)]
    public void A_valve_slider_of_no_time_fills_at_once(float time, float timeScale)
    {
        Time.timeScale = timeScale;
        // Time.timeScale is static, so it is put back even when the assertion fails; otherwise a
        // stopped clock could reach later tests.
        try
        {
            M.NewValveSlider(3f, time);
            level.Step();
            Assert.Equal(10f, hud.Valve.value);
        }
        finally { Time.timeScale = 1f; }
    }

    /// <summary>
    /// Both showings use the same object, so the first fade must not leave its alpha behind. The
    /// picture and its text have separate renderers, and both are checked.
    /// </summary>
    [Fact]
    public void A_save_notification_after_one_that_faded_starts_opaque()
    {
        M.ShowSaveNotification(0.5f);
        level.Host.StepSeconds(1.5f);
        Assert.False(hud.Save.activeSelf);

        M.ShowSaveNotification(0.5f);
        level.Step();
        Assert.True(hud.Save.activeSelf);
        Assert.Equal(1f, hud.Save.GetComponent<Image>()!.canvasRenderer.GetAlpha());
        Assert.Equal(1f, hud.Save.transform.GetChild(0).GetComponent<Text>()!.canvasRenderer.GetAlpha());
    }

    /// <summary>
    /// At 1.2 s the display time is over but the object must stay active for the fade; by 1.7 s it
    /// must be hidden.
    /// </summary>
    [Fact]
    public void The_save_notification_shows_for_its_time_then_fades_and_hides()
    {
        M.ShowSaveNotification(1f);
        Assert.True(hud.Save.activeSelf);
        level.Host.StepSeconds(1.2f);
        Assert.True(hud.Save.activeSelf);
        level.Host.StepSeconds(0.5f);
        Assert.False(hud.Save.activeSelf);
    }
}
