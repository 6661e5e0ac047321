using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Umbrix.Engine;

/// <summary>
/// Which colliders may touch: not two of one body, not a pair ignored by game code
/// (<see cref="Physics.IgnoreCollision"/>), not two bodies joined by a hinge, not two ignored
/// layers, and never a trigger (trigger overlaps are found by <see cref="ContactEvents"/>).
/// Jitter asks it before making a contact; queries ask it for the character capsule.
/// </summary>
internal sealed class CollisionFilter(PhysicsWorld owner) : IBroadPhaseFilter
{
    readonly HashSet<long> ignoredPairs = [];
    /// <summary>Body pairs joined by a hinge, which do not collide with each other.</summary>
    readonly HashSet<long> joinedBodies = [];
    /// <summary>Bit j of entry i set: layers i and j do not collide.</summary>
    readonly int[] ignoredLayers = new int[32];
    /// <summary>Some pair of layers is ignored: only then are the objects' layers read.</summary>
    bool anyLayerIgnored;
    readonly List<Arbiter> arbiterBuffer = [];

    internal void Reset()
    {
        ignoredPairs.Clear();
        joinedBodies.Clear();
        Array.Clear(ignoredLayers);
        anyLayerIgnored = false;
    }

    // ---- the rules ----

    /// <summary>Jitter's broad phase: false drops the pair before any contact is made.</summary>
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // Called for every overlapping pair of every step: the common case (nothing ignored) is kept short.
        if (!owner.TryGetOwner(proxyA, out var a) || !owner.TryGetOwner(proxyB, out var b)) return true;
        if (a.isTrigger || b.isTrigger) return false;
        return CanCollide(a, b);
    }

    /// <summary>Whether two colliders may block each other (not the same body, not ignored).</summary>
    internal bool CanCollide(Collider a, Collider b)
    {
        if (a.body == b.body) return false;
        if (ignoredPairs.Count > 0 && ignoredPairs.Contains(PairKey.Of(a.id, b.id))) return false;
        if (joinedBodies.Count > 0 && a.body != null && b.body != null && joinedBodies.Contains(PairKey.Of(a.body.id, b.body.id))) return false;
        return !anyLayerIgnored || !LayersIgnored(a.gameObject.layer, b.gameObject.layer);
    }

    public bool IsIgnored(Collider a, Collider b) => ignoredPairs.Count > 0 && ignoredPairs.Contains(PairKey.Of(a.id, b.id));

    public bool LayersIgnored(int a, int b) => (ignoredLayers[a & 31] & (1 << (b & 31))) != 0;

    // ---- changing them ----

    public void SetIgnored(Collider a, Collider b, bool ignore)
    {
        if (a == b) return;
        long key = PairKey.Of(a.id, b.id);
        bool changed = ignore ? ignoredPairs.Add(key) : ignoredPairs.Remove(key);
        if (!changed) return;
        // Drop contacts they already have, so they pass through from the next step on.
        if (ignore) DropContacts(a, b);
        a.body?.sim.SetActivationState(true);
        b.body?.sim.SetActivationState(true);
    }

    public void SetLayersIgnored(int layer1, int layer2, bool ignore)
    {
        if (ignore)
        {
            ignoredLayers[layer1] |= 1 << layer2;
            ignoredLayers[layer2] |= 1 << layer1;
        }
        else
        {
            ignoredLayers[layer1] &= ~(1 << layer2);
            ignoredLayers[layer2] &= ~(1 << layer1);
        }
        anyLayerIgnored = false;
        foreach (int bits in ignoredLayers) anyLayerIgnored |= bits != 0;
    }

    /// <summary>Bodies joined by a hinge stop colliding with each other (or start again).</summary>
    internal void SetJoined(PhysicsBody a, PhysicsBody b, bool joined)
    {
        long key = PairKey.Of(a.id, b.id);
        if (!joined)
        {
            joinedBodies.Remove(key);
            return;
        }
        if (!joinedBodies.Add(key)) return;
        foreach (var ca in a.colliders)
            foreach (var cb in b.colliders)
                DropContacts(ca, cb);
    }

    /// <summary>A destroyed collider's ignored pairs are forgotten.</summary>
    public void Forget(Collider c)
    {
        if (ignoredPairs.Count == 0) return;
        ignoredPairs.RemoveWhere(k => (int)(k >> 32) == c.id || (int)k == c.id);
    }

    /// <summary>
    /// The one way contacts are dropped: every contact of <paramref name="a"/>'s shapes (with
    /// <paramref name="b"/>'s shapes only, when given) is forgotten, so the next step sees the pair
    /// afresh (a pair now ignored or joined). Dropping all of a collider's contacts (its trigger
    /// flag changed) also wakes it and what it touched; a pair's callers wake what they need.
    /// </summary>
    internal void DropContacts(Collider a, Collider? b = null)
    {
        if (a.body == null || a.shapes.Count == 0) return;
        var sim = a.body.sim;
        if (b != null)
        {
            // A pair: its contacts are looked up by shape ids, whichever side keeps the list.
            foreach (var sa in a.shapes)
                foreach (var sb in b.shapes)
                {
                    ulong k1 = System.Math.Min(sa.ShapeId, sb.ShapeId), k2 = System.Math.Max(sa.ShapeId, sb.ShapeId);
                    if (owner.world.GetArbiter(k1, k2, out var arb)) owner.world.Remove(arb);
                }
            return;
        }
        arbiterBuffer.Clear();
        foreach (var arb in sim.Contacts) arbiterBuffer.Add(arb);
        foreach (var arb in arbiterBuffer)
        {
            ref var cd = ref arb.Handle.Data;
            if (!OwnsShape(a, cd.Key.Key1) && !OwnsShape(a, cd.Key.Key2)) continue;
            var other = arb.Body1 == sim ? arb.Body2 : arb.Body1;
            owner.world.Remove(arb);
            other.SetActivationState(true);
        }
        sim.SetActivationState(true);
    }

    static bool OwnsShape(Collider c, ulong id)
    {
        foreach (var s in c.shapes) if (s.ShapeId == id) return true;
        return false;
    }
}

/// <summary>The one key of an unordered pair of ids (colliders or bodies): the smaller id in the high half.</summary>
internal static class PairKey
{
    public static long Of(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
}
