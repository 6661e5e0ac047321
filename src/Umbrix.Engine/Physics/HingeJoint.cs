using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Umbrix.Engine;

/// <summary>A hinge motor: spins towards <see cref="targetVelocity"/> (degrees per second) with at most <see cref="force"/>.</summary>
[Serializable]
public struct JointMotor
{
    public float targetVelocity;
    /// <summary>The largest torque the motor applies (newton metres).</summary>
    public float force;
    /// <summary>Only drives, never brakes: faster turning is left alone.</summary>
    public bool freeSpin;
}

/// <summary>The range a hinge may turn in, degrees from the pose it started in.</summary>
[Serializable]
public struct JointLimits : IEquatable<JointLimits>
{
    public float min;
    public float max;
    /// <summary>Held for level data.</summary>
    public float bounciness;
    /// <summary>Held for level data.</summary>
    public float bounceMinVelocity;
    /// <summary>Held for level data.</summary>
    public float contactDistance;

    // Compared every step: field by field, since the default struct comparison boxes and allocates.
    public readonly bool Equals(JointLimits other) =>
        min == other.min && max == other.max && bounciness == other.bounciness
        && bounceMinVelocity == other.bounceMinVelocity && contactDistance == other.contactDistance;

    public override readonly bool Equals(object? obj) => obj is JointLimits other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(min, max, bounciness, bounceMinVelocity, contactDistance);
}

/// <summary>
/// Hangs this object's <see cref="Rigidbody"/> on a hinge: about <see cref="axis"/> (local) through
/// <see cref="anchor"/> (local), on <see cref="connectedBody"/> or the world when that is null.
/// The angle is measured from the pose at the moment the hinge was made, positive the way
/// <c>Quaternion.AngleAxis</c> turns about the axis. Limits and the motor switch on and off with
/// <see cref="useLimits"/> and <see cref="useMotor"/>; changed settings apply at the next step.
/// </summary>
public sealed class HingeJoint : Behaviour
{
    public Rigidbody? connectedBody;
    public Vector3 anchor;
    public Vector3 axis = Vector3.UnitX;
    public bool useMotor;
    public JointMotor motor;
    public bool useLimits;
    public JointLimits limits;
    /// <summary>Held for level data.</summary>
    public bool useSpring;
    /// <summary>Held for level data (joints do not break).</summary>
    public float breakForce = float.PositiveInfinity;
    /// <summary>Held for level data.</summary>
    public bool enableCollision;

    internal JHinge? sim;
    internal Rigidbody? builtBody, builtConnected;
    internal Jitter2.Dynamics.RigidBody? builtSim, builtConnectedSim;
    internal bool appliedUseLimits;
    internal JointLimits appliedLimits;
    Vector3 worldAxis = Vector3.UnitX;
    bool warnedNoBody;

    protected internal override void OnEnable() => PhysicsWorld.Instance.AddJoint(this);
    protected internal override void OnDisable() => PhysicsWorld.Instance.RemoveJoint(this);

    /// <summary>The hinge's current angle in degrees.</summary>
    public float angle => sim != null && sim.HingeAngle.IsValid ? sim.HingeAngle.Angle.Degree : 0f;

    /// <summary>The turning speed about the axis in degrees per second.</summary>
    public float velocity
    {
        get
        {
            var rb = builtBody;
            if (rb == null) return 0f;
            Vector3 w = rb.angularVelocity - (builtConnected?.angularVelocity ?? Vector3.Zero);
            return Vector3.Dot(w, worldAxis) * Mathf.Rad2Deg;
        }
    }

    /// <summary>Makes or remakes the simulated hinge when its bodies exist; false while it cannot be made.</summary>
    internal bool Build(PhysicsWorld w)
    {
        var rb = GetComponent<Rigidbody>();
        if (rb == null && !warnedNoBody)
        {
            warnedNoBody = true;
            Debug.LogError($"HingeJoint on {name} needs a Rigidbody on the same object; it does nothing without one.");
        }
        var connectedSim = connectedBody?.body?.sim;
        bool connectedMissing = connectedBody is not null && connectedSim == null;
        if (rb?.body == null || connectedMissing)
        {
            Drop();
            return false;
        }
        if (sim != null && builtBody == rb && builtSim == rb.body.sim && ReferenceEquals(builtConnected, connectedBody) && builtConnectedSim == connectedSim)
            return true;
        Drop();
        var t = transform;
        Vector3 a = axis.LengthSquared() > 1e-12f ? axis : Vector3.UnitX;
        worldAxis = Vector3.Normalize(t.TransformDirection(a));
        Vector3 pivot = t.TransformPoint(anchor);
        var body1 = connectedSim ?? w.world.NullBody;
        if (body1 == rb.body.sim)
        {
            Debug.LogError($"HingeJoint on {name} is connected to its own body.");
            return false;
        }
        sim = new JHinge(w.world, body1, rb.body.sim, pivot, worldAxis, AngularLimit.Full, JointDrive.Motor);
        sim.HingeAngle.LimitSoftness = 0.0001f;
        sim.HingeAngle.LimitBias = 0.2f;
        builtBody = rb;
        builtSim = rb.body.sim;
        if (connectedBody?.body is { } other && !enableCollision)
        {
            w.SetJoined(rb.body, other, true);
            joinedWith = other;
        }
        builtConnected = connectedBody;
        builtConnectedSim = connectedSim;
        appliedUseLimits = false;
        appliedLimits = default;
        return true;
    }

    PhysicsBody? joinedWith;

    internal void Drop()
    {
        if (joinedWith != null && builtBody?.body is { } mine) PhysicsWorld.Instance.SetJoined(mine, joinedWith, false);
        joinedWith = null;
        if (sim != null && sim.HingeAngle.IsValid) sim.Remove();
        sim = null;
        builtBody = builtConnected = null;
        builtSim = builtConnectedSim = null;
    }

    /// <summary>Pushes the switches, limits and motor to the simulated hinge.</summary>
    internal void Apply()
    {
        if (sim == null) return;
        if (appliedUseLimits != useLimits || !appliedLimits.Equals(limits))
        {
            float lo = MathF.Min(limits.min, limits.max), hi = MathF.Max(limits.min, limits.max);
            sim.HingeAngle.Limit = useLimits ? AngularLimit.FromDegree(System.Math.Clamp(lo, -180f, 180f), System.Math.Clamp(hi, -180f, 180f)) : AngularLimit.Full;
            appliedUseLimits = useLimits;
            appliedLimits = limits;
            builtSim?.SetActivationState(true);
        }
        var m = sim.Motor;
        if (m == null) return;
        bool on = useMotor && motor.force > 0f && float.IsFinite(motor.targetVelocity);
        if (on && motor.freeSpin)
        {
            float v = velocity, target = motor.targetVelocity;
            if (target == 0f || (MathF.Sign(v) == MathF.Sign(target) && MathF.Abs(v) >= MathF.Abs(target))) on = false;
        }
        if (on)
        {
            m.TargetVelocity = motor.targetVelocity * Mathf.Deg2Rad;
            m.MaximumTorque = MathF.Max(0f, motor.force);
            if (!m.IsEnabled) m.IsEnabled = true;
            builtSim?.SetActivationState(true);
        }
        else if (m.IsEnabled)
        {
            m.IsEnabled = false;
        }
    }
}
