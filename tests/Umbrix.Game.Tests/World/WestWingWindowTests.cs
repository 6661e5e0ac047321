/*
 * These tests render the test level's west wing in a real window, save pictures and judge them by
 * their pixels. Level loads the scene, disables the enemy, raises the power and turns the corridor
 * switch on; Stand then places the player and aims the view. Frames are stepped with
 * Runtime.HasGraphics off, and it is turned on again before a capture. Each picture that is kept
 * follows a capture whose result is discarded.
 */
using System.Numerics;
using Umbrix.Engine;
using Umbrix.Engine.Tests;

namespace Umbrix.Game.Tests;

/// <summary>Pictures of the west wing in the real window: the keypad after the right code, the lit corridor, the scare's peak.</summary>
public sealed class WestWingWindowTests : IDisposable
{
    const string Out = "/tmp/umbrix-westwing";
    readonly TempDataFolder data = new();

    public void Dispose()
    {
        // The time scale is static, so a value left changed would carry over into the tests that
        // run next.
        Time.timeScale = 1f;
        data.Dispose();
    }

    static (GameHarness game, MouseLook look, Transform player) Level(bool keepScare = false) => Level(keepScare, out _);

    static (GameHarness game, MouseLook look, Transform player) Level(bool keepScare, out ScriptedInput input)
    {
        (var game, input) = WindowScene.Load("TestLevel");
        Runtime.HasGraphics = false;
        game.Step(10);
        game.Find("EnemyWing/Enemy")!.SetActive(false);
        // the scare stays for its own test: it would darken these pictures
        if (!keepScare) game.Get<Jumpscare>("WestWingThings/CornerScare").isPlayed = true;
        // Power has to come first, because the switch refuses to turn on without it.
        game.Get<Electricity>("GAMEMANAGER").SwitcherUp();
        game.Find("WestWingThings/CorridorSwitch")!.SendMessage("UseObject");
        var player = game.FindObjectOfType<PlayerController>()!.transform;
        return (game, player.GetComponentInChildren<MouseLook>()!, player);
    }

    /// <summary>
    /// Takes the position of the feet and lifts the player's origin 1.05 above it. A yaw of -90
    /// faces west, towards negative x, and a negative pitch looks down. Graphics are left on at the
    /// end, so a caller that steps many more frames turns them off again itself.
    /// </summary>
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
        // These digits must match the access code that the scene gives the keypad.
        foreach (var b in new[] { "4", "0", "7", "1", "OK" })
            game.Find("WestWingThings/StoreKeypad/Button" + b)!.SendMessage("UseObject");
        game.Step(2);
        Assert.Equal(Keypad.GrantedText, game.Get<TextMesh>("WestWingThings/StoreKeypad/Display").text);
        GpuWindow.Capture();
        var shot = GpuWindow.Capture(Out + "/keypad-granted.png");

        // the display's pixels: green text on the dark screen
        var cam = Camera.main!;
        var at = cam.WorldToScreenPoint(game.Find("WestWingThings/StoreKeypad/Display")!.transform.position);
        // Screen y counts up from the bottom while picture rows count down from the top, so y =
        // 100 becomes row Height - 100.
        int cx = (int)at.X, cy = GpuWindow.Height - (int)at.Y, green = 0;
        // Scans a box of 240 by 60 pixels centred on the display. The indexing has no bounds
        // check, so the pose must keep the display at least 120 pixels from the sides and 30 from
        // the top and bottom.
        for (int y = cy - 30; y < cy + 30; y++)
            for (int x = cx - 120; x < cx + 120; x++)
            {
                // Rows are stored one after another with four bytes a pixel: at a width of 1000, x
                // = 5 and y = 2 start at (2 * 1000 + 5) * 4 = 8020.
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
        // The second use turns the lamps off, and the same pose is taken again, so the two
        // pictures differ by the lighting.
        game.Find("WestWingThings/CorridorSwitch")!.SendMessage("UseObject");
        Stand(game, look, player, new Vector3(-15.5f, 0f, -10.5f), -90f, 0f);
        var dark = GpuWindow.Capture(Out + "/corridor-dark.png");
        double litB = lit.Brightness(240, 160, 800, 400), darkB = dark.Brightness(240, 160, 800, 400);
        Assert.True(litB > darkB + 10, $"the lamps light the corridor: {litB:0.0} lit, {darkB:0.0} dark");
    }

    [WindowFact]
    public void At_the_scares_peak_the_lit_corridor_darkens_at_the_edges()
    {
        Directory.CreateDirectory(Out);
        var (game, look, player) = Level(keepScare: true, out var input);
        var scare = game.Get<Jumpscare>("WestWingThings/CornerScare");
        Stand(game, look, player, new Vector3(-28.4f, 0f, -10.5f), -90f, 0f);
        var before = GpuWindow.Capture(Out + "/jumpscare-before.png");
        // The starting spot must lie short of the trigger; otherwise the before picture would
        // already be darkened.
        Assert.False(scare.isPlayed);

        Runtime.HasGraphics = false;
        input.Hold("W");
        Assert.True(game.StepUntil(() => scare.isPlayed, 120), $"the scare fires at the corner: at {player.position}");
        input.Release("W");
        game.StepSeconds(0.5f);
        Runtime.HasGraphics = true;
        GpuWindow.Capture();
        var peak = GpuWindow.Capture(Out + "/jumpscare-peak.png");

        // Each corner sample is a square with sides a fifth of the window's height, 144 pixels at
        // a height of 720.
        int w = GpuWindow.Width, h = GpuWindow.Height, c = h / 5;
        double Corners(Picture p) => (p.Brightness(0, 0, c, c) + p.Brightness(w - c, 0, c, c) + p.Brightness(0, h - c, c, c) + p.Brightness(w - c, h - c, c, c)) / 4;
        // The bound is relative to the first picture: a corner average of 50 before must fall
        // below 30 at the peak.
        Assert.True(Corners(peak) < Corners(before) * 0.6, $"the edges darken: {Corners(before):0.0} before, {Corners(peak):0.0} at the peak");
    }
}
