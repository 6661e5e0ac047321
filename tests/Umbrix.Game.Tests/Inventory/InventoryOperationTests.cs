/*
 * Calls the inventory's operations directly, without mouse input, and compares the whole grid as
 * one line of text in which a dash is an empty slot. Each test builds its own fixture after the
 * constructor has reset the runtime. Slot contents are often checked in the same frame as the
 * call, while slot pictures are checked after a step. The lookups report an item that is not
 * carried as -1.
 */
using F = Umbrix.Game.Tests.InventoryFixture;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

public class InventoryOperationTests
{
    /// <summary>
    /// Has to run before a fixture is built, because the fixture finds its objects by name and
    /// leftovers from another test could be found instead.
    /// </summary>
    public InventoryOperationTests() => Runtime.Reset();

    [Fact]
    public void Start_up_makes_the_slots_in_order_and_clears_the_labels()
    {
        var f = new F(slots: 3);
        Assert.Equal([0, 1, 2], f.inv.slots.Select(s => s.GetComponent<Umbrix.Game.InventorySlot>()!.id));
        Assert.All(f.inv.slots, s => Assert.Same(f.inv.SlotsPanel.transform, s.transform.parent));
        Assert.Equal(("", "", -1), (f.inv.ItemLabel.text, f.inv.ItemDescription.text, f.inv.selectedID));
        Assert.Equal("- - -", f.Grid);
    }

    [Fact]
    public void A_non_stackable_item_takes_a_slot_per_pick_up_and_removal_empties_the_lowest_first()
    {
        var f = new F();
        f.inv.AddItemToSlot(F.Bullets, 1);
        f.inv.AddItemToSlot(F.Key, 1);
        f.inv.AddItemToSlot(F.Key, 1);
        Assert.Equal("Bullets Key Key -", f.Grid);

        // Slot 1 is the lowest one holding a key. The gap it leaves stays open: the second key
        // keeps slot 2, which GetSlotId then reports.
        f.inv.RemoveItem(F.Key);
        Assert.Equal("Bullets - Key -", f.Grid);
        Assert.Equal(2, f.inv.items.Count);
        Assert.Equal(2, f.inv.GetSlotId(F.Key));
    }

    [Fact]
    public void Two_removals_in_one_frame_take_two_items_not_one_twice()
    {
        // Destroying waits for the end of the frame; the slot must still be free at once.
        var f = new F();
        f.inv.AddItemToSlot(F.Key, 1);
        f.inv.AddItemToSlot(F.Key, 1);
        f.inv.RemoveItem(F.Key);
        f.inv.RemoveItem(F.Key);
        Assert.Equal("- - - -", f.Grid);
        Assert.Empty(f.inv.items);
        f.host.Step(1);
        Assert.False(f.inv.CheckItemIDInventory(F.Key));
    }

    [Fact]
    public void Stacks_count_down_and_the_amount_text_follows()
    {
        var f = new F();
        f.inv.AddItemToSlot(F.Medkit, 1);
        f.inv.AddItemToSlot(F.Medkit, 1);
        f.host.Step(1);
        Assert.Equal(("Medkit×2 - - -", "2"), (f.Grid, f.AmountText(0)));

        f.inv.RemoveItem(F.Medkit);
        // One medkit is left, so the text goes blank instead of showing 1.
        Assert.Equal(("Medkit - - -", ""), (f.Grid, f.AmountText(0)));
        f.inv.RemoveItem(F.Medkit);
        Assert.Equal("- - - -", f.Grid);
        Assert.Equal(-1, f.inv.GetItemAmount(F.Medkit));
    }

    /// <summary>
    /// Bullets 3 - 5 is below zero, so the slot empties and the amount reads -1. The pistol keeps
    /// its slot and the amount 3 - 5 = -2. Bullets 6 - 5 leaves 1.
    /// </summary>
    [Theory]
    [InlineData(F.Bullets, 3, 5, "- - - -", -1)]
    [InlineData(F.Pistol, 3, 5, "Pistol×-2 - - -", -2)]
    [InlineData(F.Bullets, 6, 5, "Bullets - - -", 1)]
    public void Removing_an_amount_empties_the_slot_except_for_a_weapon(int id, int have, int take, string grid, int left)
    {
        var f = new F();
        f.inv.AddItemToSlot(id, have);
        f.inv.RemoveItemAmount(id, take);
        f.host.Step(1);
        Assert.Equal(grid, f.Grid);
        Assert.Equal(left, f.inv.GetItemAmount(id));
        // Skipped for the emptied slot, since AmountText needs an item there to read from.
        if (left != -1) Assert.Equal(left.ToString(), f.AmountText(0));
    }

    [Fact]
    public void Amount_text_shows_for_weapons_and_bullets_even_at_one()
    {
        var f = new F();
        f.inv.AddItemToSlot(F.Pistol, 1);
        f.inv.AddItemToSlot(F.Bullets, 1);
        f.inv.AddItemToSlot(F.Medkit, 1);
        f.host.Step(1);
        Assert.Equal(["1", "1", ""], Enumerable.Range(0, 3).Select(f.AmountText));
    }

    [Fact]
    public void A_full_inventory_takes_nothing_not_even_onto_a_stack()
    {
        var f = new F(slots: 2);
        f.inv.AddItemToSlot(F.Bullets, 2);
        f.inv.AddItemToSlot(F.Key, 1);
        Assert.False(f.inv.CheckInventorySpace());
        // A bullet stack exists, yet the five rounds are refused: with both slots taken, the lack
        // of a free slot outweighs the chance to stack.
        f.inv.AddItemToSlot(F.Bullets, 5);
        Assert.Equal("Bullets×2 Key", f.Grid);
    }

    [Fact]
    public void Placing_into_a_given_slot_never_stacks_two_items_in_one_slot()
    {
        var f = new F();
        f.inv.AddSlotItem(2, F.Key, 1);
        Assert.Equal("- - Key -", f.Grid);
        f.inv.AddSlotItem(2, F.Medkit, 3); // occupied: the key must stay visible and carried
        f.inv.AddSlotItem(9, F.Medkit, 3); // no such slot
        Assert.Equal("- - Key -", f.Grid);
        Assert.Single(f.inv.items);
    }

    [Fact]
    public void Set_amount_reaches_every_slot_of_the_id()
    {
        var f = new F();
        f.inv.AddItemToSlot(F.Key, 1);
        f.inv.AddItemToSlot(F.Bullets, 1);
        f.inv.AddItemToSlot(F.Key, 1);
        // Keys do not stack and fill slots 0 and 2; both get the amount, so it is neither shared
        // out nor limited to the first match.
        f.inv.SetItemAmount(F.Key, 4);
        Assert.Equal("Key×4 Bullets Key×4 -", f.Grid);
    }

    [Fact]
    public void Backpacks_grow_the_grid_up_to_the_maximum()
    {
        var f = new F(slots: 12);
        Assert.True(f.inv.ExpandSlots(4));
        Assert.Equal(16, f.inv.slotAmout);
        Assert.Equal([12, 13, 14, 15], f.inv.slots.Skip(12).Select(s => s.GetComponent<Umbrix.Game.InventorySlot>()!.id));

        // Sixteen slots is the maximum, so even one more is refused, with a warning on the HUD and
        // the grid unchanged.
        Assert.False(f.inv.ExpandSlots(1));
        Assert.Equal(["Cannot carry more backpacks"], f.hud.warnings);
        Assert.Equal(16, f.inv.slots.Count);
    }

    [Fact]
    public void Bad_item_ids_are_reported_and_change_nothing()
    {
        var f = new F();
        // Emptied so that the messages found below come from these calls: the unknown ID 99 logs
        // an error, removing a key that is not carried a warning.
        Debug.Memory.Clear();
        f.inv.AddItemToSlot(99, 1);
        f.inv.RemoveItem(F.Key);
        Assert.Null(f.inv.GetItem(-1));
        Assert.Equal("- - - -", f.Grid);
        Assert.True(Debug.Memory.Contains("there is no such item", LogLevel.Error));
        Assert.True(Debug.Memory.Contains("is not carried", LogLevel.Warning));
    }

    [Fact]
    public void The_weapon_index_is_written_into_the_shared_record()
    {
        var f = new F();
        f.inv.AddItemToSlot(F.Pistol, 1);
        f.inv.SetWeaponID(F.Pistol, 3);
        Assert.Equal(3, f.In(0)!.item!.WeaponID);
        // The slot refers to the database's own record, not a copy, so a weapon index set through
        // the inventory is seen by everything that reads that record.
        Assert.Same(f.db.Items[F.Pistol], f.In(0)!.item);
    }

    [Fact]
    public void Slot_and_item_icons_follow_what_is_carried()
    {
        var f = new F();
        f.inv.AddItemToSlot(F.Key, 1);
        f.host.Step(1);
        var slot0 = f.inv.slots[0].GetComponent<Umbrix.Engine.Image>()!;
        Assert.Same(f.slotFilled, slot0.sprite);
        Assert.Same(f.db.Items[F.Key].ItemSprite, f.In(0)!.GetComponent<Umbrix.Engine.Image>()!.sprite);
        Assert.Equal("Key", f.In(0)!.gameObject.name);
        Assert.Same(f.slotEmpty, f.inv.slots[1].GetComponent<Umbrix.Engine.Image>()!.sprite);

        f.inv.RemoveItem(F.Key);
        f.host.Step(1);
        // The same Image component is checked again after the removal, so the slot itself must
        // switch back to the empty picture.
        Assert.Same(f.slotEmpty, slot0.sprite);
    }
}
