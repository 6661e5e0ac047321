using Umbrix.Engine.Core;
using Umbrix.Engine.UI;

namespace Umbrix.Game.Inventory;

/// <summary>
/// Feeds a menu button's pointer events to the <see cref="MenuEvents"/> of its caption (the first
/// child): hover, press, and back to normal on release. Switched off while the button must not
/// react (the Combine button in combine mode).
/// </summary>
public sealed class MenuEventTrigger : MonoBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    MenuEvents? Caption => transform.childCount > 0 ? transform.GetChild(0).GetComponent<MenuEvents>() : null;

    public void OnPointerEnter(PointerEventData eventData) => Caption?.ButtonHoverEvent();
    public void OnPointerExit(PointerEventData eventData) => Caption?.ButtonNormalEvent();
    public void OnPointerDown(PointerEventData eventData) => Caption?.ButtonPressedEvent();
    public void OnPointerUp(PointerEventData eventData) => Caption?.ButtonHoldEvent(false);
}
