
namespace Umbrix.Engine;

/// <summary>A push button: a click (or Enter while selected) runs <see cref="onClick"/> when interactable.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public EventList onClick = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Press();
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        Press();
        // Show the press for a moment, as a pointer press would.
        if (IsActive() && IsInteractable() && targetGraphic != null && transition == Transition.ColorTint)
        {
            targetGraphic.CrossFadeColor(colors.pressedColor * colors.colorMultiplier, 0f, true, true);
            UISystem.Instance.RequestVisualRefresh(this, colors.fadeDuration);
        }
    }

    void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        onClick.Invoke();
    }
}
