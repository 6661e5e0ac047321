using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Umbrix.Engine;

/// <summary>
/// Puts its object under the physics simulation: gravity, forces, collisions. Colliders on the
/// object and its children (down to the next body) form its shape. A kinematic body is moved by
/// its transform or <see cref="MovePosition"/> and pushes dynamic bodies without being pushed.
/// The data fields take effect at the next physics step; velocities, forces and impulses act on
/// the simulated body at once.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    public float mass = 1f;
    /// <summary>Linear drag: the fraction of velocity lost per second, roughly.</summary>
    public float drag;
    public float angularDrag = 0.05f;
    public bool useGravity = true;
    public bool isKinematic;
    /// <summary>No rotation from collisions or forces (added to <see cref="constraints"/>).</summary>
    public bool freezeRotation;
    public RigidbodyConstraints constraints;
    /// <summary>Held; the renderer may use it, the simulation does not interpolate.</summary>
    public RigidbodyInterpolation interpolation;
    /// <summary>Held for level data: fast bodies never tunnel through thin walls, whatever this says.</summary>
    public CollisionDetectionMode collisionDetectionMode;
    /// <summary>Held for level data (the angular speed is not capped).</summary>
    public float maxAngularVelocity = 7f;

    internal PhysicsBody? body;
    // What was last pushed to the simulated body, so field changes are noticed.
    internal float appliedMass = float.NaN, appliedDrag = float.NaN, appliedAngularDrag = float.NaN;
    internal bool appliedGravity, appliedKinematic;
    internal RigidbodyConstraints appliedConstraints = (RigidbodyConstraints)(-1);

    // Forces wait for the next step and act over it; impulses act at once.
    internal Vector3 pendingLinearImpulse, pendingAngularImpulse;
    internal Vector3? pendingVelocity, pendingAngularVelocity;
    internal Vector3? movePosition;
    internal Quaternion? moveRotation;

    public RigidbodyConstraints effectiveConstraints
        => freezeRotation ? constraints | RigidbodyConstraints.FreezeRotation : constraints;

    protected internal override void OnEnable() => PhysicsWorld.Instance.AddRigidbody(this);
    protected internal override void OnDisable() => PhysicsWorld.Instance.RemoveRigidbody(this);

    RigidBody? Sim => body?.sim;

    public Vector3 velocity
    {
        get => Sim is { } b ? (Vector3)b.Velocity : pendingVelocity ?? Vector3.Zero;
        set
        {
            if (!IsFinite(value)) return;
            if (Sim is { } b && b.MotionType == MotionType.Dynamic)
            {
                b.Velocity = value;
                b.SetActivationState(true);
            }
            else pendingVelocity = value;
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 angularVelocity
    {
        get => Sim is { } b ? (Vector3)b.AngularVelocity : pendingAngularVelocity ?? Vector3.Zero;
        set
        {
            if (!IsFinite(value)) return;
            if (Sim is { } b && b.MotionType == MotionType.Dynamic)
            {
                b.AngularVelocity = value;
                b.SetActivationState(true);
            }
            else pendingAngularVelocity = value;
        }
    }

    /// <summary>The simulated position (the transform's after each step).</summary>
    public Vector3 position
    {
        get => Sim is { } b ? (Vector3)b.Position : transform.position;
        set
        {
            transform.position = value;
            PhysicsWorld.Instance.TeleportBody(this);
        }
    }

    public Quaternion rotation
    {
        get => Sim is { } b ? (Quaternion)b.Orientation : transform.rotation;
        set
        {
            transform.rotation = value;
            PhysicsWorld.Instance.TeleportBody(this);
        }
    }

    public Vector3 worldCenterOfMass => position;

    public bool IsSleeping() => Sim is { } b && !b.IsActive;
    public void Sleep() => Sim?.SetActivationState(false);
    public void WakeUp() => Sim?.SetActivationState(true);

    bool IsDynamic => !isKinematic;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsDynamic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: pendingLinearImpulse += force * Time.fixedDeltaTime; break;
            case ForceMode.Acceleration: pendingLinearImpulse += force * Time.fixedDeltaTime * EffectiveMass; break;
            case ForceMode.Impulse: ApplyLinearImpulseNow(force); break;
            case ForceMode.VelocityChange: ApplyLinearImpulseNow(force * EffectiveMass); break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    /// <summary>A force at a world point: pushes and, off the centre, turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!IsDynamic || !IsFinite(force) || !IsFinite(worldPoint)) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(worldPoint - position, force), mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsDynamic || !IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: pendingAngularImpulse += torque * Time.fixedDeltaTime; break;
            case ForceMode.Acceleration: AddAngularVelocity(torque * Time.fixedDeltaTime, deferred: true); break;
            case ForceMode.Impulse: ApplyAngularImpulseNow(torque); break;
            case ForceMode.VelocityChange: AddAngularVelocity(torque, deferred: false); break;
        }
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, rotation), mode);

    /// <summary>Velocity of a world point carried by the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - position);

    /// <summary>Kinematic bodies travel there during the next step (pushing what is in the way); dynamic ones are placed there.</summary>
    public void MovePosition(Vector3 target)
    {
        if (!IsFinite(target)) return;
        if (isKinematic) movePosition = target;
        else position = target;
    }

    public void MoveRotation(Quaternion target)
    {
        target = Quaternion.Normalize(target);
        if (isKinematic) moveRotation = target;
        else rotation = target;
    }

    float EffectiveMass => mass > 1e-4f ? mass : 1e-4f;

    void ApplyLinearImpulseNow(Vector3 impulse)
    {
        if (Sim is { } b && b.MotionType == MotionType.Dynamic)
        {
            JVector j = impulse;
            b.ApplyImpulse(j, true);
        }
        else pendingLinearImpulse += impulse;
    }

    void ApplyAngularImpulseNow(Vector3 impulse)
    {
        if (Sim is { } b && b.MotionType == MotionType.Dynamic)
        {
            JVector j = impulse;
            b.AngularVelocity += JVector.Transform(j, b.Data.InverseInertiaWorld);
            b.SetActivationState(true);
        }
        else pendingAngularImpulse += impulse;
    }

    void AddAngularVelocity(Vector3 delta, bool deferred)
    {
        if (!deferred && Sim is { } b && b.MotionType == MotionType.Dynamic)
        {
            b.AngularVelocity += (JVector)delta;
            b.SetActivationState(true);
        }
        else pendingAngularVelocity = angularVelocity + delta;
    }

    /// <summary>Hands the waiting forces to the simulated body at the start of a step.</summary>
    internal void FlushPending(RigidBody b)
    {
        if (b.MotionType != MotionType.Dynamic)
        {
            pendingLinearImpulse = pendingAngularImpulse = Vector3.Zero;
            pendingVelocity = pendingAngularVelocity = null;
            return;
        }
        if (pendingVelocity is { } v) { b.Velocity = v; pendingVelocity = null; b.SetActivationState(true); }
        if (pendingAngularVelocity is { } w) { b.AngularVelocity = w; pendingAngularVelocity = null; b.SetActivationState(true); }
        if (pendingLinearImpulse != Vector3.Zero)
        {
            JVector j = pendingLinearImpulse;
            b.ApplyImpulse(j, true);
            pendingLinearImpulse = Vector3.Zero;
        }
        if (pendingAngularImpulse != Vector3.Zero)
        {
            JVector j = pendingAngularImpulse;
            b.AngularVelocity += JVector.Transform(j, b.Data.InverseInertiaWorld);
            b.SetActivationState(true);
            pendingAngularImpulse = Vector3.Zero;
        }
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
