using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Umbrix.Engine;

/// <summary>
/// The physics system: keeps one Jitter world in step with the colliders and bodies of the loaded
/// scenes. It registers colliders, bodies and hinges and builds their shapes; each fixed step
/// <see cref="BodySync"/> brings bodies to their components, the world steps (two substeps of
/// 0.01 s), dynamic bodies are written back and <see cref="ContactEvents"/> delivers trigger and
/// collision calls. <see cref="CollisionFilter"/> decides which pairs may touch.
/// </summary>
internal sealed class PhysicsWorld : EngineSystem
{
    public static PhysicsWorld Instance { get; } = new();

    internal World world = null!;
    internal readonly Dictionary<RigidBodyShape, Collider> shapeOwners = new(ReferenceEqualityComparer.Instance);
    internal readonly Dictionary<ulong, Collider> shapeIds = [];
    /// <summary>Bodies of a Rigidbody: brought to their components every step.</summary>
    internal readonly List<PhysicsBody> rigidBodies = [];
    /// <summary>Bodies of one collider (static geometry, the character capsule): brought to it when it changed.</summary>
    internal readonly List<PhysicsBody> plainBodies = [];
    /// <summary>The one collider of each plain body, in the same order: their fields are checked every step.</summary>
    internal readonly List<Collider> plainColliders = [];
    /// <summary>Registered colliders in id order.</summary>
    internal readonly List<Collider> colliders = [];
    /// <summary>Registered colliders whose shapes are triggers, in id order.</summary>
    internal readonly List<Collider> triggers = [];
    readonly List<RigidBodyShape> shapeBuffer = [];
    readonly List<HingeJoint> joints = [];
    Vector3 gravity;

    internal readonly CollisionFilter Filter;
    internal readonly BodySync Sync;
    internal readonly ContactEvents Events;

    PhysicsWorld()
    {
        Filter = new CollisionFilter(this);
        Sync = new BodySync(this);
        Events = new ContactEvents(this);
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
            BroadPhaseFilter = Filter,
            // The fast order lists the same contacts differently from one process to the next, and
            // stacked bodies come to rest a hair apart: a replay would not end where its run did.
            SolveMode = SolveMode.Deterministic,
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
        foreach (var b in plainBodies) b.transform.Unwatch(b);
        rigidBodies.Clear();
        plainBodies.Clear();
        plainColliders.Clear();
        Sync.Reset();
        colliders.Clear();
        triggers.Clear();
        joints.Clear();
        Filter.Reset();
        Events.Reset();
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
        plainBodies.Add(body);
        plainColliders.Add(c);
        body.changedQueue = Sync.changed;
        t.Watch(body);
        RebuildShapes(body);
    }

    public void RemoveCollider(Collider c)
    {
        var body = c.body;
        int at = colliders.BinarySearch(c, IdOrder.Instance);
        if (at >= 0) colliders.RemoveAt(at);
        SetAppliedTrigger(c, false);
        if (body == null) return;
        Events.EndPairsOf(c);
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
            int at = plainBodies.IndexOf(body);
            plainBodies.RemoveAt(at);
            plainColliders.RemoveAt(at);
            body.transform.Unwatch(body);
            body.removed = true;
        }
        else RebuildShapes(body);
    }

    public void ForgetCollider(Collider c) => Filter.Forget(c);

    /// <summary>Records the trigger flag the world acts on, keeping the list of triggers in step.</summary>
    internal void SetAppliedTrigger(Collider c, bool trigger)
    {
        c.appliedTrigger = trigger;
        int at = triggers.BinarySearch(c, IdOrder.Instance);
        if (trigger && c.body != null) { if (at < 0) triggers.Insert(~at, c); }
        else if (at >= 0) triggers.RemoveAt(at);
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
        rigidBodies.Add(body);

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
        BodySync.ApplySettings(rb, body, force: true);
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
        rigidBodies.Remove(body);
        body.removed = true;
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
    internal void RebuildShapes(PhysicsBody body)
    {
        BodySync.Placements++;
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
            SetAppliedTrigger(c, c.isTrigger);
            foreach (var s in shapeBuffer)
            {
                sim.AddShape(s, MassInertiaUpdateMode.Preserve);
                c.shapes.Add(s);
                shapeOwners[s] = c;
                shapeIds[s.ShapeId] = c;
            }
        }
        body.single = body.colliders.Count == 1 && body.colliders[0].shapes.Count > 0 ? body.colliders[0] : null;
        if (body.rigidbody is { } rb) BodySync.ApplyMass(rb, sim);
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

    // ---- shapes to their colliders ----

    internal bool TryGetOwner(IDynamicTreeProxy? proxy, out Collider collider)
    {
        if (proxy is RigidBodyShape s)
        {
            // Most bodies carry one collider: no need to look the shape up.
            if (s.RigidBody?.Tag is PhysicsBody pb && pb.single is { } one)
            {
                collider = one;
                return true;
            }
            if (shapeOwners.TryGetValue(s, out collider!)) return true;
        }
        collider = null!;
        return false;
    }

    sealed class IdOrder : IComparer<Collider>
    {
        public static readonly IdOrder Instance = new();
        public int Compare(Collider? x, Collider? y) => x!.id.CompareTo(y!.id);
    }

    // ---- the step ----

    protected internal override void FixedStep(float dt)
    {
        Sync.SyncBodies(dt, forQuery: false);
        SyncJoints();
        try { world.Step(dt, false); }
        catch (Exception e) { Debug.LogException(e); }
        Sync.WriteBack();
        Events.CollectAndDeliver();
    }

    // ---- what others ask of the world ----

    public void SetIgnored(Collider a, Collider b, bool ignore) => Filter.SetIgnored(a, b, ignore);
    public bool IsIgnored(Collider a, Collider b) => Filter.IsIgnored(a, b);
    public bool LayersIgnored(int a, int b) => Filter.LayersIgnored(a, b);
    internal bool CanCollide(Collider a, Collider b) => Filter.CanCollide(a, b);
    internal void SetJoined(PhysicsBody a, PhysicsBody b, bool joined) => Filter.SetJoined(a, b, joined);
    internal void SyncBodies(float dt, bool forQuery) => Sync.SyncBodies(dt, forQuery);
    public void TeleportBody(Rigidbody rb) => Sync.TeleportBody(rb);
    internal void PlaceController(CharacterController cc) => Sync.PlaceController(cc);
}
