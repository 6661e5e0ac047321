using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Umbrix.Engine;

/// <summary>
/// The physics system: keeps one Jitter world in step with the colliders and bodies of the loaded
/// scenes. Each fixed step it brings static and kinematic bodies to their transforms, steps the
/// world (two substeps of 0.01 s), writes dynamic bodies back to their transforms and delivers
/// trigger and collision events.
/// </summary>
internal sealed partial class PhysicsWorld : EngineSystem
{
    public static PhysicsWorld Instance { get; } = new();

    internal World world = null!;
    internal readonly Dictionary<RigidBodyShape, Collider> shapeOwners = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<ulong, Collider> shapeIds = [];
    readonly List<PhysicsBody> bodies = [];
    /// <summary>Registered colliders in id order.</summary>
    internal readonly List<Collider> colliders = [];
    readonly HashSet<long> ignoredPairs = [];
    /// <summary>Body pairs joined by a hinge, which do not collide with each other.</summary>
    readonly HashSet<long> joinedBodies = [];
    /// <summary>Bit j of entry i set: layers i and j do not collide.</summary>
    internal readonly int[] ignoredLayers = new int[32];
    readonly List<RigidBodyShape> shapeBuffer = [];
    readonly List<HingeJoint> joints = [];
    Vector3 gravity;

    PhysicsWorld()
    {
        gravity = ProjectSettings.Current.gravity;
        CreateWorld();
        ProjectSettings.Applied += s => Gravity = s.gravity;
    }

    void CreateWorld()
    {
        world = new World
        {
            SubstepCount = 2,
            AllowDeactivation = true,
            Gravity = gravity,
            BroadPhaseFilter = new PairFilter(this),
        };
    }

    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            world.Gravity = value;
        }
    }

    protected internal override void Reset()
    {
        world.Dispose();
        shapeOwners.Clear();
        shapeIds.Clear();
        bodies.Clear();
        colliders.Clear();
        joints.Clear();
        ignoredPairs.Clear();
        joinedBodies.Clear();
        Array.Clear(ignoredLayers);
        ResetEvents();
        gravity = ProjectSettings.Current.gravity;
        CreateWorld();
        PhysicsQueries.queriesHitTriggers = true;
    }

    // ---- registration ----

    public void AddCollider(Collider c)
    {
        if (c.body != null || c.isDestroyed) return;
        int at = colliders.BinarySearch(c, IdOrder.Instance);
        if (at < 0) colliders.Insert(~at, c);
        Attach(c);
    }

    void Attach(Collider c)
    {
        var rb = c is CharacterController ? null : c.FindRigidbody();
        if (rb?.body != null)
        {
            rb.body.colliders.Add(c);
            c.body = rb.body;
            RebuildShapes(rb.body);
            return;
        }
        var t = c.transform;
        var sim = world.CreateRigidBody();
        sim.MotionType = c is CharacterController ? MotionType.Kinematic : MotionType.Static;
        sim.AffectedByGravity = false;
        sim.Position = t.position;
        sim.Orientation = t.rotation;
        var body = new PhysicsBody(sim, t, null, c);
        body.colliders.Add(c);
        body.syncedVersion = t.version;
        c.body = body;
        bodies.Add(body);
        RebuildShapes(body);
    }

    public void RemoveCollider(Collider c)
    {
        var body = c.body;
        int at = colliders.BinarySearch(c, IdOrder.Instance);
        if (at >= 0) colliders.RemoveAt(at);
        if (body == null) return;
        EndPairsOf(c);
        Detach(c);
    }

    void Detach(Collider c)
    {
        var body = c.body!;
        ForgetShapes(c);
        body.colliders.Remove(c);
        c.body = null;
        if (body.own == c)
        {
            world.Remove(body.sim);
            bodies.Remove(body);
        }
        else RebuildShapes(body);
    }

    public void ForgetCollider(Collider c)
    {
        if (ignoredPairs.Count == 0) return;
        ignoredPairs.RemoveWhere(k => (int)(k >> 32) == c.id || (int)k == c.id);
    }

    public void AddRigidbody(Rigidbody rb)
    {
        if (rb.body != null || rb.isDestroyed) return;
        var t = rb.transform;
        var sim = world.CreateRigidBody();
        sim.Position = t.position;
        sim.Orientation = t.rotation;
        sim.EnableCcd = true;
        var body = new PhysicsBody(sim, t, rb, null);
        body.syncedVersion = t.version;
        rb.body = body;
        rb.appliedMass = float.NaN;
        rb.appliedConstraints = (RigidbodyConstraints)(-1);
        rb.appliedKinematic = !rb.isKinematic;
        bodies.Add(body);

        // Colliders below it that are already simulated on their own (or on a parent body) join it.
        foreach (var c in rb.GetComponentsInChildren<Collider>())
        {
            if (c.body == null || c is CharacterController || c.FindRigidbody() != rb) continue;
            Detach(c);
            body.colliders.Add(c);
            c.body = body;
        }
        body.colliders.Sort(IdOrder.Instance);
        RebuildShapes(body);
        ApplySettings(rb, body, force: true);
        rb.FlushPending(sim);
    }

    public void RemoveRigidbody(Rigidbody rb)
    {
        var body = rb.body;
        if (body == null) return;
        var members = body.colliders.ToArray();
        foreach (var c in members)
        {
            ForgetShapes(c);
            c.body = null;
        }
        body.colliders.Clear();
        world.Remove(body.sim);
        bodies.Remove(body);
        rb.body = null;
        // Its colliders stay in the world as static ones (or join a body further up).
        foreach (var c in members)
            if (!c.isDestroyed && c.isActiveAndEnabled) Attach(c);
    }

    void ForgetShapes(Collider c)
    {
        var body = c.body;
        foreach (var s in c.shapes)
        {
            shapeOwners.Remove(s);
            shapeIds.Remove(s.ShapeId);
            if (body != null && s.RigidBody == body.sim) body.sim.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        c.shapes.Clear();
    }

    /// <summary>Builds every shape of a body again from its colliders' fields and placement.</summary>
    void RebuildShapes(PhysicsBody body)
    {
        var sim = body.sim;
        foreach (var c in body.colliders)
        {
            foreach (var s in c.shapes)
            {
                shapeOwners.Remove(s);
                shapeIds.Remove(s.ShapeId);
            }
            c.shapes.Clear();
        }
        if (sim.Shapes.Count > 0) sim.ClearShapes(MassInertiaUpdateMode.Preserve);

        var bt = body.transform;
        Vector3 bodyPos = bt.position;
        Quaternion inv = Quaternion.Inverse(bt.rotation);
        body.builtScale = bt.lossyScale;
        foreach (var c in body.colliders)
        {
            var ct = c.transform;
            var placement = ct == bt
                ? new ShapePlacement(Vector3.Zero, Quaternion.Identity, ct.lossyScale)
                : new ShapePlacement(Vector3.Transform(ct.position - bodyPos, inv), Quaternion.Normalize(inv * ct.rotation), ct.lossyScale);
            shapeBuffer.Clear();
            try { c.CreateShapes(placement, shapeBuffer); }
            catch (Exception e) { Debug.LogException(e); shapeBuffer.Clear(); }
            c.RememberShapeFields();
            c.appliedTrigger = c.isTrigger;
            foreach (var s in shapeBuffer)
            {
                sim.AddShape(s, MassInertiaUpdateMode.Preserve);
                c.shapes.Add(s);
                shapeOwners[s] = c;
                shapeIds[s.ShapeId] = c;
            }
        }
        if (body.rigidbody is { } rb) ApplyMass(rb, sim);
    }

    static void ApplyMass(Rigidbody rb, RigidBody sim)
    {
        float m = rb.mass > 1e-4f && float.IsFinite(rb.mass) ? rb.mass : 1e-4f;
        sim.SetMassInertia(m);
        rb.appliedMass = rb.mass;
    }

    static void ApplySettings(Rigidbody rb, PhysicsBody body, bool force = false)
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

    // ---- hinges ----

    public void AddJoint(HingeJoint j)
    {
        if (!joints.Contains(j)) joints.Add(j);
        BuildJoint(j);
    }

    /// <summary>Makes and drives one hinge; bad data (a non-finite anchor or axis) drops it with one message.</summary>
    void BuildJoint(HingeJoint j)
    {
        try
        {
            if (j.Build(this)) j.Apply();
        }
        catch (Exception e)
        {
            Debug.LogError($"HingeJoint on {j.name} cannot be made ({e.Message}); it is switched off.");
            j.Drop();
            joints.Remove(j);
        }
    }

    public void RemoveJoint(HingeJoint j)
    {
        joints.Remove(j);
        j.Drop();
    }

    void SyncJoints()
    {
        for (int i = joints.Count - 1; i >= 0; i--) BuildJoint(joints[i]);
    }

    // ---- ignoring ----

    static long PairKey(Collider a, Collider b)
        => a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    public void SetIgnored(Collider a, Collider b, bool ignore)
    {
        if (a == b) return;
        bool changed = ignore ? ignoredPairs.Add(PairKey(a, b)) : ignoredPairs.Remove(PairKey(a, b));
        if (!changed) return;
        // Drop contacts they already have, so they pass through from the next step on.
        if (ignore)
        {
            foreach (var sa in a.shapes)
                foreach (var sb in b.shapes)
                {
                    ulong k1 = System.Math.Min(sa.ShapeId, sb.ShapeId), k2 = System.Math.Max(sa.ShapeId, sb.ShapeId);
                    if (world.GetArbiter(k1, k2, out var arb)) world.Remove(arb);
                }
        }
        a.body?.sim.SetActivationState(true);
        b.body?.sim.SetActivationState(true);
    }

    readonly List<Arbiter> arbiterBuffer = [];

    /// <summary>Forgets every contact of a collider's shapes and wakes what they touched (its trigger flag changed).</summary>
    void DropContacts(Collider c)
    {
        if (c.body == null) return;
        var sim = c.body.sim;
        arbiterBuffer.Clear();
        foreach (var arb in sim.Contacts) arbiterBuffer.Add(arb);
        foreach (var arb in arbiterBuffer)
        {
            ref var cd = ref arb.Handle.Data;
            if (!OwnsShape(c, cd.Key.Key1) && !OwnsShape(c, cd.Key.Key2)) continue;
            var other = arb.Body1 == sim ? arb.Body2 : arb.Body1;
            world.Remove(arb);
            other.SetActivationState(true);
        }
        sim.SetActivationState(true);
    }

    static bool OwnsShape(Collider c, ulong id)
    {
        foreach (var s in c.shapes) if (s.ShapeId == id) return true;
        return false;
    }

    public bool IsIgnored(Collider a, Collider b) => ignoredPairs.Count > 0 && ignoredPairs.Contains(PairKey(a, b));

    static long BodyKey(PhysicsBody a, PhysicsBody b)
        => a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    /// <summary>Bodies joined by a hinge stop colliding with each other (or start again).</summary>
    internal void SetJoined(PhysicsBody a, PhysicsBody b, bool joined)
    {
        if (!joined)
        {
            joinedBodies.Remove(BodyKey(a, b));
            return;
        }
        if (!joinedBodies.Add(BodyKey(a, b))) return;
        foreach (var ca in a.colliders)
            foreach (var cb in b.colliders)
                foreach (var sa in ca.shapes)
                    foreach (var sb in cb.shapes)
                    {
                        ulong k1 = System.Math.Min(sa.ShapeId, sb.ShapeId), k2 = System.Math.Max(sa.ShapeId, sb.ShapeId);
                        if (world.GetArbiter(k1, k2, out var arb)) world.Remove(arb);
                    }
    }

    public bool LayersIgnored(int a, int b) => (ignoredLayers[a & 31] & (1 << (b & 31))) != 0;

    /// <summary>Whether two colliders may block each other (not the same body, not ignored).</summary>
    internal bool CanCollide(Collider a, Collider b)
    {
        if (a.body == b.body) return false;
        if (IsIgnored(a, b)) return false;
        if (joinedBodies.Count > 0 && a.body != null && b.body != null && joinedBodies.Contains(BodyKey(a.body, b.body))) return false;
        return !LayersIgnored(a.gameObject.layer, b.gameObject.layer);
    }

    internal bool TryGetOwner(IDynamicTreeProxy? proxy, out Collider collider)
    {
        if (proxy is RigidBodyShape s)
        {
            // Most bodies carry one collider: no need to look the shape up.
            if (s.RigidBody?.Tag is PhysicsBody pb && pb.colliders.Count == 1 && pb.colliders[0].shapes.Count > 0)
            {
                collider = pb.colliders[0];
                return true;
            }
            if (shapeOwners.TryGetValue(s, out collider!)) return true;
        }
        collider = null!;
        return false;
    }

    /// <summary>Rejects pairs involving a trigger, ignored pairs and ignored layer pairs before any contact.</summary>
    sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (!owner.TryGetOwner(proxyA, out var a) || !owner.TryGetOwner(proxyB, out var b)) return true;
            if (a.isTrigger || b.isTrigger) return false;
            return owner.CanCollide(a, b);
        }
    }

    sealed class IdOrder : IComparer<Collider>
    {
        public static readonly IdOrder Instance = new();
        public int Compare(Collider? x, Collider? y) => x!.id.CompareTo(y!.id);
    }

    // ---- the step ----

    protected internal override void FixedStep(float dt)
    {
        SyncBodies(dt, forQuery: false);
        SyncJoints();
        try { world.Step(dt, false); }
        catch (Exception e) { Debug.LogException(e); }
        WriteBack();
        CollectAndDeliverEvents();
    }

    /// <summary>Brings the simulated bodies to their components: fields, shapes and transforms.</summary>
    internal void SyncBodies(float dt, bool forQuery)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            try { SyncBody(bodies[i], dt, forQuery); }
            catch (Exception e)
            {
                // A body with broken data (a transform set to NaN …) is reported and left where it is.
                Debug.LogException(e);
                bodies[i].syncedVersion = bodies[i].transform.version;
            }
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
                    c.appliedTrigger = c.isTrigger;
                    DropContacts(c);
                }
                if (!rebuild && c.ShapeFieldsChanged()) rebuild = true;
            }
            if (moved && !rebuild && t.lossyScale != body.builtScale) rebuild = true;
            if (rebuild) RebuildShapes(body);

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

    static void Teleport(PhysicsBody body, Vector3 pos, Quaternion rot)
    {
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
        sim.Velocity = delta / dt;
        if (angle < 1e-6f) sim.AngularVelocity = JVector.Zero;
        else
        {
            Vector3 axis = new Vector3(q.X, q.Y, q.Z) / MathF.Sin(angle * 0.5f);
            sim.AngularVelocity = axis * (angle / dt);
        }
        sim.SetActivationState(true);
    }

    void WriteBack()
    {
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
        if (cc.ShapeFieldsChanged()) RebuildShapes(body);
        Teleport(body, body.transform.position, body.transform.rotation);
        body.syncedVersion = body.transform.version;
    }
}
