using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>Plays the gallery like a player: walks with W and steers and aims with the mouse.</summary>
sealed class GalleryDriver(GameHarness game, ScriptedInput input)
{
    public Camera Cam => Camera.main!;
    public PlayerController Player => game.FindObjectOfType<PlayerController>()!;

    static float Yaw(Vector3 d) => MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
    static float Pitch(Vector3 d) => MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * Mathf.Rad2Deg;
    static float Wrap(float a) { a %= 360f; return a > 180f ? a - 360f : a < -180f ? a + 360f : a; }

    // The look turns about a degree per pixel of mouse movement at the normal field of view;
    // move half the remaining error each frame.
    const float DegreesPerPixel = 0.1f * 5f / 30f * 65f;

    void SteerMouse(Vector3 target, bool pitch)
    {
        var to = target - Cam.transform.position;
        var f = Cam.transform.forward;
        float dx = Wrap(Yaw(to) - Yaw(f)), dy = pitch ? Pitch(to) - Pitch(f) : 0f;
        input.MoveMouse(dx * 0.5f / DegreesPerPixel, dy * 0.5f / DegreesPerPixel);
    }

    /// <summary>Turns the view until the centre of the screen points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target)
    {
        for (int i = 0; i < 120; i++)
        {
            var to = target - Cam.transform.position;
            if (Vector3.Angle(to, Cam.transform.forward) < 0.3f) { game.Step(2); return; }
            SteerMouse(target, pitch: true);
            game.Step();
        }
        Assert.Fail($"could not look at {target}: looking along {Cam.transform.forward}");
    }

    /// <summary>Walks, steering with the mouse, until the player stands within 0.15 of the point
    /// (on the floor plane); the last stretch in short steps, as the walk coasts on.</summary>
    public void WalkTo(float x, float z)
    {
        var goal = new Vector3(x, 0f, z);
        float Distance()
        {
            var p = Player.transform.position;
            return new Vector2(goal.X - p.X, goal.Z - p.Z).Length();
        }
        input.Hold("W");
        for (int i = 0; i < 900 && Distance() > 0.9f; i++)
        {
            SteerMouse(new Vector3(goal.X, Cam.transform.position.Y, goal.Z), pitch: true);
            game.Step();
        }
        input.Release("W");
        game.Step(20);
        for (int i = 0; i < 60 && Distance() > 0.15f; i++)
        {
            for (int j = 0; j < 20; j++) { SteerMouse(new Vector3(goal.X, Cam.transform.position.Y, goal.Z), pitch: true); game.Step(); }
            input.Hold("W");
            game.Step(2);
            input.Release("W");
            game.Step(10);
        }
        Assert.True(Distance() < 0.3f, $"walked to ({x}, {z}): at {Player.transform.position}");
    }
}
