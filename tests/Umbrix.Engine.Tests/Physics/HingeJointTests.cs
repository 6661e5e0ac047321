/*
 * Swings a door on a HingeJoint and reads back its angle, speed and pose, then checks what a hinge
 * that cannot work logs. The constructor resets the global Runtime and makes the host. Door builds
 * the leaf, and tests set limits, motor or connected body on the joint it returns before stepping.
 * Angles and motor speeds are in degrees. The failure tests clear Debug.Memory first, because they
 * count its entries.
 */
using System.Numerics;
using static Umbrix.Engine.Tests.PhysicsFixture;

namespace Umbrix.Engine.Tests;

public class HingeJointTests
{
    readonly Umbrix.Engine.HeadlessHost host;

    public HingeJointTests()
    {
        Runtime.Reset();
        host = Host();
    }

    /// <summary>A 1 m wide door leaf hung at its left edge (x = 0) on a vertical hinge to the world.</summary>
    static HingeJoint Door()
    {
        HingeJoint? joint = null;
        Make("Door", new Vector3(0.5f, 1f, 0f), go =>
        {
            go.AddComponent<BoxCollider>().size = new Vector3(1f, 2f, 0.05f);
            go.AddComponent<Rigidbody>().mass = 10f;
            joint = go.AddComponent<HingeJoint>();
            // In the door's own space: half a metre left of its centre at x = 0.5, which puts the
            // hinge at world x = 0.
            joint.anchor = new Vector3(-0.5f, 0f, 0f);
            joint.axis = Vector3.UnitY;
        });
        return joint!;
    }

    [Theory]
    [InlineData(60f, 0f, 85f, 85f)]
    [InlineData(-60f, -70f, 0f, -70f)]
    public void DoorTurnsUnderItsMotorAndStopsAtItsLimit(float speed, float min, float max, float stopsAt)
    {
        var door = Door();
        door.useLimits = true;
        door.limits = new JointLimits { min = min, max = max };
        door.useMotor = true;
        door.motor = new JointMotor { targetVelocity = speed, force = 200f };
        host.StepSeconds(0.5f);
        Assert.InRange(MathF.Abs(door.angle), 20f, 40f); // about 60°/s for half a second
        // The terms reduce to speed - 10 and speed + 5: 50 to 65 for 60, and -70 to -55 for -60.
        Assert.InRange(door.velocity, MathF.Abs(speed) * MathF.Sign(speed) - 5f * MathF.Abs(MathF.Sign(speed)) - 5f, MathF.Abs(speed) * MathF.Sign(speed) + 5f);
        // Three more seconds would add 180°, so only the limit can hold the door at stopsAt.
        host.StepSeconds(3f);
        Assert.InRange(door.angle, stopsAt - 1f, stopsAt + 1f);
        // The hinge keeps the leaf's edge on the axis and turns it the way AngleAxis would.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, stopsAt * MathF.PI / 180f);
        // A quaternion and its negative are the same rotation, hence the absolute value; 0.999
        // allows about 5° of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, door.transform.rotation)) > 0.999f, $"rotation {door.transform.eulerAngles}");
        var edge = door.transform.TransformPoint(new Vector3(-0.5f, 0f, 0f));
        Assert.True(Vector3.Distance(edge, new Vector3(0f, 1f, 0f)) < 0.02f, $"edge at {edge}");
    }

    [Fact]
    public void WithTheMotorOffTheDoorRestsAndCanBePushed()
    {
        var door = Door();
        door.useMotor = true;
        door.motor = new JointMotor { targetVelocity = 45f, force = 200f };
        host.StepSeconds(1f);
        door.useMotor = false;
        var rb = door.GetComponent<Rigidbody>()!;
        // Without the motor the leaf would coast on, so its motion is taken away before the
        // resting angle is read.
        rb.angularVelocity = Vector3.Zero;
        rb.velocity = Vector3.Zero;
        host.StepSeconds(0.2f);
        float resting = door.angle;
        host.StepSeconds(1f);
        Assert.InRange(door.angle, resting - 1f, resting + 1f);

        // A shove on the free edge swings it further.
        rb.AddForceAtPosition(door.transform.TransformDirection(new Vector3(0f, 0f, -1f)) * 5f,
            door.transform.TransformPoint(new Vector3(0.5f, 0f, 0f)), ForceMode.Impulse);
        // An impulse of 5 at 1 m from the hinge, against an inertia of about 10 / 3, gives roughly
        // 1.5 rad/s, or some 40° in this half second before any damping.
        host.StepSeconds(0.5f);
        Assert.True(MathF.Abs(door.angle - resting) > 5f, $"pushed from {resting} to {door.angle}");
    }

    [Fact]
    public void LimitsSwitchOffAndOn()
    {
        var door = Door();
        door.useLimits = true;
        door.limits = new JointLimits { min = 0f, max = 30f };
        door.useMotor = true;
        door.motor = new JointMotor { targetVelocity = 90f, force = 200f };
        // The motor alone would reach 135°, far past the limit of 30°.
        host.StepSeconds(1.5f);
        Assert.InRange(door.angle, 29f, 31f);
        door.useLimits = false;
        host.StepSeconds(0.5f);
        // The motor is still on, so half a second at 90°/s can add about 45° to the 30°.
        Assert.True(door.angle > 50f, $"free to turn on, {door.angle}");
    }

    [Fact]
    public void HingeWithoutABodySaysSoOnceAndDoesNothing()
    {
        Debug.Memory.Clear();
        HingeJoint? joint = null;
        Make("Gate", Vector3.Zero, go =>
        {
            go.AddComponent<BoxCollider>();
            joint = go.AddComponent<HingeJoint>();
            joint.useMotor = true;
            joint.motor = new JointMotor { targetVelocity = 90f, force = 100f };
        });
        host.StepSeconds(0.5f);
        Assert.Equal(0f, joint!.angle);
        // The hinge has been through many steps by now, so a single entry means the message is not
        // repeated each step.
        Assert.Single(Debug.Memory.Entries, e => e.Message.Contains("HingeJoint on Gate needs a Rigidbody"));
    }

    [Fact]
    public void HingeWithBrokenDataIsSwitchedOffWithAMessageAndTheGameGoesOn()
    {
        Debug.Memory.Clear();
        var door = Door();
        // Switched off while the anchor is spoiled, so that enabling it again is what meets the
        // NaN.
        door.enabled = false;
        door.anchor = new Vector3(float.NaN, 0f, 0f);
        door.enabled = true;
        host.StepSeconds(0.2f);
        Assert.Single(Debug.Memory.Entries, e => e.Message.StartsWith("HingeJoint on Door cannot be made"));
        // The angle must read zero and not carry the NaN on to callers.
        Assert.Equal(0f, door.angle);
    }

    [Fact]
    public void HingeOnAConnectedBodyTurnsRelativeToIt()
    {
        Rigidbody? frame = null;
        Make("Frame", new Vector3(0f, 1f, 0f), go =>
        {
            go.AddComponent<BoxCollider>().size = new Vector3(0.1f, 2f, 0.1f);
            frame = go.AddComponent<Rigidbody>();
            // Kinematic, so the motor's reaction cannot turn the frame and the angle comes from
            // the door alone.
            frame.isKinematic = true;
        });
        var door = Door();
        door.connectedBody = frame;
        door.useMotor = true;
        door.motor = new JointMotor { targetVelocity = 90f, force = 200f };
        host.StepSeconds(0.5f);
        // 90°/s for half a second is 45° at most, less the time the door takes to get up to speed.
        Assert.InRange(door.angle, 30f, 50f);
    }
}
