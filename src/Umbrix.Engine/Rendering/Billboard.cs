using System.Numerics;

namespace Umbrix.Engine;

/// <summary>
/// A quad that always faces the camera drawing it (flames, sprite-sheet effects, dust): the
/// "Quad" mesh at the object's position, <see cref="size"/> × the object's scale, turned to the
/// camera each frame; with <see cref="lockUpright"/> it only turns about the vertical.
/// </summary>
public sealed class Billboard : Renderer
{
    public Vector2 size = Vector2.One;
    public bool lockUpright;

    [NonSerialized] Mesh? quad;

    public Billboard() => shadowCastingMode = ShadowCastingMode.Off;

    internal override Mesh? DrawMesh => quad ??= Assets.Get<Mesh>("Quad");
    internal override bool CanBatch => false;

    internal override Matrix4x4 DrawMatrix
    {
        get
        {
            var t = transform;
            var cam = Camera.current ?? Camera.main;
            var rot = t.rotation;
            if (cam != null)
            {
                // The quad faces −Z: give it the camera's own heading so its face looks back at the camera.
                var fwd = cam.transform.forward;
                if (lockUpright) fwd = new Vector3(fwd.X, 0, fwd.Z);
                if (fwd.LengthSquared() > 1e-8f) rot = Quaternion.LookRotation(Vector3.Normalize(fwd), Vector3.UnitY);
            }
            var s = t.lossyScale;
            return Matrix4x4.CreateScale(size.X * s.X, size.Y * s.Y, s.Z) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(t.position);
        }
    }
}
