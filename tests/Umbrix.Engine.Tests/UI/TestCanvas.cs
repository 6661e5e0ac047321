/*
 * Builds a sample options screen entirely in code, with generated art and no scene file. Build
 * makes the canvas and then adds the widgets from back to front, using Node for placed rectangles
 * and Label for text that fills its parent. One sprite from KeyCapSprite is shared by the key
 * caps, slider handle, drop-down and button. The widgets a caller may want to inspect or change
 * are kept in the public fields of the returned object.
 */
using System.Numerics;

namespace Umbrix.Engine.Tests;

/// <summary>A canvas with one of each widget, for looking at in a window.</summary>
internal sealed class TestCanvas
{
    /// <summary>
    /// Build assigns these fields. An instance made with new alone leaves them null, despite the
    /// non-nullable types.
    /// </summary>
    public Canvas canvas = null!;
    public Text title = null!;
    public Image keyCap = null!;
    public Slider slider = null!;
    public Dropdown dropdown = null!;
    public Image radial = null!;

    /// <summary>A key-cap picture: a rounded, bordered square with a 9-px border for slicing.</summary>
    public static Sprite KeyCapSprite()
    {
        const int n = 32;
        var tex = new Texture2D(n, n) { name = "KeyCap", mipmaps = false, wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Distance outside a rounded square of corner radius 7.
                float cx = System.Math.Clamp(x + 0.5f, 7f, n - 7f), cy = System.Math.Clamp(y + 0.5f, 7f, n - 7f);
                // The clamped point is the nearest one in the inner square from 7 to 25, so d is
                // zero inside that square and grows towards the rim. Pixel (0, 0) has its centre
                // at 0.5, 6.5 away from 7 on both axes, so d is about 9.2. Halfway along an edge
                // just one axis counts, and d is 6.5.
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                Color c;
                // Beyond 7 is clear, 5 to 7 is the light border and the rest is the face. Along a
                // straight edge pixels 0 and 1 have d of 6.5 and 5.5, so the border is two pixels
                // thick. Face rows 2 to 5 get the darker shade.
                if (d > 7f) c = new Color(0, 0, 0, 0);
                else if (d > 5f) c = new Color(0.85f, 0.85f, 0.85f, 1f);
                else c = y < 6 ? new Color(0.22f, 0.22f, 0.24f, 1f) : new Color(0.32f, 0.32f, 0.35f, 1f);
                tex.SetPixel(x, y, c);
            }
        // SetPixel changes the pixel data, and Apply is needed for those changes to reach the
        // texture that is drawn.
        tex.Apply();
        // The 9-px slice border is wider than the corner radius of 7, so the rounded corners lie
        // wholly in the unstretched pieces. That leaves a middle of 32 - 18 = 14 px to stretch.
        return Sprite.Create(tex, new Rect(0, 0, n, n), new Vector2(0.5f, 0.5f), 100f, 0, SpriteMeshType.FullRect, new Vector4(9, 9, 9, 9));
    }

    /// <summary>
    /// Makes a child rectangle placed relative to its parent. A given anchor pins both corners to
    /// one point, so size is the real size. With no anchor the defaults stay, and callers that want
    /// stretching set anchorMin and anchorMax afterwards.
    /// </summary>
    static RectTransform Node(Component parent, string name, Vector2 pos, Vector2 size, Vector2? anchor = null)
    {
        var go = new GameObject(name);
        // False keeps the local values as they are, so the parent's position and scale aren't
        // compensated for.
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        if (anchor is { } a) rt.anchorMin = rt.anchorMax = a;
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>
    /// Puts the text on a child object that covers the parent: the anchors span it fully and the
    /// zero size adds nothing. Returning the Text lets callers adjust style or margins.
    /// </summary>
    static Text Label(Component parent, string text, int size, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var rt = Node(parent, "Text", Vector2.Zero, Vector2.Zero);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = align;
        return t;
    }

    public static TestCanvas Build()
    {
        var k = new TestCanvas();
        var go = new GameObject("Canvas");
        k.canvas = go.AddComponent<Canvas>();
        // Positions and sizes below are in units of a 1280 by 720 screen, which the scaler
        // converts to real pixels.
        go.AddComponent<CanvasScaler>().referenceResolution = new Vector2(1280, 720);

        // Created first because later siblings are drawn over earlier ones. Moved further down, it
        // would cover the widgets.
        var bg = Node(k.canvas, "Background", Vector2.Zero, Vector2.Zero);
        bg.anchorMin = Vector2.Zero;
        bg.anchorMax = Vector2.One;
        bg.gameObject.AddComponent<Image>().color = new Color(0.08f, 0.08f, 0.1f, 1f);

        // Anchored to the top centre, so y = -60 puts it 60 units below the upper edge at whatever
        // height the canvas has.
        var titleRt = Node(k.canvas, "Title", new Vector2(0, -60), new Vector2(1000, 60), new Vector2(0.5f, 1f));
        k.title = titleRt.gameObject.AddComponent<Text>();
        k.title.text = "Options — <color=#e0b030>Graphics</color> <b>Quality</b> “déjà vu”…";
        k.title.fontSize = 36;
        k.title.alignment = TextAnchor.MiddleCenter;

        var wrapRt = Node(k.canvas, "Hint", new Vector2(-380, 150), new Vector2(360, 120));
        var wrap = wrapRt.gameObject.AddComponent<Text>();
        wrap.text = "Press \"E\" to pick up the <color=red>rusty key</color>. The door at the end of the corridor will not open without it.";
        wrap.fontSize = 20;
        wrap.color = new Color(0.9f, 0.9f, 0.9f, 1f);

        // Sliced key caps at two sizes with their key names, as the HUD prompts show them.
        var cap = KeyCapSprite();
        var capRt = Node(k.canvas, "KeyCap", new Vector2(-460, 20), new Vector2(34, 34));
        k.keyCap = capRt.gameObject.AddComponent<Image>();
        k.keyCap.sprite = cap;
        k.keyCap.type = Image.Type.Sliced;
        Label(capRt, "E", 18).fontStyle = FontStyle.Bold;
        var wideRt = Node(k.canvas, "SpaceCap", new Vector2(-340, 20), new Vector2(140, 44));
        var wide = wideRt.gameObject.AddComponent<Image>();
        wide.sprite = cap;
        wide.type = Image.Type.Sliced;
        Label(wideRt, "Space", 20);
        var useRt = Node(k.canvas, "UseLabel", new Vector2(-160, 20), new Vector2(160, 40));
        Label(useRt, "Unlock", 22, TextAnchor.MiddleLeft);

        // Slider: background, fill, handle.
        var sRt = Node(k.canvas, "Volume", new Vector2(-300, -90), new Vector2(400, 24));
        var sBg = Node(sRt, "Background", Vector2.Zero, Vector2.Zero);
        // Anchors from 0.25 to 0.75 use the middle half of the slider's 24 units, a track 12 units
        // high. The fill area repeats these numbers so that the fill lines up with it.
        sBg.anchorMin = new Vector2(0, 0.25f);
        sBg.anchorMax = new Vector2(1, 0.75f);
        sBg.gameObject.AddComponent<Image>().color = new Color(0.25f, 0.25f, 0.28f, 1f);
        var fillArea = Node(sRt, "Fill Area", Vector2.Zero, Vector2.Zero);
        fillArea.anchorMin = new Vector2(0, 0.25f);
        fillArea.anchorMax = new Vector2(1, 0.75f);
        // Has no size of its own. The slider shapes it through fillRect, according to the value.
        var fill = Node(fillArea, "Fill", Vector2.Zero, Vector2.Zero);
        fill.gameObject.AddComponent<Image>().color = new Color(0.75f, 0.2f, 0.15f, 1f);
        var handleArea = Node(sRt, "Handle Slide Area", Vector2.Zero, Vector2.Zero);
        handleArea.anchorMin = Vector2.Zero;
        handleArea.anchorMax = Vector2.One;
        var handle = Node(handleArea, "Handle", Vector2.Zero, new Vector2(16, 0));
        var hImg = handle.gameObject.AddComponent<Image>();
        hImg.sprite = cap;
        hImg.type = Image.Type.Sliced;
        k.slider = sRt.gameObject.AddComponent<Slider>();
        // The rectangles are connected before the value is set, so that the value has something to
        // move.
        k.slider.fillRect = fill;
        k.slider.handleRect = handle;
        k.slider.targetGraphic = hImg;
        k.slider.value = 0.65f;
        var sLabel = Node(k.canvas, "VolumeLabel", new Vector2(-300, -60), new Vector2(400, 30));
        // Fixed text that doesn't follow the slider. Change it together with the 0.65 above.
        Label(sLabel, "Master volume  65 %", 20, TextAnchor.MiddleLeft);

        // Drop-down with its list open.
        var dRt = Node(k.canvas, "Quality", new Vector2(250, 120), new Vector2(260, 36));
        var dImg = dRt.gameObject.AddComponent<Image>();
        dImg.sprite = cap;
        dImg.type = Image.Type.Sliced;
        var caption = Label(dRt, "", 20, TextAnchor.MiddleLeft);
        // The anchors span the parent, so a negative size shrinks the caption: 260 - 24 = 236
        // units wide, or 12 free on each side.
        caption.rectTransform.sizeDelta = new Vector2(-24, 0);
        // Anchored to the middle of the right edge, so the arrow's centre stays 16 units inside it
        // if the box is resized.
        var arrow = Node(dRt, "Arrow", new Vector2(-16, 0), new Vector2(20, 20), new Vector2(1, 0.5f));
        var arrowText = arrow.gameObject.AddComponent<Text>();
        arrowText.text = "\u25BC";
        arrowText.fontSize = 14;
        arrowText.alignment = TextAnchor.MiddleCenter;
        k.dropdown = dRt.gameObject.AddComponent<Dropdown>();
        k.dropdown.captionText = caption;
        k.dropdown.AddOptions(["Fastest", "Fast", "Simple", "Good", "Beautiful", "Fantastic"]);
        // Counts from zero, so this selects "Good", and the drop-down writes it to the caption
        // that was created empty.
        k.dropdown.value = 3;
        var dLabel = Node(k.canvas, "QualityLabel", new Vector2(250, 160), new Vector2(260, 30));
        Label(dLabel, "Graphics quality", 20, TextAnchor.MiddleLeft);

        // A battery-style radial fill and a horizontal fill bar.
        var rRt = Node(k.canvas, "Charge", new Vector2(-520, -200), new Vector2(80, 80));
        k.radial = rRt.gameObject.AddComponent<Image>();
        k.radial.type = Image.Type.Filled;
        k.radial.fillMethod = Image.FillMethod.Radial360;
        k.radial.fillOrigin = 2;
        // A share of the full turn: 0.7 is 252 of 360 degrees. The bar's 0.4 below likewise means
        // 120 of its 300 units.
        k.radial.fillAmount = 0.7f;
        k.radial.color = new Color(0.3f, 0.8f, 0.4f, 1f);
        var barRt = Node(k.canvas, "Health", new Vector2(-300, -200), new Vector2(300, 20));
        var bar = barRt.gameObject.AddComponent<Image>();
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.fillAmount = 0.4f;
        bar.color = new Color(0.8f, 0.1f, 0.1f, 1f);

        // A button in its disabled look.
        var bRt = Node(k.canvas, "Continue", new Vector2(-300, -280), new Vector2(220, 44));
        var bImg = bRt.gameObject.AddComponent<Image>();
        bImg.sprite = cap;
        bImg.type = Image.Type.Sliced;
        var button = bRt.gameObject.AddComponent<Button>();
        button.interactable = false;
        Label(bRt, "Continue", 22);
        return k;
    }
}
