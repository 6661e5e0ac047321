/*
 * Checks on captured pictures that pad-specific HUD elements really reach the screen, which the
 * headless tests can't show. A test brings the gallery into the wanted state, turns graphics on,
 * captures a few frames and then measures the brightness inside the element's screen rectangle in
 * the last picture. Text and positions are asserted as well, so a bright patch alone does not
 * pass.
 */
using Umbrix.Engine;
using Umbrix.Engine.Tests;

namespace Umbrix.Game.Tests;

/// <summary>The pad's prompt drawn in a real (hidden) window: run under xvfb-run; the picture lands in /tmp/umbrix-gamepad.</summary>
public sealed class GamepadWindowTests : IDisposable
{
    const string Out = "/tmp/umbrix-gamepad";
    readonly TempDataFolder data = new();

    public void Dispose()
    {
        Time.timeScale = 1f;
        data.Dispose();
    }

    [WindowFact]
    public void The_vault_door_prompt_names_the_pads_button_while_the_pad_plays()
    {
        var (game, input) = WindowScene.Load("Gallery");
        input.PlugPad();
        game.Step(10);
        var drive = new PadGalleryDriver(game, input);
        drive.WalkTo(0f, 2.5f);
        drive.LookAt(game.Get<DynamicObject>("VaultDoor/Hinge/Door").transform.position);

        // Set after the walk, so the many steps of walking and aiming run without graphics. The
        // flag is static, hence the finally that clears it for later tests even when an assertion
        // throws.
        Runtime.HasGraphics = true;
        try
        {
            for (int i = 0; i < 3; i++) GpuWindow.Capture();
            var shot = GpuWindow.Capture(Out + "/pad-prompt.png");
            var prompt = game.FindObjectOfType<Umbrix_GameManager>()!.InteractSprite!;
            var cap = prompt.transform.GetChild(1).GetComponent<Text>()!;
            Assert.Equal("X", cap.text);
            var r = cap.rectTransform.GetScreenRect();
            // Screen rectangles count y from the bottom and the picture counts rows from the top.
            // In a window 600 high, a rectangle with yMax 60 starts at row 540.
            Assert.True(shot.Brightness((int)r.x, GpuWindow.Height - (int)r.yMax, (int)r.width, (int)r.height) > 40, "the cap is drawn");
        }
        finally { Runtime.HasGraphics = false; }
    }

    [WindowFact]
    public void The_inventory_shows_the_pads_cursor_over_the_selected_slot()
    {
        var (game, input) = WindowScene.Load("Gallery");
        Runtime.HasGraphics = true;
        try
        {
            game.Step(10);
            var inv = game.FindObjectOfType<Inventory>()!;
            inv.AddItemToSlot(1, 2);
            inv.AddItemToSlot(2, 1);
            inv.AddItemToSlot(4, 1);
            input.PressPad(PadButton.Back);
            // No game step follows the presses in this test; the captures advance the frames in
            // which the panel opens and the cursor moves.
            GpuWindow.Capture();
            GpuWindow.Capture();
            input.PressPad(PadButton.DPadRight);
            for (int i = 0; i < 4; i++) GpuWindow.Capture();
            var shot = GpuWindow.Capture(Out + "/pad-inventory.png");
            Assert.True(inv.IsPanelOpen);
            Assert.Equal("Battery", inv.ItemLabel.text);
            var frame = game.Find("GAMEMANAGER/HUD/TabPanel/InventoryPanel/PadCursor")!;
            Assert.True(frame.activeSelf, "the cursor frame is shown");
            var r = frame.GetComponent<RectTransform>()!.GetScreenRect();
            // One step right from the first slot lands on index 1. Centres are compared, with two
            // pixels of slack, so the frame may be larger than the slot.
            var slot = inv.slots[1].GetComponent<RectTransform>()!.GetScreenRect();
            Assert.True(MathF.Abs(r.center.X - slot.center.X) < 2f && MathF.Abs(r.center.Y - slot.center.Y) < 2f, $"the frame {r} sits over the slot {slot}");
            Assert.True(shot.Brightness((int)r.x, GpuWindow.Height - (int)r.yMax, (int)r.width, (int)r.height) > 20, "the frame is drawn");
        }
        finally { Runtime.HasGraphics = false; }
    }
}
