/*
 * Checks the rules applied when the player uses an item marker: whether it is accepted, what
 * enters the grid, what is equipped and which HUD line appears. Each test builds an
 * InteractFixture, makes a marker with Pickup, passes it to Use and reads the fixture's grid, HUD
 * lists and weapon switcher. A UseCounter on the same object tells acceptance from refusal, since
 * it is called once for a pick-up that goes through and not at all for a refused one.
 */
using F = Umbrix.Game.Tests.InventoryFixture;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

public class PickupRuleTests
{
    /// <summary>
    /// Engine state is shared and static, so it is reset before each test builds its fixture.
    /// </summary>
    public PickupRuleTests() => Runtime.Reset();

    /// <summary>
    /// The amount limit is checked against what is already carried. With 3 medkits, 2 more are
    /// refused and the stack stays at 3; with 2, the same pick-up passes and ends at 4. A full grid
    /// refuses even the flashlight, although its type never takes a slot.
    /// </summary>
    public static TheoryData<string, int, ItemID.Type, int, int, string, string> Rules => new()
    {
        // what is carried first, the item and its amount, carried amount of it, resulting grid, hint
        { "", F.Key, ItemID.Type.InventoryItem, 1, 0, "Key - - -", "" },
        { "Key Key Key Key", F.Key, ItemID.Type.InventoryItem, 1, 0, "Key Key Key Key", "No Inventory Space!" },
        { "Key Key Key Key", F.Flashlight, ItemID.Type.NoInventoryItem, 1, 0, "Key Key Key Key", "No Inventory Space!" },
        { "", F.Medkit, ItemID.Type.InventoryItem, 2, 3, "Medkit×3 - - -", "You cannot carry more Medkit" },
        { "", F.Medkit, ItemID.Type.InventoryItem, 2, 2, "Medkit×4 - - -", "" }, // limit compared before adding
        { "", F.Bullets, ItemID.Type.WeaponItem, 30, 500, "Bullets×530 - - -", "" }, // no limit at 0
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void Pick_up_rules(string carried, int id, ItemID.Type type, int amount, int carriedAmount, string grid, string hint)
    {
        var x = new InteractFixture();
        // Only the number of words counts: each adds one key, whatever it says. Without
        // RemoveEmptyEntries, the empty string would split into one empty entry and add a key.
        foreach (var _ in carried.Split(' ', StringSplitOptions.RemoveEmptyEntries)) x.f.inv.AddItemToSlot(F.Key, 1);
        if (carriedAmount > 0) x.f.inv.AddItemToSlot(id, carriedAmount);
        var item = x.Pickup("thing", id, type, amount);
        // Ammunition shares the WeaponItem type but must not be equipped, which the empty switcher
        // list at the end confirms.
        if (type == ItemID.Type.WeaponItem) item.weaponType = ItemID.WeaponType.Ammo;
        var counter = item.gameObject.AddComponent<UseCounter>();

        x.Use(item);

        Assert.Equal(grid, x.f.Grid);
        Assert.Equal(hint, string.Join("; ", x.f.hud.hints));
        // An empty hint stands for an accepted pick-up in this table, so it also decides the
        // expected number of uses.
        Assert.Equal(hint == "" ? 1 : 0, counter.uses);
        Assert.Empty(x.switcher.selected);
    }

    [Fact]
    public void A_weapon_pick_up_equips_it_and_changes_the_shared_record()
    {
        var x = new InteractFixture();
        // Fetched before the pick-up on purpose: the marker's WeaponID must show up in this same
        // object, which proves that the database record itself is changed.
        var reader = x.f.db.GetItemByID(F.Pistol)!;
        var pistol = x.Pickup("pistol", F.Pistol, ItemID.Type.WeaponItem);
        pistol.WeaponID = 3;
        x.Use(pistol);
        Assert.Equal("Pistol - - -", x.f.Grid);
        Assert.Equal(3, reader.WeaponID);
        Assert.Equal(3, x.f.inv.GetItem(F.Pistol)!.WeaponID);
        Assert.Equal([3], x.switcher.selected);
    }

    [Fact]
    public void An_item_for_the_hands_only_is_equipped_and_stays_out_of_the_grid()
    {
        var x = new InteractFixture();
        var candle = x.Pickup("candle", F.Flashlight, ItemID.Type.NoInventoryItem);
        candle.WeaponID = 2;
        x.Use(candle);
        // The grid stays empty although it had room, so the item's type alone keeps it out.
        Assert.Equal("- - - -", x.f.Grid);
        Assert.Equal([2], x.switcher.selected);
    }

    [Fact]
    public void A_backpack_is_picked_up_once_after_the_inventory_grows()
    {
        var x = new InteractFixture(slots: 12);
        for (int i = 0; i < 12; i++) x.f.inv.AddItemToSlot(F.Key, 1); // full: a backpack is still taken
        var pack = x.Pickup("backpack", F.Key, ItemID.Type.BackpackExpand);
        // The inventory grows from 12 to 16 slots, which is still allowed.
        pack.BackpackExpand = 4;
        pack.messageType = ItemID.MessageType.ItemName;
        pack.message = "Backpack";
        var counter = pack.gameObject.AddComponent<UseCounter>();

        x.Use(pack);

        Assert.Equal(1, counter.uses);
        Assert.Equal(16, x.f.inv.slotAmout);
        Assert.Equal(["Backpack"], x.f.hud.pickups);
        Assert.Empty(x.f.hud.hints);
        Assert.Equal(12, x.f.inv.items.Count); // nothing of the backpack's record went into the grid
    }

    [Fact]
    public void A_backpack_beyond_the_maximum_stays_in_the_world()
    {
        // 14 + 4 would make 18 slots, which is over the maximum; the 16 reached in the test above
        // is not. The expansion is refused whole, not cut down to fit.
        var x = new InteractFixture(slots: 14);
        var pack = x.Pickup("backpack", F.Key, ItemID.Type.BackpackExpand);
        pack.BackpackExpand = 4;
        // Makes the survival check below meaningful, since an accepted backpack would be
        // destroyed.
        pack.DestroyOnPickup = true;
        var counter = pack.gameObject.AddComponent<UseCounter>();
        x.Use(pack);
        // Gives a pending destruction a frame to happen before the object is checked.
        x.f.host.Step(1);
        Assert.Equal(0, counter.uses);
        Assert.True(pack != null);
        Assert.Equal(14, x.f.inv.slotAmout);
        Assert.Equal(["Cannot carry more backpacks"], x.f.hud.warnings);
    }

    [Theory]
    [InlineData(ItemID.MessageType.None, "", "", "")]
    [InlineData(ItemID.MessageType.Hint, "Found it", "", "")]
    [InlineData(ItemID.MessageType.Message, "", "Found it", "")]
    [InlineData(ItemID.MessageType.ItemName, "", "", "Found it")]
    public void The_message_kind_picks_the_hud_line(ItemID.MessageType kind, string hint, string message, string pickup)
    {
        var x = new InteractFixture();
        var key = x.Pickup("key", F.Key);
        key.messageType = kind;
        key.message = "Found it";
        x.Use(key);
        // All three lists are compared together, so a text on the wrong line, or on two lines,
        // fails. For None, the marker's message is set but must appear nowhere.
        Assert.Equal((hint, message, pickup),
            (string.Join(";", x.f.hud.hints), string.Join(";", x.f.hud.messages), string.Join(";", x.f.hud.pickups)));
    }

    [Fact]
    public void A_pick_up_offers_the_ads_facade_an_interstitial_and_goes_on_without_one()
    {
        var x = new InteractFixture();
        x.Use(x.Pickup("key", F.Key));   // no facade in the level
        Assert.Equal("Key - - -", x.f.Grid);

        // Created only after a pick-up without it, so the facade must be found even if it was
        // missing earlier.
        var ads = new GameObject("Ads").AddComponent<Umbrix.Game.Tests.FakeAds>();
        x.Use(x.Pickup("key2", F.Key));
        Assert.Equal(1, ads.requests);

        // A refused pick-up is no pick-up: nothing is asked.
        x.f.inv.AddItemToSlot(F.Key, 1);
        x.f.inv.AddItemToSlot(F.Key, 1);
        // The two pick-ups and the two keys added directly fill all four slots, so this one is
        // refused.
        x.Use(x.Pickup("key3", F.Key));
        Assert.Equal(1, ads.requests);
        Assert.Equal("Key Key Key Key", x.f.Grid);
    }

    [Fact]
    public void A_marker_naming_no_item_is_reported_and_left_in_the_world()
    {
        var x = new InteractFixture();
        // Clears earlier entries so that the error found below can only come from this pick-up.
        Debug.Memory.Clear();
        var broken = x.Pickup("broken", 42);
        var counter = broken.gameObject.AddComponent<UseCounter>();
        x.Use(broken);
        Assert.Equal(0, counter.uses);
        Assert.True(Debug.Memory.Contains("no item with ID 42", LogLevel.Error));
    }

    [Fact]
    public void The_marker_hides_or_destroys_its_object()
    {
        var x = new InteractFixture();
        var hidden = x.Pickup("hidden", F.Key);
        hidden.DisableOnPickup = true;
        var child = new GameObject("glow");
        child.transform.SetParent(hidden.transform, false);
        var gone = x.Pickup("gone", F.Key);
        gone.DestroyOnPickup = true;
        x.Use(hidden);
        x.Use(gone);
        x.f.host.Step(1);
        Assert.True(gone == null);
        Assert.True(hidden != null);
        // DisableOnPickup keeps the object alive but turns off its collider and its children,
        // while DestroyOnPickup removes the object. Both keys still reach the grid.
        Assert.False(hidden.GetComponent<Umbrix.Engine.Collider>()!.enabled);
        Assert.False(child.activeSelf);
        Assert.Equal("Key Key - -", x.f.Grid);
    }

    /// <summary>
    /// The argument works as a state to apply, not as a command: false turns the collider off, and
    /// true leaves it on.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Level_data_can_hide_a_marker_but_not_with_true(bool disable, bool stillShown)
    {
        var x = new InteractFixture();
        var key = x.Pickup("key", F.Key);
        key.DisableObject(disable);
        Assert.Equal(stillShown, key.GetComponent<Umbrix.Engine.Collider>()!.enabled);
    }

    [Fact]
    public void A_target_without_a_marker_is_sent_the_use_message()
    {
        var x = new InteractFixture();
        // This object has no ItemID, so nothing is added to the inventory and the use goes
        // straight to its own component.
        var door = x.Thing("door").AddComponent<UseCounter>();
        x.Use(door);
        Assert.Equal(1, door.uses);
    }
}
