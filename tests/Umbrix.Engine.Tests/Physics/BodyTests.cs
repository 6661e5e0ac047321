/*
 * Checks how bodies and colliders behave as the host steps the physics: resting and falling,
 * forces, drag, frozen axes, kinematic pushing, moved or resized colliders, and a position that is
 * not a number. The scenes are built with the PhysicsFixture helpers on a freshly reset runtime,
 * then stepped, and the results are read from the transform, the body or a raycast. Several tests
 * step once before they set a velocity or add a force, so the change acts on a body already in the
 * simulation. Expected numbers follow from a fixed step of 0.02 s and a floor whose top is at y =
 * 0.
 */
using System.Numerics;
using static Umbrix.Engine.Tests.PhysicsFixture;

namespace Umbrix.Engine.Tests;


public class BodyTests
{
    public BodyTests() => Runtime.Reset();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BoxDroppedOnFloorRestsOnItUnlessThePairIsIgnored(bool ignored)
    {
        var floor = Floor();
        var box = DynamicBox("Crate", new Vector3(0.3f, 3f, -0.2f), Vector3.One);
        if (ignored) Physics.IgnoreCollision(floor, box.GetComponent<BoxCollider>()!);
        var host = Host();
        host.StepSeconds(3f);

        float y = box.transform.position.Y;
        if (ignored)
        {
            // Three seconds of free fall from y = 3 end near −41, so −5 leaves a wide margin.
            Assert.True(y < -5f, $"an ignored pair passes through, y = {y}");
        }
        else
        {
            // A 1 m cube on a floor at y = 0 has its centre at 0.5.
            Assert.InRange(y, 0.45f, 0.55f);
            Assert.True(box.velocity.Length() < 0.05f, $"at rest, v = {box.velocity}");
            Assert.InRange(box.transform.position.X, 0.25f, 0.35f);
        }
    }

    [Fact]
    public void IgnoringAPairAlreadyInContactLetsItFallThrough()
    {
        var floor = Floor();
        var box = DynamicBox("Crate", new Vector3(0f, 1f, 0f), Vector3.One);
        var host = Host();
        host.StepSeconds(1f);
        Assert.InRange(box.transform.position.Y, 0.45f, 0.55f);
        // The crate already rests on the floor, so the ignore has to end a contact that exists and
        // set a resting body moving. The pair is named in the opposite order to the test above;
        // either order works.
        Physics.IgnoreCollision(box.GetComponent<BoxCollider>()!, floor);
        host.StepSeconds(1.5f);
        Assert.True(box.transform.position.Y < -1f);
        Physics.IgnoreCollision(box.GetComponent<BoxCollider>()!, floor, false);
        Assert.False(Physics.GetIgnoreCollision(floor, box.GetComponent<BoxCollider>()!));
    }

    [Fact]
    public void ResumingContactsAfterTriggerOrIgnoreWhileOverlappingPushesTheBodyOut()
    {
        var floor = Floor();
        var a = DynamicBox("Crate", new Vector3(0f, 1f, 0f), Vector3.One);
        var b = DynamicBox("Chest", new Vector3(3f, 1f, 0f), Vector3.One);
        var host = Host();
        host.StepSeconds(1.5f); // both asleep on the floor
        a.GetComponent<BoxCollider>()!.isTrigger = true;
        Physics.IgnoreCollision(b.GetComponent<BoxCollider>()!, floor);
        // In a quarter second both drop about 0.3 m, from 0.5 to near 0.2. That is below the 0.3
        // checked, yet their centres are still above the floor's top, so the restored contacts
        // push them up and not out below.
        host.StepSeconds(0.25f);
        Assert.True(a.transform.position.Y < 0.3f, "a trigger falls through");
        Assert.True(b.transform.position.Y < 0.3f, "an ignored pair falls through");
        a.GetComponent<BoxCollider>()!.isTrigger = false;
        Physics.IgnoreCollision(b.GetComponent<BoxCollider>()!, floor, false);
        // Nothing else touches the crates here: turning the contacts back on must be enough to
        // raise them to their resting height.
        host.StepSeconds(1f);
        Assert.InRange(a.transform.position.Y, 0.45f, 0.55f);
        Assert.InRange(b.transform.position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void GravityComesFromTheProjectSettingsAndUseGravityTurnsItOff()
    {
        var settings = new ProjectSettings { gravity = new Vector3(0f, -2f, 0f) };
        ProjectSettings.Apply(settings);
        try
        {
            var falling = Ball("Falling", new Vector3(0f, 10f, 0f), 0.2f);
            var floating = Ball("Floating", new Vector3(5f, 10f, 0f), 0.2f, gravity: false);
            Assert.Equal(-2f, Physics.gravity.Y);
            Host().StepSeconds(1f);
            // v = g·t after one second of free fall (within a step of the clock).
            Assert.InRange(falling.velocity.Y, -2.1f, -1.9f);
            Assert.Equal(10f, floating.transform.position.Y, 3);
        }
        finally
        {
            // Restores the default settings even when an assertion above fails, so the weak
            // gravity does not reach later tests. The check after it reads the default back.
            ProjectSettings.Apply(new ProjectSettings());
        }
        Assert.Equal(-9.81f, Physics.gravity.Y, 3);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.2f)]          // 10 N for one 0.02 s step on 1 kg
    [InlineData(ForceMode.Acceleration, 0.2f)]   // 10 m/s² for one step
    [InlineData(ForceMode.Impulse, 10f)]         // 10 N·s on 1 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void ForceModesChangeVelocityAsExpected(ForceMode mode, float expected)
    {
        // The expected values hold for a body of 1 kg, and gravity is off so that only the added
        // force changes the velocity.
        var rb = Ball("Ball", Vector3.Zero, 0.25f, gravity: false);
        var host = Host();
        host.Step(1);
        rb.AddForce(new Vector3(10f, 0f, 0f), mode);
        host.Step(1);
        Assert.Equal(expected, rb.velocity.X, 2);
        host.Step(3);
        Assert.Equal(expected, rb.velocity.X, 2); // a force acts over one step only
    }

    [Fact]
    public void MassScalesForcesAndImpulsesButNotVelocityChanges()
    {
        var heavy = Ball("Heavy", Vector3.Zero, 0.25f, gravity: false);
        heavy.mass = 4f;
        var host = Host();
        host.Step(1);
        // The two pushes go along different axes, so one step can show both: 8 N·s on 4 kg gives 2
        // m/s along X, while the velocity change gives its full 3 m/s along Z whatever the mass.
        heavy.AddForce(new Vector3(8f, 0f, 0f), ForceMode.Impulse);
        heavy.AddForce(new Vector3(0f, 0f, 3f), ForceMode.VelocityChange);
        host.Step(1);
        Assert.Equal(2f, heavy.velocity.X, 2);
        Assert.Equal(3f, heavy.velocity.Z, 2);
    }

    [Fact]
    public void ForceOffTheCentreAlsoTurnsTheBody()
    {
        var rb = DynamicBox("Plank", Vector3.Zero, new Vector3(2f, 0.2f, 0.2f));
        rb.useGravity = false;
        var host = Host();
        host.Step(1);
        // The point is 1 m along X from the centre, so a push along Z gives a turning moment of −5
        // about Y. The check below takes the absolute value and does not depend on the sign.
        rb.AddForceAtPosition(new Vector3(0f, 0f, 5f), new Vector3(1f, 0f, 0f), ForceMode.Impulse);
        host.Step(1);
        Assert.True(rb.velocity.Z > 0.1f);
        Assert.True(MathF.Abs(rb.angularVelocity.Y) > 0.1f, $"spins about Y, w = {rb.angularVelocity}");
    }

    [Fact]
    public void FrozenRotationKeepsABodyUpright()
    {
        Floor();
        var rb = DynamicBox("Crate", new Vector3(0f, 2f, 0f), Vector3.One);
        rb.freezeRotation = true;
        var host = Host();
        host.Step(1);
        // Applied at the crate's upper edge, this push would both tip it and turn it about Y if
        // rotation were free.
        rb.AddForceAtPosition(new Vector3(0f, 0f, 5f), rb.position + new Vector3(0.5f, 0.5f, 0f), ForceMode.Impulse);
        host.StepSeconds(1f);
        // A dot product of 1 means no turn at all; 0.9999 allows less than about 1.6°.
        Assert.True(Quaternion.Dot(rb.transform.rotation, Quaternion.Identity) > 0.9999f);
    }

    [Fact]
    public void FastSmallBodyDoesNotTunnelThroughAThinWall()
    {
        Box("Wall", new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 0.05f));
        var bullet = Ball("Pebble", Vector3.Zero, 0.05f, gravity: false);
        var host = Host();
        host.Step(1);
        // Without a swept test the ball would be at z = 0, 3, 6 on successive steps, never inside
        // a wall that spans only 4.975 to 5.025.
        bullet.velocity = new Vector3(0f, 0f, 150f); // 3 m per step
        host.StepSeconds(0.5f);
        Assert.True(bullet.transform.position.Z < 5f, $"stopped by the wall, z = {bullet.transform.position.Z}");
    }

    [Fact]
    public void KinematicBodyFollowsItsTransformAndPushesADynamicOne()
    {
        Floor();
        var pusher = DynamicBox("Pusher", new Vector3(-2f, 0.5f, 0f), Vector3.One);
        // Kinematic bodies go only where they are put: the crate's contact must not push this one
        // back.
        pusher.isKinematic = true;
        var crate = DynamicBox("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        var host = Host();
        host.Step(5);
        // 50 moves of 0.05 m take the pusher from x = −2 to 0.5. Its front face ends at 1, so the
        // crate, half a metre deep on that side, must have its centre near 1.5 or beyond; 0.9 is a
        // loose lower bound.
        for (int i = 0; i < 50; i++)
        {
            pusher.transform.position += new Vector3(0.05f, 0f, 0f);
            host.Step(1);
        }
        Assert.Equal(0.5f, pusher.transform.position.X, 3); // moved by us only
        Assert.True(crate.transform.position.X > 0.9f, $"pushed along, x = {crate.transform.position.X}");
    }

    [Fact]
    public void DragSlowsABodyAndFrozenPositionAxesHoldStill()
    {
        var free = Ball("Free", new Vector3(0f, 0f, 0f), 0.25f, gravity: false);
        var dragged = Ball("Dragged", new Vector3(0f, 5f, 0f), 0.25f, gravity: false);
        dragged.drag = 2f;
        var pinned = Ball("Pinned", new Vector3(0f, 10f, 0f), 0.25f);
        // Gravity stays on for this ball, so the frozen Y axis has something to resist.
        pinned.constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionY;
        var host = Host();
        host.Step(1);
        // The balls are 5 m apart in height and cannot touch, so the undragged one serves as the
        // measure for the other: it keeps 4 m/s while drag brings the second to about 0.54.
        free.velocity = dragged.velocity = new Vector3(4f, 0f, 0f);
        // The 4 m/s along the frozen X axis must come to nothing, while 3 m/s along Z carries the
        // ball about 3 m in the second.
        pinned.velocity = new Vector3(4f, 0f, 3f);
        host.StepSeconds(1f);

        Assert.Equal(4f, free.velocity.X, 2);
        Assert.InRange(dragged.velocity.X, 0.3f, 1.2f);     // drag 2 leaves about e^-2 of the speed after a second
        var p = pinned.transform.position;
        Assert.Equal(0f, p.X, 3);
        Assert.Equal(10f, p.Y, 3);                           // gravity does not pull along a frozen axis
        Assert.InRange(p.Z, 2.8f, 3.1f);                     // the free axis moves on
    }

    [Fact]
    public void MovePositionTakesAKinematicBodyThereOverTheNextStepAndPushes()
    {
        Floor();
        var pusher = DynamicBox("Pusher", new Vector3(-2f, 0.5f, 0f), Vector3.One);
        pusher.isKinematic = true;
        var crate = DynamicBox("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        var host = Host();
        host.Step(5);
        for (int i = 1; i <= 50; i++)
        {
            // Gives the body a target for the coming step and leaves the transform alone, unlike
            // the test that writes the transform itself. Targets are counted from the start, so
            // the last is −2 + 2.5 = 0.5.
            pusher.MovePosition(new Vector3(-2f + 0.05f * i, 0.5f, 0f));
            host.Step(1);
        }
        Assert.Equal(0.5f, pusher.transform.position.X, 3);
        Assert.True(crate.transform.position.X > 0.9f, $"pushed along, x = {crate.transform.position.X}");
    }

    [Fact]
    public void StaticColliderOnAMovingObjectIsCarriedAlong()
    {
        var door = Box("Door", new Vector3(0f, 1f, 3f), new Vector3(1f, 2f, 0.1f));
        var host = Host();
        host.Step(1);
        Assert.True(Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, out var hit, 10f));
        Assert.Equal(door, hit.collider);
        // The door has no Rigidbody, and only its transform is written. The next step has to carry
        // the collider along, so the ray at the old place misses and the one at x = 5 hits.
        door.transform.position = new Vector3(5f, 1f, 3f); // slid aside by an animation
        host.Step(1);
        Assert.False(Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, 10f));
        Assert.True(Physics.Raycast(new Vector3(5f, 1f, 0f), Vector3.UnitZ, 10f));
    }

    [Fact]
    public void ChangedSizeAndDisabledColliderTakeEffectAtTheNextStep()
    {
        var box = Box("Box", new Vector3(0f, 0f, 5f), Vector3.One);
        var host = Host();
        box.size = new Vector3(1f, 1f, 4f);
        host.Step(1);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 10f));
        // With a depth of 4 the near face is at 5 − 2 = 3; the old depth of 1 would have given
        // 4.5.
        Assert.Equal(3f, hit.distance, 2);
        box.enabled = false;
        // No step comes between this and the disabling: a switched-off collider is gone from
        // queries at once.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
    }

    [Fact]
    public void ChildCollidersMoveWithTheirBody()
    {
        Floor();
        GameObject? root = null;
        // The body is on the root and the only collider on its child, so the table lands on the
        // child's shape.
        var rb = Make("Table", new Vector3(0f, 2f, 0f), go =>
        {
            root = go;
            go.AddComponent<Rigidbody>();
            var leg = new GameObject("Top");
            leg.transform.SetParent(go.transform, false);
            leg.transform.localPosition = new Vector3(0f, 1f, 0f);
            leg.AddComponent<BoxCollider>().size = new Vector3(2f, 0.2f, 2f);
        }).GetComponent<Rigidbody>()!;
        Host().StepSeconds(3f);
        // The body's origin rests a metre below its top, whose underside meets the floor.
        Assert.InRange(root!.transform.position.Y, -1f, -0.8f);
        Assert.Equal(rb, root.transform.GetChild(0).GetComponent<BoxCollider>()!.attachedRigidbody);
    }
}

public class BrokenDataTests
{
    public BrokenDataTests()
    {
        Runtime.Reset();
        // The test looks for a message in this log, so entries left by earlier tests must go
        // first.
        Debug.Memory.Clear();
    }

    [Fact]
    public void ABodyPlacedAtNaNIsReportedAndTheOthersGoOn()
    {
        PhysicsFixture.Floor();
        var lost = PhysicsFixture.DynamicBox("Lost", new Vector3(3f, 2f, 0f), Vector3.One);
        var fine = PhysicsFixture.DynamicBox("Fine", new Vector3(0f, 2f, 0f), Vector3.One);
        var host = PhysicsFixture.Host();
        host.Step(2);
        // Written to the transform after two good steps, so the body has a finite place to stay
        // at. The other crate, 3 m away, must go on falling and come to rest as usual.
        lost.transform.position = new Vector3(float.NaN, 0f, 0f);
        host.StepSeconds(2f);
        Assert.InRange(fine.transform.position.Y, 0.45f, 0.55f);
        Assert.Contains(Debug.Memory.Entries, e => e.Message == "Lost: its position or rotation is not a number; its body stays where it was.");
        // Reads the body's own position, not the transform that was given the NaN.
        Assert.True(float.IsFinite(lost.position.X));
    }
}
