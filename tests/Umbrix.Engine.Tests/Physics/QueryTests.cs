/*
 * Checks ray, line, sphere-cast and overlap queries against collider layouts whose answers can be
 * worked out by hand. The QueryTests constructor resets the runtime and lines up four unit boxes
 * along +Z, and xUnit runs it anew for each test, so each starts from the same row. Tests that
 * need another layout, such as the mesh ground, call Runtime.Reset again to clear the row.
 * RayStartTests begins empty and covers queries that start on a surface.
 */
using System.Numerics;
using static Umbrix.Engine.Tests.PhysicsFixture;

namespace Umbrix.Engine.Tests;


public class QueryTests
{
    /// <summary>
    /// A layer index, not a mask: queries take 1 &lt;&lt; Interact, while Box takes the index
    /// itself.
    /// </summary>
    const int Interact = 8;

    public QueryTests()
    {
        Runtime.Reset();
        // Along +Z: a trigger at 1, an Interact box at 3, a Default box at 5, an Interact box at 7.
        Box("Zone", new Vector3(0f, 0f, 1f), Vector3.One, trigger: true);
        Box("Near", new Vector3(0f, 0f, 3f), Vector3.One, layer: Interact);
        Box("Middle", new Vector3(0f, 0f, 5f), Vector3.One);
        Box("Far", new Vector3(0f, 0f, 7f), Vector3.One, layer: Interact);
    }

    /// <summary>
    /// Unit boxes reach half a metre either way, so the box at 3 is met at 2.5. UseGlobal follows
    /// Physics.queriesHitTriggers, which is true after the reset, so it finds the trigger just as
    /// Collide does. Layer 5 holds nothing, giving the null row.
    /// </summary>
    [Theory]
    [InlineData(1 << Interact, QueryTriggerInteraction.Ignore, "Near", 2.5f)]
    [InlineData(1 << 0, QueryTriggerInteraction.Ignore, "Middle", 4.5f)]
    [InlineData(1 << 0, QueryTriggerInteraction.Collide, "Zone", 0.5f)]
    [InlineData(1 << 0, QueryTriggerInteraction.UseGlobal, "Zone", 0.5f)]
    [InlineData(1 << 5, QueryTriggerInteraction.Collide, null, 0f)]
    public void RayHitsTheNearestColliderOfTheMaskedLayers(int mask, QueryTriggerInteraction triggers, string? expected, float distance)
    {
        // The direction has length 2, yet the expected distances are in metres, so the query must
        // normalise it.
        bool hit = Physics.Raycast(new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 2f), out var info, 100f, mask, triggers);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, info.collider.name);
        Assert.Equal(expected, info.transform.name);
        Assert.Equal(distance, info.distance, 3);
        Assert.Equal(new Vector3(0f, 0f, distance), info.point);
        Assert.Equal(-Vector3.UnitZ, info.normal);
    }

    [Fact]
    public void RayStopsAtItsLengthAndIgnoresWhatItStartsInside()
    {
        // Near's face is at 2.5, so 2.4 falls short and 2.6 reaches it.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 2.4f, 1 << Interact));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 2.6f, 1 << Interact));
        // Starting inside "Near" reports the next one behind it.
        Assert.True(Physics.Raycast(new Ray(new Vector3(0f, 0f, 3f), Vector3.UnitZ), out var hit, 100f, 1 << Interact));
        Assert.Equal("Far", hit.collider.name);
        // A zero direction counts as a miss rather than an error.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
    }

    [Fact]
    public void GlobalTriggerSwitchAppliesWhenTheQueryDoesNotSay()
    {
        // With triggers off, the Default-layer ray passes Zone at 0.5 and hits Middle; the mask 1
        // is 1 << 0.
        Physics.queriesHitTriggers = false;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, 1));
        Assert.Equal("Middle", hit.collider.name);
        // Resetting must bring the switch back to true, or later tests would inherit false.
        Runtime.Reset();
        Assert.True(Physics.queriesHitTriggers);
    }

    [Fact]
    public void RaycastAllListsEveryHitNearestFirst()
    {
        var hits = Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        Assert.Equal(["Near", "Middle", "Far"], hits.Select(h => h.collider.name));
        Assert.Equal([2.5f, 4.5f, 6.5f], hits.Select(h => MathF.Round(h.distance, 3)));
    }

    /// <summary>
    /// Middle's face is at 4.5: a line to z = 10 crosses it, one to z = 4 ends before it.
    /// </summary>
    [Fact]
    public void LinecastReportsOnlyWhatLiesBetweenTheEnds()
    {
        Assert.True(Physics.Linecast(Vector3.Zero, new Vector3(0f, 0f, 10f), out var hit, 1 << 0, QueryTriggerInteraction.Ignore));
        Assert.Equal("Middle", hit.collider.name);
        Assert.False(Physics.Linecast(Vector3.Zero, new Vector3(0f, 0f, 4f), 1 << 0, QueryTriggerInteraction.Ignore));
    }

    [Fact]
    public void SphereCastFindsWhatARayWouldMissBeside()
    {
        var origin = new Vector3(0.8f, 0f, 0f); // a ray from here passes the 1 m boxes' edge
        Assert.False(Physics.Raycast(origin, Vector3.UnitZ, 100f, 1 << Interact));
        // The sphere's centre runs 0.3 beside the edge at x = 0.5, so with radius 0.5 it touches
        // when it is sqrt(0.25 − 0.09) = 0.4 short of the face: 2.5 − 0.4 = 2.1.
        Assert.True(Physics.SphereCast(origin, 0.5f, Vector3.UnitZ, out var hit, 100f, 1 << Interact));
        Assert.Equal("Near", hit.collider.name);
        Assert.InRange(hit.distance, 2.05f, 2.15f); // touches the edge at x = 0.5, 0.4 before the face
        Assert.InRange(hit.point.Z, 2.49f, 2.51f);
    }

    [Fact]
    public void OverlapSphereFindsEachTouchingColliderOnce()
    {
        // Near ends at z = 3.5 and Middle starts at 4.5, both 0.5 from the centre; Far starts at
        // 6.5, beyond the 1.1 radius.
        var found = Physics.OverlapSphere(new Vector3(0f, 0f, 4f), 1.1f, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        Assert.Equal(["Near", "Middle"], found.Select(c => c.name)); // in creation order
        Assert.Empty(Physics.OverlapSphere(new Vector3(0f, 5f, 4f), 1f));
        Assert.Single(Physics.OverlapSphere(new Vector3(0f, 0f, 4f), 1.1f, 1 << Interact));
        Assert.True(Physics.CheckSphere(new Vector3(0f, 0f, 1f), 0.1f, Physics.AllLayers, QueryTriggerInteraction.Collide));
        Assert.False(Physics.CheckSphere(new Vector3(0f, 0f, 1f), 0.1f, Physics.AllLayers, QueryTriggerInteraction.Ignore));
    }

    [Fact]
    public void IgnoredPairsAreStillSeenByQueries()
    {
        var a = GameObject.Find("Near")!.GetComponent<Collider>()!;
        var b = GameObject.Find("Middle")!.GetComponent<Collider>()!;
        Physics.IgnoreCollision(a, b);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, Physics.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal(a, hit.collider);
    }

    [Fact]
    public void MeshColliderIsHitOnItsFrontFaces()
    {
        Runtime.Reset();
        Make("Ground", Vector3.Zero, go => go.AddComponent<MeshCollider>().SetTriangles(
            [new(-5f, 0f, -5f), new(5f, 0f, -5f), new(5f, 0f, 5f), new(-5f, 0f, 5f)], [0, 2, 1, 0, 3, 2]));
        // Front faces are those whose (v1 − v0) × (v2 − v0) points at the viewer; these face up.
        Assert.True(Physics.Raycast(new Vector3(1f, 3f, -2f), -Vector3.UnitY, out var hit));
        Assert.Equal(3f, hit.distance, 3);
        Assert.Equal(1f, hit.normal.Y, 3);
        // This ray passes outside the 5 m edge; the next comes from below and meets only back
        // faces.
        Assert.False(Physics.Raycast(new Vector3(6f, 3f, 1f), -Vector3.UnitY, out _));
        Assert.False(Physics.Raycast(new Vector3(1f, -3f, -2f), Vector3.UnitY, out _));
    }

    [Fact]
    public void MeshColliderTakesARenderMeshAndBodiesRestOnIt()
    {
        Runtime.Reset();
        var ground = Make("Ground", new Vector3(0f, 1f, 0f), go => go.AddComponent<MeshCollider>().sharedMesh = Umbrix.Engine.MeshPrimitives.Plane(10f, 5));
        Assert.True(Physics.Raycast(new Vector3(1.1f, 5f, 0.3f), -Vector3.UnitY, out var hit));
        Assert.Equal(4f, hit.distance, 3);
        // Added after the ray, and expected to settle with its centre one radius above the ground:
        // 1 + 0.25 = 1.25.
        var ball = Ball("Ball", new Vector3(0.3f, 3f, 0.2f), 0.25f);
        Host().StepSeconds(2f);
        Assert.InRange(ball.transform.position.Y, 1.2f, 1.3f);
        Assert.Equal(ground.GetComponent<MeshCollider>(), hit.collider);
    }

    [Fact]
    public void RayReportsTheBodyAndObjectOfAColliderOnAChild()
    {
        Runtime.Reset();
        var rb = DynamicBox("Crate", new Vector3(0f, 0f, 4f), Vector3.One);
        rb.useGravity = false;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(rb, hit.rigidbody);
        Assert.Equal(rb.gameObject, hit.gameObject);
    }
}

/// <summary>
/// Needs a scene without the QueryTests row, since those boxes would stand between the origin and
/// the player at z = 6.
/// </summary>
public class RayStartTests
{
    public RayStartTests() => Runtime.Reset();

    [Fact]
    public void RayLeavingASurfaceItStartsOnDoesNotHitIt()
    {
        // An enemy standing on the floor looks from its feet to the player's chest.
        Floor();
        var enemy = Make("Enemy", Vector3.Zero, go => go.AddComponent<CapsuleCollider>().center = new Vector3(0f, 1f, 0f));
        var player = Capsule(new Vector3(0f, 0f, 6f));
        Physics.SyncTransforms();
        Assert.True(Physics.Linecast(Vector3.Zero, player.transform.position, out var hit));
        Assert.Equal(player, hit.collider);
        // The sphere overlaps the floor from the start, reaching 0.3 below its top, and must still
        // report the player instead.
        Assert.True(Physics.SphereCast(new Vector3(0f, 0f, 0f), 0.3f, Vector3.UnitZ, out var sphereHit, 20f));
        Assert.Equal(player, sphereHit.collider);
        Assert.NotNull(enemy);
    }
}
