/*
 * Loads the test level and checks its geometry and contents by coordinates. Place teleports the
 * player and sets the heading, Walk holds W until a condition on Feet is met or time runs out, and
 * the contents test scans lights and item markers by position. The numbers in the tests are world
 * coordinates of the level, so moving the wing means changing them too.
 */
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>The test level's dark wing and target range, as the game loads them.</summary>
public sealed class DarkWingTests : IDisposable
{
    readonly TempDataFolder data = new();
    readonly GameHarness game = GameHarness.FromScene("TestLevel");
    readonly ScriptedInput input = ScriptedInput.Install();
    readonly GameObject player;
    readonly MouseLook look;

    public DarkWingTests()
    {
        game.Step(5);
        player = game.FindObjectOfType<PlayerController>()!.gameObject;
        look = game.FindObjectOfType<MouseLook>()!;
    }

    public void Dispose() => data.Dispose();

    /// <summary>
    /// The player's origin is 1.05 above the floor, the same height Place uses, so standing on the
    /// floor gives a Y of about 0.
    /// </summary>
    Vector3 Feet => player.transform.position - new Vector3(0f, 1.05f, 0f);

    void Place(float x, float z, float yaw)
    {
        player.transform.position = new Vector3(x, 1.05f, z);
        look.rotationX = yaw;
        // Moving the transform directly bypasses physics, so the colliders are synced before the
        // next frames are stepped.
        Physics.SyncTransforms();
        game.Step(2);
    }

    bool Walk(Func<Vector3, bool> arrived, float seconds)
    {
        input.Hold("W");
        // Seconds become frames at 60 a second, so 4 seconds allow 240. W is released whether or
        // not the player arrived.
        bool ok = game.StepUntil(() => arrived(Feet), (int)(seconds * 60));
        input.Release("W");
        return ok;
    }

    [Fact]
    public void The_player_walks_from_the_room_through_the_doorway_into_the_wing_and_on_into_the_range()
    {
        // Yaw 90 faces +X, through the doorway; the Z check afterwards allows 0.75 of drift either
        // side of the starting line.
        Place(9f, -6.75f, 90f);
        Assert.True(Walk(f => f.X > 16f, 4f), $"into the wing (at {Feet})");
        Assert.InRange(Feet.Z, -7.5f, -6f);

        // The second leg starts from a new spot inside the wing and, at yaw 0, heads along +Z.
        Place(27.75f, 11.25f, 0f);
        Assert.True(Walk(f => f.Z > 17f, 4f), $"into the range (at {Feet})");
        Assert.InRange(Feet.X, 27f, 28.5f);
    }

    [Fact]
    public void The_wing_has_no_working_light_of_its_own_and_hides_the_three_lights_and_batteries()
    {
        foreach (var light in EngineObject.FindObjectsOfType<Light>())
        {
            var p = light.transform.position;
            bool inWing = p.X > 12f && p.X < 30f && p.Z > -12f && p.Z < 13.5f;
            // A lamp may exist inside the wing as long as it is inactive or disabled.
            if (inWing && light.isActiveAndEnabled) Assert.Fail($"{light.gameObject.name} lights the wing at {p}");
        }
        var markers = EngineObject.FindObjectsOfType<ItemID>();
        // Counts markers by two of the wing's four bounds, X above 12 and Z below 13.5, so an item
        // placed beyond the far sides would count as well.
        int Count(int id) { int n = 0; foreach (var m in markers) if (m.InventoryID == id && m.transform.position.X > 12f && m.transform.position.Z < 13.5f) n++; return n; }
        Assert.Equal(1, Count(HeldItemsLevel.FlashlightID));
        Assert.Equal(3, Count(HeldItemsLevel.BatteryID));
        Assert.Equal(1, Count(HeldItemsLevel.CandleID));
        Assert.Equal(1, Count(HeldItemsLevel.LanternID));
    }
}
