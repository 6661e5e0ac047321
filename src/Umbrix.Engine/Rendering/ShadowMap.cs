using System.Numerics;
using Raylib_cs;

namespace Umbrix.Engine;

/// <summary>
/// The spot light's shadow map: a depth texture drawn from the strongest spot light each frame.
/// Its size follows <see cref="QualitySettings.shadowResolution"/> and it reaches
/// <see cref="QualitySettings.shadowDistance"/> metres (or the light's range, if shorter).
/// </summary>
internal sealed class ShadowMap : IGpuResource
{
    /// <summary>Texture unit the lit shader samples the map from (clear of raylib's material maps).</summary>
    public const int TextureSlot = 14;

    uint fbo, depthTex;
    public int size;
    bool loaded;
    /// <summary>False when the depth comparison could not be switched on (then nothing is shadowed).</summary>
    public bool usable;
    public bool active;
    public Matrix4x4 viewProjection;   // row-vector form, world → light clip space
    public Matrix4x4 view, projection;
    public float bias, strength;
    public Light? light;
    public float reach;
    /// <summary>What the map holds now, so an unchanged frame keeps it instead of drawing it again.</summary>
    public readonly ShadowCasters contents = new();

    public void Ensure(int wanted)
    {
        if (loaded && size == wanted) return;
        ReleaseGpu();
        contents.Forget();
        size = wanted;
        fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        depthTex = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depthTex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo)) Debug.LogWarning("The shadow map's framebuffer is incomplete; shadows are off.");
        Rlgl.DisableFramebuffer();
        // Sample the depth with filtering and keep lookups outside the map lit.
        Rlgl.TextureParameters(depthTex, 0x2801 /* MIN_FILTER */, 0x2601 /* LINEAR */);
        Rlgl.TextureParameters(depthTex, 0x2800 /* MAG_FILTER */, 0x2601);
        Rlgl.TextureParameters(depthTex, 0x2802 /* WRAP_S */, 0x812F /* CLAMP_TO_EDGE */);
        Rlgl.TextureParameters(depthTex, 0x2803 /* WRAP_T */, 0x812F);
        // Hardware depth comparison: the shader reads "lit" fractions, filtered over 2 x 2 texels.
        usable = GlNative.EnableDepthCompare(depthTex);
        loaded = true;
        GpuResources.Track(this);
    }

    public RenderTexture2D Target => new()
    {
        Id = fbo,
        Texture = new Raylib_cs.Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        Depth = new Raylib_cs.Texture2D { Id = depthTex, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
    };

    public void Bind()
    {
        Rlgl.ActiveTextureSlot(TextureSlot);
        Rlgl.EnableTexture(depthTex);
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Sets up the light's view; false when the light cannot cast (no cone, no reach).</summary>
    public bool Aim(Light l)
    {
        light = l;
        reach = MathF.Min(l.range, QualitySettings.shadowDistance);
        if (reach <= 0.1f) return false;
        var t = l.transform;
        var world = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
        Matrix4x4.Invert(world, out var inv);
        view = inv * Camera.FlipZ;
        float fov = System.Math.Clamp(l.spotAngle * 1.1f, 1f, 170f) * MathF.PI / 180f;
        projection = Camera.GlPerspective(fov, 1f, 0.05f, reach);
        viewProjection = view * projection;
        bias = l.shadowBias;
        strength = System.Math.Clamp(l.shadowStrength, 0f, 1f);
        return true;
    }

    public void ReleaseGpu()
    {
        if (!loaded) return;
        if (Runtime.HasGraphics)
        {
            Rlgl.UnloadTexture(depthTex);
            Rlgl.UnloadFramebuffer(fbo);
        }
        loaded = false;
        active = false;
        contents.Forget();
        GpuResources.Untrack(this);
    }
}
