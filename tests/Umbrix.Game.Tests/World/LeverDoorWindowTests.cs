using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Umbrix.Engine;
using Umbrix.Engine.Tests;

namespace Umbrix.Game.Tests;

/// <summary>
/// The lever's door dragged open by hand: real key and mouse events sent with xdotool to the real
/// window (run under xvfb-run). The walk there and the lever are scripted; the drag is not.
/// </summary>
public sealed class LeverDoorWindowTests : IDisposable
{
    readonly TempDataFolder data = new();

    public void Dispose()
    {
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
        Raylib.SetWindowState(ConfigFlags.HiddenWindow);
        Time.timeScale = 1f;
        data.Dispose();
    }

    static void Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.WaitForExit(5000);
    }

    static string WindowId()
    {
        var psi = new ProcessStartInfo("xdotool", ["search", "--name", "Umbrix tests"]) { RedirectStandardOutput = true };
        using var p = Process.Start(psi)!;
        string id = p.StandardOutput.ReadToEnd().Split('\n')[0].Trim();
        p.WaitForExit(5000);
        return id;
    }

    [WindowFact]
    public void After_the_lever_a_sideways_drag_with_the_real_mouse_swings_the_door_open_and_it_stays_open()
    {
        if (!File.Exists("/usr/bin/xdotool")) Assert.Fail("xdotool is not installed (Debian package xdotool)");
        var game = GameHarness.FromScene("Gallery");
        var input = ScriptedInput.Install();
        game.Step(10);
        var drive = new GalleryDriver(game, input);
        var door = game.Get<DynamicObject>("LeverDoor/Door");
        var hinge = door.GetComponent<HingeJoint>()!;

        // scripted: to the lever, pull it, and look at the door from 1.4 m
        drive.WalkTo(5f, 2.6f);
        drive.LookAt(game.Find("DoorLever/Hinge/Handle")!.transform.position);
        input.Press("E");
        game.StepSeconds(FixtureBuilders.ClipSeconds("LeverDown") + 0.2f);
        Assert.True(door.isUnlocked);
        drive.LookAt(door.transform.position + new Vector3(0.3f, 0f, 0f));

        // by hand: the real window and its input
        GpuWindow.EnsureOpen();
        Runtime.HasGraphics = true;
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        InputSystem.Instance.Backend = new WindowInput();
        for (int i = 0; i < 5; i++) GpuWindow.Capture();
        string id = WindowId();
        Assert.False(string.IsNullOrEmpty(id), "the test window was not found");
        Xdotool("windowfocus", "--sync", id);
        for (int i = 0; i < 10; i++) GpuWindow.Capture();

        Xdotool("keydown", "e");
        for (int i = 0; i < 60 && !Input.GetKey(KeyCode.E); i++) GpuWindow.Capture();
        Assert.True(Input.GetKey(KeyCode.E), "E is held");
        // The hinge is on the player's right and the door opens towards the player: the hand
        // pulls it round to the right, about 600 pixels in half a second.
        for (int i = 0; i < 30; i++)
        {
            Xdotool("mousemove_relative", "--", "20", "0");
            GpuWindow.Capture();
        }
        Xdotool("keyup", "e");
        for (int i = 0; i < 10; i++) GpuWindow.Capture();
        float released = hinge.angle;
        for (int i = 0; i < 60; i++) GpuWindow.Capture();
        GpuWindow.Capture("/tmp/umbrix-gallery/lever-door-dragged.png");

        Assert.True(released < -30f, $"opened {-released:F0} degrees by the drag");
        // It may coast on a little, but it does not swing shut.
        Assert.True(hinge.angle < -30f && hinge.angle <= released + 5f,
            $"a second after letting go it stands at {-hinge.angle:F0} degrees (was {-released:F0})");
        Assert.True(door.isOpen);
    }
}
