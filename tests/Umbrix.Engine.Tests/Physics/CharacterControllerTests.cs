/*
 * Moves a CharacterController against floors, walls, steps, ramps and loose bodies, and checks the
 * flags, positions and hits that result. The constructor resets the global Runtime and makes the
 * host before a test builds its scene. Longer motion goes through Walk, which alternates host
 * steps with moves, and Feet converts the transform position to the level of the soles. Pusher and
 * HitLog sit on the capsule's object and get its collider hits: one turns them into impulses, the
 * other stores them for the asserts.
 */
using System.Numerics;
using static Umbrix.Engine.Tests.PhysicsFixture;

namespace Umbrix.Engine.Tests;


/// <summary>Pushes what the capsule walks into, as the player does.</summary>
public sealed class Pusher : MonoBehaviour
{
    protected internal override void OnControllerColliderHit(ControllerColliderHit hit)
    {
        var body = hit.collider.attachedRigidbody;
        // Static and kinematic things are passed over. The flags are compared as a whole, so a
        // move that touched only the ground pushes nothing, while Sides together with Below still
        // does.
        if (body != null && !body.isKinematic && hit.controller.collisionFlags != CollisionFlags.Below)
            body.AddForceAtPosition(hit.controller.velocity * 0.1f, hit.point, ForceMode.Impulse);
    }
}

/// <summary>Keeps every capsule hit of the object it sits on.</summary>
public sealed class HitLog : MonoBehaviour
{
    public readonly List<(string name, Vector3 normal, Vector3 dir)> hits = [];
    protected internal override void OnControllerColliderHit(ControllerColliderHit hit) => hits.Add((hit.collider.name, hit.normal, hit.moveDirection));
}

public class CharacterControllerTests
{
    readonly Umbrix.Engine.HeadlessHost host;

    public CharacterControllerTests()
    {
        Runtime.Reset();
        host = Host();
    }

    /// <summary>Walks by a constant step per frame (with a little gravity) and returns the flags of the last move.</summary>
    CollisionFlags Walk(CharacterController cc, Vector3 perFrame, int frames)
    {
        CollisionFlags flags = CollisionFlags.None;
        for (int i = 0; i < frames; i++)
        {
            // Stepping first brings freshly made objects into the world before the first move, and
            // gives each move a frame of its own.
            host.Step(1);
            // The small drop keeps the capsule on the floor, since the controller does not fall by
            // itself; without it Below would be missing from the flags.
            flags = cc.Move(perFrame + new Vector3(0f, -0.02f, 0f));
        }
        return flags;
    }

    /// <summary>
    /// Takes half the height off the transform position and leaves cc.center out, so it holds only
    /// while the center is zero.
    /// </summary>
    static Vector3 Feet(CharacterController cc) => cc.transform.position - new Vector3(0f, cc.height * 0.5f, 0f);

    [Fact]
    public void StandsGroundedOnAFloorAndIsNotPulledDownByItself()
    {
        Floor();
        var cc = Capsule(new Vector3(0f, 0.5f, 0f));
        host.Step(1);
        var flags = cc.Move(new Vector3(0f, -1f, 0f));
        Assert.Equal(CollisionFlags.Below, flags);
        Assert.True(cc.isGrounded);
        Assert.InRange(Feet(cc).Y, 0f, 0.1f);
        host.Step(50);
        Assert.InRange(Feet(cc).Y, 0f, 0.1f); // no gravity of its own
        // A purely sideways move touches nothing, because the capsule floats its skin above the
        // floor. Grounding follows the last move, so it is lost here although the height is
        // unchanged.
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(0.1f, 0f, 0f)));
        Assert.False(cc.isGrounded);
    }

    [Fact]
    public void WalkedIntoAWallAtAnAngleItSlidesAlongIt()
    {
        Floor();
        Box("Wall", new Vector3(3f, 1.5f, 0f), new Vector3(1f, 3f, 20f)); // face at x = 2.5
        var cc = Capsule(Vector3.Zero);
        cc.gameObject.AddComponent<HitLog>();
        var flags = Walk(cc, new Vector3(0.1f, 0f, 0.1f), 60);
        var p = cc.transform.position;
        Assert.InRange(p.X, 1.9f, 2.0f);           // radius 0.5 and the skin short of the face
        // Unhindered, 60 frames of 0.1 would give z = 6; more than 4 shows that the wall stops X
        // only.
        Assert.True(p.Z > 4f, $"slid on along the wall, z = {p.Z}");
        Assert.Equal(CollisionFlags.Sides | CollisionFlags.Below, flags);
        // The log holds floor hits as well, so the wall's first hit is picked by name.
        var hit = cc.GetComponent<HitLog>()!.hits.First(h => h.name == "Wall");
        Assert.Equal(-1f, hit.normal.X, 2);
        Assert.True(hit.dir.X > 0f);
        Assert.Equal(0.1f * 50f, cc.velocity.Z, 1); // one move per frame of 0.02 s
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.29f, true)]
    [InlineData(0.3f, true)]
    [InlineData(0.32f, false)]     // the offset counts from the floor, not from the capsule floating its skin above it
    [InlineData(0.38f, false)]
    [InlineData(0.45f, false)]
    public void ClimbsAStepNoHigherThanItsStepOffset(float stepHeight, bool climbs)
    {
        Floor();
        Box("Step", new Vector3(0f, stepHeight * 0.5f, 3f), new Vector3(4f, stepHeight, 2f)); // front at z = 2
        var cc = Capsule(Vector3.Zero);
        // 80 frames of 0.05 ask for 4 units, and the step's top runs from z = 2 to 4, so a capsule
        // that climbs is still on it at the end.
        Walk(cc, new Vector3(0f, 0f, 0.05f), 80);
        var feet = Feet(cc);
        if (climbs)
        {
            Assert.True(feet.Z > 2.5f, $"on the step, z = {feet.Z}");
            Assert.InRange(feet.Y, stepHeight - 0.01f, stepHeight + 0.1f);
        }
        else
        {
            // Stopped by the front at z = 2, less the radius of 0.5, which gives about 1.5.
            Assert.InRange(feet.Z, 1.4f, 1.6f);
            Assert.InRange(feet.Y, 0f, 0.1f);
        }
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void WalksUpASlopeWithinItsLimitAndStopsAtASteeperOne(float degrees, bool climbs)
    {
        Floor();
        // A ramp rising towards +Z from z = 2: a thin box tilted about X.
        Make("Ramp", Vector3.Zero, go =>
        {
            go.AddComponent<BoxCollider>().size = new Vector3(4f, 0.2f, 10f);
            float a = degrees * Mathf.Deg2Rad;
            // A positive turn about X would dip the +Z end, hence the minus sign.
            go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a);
            // Lower edge of the top face at z = 2, y = 0.
            go.transform.position = new Vector3(0f, 5f * MathF.Sin(a) - 0.1f * MathF.Cos(a), 2f + 5f * MathF.Cos(a) + 0.1f * MathF.Sin(a));
        });
        var cc = Capsule(Vector3.Zero);
        // 5 units are asked for and the ramp starts after 2, so a climb at 30° has room to rise
        // well over 1.
        Walk(cc, new Vector3(0f, 0f, 0.05f), 100);
        var feet = Feet(cc);
        if (climbs) Assert.True(feet.Y > 1f, $"went up the ramp, feet at {feet}");
        else Assert.True(feet.Y < 0.35f, $"stayed at its foot, feet at {feet}");
    }

    [Fact]
    public void ReportsAboveUnderALowCeiling()
    {
        Floor();
        Box("Ceiling", new Vector3(0f, 2.5f, 0f), new Vector3(4f, 1f, 4f)); // underside at 2
        var cc = Capsule(Vector3.Zero, height: 1.8f);
        host.Step(1);
        // The head starts near 1.8 and would reach 2.3, so the underside at 2 has to cut the move
        // short.
        var flags = cc.Move(new Vector3(0f, 0.5f, 0f));
        Assert.Equal(CollisionFlags.Above, flags);
        Assert.InRange(cc.transform.position.Y + 0.9f, 1.85f, 2f);
        Assert.False(cc.isGrounded);
    }

    [Fact]
    public void IsBlockedByADynamicBodyWithoutPushingIt()
    {
        Floor();
        var crate = DynamicBox("Crate", new Vector3(0f, 0.5f, 2f), Vector3.One);
        var cc = Capsule(Vector3.Zero);
        // Lets the crate settle first, so that its own sinking or shifting is not taken for a
        // push.
        host.Step(20);
        var before = crate.transform.position;
        Walk(cc, new Vector3(0f, 0f, 0.05f), 40);
        // The crate's near face is at z = 1.5; less the radius that stops the capsule just short
        // of 1.
        Assert.InRange(cc.transform.position.Z, 0.9f, 1f);
        Assert.True(Vector3.Distance(before, crate.transform.position) < 0.01f);
    }

    [Fact]
    public void AHitHandlerCanPushTheBodyTheCapsuleRunsInto()
    {
        Floor();
        var crate = DynamicBox("Crate", new Vector3(0f, 0.5f, 2f), Vector3.One, mass: 0.5f);
        var cc = Capsule(Vector3.Zero);
        cc.gameObject.AddComponent<Pusher>();
        host.Step(20);
        Walk(cc, new Vector3(0f, 0f, 0.08f), 60);
        Assert.True(crate.transform.position.Z > 2.5f, $"pushed ahead, z = {crate.transform.position.Z}");
        // Beyond 1 the capsule has passed the point where an unmoved crate would have held it.
        Assert.True(cc.transform.position.Z > 1f);
    }

    [Fact]
    public void IgnoredColliderDoesNotBlockTheCapsule()
    {
        Floor();
        var wall = Box("Glass", new Vector3(0f, 1f, 2f), new Vector3(4f, 2f, 0.2f));
        var cc = Capsule(Vector3.Zero);
        Physics.IgnoreCollision(cc, wall);
        Walk(cc, new Vector3(0f, 0f, 0.1f), 40);
        Assert.True(cc.transform.position.Z > 3f);
    }

    [Fact]
    public void RaysAndOverlapsSeeTheCapsuleWhereItMovedTo()
    {
        Floor();
        var cc = Capsule(Vector3.Zero);
        host.Step(1);
        cc.Move(new Vector3(0f, 0f, 3f));
        // No step lies between the move and these queries, so Move itself has to update the world
        // the queries read.
        Assert.True(Physics.Raycast(new Vector3(0f, 1f, -5f), Vector3.UnitZ, out var hit));
        Assert.Equal(cc, hit.collider);
        // From z = -5 to the capsule's front at 3 - 0.5 = 2.5.
        Assert.Equal(7.5f, hit.distance, 2);
        Assert.Contains(cc, Physics.OverlapSphere(new Vector3(0f, 1f, 3f), 0.1f));
    }

    [Fact]
    public void ChangedHeightTakesEffectOnTheNextMove()
    {
        Floor();
        Box("Beam", new Vector3(0f, 2.25f, 2f), new Vector3(4f, 0.5f, 0.5f)); // underside at 2
        var cc = Capsule(Vector3.Zero, height: 2.2f);
        Walk(cc, new Vector3(0f, 0f, 0.05f), 60);
        Assert.True(cc.transform.position.Z < 2f, "too tall to pass under");
        cc.height = 1.4f;
        // Keeps the soles in place: the bottom was 2.2 / 2 = 1.1 below the transform and is now
        // 0.4 + 0.7 = 1.1. The top drops to about 1.4 above the floor, clear of the beam.
        cc.center = new Vector3(0f, -0.4f, 0f);
        Walk(cc, new Vector3(0f, 0f, 0.05f), 60);
        Assert.True(cc.transform.position.Z > 3f, $"crouched under, z = {cc.transform.position.Z}");
    }
}
