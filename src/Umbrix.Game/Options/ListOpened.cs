using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// Reports that the player opened a list, with the mouse or with Enter: the options menu takes a
/// preset chosen from an opened quality list as the player's own choice.
/// </summary>
public class ListOpened : MonoBehaviour, IPointerClickHandler, ISubmitHandler
{
    public EventList onOpen = new();

    public void OnPointerClick(PointerEventData eventData) => onOpen.Invoke();
    public void OnSubmit(BaseEventData eventData) => onOpen.Invoke();
}
