using System.Numerics;
using Umbrix.Engine;
using Umbrix.Engine.Tests;

namespace Umbrix.Game.Tests;

/// <summary>The dark wing in a real window: the flashlight's cone down the long passage and the battery gauge.</summary>
public class DarkWingWindowTests : IDisposable
{
    const string Out = "TestResults/HeldItems";
    readonly TempDataFolder data = new();

    public void Dispose() => data.Dispose();

    [WindowFact]
    public void The_flashlight_lights_a_cone_in_the_dark_wing_and_the_gauge_reads_over_the_dark()
    {
        GpuWindow.EnsureOpen();
        var game = GameHarness.FromScene("TestLevel");
        Runtime.HasGraphics = true;
        var input = ScriptedInput.Install();
        game.Step(5);
        var player = game.FindObjectOfType<PlayerController>()!.gameObject;
        var look = game.FindObjectOfType<MouseLook>()!;
        // At the west end of the long passage along the wing's north side, looking east past the low box.
        player.transform.position = new Vector3(15.75f, 1.05f, 12.75f);
        look.rotationX = 90f;
        look.rotationY = -12f;
        Physics.SyncTransforms();
        var inv = game.FindObjectOfType<Inventory>()!;
        inv.AddItemToSlot(HeldItemsLevel.FlashlightID, 1);
        game.Step(30);
        var dark = GpuWindow.Capture(Out + "/dark-wing-off.png");

        input.Press("F");
        var flashlight = game.FindObjectOfType<FlashlightScript>()!;
        Assert.True(game.StepUntil(() => flashlight.on && !flashlight.FlashlightGO!.GetComponent<Animation>()!.isPlaying, 120), "the flashlight is drawn and lit");
        game.Step(60);
        var lit = GpuWindow.Capture(Out + "/dark-wing-flashlight.png");

        double centreDark = dark.Brightness(440, 220, 400, 280), centreLit = lit.Brightness(440, 220, 400, 280);
        Assert.True(centreDark < 25, $"the wing is dark without a light ({centreDark:0.0})");
        Assert.True(centreLit > centreDark + 25, $"the beam lights the passage ({centreDark:0.0} → {centreLit:0.0})");
        Assert.True(lit.Brightness(0, 0, 160, 120) < centreLit / 2, "outside the cone stays dark");
        // The gauge, bottom right: green cells inside a light outline over the black.
        Assert.True(lit.Channel(1, 1170, 660, 70, 30) > lit.Channel(0, 1170, 660, 70, 30) + 30, "the gauge shows green");
        Assert.True(lit.Brightness(1160, 650, 90, 45) > 60, "the gauge stands out from the dark");
    }
}
