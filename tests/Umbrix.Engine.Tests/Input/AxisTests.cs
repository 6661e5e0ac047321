
/*
 * Checks how scripted keys, mouse movement and wheel turns become the axis, button and pointer
 * values that a game reads. Each test sets the script, steps the headless host so that the frame
 * takes the input in, and then queries Input. The host steps 0.02 s at a time, and the expected
 * ramp values depend on that. Axis settings, cursor state and the log are process-wide, so the
 * constructor resets them before each test.
 */
namespace Umbrix.Engine.Tests;


public sealed class AxisTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);
    readonly ScriptedInput input;

    public AxisTests()
    {
        Runtime.Reset();
        Debug.Memory.Clear();
        ProjectSettings.Apply(new ProjectSettings());
        input = ScriptedInput.Install();
    }

    // The axes are process-wide: a test that changes them must not leave them changed for the
    // next class (a window test reading the mouse at its default 0.1 a pixel saw 1 a pixel).
    public void Dispose() => ProjectSettings.Apply(new ProjectSettings());

    [Fact]
    public void Key_axes_ramp_at_their_sensitivity_snap_on_reversal_and_fall_back_at_gravity()
    {
        input.Hold(KeyCode.D);
        host.Step();
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        Assert.Equal(0.06f, Input.GetAxis("Horizontal"), 4);   // 3 per second × 0.02 s
        // Twenty-one frames of 0.06 would add up to 1.26, so an exact 1 shows that the ramp stops
        // at full.
        host.Step(20);
        Assert.Equal(1f, Input.GetAxis("Horizontal"));
        // Both changes land in one frame. Without the snap the axis would only ease from 1 to
        // 0.94; with it, the ramp restarts at zero and reads -0.06.
        input.Release(KeyCode.D).Hold(KeyCode.LeftArrow);
        host.Step();
        Assert.Equal(-1f, Input.GetAxisRaw("Horizontal"));
        Assert.Equal(-0.06f, Input.GetAxis("Horizontal"), 4);   // snapped through zero
        input.Release(KeyCode.LeftArrow);
        // Only 0.06 is left to undo, and the fall must stop at zero instead of overshooting to the
        // other side.
        host.Step();
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));
        Assert.Equal(0f, Input.GetAxis("Horizontal"), 4);
        // Opposite keys of one axis cancel out: 1 - 1 = 0.
        input.Hold("w").Hold("s");
        host.Step();
        Assert.Equal(0f, Input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void Mouse_axes_are_the_frame_delta_scaled_and_not_multiplied_by_frame_time()
    {
        // At the default 0.1 per unit this gives 3, -1 and 0.2. Multiplying by the 0.02 s frame as
        // well would turn the 3 into 0.06.
        input.MoveMouse(30, -10).Scroll(2);
        host.Step();
        Assert.Equal(3f, Input.GetAxis("Mouse X"), 4);
        Assert.Equal(-1f, Input.GetAxis("Mouse Y"), 4);
        Assert.Equal(0.2f, Input.GetAxis("Mouse ScrollWheel"), 4);
        // Nothing moved in this frame, so the deltas drop straight to zero, without the fall-off
        // that key axes have.
        host.Step();
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
        Assert.Equal(0f, Input.GetAxis("Mouse ScrollWheel"));
    }

    [Fact]
    public void Project_settings_replace_an_axis_by_name()
    {
        var settings = new ProjectSettings();
        // 1000 per second × 0.02 s is 20, held at 1, so the axis is full after a single frame.
        settings.axes.Add(new InputAxis { name = "Horizontal", positive = "l", negative = "j", sensitivity = 1000, gravity = 1000 });
        settings.axes.Add(new InputAxis { name = "Mouse X", sensitivity = 1f });
        ProjectSettings.Apply(settings);
        input.Hold(KeyCode.L).MoveMouse(5, 0);
        host.Step();
        Assert.Equal(1f, Input.GetAxis("Horizontal"));
        Assert.Equal(5f, Input.GetAxis("Mouse X"));
        // D drove the default axis. Reading 0 here shows that the named entry replaced it and was
        // not merged with it.
        input.Release(KeyCode.L).Hold(KeyCode.D);
        host.Step();
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void Buttons_follow_their_keys_and_mouse_buttons()
    {
        // Held for two frames, so the three steps below see down, then held, then up.
        input.Press(KeyCode.Mouse1, 2);
        host.Step();
        Assert.True(Input.GetButtonDown("Fire2"));
        Assert.True(Input.GetMouseButtonDown(1));
        host.Step();
        Assert.True(Input.GetButton("Fire2"));
        Assert.False(Input.GetButtonDown("Fire2"));
        host.Step();
        Assert.True(Input.GetButtonUp("Fire2"));
        input.Press(KeyCode.Space);
        host.Step();
        Assert.True(Input.GetButtonDown("Jump"));
        Assert.False(Input.GetButton("Nonexistent"));
        Assert.True(Debug.Memory.Contains("Nonexistent", LogLevel.Error));
    }

    [Fact]
    public void Pointer_position_is_bottom_left_and_sits_at_the_centre_while_locked()
    {
        input.SetMousePosition(100, 50);
        host.Step();
        Assert.Equal(new System.Numerics.Vector3(100, 50, 0), Input.mousePosition);
        Cursor.lockState = CursorLockMode.Locked;
        Cursor.visible = false;
        // Half of 1280 × 720. No frame runs between locking and reading, so the lock takes effect
        // at once.
        Assert.Equal(new System.Numerics.Vector3(640, 360, 0), Input.mousePosition);
        Runtime.Reset();
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        Assert.True(Cursor.visible);
    }
}
