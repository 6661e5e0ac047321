/*
 * Turns the overlaps and contacts left by a physics step into enter, stay and exit calls on game
 * components. `CollectAndDeliver` drives a pass: it raises the stamp, lets the two finders report
 * live pairs through `Touch`, treats pairs with an old stamp as ended, then sorts and delivers.
 * Between passes `EndPairsOf` removes a collider's pairs and queues their exits for the next one.
 * The lists are reused buffers shared by these steps, so a pass must not be started from inside a
 * handler.
 */
using System.Runtime.InteropServices;
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Umbrix.Engine;

/// <summary>
/// Trigger overlaps and contacts, diffed after each step into enter / stay / exit calls, and
/// delivered to the components of both objects in a stable order (by pair key, then kind).
/// </summary>
internal sealed class ContactEvents(PhysicsWorld owner)
{
    /// <summary>
    /// Declaration order is delivery order within one pair, because `byKey` breaks ties on it. A
    /// pair that turns from solid to trigger gets TriggerEnter (0) before CollisionExit (4) in the
    /// same pass.
    /// </summary>
    enum EventKind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionExit }

    /// <summary>
    /// Events made by `Touch` and the exits drawn from its pairs hold the lower collider id in `a`.
    /// Point and normal carry data only for CollisionEnter.
    /// </summary>
    struct PairEvent
    {
        public long key;
        public EventKind kind;
        public Collider a, b;
        public Vector3 point, normal;   // normal points from b towards a
    }

    /// <summary>
    /// A class, so `Touch` can refresh the stamp through the reference without writing the entry
    /// back to the dictionary.
    /// </summary>
    sealed class PairState
    {
        public Collider a = null!, b = null!;
        public int stamp;
    }

    /// <summary>
    /// Keyed by `PairKey.Of` on collider ids. Triggers and contacts are kept apart, so one pair can
    /// end in one table and begin in the other during the same pass.
    /// </summary>
    readonly Dictionary<long, PairState> triggerPairs = [];
    readonly Dictionary<long, PairState> contactPairs = [];
    readonly List<PairEvent> events = [];
    readonly List<PairEvent> pendingExits = [];
    readonly List<long> staleKeys = [];
    readonly List<IDynamicTreeProxy> found = [];
    /// <summary>
    /// Number of the current pass, only ever compared for equality. It may keep counting through
    /// `Reset`, since no pair survives there to hold an old value.
    /// </summary>
    int stamp;

    // A comparison delegate made once: sorting a list with an IComparer makes a new delegate of its
    // Compare on every call, which every physics step with two events or more would allocate.
    static readonly Comparison<PairEvent> byKey = static (x, y) =>
    {
        // The span sort is not stable, but no tie can remain: within the sorted range a pair
        // yields at most one event per table and pass.
        int c = x.key.CompareTo(y.key);
        return c != 0 ? c : x.kind.CompareTo(y.kind);
    };

    /// <summary>
    /// Forgets pairs silently: no exit is sent for them, and exits already queued are lost.
    /// </summary>
    internal void Reset()
    {
        triggerPairs.Clear();
        contactPairs.Clear();
        events.Clear();
        pendingExits.Clear();
    }

    /// <summary>A collider leaving the world ends its overlaps and contacts; the exits go out after the next step.</summary>
    internal void EndPairsOf(Collider c)
    {
        EndPairs(triggerPairs, c, EventKind.TriggerExit);
        EndPairs(contactPairs, c, EventKind.CollisionExit);
    }

    /// <summary>
    /// The pair is removed at once while its exit waits. If the collider is back before the next
    /// pass, `Touch` sees a new pair, and the queued exit is delivered ahead of the new enter.
    /// </summary>
    void EndPairs(Dictionary<long, PairState> pairs, Collider c, EventKind kind)
    {
        if (pairs.Count == 0) return;
        staleKeys.Clear();
        foreach (var (key, p) in pairs)
            if (p.a == c || p.b == c) staleKeys.Add(key);
        foreach (var key in staleKeys)
        {
            var p = pairs[key];
            pendingExits.Add(new PairEvent { key = key, kind = kind, a = p.a, b = p.b });
            pairs.Remove(key);
        }
    }

    internal void CollectAndDeliver()
    {
        stamp++;
        events.Clear();
        events.AddRange(pendingExits);
        pendingExits.Clear();
        // Queued exits sit before this index and keep their queue order. Only this pass's events
        // are sorted: with two queued and four in all, 4 > 3 holds and the last two are ordered.
        int first = events.Count;
        FindTriggerOverlaps();
        FindContacts();
        // Must follow both finders: until they have run, a pair that still touches carries the old
        // stamp and would be reported as ended.
        CollectExits(triggerPairs, EventKind.TriggerExit);
        CollectExits(contactPairs, EventKind.CollisionExit);
        if (events.Count > first + 1) CollectionsMarshal.AsSpan(events)[first..].Sort(byKey);
        if (events.Count == 0) return;
        // Handlers run here and may end further pairs. Those exits go to `pendingExits`, not to
        // the list being walked, and wait for the next pass.
        for (int i = 0; i < events.Count; i++) Deliver(events[i]);
        events.Clear();
    }

    void CollectExits(Dictionary<long, PairState> pairs, EventKind kind)
    {
        staleKeys.Clear();
        foreach (var (key, p) in pairs)
            if (p.stamp != stamp) staleKeys.Add(key);
        for (int i = 0; i < staleKeys.Count; i++)
        {
            var p = pairs[staleKeys[i]];
            events.Add(new PairEvent { key = staleKeys[i], kind = kind, a = p.a, b = p.b });
            pairs.Remove(staleKeys[i]);
        }
    }

    /// <summary>
    /// Records a pair as live in this pass. Ids 7 and 3 become a = 3, b = 7 with the normal
    /// flipped, so it still points from b towards a. A null `stay` makes a lasting pair silent.
    /// </summary>
    void Touch(Dictionary<long, PairState> pairs, Collider a, Collider b, EventKind enter, EventKind? stay, Vector3 point, Vector3 normal)
    {
        if (a.id > b.id)
        {
            (a, b) = (b, a);
            normal = -normal;
        }
        long key = PairKey.Of(a.id, b.id);
        if (pairs.TryGetValue(key, out var p))
        {
            // Colliders with several shapes can report the same pair repeatedly; the first report
            // in a pass supplies the event's point and normal.
            if (p.stamp == stamp) return;
            p.stamp = stamp;
            if (stay is { } s) events.Add(new PairEvent { key = key, kind = s, a = a, b = b, point = point, normal = normal });
            return;
        }
        pairs[key] = new PairState { a = a, b = b, stamp = stamp };
        events.Add(new PairEvent { key = key, kind = enter, a = a, b = b, point = point, normal = normal });
    }

    // ---- triggers: our own overlap tests, since trigger pairs never reach the solver ----

    void FindTriggerOverlaps()
    {
        var tree = owner.world.DynamicTree;
        var triggers = owner.triggers;
        var shapeOwners = owner.shapeOwners;
        var filter = owner.Filter;
        for (int i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            if (!trigger.isTrigger || trigger.shapes.Count == 0 || trigger.body == null) continue;
            var tBody = trigger.body;
            // One merged box gives one tree query per trigger. It can cover gaps between the
            // shapes, so hits are only candidates until `ShapesOverlap` confirms them.
            JBoundingBox box = trigger.shapes[0].WorldBoundingBox;
            for (int s = 1; s < trigger.shapes.Count; s++)
            {
                var bb = trigger.shapes[s].WorldBoundingBox;
                JBoundingBox.CreateMerged(box, bb, out box);
            }
            found.Clear();
            tree.Query(found, box);
            for (int k = 0; k < found.Count; k++)
            {
                if (found[k] is not RigidBodyShape shape || !shapeOwners.TryGetValue(shape, out var other)) continue;
                var oBody = other.body;
                if (oBody == null || oBody == tBody) continue;
                if (!tBody.IsMobile && !oBody.IsMobile) continue;
                // With triggers 4 and 9, the pair is tested while handling 4 and skipped while
                // handling 9.
                if (other.isTrigger && other.id < trigger.id) continue; // the pair is found from the other side
                // Asks for the two ignore rules rather than `CanCollide`, so bodies joined by a
                // hinge still set off each other's triggers.
                if (filter.IsIgnored(trigger, other) || filter.LayersIgnored(trigger.gameObject.layer, other.gameObject.layer)) continue;
                if (!ShapesOverlap(trigger, shape)) continue;
                Touch(triggerPairs, trigger, other, EventKind.TriggerEnter, EventKind.TriggerStay, default, default);
            }
        }
    }

    /// <summary>
    /// The caller must have checked that the trigger has a body. The cheap box test spares the
    /// exact test for shapes that lie apart.
    /// </summary>
    static bool ShapesOverlap(Collider trigger, RigidBodyShape other)
    {
        var ob = other.RigidBody;
        JQuaternion oOri = ob.Orientation;
        JVector oPos = ob.Position;
        var tb = trigger.body!.sim;
        JQuaternion tOri = tb.Orientation;
        JVector tPos = tb.Position;
        foreach (var s in trigger.shapes)
        {
            var a = s;
            var b = other;
            if (!JBoundingBox.Disjoint(a.WorldBoundingBox, b.WorldBoundingBox)
                && NarrowPhase.Overlap(in a, in b, in tOri, in oOri, in tPos, in oPos))
                return true;
        }
        return false;
    }

    // ---- contacts between solid colliders, from the solver's contact list ----

    void FindContacts()
    {
        var contacts = owner.world.RawData.Contacts;
        var shapeIds = owner.shapeIds;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            // An entry with no live contact point does not refresh its pair, so a pair with
            // nothing else touching ends in this pass.
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (!shapeIds.TryGetValue(cd.Key.Key1, out var a) || !shapeIds.TryGetValue(cd.Key.Key2, out var b)) continue;
            if (a.body == null || b.body == null || a.body.IsController || b.body.IsController) continue;
            ref var c0 = ref cd.Contact0;
            // Takes the lowest live slot: with slots 1 and 3 in use, slot 1 is chosen. At least
            // one is live by now, so the last branch needs no test.
            if ((cd.UsageMask & ContactData.MaskContact0) == 0)
            {
                if ((cd.UsageMask & ContactData.MaskContact1) != 0) c0 = ref cd.Contact1;
                else if ((cd.UsageMask & ContactData.MaskContact2) != 0) c0 = ref cd.Contact2;
                else c0 = ref cd.Contact3;
            }
            ref var body1 = ref cd.Body1.Data;
            // The contact stores its point as an offset from body 1; adding that body's position
            // gives world space.
            Vector3 point = body1.Position + c0.RelativePosition1;
            Vector3 normal = c0.Normal;
            // The solver's normal points from body 1 towards body 2 (it pushes body 2 along it);
            // make it point from b towards a.
            if (a.body.sim.Handle.Equals(cd.Body1)) normal = -normal;
            Touch(contactPairs, a, b, EventKind.CollisionEnter, null, point, normal);
        }
    }

    // ---- delivery ----

    void Deliver(in PairEvent e)
    {
        switch (e.kind)
        {
            case EventKind.TriggerEnter:
            case EventKind.TriggerStay:
                // An earlier handler in this pass may have taken a collider out of its body, so
                // enters and stays are checked again. Exits are not, since they also report
                // colliders that have left.
                if (e.a.body == null || e.b.body == null) return;
                SendTrigger(e.a, e.b, e.kind);
                SendTrigger(e.b, e.a, e.kind);
                break;
            case EventKind.TriggerExit:
                SendTrigger(e.a, e.b, e.kind);
                SendTrigger(e.b, e.a, e.kind);
                break;
            case EventKind.CollisionEnter:
                if (e.a.body == null || e.b.body == null) return;
                SendCollision(e.a, e.b, e.kind, e.point, e.normal);
                // Negated for the second receiver, so each side gets a normal pointing towards
                // itself.
                SendCollision(e.b, e.a, e.kind, e.point, -e.normal);
                break;
            case EventKind.CollisionExit:
                SendCollision(e.a, e.b, e.kind, default, default);
                SendCollision(e.b, e.a, e.kind, default, default);
                break;
        }
    }

    static void SendTrigger(Collider self, Collider other, EventKind kind)
    {
        if (self.owner == null) return;
        var go = self.gameObject;
        SendTriggerTo(go, other, kind);
        var rbGo = self.body?.rigidbody?.gameObject;
        // A collider on a child object also informs the object holding its rigidbody; the
        // inequality keeps a shared object from being called twice.
        if (rbGo != null && rbGo != go) SendTriggerTo(rbGo, other, kind);
    }

    static void SendTriggerTo(GameObject go, Collider other, EventKind kind)
    {
        if (go.isDestroyed || !go.activeInHierarchy) return;
        var list = go.components;
        // Walked by index with the count read again each turn, because a handler may change the
        // component list.
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || b.isDestroyed || b.state != Behaviour.State.Awake) continue;
            // Caught per component, so one failing handler does not keep the event from the rest.
            try
            {
                switch (kind)
                {
                    case EventKind.TriggerEnter: b.OnTriggerEnter(other); break;
                    case EventKind.TriggerStay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex) { Debug.LogException(ex); }
            if (go.isDestroyed || !go.activeInHierarchy) return;
        }
    }

    /// <summary>
    /// Calls only the collider's own object, whereas `SendTrigger` also reaches the rigidbody's
    /// object.
    /// </summary>
    static void SendCollision(Collider self, Collider other, EventKind kind, Vector3 point, Vector3 normal)
    {
        if (self.owner == null) return;
        var go = self.gameObject;
        if (go.isDestroyed || !go.activeInHierarchy) return;
        Collision? collision = null;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || b.isDestroyed || b.state != Behaviour.State.Awake) continue;
            // Made when the first awake component is found, so nothing is allocated without a
            // receiver. Later components on the object share the same instance.
            collision ??= MakeCollision(self, other, kind, point, normal);
            try
            {
                if (kind == EventKind.CollisionEnter) b.OnCollisionEnter(collision);
                else b.OnCollisionExit(collision);
            }
            catch (Exception ex) { Debug.LogException(ex); }
            if (go.isDestroyed || !go.activeInHierarchy) return;
        }
    }

    static Collision MakeCollision(Collider self, Collider other, EventKind kind, Vector3 point, Vector3 normal)
    {
        var col = new Collision { collider = other };
        // A side without a rigidbody counts as still. Velocities are read at delivery: self at (0,
        // -3, 0) against a wall gives (0, -3, 0), and the wall's side gets (0, 3, 0).
        var va = self.body?.rigidbody?.velocity ?? Vector3.Zero;
        var vb = other.body?.rigidbody?.velocity ?? Vector3.Zero;
        col.relativeVelocity = va - vb;
        if (kind == EventKind.CollisionEnter)
            col.contacts = [new ContactPoint { point = point, normal = normal, thisCollider = self, otherCollider = other }];
        return col;
    }
}
