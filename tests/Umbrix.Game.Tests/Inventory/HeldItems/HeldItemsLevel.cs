using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>
/// The level's own manager and player prefabs on a floor, with the real held items under the
/// player's arms: the flashlight (0), the candle (1) and the lantern (2), and the standard item
/// list. A wall stands <see cref="WallZ"/> ahead of the player. Frames run headless at 60 a second
/// with scripted input, real physics and the default key bindings written on this first run.
/// </summary>
public sealed class HeldItemsLevel : IDisposable
{
    public const int BatteryID = 2, FlashlightID = 4, CandleID = 5, LanternID = 6, PistolID = 7, AmmoID = 8,
        ShotgunID = 12, ShellsID = 13, BarrelID = 14, StockID = 15;
    public const float WallZ = 4f;

    const string Level = PlayerRoom.Objects + """
          - {name: Floor, position: [0, -0.5, 0], components: {BoxCollider: {size: [40, 1, 40]}}}
          - {name: Wall, position: [0, 1.5, 4.25], components: {BoxCollider: {size: [6, 3, 0.5]}}}
        """;

    public readonly TempDataFolder data;
    public readonly GameHarness game;
    public readonly ScriptedInput input;
    public readonly Umbrix_GameManager gm;
    public readonly Inventory inv;
    public readonly ItemSwitcher switcher;
    public readonly FlashlightScript flashlight;
    public readonly CandleItem candle;
    public readonly LanternItem lantern;
    public readonly GameObject player;

    /// <param name="extraObjects">More scene objects, as YAML list entries at the scene's indentation.</param>
    public HeldItemsLevel(string? config = null, Action<GameHarness>? beforeStart = null, string extraObjects = "")
    {
        data = new TempDataFolder();
        if (config != null) data.WriteFile("GameConfig", config);
        game = GameHarness.FromText(Level + "\n" + extraObjects);
        input = ScriptedInput.Install();
        gm = game.Get<Umbrix_GameManager>("GAMEMANAGER");
        inv = gm.GetComponent<Inventory>()!;
        switcher = game.FindObjectOfType<ItemSwitcher>()!;
        flashlight = switcher.ItemList[0].GetComponent<FlashlightScript>()!;
        candle = switcher.ItemList[1].GetComponent<CandleItem>()!;
        lantern = switcher.ItemList[2].GetComponent<LanternItem>()!;
        player = game.Find("Player")!;
        beforeStart?.Invoke(game);
        game.Step(5);
    }

    public void Dispose()
    {
        Time.timeScale = 1f;
        data.Dispose();
    }

    public void Step(int frames = 1) => game.Step(frames);

    public void Carry(int itemID, int amount = 1)
    {
        inv.AddItemToSlot(itemID, amount);
        Step();
    }

    /// <summary>Presses a key for one frame and runs a few frames after it.</summary>
    public void Press(string key, int after = 2)
    {
        input.Press(key);
        Step(after);
    }

    /// <summary>Runs until nothing of the held items is playing a clip (draw, hide, blow-out).</summary>
    public void Settle(int maxFrames = 240)
    {
        Assert.True(game.StepUntil(() => !AnyClipPlaying() && !switcher.switchItem, maxFrames), "the held items settled");
        Step(2);
    }

    bool AnyClipPlaying()
    {
        foreach (var item in switcher.ItemList)
            foreach (var a in item.GetComponentsInChildren<Animation>(true))
                if (a.isActiveAndEnabled && a.isPlaying) return true;
        return false;
    }

    /// <summary>The held items that are out, by name ("Flashlight", "Candle Lantern"), or "-" for none.</summary>
    public string Out
    {
        get
        {
            var parts = new List<string>();
            for (int i = 0; i < switcher.ItemList.Count; i++) if (switcher.IsOut(i)) parts.Add(switcher.ItemList[i].name);
            return parts.Count == 0 ? "-" : string.Join(" ", parts);
        }
    }

    public Image BatteryIcon => gm.BatterySprites!.GetComponent<Image>()!;

    // ---- the inventory panel, as the player works it ----

    public void OpenInventory()
    {
        if (!gm.TabButtonPanel!.activeSelf) Press("Tab", 2);
        Assert.True(gm.TabButtonPanel!.activeSelf, "the inventory panel is open");
    }

    public void ClickAt(Vector2 point)
    {
        input.Click(point);
        Step(3);
    }

    public void ClickSlotOf(int itemID) => ClickAt(inv.slots[inv.GetSlotId(itemID)].GetComponent<RectTransform>()!.GetScreenRect().center);

    public void ClickButton(GameObject button)
    {
        Assert.True(button.activeInHierarchy, button.name + " is shown");
        ClickAt(button.GetComponent<RectTransform>()!.GetScreenRect().center);
    }

    /// <summary>Selects the first item, presses Combine and picks the second, as in the panel.</summary>
    public void Combine(int firstID, int secondID)
    {
        OpenInventory();
        ClickSlotOf(firstID);
        ClickButton(inv.CombineButton);
        ClickSlotOf(secondID);
    }
}
