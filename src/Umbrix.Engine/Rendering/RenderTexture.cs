using Raylib_cs;

namespace Umbrix.Engine;

/// <summary>
/// An image the GPU draws into (a camera's picture between post passes). Its GPU target is made on
/// first use in a window and re-made when the size changes; headless it is only a size.
/// </summary>
public sealed class RenderTexture : Texture, IGpuResource
{
    int w, h;
    RenderTexture2D target;
    bool loaded;

    public RenderTexture(int width, int height, int depth = 24)
    {
        w = System.Math.Max(1, width);
        h = System.Math.Max(1, height);
        wrapMode = TextureWrapMode.Clamp;
    }

    /// <summary>
    /// Stands for the screen itself, handed as the last post effect's destination when nothing
    /// after it needs the picture in a target: what is drawn into it goes onto the screen.
    /// </summary>
    internal bool isScreen;

    public override int width => w;
    public override int height => h;

    public void Resize(int width, int height)
    {
        width = System.Math.Max(1, width); height = System.Math.Max(1, height);
        if (width == w && height == h) return;
        w = width; h = height;
        ReleaseGpu();
    }

    /// <summary>The GPU target; call only with a window.</summary>
    internal RenderTexture2D Target
    {
        get
        {
            if (!loaded)
            {
                target = Raylib.LoadRenderTexture(w, h);
                Raylib.SetTextureFilter(target.Texture, filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
                Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
                loaded = true;
                GpuResources.Track(this);
            }
            return target;
        }
    }

    public bool IsCreated() => loaded;

    public void Release() => ReleaseGpu();

    public void ReleaseGpu()
    {
        if (!loaded) return;
        if (Runtime.HasGraphics) Raylib.UnloadRenderTexture(target);
        loaded = false;
        GpuResources.Untrack(this);
    }
}
