using System.Numerics;

namespace Umbrix.Engine;

public enum TextAlignment { Left, Center, Right }

/// <summary>
/// Text standing in the world (a keypad display, a label on a door): the shipped font drawn into a
/// texture on a quad in the object's XY plane, facing −Z like a quad, sized
/// <see cref="characterSize"/> × <see cref="fontSize"/> / 10 world units a line. The
/// <see cref="MeshRenderer"/> on the same object draws it (added if missing), so the renderer's
/// material colour ("_Color") tints the text. Re-made only when the text or its look changes;
/// works headless (size, pixels) like everything else here.
/// </summary>
public sealed class TextMesh : Behaviour
{
    public const int DefaultFontSize = 13;

    [SerializeField] string m_text = "";
    public int fontSize;
    public float characterSize = 1f;
    public float lineSpacing = 1f;
    public TextAnchor anchor = TextAnchor.UpperLeft;
    public TextAlignment alignment = TextAlignment.Left;
    [SerializeField] Color m_color = Color.white;
    /// <summary>Glowing text (displays) ignores the lights; printed text is lit.</summary>
    public bool unlit = true;

    [NonSerialized] Mesh? quad;
    [NonSerialized] Texture2D? picture;
    [NonSerialized] MeshRenderer? meshRenderer;
    [NonSerialized] string builtText = "\0";
    [NonSerialized] int builtSize;
    [NonSerialized] float builtCharSize, builtSpacing;
    [NonSerialized] TextAnchor builtAnchor;
    [NonSerialized] TextAlignment builtAlignment;
    [NonSerialized] bool builtUnlit;

    public string text { get => m_text; set => m_text = value ?? ""; }

    /// <summary>The text's colour ("_Color" of its material).</summary>
    public Color color
    {
        get => m_color;
        set { m_color = value; if (meshRenderer != null && meshRenderer.sharedMaterial != null) meshRenderer.sharedMaterial.color = value; }
    }

    /// <summary>The text's picture (white glyphs on clear), made on demand.</summary>
    public Texture2D? texture { get { Rebuild(); return picture; } }

    /// <summary>Size of the text block in world units (before the object's scale).</summary>
    public Vector2 size { get { Rebuild(); return quad == null ? Vector2.Zero : new Vector2(quad.bounds.size.X, quad.bounds.size.Y); } }

    int PixelSize => fontSize > 0 ? fontSize : DefaultFontSize;

    void Rebuild()
    {
        int px = PixelSize;
        if (builtText == m_text && builtSize == px && builtCharSize == characterSize && builtSpacing == lineSpacing
            && builtAnchor == anchor && builtAlignment == alignment && builtUnlit == unlit && quad != null) return;
        builtText = m_text; builtSize = px; builtCharSize = characterSize; builtSpacing = lineSpacing;
        builtAnchor = anchor; builtAlignment = alignment; builtUnlit = unlit;

        // Rasterise at a readable size whatever the world size is.
        int raster = System.Math.Clamp(px * 3, 24, 96);
        var glyphs = GlyphRaster.Get(raster);
        var lines = m_text.Replace("\r", "").Split('\n');
        int lineHeight = (int)MathF.Ceiling(raster * MathF.Max(0.1f, lineSpacing) * 1.2f);
        int width = 1;
        var widths = new int[lines.Length];
        for (int i = 0; i < lines.Length; i++)
        {
            int w = 0;
            foreach (char c in lines[i]) w += glyphs.Advance(c);
            widths[i] = w;
            width = System.Math.Max(width, w);
        }
        int pad = 2;
        int texW = width + pad * 2, texH = lineHeight * lines.Length + pad * 2;
        var tex = new Texture2D(texW, texH) { name = "Text", mipmaps = true, wrapMode = TextureWrapMode.Clamp };
        var raw = tex.RawPixels;
        for (int i = 0; i < raw.Length; i += 4) { raw[i] = 255; raw[i + 1] = 255; raw[i + 2] = 255; raw[i + 3] = 0; }
        for (int i = 0; i < lines.Length; i++)
        {
            int x = pad + alignment switch { TextAlignment.Center => (width - widths[i]) / 2, TextAlignment.Right => width - widths[i], _ => 0 };
            int top = pad + i * lineHeight;
            foreach (char c in lines[i])
            {
                if (glyphs.TryGet(c, out var g))
                {
                    for (int gy = 0; gy < g.height; gy++)
                        for (int gx = 0; gx < g.width; gx++)
                        {
                            int tx = x + g.offsetX + gx, ty = top + g.offsetY + gy;
                            if ((uint)tx >= (uint)texW || (uint)ty >= (uint)texH) continue;
                            int o = (ty * texW + tx) * 4 + 3;
                            raw[o] = System.Math.Max(raw[o], g.alpha[gy * g.width + gx]);
                        }
                }
                x += glyphs.Advance(c);
            }
        }
        tex.Apply();
        picture?.ReleaseGpu();
        picture = tex;

        // World size: one line is characterSize × fontSize / 10 units tall.
        float unit = characterSize * px / 10f / lineHeight;
        float w0 = texW * unit, h0 = texH * unit;
        float ax = anchor switch { TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0f, TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => -w0, _ => -w0 / 2 };
        float ay = anchor switch { TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => -h0, TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => 0f, _ => -h0 / 2 };
        var b = new MeshBuilder();
        b.Quad(new(ax, ay, 0), new(ax + w0, ay, 0), new(ax + w0, ay + h0, 0), new(ax, ay + h0, 0), new(0, 0), new(1, 0), new(1, 1), new(0, 1));
        quad?.ReleaseGpu();
        quad = b.ToMesh("Text");

        Attach();
    }

    /// <summary>Hands the quad and picture to the object's mesh filter and renderer (its own material copy).</summary>
    void Attach()
    {
        if (quad == null || owner == null) return;
        var filter = gameObject.GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        filter.sharedMesh = quad;
        meshRenderer ??= gameObject.GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        meshRenderer.shadowCastingMode = ShadowCastingMode.Off;
        if (meshRenderer.sharedMaterial == null)
            meshRenderer.sharedMaterial = new Material(Shader.Find(unlit ? "Unlit/Transparent" : "Standard")) { name = "Text", color = m_color };
        var mat = meshRenderer.material!;
        mat.shader = Shader.Find(unlit ? "Unlit/Transparent" : "Standard")!;
        mat.renderMode = MaterialMode.Transparent;
        mat.mainTexture = picture;
    }

    protected internal override void OnEnable() => Rebuild();

    protected internal override void OnDestroy()
    {
        quad?.ReleaseGpu();
        picture?.ReleaseGpu();
    }

    protected internal override void LateUpdate() => Rebuild();
}
