/*
 * Works the inventory as a player does, by clicking and dragging at screen points computed from
 * the slots' rectangles, and checks selection, use, combining and moving of items. The constructor
 * resets the runtime, builds a fixture with the panel open and plugs in a FakeSwitcher that tests
 * set and read. Items are put in by code, then the mouse acts on them. The fixture's click and
 * drag helpers step several frames themselves, so a test that needs the state in between drives
 * the input and the host directly.
 */
using F = Umbrix.Game.Tests.InventoryFixture;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

public class InventorySelectionTests
{
    readonly F f;
    readonly FakeSwitcher switcher;

    /// <summary>
    /// The reset must come before the fixture, and the switcher goes in before anything is clicked.
    /// The fixture already opened the panel, so OpenPanel returns at once here.
    /// </summary>
    public InventorySelectionTests()
    {
        Runtime.Reset();
        f = new F();
        switcher = new GameObject("Switcher").AddComponent<FakeSwitcher>();
        f.inv.switcher = switcher;
        f.OpenPanel();
        f.host.Step(1);
    }

    /// <summary>
    /// Reads the button's own flag, which does not depend on whether the panel around it is open.
    /// </summary>
    bool UseShown => f.inv.UseButton.activeSelf;
    bool CombineShown => f.inv.CombineButton.activeSelf;

    [Fact]
    public void Selecting_shows_title_description_and_tints_only_that_slot()
    {
        f.inv.AddItemToSlot(F.Key, 1);
        f.inv.AddItemToSlot(F.Medkit, 1);
        f.Click(0);
        f.Click(1);
        f.host.Step(1);
        Assert.Equal(("Medkit", "Medkit description", 1), (f.inv.ItemLabel.text, f.inv.ItemDescription.text, f.inv.selectedID));
        Assert.Equal([false, true], new[] { f.In(0)!.selected, f.In(1)!.selected });
        Assert.Equal(f.inv.selectedColor, f.SlotTint(1));
        Assert.Equal(f.inv.normalColor, f.SlotTint(0));
        Assert.True(UseShown);
        Assert.False(CombineShown);
    }

    [Fact]
    public void An_empty_slot_ignores_clicks_and_a_click_beside_the_slots_deselects()
    {
        f.inv.AddItemToSlot(F.Key, 1);
        f.Click(3);
        Assert.Equal(-1, f.inv.selectedID);
        f.Click(0);
        Assert.Equal(0, f.inv.selectedID);
        f.ClickPanel();
        Assert.Equal((-1, ""), (f.inv.selectedID, f.inv.ItemLabel.text));
        Assert.False(f.In(0)!.selected);
    }

    [Fact]
    public void A_held_item_that_is_already_equipped_offers_no_use()
    {
        f.inv.AddItemToSlot(F.Flashlight, 1);
        // The flashlight's switcher number is 0, so 0 means that it is in hand and -1 that nothing
        // is.
        switcher.currentItem = 0;
        f.host.Step(1);
        f.Click(0);
        Assert.False(UseShown);

        switcher.currentItem = -1;
        f.host.Step(1);
        f.Click(0);
        Assert.True(UseShown);
        f.ClickButton(f.inv.UseButton);
        Assert.Equal([0], switcher.selected);
        Assert.False(UseShown);
    }

    /// <summary>
    /// A medkit heals 25: 50 becomes 75, and 90 becomes 115 and is cut to 100. At 100 the stack of
    /// two stays whole and no sound plays.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, "Medkit×2", 0)] // at full health: nothing healed, nothing used, the health's own warning
    [InlineData(50f, 75f, "Medkit", 1)]
    [InlineData(90f, 100f, "Medkit", 1)] // the surplus is cut by the health component on its next frame
    public void A_medkit_is_used_up_only_below_full_health(float health, float after, string left, int sounds)
    {
        var sm = f.manager.AddComponent<Umbrix.Game.ScriptManager>();
        sm.GameManager = f.gm;
        var hp = new GameObject("Player").AddComponent<Umbrix.Game.HealthManager>();
        hp.maximumHealth = 100f;
        hp.Health = health;
        hp.scriptManager = sm;
        f.inv.AddItemToSlot(F.Medkit, 2);
        f.Click(0);
        f.ClickButton(f.inv.UseButton);
        Assert.Equal(after, hp.Health);
        // The added space tells one medkit from two, as "Medkit " does not match the start of
        // "Medkit×2 -".
        Assert.StartsWith(left + " ", f.Grid);
        Assert.Equal(sounds, Umbrix.Engine.AudioLog.Count("Heal"));
        Assert.Equal(sounds == 0 ? ["You have maximum health"] : [], f.hud.warnings);
    }

    [Fact]
    public void Combine_mode_marks_the_partner_and_ends_on_a_click_outside_or_closing_the_panel()
    {
        f.inv.AddItemToSlot(F.Rag, 1);
        f.inv.AddItemToSlot(F.Key, 1);
        f.inv.AddItemToSlot(F.Bottle, 1);
        f.Click(0);
        Assert.True(CombineShown);
        f.ClickButton(f.inv.CombineButton);
        f.host.Step(1);
        Assert.Equal([true, true, true, true], f.inv.slots.Select(s => s.GetComponent<InventorySlot>()!.isCombining));
        // Each slot enters combine mode, but only slot 2 is a valid partner, because the rag's
        // definition names the bottle.
        Assert.Equal([false, false, true, false], f.inv.slots.Select(s => s.GetComponent<InventorySlot>()!.isCombinable));
        Assert.Equal((f.inv.selectedColor, f.inv.combineColor), (f.SlotTint(0), f.SlotTint(1)));
        Assert.True(f.In(1)!.isDisabled);

        f.Click(1); // not the partner: nothing
        Assert.Equal("Rag Key Bottle -", f.Grid);

        f.OpenPanel(false);
        f.host.Step(1);
        Assert.All(f.inv.slots, s => Assert.False(s.GetComponent<InventorySlot>()!.isCombining));
        Assert.Equal(0, f.inv.selectedID); // closing keeps the selection
    }

    [Fact]
    public void Combining_two_singles_frees_their_slots_and_the_result_arrives_a_frame_later_even_when_full()
    {
        var g = new F(slots: 2);
        g.OpenPanel();
        g.inv.AddItemToSlot(F.Rag, 1);
        g.inv.AddItemToSlot(F.Bottle, 1);
        g.host.Step(1);
        g.Click(0);
        g.ClickButton(g.inv.CombineButton);
        // Clicks through the input directly, because the fixture's Click steps three frames and
        // would pass over the moment when both slots are empty and the torch has not arrived.
        g.input.Click(g.SlotCenter(1));
        g.host.Step(2); // down, then up: the click lands
        Assert.Equal("- -", g.Grid);
        g.host.Step(1);
        Assert.Equal("Torch -", g.Grid);
        Assert.Equal(-1, g.inv.selectedID);
        Assert.Equal(1, Umbrix.Engine.AudioLog.Count("SwitchOn")); // the partner's combine sound
    }

    [Fact]
    public void Combining_from_a_stack_adds_at_once_and_keeps_the_rest()
    {
        f.inv.AddItemToSlot(F.Rag, 2);
        f.inv.AddItemToSlot(F.Bottle, 2);
        f.Click(0);
        f.ClickButton(f.inv.CombineButton);
        f.Click(1);
        // One of each is used up and one remains, so slots 0 and 1 stay taken and the torch goes
        // to slot 2.
        Assert.Equal("Rag Bottle Torch -", f.Grid);
    }

    [Theory]
    [InlineData(true, 1, "- Flashlight - -")]
    [InlineData(false, 0, "Battery Flashlight - -")]
    public void A_battery_reloads_the_flashlight_only_when_it_can(bool canReload, int reloads, string grid)
    {
        var light = new GameObject("Flashlight").AddComponent<FakeFlashlight>();
        light.canReload = canReload;
        // The battery's switcher number is 0, so the light has to be the first entry in ItemList
        // to be the one reloaded.
        switcher.ItemList.Add(light.gameObject);
        f.inv.AddItemToSlot(F.Battery, 1);
        f.inv.AddItemToSlot(F.Flashlight, 1);
        f.Click(0);
        f.ClickButton(f.inv.CombineButton);
        f.Click(1);
        f.host.Step(2);
        Assert.Equal(reloads, light.reloads);
        // The battery is spent only when the light takes it; a refused reload leaves it in its
        // slot.
        Assert.Equal(grid, f.Grid);
    }

    [Fact]
    public void Dragging_onto_an_occupied_slot_swaps_and_the_selection_follows()
    {
        f.inv.AddItemToSlot(F.Key, 1);
        f.inv.AddItemToSlot(F.Medkit, 1);
        f.Click(0);
        f.DragTo(f.SlotCenter(0), f.SlotCenter(1));
        Assert.Equal("Medkit Key - -", f.Grid);
        Assert.Equal(1, f.inv.selectedID);
        Assert.Equal(f.inv.inventoryItem.GetComponent<Umbrix.Engine.RectTransform>()!.sizeDelta,
            f.In(1)!.GetComponent<Umbrix.Engine.RectTransform>()!.sizeDelta); // not resized into a grid cell
        Assert.True(f.In(1)!.selected);
        // Both items must also sit at the centres of their new slots on screen, not just be
        // recorded there.
        Assert.Equal(f.SlotCenter(1), ScreenPos(f.In(1)!));
        Assert.Equal(f.SlotCenter(0), ScreenPos(f.In(0)!));

        // Slot 3 is empty, so this is a plain move: slot 1 is left free and the selection goes
        // along.
        f.DragTo(f.SlotCenter(1), f.SlotCenter(3));
        Assert.Equal("Medkit - - Key", f.Grid);
        Assert.Equal(3, f.inv.selectedID);
    }

    [Theory]
    [InlineData(0f, 0f)] // dropped back on its own slot
    [InlineData(-300f, 0f)] // dropped beside every slot
    public void A_drag_that_ends_on_no_other_slot_puts_the_item_back(float dx, float dy)
    {
        f.inv.AddItemToSlot(F.Key, 1);
        var from = f.SlotCenter(0);
        f.DragTo(from, from + new System.Numerics.Vector2(dx, dy));
        Assert.Equal("Key - - -", f.Grid);
        Assert.Equal(from, ScreenPos(f.In(0)!));
    }

    [Fact]
    public void In_combine_mode_items_cannot_be_dragged()
    {
        f.inv.AddItemToSlot(F.Rag, 1);
        f.inv.AddItemToSlot(F.Bottle, 1);
        f.Click(0);
        f.ClickButton(f.inv.CombineButton);
        // A drag that worked would leave the bottle in slot 3 and give "Rag - - Bottle".
        f.DragTo(f.SlotCenter(1), f.SlotCenter(3));
        Assert.Equal("Rag Bottle - -", f.Grid);
    }

    [Fact]
    public void Closing_the_panel_in_the_middle_of_a_drag_puts_the_item_back()
    {
        f.inv.AddItemToSlot(F.Key, 1);
        var from = f.SlotCenter(0);
        // The drag is played by hand because DragTo lets go at the end, and here the button has to
        // be down still when the panel closes.
        f.input.Hold(Umbrix.Engine.KeyCode.Mouse0);
        f.input.SetMousePosition(from);
        f.host.Step(1);
        var seen = new List<System.Numerics.Vector2>();
        for (int i = 1; i <= 4; i++)
        {
            f.input.MoveTo(from + new System.Numerics.Vector2(30 * i, 0));
            f.host.Step(1);
            // Frames before the drag has begun have nothing to record. The list needs at least two
            // positions for the difference below, which must equal the 30-pixel step of the
            // pointer.
            if (f.inv.dragging != null) seen.Add(ScreenPos(f.inv.dragging));
        }
        Assert.Null(f.In(0)); // on its way, above the slots
        Assert.Equal(new System.Numerics.Vector2(30, 0), seen[^1] - seen[^2]); // it follows the pointer

        // The panel closes first and the button is released after, so the item has to return
        // without being dropped on a slot.
        f.OpenPanel(false);
        f.input.Release(Umbrix.Engine.KeyCode.Mouse0);
        f.host.Step(2);
        Assert.Equal("Key - - -", f.Grid);
        f.OpenPanel();
        Assert.Equal(from, ScreenPos(f.In(0)!));
    }

    /// <summary>
    /// Leaves out Z so that positions can be compared with the two-dimensional slot centres.
    /// </summary>
    static System.Numerics.Vector2 ScreenPos(Component c) => new(c.transform.position.X, c.transform.position.Y);

    [Fact]
    public void Destroying_the_selected_item_clears_the_selection()
    {
        f.inv.AddItemToSlot(F.Key, 1);
        f.Click(0);
        f.inv.RemoveItem(F.Key);
        // Checked with no step in between: the selection must clear together with the removal, not
        // when the object is destroyed at the end of the frame.
        Assert.Equal((-1, ""), (f.inv.selectedID, f.inv.ItemLabel.text));
    }
}
