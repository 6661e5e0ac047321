using System.Numerics;
using Umbrix.Engine;
using Umbrix.Engine.Tests;

namespace Umbrix.Game.Tests;

/// <summary>Pictures of the west wing in the real window: the keypad after the right code, the lit corridor.</summary>
public sealed class WestWingWindowTests : IDisposable
{
    const string Out = "/tmp/umbrix-westwing";
    readonly TempDataFolder data = new();

    public void Dispose()
    {
        Time.timeScale = 1f;
        data.Dispose();
    }

    static (GameHarness game, MouseLook look, Transform player) Level()
    {
        var game = GameHarness.FromScene("TestLevel");
        var input = ScriptedInput.Install();
        input.SetScreenSize(GpuWindow.Width, GpuWindow.Height);
        GpuWindow.EnsureOpen();
        Runtime.HasGraphics = false;
        game.Step(10);
        game.Find("EnemyWing/Enemy")!.SetActive(false);
        // the scare stays for its own test: it would darken these pictures
        game.Get<Jumpscare>("WestWingThings/CornerScare").isPlayed = true;
        game.Get<Electricity>("GAMEMANAGER").SwitcherUp();
        game.Find("WestWingThings/CorridorSwitch")!.SendMessage("UseObject");
        var player = game.FindObjectOfType<PlayerController>()!.transform;
        return (game, player.GetComponentInChildren<MouseLook>()!, player);
    }

    static void Stand(GameHarness game, MouseLook look, Transform player, Vector3 feet, float yaw, float pitch)
    {
        Runtime.HasGraphics = false;
        player.position = feet + new Vector3(0f, 1.05f, 0f);
        look.rotationX = yaw;
        look.rotationY = pitch;
        game.Step(20);
        Runtime.HasGraphics = true;
        GpuWindow.Capture();
    }

    [WindowFact]
    public void After_the_right_code_the_keypad_shows_granted_in_green_and_its_green_lamp_is_lit()
    {
        Directory.CreateDirectory(Out);
        var (game, look, player) = Level();
        Stand(game, look, player, new Vector3(-20.45f, 0f, -10.95f), 180f, -12f);
        var keypad = game.Get<Keypad>("WestWingThings/StoreKeypad");
        foreach (var b in new[] { "4", "0", "7", "1", "OK" })
            game.Find("WestWingThings/StoreKeypad/Button" + b)!.SendMessage("UseObject");
        game.Step(2);
        Assert.Equal(Keypad.GrantedText, game.Get<TextMesh>("WestWingThings/StoreKeypad/Display").text);
        GpuWindow.Capture();
        var shot = GpuWindow.Capture(Out + "/keypad-granted.png");

        // the display's pixels: green text on the dark screen
        var cam = Camera.main!;
        var at = cam.WorldToScreenPoint(game.Find("WestWingThings/StoreKeypad/Display")!.transform.position);
        int cx = (int)at.X, cy = GpuWindow.Height - (int)at.Y, green = 0;
        for (int y = cy - 30; y < cy + 30; y++)
            for (int x = cx - 120; x < cx + 120; x++)
            {
                int o = (y * shot.Width + x) * 4;
                if (shot.Rgba[o + 1] > 150 && shot.Rgba[o] < 100 && shot.Rgba[o + 2] < 100) green++;
            }
        Assert.True(green > 150, $"GRANTED shows in green: {green} green pixels around ({cx}, {cy})");
        Assert.True(keypad.m_accessGranted);
    }

    [WindowFact]
    public void With_power_and_the_switch_on_the_corridor_is_lit()
    {
        Directory.CreateDirectory(Out);
        var (game, look, player) = Level();
        Stand(game, look, player, new Vector3(-15.5f, 0f, -10.5f), -90f, 0f);
        var lit = GpuWindow.Capture(Out + "/corridor-lit.png");
        game.Find("WestWingThings/CorridorSwitch")!.SendMessage("UseObject");
        Stand(game, look, player, new Vector3(-15.5f, 0f, -10.5f), -90f, 0f);
        var dark = GpuWindow.Capture(Out + "/corridor-dark.png");
        double litB = lit.Brightness(240, 160, 800, 400), darkB = dark.Brightness(240, 160, 800, 400);
        Assert.True(litB > darkB + 10, $"the lamps light the corridor: {litB:0.0} lit, {darkB:0.0} dark");
    }
}
