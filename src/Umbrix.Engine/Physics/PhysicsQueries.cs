/*
 * Answers casts and overlap tests by handing the physics world's tree cached filters that read
 * static fields. The ray, sphere and single-collider queries check their arguments and then call
 * Begin, which fills those fields; the two capsule methods set solidFor themselves instead. Pre
 * turns candidates away before the exact test, the post filters judge a hit already found, and
 * accepted shapes are mapped back to their Collider through PhysicsWorld. Since the fields and the
 * proxy list are shared, one query must finish before the next begins, and a filter must not start
 * another.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Umbrix.Engine;

/// <summary>
/// Ray, sphere and capsule casts and overlap tests on the physics world's tree. The filters are
/// cached delegates reading static state, so a query allocates nothing.
/// </summary>
internal static class PhysicsQueries
{
    /// <summary>
    /// PhysicsWorld.Reset puts this back to true, so a change does not outlive a reset.
    /// </summary>
    internal static bool queriesHitTriggers = true;

    // Filter state of the query in progress (queries run on the main thread, one at a time).
    static PhysicsWorld world = null!;
    static int layerMask;
    static bool hitTriggers;
    static Collider? solidFor;      // set for the character capsule's sweeps: solid colliders it may hit
    static Collider? onlyCollider;  // set for Collider.Raycast
    /// <summary>
    /// Set only while RaycastAll walks the tree; Collect writes its hits here.
    /// </summary>
    static List<RaycastHit>? collectInto;
    static Vector3 rayOrigin, rayDirection;

    static readonly DynamicTree.RayCastFilterPre rayPre = Pre;
    /// <summary>
    /// Turning down a hit the ray starts inside lets the search go on to what lies beyond it.
    /// </summary>
    static readonly DynamicTree.RayCastFilterPost rayPost = r => !StartedInside(r.Lambda, r.Normal);
    static readonly DynamicTree.RayCastFilterPost rayCollect = Collect;
    static readonly DynamicTree.SweepCastFilterPre sweepPre = Pre;
    static readonly DynamicTree.SweepCastFilterPost sweepPost = r => !StartedInside(r.Lambda, r.Normal);
    /// <summary>
    /// Keeps hits that start in overlap, unlike sweepPost, so a character capsule already touching
    /// something is told about it.
    /// </summary>
    static readonly DynamicTree.SweepCastFilterPost sweepAny = r => true;

    /// <summary>
    /// Scratch list shared by OverlapSphere and CapsuleContacts; each clears it before its tree
    /// query.
    /// </summary>
    static readonly List<IDynamicTreeProxy> proxies = [];
    static readonly List<Collider> found = [];

    /// <summary>
    /// A start inside shows as no travel and no usable normal. Both are required: a cast that
    /// begins just touching a surface has zero distance but a real normal, and still counts.
    /// </summary>
    static bool StartedInside(float lambda, JVector normal) => lambda <= 0f && normal.LengthSquared() < 1e-12f;

    /// <summary>
    /// The first restriction that is set decides alone. onlyCollider overrides everything, and
    /// solidFor overrides the layer mask and trigger setting, which is why the capsule queries
    /// leave those two fields untouched. Otherwise the layer's bit must be in the mask: layer 3
    /// gives 1 &lt;&lt; 3 = 8, which passes mask 12 but not mask 4.
    /// </summary>
    static bool Pre(IDynamicTreeProxy proxy)
    {
        if (!world.TryGetOwner(proxy, out var c)) return false;
        if (onlyCollider != null) return c == onlyCollider;
        if (solidFor != null)
            return !c.isTrigger && c != solidFor && world.CanCollide(solidFor, c);
        if (c.isTrigger && !hitTriggers) return false;
        return (layerMask & (1 << c.gameObject.layer)) != 0;
    }

    /// <summary>
    /// Gathers hits as a side effect. The ray direction has unit length, so Lambda is already the
    /// distance in world units.
    /// </summary>
    static bool Collect(DynamicTree.RayCastResult r)
    {
        if (StartedInside(r.Lambda, r.Normal)) return false;
        if (world.TryGetOwner(r.Entity, out var c))
            collectInto!.Add(new RaycastHit { collider = c, distance = r.Lambda, normal = r.Normal, point = rayOrigin + rayDirection * r.Lambda });
        return false; // keep looking for more
    }

    /// <summary>
    /// Always returns true so that it can end a chain of argument checks; a refused query never
    /// reaches it. It clears both special filters, so a caller that wants one must set it
    /// afterwards.
    /// </summary>
    static bool Begin(int mask, QueryTriggerInteraction qti)
    {
        world = PhysicsWorld.Instance;
        layerMask = mask;
        hitTriggers = qti == QueryTriggerInteraction.Collide || (qti == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);
        solidFor = null;
        onlyCollider = null;
        return true;
    }

    /// <summary>
    /// Scales the direction to unit length, so (0, 3, 4) becomes (0, 0.6, 0.8). The negated
    /// comparison also refuses NaN, which a plain len &lt;= 1e-8f would let through.
    /// </summary>
    static bool Direction(ref Vector3 dir)
    {
        float len = dir.Length();
        if (!(len > 1e-8f) || !float.IsFinite(len)) return false;
        dir /= len;
        return true;
    }

    /// <summary>
    /// Gives the tree a finite length when the caller asks for an endless cast.
    /// </summary>
    static float Limit(float maxDistance) => float.IsFinite(maxDistance) ? maxDistance : 1e9f;

    public static bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, int mask, QueryTriggerInteraction qti, out RaycastHit hit)
    {
        hit = default;
        if (!(maxDistance > 0f) || !Direction(ref dir) || !Begin(mask, qti)) return false;
        return CastRay(origin, dir, maxDistance, out hit);
    }

    /// <summary>
    /// Expects a unit direction and filter state that is already set.
    /// </summary>
    static bool CastRay(Vector3 origin, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!world.world.DynamicTree.RayCast(origin, dir, Limit(maxDistance), rayPre, rayPost, out var proxy, out var normal, out float lambda))
            return false;
        if (!world.TryGetOwner(proxy, out var c)) return false;
        hit = new RaycastHit { collider = c, distance = lambda, normal = normal, point = origin + dir * lambda };
        return true;
    }

    public static bool RaycastCollider(Collider c, Vector3 origin, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        // The mask and trigger mode given here have no effect, because Pre returns at onlyCollider
        // before reading them.
        if (c.body == null || !(maxDistance > 0f) || !Direction(ref dir) || !Begin(~0, QueryTriggerInteraction.Collide)) return false;
        onlyCollider = c;
        try { return CastRay(origin, dir, maxDistance, out hit); }
        finally { onlyCollider = null; }
    }

    public static int RaycastAll(Vector3 origin, Vector3 dir, float maxDistance, int mask, QueryTriggerInteraction qti, List<RaycastHit> results)
    {
        results.Clear();
        if (!(maxDistance > 0f) || !Direction(ref dir) || !Begin(mask, qti)) return 0;
        collectInto = results;
        rayOrigin = origin;
        rayDirection = dir;
        // The outputs are ignored because Collect rejects every hit; the results are in the list.
        world.world.DynamicTree.RayCast(origin, dir, Limit(maxDistance), rayPre, rayCollect, out _, out _, out _);
        collectInto = null;
        // The tree does not visit shapes in order of distance. Hits at equal distances have no
        // fixed order among themselves.
        results.Sort(static (x, y) => x.distance.CompareTo(y.distance));
        return results.Count;
    }

    public static bool SphereCast(Vector3 origin, float radius, Vector3 dir, float maxDistance, int mask, QueryTriggerInteraction qti, out RaycastHit hit)
    {
        hit = default;
        // A zero, negative or NaN radius falls back to a plain ray.
        if (!(radius > 0f)) return Raycast(origin, dir, maxDistance, mask, qti, out hit);
        if (!(maxDistance > 0f) || !Direction(ref dir) || !Begin(mask, qti)) return false;
        JVector o = origin, d = dir;
        if (!world.world.DynamicTree.SweepCastSphere(radius, in o, in d, Limit(maxDistance), sweepPre, sweepPost,
                out var proxy, out _, out var pointB, out var normal, out float lambda))
            return false;
        if (!world.TryGetOwner(proxy, out var c)) return false;
        // The sweep's normal runs from the sphere into the collider, so it is flipped to face out
        // of the surface; pointB lies on the collider.
        hit = new RaycastHit { collider = c, distance = lambda, normal = -(Vector3)normal, point = pointB };
        return true;
    }

    /// <summary>The distinct colliders overlapping a sphere, in a stable order.</summary>
    public static int OverlapSphere(Vector3 center, float radius, int mask, QueryTriggerInteraction qti, List<Collider> results)
    {
        results.Clear();
        // Radius zero is allowed and acts as a point test, using the tiny minimum sphere below.
        if (!(radius >= 0f) || !Begin(mask, qti)) return 0;
        proxies.Clear();
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        world.world.DynamicTree.Query(proxies, box);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        JQuaternion ori = JQuaternion.Identity;
        JVector pos = center;
        for (int i = 0; i < proxies.Count; i++)
        {
            var p = proxies[i];
            if (p is not RigidBodyShape shape || !Pre(p)) continue;
            var c = world.shapeOwners[shape];
            // A collider with several shapes is listed once, and its remaining shapes skip the
            // exact test.
            if (results.Contains(c)) continue;
            var body = shape.RigidBody;
            JQuaternion bo = body.Orientation;
            JVector bp = body.Position;
            if (NarrowPhase.Overlap(in sphere, in shape, in ori, in bo, in pos, in bp)) results.Add(c);
        }
        // Ordering by id makes the result independent of how the tree is laid out.
        results.Sort(static (x, y) => x.id.CompareTo(y.id));
        return results.Count;
    }

    // ---- the character capsule ----

    /// <summary>Sweeps a capsule against the solid colliders the controller may hit.</summary>
    public static bool SweepCapsule(CharacterController self, float radius, float halfLength, Vector3 center, Vector3 dir, float distance,
        out Collider hitCollider, out Vector3 point, out Vector3 normal, out float hitDistance)
    {
        hitCollider = null!;
        point = normal = default;
        hitDistance = 0f;
        // dir is not normalised here, so the caller must pass a unit vector for hitDistance to be
        // in world units.
        if (!(distance > 0f)) return false;
        world = PhysicsWorld.Instance;
        onlyCollider = null;
        solidFor = self;
        try
        {
            JQuaternion ori = JQuaternion.Identity;
            JVector pos = center, d = dir;
            if (!world.world.DynamicTree.SweepCastCapsule(radius, halfLength, in ori, in pos, in d, distance, sweepPre, sweepAny,
                    out var proxy, out _, out var pointB, out var n, out float lambda))
                return false;
            if (!world.TryGetOwner(proxy, out hitCollider)) return false;
            point = pointB;
            normal = -(Vector3)n;
            hitDistance = lambda;
            return true;
        }
        finally { solidFor = null; }
    }

    /// <summary>
    /// Solid colliders near a capsule with how deep it sits in each (negative: the gap). The normal
    /// points away from the collider, the way to push the capsule out.
    /// </summary>
    public static void CapsuleContacts(CharacterController self, float radius, float halfLength, Vector3 center, float margin, List<CapsuleContact> results)
    {
        results.Clear();
        world = PhysicsWorld.Instance;
        solidFor = self;
        onlyCollider = null;
        try
        {
            proxies.Clear();
            // Half extents of an upright capsule plus the margin: radius 0.5, halfLength 0.5 and
            // margin 0.1 give (0.6, 1.1, 0.6).
            Vector3 ext = new(radius + margin, halfLength + radius + margin, radius + margin);
            var box = new JBoundingBox(center - ext, center + ext);
            world.world.DynamicTree.Query(proxies, box);
            var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
            JQuaternion ori = JQuaternion.Identity;
            JVector pos = center;
            for (int i = 0; i < proxies.Count; i++)
            {
                var p = proxies[i];
                if (p is not RigidBodyShape shape || !Pre(p)) continue;
                var body = shape.RigidBody;
                JQuaternion bo = body.Orientation;
                JVector bp = body.Position;
                if (!NarrowPhase.Collision(in capsule, in shape, in ori, in bo, in pos, in bp,
                        out var pA, out var pB, out var n, out float depth))
                    continue;
                // The box also catches shapes beyond the margin, mostly near its corners. With
                // margin 0.1, a depth of -0.05 is kept and -0.2 is dropped.
                if (depth < -margin) continue;
                results.Add(new CapsuleContact { collider = world.shapeOwners[shape], depth = depth, normal = -(Vector3)n, point = pB });
            }
        }
        finally { solidFor = null; }
    }
}

/// <summary>One solid collider touching or near the character capsule.</summary>
internal struct CapsuleContact
{
    /// <summary>
    /// CapsuleContacts adds one entry per shape, so the same collider can appear more than once.
    /// </summary>
    public Collider collider;
    public float depth;
    public Vector3 normal;
    /// <summary>
    /// Taken from the collider's side of the contact, not the capsule's.
    /// </summary>
    public Vector3 point;
}
