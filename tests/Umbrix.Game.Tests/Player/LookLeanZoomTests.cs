/*
 * Checks the camera side of the player: turning with the mouse, sensitivity from the
 * configuration, leaning, zooming and the return from a kick. Most tests start from Standing,
 * which gives a settled player on a floor, then feed scripted input and read the transforms or the
 * field of view. Smoothed movements get many steps and are compared with a tolerance. The
 * configuration goes into the PlayerRig constructor, so a test that needs another one disposes the
 * rig and makes a new one.
 */
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

public class LookLeanZoomTests : IDisposable
{
    /// <summary>
    /// Not readonly, because a test may replace the rig; Dispose then releases whichever one is
    /// current.
    /// </summary>
    PlayerRig rig = new();

    public void Dispose() => rig.Dispose();

    PlayerRig Standing(string? config = PlayerRig.Bindings)
    {
        if (config != PlayerRig.Bindings) { rig.Dispose(); rig = new PlayerRig(config); }
        PlayerRig.Floor();
        return rig.Build(Vector3.Zero).Settle();
    }

    float YawAfterMouse(float dx)
    {
        // Starting from zero makes the returned angle the turn of this single step, so two calls
        // can be compared.
        rig.look.rotationX = 0f;
        rig.input.MoveMouse(dx, 0f);
        rig.Step();
        return rig.look.rotationX;
    }

    [Fact]
    public void The_look_rate_follows_the_field_of_view()
    {
        Standing();
        rig.functions.enabled = false;          // keep the zoom from driving the field of view
        rig.mainCamera.fieldOfView = 60f;
        float wide = YawAfterMouse(20f);
        rig.mainCamera.fieldOfView = 30f;
        // The same 20 units of mouse movement at half the field of view must give half the turn.
        float narrow = YawAfterMouse(20f);
        Assert.True(wide > 0f);
        Assert.Equal(wide / 2f, narrow, 4);
        // The body turns with the horizontal angle, the camera object with the vertical one.
        Assert.Equal(narrow, rig.player.transform.localEulerAngles.Y, 2);
    }

    [Fact]
    public void The_body_turns_from_the_facing_the_level_gave_it()
    {
        PlayerRig.Floor();
        rig.Build(Vector3.Zero, yaw: 90f).Settle();
        Assert.Equal(90f, rig.player.transform.eulerAngles.Y, 2);
        rig.input.MoveMouse(10f, 0f);
        rig.Step();
        // rotationX counts from the starting facing, so the level's 90 degrees are added to it.
        Assert.Equal(90f + rig.look.rotationX, rig.player.transform.eulerAngles.Y, 2);
        Assert.True(rig.look.rotationX > 0f);
    }

    [Fact]
    public void With_the_cursor_free_the_view_does_not_turn_and_the_held_item_does_not_sway()
    {
        Standing();
        var sway = rig.fallEffectWeap.gameObject.AddComponent<DelayEffect>();
        // The sway component gets one step before its rest position is read.
        rig.Step();
        var rest = rig.fallEffectWeap.localPosition;
        Cursor.lockState = CursorLockMode.None;
        var yaw = rig.player.transform.rotation;
        // The mouse really moves during these frames; the same movement after locking the cursor
        // must turn the view, which shows that the first half was not simply lacking input.
        for (int i = 0; i < 10; i++) { rig.input.MoveMouse(30f, 10f); rig.Step(); }
        Assert.Equal(yaw, rig.player.transform.rotation);
        Assert.Equal(rest, rig.fallEffectWeap.localPosition);

        Cursor.lockState = CursorLockMode.Locked;
        for (int i = 0; i < 10; i++) { rig.input.MoveMouse(30f, 10f); rig.Step(); }
        Assert.NotEqual(yaw, rig.player.transform.rotation);
        Assert.NotEqual(rest, rig.fallEffectWeap.localPosition);
        Assert.True(MathF.Abs(rig.fallEffectWeap.localPosition.X - rest.X) <= sway.maxAmount + 1e-5f);
    }

    [Theory]
    [InlineData("5", 15f, 15f, 5f, 5f)]      // the configured value replaces both
    [InlineData("0", 15f, 15f, 15f, 15f)]    // 0 in the configuration leaves the designer values
    [InlineData("5", 0f, 15f, 0f, 5f)]       // an axis switched off stays off
    [InlineData("fast", 15f, 15f, 15f, 15f)] // not a number: kept, with a warning
    public void Sensitivity_from_the_configuration(string configured, float designerX, float designerY, float expectX, float expectY)
    {
        rig.Dispose();
        rig = new PlayerRig(PlayerRig.Bindings + "[Game]\nSensitivity \"" + configured + "\"\n");
        PlayerRig.Floor();
        rig.Build(Vector3.Zero);
        // The designer values are set after Build and before the first step here, because the
        // configured value is applied in the steps that follow.
        rig.look.sensitivityX = designerX;
        rig.look.sensitivityY = designerY;
        rig.Step(3);
        Assert.Equal(expectX, rig.look.sensitivityX);
        Assert.Equal(expectY, rig.look.sensitivityY);
    }

    [Fact]
    public void ClampAngle_wraps_once_then_clamps()
    {
        // −400 + 360 = −40 is within the limits. −100 is not past a full turn, so it is not
        // wrapped and is cut to −60; likewise 380 becomes 20, while 200 is cut to 60.
        Assert.Equal(-40f, MouseLook.ClampAngle(-400f, -60f, 60f));
        Assert.Equal(-60f, MouseLook.ClampAngle(-100f, -60f, 60f));
        Assert.Equal(20f, MouseLook.ClampAngle(380f, -60f, 60f));
        Assert.Equal(60f, MouseLook.ClampAngle(200f, -60f, 60f));
    }

    [Fact]
    public void Leaning_right_rolls_and_shifts_the_camera_unless_a_wall_is_close()
    {
        Standing();
        rig.input.Hold("E");
        rig.Step(60);
        var cam = rig.mainCamera.transform;
        Assert.True(cam.localPosition.X > 0.1f, $"leaned out to {cam.localPosition.X}");
        Assert.NotEqual(Quaternion.Identity, cam.localRotation);

        // The wall is 0.2 thick and centred 0.9 to the right, so its face is 0.8 from the player.
        // E remains held, so the camera comes back because of the wall alone.
        PlayerRig.Box("Wall", rig.Position + new Vector3(0.9f, 0f, 0f), new Vector3(0.2f, 4f, 4f));
        rig.Step(120);
        Assert.True(MathF.Abs(cam.localPosition.X) < 0.01f, $"back in the middle: {cam.localPosition.X}");
        // A dot product of 1 means no rotation; above 0.9999 the remaining roll is under about 1.6
        // degrees.
        Assert.True(Quaternion.Dot(cam.localRotation, Quaternion.Identity) > 0.9999f);
    }

    [Fact]
    public void The_zoom_key_narrows_the_field_of_view_and_releasing_it_widens_it_again()
    {
        Standing();
        rig.input.Hold(KeyCode.Mouse1);
        rig.Step(120);
        // With a precision of 0 both values are rounded to whole degrees, so 30.4 still passes and
        // the zoom need not have ended exactly.
        Assert.Equal(30f, rig.mainCamera.fieldOfView, 0);
        rig.input.Release(KeyCode.Mouse1);
        rig.Step(120);
        Assert.Equal(60f, rig.mainCamera.fieldOfView, 0);
    }

    [Fact]
    public void The_kick_stabiliser_returns_a_pivot_to_rest()
    {
        Standing();
        var stab = rig.fallEffect.gameObject.AddComponent<StabilizeKickback>();
        // The stabiliser turns the transform it is given, so this is set before the first step. It
        // is the same pivot that a landing kicks.
        stab.myTransform = rig.fallEffect;
        rig.fallEffect.localRotation = Quaternion.Euler(12f, 2f, 0f);
        rig.Step(240);
        Assert.True(Quaternion.Dot(rig.fallEffect.localRotation, Quaternion.Identity) > 0.9999f);
    }
}
