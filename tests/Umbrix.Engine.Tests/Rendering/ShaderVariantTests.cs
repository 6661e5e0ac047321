using System.Numerics;

namespace Umbrix.Engine.Tests;

/// <summary>
/// The lit shader compiled per draw (lights unrolled, unlit/shadow/fog decided up front) must draw
/// the picture the general lit shader draws. Run under xvfb-run; the PNGs land in /tmp/umbrix-render.
/// </summary>
public sealed class ShaderVariantTests
{
    const string Out = "/tmp/umbrix-render";

    public ShaderVariantTests()
    {
        Runtime.Reset();
        GpuWindow.EnsureOpen();
    }

    /// <summary>
    /// The test room (shadowed flashlight, two point lamps with glowing glass, one bound to the left
    /// part of the room) plus a spot light without a shadow, a directional light, an unlit sign, a
    /// cut-out panel and a row of instanced crates: every kind of slot and every switch of the
    /// variants in one view.
    /// </summary>
    static TestRoom BuildEveryKindOfDraw()
    {
        var room = TestRoom.Build();
        var spotGo = new GameObject("Wall spot");
        spotGo.transform.position = new Vector3(-2.5f, 2.8f, 1f);
        spotGo.transform.rotation = Quaternion.Euler(70f, 30f, 0f);
        var spot = spotGo.AddComponent<Light>();
        spot.type = LightType.Spot;
        spot.spotAngle = 50f;
        spot.range = 6f;
        spot.intensity = 2f;
        spot.color = new Color(0.5f, 0.8f, 1f);
        var moon = new GameObject("Moon").AddComponent<Light>();
        moon.type = LightType.Directional;
        moon.transform.rotation = Quaternion.Euler(50f, -30f, 0f);
        moon.intensity = 0.25f;
        moon.color = new Color(0.6f, 0.7f, 1f);
        TestRoom.Box(null, "Sign", new Vector3(1.8f, 2.2f, 3.9f), new Vector3(1f, 0.4f, 0.1f),
            new Material(Shader.Find("Unlit/Color")!) { name = "Sign", color = new Color(0.9f, 0.2f, 0.1f) });
        TestRoom.Box(null, "Grille", new Vector3(-1.6f, 1.2f, 2.5f), new Vector3(1.2f, 1.2f, 0.05f),
            new Material { name = "Grille", mainTexture = Assets.Get<Texture2D>("Pain"), renderMode = MaterialMode.Cutout, alphaCutoff = 0.3f });
        // The left lamp bound to the left half of the room: the floor and walls that span the middle are cut there.
        var leftLamp = GameObject.Find("LampLeft light")!;
        var bound = leftLamp.AddComponent<LightRoom>();
        bound.center = new Vector3(-3.1f - leftLamp.transform.position.X, 1.5f - leftLamp.transform.position.Y, -leftLamp.transform.position.Z);
        bound.size = new Vector3(2.2f, 3.2f, 8.4f);
        var crate = new Material { name = "Crate row", mainTexture = Assets.Get<Texture2D>("Planks") };
        for (int i = 0; i < 4; i++) TestRoom.Box(null, "Crate" + i, new Vector3(-1.5f + i, 0.25f, 0.5f), new Vector3(0.5f), crate);
        return room;
    }

    static Picture Draw(bool variants, string file)
    {
        RenderSystem.ShaderVariants = variants;
        try
        {
            GpuWindow.Capture();
            return GpuWindow.Capture(Out + "/" + file);
        }
        finally { RenderSystem.ShaderVariants = true; }
    }

    /// <summary>Mean absolute difference per channel, and how many pixels differ by more than a few levels.</summary>
    static (double mean, int far) Compare(Picture a, Picture b)
    {
        double sum = 0;
        int far = 0;
        for (int o = 0; o < a.Rgba.Length; o += 4)
        {
            int worst = 0;
            for (int c = 0; c < 3; c++)
            {
                int d = System.Math.Abs(a.Rgba[o + c] - b.Rgba[o + c]);
                sum += d;
                worst = System.Math.Max(worst, d);
            }
            if (worst > 3) far++;
        }
        return (sum / (a.Rgba.Length / 4 * 3), far);
    }

    [WindowFact]
    public void Variants_draw_the_general_shaders_picture_with_and_without_fog()
    {
        BuildEveryKindOfDraw();
        foreach (bool fog in new[] { false, true })
        {
            RenderSettings.fog = fog;
            RenderSettings.fogDensity = 0.15f;
            RenderSettings.fogColor = new Color(0.1f, 0.1f, 0.12f);
            var general = Draw(false, $"variants-off-fog{fog}.png");
            var compiled = Draw(true, $"variants-on-fog{fog}.png");
            var stats = RenderSystem.LastFrame;
            // Something must be lit and shadowed for the comparison to mean anything.
            Assert.True(general.Spread() > 10, $"the room is drawn (spread {general.Spread():F1})");
            Assert.True(stats.shadowMap && stats.instancedDraws > 0 && stats.lights >= 5, $"lights {stats.lights}, instanced {stats.instancedDraws}, shadow {stats.shadowMap}");
            var (mean, far) = Compare(general, compiled);
            Assert.True(mean < 0.02 && far < 20, $"fog {fog}: mean difference {mean:F3} levels, {far} pixels differ by more than 3");
        }
        // Lit (shadowed or not, each light mix), unlit, cut-out and instanced draws, each fog setting: a variant each.
        Assert.InRange(RenderSystem.LastFrame.shaderVariants, 6, 40);
    }

    [WindowFact]
    public void A_draw_reached_by_a_changed_light_set_sees_the_new_lights()
    {
        // The same variant serves draws reached by different lights of one kind: each draw must get its own lights packed.
        var room = TestRoom.Build();
        room.spot.enabled = false;
        var left = GameObject.Find("LampLeft light")!.GetComponent<Light>()!;
        var right = GameObject.Find("LampRight light")!.GetComponent<Light>()!;
        var general = Draw(false, "one-lamp-each-off.png");
        var compiled = Draw(true, "one-lamp-each-on.png");
        var (mean, far) = Compare(general, compiled);
        Assert.True(mean < 0.02 && far < 20, $"mean difference {mean:F3}, {far} pixels differ");
        // And a light switched off between frames is gone from the next frame's picture.
        var (lx, ly) = room.PixelOf(left.transform.position + new Vector3(0, -0.6f, 0.2f));
        double before = compiled.Brightness(lx - 10, ly - 10, 20, 20);
        left.enabled = false;
        var after = Draw(true, "one-lamp-off.png");
        Assert.True(after.Brightness(lx - 10, ly - 10, 20, 20) < before - 15, $"wall under the left lamp {before:F0} -> {after.Brightness(lx - 10, ly - 10, 20, 20):F0}");
        Assert.True(right.isActiveAndEnabled);
    }
}
