/*
 * Feeds scripted pointer input to the on-screen touch controls and checks what game code then
 * reads through Input. The constructor resets the runtime, installs the scripted input and
 * switches touch on. The tests place the pointer in pixels of a 1280 × 720 screen, step the host,
 * and read axes, keys or button clicks.
 */
using System.Numerics;

namespace Umbrix.Engine.Tests;


public class TouchControlTests
{
    readonly HeadlessHost host = new();
    readonly ScriptedInput input;
    readonly TouchControls touch = InputSystem.Instance.Touch;

    public TouchControlTests()
    {
        Runtime.Reset();
        ProjectSettings.Apply(new ProjectSettings());
        input = ScriptedInput.Install();
        touch.enabled = true;
    }

    Vector2 Screen(Vector2 fraction) => fraction * new Vector2(1280, 720);

    [Fact]
    public void The_stick_feeds_the_move_axes_and_the_press_is_not_a_mouse_click()
    {
        var c = Screen(touch.stickCenter);
        // The radius is a fraction of the screen height, so a drag of r pixels to the right is
        // full deflection.
        float r = touch.stickRadius * 720;
        input.Drag(c, c + new Vector2(r, 0), frames: 2);
        host.Step(3);
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"), 3);
        Assert.Equal(0f, Input.GetAxisRaw("Vertical"), 3);
        Assert.False(Input.GetMouseButton(0));
        host.Step();
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void Dragging_in_the_look_area_is_mouse_movement_and_hovering_is_not()
    {
        input.MoveMouse(50, 0);
        host.Step();
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
        var from = new Vector2(900, 500);
        // Spread over 3 frames this is 20 px right and −10 px vertically in each, read while the
        // drag is still on.
        input.Drag(from, from + new Vector2(60, -30), frames: 3);
        host.Step(2);
        Assert.Equal(2f, Input.GetAxis("Mouse X"), 3);    // 20 px × 0.1
        Assert.Equal(-1f, Input.GetAxis("Mouse Y"), 3);
    }

    [Fact]
    public void A_button_holds_its_key_and_a_press_over_a_widget_goes_to_the_ui()
    {
        var jump = touch.buttons.First(b => b.label == "Jump");
        input.SetMousePosition(Screen(jump.center)).Press(KeyCode.Mouse0, 3);
        host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.Space));
        Assert.True(Input.GetButtonDown("Jump"));
        host.Step(3);
        Assert.False(Input.GetKey(KeyCode.Space));

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var go = new GameObject("Resume");
        go.transform.SetParent(canvas.transform, false);
        var rt = go.AddComponent<RectTransform>();
        // The anchored position counts from the canvas centre, so half the screen is taken off to
        // put the widget exactly over the jump button.
        rt.anchoredPosition = Screen(jump.center) - new Vector2(640, 360);
        go.AddComponent<Image>();
        int clicks = 0;
        go.AddComponent<Button>().onClick.AddListener(() => clicks++);
        host.Step();
        input.Click(Screen(jump.center));
        host.Step(2);
        Assert.Equal(1, clicks);
        Assert.False(Input.GetKey(KeyCode.Space));
    }
}
