using System.Numerics;

namespace Umbrix.Engine;

/// <summary>
/// The rectangle of a UI object inside its parent's rectangle: anchors (fractions of the parent),
/// a pivot (fraction of itself), the pivot's offset from the anchors and the size beyond the
/// anchors' span. It lives beside the object's Transform and places it: the Transform's local
/// position is the pivot in the parent's space, so under a canvas the world position of a UI
/// object is its pivot in screen pixels from the bottom-left corner, as game code expects
/// (<c>icon.transform.position = slot.transform.position</c> works). Moving the Transform
/// directly is honoured: the anchored position follows it. Layout is recomputed each frame and
/// whenever <see cref="rect"/> is read, so rectangles follow a window resize.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);
    public Vector2 pivot = new(0.5f, 0.5f);

    // What the layout last wrote into the Transform; copies keep it so a copy placed by game code
    // keeps its placement.
    [SerializeField] bool placed;
    [SerializeField] Vector2 lastLocal;
    bool forceWrite;
    Rect cached;

    /// <summary>The rectangle in its own space (origin at the pivot).</summary>
    public Rect rect
    {
        get
        {
            EnsureLayout();
            return cached;
        }
    }

    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - offsetMin;
            sizeDelta -= d;
            anchoredPosition += d * (Vector2.One - pivot);
        }
    }

    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - offsetMax;
            sizeDelta += d;
            anchoredPosition += d * pivot;
        }
    }

    public Vector3 anchoredPosition3D
    {
        get => new(anchoredPosition, transform.localPosition.Z);
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y);
            var lp = transform.localPosition;
            transform.localPosition = new Vector3(lp.X, lp.Y, value.Z);
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRect().size;
        int i = (int)axis;
        float span = (i == 0 ? parentSize.X * (anchorMax.X - anchorMin.X) : parentSize.Y * (anchorMax.Y - anchorMin.Y));
        if (i == 0) sizeDelta.X = size - span;
        else sizeDelta.Y = size - span;
    }

    public enum Axis { Horizontal = 0, Vertical = 1 }

    /// <summary>Corners in world space (screen pixels under a canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        var r = rect;
        var t = transform;
        corners[0] = t.TransformPoint(new Vector3(r.xMin, r.yMin, 0));
        corners[1] = t.TransformPoint(new Vector3(r.xMin, r.yMax, 0));
        corners[2] = t.TransformPoint(new Vector3(r.xMax, r.yMax, 0));
        corners[3] = t.TransformPoint(new Vector3(r.xMax, r.yMin, 0));
    }

    /// <summary>The rectangle on the screen in pixels from the bottom-left corner (axis-aligned bounds).</summary>
    public Rect GetScreenRect()
    {
        var r = rect;
        var m = transform.localToWorldMatrix;
        var a = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        var b = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        float x0 = MathF.Min(a.X, b.X), x1 = MathF.Max(a.X, b.X), y0 = MathF.Min(a.Y, b.Y), y1 = MathF.Max(a.Y, b.Y);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Whether a screen point (bottom-left origin) lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        var local = transform.InverseTransformPoint(new Vector3(screenPoint, 0f));
        var r = rect;
        return local.X >= r.xMin && local.X <= r.xMax && local.Y >= r.yMin && local.Y <= r.yMax;
    }

    internal RectTransform? ParentRectTransform => transform.parent?.gameObject.GetComponent<RectTransform>();

    Rect ParentRect()
    {
        var p = ParentRectTransform;
        return p == null ? default : p.rect;
    }

    /// <summary>Lays out this rectangle and its parents (parents first), reading the screen for the canvas.</summary>
    internal void EnsureLayout()
    {
        var canvas = gameObject.GetComponent<Canvas>();
        if (canvas != null && canvas.IsRoot)
        {
            canvas.PlaceRoot();
            return;
        }
        var parent = ParentRectTransform;
        if (parent == null)
        {
            // A loose rectangle: its size is its own, its position stays where the Transform is.
            cached = new Rect(-pivot.X * sizeDelta.X, -pivot.Y * sizeDelta.Y, sizeDelta.X, sizeDelta.Y);
            return;
        }
        parent.EnsureLayout();
        parent.gameObject.GetComponent<LayoutGroup>()?.ApplyIfChanged();
        Layout(parent.cached);
    }

    /// <summary>Lays out against a parent rectangle that is already current.</summary>
    internal void Layout(Rect parentRect)
    {
        var ps = parentRect.size;
        var size = new Vector2(ps.X * (anchorMax.X - anchorMin.X) + sizeDelta.X, ps.Y * (anchorMax.Y - anchorMin.Y) + sizeDelta.Y);
        cached = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        var anchorRef = new Vector2(
            parentRect.x + ps.X * Mathf.Lerp(anchorMin.X, anchorMax.X, pivot.X),
            parentRect.y + ps.Y * Mathf.Lerp(anchorMin.Y, anchorMax.Y, pivot.Y));
        var t = transform;
        var lp = t.localPosition;
        var local = new Vector2(lp.X, lp.Y);
        if (placed && !forceWrite && local != lastLocal)
            anchoredPosition = local - anchorRef;   // game code moved the Transform: keep its placement
        forceWrite = false;
        var want = anchorRef + anchoredPosition;
        if (want != local) t.localPosition = new Vector3(want, lp.Z);
        lastLocal = want;
        placed = true;
    }

    /// <summary>Places the root rectangle of a canvas (done by the canvas).</summary>
    internal void SetRoot(Vector2 size, Vector3 worldPosition, float scale)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.Zero;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = size;
        anchoredPosition = Vector2.Zero;
        cached = new Rect(-size.X / 2f, -size.Y / 2f, size.X, size.Y);
        var t = transform;
        if (t.position != worldPosition) t.position = worldPosition;
        var s = new Vector3(scale, scale, 1f);
        if (t.lossyScale != s) t.localScale = t.parent == null ? s : s / t.parent.lossyScale;
        placed = true;
        lastLocal = new Vector2(t.localPosition.X, t.localPosition.Y);
    }

    /// <summary>A layout group placed this child: its anchored position wins over a moved Transform.</summary>
    internal void MarkPlacedByLayout() => forceWrite = true;

    internal Rect CachedRect => cached;
}
