using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// Feeds a menu button's pointer events to the <see cref="MenuEvents"/> beside it (which colours
/// the button's image and its caption, the first child): hover, press, and back to normal on
/// release. Switched off while the button must not react (the Combine button in combine mode).
/// </summary>
public sealed class MenuEventTrigger : MonoBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    MenuEvents? Events => GetComponent<MenuEvents>();

    public void OnPointerEnter(PointerEventData eventData) => Events?.ButtonHoverEvent();
    public void OnPointerExit(PointerEventData eventData) => Events?.ButtonNormalEvent();
    public void OnPointerDown(PointerEventData eventData) => Events?.ButtonPressedEvent();
    public void OnPointerUp(PointerEventData eventData) => Events?.ButtonHoldEvent(false);
}
