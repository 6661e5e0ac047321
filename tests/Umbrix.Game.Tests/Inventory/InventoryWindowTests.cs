using Umbrix.Engine.Core;
using Umbrix.Engine.Tests;
using F = Umbrix.Game.Tests.Inventory.InventoryFixture;

namespace Umbrix.Game.Tests.Inventory;

/// <summary>The inventory panel drawn in a real (hidden) window: run under xvfb-run. The PNG lands in /tmp/umbrix-inventory.</summary>
public sealed class InventoryWindowTests
{
    const string Out = "/tmp/umbrix-inventory";

    const string Room = """
        - name: Floor
          position: [0, -1, 4]
          scale: [8, 0.2, 8]
          components: {MeshFilter: {m_mesh: Cube}, MeshRenderer: {m_material: Planks}}
        - name: Wall
          position: [0, 1, 7]
          scale: [8, 4, 0.2]
          components: {MeshFilter: {m_mesh: Cube}, MeshRenderer: {m_material: Plaster}}
        - name: Lamp
          position: [0.5, 1.5, 3]
          components: {Light: {type: Point, range: 9, intensity: 2.5, color: [1, 0.85, 0.6]}}
        - {prefab: Items/Medkit, position: [-0.6, -0.84, 2.5]}
        - {prefab: Items/Key, position: [0.4, -0.88, 2.2]}
        """;

    [WindowFact]
    public void The_open_inventory_shows_icons_amounts_and_the_selected_item()
    {
        Runtime.Reset();
        var f = new F(slots: 8, extraObjects: Room);
        GpuWindow.EnsureOpen();
        Runtime.HasGraphics = true; // the harness runs headless until the shared window takes over
        f.inv.AddItemToSlot(F.Key, 1);
        f.inv.AddItemToSlot(F.Medkit, 2);
        f.inv.AddItemToSlot(F.Battery, 1);
        f.inv.AddItemToSlot(F.Flashlight, 1);
        f.inv.AddItemToSlot(F.Pistol, 1);
        f.inv.AddItemToSlot(F.Bullets, 12);
        f.Click(1);
        f.host.Step(2);

        var pic = GpuWindow.Capture(Out + "/inventory-open.png");

        Assert.Equal("Medkit", f.inv.ItemLabel.text);
        var title = f.inv.ItemLabel.rectTransform.GetScreenRect();
        var desc = f.inv.ItemDescription.rectTransform.GetScreenRect();
        var empty = f.inv.slots[7].GetComponent<Umbrix.Engine.UI.RectTransform>()!.GetScreenRect();
        var icon = f.inv.slots[0].GetComponent<Umbrix.Engine.UI.RectTransform>()!.GetScreenRect();
        // Pictures count from the top row; UI rectangles from the bottom.
        int Top(Umbrix.Engine.Math.Rect r) => GpuWindow.Height - (int)r.yMax;
        double text = pic.Brightness((int)title.x, Top(title), 120, (int)title.height);
        double blankPanel = pic.Brightness((int)desc.x, Top(desc) + 120, 120, (int)title.height);
        double keyIcon = pic.Sharpness((int)icon.x + 6, Top(icon) + 6, (int)icon.width - 12, (int)icon.height - 12);
        double emptyDetail = pic.Sharpness((int)empty.x + 6, Top(empty) + 6, (int)empty.width - 12, (int)empty.height - 12);
        Assert.True(text > blankPanel + 10, $"title text {text:F0} vs blank panel {blankPanel:F0}");
        Assert.True(keyIcon > emptyDetail + 2, $"key icon detail {keyIcon:F1} vs empty slot {emptyDetail:F1}");
    }
}
