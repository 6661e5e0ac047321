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
        var game = GameHarness.FromScene("Gallery");
        var input = ScriptedInput.Install();
        input.SetScreenSize(GpuWindow.Width, GpuWindow.Height);
        input.PlugPad();
        GpuWindow.EnsureOpen();
        game.Step(10);
        var drive = new PadGalleryDriver(game, input);
        drive.WalkTo(0f, 2.5f);
        drive.LookAt(game.Get<DynamicObject>("VaultDoor/Hinge/Door").transform.position);

        Runtime.HasGraphics = true;
        try
        {
            for (int i = 0; i < 3; i++) GpuWindow.Capture();
            var shot = GpuWindow.Capture(Out + "/pad-prompt.png");
            var prompt = game.FindObjectOfType<Umbrix_GameManager>()!.InteractSprite!;
            var cap = prompt.transform.GetChild(1).GetComponent<Text>()!;
            Assert.Equal("X", cap.text);
            var r = cap.rectTransform.GetScreenRect();
            Assert.True(shot.Brightness((int)r.x, GpuWindow.Height - (int)r.yMax, (int)r.width, (int)r.height) > 40, "the cap is drawn");
        }
        finally { Runtime.HasGraphics = false; }
    }
}
