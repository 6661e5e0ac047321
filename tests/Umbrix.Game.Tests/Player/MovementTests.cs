/*
 * Drives a player built by PlayerRig with scripted keys and real physics at 60 frames per second,
 * then checks where it went and what state its controller reports. Most tests begin with OnFloor,
 * which lays the floor, builds the player and lets it settle; the crate and ramp tests add
 * geometry before building the player themselves. xUnit creates a new instance per test, so the
 * rig is not shared, and Dispose restores the global time scale and drops the data folder.
 */
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

public class MovementTests : IDisposable
{
    readonly PlayerRig rig = new();

    public void Dispose() => rig.Dispose();

    PlayerRig OnFloor()
    {
        PlayerRig.Floor();
        return rig.Build(Vector3.Zero).Settle();
    }

    /// <summary>
    /// Divides the straight-line distance on the XZ plane by the elapsed time: 2 units in 20 frames
    /// is 2 / (20 / 60) = 6 units per second. A path that bends or turns back reads too low, so let
    /// the speed settle before calling; zero frames would give NaN.
    /// </summary>
    float HorizontalSpeedOver(int frames)
    {
        var a = rig.Position;
        rig.Step(frames);
        var d = rig.Position - a;
        return new Vector2(d.X, d.Z).Length() / (frames / 60f);
    }

    [Fact]
    public void Holding_jump_jumps_once_and_the_next_jump_needs_a_grounded_frame_with_the_key_up()
    {
        OnFloor();
        Assert.True(rig.controller.grounded);
        rig.input.Hold("Space");
        int takeOffs = 0;
        bool wasUp = false;
        for (int i = 0; i < 150; i++)
        {
            rig.Step();
            bool up = rig.Feet.Y > 0.3f;
            // Counts only the change from below 0.3 to above it, so one long flight is one
            // take-off however many frames it lasts.
            if (up && !wasUp) takeOffs++;
            wasUp = up;
        }
        Assert.Equal(1, takeOffs);
        Assert.True(rig.controller.grounded);

        rig.input.Release("Space");
        // The key has to be seen up while the player is grounded; without these frames the second
        // hold would look like the first one continuing.
        rig.Step(2);
        rig.input.Hold("Space");
        rig.Step(10);
        Assert.True(rig.Feet.Y > 0.3f, "a fresh press after a grounded frame jumps again");
    }

    [Fact]
    public void Jump_while_crouched_stands_up_instead_of_jumping_and_a_low_ceiling_keeps_the_crouch()
    {
        OnFloor();
        rig.input.Press("Left Control");
        rig.Step(3);
        Assert.Equal(1, rig.controller.state);
        Assert.Equal(1.4f, rig.capsule.height);

        rig.input.Press("Space");
        float top = rig.Position.Y;
        // Keeps the highest point of all 20 frames, because a short hop could be over by the last
        // one. The root stands 1 above the feet, so 1.1 allows a rise of just 0.1.
        for (int i = 0; i < 20; i++) { rig.Step(); top = MathF.Max(top, rig.Position.Y); }
        Assert.Equal(0, rig.controller.state);
        Assert.Equal(2f, rig.capsule.height);
        Assert.True(top < 1.1f, $"standing up is not a jump (top {top})");

        // Crouch again and put a ceiling 1.5 above the feet: neither jump nor the crouch key stands up.
        rig.input.Press("Left Control");
        rig.Step(3);
        // Half the thickness, 0.25, is added so the underside lies at 1.5: above the crouched
        // height of 1.4, below the standing height of 2.
        PlayerRig.Box("Ceiling", rig.Feet + new Vector3(0f, 1.5f + 0.25f, 0f), new Vector3(6f, 0.5f, 6f));
        rig.Step(2);
        rig.input.Press("Space");
        rig.Step(3);
        rig.input.Press("Left Control");
        rig.Step(3);
        Assert.Equal(1, rig.controller.state);
    }

    [Fact]
    public void Diagonal_input_is_scaled_on_the_ground_but_not_in_the_air()
    {
        OnFloor();
        rig.input.Hold("W").Hold("D");
        rig.Step(40);
        Assert.Equal(6f, HorizontalSpeedOver(20), 1);          // walkSpeed × 0.7071 × √2

        rig.controller.airControl = true;
        rig.input.Press("Space");
        rig.Step(3);
        Assert.False(rig.controller.grounded);
        // Without the 0.7071 factor two held keys add up to 6 × 1.414 ≈ 8.49, compared to one
        // decimal.
        Assert.Equal(6f * MathF.Sqrt(2f), HorizontalSpeedOver(10), 1);
    }

    [Fact]
    public void With_the_cursor_free_the_ground_input_is_zero_but_the_anti_bump_push_stays()
    {
        OnFloor();
        // The cursor state is static; the next PlayerRig constructor locks it again.
        Cursor.lockState = CursorLockMode.None;
        rig.input.Hold("W");
        rig.Step(30);
        Assert.Equal(0f, HorizontalSpeedOver(20), 3);
        Assert.True(rig.controller.grounded);
        // (0, −0.75, 0) × walk speed, less one frame of gravity, is what the capsule is pushed by.
        Assert.Equal(-0.75f * 6f - 24f / 60f, rig.controller.MoveDirection.Y, 3);
    }

    [Theory]
    [InlineData(false, false, 6f, false)]   // walk
    [InlineData(true, false, 10f, true)]    // run
    [InlineData(false, true, 4f, false)]    // zoomed walk uses the crouch speed
    [InlineData(true, true, 4f, false)]     // no running with the zoom key held
    public void Ground_speed_by_run_and_zoom_keys(bool runKey, bool zoomKey, float expectedSpeed, bool expectRun)
    {
        OnFloor();
        rig.input.Hold("W");
        if (runKey) rig.input.Hold("LeftShift");
        if (zoomKey) rig.input.Hold(KeyCode.Mouse1);
        rig.Step(40);
        Assert.Equal(expectedSpeed, rig.controller.speed);
        Assert.Equal(expectRun, rig.controller.run);
        Assert.Equal(expectedSpeed, HorizontalSpeedOver(20), 1);
    }

    [Fact]
    public void Crouched_speed_is_the_crouch_speed_and_the_camera_comes_down()
    {
        OnFloor();
        rig.input.Press("Left Control");
        rig.input.Hold("W").Hold("LeftShift");
        rig.Step(60);
        Assert.Equal(4f, rig.controller.speed);
        Assert.False(rig.controller.run);
        float y = rig.cameraPivot.localPosition.Y;
        // The pivot starts at 0.9, so ending between 0.2 and 0.25 shows that it came down.
        Assert.InRange(y, 0.2f, 0.2f + 3f / 60f);
    }

    [Fact]
    public void Walking_into_a_loose_box_pushes_it()
    {
        PlayerRig.Floor();
        var box = PlayerRig.Box("Crate", new Vector3(0f, 0.5f, 1.6f), new Vector3(1f, 1f, 1f));
        // The rigid body is what makes this box loose; PlayerRig.Box alone adds just a collider.
        var body = box.AddComponent<Rigidbody>();
        body.mass = 12f;
        rig.Build(Vector3.Zero).Settle();
        float start = box.transform.position.Z;
        rig.input.Hold("W");
        rig.Step(90);
        Assert.True(box.transform.position.Z > start + 0.3f, $"box at {box.transform.position.Z}, started {start}");
    }

    [Fact]
    public void A_slope_too_steep_slides_the_player_down()
    {
        PlayerRig.Floor();
        var ramp = PlayerRig.Box("Ramp", new Vector3(0f, 2f, 4f), new Vector3(6f, 0.5f, 8f));
        ramp.transform.rotation = Quaternion.Euler(-60f, 0f, 0f);     // rises toward +Z at 60°
        // The 60° ramp exceeds the 45° slope limit set in Build. Its surface at z = 4 is at 2 +
        // 0.25 / cos 60° = 2.5, so the feet start 2 above it. Settle is left out because the fall
        // and slide are what is measured.
        rig.Build(new Vector3(0f, 4.5f, 4f));
        rig.Step(120);
        Assert.True(rig.Position.Z < 3f, $"slid down the ramp toward −Z (z {rig.Position.Z})");
    }
}
