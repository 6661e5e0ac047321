namespace Umbrix.Engine.Tests;

/// <summary>
/// The scare's vignette as it fades: a fringe too small to see is not drawn, the darkening alone
/// then takes a cheaper pass that must give the full pass's picture, and neither pass may move a
/// pixel that it leaves alone. Run under xvfb-run; the PNGs land in /tmp/umbrix-render.
/// </summary>
public sealed class VignetteFadeTests
{
    const string Out = "/tmp/umbrix-render";

    public VignetteFadeTests()
    {
        Runtime.Reset();
        GpuWindow.EnsureOpen();
    }

    /// <summary>A pass run as it stands, whatever its values (the game's effect picks its own).</summary>
    sealed class RawPass : PostEffect
    {
        public Material? material;
        public override bool IsActive => material != null;
        protected internal override void OnRenderImage(RenderTexture source, RenderTexture destination)
            => Graphics.Blit(source, destination, material);
    }

    static Material Pass(string shader, float intensity, float fringe)
    {
        var m = new Material(Shader.Find(shader));
        m.SetFloat("_Intensity", intensity);
        m.SetFloat("_ChromaticAberration", fringe);
        m.SetVector("_TexelSize", new System.Numerics.Vector4(1f / Screen.width, 1f / Screen.height, 0, 0));
        return m;
    }

    static Picture Draw(string file)
    {
        GpuWindow.Capture();
        return GpuWindow.Capture(Out + "/" + file);
    }

    [WindowFact]
    public void A_fringe_too_small_to_see_is_not_drawn_and_the_darkening_alone_looks_as_the_full_pass()
    {
        var room = TestRoom.Build();
        var cam = room.camera.gameObject;
        var plain = Draw("vignette-none.png");
        var raw = cam.AddComponent<RawPass>();

        // Both passes at no darkening and no fringe leave every pixel where it was (the plain
        // loads read the pixel under them, not a mirrored or shifted one).
        foreach (var shader in new[] { "Hidden/Vignette", "Hidden/VignetteOnly" })
        {
            raw.material = Pass(shader, 0f, 0f);
            var same = Draw("vignette-raw.png");
            Assert.True(RenderSystem.LastFrame.postPasses > 0, shader);
            Assert.Equal(0, plain.PixelsDifferingFrom(same, 1));
        }
        raw.material = Pass("Hidden/Vignette", 0.3f, 0f);
        var fullDarkened = Draw("vignette-full-dark.png");
        Assert.True(plain.PixelsDifferingFrom(fullDarkened, 1) > 10000, "the darkening shows");
        raw.enabled = false;

        var vignette = cam.AddComponent<VignetteAndChromaticAberration>();
        var cases = new (string what, float intensity, float fringe, bool drawn, Picture? expected)[]
        {
            ("a fringe under half a pixel alone", 0f, 0.49f, false, plain),
            ("a fringe of half a pixel", 0f, 0.5f, true, null),
            ("a fringe of minus one pixel", 0f, -1f, true, null),
            ("darkening with a fringe too small to see", 0.3f, 0.3f, true, fullDarkened),
            ("darkening alone", 0.3f, 0f, true, fullDarkened),
        };
        foreach (var (what, intensity, fringe, drawn, expected) in cases)
        {
            vignette.intensity = intensity;
            vignette.chromaticAberration = fringe;
            Assert.Equal(drawn, vignette.IsActive);
            var pic = Draw("vignette-case.png");
            Assert.True(drawn == RenderSystem.LastFrame.postPasses > 0, what);
            if (expected != null) Assert.True(expected.PixelsDifferingFrom(pic, 1) == 0, what + $": {expected.PixelsDifferingFrom(pic, 1)} pixels differ");
            else Assert.True(plain.PixelsDifferingFrom(pic, 1) > 100, what + ": the fringe shows");
        }
    }
}
