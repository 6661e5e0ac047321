using System.Numerics;

namespace Umbrix.Engine;

/// <summary>How a force given to <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> acts.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons acting over the next physics step (uses the mass).</summary>
    Force = 0,
    /// <summary>An acceleration acting over the next physics step (ignores the mass).</summary>
    Acceleration = 5,
    /// <summary>An instant change of momentum (uses the mass).</summary>
    Impulse = 1,
    /// <summary>An instant change of velocity (ignores the mass).</summary>
    VelocityChange = 2,
}

/// <summary>Axes along or about which a body may not move.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = 14,
    FreezeRotation = 112,
    FreezeAll = 126,
}

/// <summary>Held for the renderer's sake; the simulation itself is not interpolated.</summary>
public enum RigidbodyInterpolation { None = 0, Interpolate = 1, Extrapolate = 2 }

/// <summary>Held for level data: every moving body gets continuous collision detection already.</summary>
public enum CollisionDetectionMode { Discrete = 0, Continuous = 1, ContinuousDynamic = 2, ContinuousSpeculative = 3 }

/// <summary>Where the character capsule touched something during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>Whether a query reports trigger volumes.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.queriesHitTriggers"/>.</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}

/// <summary>The result of a ray or sphere cast.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;

    public readonly Transform transform => collider?.transform!;
    public readonly GameObject gameObject => collider?.gameObject!;
    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;
}

/// <summary>One contact point of a collision.</summary>
public struct ContactPoint
{
    public Vector3 point;
    /// <summary>Points away from the other collider, towards this one.</summary>
    public Vector3 normal;
    public float separation;
    public Collider thisCollider;
    public Collider otherCollider;
}

/// <summary>What a collision callback receives: the other collider and where they touch.</summary>
public class Collision
{
    /// <summary>The other collider.</summary>
    public Collider collider = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public Vector3 relativeVelocity;
    public ContactPoint[] contacts = [];
    public int contactCount => contacts.Length;
    public ContactPoint GetContact(int index) => contacts[index];
}

/// <summary>What the character capsule reports for each collider it touched during a move.</summary>
public class ControllerColliderHit
{
    public CharacterController controller = null!;
    public Collider collider = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public Vector3 point;
    public Vector3 normal;
    public Vector3 moveDirection;
    public float moveLength;
}
