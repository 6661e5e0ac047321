/*
 * Runs the real player controller in a PlayerRig to check what falls cost and how ladders take
 * hold of the player and let go. The fall tests go through Drop, which measures the fall itself so
 * that the damage can be compared with an independent height. The ladder tests build a trigger and
 * a wall with Ladder, then steer through scripted keys. In each test the floor is laid and the rig
 * built before any step runs.
 */
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

public class FallAndLadderTests : IDisposable
{
    readonly PlayerRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>Drops the player from <paramref name="height"/> and returns (health lost, fall height measured by the test).</summary>
    (float lost, float fall) Drop(float height)
    {
        PlayerRig.Floor();
        rig.Build(new Vector3(0f, height, 0f));
        rig.health.Health = 150f;
        float top = float.MinValue, lastAir = 0f;
        // The loop gives up after 240 steps, so a player who never lands cannot hang the test.
        for (int i = 0; i < 240; i++)
        {
            // The controller measures from where each airborne frame starts.
            if (!rig.controller.grounded && rig.Position.Y > top) top = rig.Position.Y;
            if (!rig.controller.grounded) lastAir = rig.Position.Y;
            rig.Step();
            // The check on top keeps a grounded reading from ending the loop before an airborne
            // frame has been seen. One more step runs after the landing before health is read.
            if (rig.controller.grounded && top > float.MinValue) { rig.Step(); break; }
        }
        // The fall is the highest airborne start minus the last one, so the final stretch down to
        // the floor is not counted.
        return (150f - rig.health.Health, top - lastAir);
    }

    [Fact]
    public void A_fall_of_ten_units_costs_five_per_unit()
    {
        var (lost, fall) = Drop(10.2f);
        Assert.InRange(fall, 9.8f, 10.2f);
        // Compared with the measured fall rather than the nominal 10.2: a fall of 10 must cost 50.
        Assert.Equal(5f * fall, lost, 2);
        Assert.InRange(lost, 49f, 51f);
    }

    [Fact]
    public void A_fall_below_the_threshold_costs_nothing_but_kicks_the_camera()
    {
        var (lost, fall) = Drop(3f);
        Assert.InRange(fall, 2.5f, 3f);
        Assert.Equal(0f, lost);
        Assert.NotEqual(Quaternion.Identity, rig.fallEffect.localRotation);
    }

    [Fact]
    public void The_low_posture_uses_the_crouch_threshold()
    {
        PlayerRig.Floor();
        rig.Build(new Vector3(0f, 6f, 0f));
        // The posture has to be set before the landing. Six units lie between this posture's
        // threshold of 4 and the ordinary 8, so the same fall would cost nothing otherwise.
        rig.controller.state = 2;
        rig.health.Health = 150f;
        rig.StepSeconds(2f);
        Assert.True(rig.health.Health < 150f, "a 6-unit fall hurts in the low posture (threshold 4)");
    }

    /// <summary>A ladder trigger against a wall just ahead of the player, so walking forward climbs.</summary>
    GameObject Ladder(Vector3 center, Vector3 size)
    {
        // The wall is 0.4 thick around z = 0.8, so its near face is at 0.6, inside the trigger's
        // depth. It is also 4 units taller than the trigger.
        PlayerRig.Box("LadderWall", new Vector3(center.X, center.Y, 0.8f), new Vector3(size.X, size.Y + 4f, 0.4f));
        var go = PlayerRig.Box("Ladder", center, size);
        go.tag = "Ladder";
        go.GetComponent<BoxCollider>()!.isTrigger = true;
        return go;
    }

    [Fact]
    public void On_a_ladder_forward_climbs_up_looking_ahead_and_down_looking_down()
    {
        PlayerRig.Floor();
        Ladder(new Vector3(0f, 5f, 0f), new Vector3(3f, 10f, 3f));
        rig.Build(new Vector3(0f, 2f, 0f));
        rig.Step(3);
        Assert.True(rig.controller.onLadder);

        rig.input.Hold("W");
        float y0 = rig.Position.Y;
        rig.Step(60);
        Assert.True(rig.Position.Y > y0 + 1.5f, $"climbed up: {y0} → {rig.Position.Y}");

        // W stays held from the climb up, so only the view direction changes what the same key
        // does.
        rig.look.rotationY = -50f;                 // camera forward y ≈ −0.77, past −0.4
        rig.Step(2);
        Assert.True(rig.mainCamera.transform.forward.Y < -0.4f);
        float y1 = rig.Position.Y;
        rig.Step(40);
        Assert.True(rig.Position.Y < y1 - 1f, $"climbed down: {y1} → {rig.Position.Y}");
    }

    [Fact]
    public void Jumping_off_a_ladder_does_not_reattach_until_the_trigger_is_left_and_entered_again()
    {
        PlayerRig.Floor();
        var ladder = Ladder(new Vector3(0f, 2f, 0f), new Vector3(4f, 4f, 4f));
        rig.Build(Vector3.Zero);
        rig.Step(3);
        Assert.True(rig.controller.onLadder);

        rig.input.Press("Space");
        rig.Step(2);
        Assert.False(rig.controller.onLadder);
        // The player has to stay within the trigger during these steps, which is why this ladder
        // is 4 units wide and deep.
        rig.Step(60);
        Assert.False(rig.controller.onLadder);      // still inside the trigger

        // Only the trigger moves, since Ladder returns that object and not the wall. The steps
        // after each move let the exit and the entry be noticed.
        ladder.transform.position = new Vector3(30f, 2f, 0f);   // trigger leaves the player …
        rig.Step(3);
        Assert.False(rig.controller.onLadder);
        ladder.transform.position = new Vector3(0f, 2f, 0f);    // … and comes back
        rig.Step(3);
        Assert.True(rig.controller.onLadder);
    }

    [Fact]
    public void Without_control_the_key_axes_decay_and_ladder_climbing_stops()
    {
        PlayerRig.Floor();
        Ladder(new Vector3(0f, 5f, 0f), new Vector3(3f, 10f, 3f));
        rig.Build(new Vector3(0f, 2f, 0f));
        rig.input.Hold("W");
        rig.Step(40);
        rig.controller.controllable = false;
        // W is still held, so the axis reaches zero because control is gone and not because a key
        // was released.
        rig.Step(40);
        Assert.Equal(0f, rig.controller.inputY);
        float y = rig.Position.Y;
        rig.Step(20);
        // An unchanged height also shows that the player neither climbs nor slides down while
        // hanging there.
        Assert.Equal(y, rig.Position.Y, 3);
    }

    [Fact]
    public void At_time_scale_zero_nothing_moves_and_nothing_heals_or_fades()
    {
        PlayerRig.Floor();
        rig.Build(new Vector3(0f, 5f, 0f));
        // A few steps start the fall, so the player is stopped in mid-air, where any remaining
        // movement would show.
        rig.Step(5);
        // The hit comes before the time scale changes, so there is a pain image that could fade.
        rig.health.ApplyDamage(10f);
        Time.timeScale = 0f;
        var p = rig.Position;
        float pain = rig.health.painFade;
        rig.input.Hold("W").Hold("D");
        rig.Step(60);
        Assert.Equal(p, rig.Position);
        Assert.Equal(pain, rig.health.painFade);
        Assert.Equal(0f, rig.controller.inputY);
    }
}
