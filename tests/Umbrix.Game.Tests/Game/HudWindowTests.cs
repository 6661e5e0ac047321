using System.Numerics;
using Umbrix.Engine;

using Umbrix.Engine.Tests;

namespace Umbrix.Game.Tests;

public sealed class HudWindowTests : IDisposable
{
    readonly TempDataFolder data = new();

    public void Dispose() => data.Dispose();

    [WindowFact]
    public void The_test_level_shows_a_hint_a_notification_and_a_prompt_over_the_room()
    {
        GpuWindow.EnsureOpen();
        var h = GameHarness.FromScene("TestLevel");
        h.Step(10);
        // Stand by the medkit on the floor and look down at it: the interaction ray shows its prompt.
        h.FindObjectOfType<PlayerController>()!.transform.position = new Vector3(1f, 1.05f, -7f);
        var look = h.FindObjectOfType<MouseLook>()!;
        look.rotationX = 45f;
        look.rotationY = -50f;
        h.Step(5);
        var m = h.Get<Umbrix_GameManager>("GAMEMANAGER");
        var ray = h.FindObjectOfType<Umbrix.Game.InteractManager>()!;
        ray.enabled = false;
        m.HideSprites(spriteType.Interact);
        var before = GpuWindow.Capture();
        ray.enabled = true;
        m.ShowHint("The door is locked. Find the key.");
        m.AddPickupMessage("Old brass key");
        h.Step(2);
        var shot = GpuWindow.Capture("/tmp/umbrix-hud.png");

        // Text adds sharp edges where the room was smooth: the hint under the crosshair, the
        // notification at the top left and the prompt to the right of the crosshair.
        Assert.True(shot.Sharpness(390, 495, 500, 30) > before.Sharpness(390, 495, 500, 30) + 3, "the hint line is not visible");
        Assert.True(shot.Sharpness(28, 26, 300, 30) > before.Sharpness(28, 26, 300, 30) + 3, "the notification is not visible");
        Assert.True(shot.Sharpness(660, 385, 140, 40) > before.Sharpness(660, 385, 140, 40) + 3, "the prompt is not visible");
    }
}
