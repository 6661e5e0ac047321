/*
 * Checks the camera's screen math, the lookup of cameras and what a camera leaves undrawn.
 * MakeCamera builds them; its tag defaults to MainCamera, so tests that need further cameras pass
 * Untagged. The math tests compare rays and projected points with slopes and depths worked out
 * from the field of view and the camera's pose. They rely on the headless 1280×720 screen set by
 * the constructor, since the horizontal view follows from the aspect.
 */
using System.Numerics;

namespace Umbrix.Engine.Tests;

public sealed class CameraTests
{
    public CameraTests()
    {
        Runtime.Reset();
        // The screen math here is about the headless 1280×720 screen, even when a test window is open.
        Runtime.HasGraphics = false;
        Screen.ResetHeadless();
    }

    static Camera MakeCamera(Vector3 at, Quaternion rot, string tag = "MainCamera", float fov = 60f)
    {
        var go = new GameObject("Cam") { tag = tag };
        go.transform.SetPositionAndRotation(at, rot);
        var c = go.AddComponent<Camera>();
        c.fieldOfView = fov;
        return c;
    }

    [Fact]
    public void Centre_ray_goes_along_forward_from_the_near_plane()
    {
        var cam = MakeCamera(new Vector3(1, 2, 3), Quaternion.Euler(20, 35, 0));
        // Viewport coordinates run from 0 to 1, so 0.5, 0.5 is the centre; the ray starts on the
        // near plane, not at the camera's position.
        var ray = cam.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0));
        var fwd = cam.transform.forward;
        Assert.True(Vector3.Distance(ray.direction, fwd) < 1e-5f);
        Assert.True(Vector3.Distance(ray.origin, cam.transform.position + fwd * cam.nearClipPlane) < 1e-4f);
        // The screen centre in pixels is the same ray.
        var s = cam.ScreenPointToRay(new Vector3(Screen.width / 2f, Screen.height / 2f, 0));
        Assert.True(Vector3.Distance(s.direction, fwd) < 1e-5f);
    }

    [Theory]
    [InlineData(0f, 1f, 60f)]      // top edge of a 60° view is 30° up
    [InlineData(1f, 0.5f, 60f)]    // right edge: horizontal half angle from the aspect
    [InlineData(0.5f, 0f, 90f)]
    public void Edge_rays_open_by_the_field_of_view(float vx, float vy, float fov)
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity, fov: fov);
        var d = cam.ViewportPointToRay(new Vector3(vx, vy, 0)).direction;
        // Dividing by d.Z takes out the ray's length and leaves its slope. For a 60° view tanV is
        // about 0.577 and tanH is 0.577 × 1.778, about 1.026, so viewport (0, 1) has slopes −1.026
        // and 0.577.
        float tanV = MathF.Tan(fov * 0.5f * Mathf.Deg2Rad), tanH = tanV * cam.aspect;
        Assert.Equal((vx * 2 - 1) * tanH, d.X / d.Z, 4);
        Assert.Equal((vy * 2 - 1) * tanV, d.Y / d.Z, 4);
        Assert.Equal(1280f / 720f, cam.aspect, 4);
    }

    [Fact]
    public void World_to_screen_and_back_agree_and_up_is_up()
    {
        var cam = MakeCamera(new Vector3(0, 1.6f, -2), Quaternion.Euler(10, -25, 0));
        var points = new[] { new Vector3(0.3f, 1.1f, 2f), new Vector3(-1.5f, 0.2f, 4f), new Vector3(2, 3, 9) };
        foreach (var p in points)
        {
            var s = cam.WorldToScreenPoint(p);
            Assert.True(s.Z > 0);
            var ray = cam.ScreenPointToRay(s);
            var toPoint = Vector3.Normalize(p - ray.origin);
            Assert.True(Vector3.Dot(toPoint, ray.direction) > 0.99999f, $"{p}: ray {ray.direction} vs {toPoint}");
            // z is the depth along the camera's forward axis.
            Assert.Equal(Vector3.Dot(p - cam.transform.position, cam.transform.forward), s.Z, 3);
            // The z that WorldToScreenPoint wrote is needed here: without the depth, a pixel names
            // a whole ray and no single point.
            var back = cam.ScreenToWorldPoint(s);
            Assert.True(Vector3.Distance(back, p) < 1e-3f, $"{p} came back as {back}");
        }
        // A point above the view centre lands above the screen centre (y counts up from the bottom).
        var flat = MakeCamera(Vector3.Zero, Quaternion.Identity, "Untagged");
        var above = flat.WorldToScreenPoint(new Vector3(0, 1, 5));
        var right = flat.WorldToScreenPoint(new Vector3(1, 0, 5));
        Assert.True(above.Y > Screen.height / 2f);
        Assert.True(right.X > Screen.width / 2f);
        Assert.True(flat.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0, "behind the camera is negative depth");
    }

    [Fact]
    public void Screen_size_changes_move_the_pixels_not_the_view()
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var v = cam.WorldToViewportPoint(new Vector3(1, 1, 4));
        // From 16:9 to 4:3. The point (1, 1, 4) moves from about 0.62 to 0.66 across the viewport,
        // while its height stays near 0.72.
        Screen.SetResolution(800, 600, false);
        Assert.Equal(800, cam.pixelWidth);
        var s = cam.WorldToScreenPoint(new Vector3(1, 1, 4));
        var v2 = cam.WorldToViewportPoint(new Vector3(1, 1, 4));
        Assert.Equal(v2.X * 800, s.X, 3);
        Assert.NotEqual(v.X, v2.X, 3);   // a narrower aspect shows less sideways
        Assert.Equal(v.Y, v2.Y, 4);      // the vertical field of view holds
    }

    [Fact]
    public void Main_is_the_enabled_camera_tagged_MainCamera_and_cameras_sort_by_depth()
    {
        // Created out of depth order, so the sorted list cannot come from creation order.
        var arms = MakeCamera(Vector3.Zero, Quaternion.Identity, "Untagged");
        arms.depth = 1;
        var main = MakeCamera(Vector3.Zero, Quaternion.Identity);
        main.depth = 0;
        var spare = MakeCamera(Vector3.Zero, Quaternion.Identity, "Untagged");
        spare.depth = -1;
        Assert.Same(main, Camera.main);
        Assert.Equal([spare, main, arms], Camera.allCameras);
        // Other cameras are still enabled, but none carries the tag, so main is null and does not
        // fall back to them.
        main.enabled = false;
        Assert.Null(Camera.main);
        Assert.Equal(2, Camera.allCamerasCount);
        main.enabled = true;
        main.gameObject.SetActive(false);
        Assert.Null(Camera.main);
        main.gameObject.SetActive(true);
        Object.DestroyImmediate(main.gameObject);
        Assert.Null(Camera.main);
    }

    [Fact]
    public void Culling_mask_selects_layers()
    {
        // A new camera draws all layers; the lowest and highest of the 32 bits stand for the rest.
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        Assert.True(cam.DrawsLayer(0) && cam.DrawsLayer(31));
        cam.cullingMask = (1 << 0) | (1 << 8);
        Assert.True(cam.DrawsLayer(8));
        Assert.False(cam.DrawsLayer(9));
        // Sets all bits but 8, the usual way to leave out one layer.
        cam.cullingMask = ~(1 << 8);
        Assert.False(cam.DrawsLayer(8));
        Assert.True(cam.DrawsLayer(5));
    }

    [Fact]
    public void Frustum_keeps_what_is_in_view_and_drops_the_rest()
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        cam.farClipPlane = 50;
        // One plane for each of the six sides of the view; GetFrustumPlanes must fill the span
        // before BoxInFrustum reads it.
        Span<Plane> planes = stackalloc Plane[6];
        cam.GetFrustumPlanes(planes);
        // The last box covers x 3.7 to 4.7 and z 4.5 to 5.5. At z = 4.5 the half width is 4.5 ×
        // 1.026, about 4.62, so one edge sticks out, and a box partly in view must still count as
        // seen.
        var cases = new (Vector3 at, float size, bool seen)[]
        {
            (new(0, 0, 5), 1, true),
            (new(0, 0, -5), 1, false),        // behind
            (new(30, 0, 5), 1, false),        // far off to the side
            (new(0, 0, 80), 1, false),        // past the far plane
            (new(0, 0, -1), 4, true),         // straddles the camera
            (new(4.2f, 0, 5), 1, true),       // partly in at the right edge (half width at 5 m is 5.13)
        };
        foreach (var (at, size, seen) in cases)
            Assert.True(Camera.BoxInFrustum(planes, new Bounds(at, new Vector3(size))) == seen, $"box at {at} size {size}");
    }
}
