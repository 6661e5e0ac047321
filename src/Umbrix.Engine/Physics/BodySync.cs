using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Umbrix.Engine;

/// <summary>
/// Keeps the simulated bodies and the components in step: before each step (and for
/// <see cref="Physics.SyncTransforms"/>) a body takes its Rigidbody's settings, its colliders'
/// changed shape fields and trigger flags, and its transform (static colliders that move are
/// carried as kinematic bodies); after the step, dynamic bodies are written back to their
/// transforms. A body whose transform is not a number stays where it was, with one message.
/// </summary>
internal sealed class BodySync(PhysicsWorld owner)
{
    /// <summary>
    /// Brings the simulated bodies to their components: fields, shapes and transforms. A Rigidbody's
    /// body is synchronised every step (its settings, forces and kinematic moves are read then); a
    /// body of one collider only when its transform told it of a change, it is being carried, or a
    /// collider's shape field or trigger flag changed.
    /// </summary>
    internal void SyncBodies(float dt, bool forQuery)
    {
        int pass = ++stamp;
        var rigid = owner.rigidBodies;
        for (int i = 0; i < rigid.Count; i++) SafeSync(rigid[i], dt, forQuery, pass);

        // Plain bodies whose transform moved (they queued themselves), …
        for (int i = 0; i < changed.Count; i++)
        {
            var body = changed[i];
            if (!body.removed && body.syncStamp != pass) SafeSync(body, dt, forQuery, pass);
            body.transformChanged = false;
        }
        changed.Clear();

        // … whose collider's shape fields or trigger flag changed, …
        var cols = CollectionsMarshal.AsSpan(owner.plainColliders);
        var plain = owner.plainBodies;
        for (int i = 0; i < cols.Length; i++)
        {
            var c = cols[i];
            if (c.isTrigger == c.appliedTrigger && !c.ShapeFieldsChanged()) continue;
            var body = plain[i];
            if (body.syncStamp != pass) SafeSync(body, dt, forQuery, pass);
        }

        // … and those carried last step, which stop where their transform stopped.
        for (int i = 0; i < driven.Count; i++)
        {
            var body = driven[i];
            if (!body.removed && body.syncStamp != pass) SafeSync(body, dt, forQuery, pass);
        }
        int keep = 0;
        for (int i = 0; i < driven.Count; i++)
            if (driven[i].driven && !driven[i].removed) driven[keep++] = driven[i];
        driven.RemoveRange(keep, driven.Count - keep);
    }

    /// <summary>Plain bodies whose transform changed since the last pass (each once).</summary>
    internal readonly List<PhysicsBody> changed = [];
    /// <summary>Plain bodies carried by their moving transform in the last step.</summary>
    readonly List<PhysicsBody> driven = [];
    int stamp;

    internal void Reset()
    {
        changed.Clear();
        driven.Clear();
    }

    void SafeSync(PhysicsBody body, float dt, bool forQuery, int pass)
    {
        body.syncStamp = pass;
        try { SyncBody(body, dt, forQuery); }
        catch (Exception e)
        {
            // A body with broken data (a transform set to NaN …) is reported and left where it is.
            Debug.LogException(e);
            body.syncedVersion = body.transform.version;
        }
    }

    void SyncBody(PhysicsBody body, float dt, bool forQuery)
    {
        {
            var t = body.transform;
            bool moved = t.version != body.syncedVersion;
            if (moved && !Finite(t.position, t.rotation))
            {
                // Not a number would spread through the whole world: keep the body where it was.
                Debug.LogError($"{t.name}: its position or rotation is not a number; its body stays where it was.");
                body.syncedVersion = t.version;
                return;
            }
            bool rebuild = false;
            var cols = body.colliders;
            for (int j = 0; j < cols.Count; j++)
            {
                var c = cols[j];
                if (c.isTrigger != c.appliedTrigger)
                {
                    owner.SetAppliedTrigger(c, c.isTrigger);
                    owner.Filter.DropContacts(c);
                }
                if (!rebuild && c.ShapeFieldsChanged()) rebuild = true;
            }
            if (moved && !rebuild && t.lossyScale != body.builtScale) rebuild = true;
            if (rebuild) owner.RebuildShapes(body);

            var sim = body.sim;
            if (body.rigidbody is { } rb)
            {
                ApplySettings(rb, body);
                if (rb.isKinematic)
                {
                    Vector3 pos = rb.movePosition ?? t.position;
                    Quaternion rot = rb.moveRotation ?? t.rotation;
                    if (forQuery) Teleport(body, pos, rot);
                    else Drive(body, pos, rot, dt);
                }
                else
                {
                    if (moved) Teleport(body, t.position, t.rotation);
                    if (!forQuery) rb.FlushPending(sim);
                }
                body.syncedVersion = t.version;
            }
            else if (moved)
            {
                if (body.IsController || forQuery) Teleport(body, t.position, t.rotation);
                else
                {
                    if (sim.MotionType == MotionType.Static) sim.MotionType = MotionType.Kinematic;
                    Drive(body, t.position, t.rotation, dt);
                    if (!body.driven) driven.Add(body);
                    body.driven = true;
                }
                body.syncedVersion = t.version;
            }
            else if (body.driven && !forQuery)
            {
                sim.Velocity = JVector.Zero;
                sim.AngularVelocity = JVector.Zero;
                body.driven = false;
            }
        }
    }

    static bool Finite(Vector3 p, Quaternion q)
        => float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)
           && float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>
    /// Counts every placement the engine gives a body (a teleport, a carried or kinematic move) and
    /// every rebuilt shape: while it stands still, nothing but the solver moved anything, which the
    /// character capsule uses to skip looking for overlaps it cannot have.
    /// </summary>
    internal static int Placements;

    static void Teleport(PhysicsBody body, Vector3 pos, Quaternion rot)
    {
        Placements++;
        var sim = body.sim;
        if ((Vector3)sim.Position != pos) sim.Position = pos;
        if ((Quaternion)sim.Orientation != rot) sim.Orientation = rot;
        if (sim.MotionType == MotionType.Kinematic)
        {
            sim.Velocity = JVector.Zero;
            sim.AngularVelocity = JVector.Zero;
        }
    }

    /// <summary>Gives a kinematic body the velocity that carries it to the target during the step.</summary>
    static void Drive(PhysicsBody body, Vector3 pos, Quaternion rot, float dt)
    {
        var sim = body.sim;
        Vector3 from = sim.Position;
        Vector3 delta = pos - from;
        // A jump (a teleport by game code) is not a sweep through the level.
        if (delta.LengthSquared() > 4f)
        {
            Teleport(body, pos, rot);
            return;
        }
        Quaternion q = Quaternion.Normalize(rot * Quaternion.Inverse(sim.Orientation));
        if (q.W < 0f) q = -q;
        float angle = 2f * MathF.Acos(System.Math.Clamp(q.W, -1f, 1f));
        if (delta.LengthSquared() < 1e-14f && angle < 1e-6f)
        {
            // At rest where it should be: nothing to push, let it sleep.
            if (sim.Velocity != JVector.Zero) sim.Velocity = JVector.Zero;
            if (sim.AngularVelocity != JVector.Zero) sim.AngularVelocity = JVector.Zero;
            return;
        }
        Placements++;
        sim.Velocity = delta / dt;
        if (angle < 1e-6f) sim.AngularVelocity = JVector.Zero;
        else
        {
            Vector3 axis = new Vector3(q.X, q.Y, q.Z) / MathF.Sin(angle * 0.5f);
            sim.AngularVelocity = axis * (angle / dt);
        }
        sim.SetActivationState(true);
    }

    internal void WriteBack()
    {
        var bodies = owner.rigidBodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.rigidbody is not { } rb) continue;
            var sim = body.sim;
            if (rb.isKinematic)
            {
                if (rb.movePosition.HasValue || rb.moveRotation.HasValue)
                {
                    body.transform.SetPositionAndRotation(sim.Position, sim.Orientation);
                    rb.movePosition = null;
                    rb.moveRotation = null;
                }
            }
            else if (sim.IsActive)
            {
                body.transform.SetPositionAndRotation(sim.Position, sim.Orientation);
            }
        }
        // Versions after all writes: a parent's write moves its children's versions too.
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.rigidbody != null) body.syncedVersion = body.transform.version;
        }
    }

    /// <summary>Moves a body to its transform at once (teleports by game code).</summary>
    public void TeleportBody(Rigidbody rb)
    {
        if (rb.body is not { } body || !Finite(body.transform.position, body.transform.rotation)) return;
        Teleport(body, body.transform.position, body.transform.rotation);
        body.syncedVersion = body.transform.version;
    }

    /// <summary>Places the character capsule's body at its transform right after a move.</summary>
    internal void PlaceController(CharacterController cc)
    {
        if (cc.body is not { } body) return;
        if (cc.ShapeFieldsChanged()) owner.RebuildShapes(body);
        Teleport(body, body.transform.position, body.transform.rotation);
        body.syncedVersion = body.transform.version;
    }

    internal static void ApplyMass(Rigidbody rb, RigidBody sim)
    {
        float m = rb.mass > 1e-4f && float.IsFinite(rb.mass) ? rb.mass : 1e-4f;
        sim.SetMassInertia(m);
        rb.appliedMass = rb.mass;
    }

    internal static void ApplySettings(Rigidbody rb, PhysicsBody body, bool force = false)
    {
        var sim = body.sim;
        if (force || rb.appliedMass != rb.mass) ApplyMass(rb, sim);
        if (force || rb.appliedKinematic != rb.isKinematic)
        {
            sim.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            if (!rb.isKinematic)
            {
                sim.Velocity = JVector.Zero;
                sim.AngularVelocity = JVector.Zero;
            }
            rb.appliedKinematic = rb.isKinematic;
            sim.SetActivationState(true);
        }
        if (force || rb.appliedGravity != rb.useGravity)
        {
            sim.AffectedByGravity = rb.useGravity;
            rb.appliedGravity = rb.useGravity;
            sim.SetActivationState(true);
        }
        if (force || rb.appliedDrag != rb.drag || rb.appliedAngularDrag != rb.angularDrag)
        {
            sim.Damping = (DampingPerStep(rb.drag), DampingPerStep(rb.angularDrag));
            rb.appliedDrag = rb.drag;
            rb.appliedAngularDrag = rb.angularDrag;
        }
        var cons = rb.effectiveConstraints;
        if (force || rb.appliedConstraints != cons)
        {
            sim.AllowedMotion = ToMotionAxes(cons);
            rb.appliedConstraints = cons;
        }
    }

    /// <summary>Drag per second as the fraction Jitter removes per step.</summary>
    static float DampingPerStep(float drag)
    {
        if (!(drag > 0f)) return 0f;
        float dt = Time.fixedDeltaTime;
        return System.Math.Clamp(drag * dt / (1f + drag * dt), 0f, 1f);
    }

    static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }
}
