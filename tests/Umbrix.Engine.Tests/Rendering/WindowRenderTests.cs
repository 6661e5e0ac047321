/*
 * Draws scenes in the window and judges the pictures by numbers: mean brightness, single colour
 * channels, sharpness and counted pixels in small rectangles. Most tests build a TestRoom, change
 * one thing, capture, and compare a patch found through PixelOf with a threshold or with the same
 * patch in another picture. RenderSystem.LastFrame describes the latest frame only, so its figures
 * have to be read before the next capture. Quality, render and shadow settings are static, so
 * tests that change the quality settings reset them in a finally block.
 */
using System.Numerics;

namespace Umbrix.Engine.Tests;

/// <summary>Pictures drawn in a real (hidden) window: run under xvfb-run. The PNGs land in /tmp/umbrix-render.</summary>
public sealed class WindowRenderTests
{
    const string Out = "/tmp/umbrix-render";

    public WindowRenderTests()
    {
        Runtime.Reset();
        // This flag is static and one test here turns it off, so each test sets it again before it
        // draws.
        RenderSystem.KeepShadowMaps = true;
        GpuWindow.EnsureOpen();
    }

    [WindowFact]
    public void Dark_room_shows_the_flashlight_cone_and_the_glowing_lamps()
    {
        var room = TestRoom.Build();
        // One frame is drawn and thrown away, so the measured picture is not the first one after
        // the scene was built. The other tests repeat this pattern after their changes.
        GpuWindow.Capture();
        var pic = GpuWindow.Capture(Out + "/dark-room.png");

        // Going 7.5 units along the beam ends at about z 4, the face of the back wall. The
        // distance matters because the light is beside the camera, so points along the beam fall
        // on different pixels.
        var (cx, cy) = room.PixelOf(room.spot.transform.position + room.spot.transform.forward * 7.5f);
        double cone = pic.Brightness(cx - 30, cy - 30, 60, 60);
        var (lx, ly) = room.PixelOf(room.lampLeft.transform.position);
        var (rx, ry) = room.PixelOf(room.lampRight.transform.position);
        // The patches are only 8 pixels wide so that they stay on the glowing glass and do not
        // average in the darker wall.
        double lampL = pic.Brightness(lx - 4, ly - 4, 8, 8), lampR = pic.Brightness(rx - 4, ry - 4, 8, 8);
        // Far left of the floor near the camera: outside the beam and away from the lamps.
        var (dx, dy) = room.PixelOf(new Vector3(-3.0f, 0f, -1.2f));
        double dark = pic.Brightness(dx - 20, dy - 20, 40, 40);

        Assert.True(cone > 60, $"cone centre brightness {cone:F0}; {RenderSystem.LastFrame.lights} lights, {RenderSystem.LastFrame.drawCalls} draws, {RenderSystem.LastFrame.shadowCasters} casters");
        Assert.True(lampL > 150 && lampR > 150, $"lamps {lampL:F0} / {lampR:F0}");
        Assert.True(dark < 25, $"unlit corner {dark:F0}");
        // The ratio guards the contrast: a picture that is too bright overall could pass the
        // cone's own threshold, but not this one.
        Assert.True(cone > dark * 4, $"cone {cone:F0} vs dark {dark:F0}");
        Assert.True(RenderSystem.LastFrame.shadowMap);
    }

    [WindowFact]
    public void The_nearest_lights_up_to_the_pixel_light_count_light_the_room_at_once()
    {
        QualitySettings.ResetToDefaults();
        try
        {
            var room = TestRoom.Build();
            // With the flashlight and both wall lamps off, LastFrame.lights counts only the bulbs
            // added below.
            room.spot.enabled = false;
            // The crate would hide the floor under the last bulb, at (1, 0, 3.5), from the camera.
            Object.DestroyImmediate(room.crate);
            foreach (var lamp in new[] { "LampLeft light", "LampRight light" }) GameObject.Find(lamp)!.GetComponent<Light>()!.enabled = false;
            // Ten small lights over the floor, each farther from the camera than the one before.
            var spots = new List<Vector3>();
            for (int i = 0; i < 10; i++)
            {
                // The bulbs alternate between x -1 and x 1 while z runs from -1 to 3.5. Neighbours
                // on one side are 1 unit apart and each range is 0.45, so a bright spot proves
                // that its own bulb was used.
                var at = new Vector3(i % 2 == 0 ? -1f : 1f, 0.1f, -1f + 0.5f * i);
                spots.Add(at with { Y = 0f });
                var go = new GameObject("Bulb" + i);
                go.transform.position = at;
                var l = go.AddComponent<Light>();
                l.type = LightType.Point;
                l.range = 0.45f;
                l.intensity = 2f;
            }
            // Draws the room and returns the brightness of the floor under each bulb. The array
            // keeps the order of spots, so index i is bulb i, and a lower index is nearer to the
            // camera.
            double[] Lit(string file)
            {
                GpuWindow.Capture();
                var pic = GpuWindow.Capture(Out + "/" + file);
                return spots.Select(p => { var (x, y) = room.PixelOf(p); return pic.Brightness(x - 4, y - 4, 8, 8); }).ToArray();
            }

            QualitySettings.pixelLightCount = 8;
            var eight = Lit("eight-lights.png");
            Assert.Equal(8, RenderSystem.LastFrame.lights);
            for (int i = 0; i < 8; i++) Assert.True(eight[i] > 60, $"light {i} of the nearest eight: {string.Join(", ", eight.Select(b => b.ToString("F0")))}");
            // The two farthest bulbs must be the ones left out: the limit picks by distance and
            // not just by number.
            for (int i = 8; i < 10; i++) Assert.True(eight[i] < 25, $"light {i} beyond the eight: {string.Join(", ", eight.Select(b => b.ToString("F0")))}");

            QualitySettings.pixelLightCount = 16;
            var all = Lit("ten-lights.png");
            // The limit of 16 is above the number of lights, so the count is that of the bulbs and
            // not the limit.
            Assert.Equal(10, RenderSystem.LastFrame.lights);
            Assert.All(all, b => Assert.True(b > 60, $"every light shows: {string.Join(", ", all.Select(v => v.ToString("F0")))}"));
        }
        finally { QualitySettings.ResetToDefaults(); }
    }

    [WindowFact]
    public void Instanced_props_are_lit_like_props_drawn_one_by_one()
    {
        var room = TestRoom.Build();
        // The room's own crate would overlap the box at (0, 0.4, 1.5) and cover part of what is
        // measured.
        Object.DestroyImmediate(room.crate);
        // All four boxes share this one material object, which together with the common cube mesh
        // lets them be drawn as instances.
        var shared = new Material { name = "Crate", color = new Color(0.6f, 0.45f, 0.3f) };
        var spots = new[] { new Vector3(-1.2f, 0.4f, 1.5f), new Vector3(0f, 0.4f, 1.5f), new Vector3(1.2f, 0.4f, 1.5f), new Vector3(0.6f, 0.4f, 0.5f) };
        var boxes = new List<GameObject>();
        foreach (var p in spots) boxes.Add(TestRoom.Box(null, "Crate", p, new Vector3(0.8f), shared));
        // The shadow map drawn every frame, so its pass's draws count in each frame's figures.
        RenderSystem.KeepShadowMaps = false;
        GpuWindow.Capture();
        var instanced = GpuWindow.Capture(Out + "/instanced.png");
        Assert.True(RenderSystem.LastFrame.instancedDraws > 0, "four copies of one mesh and material should be instanced");
        // The front of the nearest crate faces the flashlight: lit, not black (instancing once broke the normals of later draws).
        var (fx, fy) = room.PixelOf(spots[3] + new Vector3(0, 0, -0.4f));
        // The point measured is the middle of the front face: the box is 0.8 deep, so that face
        // lies 0.4 before its centre.
        Assert.True(instanced.Brightness(fx - 10, fy - 10, 20, 20) > 100, $"front crate {instanced.Brightness(fx - 10, fy - 10, 20, 20):F0}");
        // The same boxes, each with its own material (so none are instanced).
        foreach (var b in boxes) b.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(shared);
        GpuWindow.Capture();
        var single = GpuWindow.Capture(Out + "/single.png");
        // A copied material looks the same but is a different object, which is enough to stop the
        // grouping. This makes sure that the second picture really shows the other way of drawing.
        Assert.Equal(0, RenderSystem.LastFrame.instancedDraws);
        foreach (var p in spots)
        {
            var (x, y) = room.PixelOf(p + new Vector3(0, 0, -0.4f));
            double a = instanced.Brightness(x - 6, y - 6, 12, 12), b = single.Brightness(x - 6, y - 6, 12, 12);
            // Both pictures are sampled at the same pixels, so the only difference left is the way
            // of drawing. A gap below 6 of 255 levels is accepted.
            Assert.True(System.Math.Abs(a - b) < 6, $"box at {p}: instanced {a:F0} vs single {b:F0}");
        }
        RenderSystem.KeepShadowMaps = true;
    }

    [WindowFact]
    public void Blur_softens_the_picture_while_it_is_on()
    {
        var room = TestRoom.Build();
        GpuWindow.Capture();
        var sharp = GpuWindow.Capture(Out + "/blur-off.png");
        var blur = room.camera.gameObject.AddComponent<Blur>();
        GpuWindow.Capture();
        var soft = GpuWindow.Capture(Out + "/blur-on.png");
        Assert.True(RenderSystem.LastFrame.postPasses > 0);
        // Disabling the component is enough to drop its passes; it does not have to be removed
        // from the camera.
        blur.enabled = false;
        GpuWindow.Capture();
        var again = GpuWindow.Capture();
        Assert.Equal(0, RenderSystem.LastFrame.postPasses);

        // The tiled back wall in the beam: plenty of edges when sharp.
        var (x, y) = room.PixelOf(new Vector3(-0.6f, 1.7f, 4f));
        // One rectangle is used for all three pictures, because sharpness depends on what is in
        // view and only values from the same place can be compared.
        double s0 = sharp.Sharpness(x - 60, y - 40, 120, 80), s1 = soft.Sharpness(x - 60, y - 40, 120, 80), s2 = again.Sharpness(x - 60, y - 40, 120, 80);
        Assert.True(s1 < s0 * 0.5, $"sharpness {s0:F2} sharp, {s1:F2} blurred");
        // The sharpness must return to its first value to one decimal, so the blur leaves nothing
        // behind once it is off.
        Assert.Equal(s0, s2, 1);
        // Blurring moves light around but keeps it: the mean brightness stays close.
        Assert.True(System.Math.Abs(sharp.Brightness(0, 0, 1280, 720) - soft.Brightness(0, 0, 1280, 720)) < 3);
    }

    [WindowFact]
    public void Vignette_darkens_the_corners_and_splits_the_colours_at_the_edges()
    {
        var room = TestRoom.Build();
        // A bright, even picture shows the vignette best: light the room up.
        RenderSettings.ambientLight = new Color(0.6f, 0.6f, 0.6f);
        GpuWindow.Capture();
        var plain = GpuWindow.Capture(Out + "/vignette-off.png");
        var v = room.camera.gameObject.AddComponent<VignetteAndChromaticAberration>();
        v.intensity = 0.45f;
        v.chromaticAberration = 20f;
        GpuWindow.Capture();
        var dark = GpuWindow.Capture(Out + "/vignette-on.png");

        // The corner patch starts at pixel (0, 0), and the centre patch covers 600 to 680 by 320
        // to 400, around the middle (640, 360) of the 1280 × 720 picture.
        double cornerBefore = plain.Brightness(0, 0, 80, 80), cornerAfter = dark.Brightness(0, 0, 80, 80);
        double centreBefore = plain.Brightness(600, 320, 80, 80), centreAfter = dark.Brightness(600, 320, 80, 80);
        Assert.True(cornerAfter < cornerBefore * 0.4, $"corner {cornerBefore:F0} -> {cornerAfter:F0}");
        // The centre may change by a tenth of its brightness, plus 2 levels so that a dark centre
        // does not make the limit too tight.
        Assert.True(System.Math.Abs(centreAfter - centreBefore) < centreBefore * 0.1 + 2, $"centre {centreBefore:F0} -> {centreAfter:F0}");

        // Colour fringing: on the planks near the bottom edge, red and blue come from different places
        // (measured relative to the local brightness, which the vignette also lowers).
        double fringeBefore = plain.RedBlueSplit(300, 600, 680, 100) / (plain.Brightness(300, 600, 680, 100) + 1);
        double fringeAfter = dark.RedBlueSplit(300, 600, 680, 100) / (dark.Brightness(300, 600, 680, 100) + 1);
        Assert.True(fringeAfter > fringeBefore * 1.5, $"red/blue split {fringeBefore:F3} -> {fringeAfter:F3}");

        // With both values at 0 the effect must take itself out of the frame although the
        // component stays enabled, so no pass is counted.
        v.intensity = 0; v.chromaticAberration = 0;
        GpuWindow.Capture();
        Assert.Equal(0, RenderSystem.LastFrame.postPasses);
    }

    [WindowFact]
    public void Bright_light_rolls_off_towards_white_while_dim_light_stays_linear()
    {
        var room = TestRoom.Build();
        // The flashlight and both lamps go off so that the ambient colour alone decides how bright
        // the white box is.
        room.spot.enabled = false;
        foreach (var lamp in new[] { "LampLeft light", "LampRight light" }) GameObject.Find(lamp)!.GetComponent<Light>()!.enabled = false;
        // A plain white box filling the middle of the view, lit by the ambient light alone.
        TestRoom.Box(null, "White", new Vector3(0, 1.35f, -1.5f), new Vector3(1.2f, 1.2f, 0.2f), new Material { name = "White", color = Color.white });
        // The box is centred at z -1.5 and is 0.2 deep, so z -1.6 is its front face.
        var (x, y) = room.PixelOf(new Vector3(0, 1.35f, -1.6f));
        // Sets the ambient level, draws it and returns the brightness of the white face. The level
        // is part of the file name, so each picture is kept.
        double At(float ambient)
        {
            RenderSettings.ambientLight = new Color(ambient, ambient, ambient);
            GpuWindow.Capture();
            return GpuWindow.Capture(Out + $"/tone-{ambient:F1}.png").Brightness(x - 10, y - 10, 20, 20);
        }
        // The first two levels test the linear part, where white should read 0.2 × 255 = 51 and
        // 0.4 × 255 = 102, within 4. The last three test the roll-off, where each must be more
        // than 4 levels brighter than the one before.
        var levels = new[] { 0.2f, 0.4f, 1f, 2f, 4f };
        var b = levels.Select(At).ToArray();
        string all = string.Join(", ", levels.Zip(b, (a, v) => $"{a}: {v:F0}"));
        // Below the shoulder the picture is what it always was: twice the light, twice as bright.
        Assert.True(System.Math.Abs(b[0] - 0.2 * 255) < 4 && System.Math.Abs(b[1] - 0.4 * 255) < 4, all);
        // Above it more light still shows as brighter, and never reaches a flat clipped white.
        for (int i = 2; i < b.Length; i++) Assert.True(b[i] > b[i - 1] + 4, all);
        // Even an ambient of 4 stays under 252, and an ambient of 1 is already compressed to below
        // 235 instead of reaching 255.
        Assert.True(b[^1] < 252 && b[2] < 235, all);
    }

    /// <summary>
    /// A post effect that copies the camera's picture through the blood shader. The test attaches
    /// it to the camera and steers it through amount.
    /// </summary>
    sealed class BloodOverlay : PostEffect
    {
        public float amount = 1f;
        Material? mat;
        protected internal override void OnRenderImage(RenderTexture source, RenderTexture destination)
        {
            // The material is made on the first frame drawn and then reused; the values below are
            // set again each frame, so a changed amount shows in the next picture.
            mat ??= new Material(Shader.Find("Hidden/CameraBlood"));
            mat.SetTexture("_BloodTex", Assets.Get<Texture2D>("Blood"));
            mat.SetTexture("_BloodBump", Assets.Get<Texture2D>("BloodNormal"));
            mat.SetFloat("_Distortion", 1f);
            mat.SetFloat("_BloodAmount", amount);
            Graphics.Blit(source, destination, mat);
        }
    }

    [WindowFact]
    public void Blood_pass_reddens_the_edges_with_its_amount()
    {
        var room = TestRoom.Build();
        RenderSettings.ambientLight = new Color(0.5f, 0.5f, 0.5f);
        GpuWindow.Capture();
        var clean = GpuWindow.Capture();
        var blood = room.camera.gameObject.AddComponent<BloodOverlay>();
        GpuWindow.Capture();
        var bloody = GpuWindow.Capture(Out + "/blood.png");
        // Red minus green cancels plain brightness: a grey patch gives about 0 however light it
        // is, and only a red tint raises the value.
        double redness(Picture p, int x, int y) => p.Channel(0, x, y, 60, 60) - p.Channel(1, x, y, 60, 60);
        Assert.True(redness(bloody, 0, 330) > redness(clean, 0, 330) + 30, $"left edge redness {redness(clean, 0, 330):F0} -> {redness(bloody, 0, 330):F0}");
        // The patch at 610 to 670 by 330 to 390 is the middle of the picture, where the overlay
        // must leave the colours nearly alone.
        Assert.True(System.Math.Abs(redness(bloody, 610, 330) - redness(clean, 610, 330)) < 10, "the middle stays clear");
        blood.amount = 0f;
        GpuWindow.Capture();
        var none = GpuWindow.Capture();
        // The component is still enabled at amount 0, so this checks that the shader itself gives
        // back the clean colours.
        Assert.True(System.Math.Abs(redness(none, 0, 330) - redness(clean, 0, 330)) < 4, "no blood at amount 0");
    }

    [WindowFact]
    public void Arms_camera_draws_its_layer_over_the_world()
    {
        const int armsLayer = 9;
        var room = TestRoom.Build();
        RenderSettings.ambientLight = new Color(0.3f, 0.3f, 0.3f);
        // The inverted mask keeps every layer except 9, which leaves the held item to the second
        // camera.
        room.camera.cullingMask = ~(1 << armsLayer);
        // The "held item": a glowing box that sits inside the back wall, hidden from the world camera's depth.
        var item = TestRoom.Box(null, "Held", new Vector3(-2f, 1.5f, 4.1f), new Vector3(0.5f, 0.5f, 0.5f), new Material { name = "Held", color = Color.green });
        item.GetComponent<MeshRenderer>()!.sharedMaterial!.SetColor("_EmissionColor", new Color(0, 1, 0));
        item.layer = armsLayer;
        var armsGo = new GameObject("Arms Camera");
        // Parented without an offset and given the same field of view below, the arms camera sees
        // the world as the room's camera does, so PixelOf holds for its picture as well.
        armsGo.transform.SetParent(room.camera.transform, false);
        var arms = armsGo.AddComponent<Camera>();
        arms.depth = 1;
        // Clearing depth but not colour keeps the world's picture and forgets its distances, so
        // the item is drawn over whatever stood in front of it.
        arms.clearFlags = CameraClearFlags.Depth;
        arms.cullingMask = 1 << armsLayer;
        arms.fieldOfView = room.camera.fieldOfView;
        GpuWindow.Capture();
        var pic = GpuWindow.Capture(Out + "/arms-camera.png");
        // This is the middle of the item's front face: centre z 4.1 minus half its size of 0.5.
        var (x, y) = room.PixelOf(new Vector3(-2f, 1.5f, 3.85f));
        // Strong green with weak red singles out the item, because a merely bright wall would
        // raise both channels.
        Assert.True(pic.Channel(1, x - 5, y - 5, 10, 10) > 200 && pic.Channel(0, x - 5, y - 5, 10, 10) < 120, "the held item shows in front of the wall");
        Assert.Equal(2, RenderSystem.LastFrame.cameras);
        // Without the arms camera the world camera alone does not draw that layer.
        arms.enabled = false;
        GpuWindow.Capture();
        var world = GpuWindow.Capture();
        Assert.True(world.Channel(1, x - 5, y - 5, 10, 10) < 150, "the world camera skips the arms layer");
    }

    /// <summary>
    /// Draws a texture over the whole screen from the engine's Render step, outside any camera or
    /// scene object. It works only while it is registered.
    /// </summary>
    sealed class PainFlash : EngineSystem
    {
        public float alpha;
        protected internal override void Render()
            => Graphics.DrawTexture(new Rect(0, 0, Screen.width, Screen.height), Assets.Get<Texture2D>("Pain")!, new Color(1, 1, 1, alpha));
    }

    [WindowFact]
    public void Full_screen_texture_drawing_fades_with_its_tint()
    {
        TestRoom.Build();
        // The registration is global, so the finally block removes it; otherwise later tests would
        // have the texture over their pictures.
        var flash = EngineSystems.Register(new PainFlash());
        try
        {
            flash.alpha = 0f;
            GpuWindow.Capture();
            var none = GpuWindow.Capture();
            flash.alpha = 1f;
            var full = GpuWindow.Capture(Out + "/pain.png");
            flash.alpha = 0.4f;
            var half = GpuWindow.Capture();
            // The three values come from one strip at the left edge, 60 pixels wide and 120 high,
            // so they differ only by the tint's alpha.
            double r0 = none.Channel(0, 0, 300, 60, 120), r1 = full.Channel(0, 0, 300, 60, 120), rh = half.Channel(0, 0, 300, 60, 120);
            Assert.True(r1 > r0 + 80, $"edge red {r0:F0} -> {r1:F0}");
            // The margins on both sides show that alpha 0.4 gives a real blend and does not jump
            // to fully on or fully off.
            Assert.True(rh > r0 + 10 && rh < r1 - 20, $"faded {rh:F0} between {r0:F0} and {r1:F0}");
        }
        finally { EngineSystems.Unregister(flash); }
    }

    [WindowFact]
    public void Text_and_billboards_show_in_the_room()
    {
        var room = TestRoom.Build();
        var label = new GameObject("Label");
        // The label hangs 0.05 in front of the wall's face at z 4, so the wall does not cover it.
        label.transform.position = new Vector3(-1.5f, 2.2f, 3.95f);
        var text = label.AddComponent<TextMesh>();
        text.text = "EXIT";
        text.anchor = Umbrix.Engine.TextAnchor.MiddleCenter;
        text.characterSize = 0.5f;
        text.fontSize = 10;
        text.color = new Color(1f, 0.15f, 0.1f);
        var flame = new GameObject("Flame");
        flame.transform.position = new Vector3(1.8f, 0.9f, 2.5f);
        var bb = flame.AddComponent<Billboard>();
        bb.size = new Vector2(0.3f, 0.5f);
        // An unlit shader gives the flame its own brightness, so a dark patch means a quad that is
        // missing or turned away and not a lack of light.
        var glow = new Material(Shader.Find("Unlit/Texture")) { name = "Flame", color = new Color(1f, 0.75f, 0.3f) };
        bb.sharedMaterial = glow;
        GpuWindow.Capture();
        var pic = GpuWindow.Capture(Out + "/text-billboard.png");
        var (tx, ty) = room.PixelOf(label.transform.position);
        int red = 0;
        // Counts strongly red pixels in a window of 90 × 30 around the label. The letters are
        // thin, so a mean over the window would mostly measure the wall between them.
        for (int y = ty - 15; y < ty + 15; y++)
            for (int x = tx - 45; x < tx + 45; x++)
            {
                // Rows run from the top with four bytes to a pixel: in a picture 1280 wide, x 10
                // and y 2 start at (2 × 1280 + 10) × 4 = 10280. Red is at the offset and green is
                // one byte after it.
                int o = (y * pic.Width + x) * 4;
                if (pic.Rgba[o] > 150 && pic.Rgba[o + 1] < 90) red++;
            }
        Assert.True(red > 80, $"red text on the wall: {red} red pixels");
        var (fx, fy) = room.PixelOf(flame.transform.position);
        Assert.True(pic.Brightness(fx - 4, fy - 4, 8, 8) > 150, "the flame quad faces the camera");
    }

    [WindowFact]
    public void Quality_settings_change_what_is_drawn()
    {
        QualitySettings.ResetToDefaults();
        try
        {
            var room = TestRoom.Build();
            var tex = Assets.Get<Texture2D>("Tiles")!;
            QualitySettings.masterTextureLimit = 0;
            GpuWindow.Capture();
            Assert.Equal(tex.width, tex.GetGpuTexture().Width);
            // Each step of the limit halves the uploaded texture, so 2 leaves a quarter of the
            // width. The texture asset itself keeps its size, and the GPU copy is looked at after
            // a new frame.
            QualitySettings.masterTextureLimit = 2;
            GpuWindow.Capture();
            Assert.Equal(tex.width / 4, tex.GetGpuTexture().Width);
            QualitySettings.masterTextureLimit = 0;

            QualitySettings.shadowResolution = ShadowResolution.Low;
            // A frame has to be drawn before the size is read, because the shadow map is resized
            // by rendering and not by the setting alone.
            GpuWindow.Capture();
            Assert.Equal(256, GpuState.Current!.shadow.size);
            QualitySettings.shadowResolution = ShadowResolution.VeryHigh;
            GpuWindow.Capture();
            Assert.Equal(2048, GpuState.Current!.shadow.size);
            QualitySettings.shadowDistance = 0;
            GpuWindow.Capture();
            Assert.False(RenderSystem.LastFrame.shadowMap, "no shadows past a shadow distance of 0");
            // Shadows come back before the anti-aliasing pictures are taken, so both contain the
            // same scene and differ in one setting.
            QualitySettings.shadowDistance = 40;

            // Half the crate's size to the right, up and towards the camera leads from its centre
            // (0.3, 0.5, 2) to the corner (0.8, 1, 1.5).
            var (x, y) = room.PixelOf(room.crate.transform.position + new Vector3(0.5f, 0.5f, -0.5f));
            var hard = GpuWindow.Capture(Out + "/aa-off.png");
            QualitySettings.antiAliasing = 4;
            var smooth = GpuWindow.Capture(Out + "/aa-on.png");
            Assert.True(RenderSystem.LastFrame.postPasses >= 1, "anti-aliasing runs the edge-smoothing pass");
            // Around the crate's top right corner: edges are softened, not moved.
            double h = hard.Sharpness(x - 20, y - 20, 40, 40), sm = smooth.Sharpness(x - 20, y - 20, 40, 40);
            Assert.True(sm < h, $"edge sharpness {h:F2} without, {sm:F2} with anti-aliasing");
            // Nearly equal mean brightness shows that the smoothing spreads the edge in place and
            // does not shift or darken it.
            Assert.True(System.Math.Abs(hard.Brightness(x - 20, y - 20, 40, 40) - smooth.Brightness(x - 20, y - 20, 40, 40)) < 4);
        }
        finally { QualitySettings.ResetToDefaults(); }
    }

    [WindowFact]
    public void Unloading_a_level_frees_its_merged_geometry_and_text_on_the_GPU()
    {
        // A bare camera is enough here: the test counts GPU resources and never looks at the
        // picture.
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        GpuWindow.Capture();
        // The count is taken after a first frame, so what the renderer itself creates at the start
        // is not held against the levels.
        int before = GpuResources.Count;
        // Three rounds make a leak add up: a single resource kept for each merged level and one
        // for each text would already pass the slack of 3 in the final check.
        for (int round = 0; round < 3; round++)
        {
            var level = new GameObject("Level");
            for (int i = 0; i < 20; i++)
                TestRoom.Box(level, "Wall" + i, new Vector3(i * 0.5f - 5, 0, 5), new Vector3(0.4f, 2, 0.2f), Assets.Get<Material>("Plaster")!);
            StaticBatching.Combine(level);
            var label = new GameObject("Label");
            label.transform.position = new Vector3(0, 0, 4);
            var text = label.AddComponent<TextMesh>();
            // Each text is drawn before the next replaces it, so all five versions reach the GPU
            // and the four outdated ones have to be released.
            for (int k = 0; k < 5; k++) { text.text = "Code " + k; GpuWindow.Capture(); }
            Object.DestroyImmediate(level);
            Object.DestroyImmediate(label);
            // One more frame after the objects are destroyed gives the renderer a chance to drop
            // copies whose owners are gone before they are counted.
            GpuWindow.Capture();
        }
        // The shared assets (cube, plaster) stay uploaded; nothing per level or per text change does.
        Assert.True(GpuResources.Count <= before + 3, $"{GpuResources.Count} GPU copies, {before} at the start");
        Assert.NotNull(cam);
    }
}
