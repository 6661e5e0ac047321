/*
 * Positions the active children of a UI object in grids, columns or rows.
 * RectTransform.EnsureLayout calls ApplyIfChanged on the parent's group once the parent's own
 * rectangle is current; it gathers the children and calls the subclass's Place only when their
 * signature differs from the last one. Place works from the top-left corner and hands each child
 * to SetChild, which turns the result into anchors, size and anchored position. The Transforms
 * follow when each child is laid out. A new setting in a subclass has to enter SettingsHash, or
 * changing it will not move anything.
 */
using System.Numerics;

namespace Umbrix.Engine;

/// <summary>Inner margins of a layout group, in canvas units.</summary>
[Serializable]
public sealed class RectOffset
{
    public int left, right, top, bottom;
    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    public int horizontal => left + right;
    public int vertical => top + bottom;
}

/// <summary>Lets a child opt out of its parent's layout group, or tell it a preferred size.</summary>
public sealed class LayoutElement : Behaviour
{
    public bool ignoreLayout;
    /// <summary>
    /// A negative value means not set; zero is a real size.
    /// </summary>
    public float minWidth = -1, minHeight = -1, preferredWidth = -1, preferredHeight = -1, flexibleWidth = -1, flexibleHeight = -1;
}

/// <summary>
/// Places the active children of its object. Like a designer expects, it re-places them only when
/// something that matters changed (the children, their order, its own rectangle or settings), so
/// game code may move a child between such changes (a dragged icon stays where the pointer takes it).
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    readonly List<RectTransform> children = [];
    /// <summary>
    /// The starting value forces a placement: a 32-bit hash shifted by 16 bits can never reach
    /// long.MinValue.
    /// </summary>
    long signature = long.MinValue;

    protected internal override void OnEnable() => signature = long.MinValue;

    internal void ApplyIfChanged()
    {
        if (!isActiveAndEnabled) return;
        var rt = UIUtil.RectOf(gameObject);
        children.Clear();
        var t = transform;
        var hash = new HashCode();
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i).gameObject;
            if (!c.activeSelf) continue;
            var crt = c.GetComponent<RectTransform>();
            if (crt == null) continue;
            var le = c.GetComponent<LayoutElement>();
            if (le != null && le.enabled && le.ignoreLayout) continue;
            children.Add(crt);
            // Children enter the hash in sibling order, so a reorder counts as a change. Their
            // sizes do not enter it: after changing a child's sizeDelta or preferred size, call
            // SetDirty.
            hash.Add(crt.GetHashCode());
        }
        // CachedRect runs no layout of its own, so this object must have been laid out before the
        // call.
        var r = rt.CachedRect;
        hash.Add(r.width);
        hash.Add(r.height);
        hash.Add(SettingsHash());
        long sig = hash.ToHashCode();
        sig = (sig << 16) ^ children.Count;
        if (sig == signature) return;
        signature = sig;
        Place(children, r.width, r.height);
        // Without the mark, RectTransform.Layout could take a child's differing Transform position
        // as a move by game code and overwrite the position just set.
        for (int i = 0; i < children.Count; i++) children[i].MarkPlacedByLayout();
    }

    /// <summary>Forces the children to be placed again on the next layout.</summary>
    public void SetDirty() => signature = long.MinValue;

    protected abstract int SettingsHash();
    protected abstract void Place(List<RectTransform> children, float width, float height);

    /// <summary>Puts a child's top-left corner at (x, y) from the parent's top-left corner (y down) with a size.</summary>
    protected static void SetChild(RectTransform child, float x, float y, float w, float h)
    {
        // Both anchors sit on the parent's top-left corner, so their span is zero and sizeDelta is
        // the whole size.
        child.anchorMin = new Vector2(0, 1);
        child.anchorMax = new Vector2(0, 1);
        child.sizeDelta = new Vector2(w, h);
        // The anchored position is that of the pivot, with y up. For x 10, y 20, size 100 by 40
        // and a centred pivot it is (60, -40).
        child.anchoredPosition = new Vector2(x + w * child.pivot.X, -y - h * (1f - child.pivot.Y));
    }

    protected float AlignOffset(float available, float used, bool horizontal)
    {
        int a = (int)childAlignment;
        // Reads the anchor as a three-by-three table: the remainder is the column, the quotient
        // the row, so value 5 is column 2 of row 1. With 300 available and 200 used the offset is
        // 0, 50 or 100; it goes negative when the content is larger than the space.
        int k = horizontal ? a % 3 : a / 3;
        return k switch { 0 => 0f, 1 => (available - used) * 0.5f, _ => available - used };
    }
}

/// <summary>Lays children out in a grid of equal cells, row by row (or column by column).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public Corner startCorner = Corner.UpperLeft;
    public Axis startAxis = Axis.Horizontal;
    public Constraint constraint = Constraint.Flexible;
    public int constraintCount = 2;

    /// <summary>
    /// HashCode.Combine takes at most eight values, so the four margins are folded into one with
    /// powers of 31.
    /// </summary>
    protected override int SettingsHash() => HashCode.Combine(cellSize, spacing, startCorner, startAxis, constraint, constraintCount, padding.left + 31 * padding.top + 961 * padding.right + 29791 * padding.bottom, childAlignment);

    protected override void Place(List<RectTransform> children, float width, float height)
    {
        int n = children.Count;
        if (n == 0) return;
        int cols, rows;
        float innerW = width - padding.horizontal, innerH = height - padding.vertical;
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                cols = System.Math.Max(1, constraintCount);
                // Division rounded up: 7 children in 3 columns give (7 + 2) / 3 = 3 rows.
                rows = (n + cols - 1) / cols;
                break;
            case Constraint.FixedRowCount:
                rows = System.Math.Max(1, constraintCount);
                cols = (n + rows - 1) / rows;
                break;
            default:
                // The last cell needs no spacing after it, hence the added spacing: 320 wide with
                // cells of 100 and spacing 10 gives 330 / 110 = 3 columns. The 0.001 keeps an
                // exact fit from rounding down to 2. A step of zero or less would break the
                // division, so all children then share one line.
                cols = cellSize.X + spacing.X <= 0 ? n : System.Math.Max(1, (int)MathF.Floor((innerW + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                rows = cellSize.Y + spacing.Y <= 0 ? n : System.Math.Max(1, (int)MathF.Floor((innerH + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
                // Only the count along the start axis comes from the space; the other follows from
                // the number of children and may overflow the rectangle.
                if (startAxis == Axis.Horizontal) rows = (n + cols - 1) / cols;
                else cols = (n + rows - 1) / rows;
                break;
        }
        // Alignment uses the cells really filled: 2 children in a row with room for 5 are aligned
        // as a block 2 wide.
        int usedCols = startAxis == Axis.Horizontal ? System.Math.Min(cols, n) : (n + rows - 1) / rows;
        int usedRows = startAxis == Axis.Horizontal ? (n + cols - 1) / cols : System.Math.Min(rows, n);
        float usedW = usedCols * cellSize.X + (usedCols - 1) * spacing.X;
        float usedH = usedRows * cellSize.Y + (usedRows - 1) * spacing.Y;
        float ox = padding.left + AlignOffset(innerW, usedW, true);
        float oy = padding.top + AlignOffset(innerH, usedH, false);
        for (int i = 0; i < n; i++)
        {
            int cx, cy;
            // With 4 columns, child 5 lands in column 1 of row 1.
            if (startAxis == Axis.Horizontal) { cx = i % cols; cy = i / cols; }
            else { cx = i / rows; cy = i % rows; }
            // Mirroring inside the used block changes the filling order but not where the block
            // lies.
            if (startCorner is Corner.UpperRight or Corner.LowerRight) cx = usedCols - 1 - cx;
            if (startCorner is Corner.LowerLeft or Corner.LowerRight) cy = usedRows - 1 - cy;
            SetChild(children[i], ox + cx * (cellSize.X + spacing.X), oy + cy * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
        }
    }
}

/// <summary>Stacks children in a column (or a row) with spacing; sizes come from the children unless controlled.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childControlWidth, childControlHeight;
    public bool childForceExpandWidth = true, childForceExpandHeight = true;
    public bool reverseArrangement;

    protected abstract bool Vertical { get; }

    protected override int SettingsHash() => HashCode.Combine(spacing, childControlWidth, childControlHeight, childForceExpandWidth, childForceExpandHeight, reverseArrangement, padding.left + 31 * padding.top + 961 * padding.right + 29791 * padding.bottom, childAlignment);

    protected override void Place(List<RectTransform> children, float width, float height)
    {
        float innerW = width - padding.horizontal, innerH = height - padding.vertical;
        int n = children.Count;
        float total = 0f;
        // The whole length has to be known before the first child is placed, because alignment
        // shifts the start. Heights 30 and 50 with spacing 10 make 90; centred in 200 they start
        // at 55 and 95.
        for (int i = 0; i < n; i++) total += Vertical ? SizeOf(children[i], false, innerH) : SizeOf(children[i], true, innerW);
        // The lower bound keeps an empty group from subtracting one spacing.
        total += spacing * System.Math.Max(0, n - 1);
        float pos = Vertical ? padding.top + AlignOffset(innerH, total, false) : padding.left + AlignOffset(innerW, total, true);
        for (int k = 0; k < n; k++)
        {
            var c = children[reverseArrangement ? n - 1 - k : k];
            if (Vertical)
            {
                float h = SizeOf(c, false, innerH);
                // Across the stack either flag stretches the child to the full inner width;
                // otherwise its own sizeDelta counts, and LayoutElement is not asked.
                float w = childControlWidth || childForceExpandWidth ? innerW : c.sizeDelta.X;
                SetChild(c, padding.left + AlignOffset(innerW, w, true), pos, w, h);
                pos += h + spacing;
            }
            else
            {
                float w = SizeOf(c, true, innerW);
                float h = childControlHeight || childForceExpandHeight ? innerH : c.sizeDelta.Y;
                SetChild(c, pos, padding.top + AlignOffset(innerH, h, false), w, h);
                pos += w + spacing;
            }
        }
    }

    /// <summary>
    /// The first size that is set wins: preferred, then minimum, then the child's sizeDelta. The
    /// available length plays no part in the result.
    /// </summary>
    static float SizeOf(RectTransform c, bool horizontal, float available)
    {
        var le = c.gameObject.GetComponent<LayoutElement>();
        if (le != null && le.enabled)
        {
            float p = horizontal ? le.preferredWidth : le.preferredHeight;
            if (p >= 0) return p;
            float m = horizontal ? le.minWidth : le.minHeight;
            if (m >= 0) return m;
        }
        return horizontal ? c.sizeDelta.X : c.sizeDelta.Y;
    }
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool Vertical => true;
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool Vertical => false;
}

/// <summary>Clips the graphics below it to its rectangle (drawing and pointer hits).</summary>
public sealed class RectMask2D : Behaviour { }
