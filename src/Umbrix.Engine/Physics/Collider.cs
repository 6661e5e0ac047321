using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Umbrix.Engine;

/// <summary>
/// A collision shape on an object. It follows its object's transform; with a <see cref="Rigidbody"/>
/// on the object or a parent it moves with that body, otherwise it is static level geometry (a
/// static collider whose object is moved, such as an animated door, is carried along every step).
/// Shape fields (centre, size …) may be changed at any time; the change takes effect at the next
/// physics step or <see cref="Physics.SyncTransforms"/>.
/// </summary>
public abstract class Collider : Behaviour
{
    static int nextId;

    /// <summary>A trigger reports overlaps (enter, stay, exit) and never blocks anything.</summary>
    public bool isTrigger;

    /// <summary>Registration order, unique per collider; keeps event order stable.</summary>
    internal readonly int id = ++nextId;
    internal PhysicsBody? body;
    internal readonly List<RigidBodyShape> shapes = new(1);
    /// <summary>The trigger flag the world last acted on.</summary>
    internal bool appliedTrigger;

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => body != null ? body.rigidbody : owner != null ? FindRigidbody() : null;

    internal Rigidbody? FindRigidbody()
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb != null && !rb.isDestroyed) return rb;
        }
        return null;
    }

    /// <summary>The world-space box around the shape.</summary>
    public Bounds bounds
    {
        get
        {
            if (owner == null) return default;
            return ComputeBounds(transform.localToWorldMatrix);
        }
    }

    protected internal override void OnEnable() => PhysicsWorld.Instance.AddCollider(this);
    protected internal override void OnDisable() => PhysicsWorld.Instance.RemoveCollider(this);
    protected internal override void OnDestroy() => PhysicsWorld.Instance.ForgetCollider(this);

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
        => PhysicsQueries.RaycastCollider(this, ray.origin, ray.direction, maxDistance, out hitInfo);

    /// <summary>The point of this collider nearest to <paramref name="position"/> (approximated by its bounds).</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position) => bounds.ClosestPoint(position);

    // ---- shape building (used by the physics world) ----

    /// <summary>Appends this collider's shapes, placed in the body's frame by <paramref name="toBody"/>.</summary>
    internal abstract void CreateShapes(in ShapePlacement toBody, List<RigidBodyShape> into);

    /// <summary>True when a shape field changed since the shapes were built.</summary>
    internal abstract bool ShapeFieldsChanged();

    /// <summary>Remembers the shape fields the shapes were built from.</summary>
    internal abstract void RememberShapeFields();

    /// <summary>World bounds of the shape under a local-to-world matrix.</summary>
    internal abstract Bounds ComputeBounds(Matrix4x4 localToWorld);

    /// <summary>Bounds of a local box under a matrix (the eight corners).</summary>
    internal static Bounds TransformBox(Vector3 localCenter, Vector3 localExtents, Matrix4x4 m)
    {
        Vector3 c = Vector3.Transform(localCenter, m);
        Vector3 ax = new Vector3(MathF.Abs(m.M11), MathF.Abs(m.M12), MathF.Abs(m.M13)) * localExtents.X;
        Vector3 ay = new Vector3(MathF.Abs(m.M21), MathF.Abs(m.M22), MathF.Abs(m.M23)) * localExtents.Y;
        Vector3 az = new Vector3(MathF.Abs(m.M31), MathF.Abs(m.M32), MathF.Abs(m.M33)) * localExtents.Z;
        return new Bounds(c, (ax + ay + az) * 2f);
    }
}

/// <summary>
/// Where a collider's local space sits in its body's frame: the collider's unscaled pose relative
/// to the body plus its world scale, which sizes the shapes.
/// </summary>
internal readonly struct ShapePlacement
{
    public readonly Vector3 position;
    public readonly Quaternion rotation;
    public readonly Vector3 scale;

    public ShapePlacement(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        this.position = position;
        this.rotation = rotation;
        this.scale = new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
    }

    /// <summary>A point given in the collider's (scaled) local space, in the body's frame.</summary>
    public Vector3 Point(Vector3 local) => position + Vector3.Transform(local * scale, rotation);

    /// <summary>Wraps a shape built around its own origin so that it sits at <paramref name="localCenter"/> with <paramref name="extraRotation"/>.</summary>
    public RigidBodyShape Place(RigidBodyShape shape, Vector3 localCenter, Quaternion extraRotation)
    {
        Vector3 t = Point(localCenter);
        Quaternion r = Quaternion.Normalize(rotation * extraRotation);
        bool noRotation = MathF.Abs(r.W) > 0.999999f;
        if (t.LengthSquared() < 1e-12f && noRotation) return shape;
        var m = noRotation ? Jitter2.LinearMath.JMatrix.Identity : Jitter2.LinearMath.JMatrix.CreateFromQuaternion(r);
        return new TransformedShape(shape, t, m);
    }
}
