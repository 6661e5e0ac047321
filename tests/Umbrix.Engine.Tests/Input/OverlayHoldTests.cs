using System.Numerics;

namespace Umbrix.Engine.Tests;

/// <summary>An overlay (an ad) holding the game: time, input and cursor, and what comes back after.</summary>
public sealed class OverlayHoldTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly ScriptedInput input;

    public OverlayHoldTests()
    {
        Runtime.Reset();
        Debug.Memory.Clear();
        ProjectSettings.Apply(new ProjectSettings());
        input = ScriptedInput.Install();
    }

    public void Dispose() => OverlayHold.End();

    sealed class Ticker : MonoBehaviour
    {
        public int fixedSteps;
        public float walked;
        protected internal override void FixedUpdate() => fixedSteps++;
        protected internal override void Update() => walked += Time.deltaTime;
    }

    [Fact]
    public void Game_time_and_physics_stand_still_under_the_hold_and_the_scale_asked_meanwhile_follows_it()
    {
        var t = new GameObject("T").AddComponent<Ticker>();
        host.Step(10);
        var (steps, walked, clock) = (t.fixedSteps, t.walked, Time.time);

        OverlayHold.Begin();
        Time.timeScale = 1f;                      // a level loaded under the ad unpauses itself
        host.Step(60);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal((steps, walked, clock), (t.fixedSteps, t.walked, Time.time));

        Time.timeScale = 0f;                      // then the pause menu opens under it
        OverlayHold.End();
        host.Step(10);
        Assert.Equal(0f, Time.timeScale);         // the pause the game asked for holds
        Time.timeScale = 1f;
        host.Step(10);
        Assert.True(t.fixedSteps > steps && t.walked > walked);
    }

    [Fact]
    public void Game_code_reads_no_input_under_the_hold_and_the_overlay_still_reads_its_keys()
    {
        input.Hold(KeyCode.E);                    // the press that took the item the ad came with
        host.Step();
        OverlayHold.Begin();
        input.Release(KeyCode.E);
        input.Hold(KeyCode.W).Press(KeyCode.Escape).Hold(KeyCode.Mouse0).MoveMouse(40f, 10f).Scroll(2f).LeftStick(1f, 0f).Type("e");
        host.Step();
        Assert.False(Input.GetKey(KeyCode.W) || Input.GetKeyDown(KeyCode.Escape) || Input.GetMouseButton(0) || Input.anyKey || Input.anyKeyDown);
        Assert.Equal((Vector2.Zero, Vector2.Zero, Vector2.Zero, 0f, ""),
            (Input.mouseDelta, Input.mouseScrollDelta, Gamepad.leftStick, Input.GetAxis("Horizontal") + Input.GetAxis("Mouse X"), Input.inputString));
        Assert.True(OverlayHold.GetKeyDown(KeyCode.Escape));

        input.Release(KeyCode.Mouse0);
        host.Step();
        input.Press(KeyCode.Return);
        host.Step();
        OverlayHold.End();                        // closed with Enter, W still held
        Assert.False(Input.GetKeyDown(KeyCode.Return));
        host.Step();
        Assert.False(Input.GetKey(KeyCode.W));    // held through the ad: up until let go
        Assert.True(Input.GetKeyUp(KeyCode.E), "the key the game saw go down reads released after the ad");
        Assert.False(Input.GetKeyUp(KeyCode.W) || Input.GetKeyUp(KeyCode.Escape), "keys it never saw go down are not released");
        host.Step();
        Assert.False(Input.GetKeyUp(KeyCode.E));
        input.Release(KeyCode.W);
        host.Step();
        input.Hold(KeyCode.W);
        host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.W));
    }

    [Fact]
    public void The_cursor_is_free_under_the_hold_and_takes_the_lock_asked_meanwhile_after()
    {
        Cursor.lockState = CursorLockMode.Locked;
        Cursor.visible = false;
        OverlayHold.Begin();
        Assert.Equal((CursorLockMode.None, true), (Cursor.lockState, Cursor.visible));
        Cursor.lockState = CursorLockMode.None;   // the pause menu frees it...
        Cursor.lockState = CursorLockMode.Locked; // ...and a level's start locks it again
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        OverlayHold.End();
        Assert.Equal((CursorLockMode.Locked, false), (Cursor.lockState, Cursor.visible));
    }
}
