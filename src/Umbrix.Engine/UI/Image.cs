using System.Numerics;

namespace Umbrix.Engine;

/// <summary>
/// A sprite (or a plain colour without one) over the rectangle: simple (stretched, or fitted with
/// <see cref="preserveAspect"/>), sliced (nine-slice by the sprite's border; corners keep their
/// size), tiled (drawn as sliced) or filled (a part of it by <see cref="fillAmount"/>: from a side,
/// or a pie from an origin).
/// </summary>
public class Image : Graphic
{
    public enum Type { Simple = 0, Sliced = 1, Tiled = 2, Filled = 3 }
    public enum FillMethod { Horizontal = 0, Vertical = 1, Radial90 = 2, Radial180 = 3, Radial360 = 4 }
    public enum OriginHorizontal { Left = 0, Right = 1 }
    public enum OriginVertical { Bottom = 0, Top = 1 }
    public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

    public Sprite? sprite;
    [NonSerialized] public Sprite? overrideSprite;
    public Type type = Type.Simple;
    public bool preserveAspect;
    public bool fillCenter = true;
    public FillMethod fillMethod = FillMethod.Radial360;
    public float fillAmount = 1f;
    public bool fillClockwise = true;
    public int fillOrigin;
    public float pixelsPerUnitMultiplier = 1f;
    /// <summary>Pointer hits ignore pixels whose alpha is below this (0 = the whole rectangle catches it).</summary>
    public float alphaHitTestMinimumThreshold;

    public Sprite? activeSprite => overrideSprite ?? sprite;
    public Texture2D? mainTexture => activeSprite?.texture;
    public bool hasBorder => activeSprite != null && activeSprite.border != Vector4.Zero;

    public float preferredWidth => activeSprite?.rect.width ?? 0f;
    public float preferredHeight => activeSprite?.rect.height ?? 0f;

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public override void SetNativeSize()
    {
        var s = activeSprite;
        if (s == null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(s.rect.width, s.rect.height) / MathF.Max(0.0001f, pixelsPerUnitMultiplier);
    }

    public override bool Raycast(Vector2 screenPoint)
    {
        if (!base.Raycast(screenPoint)) return false;
        if (alphaHitTestMinimumThreshold <= 0f || activeSprite == null) return true;
        var r = rectTransform.GetScreenRect();
        var s = activeSprite;
        float u = (screenPoint.X - r.x) / r.width, v = (screenPoint.Y - r.y) / r.height;
        var px = s.texture.GetPixel((int)(s.rect.x + u * s.rect.width), (int)(s.rect.y + v * s.rect.height));
        return px.a >= alphaHitTestMinimumThreshold;
    }

    /// <summary>The screen rectangle drawn in simple mode (fitted when the aspect is kept).</summary>
    internal Rect DrawRect(Rect screen)
    {
        var s = activeSprite;
        if (!preserveAspect || s == null || s.rect.height <= 0 || screen.height <= 0) return screen;
        float spriteAspect = s.rect.width / s.rect.height, rectAspect = screen.width / screen.height;
        if (spriteAspect > rectAspect)
        {
            float h = screen.width / spriteAspect;
            return new Rect(screen.x, screen.y + (screen.height - h) * 0.5f, screen.width, h);
        }
        float w = screen.height * spriteAspect;
        return new Rect(screen.x + (screen.width - w) * 0.5f, screen.y, w, screen.height);
    }

    internal override void Draw(UIDraw draw, float groupAlpha)
    {
        var c = EffectiveColor;
        c.a *= groupAlpha;
        if (c.a <= 0f) return;
        var screen = rectTransform.GetScreenRect();
        var s = activeSprite;
        float scale = transform.lossyScale.X;
        switch (type)
        {
            case Type.Sliced or Type.Tiled when s != null && s.border != Vector4.Zero:
                draw.Sliced(s, screen, c, scale / MathF.Max(0.0001f, pixelsPerUnitMultiplier), fillCenter);
                return;
            case Type.Filled:
                DrawFilled(draw, s, DrawRect(screen), c);
                return;
        }
        var dest = DrawRect(screen);
        if (s == null) draw.Quad(dest, c);
        else draw.Sprite(s, dest, c);
    }

    void DrawFilled(UIDraw draw, Sprite? s, Rect dest, Color c)
    {
        float amount = System.Math.Clamp(fillAmount, 0f, 1f);
        if (amount <= 0f) return;
        if (fillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            bool h = fillMethod == FillMethod.Horizontal;
            bool fromEnd = fillOrigin == 1;   // right, or top
            var part = h
                ? new Rect(fromEnd ? dest.xMax - dest.width * amount : dest.x, dest.y, dest.width * amount, dest.height)
                : new Rect(dest.x, fromEnd ? dest.yMax - dest.height * amount : dest.y, dest.width, dest.height * amount);
            if (s == null) { draw.Quad(part, c); return; }
            var src = s.sourceRectTopDown;   // y from the top row
            var srcPart = h
                ? new Rect(fromEnd ? src.xMax - src.width * amount : src.x, src.y, src.width * amount, src.height)
                : new Rect(src.x, fromEnd ? src.y : src.yMax - src.height * amount, src.width, src.height * amount);
            draw.Texture(s.texture, srcPart, part, c);
            return;
        }
        // Pies: whole turn, half or quarter from the chosen origin (angles counter-clockwise from the right).
        float turn = fillMethod switch { FillMethod.Radial90 => 0.25f, FillMethod.Radial180 => 0.5f, _ => 1f };
        float start = fillMethod == FillMethod.Radial360
            ? fillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f }
            : fillOrigin switch { 1 => 90f, 2 => 0f, 3 => 270f, _ => 180f };
        draw.Radial(s, dest, c, amount * turn, start, fillClockwise);
    }
}

/// <summary>A texture over the rectangle, with a texture-coordinate window.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? texture;
    public Rect uvRect = new(0, 0, 1, 1);

    public Texture2D? mainTexture => texture;

    public override void SetNativeSize()
    {
        if (texture == null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(texture.width * uvRect.width, texture.height * uvRect.height);
    }

    internal override void Draw(UIDraw draw, float groupAlpha)
    {
        var c = EffectiveColor;
        c.a *= groupAlpha;
        var screen = rectTransform.GetScreenRect();
        if (texture == null) { draw.Quad(screen, c); return; }
        // uvRect counts from the bottom; raylib's source from the top row.
        var src = new Rect(uvRect.x * texture.width, (1f - uvRect.yMax) * texture.height, uvRect.width * texture.width, uvRect.height * texture.height);
        draw.Texture(texture, src, screen, c);
    }
}
