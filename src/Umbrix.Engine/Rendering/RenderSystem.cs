using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Umbrix.Engine;

/// <summary>
/// Draws the scene every frame: merges new static geometry, fills the main spot light's shadow map,
/// then draws each enabled camera in depth order (its layers, its clear flags, its lights, its post
/// effects) and leaves a plain 2D state behind for the UI, which draws after it.
/// Headless it only keeps the merged geometry up to date.
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    public static RenderSystem Instance { get; } = new();

    /// <summary>Instanced drawing starts at this many copies of one mesh and material.</summary>
    public const int MinInstances = 3;
    const int MaxInstancesPerDraw = 1024;

    public static RenderStats LastFrame { get; private set; }

    /// <summary>
    /// Draws with a lit shader compiled for each draw's lights (on by default); off, every draw uses
    /// the general lit shader, which loops over the lights. Tests compare the two pictures.
    /// </summary>
    internal static bool ShaderVariants { get; set; } = true;

    /// <summary>
    /// Keeps the shadow map of the frame before when its light and everything it sees stood still
    /// (on by default); off, it is drawn every frame (the benchmark times both).
    /// </summary>
    internal static bool KeepShadowMaps { get; set; } = true;

    /// <summary>While set, each frame's draws are written into it (the render benchmark's baseline replays them).</summary>
    internal static DrawRecording? Recording { get; set; }

    GpuState? gpu;
    readonly List<DrawItem> opaque = [];
    readonly List<DrawItem> transparent = [];
    readonly List<Light> lightPool = [];
    readonly LightSet lightSet = new();
    readonly LitFrame litFrame = new();
    readonly Plane[] planes = new Plane[6];
    readonly Matrix4x4[] instanceBuffer = new Matrix4x4[MaxInstancesPerDraw];
    RenderStats stats;

    RenderSystem()
    {
        WindowHost.GraphicsClosing += DropGpu;
    }

    void DropGpu()
    {
        gpu?.Unload();
        gpu = null;
    }

    protected internal override void Reset()
    {
        RenderWorld.Clear();
        StaticBatching.Reset();
        LightRooms.Clear();
        RenderSettings.ResetToDefaults();
    }

    protected internal override void Render()
    {
        StaticBatching.Update();
        if (!Runtime.HasGraphics) return;
        gpu ??= new GpuState();
        stats = default;
        var renderers = RenderWorld.renderers;
        for (int i = 0; i < renderers.Count; i++) renderers[i].isVisible = false;
        RenderWorld.SortCameras();

        DrawShadowMap();

        var cams = RenderWorld.cameras;
        bool post = false;
        for (int i = 0; i < cams.Count; i++)
            if (cams[i].isActiveAndEnabled && cams[i].HasActiveEffects()) { post = true; break; }
        RenderTexture? frame = null;
        if (post) frame = gpu.FrameTarget(Screen.width, Screen.height, 0);

        int occupied = OccupiedLayers();
        bool depthOwed = false;
        for (int i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            if (!cam.isActiveAndEnabled) continue;
            if (DrawsNothing(cam, occupied))
            {
                // Its depth clear still counts for the cameras after it: the next one that draws does it.
                if (cam.clearFlags == CameraClearFlags.Depth) depthOwed = true;
                stats.camerasSkipped++;
                continue;
            }
            stats.cameras++;
            if (frame != null) Raylib.BeginTextureMode(frame.Target);
            DrawCamera(cam, frame, depthOwed);
            depthOwed = false;
            if (frame != null)
            {
                Raylib.EndTextureMode();
                // Cameras after this one then draw straight onto the screen.
                if (cam.HasActiveEffects()) frame = PostChain.Run(cam, frame, gpu, ref stats, RestDrawsOnScreen(cams, i, occupied));
            }
        }
        Camera.current = null;

        if (frame != null)
        {
            stats.copiedToScreen = true;
            // The finished picture onto the screen (render targets are stored upside down).
            var t = frame.Target.Texture;
            Raylib.DrawTextureRec(t, new Rectangle(0, 0, t.Width, -t.Height), Vector2.Zero, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
        }
        stats.shaderVariants = gpu.variants.Count;
        LastFrame = stats;
    }

    // ---- shadows ----

    /// <summary>The shadow-casting spot light: the brightest, the nearest the main camera on a tie.</summary>
    internal static Light? PickShadowLight()
    {
        if (!QualitySettings.shadows || QualitySettings.shadowDistance <= 0f) return null;
        var main = Camera.main;
        var eye = main != null ? main.transform.position : Vector3.Zero;
        Light? best = null;
        float bestIntensity = 0f, bestDist = float.MaxValue;
        var lights = RenderWorld.lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.type != LightType.Spot || l.shadows == LightShadows.None || !l.isActiveAndEnabled || l.intensity <= 0f) continue;
            float d = Vector3.DistanceSquared(l.transform.position, eye);
            if (l.intensity > bestIntensity || (l.intensity == bestIntensity && d < bestDist))
            {
                best = l; bestIntensity = l.intensity; bestDist = d;
            }
        }
        return best;
    }

    void DrawShadowMap()
    {
        var g = gpu!;
        g.shadow.active = false;
        var light = PickShadowLight();
        if (light == null) return;
        g.shadow.Ensure(QualitySettings.shadowMapSize);
        if (!g.shadow.usable || !g.shadow.Aim(light)) return;
        stats.shadowMap = true;
        ExtractPlanes(g.shadow.viewProjection, planes);
        opaque.Clear();
        var renderers = RenderWorld.renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.batch != null || !r.castShadows) continue;
            var mat = r.sharedMaterial;
            if (mat != null && mat.IsTransparent) continue;
            var mesh = r.DrawMesh;
            if (mesh == null) continue;
            var b = r.bounds;
            if (!Camera.BoxInFrustum(planes, b)) continue;
            opaque.Add(new DrawItem { mesh = mesh, material = mat ?? g.defaultMaterial, world = r.DrawMatrix });
        }
        var batches = StaticBatching.list;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (!b.castShadows || b.members.Count == 0 || !Camera.BoxInFrustum(planes, b.bounds)) continue;
            opaque.Add(new DrawItem { mesh = b.mesh, material = b.material, world = Matrix4x4.Identity, batched = true });
        }
        stats.shadowCasters = opaque.Count;
        CollectionsMarshal.AsSpan(opaque).Sort(OpaqueOrder.Comparison);
        g.shadow.active = true;
        // Nothing the light sees has moved, nor the light: the map from the last frame is still right.
        // (A frame being written down for the benchmark draws it, so the recording has the pass.)
        if (Recording == null && KeepShadowMaps && g.shadow.contents.Same(g.shadow.viewProjection, g.shadow.size, opaque))
        {
            stats.shadowMapKept = true;
            return;
        }
        Recording?.Shadow(g.shadow);
        Raylib.BeginTextureMode(g.shadow.Target);
        Rlgl.ClearScreenBuffers();
        BeginMatrices(g.shadow.projection, g.shadow.view);
        // Only the faces turned away from the light go into the map: lit faces then never shadow themselves.
        Rlgl.SetCullFace(1);
        DrawRuns(opaque, g.depth, g.depthInstanced, depthOnly: true);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        g.shadow.contents.Drawn(g.shadow.viewProjection, g.shadow.size, opaque);
    }

    // ---- cameras ----

    /// <summary>The layers that hold an enabled renderer or a merged batch now (layers can change at any time, so it is counted each frame).</summary>
    internal static int OccupiedLayers()
    {
        int mask = 0;
        var renderers = RenderWorld.renderers;
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i].batch == null) mask |= 1 << renderers[i].gameObject.layer;
        var batches = StaticBatching.list;
        for (int i = 0; i < batches.Count; i++)
            if (batches[i].members.Count > 0) mask |= batches[i].layerMask;
        return mask;
    }

    /// <summary>
    /// A camera that would clear no colour, run no post effect and find nothing on its layers
    /// (the arms camera before anything is held) changes nothing on screen: it is not set up at all.
    /// </summary>
    internal static bool DrawsNothing(Camera cam, int occupiedLayers)
        => (cam.cullingMask & occupiedLayers) == 0
           && cam.clearFlags is CameraClearFlags.Depth or CameraClearFlags.Nothing
           && !cam.HasActiveEffects();

    /// <summary>
    /// Whether the cameras after <paramref name="index"/> can draw on the screen itself: none runs
    /// post effects, and each that draws clears at least the depth (the screen has none of the
    /// picture's).
    /// </summary>
    static bool RestDrawsOnScreen(List<Camera> cams, int index, int occupied)
    {
        for (int j = index + 1; j < cams.Count; j++)
        {
            var c = cams[j];
            if (!c.isActiveAndEnabled || DrawsNothing(c, occupied)) continue;
            if (c.HasActiveEffects() || c.clearFlags == CameraClearFlags.Nothing) return false;
        }
        return true;
    }

    void DrawCamera(Camera cam, RenderTexture? target, bool depthOwed)
    {
        var g = gpu!;
        Camera.current = cam;
        int tw = target?.width ?? Raylib.GetRenderWidth(), th = target?.height ?? Raylib.GetRenderHeight();
        var r = cam.rect;
        int vx = (int)(r.x * tw), vy = (int)(r.y * th), vw = System.Math.Max(1, (int)(r.width * tw)), vh = System.Math.Max(1, (int)(r.height * th));
        bool partial = vx != 0 || vy != 0 || vw != tw || vh != th;
        Rlgl.DrawRenderBatchActive();
        if (partial) Rlgl.Viewport(vx, vy, vw, vh);
        // The player's brightness, when it is the camera's only post effect, is drawn in.
        var brightness = cam.FoldedBrightness();
        float invGamma = brightness != null ? 1f / brightness.gamma : 1f;
        Clear(cam, partial, vx, th - vy - vh, vw, vh, invGamma);
        if (depthOwed && cam.clearFlags == CameraClearFlags.Nothing) GlNative.ClearDepth();

        var view = cam.worldToCameraMatrix * Camera.FlipZ;
        var proj = cam.GpuProjection();
        BeginMatrices(proj, view);
        cam.GetFrustumPlanes(planes);

        ChooseLights(cam);
        var eye = cam.transform.position;
        g.lit.SetFrame(eye, lightSet, g.shadow, invGamma);
        g.litCutout.SetFrame(eye, lightSet, g.shadow, invGamma);
        g.litInstanced.SetFrame(eye, lightSet, g.shadow, invGamma);
        litFrame.Set(eye, g.shadow, invGamma);
        Recording?.BeginCamera(cam, view, proj, lightSet, litFrame);
        if (g.shadow.active) g.shadow.Bind();

        Collect(cam, eye);
        CollectionsMarshal.AsSpan(opaque).Sort(OpaqueOrder.Comparison);
        DrawRuns(opaque, g.lit, g.litInstanced, depthOnly: false);
        if (transparent.Count > 0)
        {
            CollectionsMarshal.AsSpan(transparent).Sort(BackToFront.Comparison);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < transparent.Count; i++)
            {
                var it = transparent[i];
                bool additive = it.material.renderMode == MaterialMode.Additive;
                if (additive) Raylib.BeginBlendMode(BlendMode.Additive);
                DrawOne(it, g.lit);
                if (additive) Raylib.EndBlendMode();
            }
            Rlgl.EnableDepthMask();
        }
        Raylib.EndMode3D();
        Rlgl.SetCullFace(1);
        if (partial) Rlgl.Viewport(0, 0, tw, th);
    }

    static void Clear(Camera cam, bool partial, int sx, int sy, int sw, int sh, float invGamma)
    {
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                var c = ClearColor(cam, invGamma);
                if (partial) Raylib.BeginScissorMode(sx, sy, sw, sh);
                Raylib.ClearBackground(ToRl(c));
                if (partial) Raylib.EndScissorMode();
                break;
            case CameraClearFlags.Depth:
                Rlgl.DrawRenderBatchActive();
                GlNative.ClearDepth();
                break;
        }
    }

    /// <summary>The colour a camera clears to, with the brightness curve the lit shader puts on its draws.</summary>
    internal static Color ClearColor(Camera cam, float invGamma)
    {
        var c = cam.clearFlags == CameraClearFlags.Skybox && RenderSettings.fog ? RenderSettings.fogColor : cam.backgroundColor;
        if (invGamma == 1f) return c;
        float gamma = 1f / invGamma;
        return new Color(GammaCorrection.Apply(c.r, gamma), GammaCorrection.Apply(c.g, gamma), GammaCorrection.Apply(c.b, gamma), c.a);
    }

    static void BeginMatrices(Matrix4x4 projection, Matrix4x4 view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        // The flip to the GPU's clip space mirrors the picture's winding: keep the faces wound the other way.
        Rlgl.SetCullFace(0);
    }

    void Collect(Camera cam, Vector3 eye)
    {
        var g = gpu!;
        opaque.Clear();
        transparent.Clear();
        int mask = cam.cullingMask;
        var renderers = RenderWorld.renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.batch != null || (mask & (1 << r.gameObject.layer)) == 0) continue;
            if (r.shadowCastingMode == ShadowCastingMode.ShadowsOnly) continue;
            var mesh = r.DrawMesh;
            if (mesh == null) continue;
            var b = r.bounds;
            if (!Camera.BoxInFrustum(planes, b)) { stats.objectsCulled++; continue; }
            r.isVisible = true;
            var mat = r.sharedMaterial ?? g.defaultMaterial;
            var item = new DrawItem { mesh = mesh, material = mat, world = r.DrawMatrix, distance = Vector3.DistanceSquared(b.center, eye), lightMask = LightsReaching(b) };
            if (mat.IsTransparent) transparent.Add(item); else opaque.Add(item);
        }
        var batches = StaticBatching.list;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if ((b.layerMask & mask) == 0 || b.members.Count == 0) continue;
            if (!Camera.BoxInFrustum(planes, b.bounds)) { stats.objectsCulled++; continue; }
            opaque.Add(new DrawItem { mesh = b.mesh, material = b.material, world = Matrix4x4.Identity, batched = true, distance = Vector3.DistanceSquared(b.bounds.center, eye), lightMask = LightsReaching(b.bounds) });
        }
        stats.objectsDrawn += opaque.Count + transparent.Count;
    }

    /// <summary>Draws sorted items, turning runs of one mesh and material into instanced draws.</summary>
    void DrawRuns(List<DrawItem> items, LitProgram plain, LitProgram instanced, bool depthOnly)
    {
        int i = 0;
        while (i < items.Count)
        {
            var first = items[i];
            int j = i + 1;
            if (!first.batched)
                while (j < items.Count && j - i < MaxInstancesPerDraw && !items[j].batched
                       && ReferenceEquals(items[j].mesh, first.mesh) && ReferenceEquals(items[j].material, first.material)
                       && (depthOnly || items[j].lightMask == first.lightMask)) j++;
            int run = j - i;
            bool cutout = first.material.renderMode == MaterialMode.Cutout;
            if (run >= MinInstances && first.mesh.vertexCount <= 65535 && (depthOnly || !cutout))
            {
                for (int k = 0; k < run; k++) instanceBuffer[k] = Matrix4x4.Transpose(items[i + k].world);
                var parts = MeshHandle.Get(first.mesh);
                var drawWith = instanced.material;
                if (!depthOnly)
                {
                    int mask = 0;
                    for (int k = 0; k < run; k++) mask |= items[i + k].lightMask;
                    drawWith = PrepareLit(first.material, mask, instanced, true);
                }
                for (int p = 0; p < parts.Length; p++) Raylib.DrawMeshInstanced(parts[p], drawWith, instanceBuffer, run);
                Recording?.Draw(depthOnly, parts, Matrix4x4.Identity, instanceBuffer.AsSpan(0, run), first.material, first.lightMask, KeyFor(first.material, first.lightMask, true));
                stats.drawCalls += parts.Length;
                stats.instancedDraws += parts.Length;
                if (!depthOnly && first.material.doubleSided) Rlgl.EnableBackfaceCulling();
            }
            else
            {
                var program = cutout && !depthOnly ? gpu!.litCutout : plain;
                for (int k = i; k < j; k++) DrawOne(items[k], program, depthOnly);
            }
            i = j;
        }
    }

    void DrawOne(in DrawItem it, LitProgram program, bool depthOnly = false)
    {
        var parts = MeshHandle.Get(it.mesh);
        var drawWith = depthOnly ? program.material : PrepareLit(it.material, it.lightMask, program, false);
        var m = Matrix4x4.Transpose(it.world);
        for (int p = 0; p < parts.Length; p++) Raylib.DrawMesh(parts[p], drawWith, m);
        Recording?.Draw(depthOnly, parts, m, default, it.material, it.lightMask, KeyFor(it.material, it.lightMask, false));
        stats.drawCalls += parts.Length;
        if (!depthOnly && it.material.doubleSided) Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Sets up the lit shader for a draw of this material reached by the lights in the mask: the
    /// variant compiled for exactly those lights, or the general program when variants are off or
    /// the variant would not compile. Returns the raylib material to draw with.
    /// </summary>
    Raylib_cs.Material PrepareLit(Material mat, int mask, LitProgram general, bool instanced)
    {
        if (ShaderVariants)
        {
            var v = gpu!.variants.Get(KeyFor(mat, mask, instanced));
            if (v != null)
            {
                v.UseFor(litFrame);
                var tex = mat.mainTexture ?? Texture2D.whiteTexture;
                v.SetMaterial(mat, tex.gpu.Get());
                v.SetLights(mask, lightSet);
                if (mat.doubleSided) Rlgl.DisableBackfaceCulling();
                return v.material;
            }
        }
        Prepare(mat, general);
        general.SetLightMask(mask);
        return general.material;
    }

    LitVariantKey KeyFor(Material mat, int mask, bool instanced)
        => LitVariantKey.For(mask, lightSet.kinds, litFrame.fogMode, !mat.shader.IsLit, !instanced && mat.renderMode == MaterialMode.Cutout, instanced, litFrame.Brightness);

    void Prepare(Material mat, LitProgram program)
    {
        var tex = mat.mainTexture ?? Texture2D.whiteTexture;
        program.SetMaterial(mat, tex.gpu.Get());
        if (mat.doubleSided) Rlgl.DisableBackfaceCulling();
    }

    // ---- lights ----

    /// <summary>The lights that can reach what this camera sees, nearest first, up to the pixel light count.</summary>
    void ChooseLights(Camera cam)
    {
        lightPool.Clear();
        var eye = cam.transform.position;
        var lights = RenderWorld.lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.isActiveAndEnabled || l.intensity <= 0f) continue;
            if (l.type != LightType.Directional && !SphereInFrustum(planes, l.transform.position, l.range)) continue;
            lightPool.Add(l);
        }
        var shadowLight = gpu!.shadow.active ? gpu.shadow.light : null;
        // Nearest first; directional lights and the shadow-casting spot light always lead.
        for (int i = 1; i < lightPool.Count; i++)
        {
            var l = lightPool[i];
            float key = LightKey(l, eye, shadowLight);
            int j = i - 1;
            while (j >= 0 && LightKey(lightPool[j], eye, shadowLight) > key) { lightPool[j + 1] = lightPool[j]; j--; }
            lightPool[j + 1] = l;
        }
        int n = System.Math.Min(lightPool.Count, System.Math.Max(1, QualitySettings.pixelLightCount));
        var set = lightSet;
        set.count = n;
        set.kinds = default;
        for (int i = 0; i < n; i++)
        {
            var l = lightPool[i];
            var t = l.transform;
            var fwd = t.forward;
            set.pos[i] = new Vector4(t.position, (float)(int)l.type);
            set.dir[i] = new Vector4(fwd, MathF.Max(0.01f, l.range));
            var c = l.color * l.intensity;
            set.color[i] = new Vector4(c.r, c.g, c.b, 1f);
            float half = System.Math.Clamp(l.spotAngle, 1f, 179f) * 0.5f * Mathf.Deg2Rad;
            set.cone[i] = new Vector4(MathF.Cos(half), MathF.Cos(half * 0.55f), ReferenceEquals(l, shadowLight) ? 1f : 0f, 0f);
            set.Pack(i);
            // A light whose whole reach fits in its room cannot get past the walls: it needs no cutting.
            if (RoomOf(l, shadowLight, out var room) && !ReachFits(t.position, l.range, room))
            {
                set.roomCenter[i] = new Vector4(room.center, 0f);
                set.roomHalf[i] = new Vector4(room.extents, 0f);
                set.kinds.inRoom |= 1 << i;
            }
            else
            {
                set.roomCenter[i] = Vector4.Zero;
                set.roomHalf[i] = LightSet.Everywhere;
            }
        }
        stats.lights = n;
    }

    /// <summary>
    /// The box a light is bound to: its <see cref="LightRoom"/>'s, or else the floor plan room a
    /// point or spot light stands in. The shadow-casting light, spot lights meant to cast shadows
    /// (a flashlight carried from room to room) and directional lights are bound to none.
    /// </summary>
    static bool RoomOf(Light l, Light? shadowLight, out Bounds box)
    {
        box = default;
        if (l.type == LightType.Directional || ReferenceEquals(l, shadowLight) || !LightRooms.Enabled) return false;
        var own = l.room;
        if (own != null && own.isActiveAndEnabled)
        {
            if (!own.Bounded) return false;
            box = own.Box;
            return true;
        }
        if (l.type == LightType.Spot && l.shadows != LightShadows.None) return false;
        return LightRooms.TryFind(l.transform.position, out box);
    }

    static bool ReachFits(Vector3 at, float range, in Bounds room)
    {
        var d = Vector3.Abs(at - room.center) + new Vector3(range);
        return d.X <= room.extents.X && d.Y <= room.extents.Y && d.Z <= room.extents.Z;
    }

    /// <summary>
    /// The lights of this frame whose reach touches the box, and whose room (if bound to one) does
    /// too; directional lights reach everything. Bit 16 + i is set when the box reaches out of light
    /// i's room (a level patch spanning its wall): only then does the shader cut that light at the
    /// room's walls.
    /// </summary>
    int LightsReaching(in Bounds b)
    {
        int mask = 0;
        var set = lightSet;
        var bMin = b.center - b.extents;
        var bMax = b.center + b.extents;
        for (int i = 0; i < set.count; i++)
        {
            var p = set.pos[i];
            if ((int)p.W == (int)LightType.Directional) { mask |= 1 << i; continue; }
            var c = new Vector3(p.X, p.Y, p.Z);
            float r = set.dir[i].W;
            var closest = Vector3.Clamp(c, bMin, bMax);
            if (Vector3.DistanceSquared(closest, c) >= r * r) continue;
            if ((set.kinds.inRoom & 1 << i) != 0)
            {
                var rc = set.roomCenter[i]; var rh = set.roomHalf[i];
                float dx = MathF.Abs(rc.X - b.center.X), dy = MathF.Abs(rc.Y - b.center.Y), dz = MathF.Abs(rc.Z - b.center.Z);
                if (dx > rh.X + b.extents.X || dy > rh.Y + b.extents.Y || dz > rh.Z + b.extents.Z) continue;
                if (dx + b.extents.X > rh.X || dy + b.extents.Y > rh.Y || dz + b.extents.Z > rh.Z) mask |= 1 << (LightKinds.CutShift + i);
            }
            mask |= 1 << i;
        }
        return mask;
    }

    static float LightKey(Light l, Vector3 eye, Light? shadowLight)
    {
        if (l.type == LightType.Directional || ReferenceEquals(l, shadowLight)) return -1f;
        return MathF.Max(0f, Vector3.Distance(l.transform.position, eye) - l.range * 0.25f);
    }

    static bool SphereInFrustum(ReadOnlySpan<Plane> planes, Vector3 c, float r)
    {
        for (int i = 0; i < 6; i++)
            if (Vector3.Dot(planes[i].Normal, c) + planes[i].D < -r) return false;
        return true;
    }

    static void ExtractPlanes(Matrix4x4 m, Span<Plane> planes)
    {
        planes[0] = Plane.Normalize(new Plane(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41));
        planes[1] = Plane.Normalize(new Plane(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41));
        planes[2] = Plane.Normalize(new Plane(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42));
        planes[3] = Plane.Normalize(new Plane(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42));
        planes[4] = Plane.Normalize(new Plane(m.M14 + m.M13, m.M24 + m.M23, m.M34 + m.M33, m.M44 + m.M43));
        planes[5] = Plane.Normalize(new Plane(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43));
    }

    internal static Raylib_cs.Color ToRl(Color c) => new(B(c.r), B(c.g), B(c.b), B(c.a));
    static byte B(float f) => (byte)System.Math.Clamp((int)(f * 255f + 0.5f), 0, 255);
}
