/*
 * Keeps one item object in step with its slot number and carries it through a drag. slotID is the
 * home position and the hierarchy follows it: a drag lifts the object out of its slot,
 * InventorySlot.OnDrop may rewrite slotID, and ReturnToSlot then puts the object under whichever
 * slot that number names. Update redraws the amount from item and amount, which other code sets.
 * Disabling or destroying the object gives up its selection.
 */
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>An item object in a slot: the shared record, its amount, and dragging between slots.</summary>
public sealed class InventoryItemData : MonoBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [NonSerialized] public Item? item;
    [NonSerialized] public string itemTitle = "";
    [NonSerialized] public int amount;
    /// <summary>
    /// Index into inventory.slots; it stays unchanged while the object is lifted out during a drag.
    /// </summary>
    [NonSerialized] public int slotID;
    [NonSerialized] public bool selected;
    /// <summary>
    /// Rewritten each frame by the slot holding this object, true while that slot is combining; it
    /// blocks dragging.
    /// </summary>
    [NonSerialized] public bool isDisabled;
    [NonSerialized] public Text? textAmount;
    [NonSerialized] public Inventory? inventory;
    [NonSerialized] public Vector2 offset;

    protected override void Awake() => FindAmountText();

    protected override void Start()
    {
        inventory ??= InventorySlot.FindInventory(transform);
        var parent = transform.parent;
        if (parent != null) transform.position = parent.position;
    }

    void FindAmountText()
    {
        // The search repeats until it succeeds, so a text child attached after Awake is still
        // found.
        if (textAmount == null && transform.childCount > 0) textAmount = transform.GetChild(0).GetComponent<Text>();
    }

    internal void SetAmountText(string text)
    {
        FindAmountText();
        if (textAmount != null) textAmount.text = text;
    }

    protected override void Update()
    {
        if (item == null) return;
        itemTitle = item.Title;
        // Bullets and weapons show even 1 or 0, while a Normal item shows "3" at three and nothing
        // at one. At 0 another kind keeps its last text.
        if (item.ItemIdentifier is itemType.Bullets or itemType.Weapon || amount > 1)
            SetAmountText(AmountText());
        else if (amount == 1)
            SetAmountText("");
    }

    // The amount text changes rarely; keep the last string instead of formatting one per frame.
    int shownAmount = int.MinValue;
    string shownText = "";
    string AmountText()
    {
        if (amount != shownAmount) { shownAmount = amount; shownText = amount.ToString(); }
        return shownText;
    }

    // Only the item itself going away ends the selection; hiding the whole panel keeps it.
    protected override void OnDisable()
    {
        if (!gameObject.activeSelf) DeselectSelf();
    }

    protected override void OnDestroy() => DeselectSelf();

    void DeselectSelf()
    {
        // The selection may have moved to another slot by now, so it is cleared only while it
        // still names this one.
        if (selected && inventory != null && inventory.selectedID == slotID) inventory.Deselect(slotID);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (item == null || isDisabled || inventory == null) return;
        var pos = transform.position;
        // Where the object was grabbed: pointer (110, 60) on an object at (100, 50) gives (10,
        // 10), and subtracting that on each move keeps it from jumping to the pointer.
        offset = eventData.position - new Vector2(pos.X, pos.Y);
        var slot = transform.parent;
        // Leaving the slot makes it read as empty, which OnDrop relies on to tell an occupant from
        // the dragged object.
        if (slot != null && slot.parent != null) transform.SetParent(slot.parent, true);
        transform.SetAsLastSibling();
        MoveTo(eventData.position - offset);
        // Otherwise the dragged object would catch the pointer itself and the slot beneath would
        // get no drop.
        SetBlocksPointer(false);
        inventory.dragging = this;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (item == null || isDisabled) return;
        MoveTo(eventData.position - offset);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (isDisabled || inventory == null) return;
        ReturnToSlot();
    }

    /// <summary>Back under slot <see cref="slotID"/>, on its position, catching pointer hits again.</summary>
    internal void ReturnToSlot()
    {
        if (inventory == null) return;
        if (ReferenceEquals(inventory.dragging, this)) inventory.dragging = null;
        // With a slotID outside the list the parent stays as it is, but pointer hits are still
        // restored below.
        if (slotID >= 0 && slotID < inventory.slots.Count && inventory.slots[slotID] != null)
        {
            var slot = inventory.slots[slotID].transform;
            transform.SetParent(slot, false);
            transform.position = slot.position;
        }
        SetBlocksPointer(true);
    }

    void MoveTo(Vector2 p) => transform.position = new Vector3(p.X, p.Y, transform.position.Z);

    void SetBlocksPointer(bool on)
    {
        var group = GetComponent<CanvasGroup>();
        if (group != null) group.blocksRaycasts = on;
    }
}
