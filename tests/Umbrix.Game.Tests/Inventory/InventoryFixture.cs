using Umbrix.Engine.Core;
using Umbrix.Engine.Hosting;
using Umbrix.Engine.Rendering;
using Umbrix.Engine.UI;
using Umbrix.Game.Game;
using Umbrix.Game.Inventory;
using InventoryComponent = Umbrix.Game.Inventory.Inventory;

namespace Umbrix.Game.Tests.Inventory;

/// <summary>
/// A game manager object with the item database, the inventory and a recording HUD, a tab panel
/// with the slot grid, and slot and item templates built the way the level's prefabs are.
/// </summary>
public sealed class InventoryFixture
{
    public const int Key = 0, Bullets = 1, Pistol = 2, Medkit = 3, Battery = 4, Flashlight = 5, Rag = 6, Bottle = 7, Torch = 8;

    public readonly HeadlessHost host = new();
    public readonly GameObject manager;
    public readonly InventoryDatabase db;
    public readonly InventoryComponent inv;
    public readonly Umbrix_GameManager gm;
    public readonly RecordingHud hud;
    public readonly GameObject tabPanel;
    public readonly Sprite slotEmpty = Icon("SlotEmpty"), slotFilled = Icon("SlotFilled");

    /// <summary>The game manager hides the tab panel at start; <paramref name="open"/> opens it again, as the
    /// slots only refresh their pictures while the player can see them.</summary>
    public InventoryFixture(int slots = 4, bool open = true)
    {
        manager = new GameObject("GAMEMANAGER");
        db = manager.AddComponent<InventoryDatabase>();
        gm = manager.AddComponent<Umbrix_GameManager>();
        hud = manager.AddComponent<RecordingHud>();
        AddItems(db);

        var canvas = new GameObject("HUD");
        tabPanel = new GameObject("TabButtonPanel");
        tabPanel.transform.SetParent(canvas.transform, false);
        gm.TabButtonPanel = tabPanel;
        var grid = new GameObject("Slots");
        grid.transform.SetParent(tabPanel.transform, false);

        inv = manager.AddComponent<InventoryComponent>();
        inv.SlotsPanel = grid;
        inv.slotAmout = slots;
        inv.inventorySlotFilled = slotFilled;
        inv.inventorySlot = SlotTemplate(canvas.transform);
        inv.inventoryItem = ItemTemplate(canvas.transform);
        inv.ItemLabel = Label(tabPanel.transform, "Title");
        inv.ItemDescription = Label(tabPanel.transform, "Description");
        inv.UseButton = MenuButton(tabPanel.transform, "Use");
        inv.CombineButton = MenuButton(tabPanel.transform, "Combine");
        inv.selectedColor = new Umbrix.Engine.Math.Color(1, 0.8f, 0.2f);
        inv.combineColor = new Umbrix.Engine.Math.Color(0.3f, 0.3f, 0.3f);
        host.Step(1);
        if (open) OpenPanel();
    }

    public static Sprite Icon(string name)
    {
        var tex = new Texture2D(4, 4) { name = name };
        return Sprite.Create(tex);
    }

    static void AddItems(InventoryDatabase db)
    {
        InventoryDatabase.ItemMapper Def(string title, itemType type, bool stack = false)
            => new() { Title = title, Description = title + " description", itemIdentifier = type, Stackable = stack, ItemSprite = Icon(title) };
        var key = Def("Key", itemType.Normal);
        var bullets = Def("Bullets", itemType.Bullets, true);
        var pistol = Def("Pistol", itemType.Weapon, true);
        pistol.isUsable = true; pistol.UseItemSwitcher = true; pistol.properties.ItemSwitcherID = 1;
        var medkit = Def("Medkit", itemType.Heal, true);
        medkit.isUsable = true; medkit.properties.healAmount = 25; medkit.properties.MaxItemCount = 3;
        var battery = Def("Battery", itemType.Battery, true);
        battery.Combinable = true; battery.properties.CombineWithID = Flashlight; battery.properties.ItemSwitcherID = 0;
        var flashlight = Def("Flashlight", itemType.Light);
        flashlight.isUsable = true; flashlight.UseItemSwitcher = true; flashlight.properties.ItemSwitcherID = 0;
        var rag = Def("Rag", itemType.Normal, true);
        rag.Combinable = true; rag.GetItemCombine = true; rag.properties.CombineWithID = Bottle;
        var bottle = Def("Bottle", itemType.Normal, true);
        bottle.Combinable = true; bottle.properties.CombineWithID = Rag; bottle.properties.CombinedID = Torch;
        var torch = Def("Torch", itemType.Normal);
        db.ItemDatabase.AddRange([key, bullets, pistol, medkit, battery, flashlight, rag, bottle, torch]);
    }

    GameObject SlotTemplate(Transform parent)
    {
        var t = new GameObject("Slot");
        t.transform.SetParent(parent, false);
        t.AddComponent<Image>().sprite = slotEmpty;
        t.AddComponent<InventorySlot>();
        t.SetActive(false);
        return t;
    }

    static GameObject ItemTemplate(Transform parent)
    {
        var t = new GameObject("Item");
        t.transform.SetParent(parent, false);
        t.AddComponent<Image>();
        t.AddComponent<CanvasGroup>();
        t.AddComponent<InventoryItemData>();
        var amount = new GameObject("Amount");
        amount.transform.SetParent(t.transform, false);
        amount.AddComponent<Text>();
        t.SetActive(false);
        return t;
    }

    static Text Label(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go.AddComponent<Text>();
    }

    static GameObject MenuButton(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<Image>();
        go.AddComponent<Button>();
        var caption = new GameObject("Caption");
        caption.transform.SetParent(go.transform, false);
        caption.AddComponent<Text>();
        caption.AddComponent<MenuEvents>();
        go.SetActive(false);
        return go;
    }

    // ---- reading the grid as the player sees it ----

    public InventoryItemData? In(int slot) => inv.DataInSlot(slot);

    /// <summary>The grid as text: "Key Key - Bullets×3" (amount shown only above 1).</summary>
    public string Grid
    {
        get
        {
            var parts = new List<string>();
            for (int i = 0; i < inv.slots.Count; i++)
            {
                var d = In(i);
                parts.Add(d == null ? "-" : d.amount == 1 ? d.item!.Title : $"{d.item!.Title}×{d.amount}");
            }
            return string.Join(" ", parts);
        }
    }

    public string AmountText(int slot) => In(slot)!.transform.GetChild(0).GetComponent<Text>()!.text;

    public void OpenPanel(bool open = true) => tabPanel.SetActive(open);

    public Umbrix.Engine.Math.Color SlotTint(int slot) => inv.slots[slot].GetComponent<Image>()!.color;

    /// <summary>A click on slot <paramref name="slot"/>.</summary>
    public void Click(int slot) => inv.slots[slot].GetComponent<Umbrix.Game.Inventory.InventorySlot>()!.OnPointerClick(new PointerEventData());

    /// <summary>A click on the panel beside the slots.</summary>
    public void ClickPanel() => inv.OnPointerClick(new PointerEventData());
}
