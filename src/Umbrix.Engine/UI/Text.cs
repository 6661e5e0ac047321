
namespace Umbrix.Engine;

/// <summary>
/// A text in the rectangle with the shipped font (unless another is set): size, style,
/// alignment, wrapping, line spacing, rich-text colour markup and best fit. Measuring
/// (<see cref="preferredWidth"/>, <see cref="preferredHeight"/>, <see cref="lineCount"/>) works
/// without a window, from the font file's metrics.
/// </summary>
public class Text : Graphic
{
    public string text = "";
    public Font? font;
    public int fontSize = 14;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    public float lineSpacing = 1f;
    public bool supportRichText = true;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;
    public bool alignByGeometry;
    /// <summary>A drop shadow drawn under the text (transparent: none); it keeps HUD text readable over bright walls.</summary>
    public Color shadowColor = Color.clear;
    /// <summary>Where the shadow falls, in canvas pixels (y up).</summary>
    public System.Numerics.Vector2 shadowOffset = new(1.5f, -1.5f);
    /// <summary>A dark plate drawn behind the lines of text (transparent: none); it fades with the
    /// text and fits what the text says, so a HUD line reads over a flashlit wall as over the dark.</summary>
    public Color backingColor = Color.clear;
    /// <summary>How far the plate reaches past the lines, in canvas pixels: left, top, right, bottom
    /// (a prompt's plate reaches left over its key cap).</summary>
    public System.Numerics.Vector4 backingMargin = new(10f, 4f, 10f, 4f);

    readonly TextLayout layout = new();
    readonly TextLayout measure = new();
    (string? text, Font? font, int size, FontStyle style, TextAnchor anchor, HorizontalWrapMode h, VerticalWrapMode v, float spacing, bool rich, bool fit, float w, float h2) key;
    int fittedSize;

    public Font activeFont => font ?? Font.Default;

    /// <summary>The size used after best fit.</summary>
    public int cachedTextSize { get { Layout(); return fittedSize; } }

    /// <summary>Width of the longest line without wrapping.</summary>
    public float preferredWidth
    {
        get
        {
            measure.Build(text, activeFont, fontSize, fontStyle, supportRichText, new Rect(0, 0, float.PositiveInfinity, float.PositiveInfinity),
                TextAnchor.UpperLeft, HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow, lineSpacing);
            return measure.width;
        }
    }

    /// <summary>Height of all lines wrapped at the current width.</summary>
    public float preferredHeight
    {
        get
        {
            var r = rectTransform.rect;
            measure.Build(text, activeFont, fontSize, fontStyle, supportRichText, new Rect(0, 0, r.width, float.PositiveInfinity),
                TextAnchor.UpperLeft, horizontalOverflow, VerticalWrapMode.Overflow, lineSpacing);
            return measure.height;
        }
    }

    /// <summary>Lines shown in the rectangle now.</summary>
    public int lineCount { get { Layout(); return layout.lineCount; } }

    /// <summary>Characters drawn (blanks and markup excluded) — what a reader would see.</summary>
    public int visibleCharacterCount { get { Layout(); return layout.glyphs.Count; } }

    /// <summary>The text without rich-text markup.</summary>
    public string plainText => supportRichText ? Debug.StripRichText(text ?? "") : text ?? "";

    internal TextLayout Layout()
    {
        var r = rectTransform.rect;
        var k = (text, font, fontSize, fontStyle, alignment, horizontalOverflow, verticalOverflow, lineSpacing, supportRichText, resizeTextForBestFit, r.width, r.height);
        if (k == key) return layout;
        key = k;
        var f = activeFont;
        int size = fontSize;
        if (resizeTextForBestFit)
        {
            // The largest size between min and max whose lines fit the rectangle.
            size = System.Math.Max(1, resizeTextMinSize);
            for (int s = resizeTextMaxSize; s >= resizeTextMinSize; s--)
            {
                measure.Build(text, f, s, fontStyle, supportRichText, new Rect(0, 0, r.width, r.height), alignment, horizontalOverflow, VerticalWrapMode.Overflow, lineSpacing);
                if (measure.height <= r.height + 0.01f && (horizontalOverflow == HorizontalWrapMode.Wrap || measure.width <= r.width + 0.01f)
                    && (horizontalOverflow == HorizontalWrapMode.Overflow || !WordsBroken(measure, f, s, r.width)))
                {
                    size = s;
                    break;
                }
            }
        }
        fittedSize = size;
        layout.Build(text, f, size, fontStyle, supportRichText, new Rect(0, 0, r.width, r.height), alignment, horizontalOverflow, verticalOverflow, lineSpacing);
        return layout;
    }

    /// <summary>The plate behind the laid-out lines, on the screen (y up).</summary>
    Rect BackingRect(TextLayout l, Rect screen, float scale)
    {
        var m = backingMargin;
        float x = screen.x + (l.left - m.X) * scale;
        float yTop = screen.yMax - (l.top - m.Y) * scale;
        float yBottom = screen.yMax - (l.top + l.height + m.W) * scale;
        return new Rect(x, yBottom, (l.width + m.X + m.Z) * scale, yTop - yBottom);
    }

    static bool WordsBroken(TextLayout m, Font f, int size, float width) => m.width > width + 0.01f;

    /// <summary>Starts rasterising, on worker threads, the font atlases this text will be drawn with.</summary>
    internal void PrepareAtlases()
    {
        var l = Layout();
        var font = activeFont;
        float scale = transform.lossyScale.X;
        for (int i = 0; i < l.glyphs.Count; i++)
        {
            var g = l.glyphs[i];
            (g.bold && font.name == Font.DefaultName ? Font.Bold : font).Prepare(g.size * scale);
        }
    }

    internal override void Draw(UIDraw draw, float groupAlpha)
    {
        var l = Layout();
        if (l.glyphs.Count == 0) return;
        var c = EffectiveColor;
        if (c.a * groupAlpha <= 0f) return;
        var screen = rectTransform.GetScreenRect();
        float scale = transform.lossyScale.X;
        if (backingColor.a > 0f) draw.RoundedQuad(BackingRect(l, screen, scale), 6f * scale, backingColor * new Color(1f, 1f, 1f, c.a * groupAlpha));
        if (shadowColor.a > 0f)
        {
            // The shadow fades with the text; colour markup inside the text does not tint it.
            var sc = new Color(shadowColor.r, shadowColor.g, shadowColor.b, shadowColor.a * c.a);
            draw.Text(activeFont, l.glyphs, screen.x + shadowOffset.X * scale, screen.yMax + shadowOffset.Y * scale, scale, sc, groupAlpha, ignoreMarkup: true);
        }
        draw.Text(activeFont, l.glyphs, screen.x, screen.yMax, scale, c, groupAlpha);
    }
}
