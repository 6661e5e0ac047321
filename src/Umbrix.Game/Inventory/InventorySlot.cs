/*
 * Draws one grid slot from what it holds and turns clicks and drops into inventory changes.
 * Occupancy is not stored: the first child with an InventoryItemData is the occupant, so
 * reparenting an item object is what fills or empties a slot. Update polls that each frame, along
 * with the combine state, and also refreshes the shared Combine button. OnDrop changes slot
 * numbers, and the dragged object's own ReturnToSlot settles it afterwards.
 */
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>One slot of the grid: takes clicks and drops, and shows whether it is filled.</summary>
public sealed class InventorySlot : MonoBehaviour, IPointerClickHandler, IDropHandler
{
    public int id;
    [NonSerialized] public Inventory inventory;
    [NonSerialized] public Sprite? defaultSprite;
    [NonSerialized] public bool isCombining;
    [NonSerialized] public bool isCombinable;

    Image? image;

    protected override void Start()
    {
        inventory ??= FindInventory(transform)!;
        image = GetComponent<Image>();
        // Read before Update puts the filled sprite on the image, because an emptied slot returns
        // to this one.
        defaultSprite = image != null ? image.sprite : null;
    }

    /// <summary>The inventory beside the game manager on the root of the HUD's hierarchy.</summary>
    internal static Inventory? FindInventory(Transform from)
    {
        // Inactive objects are searched too, so the lookup does not depend on the manager being
        // active.
        var gm = from.root.GetComponentInChildren<Umbrix_GameManager>(true);
        if (gm != null && gm.GetComponent<Inventory>() is { } inv) return inv;
        return FindObjectOfType<Inventory>(true);
    }

    InventoryItemData? Occupant => transform.childCount > 0 ? transform.GetChild(0).GetComponent<InventoryItemData>() : null;

    protected override void Update()
    {
        if (inventory == null) return;
        image ??= GetComponent<Image>();
        var data = Occupant;
        if (data == null)
        {
            if (image != null) { image.sprite = defaultSprite; image.color = inventory.normalColor; }
        }
        else
        {
            if (image != null)
            {
                image.sprite = inventory.inventorySlotFilled;
                // While combining, an unselected occupied slot keeps whatever colour it was given;
                // otherwise it is reset each frame.
                if (data.selected) image.color = inventory.selectedColor;
                else if (!isCombining) image.color = inventory.normalColor;
            }
            data.isDisabled = isCombining;
        }
        RefreshCombineButton();
    }

    void RefreshCombineButton()
    {
        var cb = inventory.CombineButton;
        if (cb == null) return;
        // Each slot writes to the same button, so the last one updated decides. isCombining
        // therefore has to agree across the slots.
        inventory.CombineWidgets(out var button, out var trigger);
        if (isCombining)
        {
            if (button != null) button.interactable = false;
            if (trigger != null) trigger.enabled = false;
        }
        else
        {
            if (button != null) button.interactable = true;
            if (trigger != null) trigger.enabled = true;
            // ChangeTextColor paints the Text on its own object, so the MenuEvents used here is
            // the caption's, not the button's.
            if (cb.transform.childCount > 0) cb.transform.GetChild(0).GetComponent<MenuEvents>()?.ChangeTextColor("Black");
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (inventory != null && Occupant != null) inventory.SelectSlot(this);
    }

    /// <summary>An item object dropped here moves in, or swaps with the occupant.</summary>
    public void OnDrop(PointerEventData eventData)
    {
        // A drop during combining changes no slot number, so the dragged object goes back where it
        // came from.
        if (inventory == null || isCombining) return;
        var dragged = eventData.pointerDrag != null ? eventData.pointerDrag.GetComponent<InventoryItemData>() : null;
        if (dragged == null || dragged.item == null || dragged.isDisabled) return;

        // The dragged object sits on the slots panel during the drag, so its own slot reads empty.
        var occupant = Occupant;
        if (occupant == null || occupant == dragged)
        {
            // Only the number changes here; ReturnToSlot does the reparenting when the drag ends.
            dragged.slotID = id;
        }
        else if (dragged.slotID != id && dragged.slotID >= 0 && dragged.slotID < inventory.slots.Count)
        {
            // The old slot must be read before dragged.slotID is overwritten. Dragging from slot 2
            // onto an occupied slot 5 sends the occupant to 2 and gives the dragged item 5.
            var from = inventory.slots[dragged.slotID].transform;
            occupant.slotID = dragged.slotID;
            occupant.transform.SetParent(from, false);
            occupant.transform.position = from.position;
            dragged.slotID = id;
            dragged.transform.SetParent(transform, false);
            dragged.transform.position = transform.position;
        }
        // Selection is held as a slot number, so a selected item moved from 2 to 5 must take
        // selectedID along, or DeselectSelf would no longer match it.
        if (dragged.selected) inventory.selectedID = dragged.slotID;
    }
}
