/*
 * Holds the GPU objects that outlive a frame and hands them out through Current, which the
 * constructor sets to the newest instance. Graphics blits look up a pass's program with
 * PostShader, which compiles it on first use, then fill its uniforms with ApplyPassValues before
 * drawing. Unload releases the programs, shadow map and frame targets, and has to run while the
 * graphics context still exists.
 */
using Raylib_cs;

namespace Umbrix.Engine;

/// <summary>Everything the renderer keeps on the GPU between frames: programs, the shadow map, frame targets, pass shaders.</summary>
internal sealed class GpuState
{
    public static GpuState? Current { get; private set; }

    /// <summary>
    /// The last argument has to agree with the one given to the vertex source: true only for the
    /// instanced programs.
    /// </summary>
    public readonly LitProgram lit = new(LitShader.LitVertex(false), LitShader.LitFragment, false);
    public readonly LitProgram litCutout = new(LitShader.LitVertex(false), LitShader.LitFragmentCutout, false);
    public readonly LitProgram litInstanced = new(LitShader.LitVertex(true), LitShader.LitFragment, true);
    public readonly LitProgram depth = new(LitShader.ShadowVertex(false), LitShader.ShadowFragment, false);
    public readonly LitProgram depthInstanced = new(LitShader.ShadowVertex(true), LitShader.ShadowFragment, true);
    public readonly LitVariantCache variants = new();
    public readonly ShadowMap shadow = new();
    public readonly Material defaultMaterial = new(Shader.Standard) { name = "Default-Material" };
    public readonly Material edgeMaterial = new(Shader.Find("Hidden/EdgeSmooth"));
    /// <summary>A plain copy, for a post effect that copies its picture onto the screen.</summary>
    public readonly Material blitMaterial = new(Shader.Find("Hidden/Blit"));
    /// <summary>
    /// They start at 1 × 1 and get their real size in FrameTarget. With two, a pass can read one
    /// while it draws into the other.
    /// </summary>
    readonly RenderTexture[] frames = [new(1, 1) { name = "Frame A" }, new(1, 1) { name = "Frame B" }];
    readonly Dictionary<PostPass, Raylib_cs.Shader> passShaders = [];
    /// <summary>
    /// Graphics adds one for each blit it draws; nothing in this class sets it back.
    /// </summary>
    public int passes;

    public GpuState() => Current = this;

    /// <summary>One of the two full-frame targets, sized to the screen.</summary>
    public RenderTexture FrameTarget(int width, int height, int index)
    {
        // Index must be 0 or 1. The target is shared, so a later request for the same index
        // returns the same object, resized if need be.
        var f = frames[index];
        f.Resize(width, height);
        return f;
    }

    public Raylib_cs.Shader PostShader(PostPass pass)
    {
        if (!passShaders.TryGetValue(pass, out var s))
        {
            // A null vertex source makes raylib use its default vertex shader. Whatever comes back
            // is cached, so a failed compile is not tried again.
            s = Raylib.LoadShaderFromMemory(null, pass.fragment);
            passShaders[pass] = s;
        }
        return s;
    }

    /// <summary>Sets a pass's named values from the material; textures not set leave a white texture bound.</summary>
    public void ApplyPassValues(PostPass pass, Raylib_cs.Shader shader, Material m)
    {
        foreach (var (name, kind, fallback) in pass.parameters)
        {
            int loc = Raylib.GetShaderLocation(shader, name);
            // The GLSL compiler drops uniforms that do not affect the output, and their location
            // is then -1.
            if (loc < 0) continue;
            switch (kind)
            {
                case PassParam.Float:
                    // The pass's fallback is used only for floats; the other kinds take what the
                    // material returns.
                    Raylib.SetShaderValue(shader, loc, m.TryGetFloat(name, out var f) ? f : fallback, ShaderUniformDataType.Float);
                    break;
                case PassParam.Vector:
                    var v = m.GetVector(name);
                    Raylib.SetShaderValue(shader, loc, new System.Numerics.Vector2(v.X, v.Y), ShaderUniformDataType.Vec2);
                    break;
                case PassParam.Color:
                    var c = m.GetColor(name);
                    Raylib.SetShaderValue(shader, loc, new System.Numerics.Vector4(c.r, c.g, c.b, c.a), ShaderUniformDataType.Vec4);
                    break;
                case PassParam.Texture:
                    var t = m.GetTexture(name);
                    // A missing texture, or one of another kind, becomes the black texture.
                    Raylib_cs.Texture2D tex = t switch
                    {
                        Texture2D t2 => t2.gpu.Get(),
                        RenderTexture rt => rt.Target.Texture,
                        _ => Texture2D.blackTexture.gpu.Get(),
                    };
                    // Raylib keeps this binding only until the pending batch is drawn, so it must
                    // be set again for each pass, after BeginShaderMode.
                    Raylib.SetShaderValueTexture(shader, loc, tex);
                    break;
            }
        }
    }

    public void Unload()
    {
        lit.Unload(); litCutout.Unload(); litInstanced.Unload(); depth.Unload(); depthInstanced.Unload();
        variants.Unload();
        shadow.ReleaseGpu();
        foreach (var f in frames) f.ReleaseGpu();
        foreach (var s in passShaders.Values) Raylib.UnloadShader(s);
        // Emptied so that PostShader cannot return a program that has been unloaded.
        passShaders.Clear();
        // A newer state may have taken over already, and it must stay current.
        if (Current == this) Current = null;
    }
}
