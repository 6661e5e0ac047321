using System.Numerics;
using Umbrix.Engine;

using Umbrix.Engine.Tests;

namespace Umbrix.Game.Tests;

/// <summary>
/// The gallery drawn in a real (hidden) window: run under xvfb-run. The pictures land in
/// /tmp/umbrix-gallery: the inventory open over the room, and a note being read.
/// </summary>
public sealed class GalleryWindowTests : IDisposable
{
    const string Out = "/tmp/umbrix-gallery";
    readonly TempDataFolder data = new();

    public void Dispose()
    {
        Time.timeScale = 1f;
        data.Dispose();
    }

    static int Top(Umbrix.Engine.Rect r) => GpuWindow.Height - (int)r.yMax;

    [WindowFact]
    public void The_gallery_with_the_inventory_open_and_with_a_note_being_read()
    {
        var (game, input) = WindowScene.Load("Gallery");
        Runtime.HasGraphics = true;
        game.Step(10);
        var drive = new GalleryDriver(game, input);
        var inv = game.FindObjectOfType<Inventory>()!;

        // what a player would be carrying by now, and the tab panel with the medkit selected
        inv.AddItemToSlot(0, 1);
        inv.AddItemToSlot(1, 2);
        inv.AddItemToSlot(2, 1);
        inv.AddItemToSlot(3, 1);
        inv.AddItemToSlot(4, 1);
        inv.AddItemToSlot(5, 1);
        input.Press(KeyCode.Tab);
        GpuWindow.Capture();
        GpuWindow.Capture();
        inv.slots[1].GetComponent<InventorySlot>()!.OnPointerClick(new PointerEventData());
        for (int i = 0; i < 3; i++) GpuWindow.Capture();
        var open = GpuWindow.Capture(Out + "/gallery-inventory.png");
        Assert.True(inv.IsPanelOpen);
        Assert.Equal("Medkit", inv.ItemLabel.text);
        var title = inv.ItemLabel.rectTransform.GetScreenRect();
        Assert.True(open.Brightness((int)title.x, Top(title), 100, (int)title.height) > 40, "the title is drawn");

        // close it, walk to the table and read the note
        input.Press(KeyCode.Tab);
        GpuWindow.Capture();
        GpuWindow.Capture();
        Runtime.HasGraphics = false;
        drive.WalkTo(2.6f, -6.0f);
        var note = game.Find("Items/Note")!;
        drive.LookAt(note.transform.position);
        Runtime.HasGraphics = true;
        input.Press(KeyCode.Q);
        for (int i = 0; i < 40; i++) GpuWindow.Capture();
        GpuWindow.Capture(Out + "/gallery-paper-held.png");
        input.Press(KeyCode.X);
        for (int i = 0; i < 3; i++) GpuWindow.Capture();
        var read = GpuWindow.Capture(Out + "/gallery-paper.png");
        var panel = game.Find("GAMEMANAGER/HUD/PaperPanel")!;
        Assert.True(panel.activeSelf);
        var text = game.Get<Text>("GAMEMANAGER/HUD/PaperPanel/Sheet/Text");
        Assert.StartsWith("October 14th", text.text);
        var sheet = text.rectTransform.GetScreenRect();
        Assert.True(read.Brightness((int)sheet.x, Top(sheet), (int)sheet.width, 60) > 120, "the sheet is drawn");
    }
}
