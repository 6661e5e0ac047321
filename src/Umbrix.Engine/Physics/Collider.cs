using Umbrix.Engine.Core;

namespace Umbrix.Engine.Physics;

// Placeholder shapes of the physics types that the lifecycle callbacks name; the physics layer
// replaces this file with the real ones.

/// <summary>A collision shape on an object.</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;
}

/// <summary>What a collision callback receives.</summary>
public class Collision
{
    public Collider collider = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
}

/// <summary>What the character capsule reports for each collider it touched during a move.</summary>
public class ControllerColliderHit
{
    public Collider collider = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public System.Numerics.Vector3 point;
    public System.Numerics.Vector3 normal;
    public System.Numerics.Vector3 moveDirection;
    public float moveLength;
}
