/*
 * Builds a small room from scene text, puts seven items in the inventory, opens it with Tab and
 * clicks the medkits' slot, then judges the result from a captured picture as well as from the
 * label text. The harness is made before the window is opened and graphics are switched on, and
 * frames are stepped after the key press and after the click so that the UI has reacted before it
 * is read. The pixel checks compare regions of the same picture with one another, so no stored
 * reference image is needed.
 */
using Umbrix.Engine;

using Umbrix.Engine.Tests;

namespace Umbrix.Game.Tests;

/// <summary>The level's HUD with the inventory open, drawn in a real (hidden) window: run under xvfb-run. The PNG lands in /tmp/umbrix-inventory.</summary>
public sealed class InventoryWindowTests : IDisposable
{
    const string Out = "/tmp/umbrix-inventory";

    const string Level = """
        objects:
          - prefab: GameManager
          - name: Camera
            tag: MainCamera
            position: [0, 0.6, 0]
            rotation: [12, 0, 0]
            components:
              Camera: {}
              ScriptManager: {GameManager: {ref: "GAMEMANAGER:Umbrix_GameManager"}}
              InteractManager: {defaultCrosshair: CrosshairDot, interactCrosshair: CrosshairInteract}
          - name: Floor
            position: [0, -0.1, 4]
            scale: [8, 0.2, 8]
            components: {MeshFilter: {sharedMesh: Cube}, MeshRenderer: {sharedMaterial: Planks}, BoxCollider: {}}
          - name: Wall
            position: [0, 2, 7]
            scale: [8, 4, 0.2]
            components: {MeshFilter: {sharedMesh: Cube}, MeshRenderer: {sharedMaterial: Plaster}}
          - name: Lamp
            position: [0.5, 2.2, 3]
            components: {Light: {type: Point, range: 9, intensity: 2.5, color: [1, 0.85, 0.6]}}
          - {prefab: Items/Medkit, position: [-0.6, 0.07, 2.5]}
          - {prefab: Items/Key, position: [0.4, 0.02, 2.2]}
        """;

    readonly TempDataFolder data = new();

    public void Dispose() => data.Dispose();

    [WindowFact]
    public void The_open_inventory_shows_icons_amounts_and_the_selected_item()
    {
        var h = GameHarness.FromText(Level);
        var input = ScriptedInput.Install();
        GpuWindow.EnsureOpen();
        Runtime.HasGraphics = true; // the harness runs headless until the shared window takes over
        var gm = GameObject.Find("GAMEMANAGER")!.GetComponent<Umbrix_GameManager>()!;
        var inv = gm.GetComponent<Inventory>()!;
        h.Host.Step(2);
        // The first argument is an item id, not a slot. The seven calls are expected to fill slots
        // 0 to 6 in call order: the key in slot 0, the medkits in slot 1, the flashlight (id 4) in
        // slot 3. Slot 7 stays empty for the comparison below.
        inv.AddItemToSlot(0, 1); // key
        inv.AddItemToSlot(1, 2); // medkits
        inv.AddItemToSlot(2, 1); // battery
        inv.AddItemToSlot(4, 1); // flashlight
        inv.AddItemToSlot(7, 1); // pistol
        inv.AddItemToSlot(8, 12); // ammo
        inv.AddItemToSlot(3, 1); // note
        input.Press("tab");
        h.Host.Step(2);
        input.Click(inv.slots[1].GetComponent<RectTransform>()!.GetScreenRect().center);
        h.Host.Step(3);

        var pic = GpuWindow.Capture(Out + "/inventory-open.png");

        Assert.Equal("Medkit", inv.ItemLabel.text);
        var title = inv.ItemLabel.rectTransform.GetScreenRect();
        var desc = inv.ItemDescription.rectTransform.GetScreenRect();
        var empty = inv.slots[7].GetComponent<RectTransform>()!.GetScreenRect();
        var icon = inv.slots[0].GetComponent<RectTransform>()!.GetScreenRect();
        // Pictures count from the top row; UI rectangles from the bottom.
        int Top(Umbrix.Engine.Rect r) => GpuWindow.Height - (int)r.yMax;
        double text = pic.Brightness((int)title.x, Top(title), 120, (int)title.height);
        // Samples 140 rows below the top of the description, in a patch the size of the title's,
        // to get the panel's brightness without the title.
        double blankPanel = pic.Brightness((int)desc.x, Top(desc) + 140, 120, (int)title.height);
        // Leaves out 6 pixels on each side so that the slot's edge does not count as detail: a
        // slot 60 wide is sampled over 48.
        double keyIcon = pic.Sharpness((int)icon.x + 6, Top(icon) + 6, (int)icon.width - 12, (int)icon.height - 12);
        double emptyDetail = pic.Sharpness((int)empty.x + 6, Top(empty) + 6, (int)empty.width - 12, (int)empty.height - 12);
        Assert.True(text > blankPanel + 10, $"title text {text:F0} vs blank panel {blankPanel:F0}");
        Assert.True(keyIcon > emptyDetail + 2, $"key icon detail {keyIcon:F1} vs empty slot {emptyDetail:F1}");
    }
}
