/*
 * Checks how InventoryDatabase turns the editable definitions in ItemDatabase into the records in
 * Items, and which defaults a new definition and a new ItemID marker carry. The database tests add
 * their definitions right after creating the component and only then step the host, because the
 * records are built once and later edits do not reach them. Lookups by id then go to the records,
 * whose ids are their list positions.
 */
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

public class ItemDatabaseTests
{
    readonly HeadlessHost host = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when this
    /// reset runs.
    /// </summary>
    public ItemDatabaseTests() => Runtime.Reset();

    static InventoryDatabase.ItemMapper Def(string title, int staleId) => new() { Title = title, ID = staleId };

    [Fact]
    public void Records_are_numbered_by_list_position_whatever_the_definitions_said()
    {
        var db = new GameObject("db").AddComponent<InventoryDatabase>();
        // A duplicate and a negative id go in; 7, 7 and -3 must come out as 0, 1 and 2.
        db.ItemDatabase.AddRange([Def("A", 7), Def("B", 7), Def("C", -3)]);
        host.Step(1);

        Assert.Equal(["A", "B", "C"], db.Items.Select(i => i.Title));
        Assert.Equal([0, 1, 2], db.Items.Select(i => i.ID));
        // the display aid is rewritten every frame, the records are not touched by it
        Assert.Equal([0, 1, 2], db.ItemDatabase.Select(d => d.ID));
    }

    /// <summary>
    /// Three records make 0 to 2 the valid ids: -1 lies just below, 3 is the first past the end,
    /// and int.MaxValue is the far extreme.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(int.MaxValue)]
    public void An_id_that_names_no_record_gives_none(int id)
    {
        var db = new GameObject("db").AddComponent<InventoryDatabase>();
        db.ItemDatabase.AddRange([Def("A", 0), Def("B", 1), Def("C", 2)]);
        host.Step(1);
        Assert.Null(db.GetItemByID(id));
        Assert.Same(db.Items[2], db.GetItemByID(2));
    }

    [Fact]
    public void Records_are_built_once_and_copy_every_field_of_the_definition()
    {
        // The flags are all set to true and the numbers below all differ, so a field left at its
        // default or copied from the wrong source fails the comparison.
        var def = new InventoryDatabase.ItemMapper
        {
            Title = "Medkit", Description = "Heals", itemIdentifier = itemType.Heal, Stackable = true, isUsable = true,
            Combinable = true, GetItemCombine = true, CombineNoRemove = true, UseItemSwitcher = true,
        };
        def.properties.MaxItemCount = 3;
        def.properties.CombineWithID = 4;
        def.properties.CombinedID = 5;
        def.properties.ItemSwitcherID = 6;
        def.properties.healAmount = 25;
        def.properties.weaponID = 8;
        var db = new GameObject("db").AddComponent<InventoryDatabase>();
        db.ItemDatabase.Add(def);
        host.Step(1);

        var r = db.Items[0];
        Assert.Equal(("Medkit", "Heals", itemType.Heal), (r.Title, r.Description, r.ItemIdentifier));
        Assert.True(r.Stackable && r.IsUsable && r.Combinable && r.GetItemCombine && r.CombineNoRemove && r.UseItemSwitcher);
        Assert.Equal((3, 4, 5, 6, 25, 8), (r.MaxItemCount, r.CombineWithID, r.CombinedID, r.ItemSwitcherID, r.HealAmount, r.WeaponID));

        // Two more frames after the edit show that the record neither follows its definition nor
        // is added a second time.
        def.Title = "Edited later";
        host.Step(2);
        Assert.Equal("Medkit", db.Items[0].Title);
        Assert.Single(db.Items);
    }

    [Fact]
    public void Untouched_properties_mean_no_held_item_and_no_limit()
    {
        var p = new InventoryDatabase.ItemMapper().properties;
        Assert.Equal((-1, 0, 0), (p.ItemSwitcherID, p.MaxItemCount, p.weaponID));
    }

    [Fact]
    public void A_default_marker_is_one_inventory_item_with_no_message()
    {
        var m = new GameObject("key").AddComponent<ItemID>();
        Assert.Equal((ItemID.Type.InventoryItem, 1, ItemID.MessageType.None), (m.ItemType, m.Amount, m.messageType));
        Assert.False(m.DestroyOnPickup || m.DisableOnPickup);
    }
}
