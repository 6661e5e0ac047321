using System.Numerics;

namespace Umbrix.Engine;

/// <summary>A button of the on-screen controls: a circle (centre and radius as fractions of the screen height) that holds a key.</summary>
public sealed class TouchButton
{
    public string label = "";
    public KeyCode key;
    /// <summary>Centre in screen fractions from the bottom-left corner (x of the width, y of the height).</summary>
    public Vector2 center;
    /// <summary>Radius as a fraction of the screen height.</summary>
    public float radius = 0.06f;
    [NonSerialized] public bool held;
}

/// <summary>
/// On-screen touch controls feeding the ordinary queries: a move stick (bottom left) that adds to
/// "Horizontal" and "Vertical", a look area (the right half) whose drag becomes the mouse delta
/// ("Mouse X", "Mouse Y"), and buttons that hold their key while touched. In the window the
/// mouse is the finger: a press that starts on a control belongs to it (the game does not see
/// that press as Mouse0) and mouse movement without a press does not look around. A press
/// over a UI widget is left to the UI.
/// </summary>
public sealed class TouchControls
{
    bool on;

    /// <summary>Switches the controls on or off (they also take over the window's cursor while on).</summary>
    public bool enabled
    {
        get => on;
        set
        {
            if (on == value) return;
            on = value;
            if (!value) Release();
            InputSystem.Instance.CursorChanged();
        }
    }
    /// <summary>Stick centre in screen fractions; radius as a fraction of the screen height.</summary>
    public Vector2 stickCenter = new(0.14f, 0.24f);
    public float stickRadius = 0.13f;
    /// <summary>The look area in screen fractions (x, y, width, height from the bottom-left).</summary>
    public Vector4 lookArea = new(0.5f, 0f, 0.5f, 1f);
    public readonly List<TouchButton> buttons = DefaultButtons();

    /// <summary>Asked whether a UI widget lies under a screen point; such presses are left alone.</summary>
    public Func<Vector2, bool>? isOverUI;

    enum Owner { None, Stick, Look, Button }
    Owner owner;
    TouchButton? ownerButton;
    Vector2 lastPointer;

    /// <summary>The stick's deflection (-1..1 on each axis) this frame.</summary>
    public Vector2 stick { get; private set; }
    public bool stickActive => owner == Owner.Stick;
    public bool lookActive => owner == Owner.Look;

    static List<TouchButton> DefaultButtons() =>
    [
        new() { label = "Jump", key = KeyCode.Space, center = new(0.92f, 0.18f) },
        new() { label = "Use", key = KeyCode.E, center = new(0.82f, 0.12f) },
        new() { label = "Crouch", key = KeyCode.C, center = new(0.92f, 0.36f) },
        new() { label = "Light", key = KeyCode.F, center = new(0.82f, 0.30f) },
        new() { label = "Tab", key = KeyCode.Tab, center = new(0.92f, 0.88f), radius = 0.045f },
        new() { label = "Esc", key = KeyCode.Escape, center = new(0.08f, 0.88f), radius = 0.045f },
    ];

    internal void Process(InputFrame frame)
    {
        var size = new Vector2(frame.screenWidth, frame.screenHeight);
        var p = frame.mousePosition;
        bool down = frame.keys[(int)KeyCode.Mouse0];
        var rawDelta = frame.mouseDelta;
        frame.mouseDelta = Vector2.Zero;   // the finger, not the hovering mouse, turns the view

        if (!down)
        {
            Release();
        }
        else if (owner == Owner.None && frame.hasPointer)
        {
            // A new touch: who owns it?
            if (isOverUI != null && isOverUI(p)) owner = Owner.None;
            else if (HitButton(p, size) is { } b) { owner = Owner.Button; ownerButton = b; b.held = true; }
            else if (Vector2.Distance(p, stickCenter * size) <= stickRadius * size.Y * 1.3f) owner = Owner.Stick;
            else if (InLook(p, size)) owner = Owner.Look;
            lastPointer = p;
            if (owner == Owner.None) { frame.mouseDelta = rawDelta; return; }
        }

        switch (owner)
        {
            case Owner.Stick:
                var v = (p - stickCenter * size) / (stickRadius * size.Y);
                if (v.LengthSquared() > 1f) v = Vector2.Normalize(v);
                stick = v;
                frame.stick = v;
                frame.keys[(int)KeyCode.Mouse0] = false;
                break;
            case Owner.Look:
                frame.mouseDelta = p - lastPointer;
                frame.keys[(int)KeyCode.Mouse0] = false;
                break;
            case Owner.Button:
                frame.keys[(int)ownerButton!.key] = true;
                frame.keys[(int)KeyCode.Mouse0] = false;
                break;
        }
        lastPointer = p;
    }

    TouchButton? HitButton(Vector2 p, Vector2 size)
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (Vector2.Distance(p, b.center * size) <= b.radius * size.Y) return b;
        }
        return null;
    }

    bool InLook(Vector2 p, Vector2 size)
    {
        float x = p.X / size.X, y = p.Y / size.Y;
        return x >= lookArea.X && x <= lookArea.X + lookArea.Z && y >= lookArea.Y && y <= lookArea.Y + lookArea.W;
    }

    void Release()
    {
        if (ownerButton != null) ownerButton.held = false;
        owner = Owner.None;
        ownerButton = null;
        stick = Vector2.Zero;
    }

    internal void ResetState() => Release();
}
