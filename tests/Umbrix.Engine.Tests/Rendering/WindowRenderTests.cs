using System.Numerics;
using Umbrix.Engine.Core;
using Umbrix.Engine.Math;
using Umbrix.Engine.Rendering;

namespace Umbrix.Engine.Tests.Rendering;

/// <summary>Pictures drawn in a real (hidden) window: run under xvfb-run. The PNGs land in /tmp/umbrix-render.</summary>
public sealed class WindowRenderTests
{
    const string Out = "/tmp/umbrix-render";

    public WindowRenderTests()
    {
        Runtime.Reset();
        MeshPrimitives.Register();
        GpuWindow.EnsureOpen();
    }

    [WindowFact]
    public void Dark_room_shows_the_flashlight_cone_and_the_glowing_lamps()
    {
        var room = TestRoom.Build();
        GpuWindow.Capture();
        var pic = GpuWindow.Capture(Out + "/dark-room.png");

        var (cx, cy) = room.PixelOf(room.spot.transform.position + room.spot.transform.forward * 7.5f);
        double cone = pic.Brightness(cx - 30, cy - 30, 60, 60);
        var (lx, ly) = room.PixelOf(room.lampLeft.transform.position);
        var (rx, ry) = room.PixelOf(room.lampRight.transform.position);
        double lampL = pic.Brightness(lx - 4, ly - 4, 8, 8), lampR = pic.Brightness(rx - 4, ry - 4, 8, 8);
        // Far left of the floor near the camera: outside the beam and away from the lamps.
        var (dx, dy) = room.PixelOf(new Vector3(-3.0f, 0f, -1.2f));
        double dark = pic.Brightness(dx - 20, dy - 20, 40, 40);

        Assert.True(cone > 90, $"cone centre brightness {cone:F0}; {RenderSystem.LastFrame.lights} lights, {RenderSystem.LastFrame.drawCalls} draws, {RenderSystem.LastFrame.shadowCasters} casters");
        Assert.True(lampL > 150 && lampR > 150, $"lamps {lampL:F0} / {lampR:F0}");
        Assert.True(dark < 25, $"unlit corner {dark:F0}");
        Assert.True(cone > dark * 4, $"cone {cone:F0} vs dark {dark:F0}");
        Assert.True(RenderSystem.LastFrame.shadowMap);
    }

    [WindowFact]
    public void Instanced_props_are_lit_like_props_drawn_one_by_one()
    {
        var room = TestRoom.Build();
        Object.DestroyImmediate(room.crate);
        var shared = new Material { name = "Crate", color = new Color(0.6f, 0.45f, 0.3f) };
        var spots = new[] { new Vector3(-1.2f, 0.4f, 1.5f), new Vector3(0f, 0.4f, 1.5f), new Vector3(1.2f, 0.4f, 1.5f), new Vector3(0.6f, 0.4f, 0.5f) };
        var boxes = new List<GameObject>();
        foreach (var p in spots) boxes.Add(TestRoom.Box(null, "Crate", p, new Vector3(0.8f), shared));
        GpuWindow.Capture();
        var instanced = GpuWindow.Capture(Out + "/instanced.png");
        Assert.True(RenderSystem.LastFrame.instancedDraws > 0, "four copies of one mesh and material should be instanced");
        // The front of the nearest crate faces the flashlight: lit, not black (instancing once broke the normals of later draws).
        var (fx, fy) = room.PixelOf(spots[3] + new Vector3(0, 0, -0.4f));
        Assert.True(instanced.Brightness(fx - 10, fy - 10, 20, 20) > 100, $"front crate {instanced.Brightness(fx - 10, fy - 10, 20, 20):F0}");
        // The same boxes, each with its own material (so none are instanced).
        foreach (var b in boxes) b.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(shared);
        GpuWindow.Capture();
        var single = GpuWindow.Capture(Out + "/single.png");
        Assert.Equal(0, RenderSystem.LastFrame.instancedDraws);
        foreach (var p in spots)
        {
            var (x, y) = room.PixelOf(p + new Vector3(0, 0, -0.4f));
            double a = instanced.Brightness(x - 6, y - 6, 12, 12), b = single.Brightness(x - 6, y - 6, 12, 12);
            Assert.True(System.Math.Abs(a - b) < 6, $"box at {p}: instanced {a:F0} vs single {b:F0}");
        }
    }
}
