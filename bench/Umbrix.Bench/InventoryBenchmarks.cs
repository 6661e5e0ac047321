/*
 * Setup loads a scene from inline text, fills the item database, opens the panel and adds eight
 * items; Frame then advances that same world by one sixtieth of a second per call. The world lives
 * in the engine's global runtime and not in fields here, so Frame depends on Setup having run, and
 * nothing is reset between calls. Setup runs three frames after adding the items and three more
 * after selecting one, which keeps that first refreshing out of the measured frames.
 */
using BenchmarkDotNet.Attributes;
using Umbrix.Engine;
using Umbrix.Game;

namespace Umbrix.Bench;

/// <summary>
/// A frame with the inventory panel open: 16 slots from the real prefabs, 8 of them filled
/// (stacks, a weapon, a selected item), each slot and item refreshing its picture, tint and
/// amount text. Steady state should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class InventoryBenchmarks
{
    /// <summary>
    /// Components point at other objects by path, so renaming a node here also means changing the
    /// references under GAMEMANAGER and the Find calls in Setup.
    /// </summary>
    const string Scene = """
        objects:
          - name: HUD
            components: {Canvas: {}, CanvasScaler: {referenceResolution: [1280, 720]}}
            children:
              - name: TabButtonPanel
                components: {RectTransform: {anchorMin: [0, 0], anchorMax: [1, 1], sizeDelta: [0, 0]}}
                children: [{prefab: UI/InventoryPanel}]
          - name: GAMEMANAGER
            components:
              InventoryDatabase: {}
              Umbrix_GameManager: {TabButtonPanel: HUD/TabButtonPanel}
              Inventory:
                SlotsPanel: HUD/TabButtonPanel/InventoryPanel/Slots
                UseButton: HUD/TabButtonPanel/InventoryPanel/Use
                CombineButton: HUD/TabButtonPanel/InventoryPanel/Combine
                ItemLabel: {ref: HUD/TabButtonPanel/InventoryPanel/Title}
                ItemDescription: {ref: HUD/TabButtonPanel/InventoryPanel/Description}
                inventorySlot: {prefab: UI/InventorySlot}
                inventoryItem: {prefab: UI/InventoryItem}
                inventorySlotFilled: KeyCap
                slotAmout: 16
        """;

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        SceneManager.LoadSceneFromText(Scene, "InventoryBench").ThrowIfErrors();
        var manager = GameObject.Find("GAMEMANAGER")!;
        var db = manager.GetComponent<InventoryDatabase>()!;
        string[] names = ["Key", "Medkit", "Battery", "Pistol", "Ammo", "Paper", "Flashlight", "Candle"];
        itemType[] kinds = [itemType.Normal, itemType.Heal, itemType.Battery, itemType.Weapon, itemType.Bullets, itemType.Normal, itemType.Light, itemType.Light];
        // The two arrays are read side by side and must keep the same length and order. The
        // sprite's name is built from the title: "Key" looks up "IconKey".
        for (int i = 0; i < names.Length; i++)
            db.ItemDatabase.Add(new InventoryDatabase.ItemMapper { Title = names[i], itemIdentifier = kinds[i], Stackable = true, ItemSprite = Assets.Get<Sprite>("Icon" + names[i]) });
        var inv = manager.GetComponent<Inventory>()!;
        var tab = GameObject.Find("HUD/TabButtonPanel")!;
        Runtime.Frame(1f / 60f); // the game manager hides the tab panel at start
        tab.SetActive(true);
        for (int i = 0; i < names.Length; i++) inv.AddItemToSlot(i, i + 1);
        for (int i = 0; i < 3; i++) Runtime.Frame(1f / 60f);
        // The selection is written in two places, on the item's own data and as the inventory's
        // selectedID, and both must name item 1.
        inv.DataInSlot(1)!.selected = true;
        inv.selectedID = 1;
        for (int i = 0; i < 3; i++) Runtime.Frame(1f / 60f);
    }

    [Benchmark(Description = "frame with the inventory open (16 slots, 8 items)")]
    public void Frame() => Runtime.Frame(1f / 60f);
}
