using System.Numerics;

namespace Umbrix.Engine;

/// <summary>
/// A picture cut from a texture for the UI: a pixel rectangle of it, a pivot and a border for
/// nine-slicing. <see cref="rect"/> counts from the texture's bottom-left corner like texture
/// coordinates; <see cref="sourceRectTopDown"/> gives the same area counted from the top row, which
/// is what raylib's texture drawing takes.
/// </summary>
public sealed class Sprite : EngineObject
{
    public Texture2D texture { get; }
    /// <summary>The area of the texture in pixels, y from the bottom.</summary>
    public Rect rect { get; }
    /// <summary>Pivot in pixels from the rect's bottom-left corner.</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    /// <summary>Nine-slice border in pixels: x = left, y = bottom, z = right, w = top.</summary>
    public Vector4 border { get; }

    Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
        name = texture.name;
    }

    /// <summary>Cuts a sprite; <paramref name="pivot"/> is normalised (0.5, 0.5 = centre).</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, uint extrude = 0, SpriteMeshType meshType = SpriteMeshType.FullRect, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var clipped = Clip(rect, texture.width, texture.height);
        return new Sprite(texture, clipped, new Vector2(pivot.X * clipped.width, pivot.Y * clipped.height), pixelsPerUnit <= 0 ? 100f : pixelsPerUnit, border);
    }

    /// <summary>The whole texture as a centred sprite.</summary>
    public static Sprite Create(Texture2D texture, Vector4 border = default)
        => Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), 100f, 0, SpriteMeshType.FullRect, border);

    static Rect Clip(Rect r, int w, int h)
    {
        float x0 = System.Math.Clamp(r.x, 0, w), y0 = System.Math.Clamp(r.y, 0, h);
        float x1 = System.Math.Clamp(r.xMax, x0, w), y1 = System.Math.Clamp(r.yMax, y0, h);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    public Rect textureRect => rect;
    public Vector2 size => rect.size;

    /// <summary>The sprite's area in pixels counted from the texture's top row (raylib source rectangles).</summary>
    public Rect sourceRectTopDown => new(rect.x, texture.height - rect.yMax, rect.width, rect.height);

    /// <summary>Texture coordinates of the rect (min, max), v from the bottom.</summary>
    public (Vector2 min, Vector2 max) uv => (new Vector2(rect.x / texture.width, rect.y / texture.height), new Vector2(rect.xMax / texture.width, rect.yMax / texture.height));

    /// <summary>Size in world units (pixels / pixels per unit).</summary>
    public Vector2 boundsSize => rect.size / pixelsPerUnit;

    public override string ToString() => $"{name} (Sprite {rect.width}x{rect.height})";
}

public enum SpriteMeshType { FullRect, Tight }
