using System.Numerics;

namespace Umbrix.Engine;

/// <summary>
/// Scrolls a content rectangle inside a viewport (give the viewport a <see cref="RectMask2D"/> or
/// <see cref="Mask"/> to clip): by dragging the content or with the wheel, clamped so the
/// content never leaves a gap. Normalised positions run 0 (bottom / left) to 1 (top / right).
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IInitializePotentialDragHandler
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public float scrollSensitivity = 20f;
    public EventList<Vector2> onValueChanged = new();

    Vector2 dragStartPointer, dragStartContent;

    RectTransform View => viewport ?? UIUtil.RectOf(gameObject);

    /// <summary>How far the content overhangs the viewport (never negative).</summary>
    Vector2 Overhang
    {
        get
        {
            if (content == null) return Vector2.Zero;
            var c = content.rect.size;
            var v = View.rect.size;
            return Vector2.Max(Vector2.Zero, c - v);
        }
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { horizontalNormalizedPosition = value.X; verticalNormalizedPosition = value.Y; }
    }

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            var (min, max) = Limits(1);
            return max - min <= 0 ? 1f : 1f - (Offset().Y - min) / (max - min);
        }
        set
        {
            var (min, max) = Limits(1);
            SetOffset(new Vector2(Offset().X, min + (1f - System.Math.Clamp(value, 0f, 1f)) * (max - min)));
        }
    }

    /// <summary>0 at the left, 1 at the right.</summary>
    public float horizontalNormalizedPosition
    {
        get
        {
            var (min, max) = Limits(0);
            return max - min <= 0 ? 0f : (max - Offset().X) / (max - min);
        }
        set
        {
            var (min, max) = Limits(0);
            SetOffset(new Vector2(max - System.Math.Clamp(value, 0f, 1f) * (max - min), Offset().Y));
        }
    }

    // The content's offset from where it rests: x ≤ 0 moves it left, y ≥ 0 moves it up.
    Vector2 restPosition;
    bool rested;

    Vector2 Offset()
    {
        if (content == null) return Vector2.Zero;
        if (!rested) { restPosition = content.anchoredPosition; rested = true; }
        return content.anchoredPosition - restPosition;
    }

    (float min, float max) Limits(int axis)
    {
        var o = Overhang;
        return axis == 0 ? (-o.X, 0f) : (0f, o.Y);
    }

    void SetOffset(Vector2 offset)
    {
        if (content == null) return;
        Offset();
        var (xmin, xmax) = Limits(0);
        var (ymin, ymax) = Limits(1);
        var clamped = new Vector2(horizontal ? System.Math.Clamp(offset.X, xmin, xmax) : 0f, vertical ? System.Math.Clamp(offset.Y, ymin, ymax) : 0f);
        var next = restPosition + clamped;
        if (next == content.anchoredPosition) return;
        content.anchoredPosition = next;
        onValueChanged.Invoke(normalizedPosition);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) { }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || content == null) return;
        dragStartPointer = eventData.position;
        dragStartContent = Offset();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || content == null) return;
        float scale = View.transform.lossyScale.X;
        SetOffset(dragStartContent + (eventData.position - dragStartPointer) / (scale <= 0 ? 1f : scale));
    }

    public void OnEndDrag(PointerEventData eventData) { }

    public void OnScroll(PointerEventData eventData)
    {
        var d = eventData.scrollDelta;
        // Turning the wheel towards the user moves on down the list (the content slides up).
        SetOffset(Offset() + new Vector2(vertical ? 0f : d.Y * scrollSensitivity, vertical ? -d.Y * scrollSensitivity : 0f));
    }

    public void StopMovement() { }
}

/// <summary>Clips the graphics below to its rectangle; <see cref="showMaskGraphic"/> false hides its own graphic.</summary>
public sealed class Mask : Behaviour
{
    public bool showMaskGraphic = true;
}
