namespace Umbrix.Engine.Tests;

/// <summary>
/// The player's brightness, when it is the camera's only post effect, is drawn in by the lit shader
/// (and the clear colour) instead of a full-screen pass: the picture must be the pass's picture.
/// Run under xvfb-run; the PNGs land in /tmp/umbrix-render.
/// </summary>
public sealed class BrightnessFoldTests
{
    const string Out = "/tmp/umbrix-render";

    public BrightnessFoldTests()
    {
        Runtime.Reset();
        GpuWindow.EnsureOpen();
    }

    static Picture Draw(string file)
    {
        GpuWindow.Capture();
        return GpuWindow.Capture(Out + "/" + file);
    }

    static double MeanDifference(Picture a, Picture b)
    {
        double sum = 0;
        for (int o = 0; o < a.Rgba.Length; o += 4)
            for (int c = 0; c < 3; c++) sum += System.Math.Abs(a.Rgba[o + c] - b.Rgba[o + c]);
        return sum / (a.Rgba.Length / 4 * 3);
    }

    [WindowFact]
    public void Brightness_drawn_in_gives_the_pictures_of_the_pass_with_fog_and_either_shader()
    {
        var room = TestRoom.Build();
        RenderSettings.fog = true;
        RenderSettings.fogDensity = 0.12f;
        RenderSettings.fogColor = new Color(0.08f, 0.09f, 0.12f);
        room.camera.clearFlags = CameraClearFlags.Skybox;
        var plain = Draw("brightness-default.png");
        var cam = room.camera.gameObject;
        // A vignette too faint to see keeps a post effect running ahead of the brightness, so the
        // brightness runs as its own pass after it: the picture to match.
        var faint = cam.AddComponent<VignetteAndChromaticAberration>();
        faint.intensity = 0.0002f;
        var brightness = cam.AddComponent<GammaCorrection>();
        foreach (float gamma in new[] { 1.6f, 0.7f })
        {
            brightness.gamma = gamma;
            faint.enabled = true;
            var pass = Draw($"brightness-{gamma}-pass.png");
            Assert.True(RenderSystem.LastFrame.postPasses >= 2, $"gamma {gamma}: the pass runs while another effect does");
            faint.enabled = false;
            foreach (bool variants in new[] { true, false })
            {
                RenderSystem.ShaderVariants = variants;
                try
                {
                    var drawnIn = Draw($"brightness-{gamma}-drawn-in-{variants}.png");
                    Assert.Equal(0, RenderSystem.LastFrame.postPasses);
                    Assert.False(RenderSystem.LastFrame.copiedToScreen);
                    double d = MeanDifference(pass, drawnIn);
                    // The pass reads a picture already rounded to 8 bits; drawn in, the curve sees the exact colour.
                    Assert.True(d < 0.6, $"gamma {gamma}, variants {variants}: {d:F2} levels from the pass's picture");
                    double change = drawnIn.Brightness(0, 0, drawnIn.Width, drawnIn.Height) - plain.Brightness(0, 0, plain.Width, plain.Height);
                    Assert.True(gamma > 1f ? change > 3 : change < -3, $"gamma {gamma}: the picture changed by {change:F1}");
                }
                finally { RenderSystem.ShaderVariants = true; }
            }
        }
        // A brightness that is no usable number is no brightness at all.
        foreach (float bad in new[] { float.NaN, float.PositiveInfinity, 0f, -2f, 1f })
        {
            brightness.gamma = bad;
            var pic = Draw("brightness-unusable.png");
            Assert.True(MeanDifference(plain, pic) < 0.01, $"gamma {bad}: the default picture");
        }
    }
}
