using System.Numerics;
using Umbrix.Engine.Audio;
using Umbrix.Engine.Core;
using Umbrix.Engine.Hosting;
using Umbrix.Engine.Input;
using Umbrix.Engine.Math;
using Umbrix.Engine.Rendering;
using Umbrix.Engine.UI;
using Umbrix.Game.Game;
using Umbrix.Game.Player;
using Umbrix.Game.World;
using InventoryComponent = Umbrix.Game.Inventory.Inventory;

namespace Umbrix.Game.Tests.World;

/// <summary>The interaction gallery as the game loads it, played with scripted keys and mouse.</summary>
public class GalleryTests : IDisposable
{
    readonly TempDataFolder data = new();
    readonly GameHarness game;
    readonly ScriptedInput input;

    public GalleryTests()
    {
        game = GameHarness.FromScene("Gallery");
        input = ScriptedInput.Install();
        game.Step(10);
    }

    public void Dispose()
    {
        Time.timeScale = 1f;
        data.Dispose();
    }

    Camera Cam => Camera.main!;
    PlayerController Player => game.FindObjectOfType<PlayerController>()!;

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
    void LookAt(Vector3 target)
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
    void WalkTo(float x, float z)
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

    [Fact]
    public void The_typical_event_drawer_key_unlock_open_walk_through()
    {
        var inv = game.FindObjectOfType<InventoryComponent>()!;
        var gm = game.FindObjectOfType<Umbrix_GameManager>()!;
        var drawer = game.Get<DynamicObject>("Chest/DrawerTop");
        var key = game.Find("VaultKey")!;
        Assert.True(key, "the key lies in the top drawer");
        var door = game.Get<DynamicObject>("VaultDoor/Hinge/Door");
        Assert.Equal(DynamicObject.type.Locked, door.useType);

        // to the chest, and pull the top drawer out with the use key held and the look dragged down
        WalkTo(-3f, -5.05f);
        Assert.Same(drawer.transform, key.transform.parent);   // it landed in the drawer and rides in it
        LookAt(drawer.transform.position + new Vector3(0f, 0f, -0.235f));
        Assert.Equal("Use", gm.InteractSprite!.GetComponent<Text>()!.text);
        var keyStart = key.transform.position;
        input.Hold("E");
        for (int i = 0; i < 120 && drawer.transform.localPosition.Z > -0.32f; i++)
        {
            input.MoveMouse(0f, -12f);
            game.Step();
        }
        input.Release("E");
        game.Step(5);
        Assert.InRange(drawer.transform.localPosition.Z, -0.4f, -0.3f);
        Assert.Same(drawer.transform, key.transform.parent);
        Assert.InRange(keyStart.Z - key.transform.position.Z, 0.25f, 0.45f);

        // the key, into the inventory
        LookAt(key.transform.position);
        input.Press("E");
        game.Step(3);
        Assert.True(inv.CheckItemIDInventory(0), "the key is carried");
        Assert.False(key);

        // to the vault door: it offers "Unlock" with the use key
        WalkTo(0f, 2.5f);
        LookAt(door.transform.position);
        var prompt = gm.InteractSprite!;
        Assert.True(prompt.activeSelf);
        Assert.Equal("Unlock", prompt.GetComponent<Text>()!.text);
        Assert.Equal("E", prompt.transform.GetChild(1).GetComponent<Text>()!.text);

        input.Press("E");
        game.Step(2);
        Assert.False(inv.CheckItemIDInventory(0), "the key was used up");
        Assert.Equal(1, AudioLog.Count("DoorUnlock"));
        Assert.False(door.isUnlocked);
        game.StepSeconds(door.UnlockSound!.length + 0.1f);
        Assert.True(door.isUnlocked);
        game.Step(2);
        Assert.Equal("Use", prompt.GetComponent<Text>()!.text);

        input.Press("E");
        game.Step(2);
        Assert.True(door.isOpen);
        game.StepSeconds(FixtureClips.DoorSeconds + 0.2f);

        // and through
        input.Hold("W");
        Assert.True(game.StepUntil(() => Player.transform.position.Z > 6.5f, 400), $"walked through the door: at {Player.transform.position}");
        input.Release("W");
    }

    [Fact]
    public void The_gallery_loads_with_its_fixtures_wired()
    {
        Assert.Empty(game.Log.OfLevel(LogLevel.Error));
        Assert.Empty(game.Log.OfLevel(LogLevel.Warning));
    }
}
