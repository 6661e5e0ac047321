/*
 * Plays the items room through scripted input and checks what ends up in the inventory. The
 * constructor loads the scene, lets the items settle and looks up the live components that the
 * helpers then drive. Take turns the look with AimAt, checks that the interaction ray hits the
 * item and presses E, while ClickSlot and ClickButton click screen positions read from the UI.
 * Each helper steps the game itself, because the effect is only checked after frames have run.
 */
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>
/// The items room as the game loads it, with the real player, HUD and inventory: aim, press E,
/// open the inventory with Tab, click, combine.
/// </summary>
public class InventoryRoomTests : IDisposable
{
    readonly TempDataFolder data = new();
    readonly GameHarness game;
    readonly ScriptedInput input;
    readonly PlayerController player;
    readonly MouseLook look;
    readonly InteractManager ray;
    readonly Inventory inv;
    readonly Umbrix_GameManager gm;

    public InventoryRoomTests()
    {
        game = GameHarness.FromScene("InventoryRoom");
        input = ScriptedInput.Install();
        game.Step(30); // the items settle
        player = game.FindObjectOfType<PlayerController>()!;
        look = game.FindObjectOfType<MouseLook>()!;
        ray = game.FindObjectOfType<InteractManager>()!;
        gm = game.FindObjectOfType<Umbrix_GameManager>()!;
        inv = gm.GetComponent<Inventory>()!;
    }

    public void Dispose() => data.Dispose();

    /// <summary>Turns the look so the centre of the screen is on the object.</summary>
    void AimAt(GameObject target)
    {
        // The direction is measured again on each pass, so a camera that shifts as the look turns
        // is still brought onto the target.
        for (int i = 0; i < 3; i++)
        {
            var d = target.transform.position - Camera.main!.transform.position;
            // Yaw comes from the ground-plane offset and pitch from height over ground distance,
            // in degrees: d = (1, 0, 1) gives yaw 45 and pitch 0.
            look.rotationX = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
            look.rotationY = MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * 180f / MathF.PI;
            game.Step(1);
        }
    }

    void Take(string name)
    {
        var item = game.Find(name)!;
        AimAt(item);
        Assert.Same(item, ray.RaycastObject);
        input.Press("E", 4);
        game.Step(6);
        // The variable still holds its reference, so this relies on the object's own conversion to
        // bool turning false.
        Assert.False(item, name + " was taken");
    }

    void ClickSlot(int slot)
    {
        input.Click(inv.slots[slot].GetComponent<RectTransform>()!.GetScreenRect().center);
        game.Step(3);
    }

    void ClickButton(GameObject button)
    {
        Assert.True(button.activeInHierarchy, button.name + " is shown");
        input.Click(button.GetComponent<RectTransform>()!.GetScreenRect().center);
        game.Step(3);
    }

    [Fact]
    public void The_halves_of_the_broken_key_picked_up_and_combined_make_the_cellar_key()
    {
        Assert.Empty(game.Load.Errors);
        player.transform.position = new Vector3(2f, 1.05f, -1.5f);
        game.Step(2);
        Take("KeyBow");
        Take("KeyBlade");
        Assert.Equal([9, 10], inv.items.Select(i => i.ID));

        input.Press("tab");
        game.Step(3);
        Assert.True(gm.TabButtonPanel!.activeSelf);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        ClickSlot(0);
        Assert.Equal("Key Bow", inv.ItemLabel.text);
        // Combine applies to the slot clicked before it, and the next slot click names the
        // partner, so the order of these clicks matters.
        ClickButton(inv.CombineButton);
        ClickSlot(1);
        game.Step(2);

        Assert.Equal([11], inv.items.Select(i => i.ID));
        Assert.Equal("Cellar Key", inv.DataInSlot(0)!.item!.Title);
        Assert.Equal(1, Umbrix.Engine.AudioLog.Count("SwitchOn"));
    }

    [Fact]
    public void The_backpack_in_the_corner_gives_four_more_slots()
    {
        player.transform.position = new Vector3(-2f, 1.05f, 0f);
        game.Step(2);
        Take("Backpack");
        Assert.Equal(12, inv.slots.Count);
        // The backpack only adds slots and does not occupy one itself.
        Assert.Empty(inv.items);
    }
}
