using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Umbrix.Engine;

/// <summary>
/// The character capsule: an upright capsule moved only by <see cref="Move"/>, which collides and
/// slides against static and dynamic colliders (it pushes nothing by itself), climbs steps up to
/// <see cref="stepOffset"/>, treats slopes steeper than <see cref="slopeLimit"/> as walls and reports
/// where it touched (<see cref="CollisionFlags"/>). It is not moved by gravity: the caller does that.
/// Other bodies collide with it and casts and triggers see it.
/// </summary>
public sealed class CharacterController : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;
    /// <summary>Steepest walkable ground, in degrees from level.</summary>
    public float slopeLimit = 45f;
    /// <summary>Highest step climbed without jumping.</summary>
    public float stepOffset = 0.3f;
    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float skinWidth = 0.08f;
    /// <summary>Moves shorter than this are skipped.</summary>
    public float minMoveDistance = 0.001f;
    /// <summary>Held for level data.</summary>
    public bool detectCollisions = true;

    public bool isGrounded { get; private set; }
    /// <summary>The displacement of the last move per second of that frame.</summary>
    public Vector3 velocity { get; private set; }
    public CollisionFlags collisionFlags { get; private set; }

    Vector3 builtCenter;
    float builtRadius, builtHeight;
    float simpleMoveFall;
    // The last move ended at least half the skin from everything, and nothing has moved since.
    bool endedClear, moveClear;
    int clearVersion, clearPlacements;
    float clearSkin;

    readonly List<Hit> hits = [];
    readonly List<Hit> trialHits = [];
    readonly List<CapsuleContact> contacts = [];
    readonly ControllerColliderHit report = new();

    struct Hit
    {
        public Collider collider;
        public Vector3 point, normal, direction;
        public float travelled;
    }

    // ---- the collider side ----

    internal override void CreateShapes(in ShapePlacement toBody, List<RigidBodyShape> into)
    {
        var (r, half) = Size(toBody.scale);
        into.Add(toBody.Place(new CapsuleShape(r, half * 2f), center, Quaternion.Identity));
    }

    (float radius, float halfLength) Size(Vector3 scale)
    {
        float r = MathF.Max(radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)), 1e-3f);
        float h = MathF.Max(height * MathF.Abs(scale.Y), 2f * r);
        return (r, h * 0.5f - r);
    }

    internal override bool ShapeFieldsChanged() => builtCenter != center || builtRadius != radius || builtHeight != height;

    internal override void RememberShapeFields()
    {
        builtCenter = center;
        builtRadius = radius;
        builtHeight = height;
    }

    internal override Bounds ComputeBounds(Matrix4x4 m)
    {
        var s = transform.lossyScale;
        var (r, half) = Size(s);
        return new Bounds(Vector3.Transform(center, m), new Vector3(2f * r, 2f * (half + r), 2f * r));
    }

    // ---- moving ----

    /// <summary>Moves by <paramref name="motion"/> (world units), sliding along what it meets; returns where it touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (owner == null || !isActiveAndEnabled || body == null) return CollisionFlags.None;
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z)) return collisionFlags;
        var t = transform;
        Vector3 start = t.position;
        if (motion.Length() < minMoveDistance)
        {
            velocity = Vector3.Zero;
            return collisionFlags;
        }

        var (r, half) = Size(t.lossyScale);
        Vector3 offset = t.TransformPoint(center) - start;
        float skin = MathF.Max(skinWidth, 1e-3f);
        float walkableY = MathF.Cos(System.Math.Clamp(slopeLimit, 0f, 90f) * Mathf.Deg2Rad) - 1e-4f;

        hits.Clear();
        CollisionFlags flags = CollisionFlags.None;
        // A body the solver moves against the capsule (a door on its hinge) also asks for the search.
        bool stillClear = endedClear && clearVersion == t.version && clearPlacements == BodySync.Placements && clearSkin == skin
            && !ShapeFieldsChanged() && body.sim.Contacts.Count == 0;
        Vector3 c = stillClear ? start + offset : Depenetrate(start + offset, r, half, skin);
        moveClear = true;

        // Upward motion first, so a jump clears what it can before moving sideways.
        if (motion.Y > 0f) c = Slide(c, new Vector3(0f, motion.Y, 0f), r, half, skin, walkableY, Pass.Vertical, ref flags, hits);

        Vector3 side = new(motion.X, 0f, motion.Z);
        if (side.LengthSquared() > 1e-12f)
        {
            CollisionFlags plainFlags = CollisionFlags.None;
            int before = hits.Count;
            Vector3 plain = Slide(c, side, r, half, skin, walkableY, Pass.Side, ref plainFlags, hits);
            float wanted = side.Length();
            float got = Horizontal(plain - c);
            bool blocked = got < wanted - 1e-4f;
            if (blocked && stepOffset > 0f && motion.Y <= 0f && TryStep(c, side, r, half, skin, walkableY, out Vector3 stepped, out CollisionFlags stepFlags)
                && Horizontal(stepped - c) > got + 1e-4f)
            {
                hits.RemoveRange(before, hits.Count - before);
                hits.AddRange(trialHits);
                c = stepped;
                flags |= stepFlags;
            }
            else
            {
                c = plain;
                flags |= plainFlags;
            }
        }

        if (motion.Y < 0f) c = Slide(c, new Vector3(0f, motion.Y, 0f), r, half, skin, walkableY, Pass.Vertical, ref flags, hits);

        t.position = c - offset;
        float dt = Time.deltaTime;
        velocity = dt > 0f ? (t.position - start) / dt : Vector3.Zero;
        collisionFlags = flags;
        isGrounded = (flags & CollisionFlags.Below) != 0;
        PhysicsWorld.Instance.PlaceController(this);
        endedClear = moveClear;
        clearVersion = t.version;
        clearPlacements = BodySync.Placements;
        clearSkin = skin;
        ReportHits();
        return flags;
    }

    /// <summary>Moves at a ground speed (its vertical part is ignored) with gravity of its own; returns whether grounded.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = Time.deltaTime;
        simpleMoveFall = isGrounded ? 0f : simpleMoveFall + Physics.gravity.Y * dt;
        Move(new Vector3(speed.X, 0f, speed.Z) * dt + new Vector3(0f, simpleMoveFall * dt, 0f));
        return isGrounded;
    }

    static float Horizontal(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    enum Pass { Side, Vertical, StepDown }

    /// <summary>Up by the step offset, across, and down again onto walkable ground.</summary>
    bool TryStep(Vector3 c, Vector3 side, float r, float half, float skin, float walkableY, out Vector3 result, out CollisionFlags flags)
    {
        trialHits.Clear();
        flags = CollisionFlags.None;
        CollisionFlags ignored = CollisionFlags.None;
        Vector3 up = Slide(c, new Vector3(0f, stepOffset, 0f), r, half, skin, walkableY, Pass.Vertical, ref ignored, trialHits);
        float rise = up.Y - c.Y;
        trialHits.Clear();
        Vector3 across = Slide(up, side, r, half, skin, walkableY, Pass.Side, ref flags, trialHits);
        result = across;
        if (!PhysicsQueries.SweepCapsule(this, r, half, across, -Vector3.UnitY, rise + skin * 2f, out var col, out var point, out var normal, out float dist)
            || !Walkable(across, point, normal, walkableY)
            || point.Y > GroundBelow(c, r, half, skin) + stepOffset + 1e-3f)
            return false;
        float drop = MathF.Max(0f, dist - skin);
        result = across - new Vector3(0f, drop, 0f);
        if (normal.Y < 0.5f) moveClear = false;
        flags |= CollisionFlags.Below;
        AddHit(trialHits, col, point, normal, -Vector3.UnitY, 0f);
        return true;
    }

    /// <summary>
    /// The height of the ground the capsule stands on. The capsule floats up to its skin above it,
    /// so the step offset counts from here and not from the capsule's bottom (a 0.3 offset would
    /// otherwise climb 0.38). In the air it is the capsule's bottom.
    /// </summary>
    float GroundBelow(Vector3 c, float r, float half, float skin)
    {
        float bottom = c.Y - half - r;
        if (PhysicsQueries.SweepCapsule(this, r, half, c, -Vector3.UnitY, skin * 2f, out _, out var point, out var normal, out _)
            && normal.Y > 0f && point.Y <= bottom + 1e-3f)
            return point.Y;
        return bottom;
    }

    Vector3 Slide(Vector3 c, Vector3 move, float r, float half, float skin, float walkableY, Pass pass, ref CollisionFlags flags, List<Hit> into)
    {
        bool goingDown = move.Y < 0f && pass == Pass.Vertical;
        float travelled = 0f;
        for (int iter = 0; iter < 5; iter++)
        {
            float dist = move.Length();
            if (dist < 1e-6f) break;
            Vector3 dir = move / dist;
            if (!PhysicsQueries.SweepCapsule(this, r, half, c, dir, dist + skin, out var col, out var point, out var normal, out float hitDist))
            {
                c += move;
                break;
            }
            if (normal.LengthSquared() < 1e-8f)
            {
                // Started touching: step out and stop this pass rather than move through.
                c = Depenetrate(c, r, half, skin);
                moveClear = false;
                AddHit(into, col, point, -dir, dir, travelled);
                flags |= Classify(-dir);
                break;
            }
            float go = MathF.Max(0f, hitDist - skin);
            // Moving along the surface normal's back side only; keep the skin gap measured along the normal.
            c += dir * MathF.Min(go, dist);
            travelled += MathF.Min(go, dist);
            AddHit(into, col, point, normal, dir, travelled);
            flags |= Classify(normal);
            // Backing off the skin along a glancing hit leaves less than half of it along the normal.
            if (MathF.Abs(Vector3.Dot(dir, normal)) < 0.5f) moveClear = false;

            Vector3 rest = move - dir * MathF.Min(go, dist);
            Vector3 n = normal;
            if (pass == Pass.Side && n.Y < walkableY)
            {
                // Too steep to walk: a wall, whatever its tilt.
                n = new Vector3(n.X, 0f, n.Z);
                float len = n.Length();
                if (len < 1e-4f) break;
                n /= len;
            }
            else if (goingDown && Walkable(c, point, n, walkableY))
            {
                break; // standing on walkable ground (or the edge of it): no sliding down
            }
            float into_ = Vector3.Dot(rest, n);
            if (into_ < 0f) rest -= n * into_;
            if (pass == Pass.Side && n.Y >= walkableY && n.Y > 0f && rest.Y < 0f) rest.Y = 0f;
            move = rest;
        }
        return c;
    }

    /// <summary>
    /// Ground it may stand on: a surface within the slope limit, or the edge of one (a step's rim
    /// touched by the rounded bottom), found by probing just past the touching point.
    /// </summary>
    bool Walkable(Vector3 capsuleCenter, Vector3 point, Vector3 normal, float walkableY)
    {
        if (normal.Y >= walkableY) return true;
        if (normal.Y <= 0.05f) return false;
        Vector3 away = new(point.X - capsuleCenter.X, 0f, point.Z - capsuleCenter.Z);
        float len = away.Length();
        if (len < 1e-4f) return false;
        Vector3 from = point + away / len * 0.02f + new Vector3(0f, 0.05f, 0f);
        return PhysicsQueries.Raycast(from, -Vector3.UnitY, 0.1f, ~0, QueryTriggerInteraction.Ignore, out var probe)
            && probe.normal.Y >= walkableY && probe.collider != this;
    }

    static CollisionFlags Classify(Vector3 normal)
        => normal.Y > 0.05f ? CollisionFlags.Below : normal.Y < -0.05f ? CollisionFlags.Above : CollisionFlags.Sides;

    /// <summary>Pushes the capsule out of whatever it overlaps (or touches closer than half the skin).</summary>
    Vector3 Depenetrate(Vector3 c, float r, float half, float skin)
    {
        for (int iter = 0; iter < 4; iter++)
        {
            PhysicsQueries.CapsuleContacts(this, r, half, c, skin, contacts);
            bool moved = false;
            for (int i = 0; i < contacts.Count; i++)
            {
                var k = contacts[i];
                float gap = -k.depth;
                if (gap >= skin * 0.5f || k.normal.LengthSquared() < 1e-8f) continue;
                c += k.normal * (skin * 0.5f - gap + 1e-4f);
                moved = true;
                break; // re-measure after each push
            }
            if (!moved) break;
        }
        return c;
    }

    static void AddHit(List<Hit> into, Collider col, Vector3 point, Vector3 normal, Vector3 dir, float travelled)
    {
        for (int i = 0; i < into.Count; i++)
            if (into[i].collider == col) return;
        into.Add(new Hit { collider = col, point = point, normal = normal, direction = dir, travelled = travelled });
    }

    /// <summary>One call per collider touched during the move, to every component of this object.</summary>
    void ReportHits()
    {
        if (hits.Count == 0) return;
        var go = gameObject;
        for (int h = 0; h < hits.Count; h++)
        {
            var hit = hits[h];
            if (hit.collider == null || hit.collider.isDestroyed) continue;
            report.controller = this;
            report.collider = hit.collider;
            report.point = hit.point;
            report.normal = hit.normal;
            report.moveDirection = hit.direction;
            report.moveLength = hit.travelled;
            var list = go.components;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is not Behaviour b || b.isDestroyed || b.state != State.Awake || !b.enabled) continue;
                try { b.OnControllerColliderHit(report); }
                catch (Exception e) { Debug.LogException(e); }
                if (!go.activeInHierarchy) return;
            }
        }
    }
}
