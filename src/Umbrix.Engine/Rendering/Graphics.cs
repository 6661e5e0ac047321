using System.Numerics;
using Raylib_cs;

namespace Umbrix.Engine;

/// <summary>
/// Immediate drawing: copying pictures through post-pass materials (<see cref="Blit(RenderTexture, RenderTexture, Material?)"/>)
/// and full-screen or placed textures for the GUI pass (<see cref="DrawTexture(Rect, Texture, Color)"/>,
/// the pain flash). Without a window these do nothing.
/// </summary>
public static class Graphics
{
    internal static bool wroteDestination;
    static bool warnedScreenRead;
    static readonly RenderTexture screen = new(1, 1) { isScreen = true, name = "Screen" };

    /// <summary>The screen as a post effect's destination, at the size drawn to now.</summary>
    internal static RenderTexture Screen(int width, int height)
    {
        screen.Resize(width, height);
        return screen;
    }
    static readonly Dictionary<(int, int, int), RenderTexture> temporaries = [];

    /// <summary>A reusable scratch target of this size (slot tells apart two of one size).</summary>
    public static RenderTexture Temporary(int width, int height, int slot)
    {
        var key = (System.Math.Max(1, width), System.Math.Max(1, height), slot);
        if (!temporaries.TryGetValue(key, out var rt)) temporaries[key] = rt = new RenderTexture(key.Item1, key.Item2) { name = "Temporary" };
        return rt;
    }

    public static void Blit(RenderTexture source, RenderTexture destination) => Blit(source, destination, null);

    /// <summary>Draws <paramref name="source"/> over all of <paramref name="destination"/> through the material's pass (a plain copy without one).</summary>
    public static void Blit(RenderTexture source, RenderTexture destination, Material? material)
    {
        if (!Runtime.HasGraphics || source == null || destination == null) return;
        var gpu = GpuState.Current;
        if (gpu == null) return;
        if (source.isScreen)
        {
            if (!warnedScreenRead) Debug.LogWarning("A post effect read its destination back: the last effect's destination is the screen, which cannot be read; that pass is skipped.");
            warnedScreenRead = true;
            return;
        }
        var pass = material?.shader.pass ?? PostPass.Blit;
        var shader = gpu.PostShader(pass);
        var src = source.Target.Texture;
        if (destination.isScreen)
        {
            BlitToScreen(source, material ?? gpu.blitMaterial);
            wroteDestination = true;
            return;
        }
        Raylib.BeginTextureMode(destination.Target);
        Raylib.BeginShaderMode(shader);
        if (material != null) gpu.ApplyPassValues(pass, shader, material);
        var tint = material != null && pass == PostPass.Blit ? RenderSystem.ToRl(material.color) : Raylib_cs.Color.White;
        Raylib.DrawTexturePro(src, new Rectangle(0, 0, src.Width, -src.Height), new Rectangle(0, 0, destination.width, destination.height), Vector2.Zero, 0f, tint);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        wroteDestination = true;
        gpu.passes++;
    }

    /// <summary>Draws <paramref name="source"/> over the whole screen through the material's pass (the last pass of a frame).</summary>
    internal static void BlitToScreen(RenderTexture source, Material material)
    {
        var gpu = GpuState.Current;
        if (!Runtime.HasGraphics || gpu == null) return;
        var pass = material.shader.pass ?? PostPass.Blit;
        var shader = gpu.PostShader(pass);
        var src = source.Target.Texture;
        Raylib.BeginShaderMode(shader);
        gpu.ApplyPassValues(pass, shader, material);
        var tint = pass == PostPass.Blit ? RenderSystem.ToRl(material.color) : Raylib_cs.Color.White;
        Raylib.DrawTexturePro(src, new Rectangle(0, 0, src.Width, -src.Height), new Rectangle(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight()), Vector2.Zero, 0f, tint);
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        gpu.passes++;
    }

    /// <summary>
    /// Draws a texture into a rectangle of the screen in GUI coordinates (pixels from the top-left),
    /// tinted (white = as it is; alpha fades it). For the GUI pass and the HUD.
    /// </summary>
    public static void DrawTexture(Rect screenRect, Texture texture, Color tint)
    {
        if (!Runtime.HasGraphics || texture == null) return;
        Raylib_cs.Texture2D tex;
        Rectangle src;
        if (texture is Texture2D t2) { tex = t2.gpu.Get(); src = new Rectangle(0, 0, tex.Width, tex.Height); }
        else if (texture is RenderTexture rt) { tex = rt.Target.Texture; src = new Rectangle(0, 0, tex.Width, -tex.Height); }
        else return;
        var c = tint;
        c.a = System.Math.Clamp(c.a, 0f, 1f);
        Raylib.DrawTexturePro(tex, src, new Rectangle(screenRect.x, screenRect.y, screenRect.width, screenRect.height), Vector2.Zero, 0f, RenderSystem.ToRl(c));
    }

    public static void DrawTexture(Rect screenRect, Texture texture) => DrawTexture(screenRect, texture, Color.white);

    /// <summary>
    /// Draws a sprite into a rectangle of the screen in GUI coordinates (pixels from the top-left),
    /// tinted; <paramref name="sliced"/> keeps its border unstretched (nine-slicing).
    /// </summary>
    public static void DrawSprite(Rect screenRect, Sprite sprite, Color tint, bool sliced = false)
    {
        if (!Runtime.HasGraphics || sprite == null) return;
        var tex = sprite.texture.GetGpuTexture();
        var r = sprite.sourceRectTopDown;
        var src = new Rectangle(r.x, r.y, r.width, r.height);
        var dst = new Rectangle(screenRect.x, screenRect.y, screenRect.width, screenRect.height);
        var c = RenderSystem.ToRl(tint);
        var b = sprite.border;
        if (sliced && (b.X > 0 || b.Y > 0 || b.Z > 0 || b.W > 0))
        {
            var info = new NPatchInfo { Source = src, Left = (int)b.X, Top = (int)b.W, Right = (int)b.Z, Bottom = (int)b.Y, Layout = NPatchLayout.NinePatch };
            Raylib.DrawTextureNPatch(tex, info, dst, Vector2.Zero, 0f, c);
        }
        else Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, c);
    }
}
