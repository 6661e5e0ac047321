using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The inventory grid on the HUD. Its state is the object tree: a slot is occupied exactly when
/// its slot object has a child, and that child's <see cref="InventoryItemData"/> holds the shared
/// record and the amount. <see cref="items"/> mirrors the occupied slots for quick "is it carried"
/// checks. Selection, Use, Combine and dragging live in the partial file beside this one.
/// </summary>
public sealed partial class Inventory : MonoBehaviour, IPointerClickHandler, IPlayerInventory
{
    public InventoryDatabase inventoryData;
    public Umbrix_GameManager gameManager;
    [NonSerialized] public IItemSwitcher? switcher;

    public GameObject SlotsPanel;
    public GameObject UseButton;
    public GameObject CombineButton;
    public Text ItemLabel;
    public Text ItemDescription;
    public Sprite? inventorySlotFilled;
    public GameObject inventorySlot;
    public GameObject inventoryItem;

    public int slotAmout;
    public int maxSlots = 16;

    [NonSerialized] public int selectedID = -1;
    [NonSerialized] public int selectedSwitcherID = -1;
    [NonSerialized] public List<Item> items = [];
    [NonSerialized] public List<GameObject> slots = [];
    /// <summary>The item object being dragged (it sits on the slots panel meanwhile), or null.</summary>
    [NonSerialized] internal InventoryItemData? dragging;

    public Color normalColor = Color.white;
    public Color selectedColor = Color.white;
    public Color combineColor = Color.white;

    bool started;

    protected override void Awake()
    {
        inventoryData ??= GetComponent<InventoryDatabase>()!;
        gameManager ??= GetComponent<Umbrix_GameManager>()!;
    }

    protected override void Start()
    {
        inventoryData = GetComponent<InventoryDatabase>() ?? inventoryData;
        gameManager = GetComponent<Umbrix_GameManager>() ?? gameManager;
        if (inventoryData == null) Debug.LogError("Inventory needs an InventoryDatabase on the same object.");
        inventoryData?.Build();
        EnsureSlots();
        if (ItemLabel != null) ItemLabel.text = "";
        if (ItemDescription != null) ItemDescription.text = "";
        selectedID = -1;
        WireButton(UseButton, UseItem);
        WireButton(CombineButton, CombineItem);
    }

    // The panel is a prefab of its own and cannot name the game manager; a button the level left
    // without calls gets its inventory operation here.
    static void WireButton(GameObject? button, Action operation)
    {
        var b = button != null ? button.GetComponent<Button>() : null;
        if (b != null && b.onClick.Count == 0) b.onClick.AddListener(operation);
    }

    // Slots are made at start-up; operations called before that (another component's start-up)
    // make them first so nothing is lost.
    void EnsureSlots()
    {
        if (started) return;
        started = true;
        for (int i = 0; i < slotAmout; i++) SpawnSlot(i);
    }

    void SpawnSlot(int id)
    {
        if (inventorySlot == null || SlotsPanel == null)
        {
            Debug.LogError("Inventory: the slot template or the slots panel is not set.");
            return;
        }
        var slot = Instantiate(inventorySlot, SlotsPanel.transform, false);
        slots.Add(slot);
        var s = slot.GetComponent<InventorySlot>();
        if (s != null) { s.id = id; s.inventory = this; }
        slot.name = "Slot " + id;
        slot.SetActive(true);
    }

    protected override void Update()
    {
        if (switcher == null) switcher = FindSwitcher();
        else selectedSwitcherID = switcher.CurrentItem;

        if (!IsPanelOpen)
        {
            HideButtons();
            SetCombineState(false);
            // Closing the panel mid-drag sends no drag end: put the item back in its slot, or it
            // would sit loose on the grid and its slot would read empty.
            if (dragging != null) dragging.ReturnToSlot();
        }
    }

    IItemSwitcher? FindSwitcher()
    {
        var sm = gameManager != null ? gameManager.scriptManager : null;
        return sm != null ? sm.itemSwitcher as IItemSwitcher : null;
    }

    /// <summary>The tab panel that shows the inventory is open.</summary>
    public bool IsPanelOpen => gameManager != null && gameManager.TabButtonPanel != null && gameManager.TabButtonPanel.activeSelf;

    internal IGameHud Hud => GameHud.Resolve(gameManager);

    // ---- queries ----

    /// <summary>The record at list position <paramref name="itemID"/>; null (with an error) for a bad ID.</summary>
    public Item? GetItem(int itemID)
    {
        inventoryData?.Build();
        var list = inventoryData != null ? inventoryData.Items : null;
        if (list == null || itemID < 0 || itemID >= list.Count)
        {
            Debug.LogError($"Inventory: there is no item with ID {itemID}.");
            return null;
        }
        return list[itemID];
    }

    public bool CheckInventorySpace()
    {
        EnsureSlots();
        for (int i = 0; i < slots.Count; i++)
            if (slots[i] != null && slots[i].transform.childCount == 0) return true;
        return false;
    }

    public bool CheckItemIDInventory(int ItemID)
    {
        for (int i = 0; i < items.Count; i++)
            if (items[i].ID == ItemID) return true;
        return false;
    }

    public bool CheckItemInventory(Item item) => item != null && CheckItemIDInventory(item.ID);

    public int GetItemAmount(int itemID)
    {
        var data = FirstData(itemID, null);
        return data != null ? data.amount : -1;
    }

    public int GetSlotId(int itemID) => FirstData(itemID, null)?.slotID ?? -1;

    public int GetSlotByItem(Item item) => item == null ? -1 : FirstData(-1, item)?.slotID ?? -1;

    /// <summary>The item object of the lowest occupied slot holding this ID (or this very record).</summary>
    InventoryItemData? FirstData(int itemID, Item? record)
    {
        for (int i = 0; i < slots.Count; i++)
        {
            var data = DataInSlot(i);
            if (data == null || data.item == null) continue;
            if (record != null ? ReferenceEquals(data.item, record) : data.item.ID == itemID) return data;
        }
        return null;
    }

    /// <summary>The item object in slot <paramref name="slotID"/>, or null when it is empty.</summary>
    public InventoryItemData? DataInSlot(int slotID)
    {
        if (slotID < 0 || slotID >= slots.Count || slots[slotID] == null) return null;
        var t = slots[slotID].transform;
        return t.childCount > 0 ? t.GetChild(0).GetComponent<InventoryItemData>() : null;
    }

    // ---- adding ----

    public void AddItemToSlot(int id, int amount)
    {
        var record = inventoryData != null ? inventoryData.GetItemByID(id) : null;
        if (record == null) { Debug.LogError($"Inventory: cannot add item {id}: there is no such item."); return; }
        if (!CheckInventorySpace()) return;

        if (record.Stackable && CheckItemInventory(record))
        {
            var stack = FirstData(-1, record);
            if (stack != null) { stack.amount += amount; return; }
        }
        for (int k = 0; k < slots.Count; k++)
            if (slots[k] != null && slots[k].transform.childCount == 0) { PlaceItem(k, record, amount); return; }
    }

    public void AddSlotItem(int slotID, int id, int amount)
    {
        var record = inventoryData != null ? inventoryData.GetItemByID(id) : null;
        if (record == null) { Debug.LogError($"Inventory: cannot add item {id}: there is no such item."); return; }
        // Putting a second item object into an occupied slot would hide the first one for good.
        if (CheckInventorySpace() && slotID >= 0 && slotID < slots.Count && slots[slotID] != null && slots[slotID].transform.childCount == 0)
            PlaceItem(slotID, record, amount);
    }

    void PlaceItem(int k, Item record, int amount)
    {
        if (inventoryItem == null) { Debug.LogError("Inventory: the item template is not set."); return; }
        items.Add(record);
        var obj = Instantiate(inventoryItem, slots[k].transform, false);
        var data = obj.GetComponent<InventoryItemData>() ?? obj.AddComponent<InventoryItemData>();
        data.item = record;
        data.amount = amount;
        data.slotID = k;
        data.inventory = this;
        var image = obj.GetComponent<Image>();
        if (image != null) image.sprite = record.ItemSprite;
        obj.transform.localPosition = System.Numerics.Vector3.Zero;
        obj.name = record.Title;
        obj.SetActive(true);
    }

    // ---- removing ----

    public void RemoveItem(int id)
    {
        var record = inventoryData != null ? inventoryData.GetItemByID(id) : null;
        var data = record != null ? FirstData(-1, record) : null;
        if (record == null || data == null)
        {
            Debug.LogWarning($"Inventory: item {id} is not carried; nothing removed.");
            return;
        }
        if (!record.Stackable)
        {
            DropItemObject(data);
            return;
        }
        data.amount -= 1;
        data.SetAmountText(data.amount.ToString());
        if (data.amount <= 0) DropItemObject(data);
        else if (data.amount == 1) data.SetAmountText("");
    }

    public void RemoveItemAmount(int id, int amount)
    {
        var record = inventoryData != null ? inventoryData.GetItemByID(id) : null;
        if (record == null || !CheckItemInventory(record)) return;
        var data = FirstData(-1, record);
        if (data == null) return;
        data.amount -= amount;
        data.SetAmountText(data.amount.ToString());
        if (data.amount < 1 && record.ItemIdentifier != itemType.Weapon) DropItemObject(data);
    }

    public void SetItemAmount(int itemID, int amount)
    {
        for (int i = 0; i < slots.Count; i++)
        {
            var data = DataInSlot(i);
            if (data != null && data.item != null && data.item.ID == itemID) data.amount = amount;
        }
    }

    public void SetWeaponID(int id, int weaponID)
    {
        var record = inventoryData != null ? inventoryData.GetItemByID(id) : null;
        if (record != null) record.WeaponID = weaponID;
        else Debug.LogError($"Inventory: cannot set the weapon of item {id}: there is no such item.");
    }

    /// <summary>
    /// Takes an item object out of its slot. Destruction waits for the end of the frame, so the
    /// object is detached now: the slot is free at once and a second removal in the same frame
    /// cannot find the same object again.
    /// </summary>
    void DropItemObject(InventoryItemData data)
    {
        if (data.item != null) items.Remove(data.item);
        var go = data.gameObject;
        go.SetActive(false);
        go.transform.SetParent(null, false);
        Destroy(go);
    }

    // ---- backpacks ----

    /// <summary>Adds slots for a backpack; false (with the warning) when the maximum would be passed.</summary>
    public bool ExpandSlots(int slotsAmount)
    {
        EnsureSlots();
        if (slotAmout + slotsAmount > maxSlots)
        {
            Hud.WarningMessage("Cannot carry more backpacks");
            return false;
        }
        if (slotsAmount <= 0) return true;
        for (int i = 0; i < slotsAmount; i++) SpawnSlot(slotAmout + i);
        slotAmout += slotsAmount;
        return true;
    }
}
