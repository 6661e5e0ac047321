using System.Globalization;
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>
/// The gallery's fixtures saved by its checkpoint (opening the vault door) and continued in a
/// fresh run: the drawer pulled out, the valve turned and the shutter it raised, the panel slid
/// aside, the lever thrown and the door it unbolted swung open, the jammed door freed by a level
/// event, the vault unlocked with its key (taken from the drawer it rode in) and open.
/// </summary>
public sealed class GalleryContinueTests : IDisposable
{
    readonly TempDataFolder data = new();
    public void Dispose() => data.Dispose();

    static string F(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    static string Fixture(GameHarness h, string path)
    {
        var d = h.Get<DynamicObject>(path);
        return $"{d.useType} unlocked={d.isUnlocked} open={d.isOpen}";
    }

    static readonly (string name, Func<GameHarness, string> read)[] Rows =
    [
        ("drawer", h => F(h.Find("Chest/DrawerTop")!.transform.localPosition.Z)),
        ("valve", h => { var v = h.Get<DynamicObject>("Valve"); return $"turned={F(v.rotateValue)} done={v.valveInvoked}"; }),
        ("shutter", h => F(h.Find("CabinetShutter/Hinge")!.transform.localPosition.Y)),
        ("panel", h => { var p = h.Get<DynamicObject>("WallPanel/Panel"); return $"x={F(p.transform.localPosition.X)} found={p.isInvoked}"; }),
        ("lever", h => { var l = h.Get<DynamicObject>("DoorLever/Hinge/Handle"); return $"thrown={l.isInvoked} open={l.isOpen} hinge={F(h.Find("DoorLever/Hinge")!.transform.localEulerAngles.X)}"; }),
        ("lever door", h => Fixture(h, "LeverDoor/Door") + " yaw=" + MathF.Round(h.Find("LeverDoor/Door")!.transform.localEulerAngles.Y).ToString(CultureInfo.InvariantCulture)),   // a swinging door settles by a tenth of a degree
        ("jammed door", h => Fixture(h, "JammedDoor/Door")),
        ("vault door", h => Fixture(h, "VaultDoor/Hinge/Door") + " hinge=" + F(h.Find("VaultDoor/Hinge")!.transform.localEulerAngles.Y)),
        ("vault key", h => $"lying={(h.Find("VaultKey") is { } k && k.activeInHierarchy)} carried={h.FindObjectOfType<Inventory>()!.CheckItemIDInventory(0)}"),
    ];

    static Dictionary<string, string> ReadAll(GameHarness h) => Rows.ToDictionary(r => r.name, r => r.read(h));

    [Fact]
    public void The_gallery_fixtures_come_back_as_they_were_at_the_vault_checkpoint()
    {
        var h = GameHarness.FromScene("Gallery");
        ScriptedInput.Install();
        h.Step(10);
        var fresh = ReadAll(h);

        var drawer = h.Find("Chest/DrawerTop")!.transform;
        drawer.localPosition += new Vector3(0f, 0f, -0.3f);
        h.Get<DynamicObject>("Valve").rotateValue = 1f;
        var panel = h.Get<DynamicObject>("WallPanel/Panel").transform;
        panel.localPosition = panel.localPosition with { X = 0.85f };
        h.Get<DynamicObject>("DoorLever/Hinge/Handle").UseObject();
        h.StepSeconds(FixtureBuilders.ClipSeconds("LeverDown") + 0.3f);
        Assert.True(h.Get<DynamicObject>("LeverDoor/Door").isUnlocked, "the lever did not unbolt the door");
        var leverDoor = h.Get<Rigidbody>("LeverDoor/Door");
        leverDoor.rotation = leverDoor.rotation * Quaternion.AngleAxis(-70f, Vector3.UnitY);   // swung open (it opens towards lower yaw)
        h.Get<DynamicObject>("JammedDoor/Door").ParseUseType("Normal");
        h.StepSeconds(2.5f);   // the shutter rises

        // The key from the drawer it rode in, the vault unlocked with it and opened: the checkpoint.
        var key = h.Get<ItemID>("VaultKey");
        Assert.Equal("DrawerTop", key.transform.parent!.name);
        h.FindObjectOfType<Inventory>()!.AddItemToSlot(key.InventoryID, 1);
        EngineObject.Destroy(key.gameObject);
        h.Step();
        var vault = h.Get<DynamicObject>("VaultDoor/Hinge/Door");
        vault.UseObject();
        h.StepSeconds(1.5f);
        Assert.True(vault.isUnlocked);
        Assert.False(SaveGameStore.Exists);
        vault.UseObject();
        h.Step();
        Assert.True(SaveGameStore.Exists, "opening the vault door wrote no save");
        h.StepSeconds(FixtureBuilders.ClipSeconds("DoorOpen") + 0.2f);
        var saved = ReadAll(h);
        foreach (var (name, _) in Rows) Assert.True(fresh[name] != saved[name], $"the test changed nothing in \"{name}\": {saved[name]}");

        Runtime.Reset();
        PlayerPrefs.Reload();
        h = GameHarness.FromScene("Gallery");
        ScriptedInput.Install();
        var save = h.Get<SaveGame>("GAMEMANAGER");
        Assert.True(h.StepUntil(() => save.Restored, 30));
        h.StepSeconds(FixtureBuilders.ClipSeconds("ShutterOpen") + 0.2f);   // the replayed shutter clip
        var restored = ReadAll(h);
        foreach (var (name, _) in Rows) Assert.True(saved[name] == restored[name], $"{name}: saved {saved[name]}, continued {restored[name]}");
        Assert.DoesNotContain(h.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Continue:", StringComparison.Ordinal));
    }
}
