using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>
/// The level's inventory set-up, loaded from scene text with the real prefabs: a game manager
/// object with the item database, the inventory and a recording HUD, and a HUD canvas whose tab
/// panel holds the inventory panel. The item definitions are added in code (the table below).
/// Extra scene objects can be given in YAML.
/// </summary>
public sealed class InventoryFixture
{
    public const int Key = 0, Bullets = 1, Pistol = 2, Medkit = 3, Battery = 4, Flashlight = 5, Rag = 6, Bottle = 7, Torch = 8;

    const string Scene = """
        objects:
          - name: PlayerCamera
            tag: MainCamera
            components:
              Camera: {}
          - name: HUD
            components:
              Canvas: {}
              CanvasScaler: {referenceResolution: [1280, 720]}
            children:
              - name: TabButtonPanel
                components:
                  RectTransform: {anchorMin: [0, 0], anchorMax: [1, 1], sizeDelta: [0, 0]}
                children:
                  - {prefab: UI/InventoryPanel}
          - name: GAMEMANAGER
            components:
              InventoryDatabase: {}
              Umbrix_GameManager: {TabButtonPanel: HUD/TabButtonPanel}
              RecordingHud: {}
              Inventory:
                SlotsPanel: HUD/TabButtonPanel/InventoryPanel/Slots
                UseButton: HUD/TabButtonPanel/InventoryPanel/Use
                CombineButton: HUD/TabButtonPanel/InventoryPanel/Combine
                ItemLabel: {ref: HUD/TabButtonPanel/InventoryPanel/Title}
                ItemDescription: {ref: HUD/TabButtonPanel/InventoryPanel/Description}
                inventorySlot: {prefab: UI/InventorySlot}
                inventoryItem: {prefab: UI/InventoryItem}
                slotAmout: 4
                inventorySlotFilled: KeyCap
                normalColor: [0.22, 0.22, 0.24, 0.95]
                selectedColor: [0.8, 0.58, 0.2, 1]
                combineColor: [0.08, 0.08, 0.09, 0.9]

        """;

    public readonly GameHarness harness;
    public readonly ScriptedInput input;
    public readonly HeadlessHost host;
    public readonly GameObject manager;
    public readonly InventoryDatabase db;
    public readonly Inventory inv;
    public readonly Umbrix_GameManager gm;
    public readonly RecordingHud hud;
    public readonly GameObject tabPanel;
    public Sprite? slotFilled;
    public Sprite? slotEmpty;

    /// <summary>The game manager hides the tab panel at start; <paramref name="open"/> opens it again, as the
    /// slots only refresh their pictures while the player can see them.</summary>
    public InventoryFixture(int slots = 4, bool open = true, string extraObjects = "")
    {
        harness = GameHarness.FromText(Scene + Indent(extraObjects));
        host = harness.Host;
        input = ScriptedInput.Install();
        manager = GameObject.Find("GAMEMANAGER")!;
        db = manager.GetComponent<InventoryDatabase>()!;
        gm = manager.GetComponent<Umbrix_GameManager>()!;
        hud = manager.GetComponent<RecordingHud>()!;
        inv = manager.GetComponent<Inventory>()!;
        tabPanel = GameObject.Find("HUD/TabButtonPanel")!;
        AddItems(db);
        inv.slotAmout = slots;
        slotFilled = inv.inventorySlotFilled;
        host.Step(1);
        slotEmpty = inv.inventorySlot.GetComponent<Image>()!.sprite;
        if (open) OpenPanel();
    }

    static string Indent(string yaml) => string.Join("\n", yaml.Split('\n').Select(l => l.Length == 0 ? l : "  " + l));

    public static Sprite Icon(string name)
    {
        var tex = new Texture2D(4, 4) { name = name };
        return Sprite.Create(tex);
    }

    static string IconOf(string title) => title switch { "Bullets" => "Ammo", "Rag" => "Paper", "Bottle" => "Lantern", "Torch" => "Candle", _ => title };

    static void AddItems(InventoryDatabase db)
    {
        InventoryDatabase.ItemMapper Def(string title, itemType type, bool stack = false)
            => new() { Title = title, Description = title + " description", itemIdentifier = type, Stackable = stack, ItemSprite = Assets.Get<Sprite>("Icon" + IconOf(title)) ?? Icon(title) };
        var key = Def("Key", itemType.Normal);
        var bullets = Def("Bullets", itemType.Bullets, true);
        var pistol = Def("Pistol", itemType.Weapon, true);
        pistol.isUsable = true; pistol.UseItemSwitcher = true; pistol.properties.ItemSwitcherID = 1;
        var medkit = Def("Medkit", itemType.Heal, true);
        medkit.isUsable = true; medkit.properties.healAmount = 25; medkit.properties.MaxItemCount = 3;
        medkit.properties.ItemSound = Assets.Get<AudioClip>("Heal");
        var battery = Def("Battery", itemType.Battery, true);
        battery.Combinable = true; battery.properties.CombineWithID = Flashlight; battery.properties.ItemSwitcherID = 0;
        var flashlight = Def("Flashlight", itemType.Light);
        flashlight.isUsable = true; flashlight.UseItemSwitcher = true; flashlight.properties.ItemSwitcherID = 0;
        var rag = Def("Rag", itemType.Normal, true);
        rag.Combinable = true; rag.GetItemCombine = true; rag.properties.CombineWithID = Bottle;
        var bottle = Def("Bottle", itemType.Normal, true);
        bottle.Combinable = true; bottle.properties.CombineWithID = Rag; bottle.properties.CombinedID = Torch;
        bottle.properties.CombineSound = Assets.Get<AudioClip>("SwitchOn");
        var torch = Def("Torch", itemType.Normal);
        db.ItemDatabase.AddRange([key, bullets, pistol, medkit, battery, flashlight, rag, bottle, torch]);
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

    /// <summary>Opens or closes the tab panel with the tab key, through the game manager (which frees the cursor).</summary>
    public void OpenPanel(bool open = true)
    {
        if (tabPanel.activeSelf == open) return;
        input.Press("tab");
        host.Step(2);
        Assert.Equal(open, tabPanel.activeSelf);
    }

    public Umbrix.Engine.Color SlotTint(int slot) => inv.slots[slot].GetComponent<Image>()!.color;

    /// <summary>A click on slot <paramref name="slot"/>.</summary>
    public void Click(int slot) => ClickAt(SlotCenter(slot));

    /// <summary>A click on the panel beside the slots.</summary>
    public void ClickPanel()
    {
        var r = GameObject.Find("HUD/TabButtonPanel/InventoryPanel")!.GetComponent<RectTransform>()!.GetScreenRect();
        ClickAt(new Vector2(r.xMax - 20, r.yMax - 20));
    }

    /// <summary>A left click at a screen point, as the player would (press, release, and a frame to settle).</summary>
    public void ClickAt(Vector2 point)
    {
        input.Click(point);
        host.Step(3);
    }

    /// <summary>Clicks the Use or Combine button; it must be on screen, as for the player.</summary>
    public void ClickButton(GameObject button)
    {
        Assert.True(button.activeInHierarchy, button.name + " is not shown");
        ClickAt(button.GetComponent<RectTransform>()!.GetScreenRect().center);
    }

    public Vector2 SlotCenter(int slot) => inv.slots[slot].GetComponent<RectTransform>()!.GetScreenRect().center;

    /// <summary>Drags with the mouse from one point to another and lets go there.</summary>
    public void DragTo(Vector2 from, Vector2 to)
    {
        input.Drag(from, to, frames: 6);
        host.Step(9);
    }
}
