/*
 * Builds one simulation capsule from the centre, radius, height and axis fields. WorldSize folds
 * the object's scale into the dimensions, AxisRotation supplies the turn, and CreateShapes
 * combines both. The remembered field values let ShapeFieldsChanged tell the physics step when a
 * rebuild is due.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Umbrix.Engine;

/// <summary>
/// A capsule collider: total <see cref="height"/> (end to end, at least twice the radius) along the
/// local axis <see cref="direction"/> (0 = X, 1 = Y, 2 = Z) around <see cref="center"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;

    Vector3 builtCenter;
    float builtRadius, builtHeight;
    int builtDirection;

    internal override void CreateShapes(in ShapePlacement toBody, List<RigidBodyShape> into)
    {
        var (r, cylinder) = WorldSize(toBody.scale);
        into.Add(toBody.Place(new CapsuleShape(r, cylinder), center, AxisRotation(direction)));
    }

    /// <summary>Radius and cylinder length after scaling.</summary>
    internal (float radius, float cylinder) WorldSize(Vector3 scale)
    {
        float axisScale, radialScale;
        switch (direction)
        {
            case 0: axisScale = scale.X; radialScale = MathF.Max(scale.Y, scale.Z); break;
            case 2: axisScale = scale.Z; radialScale = MathF.Max(scale.X, scale.Y); break;
            // Values other than 0 and 2 count as Y, matching AxisRotation and ComputeBounds. The
            // cross-section must stay round, so the larger of the two sideways scales sets it.
            default: axisScale = scale.Y; radialScale = MathF.Max(scale.X, scale.Z); break;
        }
        float r = MathF.Max(radius * radialScale, 1e-3f);
        // The floor of 2r keeps the cylinder from going negative; a short capsule becomes a
        // sphere. With radius 0.5, height 2, direction 1 and scale (1, 2, 3), r is 1.5, h is 4 and
        // the cylinder is 1.
        float h = MathF.Max(height * axisScale, 2f * r);
        return (r, h - 2f * r);
    }

    /// <summary>Turns the shape's own Y axis onto the chosen local axis.</summary>
    internal static Quaternion AxisRotation(int direction) => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override bool ShapeFieldsChanged()
        => builtCenter != center || builtRadius != radius || builtHeight != height || builtDirection != direction;

    internal override void RememberShapeFields()
    {
        builtCenter = center;
        builtRadius = radius;
        builtHeight = height;
        builtDirection = direction;
    }

    internal override Bounds ComputeBounds(Matrix4x4 m)
    {
        // Half the height never drops below the radius: height 0.6 with radius 0.5 gives 0.5, a
        // sphere's extent.
        float half = MathF.Max(height * 0.5f, radius);
        Vector3 e = direction switch
        {
            0 => new Vector3(half, radius, radius),
            2 => new Vector3(radius, radius, half),
            _ => new Vector3(radius, half, radius),
        };
        return TransformBox(center, e, m);
    }
}
