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
}
