using System.Numerics;
using Jitter2.Dynamics;

namespace Umbrix.Engine;

/// <summary>
/// One simulated body: a <see cref="Rigidbody"/> with the colliders under it, or a collider on its
/// own (static level geometry, or the character capsule's kinematic body).
/// </summary>
internal sealed class PhysicsBody : TransformWatcher
{
    public readonly RigidBody sim;
    public readonly Transform transform;
    public readonly Rigidbody? rigidbody;
    /// <summary>The collider that owns this body when there is no Rigidbody.</summary>
    public readonly Collider? own;
    public readonly List<Collider> colliders = new(1);
    /// <summary>The one collider when it is alone on the body and has shapes (set when the shapes are built): what every shape of it belongs to.</summary>
    public Collider? single;
    static int nextId;
    public readonly int id = ++nextId;

    /// <summary>The transform's version when the body last matched it.</summary>
    public int syncedVersion = int.MinValue;
    public Vector3 builtScale;
    /// <summary>A static collider being carried by its moving transform (velocity set this step).</summary>
    public bool driven;
    /// <summary>Its transform changed and it waits in the queue (bodies without a Rigidbody watch theirs).</summary>
    public bool transformChanged;
    /// <summary>Where a body whose transform changed puts itself, once, to be synchronised at the next step.</summary>
    public List<PhysicsBody>? changedQueue;
    /// <summary>The synchronisation pass that last handled it, so one pass handles it once.</summary>
    public int syncStamp;
    /// <summary>Taken out of the world; left-over entries in the queues skip it.</summary>
    public bool removed;

    internal override void TransformChanged()
    {
        if (transformChanged) return;
        transformChanged = true;
        changedQueue?.Add(this);
    }

    public PhysicsBody(RigidBody sim, Transform transform, Rigidbody? rigidbody, Collider? own)
    {
        this.sim = sim;
        this.transform = transform;
        this.rigidbody = rigidbody;
        this.own = own;
        sim.Tag = this;
    }

    public bool IsController => own is CharacterController;

    /// <summary>Moving things (bodies and the character capsule) raise trigger events; static pairs do not.</summary>
    public bool IsMobile => rigidbody != null || own is CharacterController;
}
