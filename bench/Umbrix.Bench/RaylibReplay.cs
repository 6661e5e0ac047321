/*
 * Draws a DrawRecording over and over: the constructor compiles one program per variant key and
 * makes the shadow target, then each Frame walks the recorded cameras, loading their matrices
 * through Matrices and each draw's uniforms through Prepare. Programs remember the camera stamp,
 * material and light mask they last received, which is how Prepare knows what to skip. Meshes and
 * textures still belong to the recorded scene, so that scene must stay loaded while frames are
 * replayed, and the window must be open from construction to Dispose.
 */
using System.Numerics;
using Raylib_cs;
using Umbrix.Engine;
using Material = Umbrix.Engine.Material;

namespace Umbrix.Bench;

/// <summary>
/// The render benchmark's baseline: one recorded engine frame drawn again with raylib calls alone,
/// the strongest way raylib by itself draws that picture. The same GPU meshes (level geometry
/// merged into patches, copies of one prop in one instanced draw), matrices and textures; each
/// draw shaded only by its own lights, packed into slots and unrolled with constant indices, with
/// unlit, shadow, cut-out and fog compiled in; uniforms set only when they change; the same
/// shadow-map pass, drawn once (nothing in a replayed frame moves). What it leaves out is everything the engine does around that: choosing lights,
/// culling, sorting, scripts, physics, the UI.
/// </summary>
internal sealed unsafe class RaylibReplay : IDisposable
{
    readonly DrawRecording rec;
    readonly Dictionary<int, Program> programs = [];
    readonly Raylib_cs.Material depth, depthInstanced;
    /// <summary>
    /// Both stay 0 when the recording has no shadow, and every use is behind rec.shadow.
    /// </summary>
    readonly uint fbo, depthTex;
    /// <summary>
    /// Goes up by one per camera drawn and is not reset between frames, so a program's stored stamp
    /// matches only within the current camera.
    /// </summary>
    int stamp;

    sealed class Program
    {
        public Raylib_cs.Shader shader;
        public Raylib_cs.Material material;
        /// <summary>
        /// Uniform locations; -1 where the variant lacks the uniform, and OpenGL ignores a value
        /// sent to -1.
        /// </summary>
        public int texST, emission, ambient, viewPos, cutoff, fog, fogColor, worldTile, lightPos, lightDir, lightColor, lightCone, lightRoom, lightRoomSize, lightVP, shadowParams, invGamma;
        /// <summary>
        /// No camera has stamp -1, so a new program gets all its values on its first draw.
        /// </summary>
        public int stamp = -1, mask = -1;
        public Material? last;
        /// <summary>
        /// One entry per light slot, filled again in place so that replaying allocates nothing
        /// here.
        /// </summary>
        public Vector4[] pos = [], dir = [], color = [], cone = [], room = [], roomSize = [];
        public int[] order = [];
    }

    public RaylibReplay(DrawRecording recording)
    {
        rec = recording;
        depth = Raylib.LoadMaterialDefault();
        depth.Shader = Raylib.LoadShaderFromMemory(LitShader.ShadowVertex(false), LitShader.ShadowFragment);
        depthInstanced = Raylib.LoadMaterialDefault();
        depthInstanced.Shader = Raylib.LoadShaderFromMemory(LitShader.ShadowVertex(true), LitShader.ShadowFragment);
        // DrawMeshInstanced feeds the per-instance matrices to the attribute at this location, so
        // it has to name an attribute instead of the usual model matrix uniform.
        depthInstanced.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(depthInstanced.Shader, "instanceTransform");
        if (rec.shadow)
        {
            int size = rec.shadowSize;
            fbo = Rlgl.LoadFramebuffer();
            Rlgl.EnableFramebuffer(fbo);
            depthTex = Rlgl.LoadTextureDepth(size, size, false);
            // Depth is the only attachment: the shadow pass writes no colour.
            Rlgl.FramebufferAttach(fbo, depthTex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.DisableFramebuffer();
            Rlgl.TextureParameters(depthTex, 0x2801, 0x2601);
            Rlgl.TextureParameters(depthTex, 0x2800, 0x2601);
            Rlgl.TextureParameters(depthTex, 0x2802, 0x812F);
            Rlgl.TextureParameters(depthTex, 0x2803, 0x812F);
            GlNative.EnableDepthCompare(depthTex);
        }
        // Compile every program up front: the replay times drawing only.
        foreach (var c in rec.cameras)
            foreach (var d in c.draws) ProgramFor(d.key);
    }

    bool shadowDrawn;

    public int Programs => programs.Count;

    /// <summary>
    /// Returns the cached program or compiles it on a miss. The constructor has already asked for
    /// every recorded key, so calls from Frame find theirs in the cache.
    /// </summary>
    Program ProgramFor(LitVariantKey key)
    {
        if (programs.TryGetValue(key.value, out var p)) return p;
        p = new Program();
        p.shader = Raylib.LoadShaderFromMemory(LitShader.LitVertex(key.Instanced), LitVariantSource.Fragment(key));
        if (key.Instanced) p.shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(p.shader, "instanceTransform");
        int L(string n) => Raylib.GetShaderLocation(p.shader, n);
        p.texST = L("texST"); p.emission = L("emission"); p.ambient = L("ambient"); p.viewPos = L("viewPos"); p.cutoff = L("alphaCutoff");
        p.fog = L("fogParams"); p.fogColor = L("fogColor"); p.worldTile = L("worldTile"); p.lightPos = L("lightPos"); p.lightDir = L("lightDir");
        p.lightColor = L("lightColor"); p.lightCone = L("lightCone"); p.lightRoom = L("lightRoom"); p.lightRoomSize = L("lightRoomSize"); p.lightVP = L("lightVP"); p.shadowParams = L("shadowParams"); p.invGamma = L("invGamma");
        int sm = L("shadowMap");
        // A sampler's slot is stored in the program, so setting it once is enough. Frame binds the
        // depth texture to the same slot.
        if (sm >= 0) Raylib.SetShaderValue(p.shader, sm, ShadowMap.TextureSlot, ShaderUniformDataType.Int);
        // Without lights the arrays are empty, and Prepare then skips the light upload.
        int n = key.LightCount;
        p.pos = new Vector4[n]; p.dir = new Vector4[n]; p.color = new Vector4[n]; p.cone = new Vector4[n];
        p.room = new Vector4[n]; p.roomSize = new Vector4[n]; p.order = new int[n];
        p.material = Raylib.LoadMaterialDefault();
        p.material.Shader = p.shader;
        programs[key.value] = p;
        return p;
    }

    public void Frame()
    {
        Raylib.BeginDrawing();
        // The replayed frame never changes, so its shadow map is drawn once (as the engine keeps a map
        // whose light and casters stood still).
        if (rec.shadow && !shadowDrawn) { ShadowPass(); shadowDrawn = true; }
        int tw = Raylib.GetRenderWidth(), th = Raylib.GetRenderHeight();
        foreach (var cam in rec.cameras)
        {
            // Makes every program stale, so each gets this camera's values at its first draw.
            stamp++;
            var r = cam.rect;
            // Rects are fractions of the render size: x 0.5 and width 0.5 at 1280 pixels give vx
            // 640 and vw 640. The size is kept at 1 or more so that a tiny rect is not truncated
            // to nothing.
            int vx = (int)(r.x * tw), vy = (int)(r.y * th), vw = Math.Max(1, (int)(r.width * tw)), vh = Math.Max(1, (int)(r.height * th));
            Rlgl.DrawRenderBatchActive();
            // No sky is drawn here, so Skybox clears to the recorded colour. Depth keeps the
            // picture of the cameras before it, and any other flag clears nothing.
            if (cam.clearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor)
            {
                var c = cam.clearColor;
                Raylib.ClearBackground(new Raylib_cs.Color(B(c.r), B(c.g), B(c.b), B(c.a)));
            }
            else if (cam.clearFlags == CameraClearFlags.Depth) GlNative.ClearDepth();
            Matrices(cam.projection, cam.view);
            if (vx != 0 || vy != 0 || vw != tw || vh != th) Rlgl.Viewport(vx, vy, vw, vh);
            if (rec.shadow)
            {
                // Slot 0 is made active again because raylib's own texture calls expect it.
                Rlgl.ActiveTextureSlot(ShadowMap.TextureSlot);
                Rlgl.EnableTexture(depthTex);
                Rlgl.ActiveTextureSlot(0);
            }
            // Depth writes go off at the first transparent draw and stay off until the camera
            // ends, so the recording must list opaque draws first; an opaque draw after a
            // transparent one would leave no depth.
            bool blending = false;
            foreach (var d in cam.draws)
            {
                var m = d.material;
                if (m.IsTransparent && !blending)
                {
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableDepthMask();
                    blending = true;
                }
                var p = ProgramFor(d.key);
                Prepare(p, cam, d);
                bool additive = m.renderMode == MaterialMode.Additive;
                if (additive) Raylib.BeginBlendMode(BlendMode.Additive);
                if (m.doubleSided) Rlgl.DisableBackfaceCulling();
                for (int k = 0; k < d.parts.Length; k++)
                {
                    // Instanced draws take their placement from d.instances, and d.world is not
                    // used.
                    if (d.instances != null) Raylib.DrawMeshInstanced(d.parts[k], p.material, d.instances, d.instances.Length);
                    else Raylib.DrawMesh(d.parts[k], p.material, d.world);
                }
                if (m.doubleSided) Rlgl.EnableBackfaceCulling();
                if (additive) Raylib.EndBlendMode();
            }
            // Has to be back on before the next camera, since OpenGL's depth clear also obeys the
            // depth mask.
            if (blending) Rlgl.EnableDepthMask();
            // Pops the projection that Matrices pushed, so the two calls must stay paired.
            Raylib.EndMode3D();
            // Matrices leaves this at 0 for the camera's draws; what follows gets 1 again.
            Rlgl.SetCullFace(1);
            if (vx != 0 || vy != 0 || vw != tw || vh != th) Rlgl.Viewport(0, 0, tw, th);
        }
        // Has to come before EndDrawing, which swaps the buffers the picture is read from.
        RenderBench.TakeShot();
        Raylib.EndDrawing();
    }

    void ShadowPass()
    {
        int size = rec.shadowSize;
        // Wraps the hand-made framebuffer for BeginTextureMode, which takes the viewport from
        // Texture's width and height. Texture has no Id because there is no colour attachment.
        var rt = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Raylib_cs.Texture2D { Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Raylib_cs.Texture2D { Id = depthTex, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        Raylib.BeginTextureMode(rt);
        Rlgl.ClearScreenBuffers();
        Matrices(rec.shadowProjection, rec.shadowView);
        // Must follow Matrices, which sets 0 for the camera pass.
        Rlgl.SetCullFace(1);
        foreach (var d in rec.shadowDraws)
            for (int k = 0; k < d.parts.Length; k++)
            {
                if (d.instances != null) Raylib.DrawMeshInstanced(d.parts[k], depthInstanced, d.instances, d.instances.Length);
                else Raylib.DrawMesh(d.parts[k], depth, d.world);
            }
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Does the work of BeginMode3D with ready-made matrices. The batch is flushed first so that
    /// waiting geometry is still drawn with the old ones, and the caller must finish with
    /// EndMode3D. The transposes are there because System.Numerics multiplies row vectors and
    /// raylib column vectors.
    /// </summary>
    static void Matrices(Matrix4x4 projection, Matrix4x4 view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(0);
    }

    /// <summary>Sets what changed since the program's last draw: the camera's values, the material's, the draw's lights.</summary>
    void Prepare(Program p, RecordedCamera cam, in RecordedDraw d)
    {
        var sh = p.shader;
        // First draw of this program for the camera. Mask and material are forgotten too, because
        // a light mask picks from the camera's own arrays: the same mask can mean other lights
        // under the next camera.
        if (p.stamp != stamp)
        {
            p.stamp = stamp;
            p.mask = -1;
            p.last = null;
            Raylib.SetShaderValue(sh, p.viewPos, cam.eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, p.ambient, cam.ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, p.fog, cam.fog, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(sh, p.fogColor, cam.fogColor, ShaderUniformDataType.Vec3);
            if (p.invGamma >= 0) Raylib.SetShaderValue(sh, p.invGamma, cam.invGamma, ShaderUniformDataType.Float);
            if (p.lightVP >= 0)
            {
                Raylib.SetShaderValueMatrix(sh, p.lightVP, Matrix4x4.Transpose(rec.shadowViewProjection));
                // The third value is the size of one shadow map texel: a 1024 map gives about
                // 0.00098.
                Raylib.SetShaderValue(sh, p.shadowParams, new Vector4(1f, rec.shadowBias, 1f / rec.shadowSize, rec.shadowStrength), ShaderUniformDataType.Vec4);
            }
        }
        var m = d.material;
        var maps = p.material.Maps;
        // Set for every draw, outside the material check, because the texture is recorded per draw
        // and can differ under one material.
        maps[0].Texture = d.texture;
        var c = m.color;
        maps[0].Color = new Raylib_cs.Color(B(c.r), B(c.g), B(c.b), B(c.a));
        // Compares the object, not its values: a material edited between two draws of one camera
        // would not be sent again.
        if (!ReferenceEquals(p.last, m))
        {
            p.last = m;
            var s = m.mainTextureScale; var o = m.mainTextureOffset;
            Raylib.SetShaderValue(sh, p.texST, new Vector4(s.X, s.Y, o.X, o.Y), ShaderUniformDataType.Vec4);
            var e = m.emissionColor;
            Raylib.SetShaderValue(sh, p.emission, new Vector3(e.r, e.g, e.b), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, p.worldTile, m.worldTiling, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(sh, p.cutoff, m.alphaCutoff, ShaderUniformDataType.Float);
        }
        // Packs the masked lights into consecutive slots. If Order fills in 4, 1 and returns 2,
        // slot 0 gets the camera's light 4 and slot 1 its light 1. Only the first n slots are
        // sent, and n must not exceed the key's LightCount, which sized the arrays.
        if (p.mask != d.lightMask && p.pos.Length > 0)
        {
            p.mask = d.lightMask;
            int n = cam.kinds.Order(d.lightMask, p.order);
            for (int s = 0; s < n; s++)
            {
                int i = p.order[s];
                p.pos[s] = cam.pos[i]; p.dir[s] = cam.dir[i]; p.color[s] = cam.color[i]; p.cone[s] = cam.cone[i];
                p.room[s] = cam.room[i]; p.roomSize[s] = cam.roomSize[i];
            }
            Raylib.SetShaderValueV(sh, p.lightPos, p.pos, ShaderUniformDataType.Vec4, n);
            Raylib.SetShaderValueV(sh, p.lightDir, p.dir, ShaderUniformDataType.Vec4, n);
            Raylib.SetShaderValueV(sh, p.lightColor, p.color, ShaderUniformDataType.Vec4, n);
            Raylib.SetShaderValueV(sh, p.lightCone, p.cone, ShaderUniformDataType.Vec4, n);
            Raylib.SetShaderValueV(sh, p.lightRoom, p.room, ShaderUniformDataType.Vec4, n);
            Raylib.SetShaderValueV(sh, p.lightRoomSize, p.roomSize, ShaderUniformDataType.Vec4, n);
        }
    }

    /// <summary>
    /// Rounds to the nearest step and clamps: 0.5 gives 128, 1.2 gives 255 and -0.1 gives 0.
    /// </summary>
    static byte B(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    /// <summary>
    /// Frees the map arrays directly, since UnloadMaterial would also unload the textures in them,
    /// and those belong to the scene. Call it while the window is still open.
    /// </summary>
    public void Dispose()
    {
        foreach (var p in programs.Values) { Raylib.UnloadShader(p.shader); Raylib.MemFree(p.material.Maps); }
        Raylib.UnloadShader(depth.Shader); Raylib.MemFree(depth.Maps);
        Raylib.UnloadShader(depthInstanced.Shader); Raylib.MemFree(depthInstanced.Maps);
        if (rec.shadow) { Rlgl.UnloadTexture(depthTex); Rlgl.UnloadFramebuffer(fbo); }
    }
}
