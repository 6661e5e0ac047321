/*
 * Turns a centre and radius into a physics sphere and a bounding box, and keeps a copy of both
 * fields so that later edits show up by comparison.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Umbrix.Engine;

/// <summary>A sphere collider; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    /// <summary>
    /// Both start at zero, so the default radius of 0.5 counts as changed until RememberShapeFields
    /// runs.
    /// </summary>
    Vector3 builtCenter;
    float builtRadius;

    internal override void CreateShapes(in ShapePlacement toBody, List<RigidBodyShape> into)
    {
        float s = MathF.Max(toBody.scale.X, MathF.Max(toBody.scale.Y, toBody.scale.Z));
        // Radius 0.5 at scale (1, 3, 2) gives 1.5; the floor keeps a zero or negative radius from
        // reaching the shape.
        into.Add(toBody.Place(new SphereShape(MathF.Max(radius * s, 1e-3f)), center, Quaternion.Identity));
    }

    internal override bool ShapeFieldsChanged() => builtCenter != center || builtRadius != radius;

    internal override void RememberShapeFields()
    {
        builtCenter = center;
        builtRadius = radius;
    }

    internal override Bounds ComputeBounds(Matrix4x4 m)
    {
        Vector3 c = Vector3.Transform(center, m);
        // The matrix rows are the transformed axes, so their lengths give the scale without its
        // sign, whatever the rotation.
        float s = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
        return new Bounds(c, new Vector3(radius * s * 2f));
    }
}
