namespace Umbrix.Engine.Tests;

/// <summary>
/// The last post effect draws straight onto the screen when nothing after it needs the picture in
/// a target: the picture must be the one drawn into a target and copied. Run under xvfb-run; the
/// PNGs land in /tmp/umbrix-render.
/// </summary>
public sealed class PostOnScreenTests
{
    const string Out = "/tmp/umbrix-render";

    public PostOnScreenTests()
    {
        Runtime.Reset();
        GpuWindow.EnsureOpen();
    }

    static Picture Draw(bool onScreen, string file)
    {
        PostChain.LastPassOnScreen = onScreen;
        try
        {
            GpuWindow.Capture();
            return GpuWindow.Capture(Out + "/" + file);
        }
        finally { PostChain.LastPassOnScreen = true; }
    }

    [WindowFact]
    public void The_last_effect_on_the_screen_draws_the_copied_picture()
    {
        var room = TestRoom.Build();
        var cam = room.camera.gameObject;
        var plain = Draw(true, "post-none.png");
        var vignette = cam.AddComponent<VignetteAndChromaticAberration>();
        vignette.intensity = 0.45f;
        vignette.chromaticAberration = 6f;
        var blur = cam.AddComponent<Blur>();
        var brightness = cam.AddComponent<GammaCorrection>();
        brightness.gamma = 1.4f;
        // each effect last in turn, and all three together
        var cases = new (string what, bool vignette, bool blur, bool brightness)[]
        {
            ("vignette alone", true, false, false),
            ("blur alone", false, true, false),
            ("vignette then blur", true, true, false),
            ("all three", true, true, true),
        };
        foreach (var (what, v, b, g) in cases)
        {
            vignette.enabled = v; blur.enabled = b; brightness.enabled = g;
            var copied = Draw(false, "post-copied.png");
            Assert.True(RenderSystem.LastFrame.copiedToScreen, what);
            var direct = Draw(true, "post-on-screen.png");
            Assert.False(RenderSystem.LastFrame.copiedToScreen, what + ": the last effect draws onto the screen");
            Assert.True(RenderSystem.LastFrame.postPasses > 0, what);
            Assert.True(plain.PixelsDifferingFrom(direct, 1) > 10000, what + ": the effects show");
            Assert.Equal(0, copied.PixelsDifferingFrom(direct, 1));
        }
    }
}
