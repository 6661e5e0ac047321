/*
 * Fires the pistol at a board in TestLevel and judges the result by the brightness of rectangles
 * in captured frames. The steps build on each other: the picture before the shots is taken with
 * the pistol already drawn, so that the later one differs mainly by the holes, and the scope is
 * tried last. Captures given a path are written under Out.
 */
using System.Numerics;
using Umbrix.Engine;
using Umbrix.Engine.Tests;

namespace Umbrix.Game.Tests;

/// <summary>The target range in a real window: holes in a board, and the pistol's scope.</summary>
public class TargetRangeWindowTests : IDisposable
{
    const string Out = "TestResults/HeldItems";
    readonly TempDataFolder data = new();

    public void Dispose() => data.Dispose();

    [WindowFact]
    public void Shots_leave_holes_in_the_board_and_the_scope_blacks_out_all_but_its_circle()
    {
        GpuWindow.EnsureOpen();
        var game = GameHarness.FromScene("TestLevel");
        Runtime.HasGraphics = true;
        var input = ScriptedInput.Install();
        game.Step(5);
        var player = game.FindObjectOfType<PlayerController>()!.gameObject;
        var look = game.FindObjectOfType<MouseLook>()!;
        // Four metres from the middle board, looking at its bullseye.
        player.transform.position = new Vector3(22.5f, 1.05f, 28.6f);
        look.rotationX = 0f;
        // rotationX turns the view sideways and rotationY tilts it, lower values looking further
        // down.
        look.rotationY = -4f;
        Physics.SyncTransforms();
        var inv = game.FindObjectOfType<Inventory>()!;
        var switcher = game.FindObjectOfType<ItemSwitcher>()!;
        inv.AddItemToSlot(HeldItemsLevel.PistolID, 1);
        switcher.selectItem(3);
        var pistol = switcher.ItemList[3].GetComponent<WeaponController>()!;
        Assert.True(game.StepUntil(() => pistol.selected, 120), "the pistol is drawn");
        game.Step(10);
        var before = GpuWindow.Capture();

        // Six shots, a little apart: the view kicks up after each, so bring it back down a little.
        for (int i = 0; i < 6; i++)
        {
            input.Press(KeyCode.Mouse0);
            game.Step(20);
            // The sideways steps of +1.2 and -0.6 add up to 1.8 degrees over six shots, which
            // spreads the holes so that they do not all fall on one spot.
            look.rotationX += (i % 2 == 0 ? 1.2f : -0.6f);
            look.rotationY -= 0.6f;
        }
        game.Step(60);
        // A full magazine is 12, so 6 left means each press fired exactly one shot.
        Assert.Equal(6, 12 - pistol.bulletsRemaining);
        var marked = GpuWindow.Capture(Out + "/range-marks.png");
        // The margin is small because the holes cover only a little of the 320 by 320 rectangle.
        Assert.True(marked.Brightness(480, 160, 320, 320) < before.Brightness(480, 160, 320, 320) - 0.3, "the holes darken the board");

        input.Hold(KeyCode.Mouse1);
        game.StepSeconds(1f);
        var scope = GpuWindow.Capture(Out + "/range-scope.png");
        input.Release(KeyCode.Mouse1);
        // Still true after the release because no frame has run since, so the script has not yet
        // seen the button go up. A Step before this line could end the scoped view.
        Assert.True(pistol.IsScoped);
        Assert.True(scope.Brightness(0, 0, 200, 200) < 3, "black outside the scope's circle");
        Assert.True(scope.Brightness(560, 280, 160, 160) > 20, "the board shows through the scope");
    }
}
