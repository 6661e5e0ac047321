/*
 * Tracks the interaction state of a widget, shows it on the target graphic, and moves the
 * selection between widgets. Pointer and selection events only set flags; currentSelectionState
 * folds them together with IsInteractable into one state, and UpdateVisual, run by the UI system,
 * turns a change of state into a tint or a sprite. Enabled widgets sit in a shared static list,
 * which FindSelectable scans when OnMove needs a neighbour. The selection itself is held by
 * UISystem, so code here requests it through SetSelected and keeps its own flag through OnSelect
 * and OnDeselect.
 */
using System.Numerics;

namespace Umbrix.Engine;

/// <summary>The tints of a selectable in each of its states.</summary>
[Serializable]
public sealed class ColorBlock
{
    public Color normalColor = Color.white;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f, 1f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color selectedColor = new(0.96f, 0.96f, 0.96f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float colorMultiplier = 1f;
    public float fadeDuration = 0.1f;

    /// <summary>
    /// Builds a new block on each read, so changing the returned one affects no other widget.
    /// </summary>
    public static ColorBlock defaultColorBlock => new();
}

/// <summary>The pictures of a selectable in each of its states (sprite-swap transition).</summary>
[Serializable]
public sealed class SpriteState
{
    /// <summary>
    /// A state left null here falls back to the picture the image had before the first swap.
    /// </summary>
    public Sprite? highlightedSprite, pressedSprite, selectedSprite, disabledSprite;
}

/// <summary>Where arrow keys move the selection from a selectable.</summary>
[Serializable]
public sealed class Navigation
{
    /// <summary>
    /// Horizontal and Vertical search only along their own axis, and Explicit uses only the four
    /// links below. None also hides the widget from the searches of others and stops a press from
    /// selecting it.
    /// </summary>
    public enum Mode { None = 0, Horizontal = 1, Vertical = 2, Automatic = 3, Explicit = 4 }
    public Mode mode = Mode.Automatic;
    public Selectable? selectOnUp, selectOnDown, selectOnLeft, selectOnRight;
}

/// <summary>
/// Base of the widgets the player works (buttons, sliders, toggles, drop-downs, text fields):
/// interactable or not (also through canvas groups above), hover/press/selection states shown by
/// tinting the target graphic, selection by pointer press, and arrow-key navigation to the nearest
/// selectable in that direction.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler, IMoveHandler
{
    public enum Transition { None = 0, ColorTint = 1, SpriteSwap = 2, Animation = 3 }
    protected internal enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    public bool interactable = true;
    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = new();
    public SpriteState spriteState = new();
    public Graphic? targetGraphic;
    public Navigation navigation = new();

    /// <summary>
    /// Holds enabled widgets only, in the order they were enabled; OnEnable and OnDisable must stay
    /// paired, or the search would meet stale or repeated entries.
    /// </summary>
    internal static readonly List<Selectable> all = [];
    public static IReadOnlyList<Selectable> allSelectablesArray => all;

    /// <summary>
    /// Raw input flags, kept even while the widget is not interactable; the state properties apply
    /// that check when they read them.
    /// </summary>
    [NonSerialized] bool pointerInside, pointerDown, hasSelection;
    /// <summary>
    /// No state has the value -1, so the first update can't be mistaken for "nothing changed".
    /// </summary>
    SelectionState shown = (SelectionState)(-1);
    Sprite? baseSprite;
    /// <summary>
    /// A separate flag is needed because the image's own sprite may itself be null.
    /// </summary>
    bool baseSpriteTaken;

    public Image? image { get => targetGraphic as Image; set => targetGraphic = value; }
    public RectTransform rectTransform => UIUtil.RectOf(gameObject);

    protected internal override void Awake()
    {
        if (targetGraphic == null) targetGraphic = gameObject.GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        all.Add(this);
        UpdateVisual(instant: true);
    }

    protected internal override void OnDisable()
    {
        all.Remove(this);
        // Cleared by hand so that the widget doesn't come back hovered or pressed when it is
        // enabled again.
        pointerInside = pointerDown = false;
        if (UISystem.Instance.selected == gameObject) UISystem.Instance.SetSelected(null);
        UpdateVisual(instant: true);
    }

    /// <summary>Interactable itself and not switched off by a canvas group above it.</summary>
    public bool IsInteractable() => interactable && UIUtil.GroupsAllowInteraction(gameObject);
    public bool IsActive() => isActiveAndEnabled;
    protected bool IsPressed() => pointerDown && pointerInside && IsInteractable();
    protected bool IsHighlighted() => pointerInside && IsInteractable();

    protected internal SelectionState currentSelectionState
    {
        get
        {
            // The order sets the priority. A selected widget held under the pointer is Pressed;
            // drag the pointer off with the button still down and it shows Selected, then Pressed
            // again on return.
            if (!IsInteractable()) return SelectionState.Disabled;
            if (pointerDown && pointerInside) return SelectionState.Pressed;
            if (hasSelection) return SelectionState.Selected;
            if (pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Brings the tint up to date; run by the UI system every frame.</summary>
    internal void UpdateVisual(bool instant = false)
    {
        var state = currentSelectionState;
        // An unchanged state ends here, so a running fade isn't restarted each frame; instant
        // forces the visuals through regardless.
        if (state == shown && !instant) return;
        shown = state;
        if (targetGraphic == null) return;
        switch (transition)
        {
            case Transition.ColorTint:
                var c = state switch
                {
                    SelectionState.Highlighted => colors.highlightedColor,
                    SelectionState.Pressed => colors.pressedColor,
                    SelectionState.Selected => colors.selectedColor,
                    SelectionState.Disabled => colors.disabledColor,
                    _ => colors.normalColor,
                } * colors.colorMultiplier;
                targetGraphic.CrossFadeColor(c, instant ? 0f : colors.fadeDuration, true, true);
                break;
            case Transition.SpriteSwap when targetGraphic is Image img:
                // Taken once, before the first swap overwrites the sprite; later the image may
                // already hold a state picture, which must not become the base.
                if (!baseSpriteTaken) { baseSprite = img.sprite; baseSpriteTaken = true; }
                img.sprite = state switch
                {
                    SelectionState.Highlighted => spriteState.highlightedSprite,
                    SelectionState.Pressed => spriteState.pressedSprite,
                    SelectionState.Selected => spriteState.selectedSprite,
                    SelectionState.Disabled => spriteState.disabledSprite,
                    _ => null,
                } ?? baseSprite;
                break;
        }
    }

    public virtual void Select()
    {
        if (!IsActive() || !IsInteractable()) return;
        UISystem.Instance.SetSelected(gameObject);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (IsInteractable() && navigation.mode != Navigation.Mode.None) UISystem.Instance.SetSelected(gameObject);
        // Set even when the widget is not interactable or its navigation is None; only the
        // selection above depends on those.
        pointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        pointerDown = false;
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => pointerInside = true;
    public virtual void OnPointerExit(PointerEventData eventData) => pointerInside = false;
    public virtual void OnSelect(BaseEventData eventData) => hasSelection = true;
    public virtual void OnDeselect(BaseEventData eventData) => hasSelection = false;

    public virtual void OnMove(AxisEventData eventData)
    {
        var next = eventData.moveDir switch
        {
            MoveDirection.Left => FindSelectableOnLeft(),
            MoveDirection.Right => FindSelectableOnRight(),
            MoveDirection.Up => FindSelectableOnUp(),
            MoveDirection.Down => FindSelectableOnDown(),
            _ => null,
        };
        // The event is used up only if the selection really moves; an inactive explicit target
        // leaves it unused.
        if (next != null && next.IsActive())
        {
            eventData.Use();
            UISystem.Instance.SetSelected(next.gameObject);
        }
    }

    public virtual Selectable? FindSelectableOnLeft() => Find(navigation.selectOnLeft, new Vector2(-1, 0), Navigation.Mode.Horizontal);
    public virtual Selectable? FindSelectableOnRight() => Find(navigation.selectOnRight, new Vector2(1, 0), Navigation.Mode.Horizontal);
    public virtual Selectable? FindSelectableOnUp() => Find(navigation.selectOnUp, new Vector2(0, 1), Navigation.Mode.Vertical);
    public virtual Selectable? FindSelectableOnDown() => Find(navigation.selectOnDown, new Vector2(0, -1), Navigation.Mode.Vertical);

    /// <summary>
    /// Explicit mode returns the link as it stands, null included, with no search and no check of
    /// interactability. Automatic searches in all four directions; the single-axis modes return
    /// null for the other axis, so Horizontal ignores up and down.
    /// </summary>
    Selectable? Find(Selectable? explicitTarget, Vector2 dir, Navigation.Mode axisMode)
    {
        var mode = navigation.mode;
        if (mode == Navigation.Mode.Explicit) return explicitTarget;
        if (mode == Navigation.Mode.None) return null;
        if (mode != Navigation.Mode.Automatic && mode != axisMode) return null;
        return FindSelectable(dir);
    }

    /// <summary>The nearest interactable selectable whose centre lies in the direction (screen space, y up).</summary>
    public Selectable? FindSelectable(Vector2 dir)
    {
        // Scores each candidate by its distance along dir divided by its squared distance, which
        // favours near and well-aligned widgets. Going right, a centre at (100, 0) scores 100 /
        // 10000 = 0.01 and one at (80, 60) scores 80 / 10000 = 0.008, so the first wins.
        var here = rectCenter(this);
        Selectable? best = null;
        float bestScore = float.NegativeInfinity;
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (s == this || !s.IsInteractable() || !s.IsActive() || s.navigation.mode == Navigation.Mode.None) continue;
            if (!UISystem.Instance.IsShownForNavigation(s)) continue;
            var v = rectCenter(s) - here;
            float dot = Vector2.Dot(dir, v);
            // Drops widgets behind, level with or barely ahead of this one. It also keeps the
            // division below from meeting a zero length, as coinciding centres give a dot of 0.
            if (dot <= 0.5f) continue;
            float score = dot / v.LengthSquared();
            // Strictly greater, so on a tie the widget enabled earlier is kept.
            if (score > bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }

    /// <summary>
    /// A widget without a RectTransform counts as lying at the screen origin.
    /// </summary>
    static Vector2 rectCenter(Selectable s) => s.gameObject.GetComponent<RectTransform>()?.GetScreenRect().center ?? Vector2.Zero;

    protected internal bool isPointerInside => pointerInside;
    protected internal bool isPointerDown => pointerDown;
}
