using System.Numerics;

namespace Umbrix.Engine;

/// <summary>
/// A view into the scene. Cameras draw in ascending <see cref="depth"/>; each draws only the layers
/// in its <see cref="cullingMask"/>, so an arms camera with a higher depth and depth-only clearing
/// draws the held item over the world. Screen points are in pixels from the bottom-left corner,
/// viewport points in 0..1 from the bottom-left; z is the distance in front of the camera.
/// All the math works headless.
/// </summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public float depth;
    public int cullingMask = -1;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.02f, 0.02f, 0.025f, 1f);
    public bool orthographic;
    public float orthographicSize = 5f;
    /// <summary>Normalised viewport rectangle on the screen (0, 0, 1, 1 = all of it).</summary>
    public Rect rect = new(0, 0, 1, 1);

    /// <summary>Enabled cameras tagged "MainCamera"' first one, or null.</summary>
    public static Camera? main
    {
        get
        {
            var list = RenderWorld.cameras;
            for (int i = 0; i < list.Count; i++)
                if (list[i].CompareTag("MainCamera")) return list[i];
            return null;
        }
    }

    /// <summary>The enabled cameras, in drawing order.</summary>
    public static Camera[] allCameras
    {
        get
        {
            RenderWorld.SortCameras();
            return RenderWorld.cameras.ToArray();
        }
    }

    public static int allCamerasCount => RenderWorld.cameras.Count;

    public static Camera? current { get; internal set; }

    protected internal override void OnEnable() => RenderWorld.Add(this);
    protected internal override void OnDisable() => RenderWorld.Remove(this);

    // ---- the picture ----

    public Rect pixelRect => new(rect.x * Screen.width, rect.y * Screen.height, rect.width * Screen.width, rect.height * Screen.height);
    public int pixelWidth => System.Math.Max(1, (int)MathF.Round(rect.width * Screen.width));
    public int pixelHeight => System.Math.Max(1, (int)MathF.Round(rect.height * Screen.height));
    public float aspect => (float)pixelWidth / pixelHeight;

    /// <summary>World to camera space: the camera looks along +Z, X right, Y up (the world's own handedness).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var m = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }

    /// <summary>The GPU projection (OpenGL clip space) of camera space; includes the one flip of Z.</summary>
    internal Matrix4x4 GpuProjection()
    {
        float n = nearClipPlane, f = farClipPlane;
        if (orthographic)
        {
            float h = orthographicSize, w = h * aspect;
            return GlOrthographic(w, h, n, f);
        }
        return GlPerspective(Mathf.Clamp(fieldOfView, 0.01f, 179f) * Mathf.Deg2Rad, aspect, n, f);
    }

    /// <summary>OpenGL's perspective (depth −1..1) for a view looking down −Z, row-vector form.</summary>
    internal static Matrix4x4 GlPerspective(float fovY, float aspect, float n, float f)
    {
        float c = 1f / MathF.Tan(fovY * 0.5f);
        return new Matrix4x4(
            c / aspect, 0, 0, 0,
            0, c, 0, 0,
            0, 0, (f + n) / (n - f), -1,
            0, 0, 2f * f * n / (n - f), 0);
    }

    internal static Matrix4x4 GlOrthographic(float halfW, float halfH, float n, float f) => new(
        1f / halfW, 0, 0, 0,
        0, 1f / halfH, 0, 0,
        0, 0, -2f / (f - n), 0,
        0, 0, -(f + n) / (f - n), 1);

    /// <summary>World to GPU clip space, row-vector convention (System.Numerics).</summary>
    internal Matrix4x4 GpuViewProjection() => worldToCameraMatrix * FlipZ * GpuProjection();

    internal static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>A camera-space point to viewport coordinates (x, y in 0..1, z = depth in front).</summary>
    Vector3 CameraToViewport(Vector3 c)
    {
        if (orthographic)
        {
            float h = orthographicSize, w = h * aspect;
            return new Vector3(0.5f + c.X / (2f * w), 0.5f + c.Y / (2f * h), c.Z);
        }
        float tan = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        float z = MathF.Abs(c.Z) < 1e-6f ? 1e-6f : c.Z;
        return new Vector3(0.5f + c.X / (2f * z * tan * aspect), 0.5f + c.Y / (2f * z * tan), c.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 position) => CameraToViewport(Vector3.Transform(position, worldToCameraMatrix));

    /// <summary>A world point in screen pixels from the bottom-left, z = distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var v = WorldToViewportPoint(position);
        var r = pixelRect;
        return new Vector3(r.x + v.X * r.width, r.y + v.Y * r.height, v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var ray = ViewportPointToRay(viewport);
        // z is the distance along the camera's forward axis, not along the ray.
        var fwd = transform.forward;
        float along = Vector3.Dot(ray.direction, fwd);
        if (orthographic) return ray.origin + ray.direction * (viewport.Z - nearClipPlane);
        return transform.position + ray.direction * (viewport.Z / (along <= 1e-6f ? 1f : along));
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = pixelRect;
        return new Vector3((screen.X - r.x) / r.width, (screen.Y - r.y) / r.height, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = pixelRect;
        return new Vector3(r.x + viewport.X * r.width, r.y + viewport.Y * r.height, viewport.Z);
    }

    /// <summary>The ray from the camera through a viewport point; it starts on the near plane.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var t = transform;
        var rot = t.rotation;
        float sx = viewport.X * 2f - 1f, sy = viewport.Y * 2f - 1f;
        if (orthographic)
        {
            float h = orthographicSize, w = h * aspect;
            var local = new Vector3(sx * w, sy * h, nearClipPlane);
            return new Ray(Vector3.Transform(local, rot) + t.position, Vector3.Transform(Vector3.UnitZ, rot));
        }
        float tan = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        var dirLocal = new Vector3(sx * tan * aspect, sy * tan, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(dirLocal, rot));
        var origin = t.position + Vector3.Transform(dirLocal * nearClipPlane, rot);
        return new Ray(origin, dir);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    /// <summary>The six planes of what this camera sees (normals point inwards).</summary>
    internal void GetFrustumPlanes(Span<Plane> planes)
    {
        var m = GpuViewProjection();
        // Gribb–Hartmann on the row-vector matrix: columns give the planes.
        planes[0] = Plane.Normalize(new Plane(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41));
        planes[1] = Plane.Normalize(new Plane(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41));
        planes[2] = Plane.Normalize(new Plane(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42));
        planes[3] = Plane.Normalize(new Plane(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42));
        planes[4] = Plane.Normalize(new Plane(m.M14 + m.M13, m.M24 + m.M23, m.M34 + m.M33, m.M44 + m.M43));
        planes[5] = Plane.Normalize(new Plane(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43));
    }

    /// <summary>Whether a world box is at least partly inside the view (conservative).</summary>
    internal static bool BoxInFrustum(ReadOnlySpan<Plane> planes, in Bounds b)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            float r = b.extents.X * MathF.Abs(p.Normal.X) + b.extents.Y * MathF.Abs(p.Normal.Y) + b.extents.Z * MathF.Abs(p.Normal.Z);
            if (Vector3.Dot(p.Normal, b.center) + p.D < -r) return false;
        }
        return true;
    }

    /// <summary>Whether any post effect on this camera has work this frame (or edge smoothing is on for the main camera).</summary>
    internal bool HasActiveEffects()
    {
        if (QualitySettings.antiAliasing > 0 && CompareTag("MainCamera")) return true;
        var comps = gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is PostEffect fx && fx.isActiveAndEnabled && fx.IsActive && !ReferenceEquals(fx, FoldedBrightness())) return true;
        return false;
    }

    /// <summary>
    /// The brightness pass, when it is the only post effect this camera runs: then the lit shader
    /// puts the curve on every colour it writes (and the clear colour is corrected the same way),
    /// which spares drawing the frame off-screen and a full-screen pass over it. Null when there is
    /// none, or when other effects run (the pass then runs last, after them, as it was put).
    /// </summary>
    internal GammaCorrection? FoldedBrightness()
    {
        if (QualitySettings.antiAliasing > 0 && CompareTag("MainCamera")) return null;
        GammaCorrection? found = null;
        var comps = gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not PostEffect fx || !fx.isActiveAndEnabled || !fx.IsActive) continue;
            if (fx is GammaCorrection g && found == null) found = g;
            else return null;
        }
        return found;
    }

    /// <summary>1 / gamma of the folded brightness pass, or 1 when the picture needs none.</summary>
    internal float FoldedInvGamma() => FoldedBrightness() is { } g ? 1f / g.gamma : 1f;

    /// <summary>Whether this camera draws objects on <paramref name="layer"/>.</summary>
    public bool DrawsLayer(int layer) => (cullingMask & (1 << layer)) != 0;
}
