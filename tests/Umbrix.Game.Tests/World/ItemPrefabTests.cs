/*
 * Checks the pick-up prefabs in two ways. The theory loads all five into one scene and inspects
 * the named one for its layer, tag, marker, sound and collider. The other test places the key
 * prefab on a floor in an InteractFixture and takes it with the ray and the E key, ending in the
 * fixture's inventory and HUD records.
 */
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

public class ItemPrefabTests
{

    const string Scene = """
        objects:
          - {prefab: Items/Key, name: Key, position: [0, 0, 1.5]}
          - {prefab: Items/Medkit, name: Medkit, position: [3, 0, 1.5]}
          - {prefab: Items/Battery, name: Battery, position: [6, 0, 1.5]}
          - {prefab: Items/Paper, name: Paper, position: [9, 0, 1.5]}
          - {prefab: Items/Backpack, name: Backpack, position: [12, 0, 1.5]}
        """;

    [Theory]
    [InlineData("Key", ItemID.Type.InventoryItem, "Untagged")]
    [InlineData("Medkit", ItemID.Type.InventoryItem, "Untagged")]
    [InlineData("Battery", ItemID.Type.InventoryItem, "Untagged")]
    [InlineData("Paper", ItemID.Type.InventoryItem, "Paper")]
    [InlineData("Backpack", ItemID.Type.BackpackExpand, "Untagged")]
    public void Every_pick_up_prefab_loads_as_an_interactive_item(string name, ItemID.Type type, string tag)
    {
        var h = GameHarness.FromText(Scene);
        var go = GameObject.Find(name)!;
        Assert.Equal(LayerMask.NameToLayer("Interact"), go.layer);
        Assert.Equal(tag, go.tag);
        var marker = go.GetComponent<ItemID>()!;
        Assert.Equal(type, marker.ItemType);
        Assert.NotNull(marker.PickupSound);
        Assert.NotNull(go.GetComponent<Umbrix.Engine.Collider>());
        // The whole scene is loaded for every row, so an error logged by any of the five prefabs
        // fails all the rows.
        Assert.DoesNotContain(h.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_key_prefab_on_the_floor_goes_into_the_inventory_with_one_press()
    {
        var x = new InteractFixture(extraObjects: """
            - {name: Floor, position: [0, -0.55, 0], components: {BoxCollider: {size: [10, 1, 10]}}}
            - {prefab: Items/Key, name: Key, position: [0, 0, 1.2]}
            """);
        var h = x.f.harness;
        var input = x.f.input;
        h.Host.Step(30); // let the key settle on the floor
        // The camera is placed and aimed only after the key has settled, since LookAt uses the
        // key's position at that moment; the step after it lets the ray and prompt catch up.
        x.camera.transform.position = new Vector3(0, 0.6f, 0);
        var key = GameObject.Find("Key")!;
        x.camera.transform.LookAt(key.transform.position);
        h.Host.Step(1);

        Assert.Equal("Use E", x.f.hud.Prompts);
        input.Press("E", 5);
        h.Host.Step(6);

        Assert.Equal("Key - - -", x.f.Grid);
        Assert.Equal(["Key"], x.f.hud.pickups);
        // The local is never reassigned, so this is true through the engine's own null comparison
        // for a removed object.
        Assert.True(key == null);
        Assert.True(Umbrix.Engine.AudioLog.Contains("Pickup"));
    }
}
