using System.Numerics;
using Jitter2.Dynamics;

namespace Umbrix.Engine;

/// <summary>
/// One simulated body: a <see cref="Rigidbody"/> with the colliders under it, or a collider on its
/// own (static level geometry, or the character capsule's kinematic body).
/// </summary>
internal sealed class PhysicsBody
{
    public readonly RigidBody sim;
    public readonly Transform transform;
    public readonly Rigidbody? rigidbody;
    /// <summary>The collider that owns this body when there is no Rigidbody.</summary>
    public readonly Collider? own;
    public readonly List<Collider> colliders = new(1);
    static int nextId;
    public readonly int id = ++nextId;

    /// <summary>The transform's version when the body last matched it.</summary>
    public int syncedVersion = int.MinValue;
    public Vector3 builtScale;
    /// <summary>A static collider being carried by its moving transform (velocity set this step).</summary>
    public bool driven;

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
