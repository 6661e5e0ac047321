/*
 * Keeps a number within two limits and mirrors it in the anchors of a fill and a handle. Property
 * setters, dragging and arrow keys all end in Set, which clamps, stores, redraws and then
 * notifies. Dragging goes through normalizedValue, the 0 to 1 position between the limits, and
 * direction decides which axis and which end that position is measured from. Until the component
 * leaves the Created state, Set only stores the raw number, and OnEnable clamps it later.
 */
using System.Numerics;

namespace Umbrix.Engine;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> (whole numbers if asked),
/// shown by stretching the fill rectangle and moving the handle. Setting <see cref="value"/>
/// clamps it and raises <see cref="onValueChanged"/> only when it changes; the player drags or
/// clicks along it, or uses the arrow keys while it is selected.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public Direction direction = Direction.LeftToRight;
    [SerializeField] float m_MinValue;
    [SerializeField] float m_MaxValue = 1f;
    [SerializeField] bool m_WholeNumbers;
    [SerializeField] float m_Value;
    public EventList<float> onValueChanged = new();

    /// <summary>
    /// Moving a limit clamps the value again and can raise the event: with the value at 8, setting
    /// maxValue to 5 stores 5 and reports it.
    /// </summary>
    public float minValue { get => m_MinValue; set { m_MinValue = value; Set(m_Value, true); } }
    public float maxValue { get => m_MaxValue; set { m_MaxValue = value; Set(m_Value, true); } }
    public bool wholeNumbers { get => m_WholeNumbers; set { m_WholeNumbers = value; Set(m_Value, true); } }

    public float value
    {
        get => m_WholeNumbers ? MathF.Round(m_Value) : m_Value;
        set => Set(value, state != State.Created);
    }

    public float normalizedValue
    {
        // Equal limits leave no range to divide by, so the position is taken as 0.
        get => Mathf.Approximately(m_MinValue, m_MaxValue) ? 0f : Mathf.InverseLerp(m_MinValue, m_MaxValue, value);
        set => this.value = Mathf.Lerp(m_MinValue, m_MaxValue, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    bool Horizontal => direction is Direction.LeftToRight or Direction.RightToLeft;
    bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    float Clamp(float v)
    {
        // Sorted first because Math.Clamp throws when its lower bound exceeds the upper, which
        // happens if the limits are set in reverse.
        float lo = MathF.Min(m_MinValue, m_MaxValue), hi = MathF.Max(m_MinValue, m_MaxValue);
        v = System.Math.Clamp(v, lo, hi);
        // MathF.Round takes halves to the even number: 2.5 becomes 2 and 3.5 becomes 4.
        if (m_WholeNumbers) v = MathF.Round(v);
        return v;
    }

    void Set(float input, bool notify)
    {
        // While a scene file is being bound the limits may come after the value: clamp on enable.
        if (state == State.Created) { m_Value = input; return; }
        float v = Clamp(input);
        // Redraws even when the value is unchanged, since a limit may have moved: 5 sits at 0.5 of
        // 0 to 10 but at 0.25 of 0 to 20.
        if (m_Value == v) { UpdateVisuals(); return; }
        m_Value = v;
        UpdateVisuals();
        // Raised last, so listeners see the stored value and the updated anchors.
        if (notify) onValueChanged.Invoke(v);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Applies the clamping that Set skipped while the state was Created, without raising the
        // event.
        Set(m_Value, false);
    }

    /// <summary>Places the fill and the handle for the current value.</summary>
    public void UpdateVisuals()
    {
        float nv = normalizedValue;
        int axis = Horizontal ? 0 : 1;
        if (fillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // At 0.25 the fill spans 0 to 0.25 of its parent; reversed, it spans 0.75 to 1,
            // growing from the far end.
            if (Reversed) Set(ref min, axis, 1f - nv);
            else Set(ref max, axis, nv);
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = Reversed ? 1f - nv : nv;
            // Both anchors share one point along the axis, so the handle moves without stretching,
            // while across it they span the whole parent.
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    static void Set(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x;
        else v.Y = x;
    }

    /// <summary>
    /// Pointer positions are measured against the parent the handle or fill is anchored in, so that
    /// a click lands where UpdateVisuals draws it.
    /// </summary>
    RectTransform Track => handleRect?.ParentRectTransform ?? fillRect?.ParentRectTransform ?? rectTransform;

    void UpdateDrag(PointerEventData e)
    {
        var r = Track.GetScreenRect();
        // A track from x = 100, 200 wide, with the pointer at 150 gives 0.25. A track without size
        // gives 0 instead of dividing by zero.
        float t = Horizontal ? (r.width > 0 ? (e.position.X - r.x) / r.width : 0f) : (r.height > 0 ? (e.position.Y - r.y) / r.height : 0f);
        t = System.Math.Clamp(t, 0f, 1f);
        normalizedValue = Reversed ? 1f - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsActive() && IsInteractable() && eventData.button == PointerEventData.InputButton.Left) UpdateDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsActive() && IsInteractable() && eventData.button == PointerEventData.InputButton.Left) UpdateDrag(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    float Step => m_WholeNumbers ? 1f : (m_MaxValue - m_MinValue) * 0.1f;

    public override void OnMove(AxisEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) { base.OnMove(eventData); return; }
        bool alongAxis = Horizontal ? eventData.moveDir is MoveDirection.Left or MoveDirection.Right : eventData.moveDir is MoveDirection.Up or MoveDirection.Down;
        // Keys across the axis move the selection, and in Explicit mode so do keys along it,
        // leaving the value alone.
        if (!alongAxis || navigation.mode == Navigation.Mode.Explicit) { base.OnMove(eventData); return; }
        bool increase = eventData.moveDir is MoveDirection.Right or MoveDirection.Up;
        if (Reversed) increase = !increase;
        value += increase ? Step : -Step;
        // Used up even when the value is already at its limit, so the selection stays on the
        // slider.
        eventData.Use();
    }
}
