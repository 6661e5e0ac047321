using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// On the inventory panel's background: a click that lands beside every slot reaches the
/// inventory (which lives on the game manager, not under the panel).
/// </summary>
public sealed class InventoryBackground : MonoBehaviour, IPointerClickHandler
{
    public Inventory? inventory;

    public void OnPointerClick(PointerEventData eventData)
    {
        inventory ??= InventorySlot.FindInventory(transform);
        inventory?.OnPointerClick(eventData);
    }
}
