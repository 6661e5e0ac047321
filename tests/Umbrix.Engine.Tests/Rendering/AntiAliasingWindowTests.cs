/*
 * Draws the same room with anti-aliasing off and on and compares the two pictures. The room's
 * camera draws everything but layer 9, and a child arms camera draws that layer alone, on top. The
 * frame statistics are read right after the second picture, since they describe the last frame
 * drawn. The checks then look at a crate corner, at pixels without contrast and at the held item.
 */
using System.Numerics;

namespace Umbrix.Engine.Tests;

/// <summary>The High preset's anti-aliasing, its edge pass written straight onto the screen: edges softened, the rest untouched, the arms camera still on top.</summary>
public sealed class AntiAliasingWindowTests
{
    public AntiAliasingWindowTests()
    {
        Runtime.Reset();
        GpuWindow.EnsureOpen();
    }

    /// <summary>
    /// Brightness from 0 to 255 with the Rec. 601 weights; px holds four bytes a pixel, row by row,
    /// and the fourth is skipped.
    /// </summary>
    static double Luma(byte[] px, int width, int x, int y)
    {
        int i = (y * width + x) * 4;
        return 0.299 * px[i] + 0.587 * px[i + 1] + 0.114 * px[i + 2];
    }

    [WindowFact]
    public void Edges_are_softened_flat_parts_stay_as_they_were_and_the_arms_camera_draws_after()
    {
        const int armsLayer = 9;
        try
        {
            var room = TestRoom.Build();
            room.camera.cullingMask = ~(1 << armsLayer);
            var armsGo = new GameObject("Arms Camera");
            armsGo.transform.SetParent(room.camera.transform, false);
            var arms = armsGo.AddComponent<Camera>();
            arms.depth = 1;
            // Clears depth alone, so the room's picture stays while its depth cannot hide the held
            // item.
            arms.clearFlags = CameraClearFlags.Depth;
            arms.cullingMask = 1 << armsLayer;
            // The same view as the room's camera, so room.PixelOf also finds the held item.
            arms.fieldOfView = room.camera.fieldOfView;
            var held = TestRoom.Box(null, "Held", new Vector3(-2f, 1.5f, 4.5f), new Vector3(0.5f, 0.5f, 0.5f), new Material { name = "Held", color = Color.green });
            held.GetComponent<MeshRenderer>()!.sharedMaterial!.SetColor("_EmissionColor", new Color(0, 1, 0));
            held.layer = armsLayer;

            QualitySettings.antiAliasing = 0;
            // One frame is drawn and dropped after each settings change; the next is the one
            // compared.
            GpuWindow.Capture();
            var hard = GpuWindow.Capture("/tmp/umbrix-render/aa-straight-off.png");
            QualitySettings.antiAliasing = 2;
            GpuWindow.Capture();
            var smooth = GpuWindow.Capture("/tmp/umbrix-render/aa-straight-on.png");
            var stats = RenderSystem.LastFrame;
            Assert.Equal((1, false, 2), (stats.postPasses, stats.copiedToScreen, stats.cameras));

            // Softened: around the crate's top right corner the edges are less sharp, not moved.
            var (cx, cy) = room.PixelOf(room.crate.transform.position + new Vector3(0.5f, 0.5f, -0.5f));
            double h = hard.Sharpness(cx - 20, cy - 20, 40, 40), s = smooth.Sharpness(cx - 20, cy - 20, 40, 40);
            Assert.True(s < h, $"edge sharpness {h:F2} without, {s:F2} with anti-aliasing");

            // The same elsewhere: a pixel whose neighbours are all alike keeps its colour.
            int w = hard.Width, changedFlat = 0, flat = 0;
            // Starts and ends one pixel in, so the four neighbours exist.
            for (int y = 1; y < hard.Height - 1; y++)
                for (int x = 1; x < w - 1; x++)
                {
                    double m = Luma(hard.Rgba, w, x, y);
                    double range = 0;
                    foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                        range = System.Math.Max(range, System.Math.Abs(Luma(hard.Rgba, w, x + dx, y + dy) - m));
                    if (range > 8) continue;
                    flat++;
                    int i = (y * w + x) * 4;
                    if (System.Math.Abs(hard.Rgba[i] - smooth.Rgba[i]) > 1 || System.Math.Abs(hard.Rgba[i + 1] - smooth.Rgba[i + 1]) > 1 || System.Math.Abs(hard.Rgba[i + 2] - smooth.Rgba[i + 2]) > 1) changedFlat++;
                }
            // Guards the next check: with few flat pixels it would pass without proving much.
            Assert.True(flat > hard.Width * hard.Height / 2, $"{flat} flat pixels");
            Assert.True(changedFlat <= flat / 1000, $"{changedFlat} of {flat} flat pixels changed");

            // The arms camera drew on the screen after the edge pass: its item shows whole.
            var (hx, hy) = room.PixelOf(new Vector3(-2f, 1.5f, 4.25f));
            // The probed point lies on the held box's front face, at z = 4.5 − 0.25 = 4.25.
            Assert.True(smooth.Channel(1, hx - 5, hy - 5, 10, 10) > 200, "the held item shows over the smoothed picture");
        }
        finally { QualitySettings.ResetToDefaults(); }
    }
}
