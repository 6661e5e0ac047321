/*
 * Flattens the registered canvases into one back-to-front list of graphics that serves both
 * drawing and hit testing. Rebuild lays out the root canvases, sorts the layers and lets Collect
 * walk each hierarchy, carrying group alpha, ray blocking and the clip rectangle down to the
 * graphics. Render then reads the list forwards and the raycasts read it backwards, so both depend
 * on the latest Rebuild. FrameStart therefore rebuilds before it processes the pointer, and
 * AfterLateUpdate rebuilds again so that drawing follows what scripts moved. Selection, tweens and
 * delayed tint refreshes are kept beside this and are tended by the same frame hooks.
 */
using System.Numerics;

namespace Umbrix.Engine;


/// <summary>
/// Runs the UI: at the start of the frame (after input is polled) it lays out every canvas and
/// delivers pointer and keyboard events, so game code sees this frame's clicks in its Update;
/// after Update it advances cross-fades and state tints; after LateUpdate it lays out again;
/// in the drawing phase (after the 3D cameras) it draws the canvases in sorting
/// order, then the immediate-mode GUI pass, then the on-screen touch controls. Without a window
/// nothing is drawn, but layout, events and the GUI pass (which records) all run.
/// </summary>
public sealed class UISystem : EngineSystem
{
    public static UISystem Instance { get; } = new();


    /// <summary>The screen the canvases cover, in pixels (the window, or the headless screen).</summary>
    public static Vector2 ScreenSize => new(Screen.width, Screen.height);

    readonly List<Canvas> canvases = [];
    readonly List<Canvas> layers = [];
    readonly List<Graphic> drawList = [];
    /// <summary>
    /// Runs parallel to drawList: entry i is the clip of graphic i, and null means unclipped. The
    /// two must be filled and cleared together.
    /// </summary>
    readonly List<Rect?> clipOf = [];
    readonly List<Graphic> tweens = [];
    /// <summary>
    /// Each entry counts down in unscaled seconds; AfterUpdate refreshes the selectable when its
    /// time runs out.
    /// </summary>
    readonly List<(Selectable s, float left)> visualRefresh = [];
    readonly List<Component> scratch = [];
    int serial;

    internal readonly PointerEventData pointer = new() { pointerId = -1 };
    readonly PointerProcessor processor;
    internal GameObject? selected;
    internal bool selecting;
    /// <summary>While set (an open drop-down list), keyboard navigation stays inside it.</summary>
    internal GameObject? modalRoot;

    UISystem()
    {
        processor = new PointerProcessor(this);
        // On-screen controls leave presses over a widget to the UI.
        InputSystem.Instance.Touch.isOverUI = static p => Instance.RaycastTop(p) != null;
    }

    internal IReadOnlyList<Graphic> DrawList => drawList;

    // ---- registration ----

    internal void AddCanvas(Canvas c)
    {
        if (canvases.Contains(c)) return;
        // A rising number gives each added canvas a distinct serial, which breaks ties between
        // equal sorting orders.
        c.enableSerial = ++serial;
        canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    internal void AddTween(Graphic g)
    {
        if (!tweens.Contains(g)) tweens.Add(g);
    }

    internal void RequestVisualRefresh(Selectable s, float after) => visualRefresh.Add((s, after));

    // ---- selection ----

    internal void SetSelected(GameObject? go)
    {
        // A select or deselect handler that tries to change the selection is ignored, which
        // prevents recursion.
        if (selecting) return;
        if (go != null && go.isDestroyed) go = null;
        if (selected == go) return;
        selecting = true;
        try
        {
            var data = new BaseEventData();
            var old = selected;
            // Assigned before the handlers run, so both of them already see the new selection.
            selected = go;
            if (old != null && !old.isDestroyed) ExecuteEvents.Execute(old, data, ExecuteEvents.deselectHandler);
            if (go != null) ExecuteEvents.Execute(go, data, ExecuteEvents.selectHandler);
        }
        finally { selecting = false; }
    }

    internal bool IsShownForNavigation(Selectable s)
    {
        if (modalRoot != null && !s.transform.IsChildOf(modalRoot.transform)) return false;
        return s.gameObject.GetComponentInParent<Canvas>() != null;
    }

    // ---- frame hooks ----

    protected internal override void FrameStart()
    {
        // Stale references are dropped before events go out, so the processor does not start with
        // a destroyed or inactive selection or modal root.
        if (selected != null && (selected.isDestroyed || !selected.activeInHierarchy)) SetSelected(null);
        if (modalRoot != null && (modalRoot.isDestroyed || !modalRoot.activeInHierarchy)) modalRoot = null;
        Rebuild();
        processor.Process();
    }

    protected internal override void AfterUpdate()
    {
        // Runs backwards because RemoveAt shifts the later entries, which have already been
        // visited.
        for (int i = tweens.Count - 1; i >= 0; i--)
        {
            var g = tweens[i];
            if (g.isDestroyed || !g.StepTween()) tweens.RemoveAt(i);
        }
        var sel = Selectable.all;
        for (int i = 0; i < sel.Count; i++) sel[i].UpdateVisual();
        for (int i = visualRefresh.Count - 1; i >= 0; i--)
        {
            var (s, left) = visualRefresh[i];
            left -= Time.unscaledDeltaTime;
            // With 0.1 s left and a frame of 0.016 s, 0.084 s is written back; at zero or below
            // the entry is removed and the visual refreshed. A destroyed selectable is removed
            // without a refresh.
            if (left > 0f && !s.isDestroyed) { visualRefresh[i] = (s, left); continue; }
            visualRefresh.RemoveAt(i);
            if (!s.isDestroyed) s.UpdateVisual(instant: true);
        }
    }

    protected internal override void AfterLateUpdate()
    {
        Rebuild();
        // The first frame in a window draws every text for the first time: the font atlases its
        // texts need are rasterised on worker threads while the 3D cameras draw, and the text
        // draw only uploads them.
        if (Runtime.HasGraphics && !atlasesPrepared)
        {
            // Set once and cleared by Reset, so preparation happens for the first windowed frame.
            // It relies on the Rebuild above having just filled drawList.
            atlasesPrepared = true;
            for (int i = 0; i < drawList.Count; i++)
                if (drawList[i] is Text t && !t.isDestroyed && t.isActiveAndEnabled) t.PrepareAtlases();
        }
    }

    bool atlasesPrepared;

    protected internal override void Render()
    {
        if (Runtime.HasGraphics)
        {
            var draw = UIDraw.Begin();
            for (int i = 0; i < drawList.Count; i++)
            {
                var g = drawList[i];
                // Scripts may have destroyed or disabled a graphic since the list was built, so
                // this is checked again.
                if (g.isDestroyed || !g.isActiveAndEnabled) continue;
                draw.SetClip(clipOf[i]);
                g.Draw(draw, g.drawAlpha);
            }
            draw.SetClip(null);
        }
        // This pass runs without a window too, and EndPass follows even if a GUI callback throws.
        GUI.BeginPass(recording: !Runtime.HasGraphics);
        try { Runtime.InvokeOnGUI(); }
        finally { GUI.EndPass(); }
        if (Runtime.HasGraphics) TouchControlsView.Draw(InputSystem.Instance.Touch);
    }

    protected internal override void Reset()
    {
        canvases.Clear();
        layers.Clear();
        drawList.Clear();
        atlasesPrepared = false;
        clipOf.Clear();
        tweens.Clear();
        visualRefresh.Clear();
        // Instance and this list are static and outlive a run, so their contents have to be
        // emptied by hand.
        Selectable.all.Clear();
        selected = null;
        selecting = false;
        modalRoot = null;
        processor.Reset();
        EventSystem.ResetAll();
        GUI.ResetState();
    }

    // ---- layout and draw order ----

    /// <summary>Lays out every canvas and rebuilds the draw order (also done every frame by itself).</summary>
    public void Rebuild()
    {
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.isDestroyed || !c.isActiveAndEnabled || !c.IsRoot) continue;
            c.PlaceRoot();
            LayoutChildren(c.rectTransform);
        }

        layers.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.isDestroyed && c.isActiveAndEnabled && c.DrawsAsLayer) layers.Add(c);
        }
        // List.Sort is not stable, so equal orders fall back to the serial: the canvas added later
        // comes later and is drawn on top. A nested canvas without overrideSorting counts as order
        // 0.
        layers.Sort(static (a, b) =>
        {
            int ao = a.IsRoot || a.overrideSorting ? a.sortingOrder : 0, bo = b.IsRoot || b.overrideSorting ? b.sortingOrder : 0;
            return ao != bo ? ao.CompareTo(bo) : a.enableSerial.CompareTo(b.enableSerial);
        });
        drawList.Clear();
        clipOf.Clear();
        for (int i = 0; i < layers.Count; i++)
        {
            var layer = layers[i];
            // Group alpha and blocking are inherited from above the layer, but the clip starts as
            // null, so masks above a separately sorted canvas do not cut it.
            Collect(layer.gameObject, layer, ParentGroupAlpha(layer.gameObject), ParentGroupBlocks(layer.gameObject), null);
        }
        // Gives each graphic its place in the list, valid until the next Rebuild; higher means
        // nearer the front.
        for (int i = 0; i < drawList.Count; i++) drawList[i].drawIndex = i;
    }

    void LayoutChildren(RectTransform parent)
    {
        // The layout group is applied before the children are placed, and each child is placed
        // before its own children, since they are laid out against its rectangle. A child without
        // a RectTransform ends the descent, so nothing beneath it is laid out.
        parent.gameObject.GetComponent<LayoutGroup>()?.ApplyIfChanged();
        var t = parent.transform;
        var prect = parent.CachedRect;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (!child.activeSelf) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt == null) continue;
            rt.Layout(prect);
            LayoutChildren(rt);
        }
    }

    static float ParentGroupAlpha(GameObject go)
    {
        // Starts at the parent, because Collect applies the object's own group. A parent of 0.5
        // under a grandparent of 0.4 gives 0.2, or 0.5 if the parent ignores its parent groups.
        float a = 1f;
        for (var t = go.transform.parent; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g != null && g.enabled)
            {
                a *= g.alpha;
                if (g.ignoreParentGroups) break;
            }
        }
        return a;
    }

    static bool ParentGroupBlocks(GameObject go)
    {
        for (var t = go.transform.parent; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g != null && g.enabled)
            {
                // The nearest group that does not block settles the answer, before
                // ignoreParentGroups is looked at.
                if (!g.blocksRaycasts) return false;
                if (g.ignoreParentGroups) break;
            }
        }
        return true;
    }

    void Collect(GameObject go, Canvas layer, float alpha, bool blocks, Rect? clip)
    {
        if (!go.activeInHierarchy) return;
        bool hideOwn = false;
        var comps = go.AllComponents;
        // Groups and masks are read in a first pass, so they affect this object's own graphics
        // whatever the component order. An inherited alpha of 0.5 with an own alpha of 0.5 gives
        // 0.25, or 0.5 when parent groups are ignored.
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.enabled:
                    alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                    blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
                    break;
                case RectMask2D m when m.enabled:
                    clip = Clip(go, clip);
                    break;
                case Mask m when m.enabled:
                    clip = Clip(go, clip);
                    hideOwn = !m.showMaskGraphic;
                    break;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic gr && gr.isActiveAndEnabled)
            {
                // A hidden mask graphic gets alpha 0 but stays in the list, so it can still be hit
                // by the pointer.
                gr.drawAlpha = hideOwn ? 0f : alpha;
                gr.drawBlocks = blocks;
                drawList.Add(gr);
                clipOf.Add(clip);
            }
        }
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            var nested = child.GetComponent<Canvas>();
            // A canvas with its own sorting is left out with its whole subtree, so its graphics
            // are not listed under this layer's order as well.
            if (nested != null && nested != layer && nested.isActiveAndEnabled && nested.overrideSorting) continue;
            Collect(child, layer, alpha, blocks, clip);
        }
    }

    static Rect? Clip(GameObject go, Rect? clip)
    {
        var r = go.GetComponent<RectTransform>()?.GetScreenRect();
        // Without a RectTransform there is nothing to clip to, so the inherited clip passes
        // through.
        if (r == null) return clip;
        return clip == null ? r : Intersect(clip.Value, r.Value);
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        // Rectangles that do not meet give an empty one, not null, which would mean unclipped: x
        // ranges 0 to 100 and 150 to 200 give a width of max(0, -50) = 0.
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    // ---- raycasts ----

    /// <summary>The topmost graphic under a screen point that catches the pointer.</summary>
    internal Graphic? RaycastTop(Vector2 point)
    {
        // Goes from last drawn to first, so the first hit is the topmost; RaycastAll returns its
        // results in that same order.
        for (int i = drawList.Count - 1; i >= 0; i--)
            if (Hits(i, point)) return drawList[i];
        return null;
    }

    internal void RaycastAll(Vector2 point, List<RaycastResult> results)
    {
        results.Clear();
        for (int i = drawList.Count - 1; i >= 0; i--)
            if (Hits(i, point)) results.Add(new RaycastResult { gameObject = drawList[i].gameObject, screenPosition = point });
    }

    bool Hits(int i, Vector2 point)
    {
        var g = drawList[i];
        // Alpha plays no part here: a graphic is skipped for being destroyed, inactive, not a
        // raycast target or in a group that does not block. The clip is tested next, so parts cut
        // off by a mask cannot be hit, and the graphic's own Raycast decides last.
        if (g.isDestroyed || !g.raycastTarget || !g.drawBlocks || !g.isActiveAndEnabled) return false;
        var clip = clipOf[i];
        if (clip != null && !clip.Value.Contains(point)) return false;
        return g.Raycast(point);
    }
}
