using Umbrix.Engine.Core;
using Umbrix.Engine.Hosting;
using Umbrix.Engine.Tests;
using Umbrix.Game.Game;

namespace Umbrix.Game.Tests.Game;

public sealed class HudWindowTests : IDisposable
{
    readonly TempDataFolder data = new();

    public void Dispose() => data.Dispose();

    // The first room with the level's manager and HUD placed in it.
    const string Scene = """
        objects:
          - name: Floor
            scale: [8, 0.1, 8]
            components: {MeshFilter: {sharedMesh: Cube}, MeshRenderer: {sharedMaterial: Planks}}
          - name: Camera
            tag: MainCamera
            position: [0, 1.6, -3]
            rotation: [10, 0, 0]
            components:
              Camera: {clearFlags: SolidColor, backgroundColor: [0.01, 0.01, 0.012]}
              Light: {type: Spot, intensity: 3, range: 12, spotAngle: 40}
          - prefab: GameManager
        """;

    [WindowFact]
    public void The_hud_shows_a_hint_a_notification_and_a_prompt_over_a_dark_scene()
    {
        GpuWindow.EnsureOpen();
        var h = GameHarness.FromText(Scene);
        h.Step(2);
        var m = h.Get<Umbrix_GameManager>("GAMEMANAGER");
        m.ShowHint("The door is locked. Find the key.");
        m.AddPickupMessage("Old brass key");
        m.WarningMessage("No Inventory Space!");
        m.ShowInteractSprite(1, "Unlock", "E");
        m.ShowInteractSprite(2, "Grab", "Mouse0");
        h.Step(2);
        var shot = GpuWindow.Capture("/tmp/umbrix-hud.png");

        // Hint line (centre, below the crosshair) and notifications (top left) are bright text on dark.
        Assert.True(shot.Brightness(390, 490, 500, 30) > shot.Brightness(390, 600, 500, 30) + 4, "the hint line is not visible");
        Assert.True(shot.Brightness(28, 26, 300, 60) > 10, "the notifications are not visible");
    }
}
