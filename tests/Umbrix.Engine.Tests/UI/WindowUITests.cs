using System.Diagnostics;
using Raylib_cs;

namespace Umbrix.Engine.Tests;


/// <summary>The UI and input in a real window (run under xvfb-run). Pictures land in /tmp/umbrix-ui.</summary>
public sealed class WindowUITests
{
    const string Out = "/tmp/umbrix-ui";

    public WindowUITests()
    {
        Runtime.Reset();
        GpuWindow.EnsureOpen();
        InputSystem.Instance.Backend = new WindowInput();
    }

    [WindowFact]
    public void The_test_canvas_draws_text_a_sliced_key_cap_a_slider_and_an_open_drop_down()
    {
        var k = TestCanvas.Build();
        GpuWindow.Capture();
        k.dropdown.Show();
        GpuWindow.Capture();
        var pic = GpuWindow.Capture(Out + "/test-canvas.png");

        // Canvas space → picture pixels (top-left): the canvas is 1280×720 at scale 1.
        var cap = k.keyCap.rectTransform.GetScreenRect();
        int capX = (int)cap.x, capY = 720 - (int)cap.yMax;
        // The cap's light rim is brighter than its dark face, and its corners are cut (background shows).
        double rim = pic.Brightness(capX, capY + 16, 2, 2), face = pic.Brightness(capX + 6, capY + 24, 3, 3), corner = pic.Brightness(capX, capY, 1, 1);
        Assert.True(rim > 150 && face < 110 && corner < 40, $"key cap rim {rim:F0}, face {face:F0}, corner {corner:F0}");

        // The slider's fill is red up to 65 % of its length and grey after.
        var s = k.slider.rectTransform.GetScreenRect();
        int sy = 720 - (int)s.center.Y;
        Assert.True(pic.Channel(0, (int)(s.x + s.width * 0.3f), sy, 4, 2) > 150, "slider fill");
        Assert.True(pic.Channel(0, (int)(s.x + s.width * 0.85f), sy, 4, 2) < 100, "slider rest");

        // The open list shows six entries below the box, over everything.
        Assert.True(k.dropdown.IsExpanded);
        var d = k.dropdown.rectTransform.GetScreenRect();
        double listBand = pic.Brightness((int)d.x + 5, 720 - (int)d.y + 5, (int)d.width - 10, 6 * 36 - 10);
        Assert.True(listBand > 20, $"list band {listBand:F0}");

        // Title glyphs were drawn: the title box has bright pixels.
        var t = k.title.rectTransform.GetScreenRect();
        Assert.True(pic.Sharpness((int)t.x, 720 - (int)t.yMax, (int)t.width, (int)t.height) > 5, "title text");
    }

    public sealed class Showcase : MonoBehaviour
    {
        protected internal override void OnGUI()
        {
            GUI.Box(new Umbrix.Engine.Rect(900, 480, 300, 150), "Animations");
            GUILayout.BeginArea(new Umbrix.Engine.Rect(920, 510, 260, 120));
            GUILayout.Button("Idle");
            GUILayout.Button("Walk");
            GUILayout.Label("Speed 1.0");
            GUILayout.EndArea();
        }
    }

    [WindowFact]
    public void Touch_controls_and_the_gui_pass_draw_over_the_canvas()
    {
        var k = TestCanvas.Build();
        new GameObject("Showcase").AddComponent<Showcase>();
        InputSystem.Instance.Touch.enabled = true;
        try
        {
            GpuWindow.Capture();
            var pic = GpuWindow.Capture(Out + "/touch-and-gui.png");
            var stick = InputSystem.Instance.Touch.stickCenter * new System.Numerics.Vector2(1280, 720);
            double ring = pic.Brightness((int)stick.X - 5, 720 - (int)stick.Y - 5, 10, 10);
            double bg = pic.Brightness(640, 700, 10, 10);
            Assert.True(ring > bg + 15, $"stick knob {ring:F0} over background {bg:F0}");
            Assert.True(pic.Sharpness(920, 510, 160, 70) > 3, "GUI buttons drawn");
            Assert.Equal(["box", "button", "button", "label"], GUI.drawn.Select(d => d.kind));
        }
        finally { InputSystem.Instance.Touch.enabled = false; }
    }

    static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string o = p.StandardOutput.ReadToEnd();
        p.WaitForExit(5000);
        return o.Trim();
    }

    static bool StepUntil(Func<bool> seen, int frames = 120)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Frame(1f / 60f);
            if (seen()) return true;
            Thread.Sleep(5);
        }
        return false;
    }

    // Waits until the pointer has been still for a while, so that a move still on its way from an
    // earlier command (late on a loaded machine) is not counted in the next measurement.
    static void SettleMouse()
    {
        int still = 0;
        for (int i = 0; i < 300 && still < 10; i++)
        {
            Runtime.Frame(1f / 60f);
            still = Input.GetAxisRaw("Mouse X") == 0 && Input.GetAxisRaw("Mouse Y") == 0 ? still + 1 : 0;
            Thread.Sleep(5);
        }
    }

    [WindowFact]
    public void Keys_and_relative_mouse_moves_sent_by_xdotool_reach_the_input_layer()
    {
        if (!File.Exists("/usr/bin/xdotool")) Assert.Fail("xdotool is not installed (Debian package xdotool)");
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        ProjectSettings.Apply(new ProjectSettings());   // the built-in axes, whatever ran before
        try
        {
            for (int i = 0; i < 5; i++) Runtime.Frame(1f / 60f);
            string id = Xdotool("search", "--name", "Umbrix tests").Split('\n')[0];
            Assert.False(string.IsNullOrEmpty(id), "the test window was not found");
            Xdotool("windowfocus", "--sync", id);
            Xdotool("mousemove", "--window", id, "640", "360");
            for (int i = 0; i < 5; i++) Runtime.Frame(1f / 60f);

            Xdotool("keydown", "e");
            bool down = false;
            Assert.True(StepUntil(() => down |= Input.GetKeyDown(KeyCode.E)), "E pressed");
            Assert.True(Input.GetKey("e") && Input.GetKey(KeyCode.E));
            Xdotool("keyup", "e");
            Assert.True(StepUntil(() => Input.GetKeyUp(KeyCode.E)), "E released");

            Xdotool("key", "Escape");
            Assert.True(StepUntil(() => Input.GetKeyDown("escape")), "Escape pressed");

            // Relative moves arrive exactly: 40 right and 25 down is "Mouse X" +4 and "Mouse Y" −2.5.
            SettleMouse();
            float sx = 0, sy = 0;
            Xdotool("mousemove_relative", "--", "40", "25");
            StepUntil(() => { sx += Input.GetAxisRaw("Mouse X"); sy += Input.GetAxisRaw("Mouse Y"); return sx != 0 && sy != 0; });
            for (int i = 0; i < 5; i++) { Runtime.Frame(1f / 60f); sx += Input.GetAxisRaw("Mouse X"); sy += Input.GetAxisRaw("Mouse Y"); }
            Assert.Equal(4f, sx, 3);
            Assert.Equal(-2.5f, sy, 3);

            // A mouse button held for 100 ms is seen as Mouse0 and as "Fire1".
            Xdotool("mousedown", "1");
            bool fire = false;
            Assert.True(StepUntil(() => fire |= Input.GetMouseButtonDown(0) && Input.GetButtonDown("Fire1")), "mouse button pressed");
            Thread.Sleep(100);
            Xdotool("mouseup", "1");
            Assert.True(StepUntil(() => Input.GetMouseButtonUp(0)), "mouse button released");

            // Locking the cursor still reports relative motion.
            Cursor.lockState = CursorLockMode.Locked;
            Cursor.visible = false;
            SettleMouse();
            sx = 0;
            Xdotool("mousemove_relative", "--", "-30", "0");
            StepUntil(() => (sx += Input.GetAxisRaw("Mouse X")) != 0);
            for (int i = 0; i < 5; i++) { Runtime.Frame(1f / 60f); sx += Input.GetAxisRaw("Mouse X"); }
            Assert.Equal(-3f, sx, 3);
        }
        finally
        {
            Cursor.lockState = CursorLockMode.None;
            Cursor.visible = true;
            Runtime.Frame(1f / 60f);
            Raylib.SetWindowState(ConfigFlags.HiddenWindow);
        }
    }
}
