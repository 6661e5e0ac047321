using System.Globalization;
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>
/// A level played into a state that differs from its start in every kept value, saved at its
/// checkpoint, then continued in a fresh run (the runtime and the preferences read again from the
/// data folder, as after a restart): each value must come back, without the level's intro.
/// </summary>
public sealed class ContinueRoundTripTests : IDisposable
{
    readonly TempDataFolder data = new();
    public void Dispose() => data.Dispose();

    static string F(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);
    static string V(Vector3 v, string format = "0.00") => string.Join(" ", new[] { v.X, v.Y, v.Z }.Select(c => c.ToString(format, CultureInfo.InvariantCulture)));

    // Each row: what the player would notice, read from the running level as text.
    static readonly (string name, Func<GameHarness, string> read)[] TestLevelRows =
    [
        ("player position", h => V(h.FindObjectOfType<PlayerController>()!.transform.position, "0.0")),
        ("player view", h => { var l = h.FindObjectOfType<PlayerController>()!.GetComponentInChildren<MouseLook>()!; return F(l.rotationX) + " " + F(l.rotationY); }),
        ("player facing", h => F(h.FindObjectOfType<PlayerController>()!.transform.eulerAngles.Y)),
        ("player health", h => F(h.FindObjectOfType<HealthManager>()!.Health)),
        ("inventory", h => Grid(h.FindObjectOfType<Inventory>()!)),
        ("flashlight charge", h => F(Held<FlashlightScript>(h, "Flashlight").batteryPercentage)),
        ("candle height", h => F(Held<CandleItem>(h, "Candle").Height)),
        ("held in hand", h => h.FindObjectOfType<ItemSwitcher>()!.currentItem.ToString(CultureInfo.InvariantCulture)),
        ("pistol magazine", h => Held<WeaponController>(h, "Pistol").bulletsRemaining.ToString(CultureInfo.InvariantCulture)),
        ("store door", h => { var d = h.Get<DynamicObject>("WestWingThings/StoreDoor/Hinge/Door"); return $"{d.useType} unlocked={d.isUnlocked} open={d.isOpen} hinge={F(h.Find("WestWingThings/StoreDoor/Hinge")!.transform.localEulerAngles.Y)}"; }),
        ("keypad", h => { var k = h.Get<Keypad>("WestWingThings/StoreKeypad"); return $"granted={k.m_accessGranted} green={k.LedGreen!.sharedMaterial == k.LedGreenOn}"; }),
        ("fuse lever", h => { var d = h.Get<DynamicObject>("WestWingThings/FuseBox/Lever/Hinge/Handle"); return $"thrown={d.isInvoked} hold={d.hold} hinge={F(h.Find("WestWingThings/FuseBox/Lever/Hinge")!.transform.localEulerAngles.X)}"; }),
        ("power", h => $"{h.Get<Electricity>("GAMEMANAGER").isPoweredOn} lamp={h.Get<Light>("WestWingThings/FuseBox/PowerLamp/Light").enabled}"),
        ("corridor switch", h => $"{h.Get<LightSwitch>("WestWingThings/CorridorSwitch").isOn} lamp1={h.Get<Light>("WestWingThings/CorridorLamp1/Shade/Light").enabled} corner={h.Get<Light>("WestWingThings/CornerLamp/Shade/Light").enabled}"),
        ("store lamp", h => { var l = h.FindObjectsOfTypeNamed<Lamp>("WestWingThings/StoreLamp"); return $"{l.isOn} light={l.switchLight!.enabled}"; }),
        ("pick-ups", h => $"battery1={(h.Find("DarkWingThings/WingBattery1") is { } b1 && b1.activeInHierarchy)} battery2={(h.Find("DarkWingThings/WingBattery2") is { } b2 && b2.activeInHierarchy)} flashlight={(h.Find("DarkWingThings/WingFlashlight") is { } f && f.activeInHierarchy)}"),
        ("checkpoint", h => h.Get<Checkpoint>("DarkWingCheckpoint").reached.ToString()),
        ("Talbrin", h => Enemy(h, "EnemyWing/Enemy")),
        ("Dulvey", h => Enemy(h, "LevelEnemies/Dulvey")),
    ];

    static T Held<T>(GameHarness h, string name) where T : Component
        => h.FindObjectOfType<ItemSwitcher>()!.ItemList.Single(i => i.name == name).GetComponent<T>()!;

    static string Enemy(GameHarness h, string path)
    {
        var go = h.Find(path)!;
        var z = go.GetComponent<ZombieBrain>()!;
        var health = go.GetComponent<NPCHealth>()!;
        return $"active={go.activeSelf} health={health.Health} at={V(go.transform.position, "0.0")} path={z.path}";
    }

    static string Grid(Inventory inv)
    {
        var cells = new List<string>();
        for (int i = 0; i < inv.slots.Count; i++)
        {
            var d = inv.DataInSlot(i);
            cells.Add(d?.item == null ? "-" : d.item.Title + "x" + d.amount);
        }
        return string.Join(" ", cells);
    }

    // The test room entered as a level ("Level1"): with its intro and its level flow.
    static GameHarness TestRoomAsLevel()
        => GameHarness.FromText(File.ReadAllText(Path.Combine(Application.contentPath, "Scenes/TestLevel.yaml")), "Level1");

    static Dictionary<string, string> ReadAll(GameHarness h) => TestLevelRows.ToDictionary(r => r.name, r => r.read(h));

    [Fact]
    public void Everything_a_checkpoint_keeps_comes_back_in_a_fresh_run_without_the_intro()
    {
        PlayerPrefs.SetInt("chacater", 0);
        var h = TestRoomAsLevel();
        var input = ScriptedInput.Install();
        h.StepSeconds(31f);   // the intro, once, in the first run
        Assert.NotNull(GameObject.Find("Player"));
        var fresh = ReadAll(h);

        // Change every kept value.
        var inv = h.FindObjectOfType<Inventory>()!;
        inv.ExpandSlots(4);
        inv.AddSlotItem(0, 4, 1);    // flashlight
        inv.AddSlotItem(3, 2, 2);    // two batteries
        inv.AddSlotItem(9, 7, 12);   // the pistol
        EngineObject.Destroy(h.Find("DarkWingThings/WingBattery1"));   // picked up (its own pick-up would also ask for an ad)
        var pistol = Held<WeaponController>(h, "Pistol");
        pistol.bulletsRemaining = 5;
        var flashlight = Held<FlashlightScript>(h, "Flashlight");
        flashlight.batteryPercentage = 42.5f;
        Held<CandleItem>(h, "Candle").SetSavedValues(["0.61"]);
        h.FindObjectOfType<ItemSwitcher>()!.selectItem(0);
        h.FindObjectOfType<HealthManager>()!.Health = 63.5f;

        h.Get<DynamicObject>("WestWingThings/FuseBox/Lever/Hinge/Handle").UseObject();
        h.StepSeconds(FixtureBuilders.ClipSeconds("LeverDown") + 0.3f);
        h.Get<LightSwitch>("WestWingThings/CorridorSwitch").UseObject();
        var keypad = h.Get<Keypad>("WestWingThings/StoreKeypad");
        foreach (char c in keypad.AccessCode.ToString(CultureInfo.InvariantCulture)) keypad.InsertCode(c - '0');
        keypad.InsertCode(Keypad.Enter);
        h.StepSeconds(1.2f);
        h.Get<DynamicObject>("WestWingThings/StoreDoor/Hinge/Door").UseObject();
        h.FindObjectsOfTypeNamed<Lamp>("WestWingThings/StoreLamp").SwitchLamp(false);

        var talbrin = h.Get<NPCHealth>("EnemyWing/Enemy");
        talbrin.Health = 37;
        var dulvey = h.Find("LevelEnemies/Dulvey")!;
        dulvey.SetActive(true);
        h.Step(2);
        dulvey.GetComponent<NPCHealth>()!.Health = 0;   // shot dead: limp, key dropped
        h.StepSeconds(2f);

        // Walk into the dark wing's doorway, turned half right and looking down a little.
        var look = h.FindObjectOfType<PlayerController>()!.GetComponentInChildren<MouseLook>()!;
        var drive = new GalleryDriver(h, input);
        drive.WalkTo(13.5f, -6.75f);
        Assert.True(SaveGameStore.Exists, "the checkpoint wrote no save: " + string.Join("; ", h.Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message)));
        look.rotationY = -12f;
        var checkpoint = h.Get<Checkpoint>("DarkWingCheckpoint");
        checkpoint.reached = false;
        checkpoint.Reach();   // save again with the view lowered, exactly as it is now
        var saved = ReadAll(h);
        Assert.Equal(1, PlayerPrefs.GetInt("LoadGame"));

        foreach (var (name, _) in TestLevelRows)
            if (name != "checkpoint") Assert.True(fresh[name] != saved[name], $"the test changed nothing in \"{name}\": {saved[name]}");

        // A fresh run: Continue opens the level with "LoadGame" 1.
        Runtime.Reset();
        PlayerPrefs.Reload();
        h = TestRoomAsLevel();
        ScriptedInput.Install();
        var save = h.Get<SaveGame>("GAMEMANAGER");
        Assert.True(h.StepUntil(() => save.Restored, 30), "the level did not continue within half a second (the intro is 30 s)");
        var restored = ReadAll(h);
        foreach (var (name, _) in TestLevelRows)
            Assert.True(saved[name] == restored[name], $"{name}: saved {saved[name]}, continued {restored[name]}");
        Assert.DoesNotContain(h.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Continue:", StringComparison.Ordinal));

        // Play goes on from there: the player can walk and the dead stay dead.
        h.StepSeconds(1f);
        var dead = h.Get<NPCHealth>("LevelEnemies/Dulvey");
        Assert.True(dead.IsDead);
        Assert.True(dead.key == null || dead.key.activeSelf, "the dead enemy's key is not there");
        Assert.True(h.FindObjectOfType<HealthManager>()!.Health > 60f);
    }
}

static class HarnessLookups
{
    /// <summary>A component found by the path of its object (for types whose name the engine also uses).</summary>
    public static T FindObjectsOfTypeNamed<T>(this GameHarness h, string path) where T : Component
        => h.Find(path)!.GetComponentInChildren<T>(includeInactive: true)!;
}

/// <summary>After a checkpoint, a death restarts the level from it rather than from the beginning.</summary>
public sealed class DeathAfterCheckpointTests : IDisposable
{
    readonly TempDataFolder data = new();
    public void Dispose() => data.Dispose();

    [Fact]
    public void Dying_after_a_checkpoint_restarts_at_the_checkpoint()
    {
        PlayerPrefs.SetInt("LoadGame", 0);   // came by New game
        var h = GameHarness.FromScene("TestLevel");
        ScriptedInput.Install();
        h.Step(5);
        h.FindObjectOfType<HealthManager>()!.Health = 48f;
        h.FindObjectOfType<PlayerController>()!.transform.position = new System.Numerics.Vector3(13.5f, 1.06f, -6.75f);
        h.Step(5);
        Assert.True(h.Get<Checkpoint>("DarkWingCheckpoint").reached);

        h.FindObjectOfType<HealthManager>()!.ApplyDamage(100f);
        h.Step(3);
        var save = h.Get<SaveGame>("GAMEMANAGER");
        Assert.True(h.StepUntil(() => save.Restored, 30), "the restarted level did not continue from the checkpoint");
        Assert.Equal(48f, h.FindObjectOfType<HealthManager>()!.Health);
        Assert.InRange(h.FindObjectOfType<PlayerController>()!.transform.position.X, 13f, 14f);
    }
}
