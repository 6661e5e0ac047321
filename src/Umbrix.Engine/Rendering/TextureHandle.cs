using Raylib_cs;

namespace Umbrix.Engine;

/// <summary>
/// The GPU copy of a <see cref="Texture2D"/>: made on first use in a window, refreshed when the
/// pixels change or the texture size limit of the quality settings changes, and re-filtered when
/// its filter, wrap or anisotropy change.
/// </summary>
internal sealed class TextureHandle(Texture2D owner) : IGpuResource
{
    Raylib_cs.Texture2D tex;
    bool loaded;
    int version = -1, limit = -1, appliedAniso = -1;
    FilterMode appliedFilter;
    TextureWrapMode appliedWrap;

    /// <summary>The uploaded texture, made or refreshed as needed. Call only with a window.</summary>
    public Raylib_cs.Texture2D Get()
    {
        int wantLimit = QualitySettings.masterTextureLimit;
        if (!loaded || version != owner.contentVersion || limit != wantLimit) Upload(wantLimit);
        int aniso = QualitySettings.EffectiveAniso(owner.anisoLevel);
        if (appliedFilter != owner.filterMode || appliedWrap != owner.wrapMode || appliedAniso != aniso) ApplySampler(aniso);
        return tex;
    }

    unsafe void Upload(int wantLimit)
    {
        if (loaded) Raylib.UnloadTexture(tex);
        else GpuResources.Track(this);
        Raylib_cs.Image image;
        fixed (byte* p = owner.RawPixels)
        {
            var view = new Raylib_cs.Image { Data = p, Width = owner.width, Height = owner.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            image = Raylib.ImageCopy(view);
        }
        // The texture size limit halves the picture per step, down to 4 pixels.
        for (int i = 0; i < wantLimit && image.Width > 4 && image.Height > 4; i++)
            Raylib.ImageResize(ref image, image.Width / 2, image.Height / 2);
        if (owner.mipmaps) Raylib.ImageMipmaps(ref image);
        tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        loaded = true;
        version = owner.contentVersion;
        limit = wantLimit;
        appliedAniso = -1;
    }

    void ApplySampler(int aniso)
    {
        TextureFilter f = owner.filterMode switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Bilinear => TextureFilter.Bilinear,
            _ => TextureFilter.Trilinear,
        };
        if (aniso >= 16) f = TextureFilter.Anisotropic16X;
        else if (aniso >= 8) f = TextureFilter.Anisotropic8X;
        else if (aniso >= 4) f = TextureFilter.Anisotropic4X;
        if (!owner.mipmaps && f != TextureFilter.Point) f = TextureFilter.Bilinear;
        Raylib.SetTextureFilter(tex, f);
        Raylib.SetTextureWrap(tex, owner.wrapMode switch
        {
            TextureWrapMode.Clamp => TextureWrap.Clamp,
            TextureWrapMode.Mirror => TextureWrap.MirrorRepeat,
            _ => TextureWrap.Repeat,
        });
        appliedFilter = owner.filterMode;
        appliedWrap = owner.wrapMode;
        appliedAniso = aniso;
    }

    public void ReleaseGpu()
    {
        if (!loaded) return;
        if (Runtime.HasGraphics) Raylib.UnloadTexture(tex);
        loaded = false;
    }

    /// <summary>Drops the GPU copy for good (the texture is being thrown away).</summary>
    public void Dispose()
    {
        if (!loaded) return;
        ReleaseGpu();
        GpuResources.Untrack(this);
    }
}
