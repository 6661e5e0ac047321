/*
 * Draws labels, boxes, textures and buttons the moment they are called, and keeps a log of those
 * calls. BeginPass must come first and EndPass last: between them each GUI call shifts its
 * rectangle by the area offset, records it, then draws only if the pass is a drawing one.
 * GUILayout picks rectangles from a cursor in the current group and passes them to the same GUI
 * calls. What survives between passes is static, above all the held button's number, so callers
 * need to issue buttons in a steady order.
 */
using System.Numerics;
using Raylib_cs;

namespace Umbrix.Engine;


public enum ScaleMode { StretchToFill = 0, ScaleAndCrop = 1, ScaleToFit = 2 }

/// <summary>One thing the GUI pass drew (kept for tests, with or without a window).</summary>
public readonly record struct GUIDrawn(string kind, Rect rect, string? text, Texture2D? texture, Color color);

/// <summary>
/// The immediate-mode GUI for OnGUI: rectangles in pixels from the top-left corner of the
/// screen (y down), as game developers expect of it. Buttons report a click on the frame the
/// left button is released over them after being pressed over them. Every call is also recorded
/// in <see cref="drawn"/> for the current frame, so tests can read what a frame's GUI showed.
/// </summary>
public static class GUI
{
    public static Color color = Color.white;
    public static Color backgroundColor = Color.white;
    public static Color contentColor = Color.white;
    public static bool enabled = true;
    public static int depth;
    public static int fontSize = 14;

    static readonly List<GUIDrawn> log = [];
    static bool drawing, inPass;
    /// <summary>
    /// hotId is the number of the button pressed and not yet released, with 0 for none. frameId
    /// restarts in each pass and numbers buttons from 1 in call order, so a button added or dropped
    /// ahead of a held one shifts the numbers and the release may go to a different button.
    /// </summary>
    static int hotId, frameId, lastFrame = -1;
    static Vector2 areaOffset;

    /// <summary>What the GUI pass drew this frame, in order.</summary>
    public static IReadOnlyList<GUIDrawn> drawn => log;

    internal static void BeginPass(bool recording)
    {
        // The log is cleared only when the frame number changes, so several passes in one frame
        // add to the same log.
        if (lastFrame != Time.frameCount)
        {
            log.Clear();
            lastFrame = Time.frameCount;
        }
        // A recording pass, or one without graphics, still logs calls and handles clicks; it just
        // skips the raylib calls.
        drawing = !recording && Runtime.HasGraphics;
        inPass = true;
        frameId = 0;
        areaOffset = Vector2.Zero;
        GUILayout.BeginFrame();
    }

    internal static void EndPass()
    {
        inPass = false;
        // Runs after the pass's buttons have seen the release. It drops a press whose button was
        // no longer issued, which would otherwise stay held and match a later button with the same
        // number.
        if (!InputSystem.Instance.RawHeld(KeyCode.Mouse0)) hotId = 0;
        // Only color and enabled return to their defaults here; the other settings carry over into
        // the next pass.
        color = Color.white;
        enabled = true;
    }

    internal static void ResetState()
    {
        log.Clear();
        color = backgroundColor = contentColor = Color.white;
        enabled = true;
        depth = 0;
        fontSize = 14;
        hotId = 0;
        // Frame -1 makes the next BeginPass treat its frame as new, even if the frame counter has
        // not moved.
        lastFrame = -1;
        GUILayout.BeginFrame();
    }

    internal static Rect Offset(Rect r) => new(r.x + areaOffset.X, r.y + areaOffset.Y, r.width, r.height);
    internal static void SetAreaOffset(Vector2 o) => areaOffset = o;
    internal static Vector2 AreaOffset => areaOffset;

    // The pointer in GUI space (top-left origin).
    static Vector2 Pointer
    {
        get
        {
            var p = Input.mousePosition;
            // Input counts y up from the bottom, so on a screen 600 high a mouse y of 590 becomes
            // 10 here.
            return new Vector2(p.X, Input.screenSize.Y - p.Y);
        }
    }

    /// <summary>
    /// The right and bottom edges are excluded, so two rectangles that share an edge never both
    /// contain the pointer.
    /// </summary>
    static bool Contains(Rect r, Vector2 p) => p.X >= r.x && p.X < r.xMax && p.Y >= r.y && p.Y < r.yMax;

    static void Record(string kind, Rect r, string? text, Texture2D? tex, Color c)
    {
        if (inPass) log.Add(new GUIDrawn(kind, r, text, tex, c));
    }

    static Raylib_cs.Color Ray(Color c) => UIDraw.ToRay(c);

    static Rectangle RayRect(Rect r) => new(r.x, r.y, r.width, r.height);

    /// <summary>Draws a texture over a rectangle, scaled as asked, with the GUI colour times the tint.</summary>
    public static void DrawTexture(Rect position, Texture2D? image, ScaleMode scaleMode = ScaleMode.StretchToFill, bool alphaBlend = true, float imageAspect = 0f)
        => DrawTexture(position, image, scaleMode, alphaBlend, imageAspect, Color.white, 0f, 0f);

    public static void DrawTexture(Rect position, Texture2D? image, ScaleMode scaleMode, bool alphaBlend, float imageAspect, Color tint, float borderWidth, float borderRadius)
    {
        var r = Offset(position);
        var c = color * tint;
        // Recorded before the early return, so a null image still shows up in the log.
        Record("texture", r, null, image, c);
        if (!drawing || image == null) return;
        float aspect = imageAspect > 0 ? imageAspect : image.width / (float)image.height;
        var src = new Rect(0, 0, image.width, image.height);
        var dest = r;
        if (scaleMode == ScaleMode.ScaleToFit)
        {
            // Shrinks the destination and centres it. A square image in a 200 by 100 rectangle has
            // aspect 1 against 2, so it is drawn 100 wide, starting 50 pixels in.
            if (r.width / r.height > aspect) { float w = r.height * aspect; dest = new Rect(r.x + (r.width - w) / 2, r.y, w, r.height); }
            else { float h = r.width / aspect; dest = new Rect(r.x, r.y + (r.height - h) / 2, r.width, h); }
        }
        else if (scaleMode == ScaleMode.ScaleAndCrop)
        {
            // Keeps the destination and trims the source instead. A 100 by 100 image for a 200 by
            // 100 rectangle gives ra = 2, so h = 50 and the middle rows 25 to 75 are used.
            float ra = r.width / r.height;
            if (ra > aspect) { float h = image.width / ra; src = new Rect(0, (image.height - h) / 2, image.width, h); }
            else { float w = image.height * ra; src = new Rect((image.width - w) / 2, 0, w, image.height); }
        }
        var gpu = image.gpu.Get();
        // src is measured in the image's own pixels; these factors convert it to the uploaded
        // texture's size, which may differ.
        float kx = gpu.Width / (float)image.width, ky = gpu.Height / (float)image.height;
        Raylib.DrawTexturePro(gpu, new Rectangle(src.x * kx, src.y * ky, src.width * kx, src.height * ky), RayRect(dest), Vector2.Zero, 0f, Ray(c));
    }

    public static void Label(Rect position, string text) => Label(position, text, null);

    public static void Label(Rect position, string text, GUIStyle? style)
    {
        var r = Offset(position);
        var c = color * contentColor;
        if (style != null) c *= style.normal.textColor;
        Record("label", r, text, null, c);
        // A null style, or a style font size of 0 or less, falls back to GUI.fontSize.
        if (drawing) DrawText(r, text, c, style?.fontSize > 0 ? style.fontSize : fontSize, style?.alignment ?? TextAnchor.UpperLeft, style?.wordWrap ?? true);
    }

    public static void Box(Rect position, string text = "")
    {
        var r = Offset(position);
        var c = color * backgroundColor;
        Record("box", r, text, null, c);
        if (!drawing) return;
        Raylib.DrawRectangleRec(RayRect(r), Ray(new Color(0.1f, 0.1f, 0.1f, 0.75f) * c));
        Raylib.DrawRectangleLinesEx(RayRect(r), 1f, Ray(new Color(0.5f, 0.5f, 0.5f, 0.9f) * c));
        if (text.Length > 0) DrawText(r, text, color * contentColor, fontSize, TextAnchor.UpperCenter, true);
    }

    /// <summary>A push button; true on the frame the click completes over it.</summary>
    public static bool Button(Rect position, string text)
    {
        var r = Offset(position);
        int id = ++frameId;
        var p = Pointer;
        // When disabled or with a locked cursor this is false, so the button can neither take a
        // press nor complete a click.
        bool over = enabled && Contains(r, p) && Cursor.lockState != CursorLockMode.Locked;
        bool clicked = false;
        // Where buttons overlap, each one under the pointer overwrites hotId, so the last one
        // issued holds the press.
        if (over && InputSystem.Instance.RawPressed(KeyCode.Mouse0)) hotId = id;
        if (hotId == id && InputSystem.Instance.RawReleased(KeyCode.Mouse0))
        {
            // Releasing elsewhere ends the hold without a click.
            clicked = over;
            hotId = 0;
        }
        Record("button", r, text, null, color);
        if (drawing)
        {
            float shade = !enabled ? 0.3f : hotId == id && over ? 0.55f : over ? 0.45f : 0.35f;
            Raylib.DrawRectangleRec(RayRect(r), Ray(new Color(shade, shade, shade, 0.9f) * color * backgroundColor));
            Raylib.DrawRectangleLinesEx(RayRect(r), 1f, Ray(new Color(0.7f, 0.7f, 0.7f, 1f) * color));
            DrawText(r, text, color * contentColor * (enabled ? 1f : 0.6f), fontSize, TextAnchor.MiddleCenter, false);
        }
        return clicked;
    }

    static readonly TextLayout guiText = new();

    static void DrawText(Rect r, string text, Color c, int size, TextAnchor anchor, bool wrap)
    {
        var font = Font.Default;
        // Text is laid out in a rectangle at the origin; the position is added only when the
        // glyphs are drawn below.
        guiText.Build(text, font, size, FontStyle.Normal, true, new Rect(0, 0, r.width, r.height), anchor,
            wrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow, 1f);
        float screenH = Raylib.GetScreenHeight();
        // UIDraw takes the top in bottom-left screen space.
        var d = UIDraw.Begin();
        d.Text(font, guiText.glyphs, r.x, screenH - r.y, 1f, c, 1f);
    }
}

/// <summary>The few style settings the GUI pass reads.</summary>
public sealed class GUIStyle
{
    public sealed class State { public Color textColor = Color.white; }
    public State normal = new();
    public int fontSize;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool wordWrap = true;
    public GUIStyle() { }
    /// <summary>
    /// The copy fills its own State object, so setting its text colour later leaves the other style
    /// alone.
    /// </summary>
    public GUIStyle(GUIStyle other) { normal.textColor = other.normal.textColor; fontSize = other.fontSize; alignment = other.alignment; wordWrap = other.wordWrap; }
}

/// <summary>An option for the automatic GUI layout (fixed width or height).</summary>
public readonly record struct GUILayoutOption(bool isWidth, float value);

/// <summary>
/// Automatic layout for the GUI pass: controls stack down the current area (or along a row
/// inside BeginHorizontal), 20 pixels tall by default, with 4 pixels between them.
/// </summary>
public static class GUILayout
{
    const float Gap = 4f, DefaultHeight = 20f, DefaultWidth = 160f;

    /// <summary>
    /// area is in screen pixels, while cursor is relative to the area's corner. lineHeight is the
    /// tallest control so far and is tracked only in rows.
    /// </summary>
    struct Group { public Rect area; public Vector2 cursor; public bool horizontal; public float lineHeight; }
    static readonly Stack<Group> groups = new();
    /// <summary>
    /// The open group is held here, not on the stack, which contains only the groups around it.
    /// </summary>
    static Group current;

    internal static void BeginFrame()
    {
        // Groups left open by the previous pass are dropped, so a missing End call cannot shift
        // this one.
        groups.Clear();
        var screen = Input.screenSize;
        current = new Group { area = new Rect(0, 0, screen.X, screen.Y), cursor = new Vector2(Gap, Gap) };
    }

    public static GUILayoutOption Width(float w) => new(true, w);
    public static GUILayoutOption Height(float h) => new(false, h);

    static Rect Next(GUILayoutOption[] options, float defaultWidth)
    {
        // In a column the default width is cut to the space left, but not below 10: in an area 100
        // wide with the cursor at 4, a 160 button becomes 92. Rows do not cut, and a Width option
        // replaces the result either way.
        float w = current.horizontal ? defaultWidth : MathF.Min(defaultWidth, MathF.Max(10f, current.area.width - current.cursor.X - Gap));
        float h = DefaultHeight;
        foreach (var o in options)
            if (o.isWidth) w = o.value; else h = o.value;
        var r = new Rect(current.area.x + current.cursor.X, current.area.y + current.cursor.Y, w, h);
        if (current.horizontal)
        {
            current.cursor.X += w + Gap;
            current.lineHeight = MathF.Max(current.lineHeight, h);
        }
        else current.cursor.Y += h + Gap;
        return r;
    }

    /// <summary>
    /// Next gives final screen positions, but the GUI calls add the area offset themselves, so it
    /// is subtracted first to cancel out.
    /// </summary>
    static Rect WithoutOffset(Rect r) { var o = GUI.AreaOffset; return new Rect(r.x - o.X, r.y - o.Y, r.width, r.height); }

    public static bool Button(string text, params GUILayoutOption[] options) => GUI.Button(WithoutOffset(Next(options, DefaultWidth)), text);
    public static void Label(string text, params GUILayoutOption[] options) => GUI.Label(WithoutOffset(Next(options, DefaultWidth * 2)), text);
    public static void Box(string text, params GUILayoutOption[] options) => GUI.Box(WithoutOffset(Next(options, DefaultWidth)), text);

    public static void Space(float pixels)
    {
        if (current.horizontal) current.cursor.X += pixels;
        else current.cursor.Y += pixels;
    }

    public static void FlexibleSpace() { }

    public static void BeginArea(Rect screenRect)
    {
        // The outer group is saved with its cursor, so EndArea resumes exactly where it was and
        // the area takes up no room there. All End calls pop the same stack, so groups must close
        // in reverse order of opening.
        groups.Push(current);
        current = new Group { area = screenRect, cursor = Vector2.Zero };
    }

    public static void EndArea()
    {
        if (groups.Count > 0) current = groups.Pop();
    }

    public static void BeginHorizontal(params GUILayoutOption[] options)
    {
        groups.Push(current);
        current = new Group { area = new Rect(current.area.x + current.cursor.X, current.area.y + current.cursor.Y, current.area.width - current.cursor.X, current.area.height - current.cursor.Y), horizontal = true };
    }

    public static void EndHorizontal()
    {
        if (groups.Count == 0) return;
        // Read before the pop replaces current. A row with controls 20 and 30 tall moves the outer
        // cursor down 34.
        float used = current.lineHeight;
        current = groups.Pop();
        current.cursor.Y += used + Gap;
    }

    public static void BeginVertical(params GUILayoutOption[] options)
    {
        groups.Push(current);
        current = new Group { area = new Rect(current.area.x + current.cursor.X, current.area.y + current.cursor.Y, current.area.width - current.cursor.X, current.area.height - current.cursor.Y) };
    }

    public static void EndVertical()
    {
        if (groups.Count == 0) return;
        var inner = current;
        current = groups.Pop();
        // Inside a row, a column advances the cursor by a fixed 164 pixels, whatever its controls'
        // widths.
        if (current.horizontal) current.cursor.X += DefaultWidth + Gap;
        else current.cursor.Y += inner.cursor.Y;
    }
}
