/*
 * Closes a feedback loop around the scripted sticks: measure the error from the camera or player,
 * set a deflection, step the game, and measure again. Steer is the shared aiming step; LookAt
 * repeats it until the view is on target, while WalkTo and StandOff combine it with pushes of the
 * left stick. Loops are bounded by frame or push counts, so a blocked player ends the loop instead
 * of hanging the test.
 */
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>Plays the gallery with the gamepad alone: walks on the left stick and aims with the right.</summary>
sealed class PadGalleryDriver(GameHarness game, ScriptedInput input)
{
    public Camera Cam => Camera.main!;
    public PlayerController Player => game.FindObjectOfType<PlayerController>()!;

    /// <summary>
    /// Zero degrees looks along +Z and 90 along +X, which is why X comes first in Atan2.
    /// </summary>
    static float Yaw(Vector3 d) => MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
    static float Pitch(Vector3 d) => MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * Mathf.Rad2Deg;
    /// <summary>
    /// Brings an angle difference to the short way round: 350 becomes -10 and -190 becomes 170.
    /// </summary>
    static float Wrap(float a) { a %= 360f; return a > 180f ? a - 360f : a < -180f ? a + 360f : a; }

    // A deflection just past the dead zone plus a share of the error, so the last degrees still turn.
    static float Deflect(float errorDegrees)
    {
        if (MathF.Abs(errorDegrees) < 0.05f) return 0f;
        float zone = Gamepad.DeadZone;
        // Full deflection is reached at 6 degrees of error. With a dead zone of 0.2, an error of 3
        // degrees gives 0.2 + 0.8 * 0.5 + 0.001 = 0.601.
        return MathF.Sign(errorDegrees) * (zone + (1f - zone) * MathF.Min(1f, MathF.Abs(errorDegrees) / 6f) + 0.001f);
    }

    void Steer(Vector3 target, bool pitch)
    {
        var to = target - Cam.transform.position;
        var f = Cam.transform.forward;
        float dx = Wrap(Yaw(to) - Yaw(f)), dy = pitch ? Pitch(to) - Pitch(f) : 0f;
        input.RightStick(Deflect(dx), Deflect(dy));
    }

    public void LookAt(Vector3 target)
    {
        for (int i = 0; i < 300; i++)
        {
            var to = target - Cam.transform.position;
            // The stick is centred before returning, or the view would keep turning during the
            // caller's next steps.
            if (Vector3.Angle(to, Cam.transform.forward) < 0.3f) { input.RightStick(0f, 0f); game.Step(2); return; }
            Steer(target, pitch: true);
            game.Step();
        }
        Assert.Fail($"could not look at {target} with the stick: looking along {Cam.transform.forward}");
    }

    /// <summary>Steps forward or back in short pushes of the stick until the point is this far away on the floor.</summary>
    public void StandOff(Vector3 target, float distance)
    {
        float Away()
        {
            var p = Player.transform.position;
            return new Vector2(target.X - p.X, target.Z - p.Z).Length();
        }
        // Ends silently after 40 pushes even if the distance was not reached, so callers must
        // check the result they need.
        for (int i = 0; i < 40 && MathF.Abs(Away() - distance) > 0.02f; i++)
        {
            // The target is raised to camera height and pitch is left alone, so this only turns
            // the player towards the point.
            for (int j = 0; j < 20; j++) { Steer(new Vector3(target.X, Cam.transform.position.Y, target.Z), pitch: false); game.Step(); }
            input.RightStick(0f, 0f).LeftStick(0f, Away() > distance ? 0.4f : -0.4f);
            game.Step(2);
            input.LeftStick(0f, 0f);
            game.Step(12);
        }
    }

    public void WalkTo(float x, float z)
    {
        var goal = new Vector3(x, 0f, z);
        float Distance()
        {
            var p = Player.transform.position;
            return new Vector2(goal.X - p.X, goal.Z - p.Z).Length();
        }
        // Coarse approach at full stick, stopped 0.9 short because the player still has to come to
        // rest.
        for (int i = 0; i < 900 && Distance() > 0.9f; i++)
        {
            Steer(new Vector3(goal.X, Cam.transform.position.Y, goal.Z), pitch: true);
            input.LeftStick(0f, 1f);
            game.Step();
        }
        input.LeftStick(0f, 0f).RightStick(0f, 0f);
        game.Step(20);
        // Fine approach: turn for 30 frames, push for 3, settle for 10. It aims for 0.15, and the
        // assertion below accepts up to 0.3.
        for (int i = 0; i < 60 && Distance() > 0.15f; i++)
        {
            for (int j = 0; j < 30; j++) { Steer(new Vector3(goal.X, Cam.transform.position.Y, goal.Z), pitch: true); game.Step(); }
            input.RightStick(0f, 0f).LeftStick(0f, 0.5f);
            game.Step(3);
            input.LeftStick(0f, 0f);
            game.Step(10);
        }
        Assert.True(Distance() < 0.3f, $"walked to ({x}, {z}) with the stick: at {Player.transform.position}");
    }
}
