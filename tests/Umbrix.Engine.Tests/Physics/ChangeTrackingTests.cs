/*
 * Changes colliders that have no Rigidbody and asks raycasts and a capsule move whether the
 * physics world followed. The constructor resets the global Runtime and builds the host, so it
 * must run before a scene is made. Each test steps once to bring its objects into the world, makes
 * its change, lets a step or Physics.SyncTransforms carry it over, and then queries again.
 */
using System.Numerics;
using static Umbrix.Engine.Tests.PhysicsFixture;

namespace Umbrix.Engine.Tests;

/// <summary>
/// Colliders without a Rigidbody are brought to their components only when something changed:
/// every way a change can come must still reach the world, and the character capsule's skipped
/// overlap search must not leave it inside something new.
/// </summary>
public class ChangeTrackingTests
{
    readonly HeadlessHost host;

    public ChangeTrackingTests()
    {
        Runtime.Reset();
        host = Host();
    }

    public static TheoryData<string> Moves => new() { "itself", "its parent", "the second of two colliders", "sync without a step" };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_static_collider_moved_by_any_route_is_found_where_it_went(string how)
    {
        var parent = new GameObject("Parent");
        var wall = Box("Wall", new Vector3(0f, 1f, 3f), new Vector3(1f, 2f, 0.2f));
        if (how == "its parent") wall.transform.SetParent(parent.transform, worldPositionStays: true);
        BoxCollider probe = wall;
        if (how == "the second of two colliders")
        {
            // Two colliders on one object: two bodies watch the same transform.
            Runtime.Suspend();
            probe = wall.gameObject.AddComponent<BoxCollider>();
            // Places the second box at world z = 4, behind the wall at z = 3, before Resume is
            // handed the object.
            probe.center = new Vector3(0f, 0f, 1f);
            probe.size = new Vector3(1f, 2f, 0.2f);
            Runtime.Resume([wall.gameObject]);
        }
        host.Step(1);
        Assert.True(Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, 10f));

        var away = new Vector3(6f, 0f, 0f);
        // The parent stands at the origin, so setting its position shifts the wall by the same 6
        // units as the += below.
        if (how == "its parent") parent.transform.position = away;
        else wall.transform.position += away;
        if (how == "sync without a step") Physics.SyncTransforms();
        else host.Step(1);

        // The moved wall covers x from 5.5 to 6.5, so a hit at x = 0 would mean the old pose is
        // still in the world.
        Assert.False(Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, 10f));
        Assert.True(Physics.Raycast(new Vector3(6f, 1f, 0f), Vector3.UnitZ, out var hit, 10f));
        if (how == "the second of two colliders")
        {
            // Starting at z = 3.5, past the first box's back face at 3.1, this ray can only meet
            // the second box.
            Assert.True(Physics.Raycast(new Vector3(6f, 1f, 3.5f), Vector3.UnitZ, out var second, 10f));
            Assert.Same(probe, second.collider);
        }
        else Assert.Same(wall, hit.collider);
    }

    [Fact]
    public void A_static_trigger_switched_on_and_off_counts_from_the_next_step()
    {
        var gate = Box("Gate", new Vector3(0f, 1f, 3f), new Vector3(1f, 2f, 0.2f));
        host.Step(1);
        gate.isTrigger = true;
        host.Step(1);
        Assert.True(Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, 10f, ~0, QueryTriggerInteraction.Collide));
        Assert.False(Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, 10f, ~0, QueryTriggerInteraction.Ignore));
        gate.isTrigger = false;
        host.Step(1);
        // A query that ignores triggers hits again only if the switch back to solid arrived too.
        Assert.True(Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, 10f, ~0, QueryTriggerInteraction.Ignore));
    }

    public static TheoryData<string, float> Intrusions => new()
    {
        { "a box made there", 0.1f }, { "a box moved there", 0.1f },   // into the capsule
        { "a box made there", -0.02f }, { "a box moved there", -0.02f }, // closer than half the skin
    };

    [Theory]
    [MemberData(nameof(Intrusions))]
    public void A_capsule_standing_clear_is_still_pushed_out_of_what_came_into_it(string how, float depth)
    {
        Floor();
        var cc = Capsule(new Vector3(0f, 0.5f, 0f));
        host.Step(1);
        for (int i = 0; i < 5; i++) { cc.Move(new Vector3(0f, -0.05f, 0f)); host.Step(1); } // settled and clear
        float x = cc.transform.position.X;

        // A crate whose face reaches depth into the capsule's side (radius 0.5 about x).
        var at = new Vector3(x + 1f - depth, 0.5f, 0f);
        var crate = Box("Crate", how == "a box made there" ? at : at + new Vector3(5f, 0f, 0f), Vector3.One);
        host.Step(1);
        if (how == "a box moved there")
        {
            crate.transform.position = at;
            host.Step(1);
        }

        // The move points straight down, so a sideways shift can only come from being pushed out.
        cc.Move(new Vector3(0f, -0.05f, 0f));
        // Crate's left face minus the capsule's right side; below zero they overlap.
        float gap = crate.transform.position.X - 0.5f - (cc.transform.position.X + cc.radius);
        Assert.True(gap >= cc.skinWidth * 0.5f - 1e-3f, $"capsule left {-gap:F3} inside the crate");
    }
}
