/*
 * Supplies one simulation box from a centre and size, and compares both with the values last
 * remembered so that an edit triggers a rebuild.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Umbrix.Engine;

/// <summary>A box collider: <see cref="size"/> in the object's local units around <see cref="center"/>.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    Vector3 builtCenter, builtSize;

    internal override void CreateShapes(in ShapePlacement toBody, List<RigidBodyShape> into)
    {
        // Sides are floored at 0.001 after scaling: size (2, 0, 1) at scale 1 gives 2 by 0.001 by
        // 1.
        Vector3 s = Vector3.Max(size * toBody.scale, new Vector3(1e-3f));
        into.Add(toBody.Place(new BoxShape(s), center, Quaternion.Identity));
    }

    internal override bool ShapeFieldsChanged() => builtCenter != center || builtSize != size;

    internal override void RememberShapeFields()
    {
        builtCenter = center;
        builtSize = size;
    }

    internal override Bounds ComputeBounds(Matrix4x4 m) => TransformBox(center, size * 0.5f, m);
}
