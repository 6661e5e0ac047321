using System.Globalization;
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>
/// The house's two checkpoints, reached the way a player reaches them (the fuse lever thrown in
/// the shed; the top of the stairs, past the landing's scare), then Continue pressed in the main
/// menu of a fresh run: the player is back at the checkpoint with what they carried, and the
/// house is as they left it.
/// </summary>
public sealed class HouseContinueTests : IDisposable
{
    readonly TempDataFolder data = new();
    public void Dispose() => data.Dispose();

    // What the player would notice, read from the running house as text.
    static readonly (string name, Func<GameHarness, string> read)[] Rows =
    [
        ("carried", h =>
        {
            var inv = h.FindObjectOfType<Inventory>()!;
            var cells = new List<string>();
            for (int i = 0; i < inv.slots.Count; i++) if (inv.DataInSlot(i)?.item is { } item) cells.Add(item.Title + "x" + inv.DataInSlot(i)!.amount);
            return string.Join(" ", cells);
        }),
        ("flashlight on the hall table", h => (h.Find("Hall/Flashlight") is { } f && f.activeInHierarchy).ToString()),
        ("power", h => h.Get<Electricity>("GAMEMANAGER").isPoweredOn.ToString()),
        ("landing scare", h => h.Get<Jumpscare>("SpareRoom/LandingScare").isPlayed.ToString()),
    ];

    static Dictionary<string, string> ReadAll(GameHarness h) => Rows.ToDictionary(r => r.name, r => r.read(h));

    // Read in the frame the save was written; the walk and the beam's drain go on by a frame or two.
    static Vector3 Place(GameHarness h) => h.FindObjectOfType<PlayerController>()!.transform.position;
    static float Charge(GameHarness h) => h.FindObjectOfType<ItemSwitcher>()!.ItemList.Single(i => i.name == "Flashlight").GetComponent<FlashlightScript>()!.batteryPercentage;

    /// <summary>A new game of the house, the intro watched, the flashlight taken from the hall table.</summary>
    static (GameHarness, ScriptedInput, HousePlaythrough) NewGameWithFlashlight()
    {
        PlayerPrefs.SetInt("LoadGame", 0);
        var (h, input, play) = LevelStarts.HouseAfterTheIntro();
        play.TakeFlashlight();
        return (h, input, play);
    }

    /// <summary>Quits, starts the game again and presses Continue in the main menu; the house as it was put back.</summary>
    static GameHarness ContinueFromTheMenu()
    {
        var (h, _) = LevelStarts.ContinueFromTheMenu("Level1");
        Assert.True(h.StepUntil(() => h.Find("GAMEMANAGER") != null, 60), "the house has no game manager");
        var save = h.Get<SaveGame>("GAMEMANAGER");
        Assert.True(h.StepUntil(() => save.Restored, 60), "the house did not continue within a second (the intro is 30 s)");
        return h;
    }

    static void AssertSameAsSaved(Dictionary<string, string> saved, Vector3 place, float charge, GameHarness h)
    {
        Assert.True(Vector3.Distance(place, Place(h)) < 0.2f, $"saved at {place}, continued at {Place(h)}");
        Assert.True(MathF.Abs(charge - Charge(h)) < 0.2f, $"flashlight charge: saved {charge}, continued {Charge(h)}");
        var restored = ReadAll(h);
        foreach (var (name, _) in Rows)
            Assert.True(saved[name] == restored[name], $"{name}: saved {saved[name]}, continued {restored[name]}");
        Assert.DoesNotContain(h.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Continue:", StringComparison.Ordinal));
    }

    [Fact]
    public void The_fuse_lever_saves_with_the_power_on_and_Continue_puts_the_player_back_in_the_shed_and_later_upstairs()
    {
        var (h, input, play) = NewGameWithFlashlight();
        // out to the shed at the bottom of the garden (the walk round the house is the garden's, not this test's)
        var player = h.FindObjectOfType<PlayerController>()!;
        player.transform.position = new Vector3(6.75f, 1.05f, 21.5f);
        h.Step(5);
        play.Walk((6.75f, 24.2f), (7.5f, 26.4f));
        Assert.False(SaveGameStore.Exists, "the shed saved before the lever was thrown");
        play.Use(h.Find("Shed/FuseBox/Lever/Hinge/Handle")!.transform.position);
        Assert.True(h.StepUntil(() => SaveGameStore.Exists, 180), "throwing the fuse lever wrote no save");
        var (saved, place, charge) = (ReadAll(h), Place(h), Charge(h));
        Assert.Equal("True", saved["power"]);
        Assert.Contains("Flashlight", saved["carried"]);
        Assert.Equal("Checkpoints/PowerCheckpoint", SaveGameStore.Read()!.Game!.Checkpoint);
        string shedSave = File.ReadAllText(SaveGameStore.FilePath);

        // On to the upper floor (by the back stairs of this test) and saved there, the lever thrown
        // for good. Continuing that replays the lever's event, which reaches the power's checkpoint
        // again while the house is put back: it must not write the half-restored house over the save.
        player.transform.position = new Vector3(0.4f, 4.55f, 9.75f);
        h.Step(5);
        play.Face(-1.5f, 9.75f);
        input.Hold("W");
        Assert.True(h.StepUntil(() => SaveGameStore.Read()!.Game!.Checkpoint == "Checkpoints/UpperFloorCheckpoint", 300), "the top of the stairs wrote no save");
        var (upSaved, upPlace, upCharge) = (ReadAll(h), Place(h), Charge(h));
        input.Release("W");
        string upstairsSave = File.ReadAllText(SaveGameStore.FilePath);

        h = ContinueFromTheMenu();
        AssertSameAsSaved(upSaved, upPlace, upCharge, h);
        h.StepSeconds(1f);
        Assert.Equal(upstairsSave, File.ReadAllText(SaveGameStore.FilePath));

        // The shed's save, continued: back in the shed, and the switches have their power.
        File.WriteAllText(SaveGameStore.FilePath, shedSave);
        h = ContinueFromTheMenu();
        AssertSameAsSaved(saved, place, charge, h);
        h.Find("Lights/HallSwitch")!.SendMessage("UseObject");
        h.Step(2);
        Assert.True(h.Get<Light>("Lights/HallLamp1/Shade/Light").enabled, "the continued house has no power for its switches");
    }

    [Fact]
    public void The_top_of_the_stairs_saves_past_the_scare_and_a_continued_game_does_not_play_it_again()
    {
        var (h, input, play) = NewGameWithFlashlight();
        play.Walk((1.5f, 2.1f), (1.5f, 9.7f));
        Assert.True(h.Get<Jumpscare>("SpareRoom/LandingScare").isPlayed, "the landing's scare did not play on the way up");
        Assert.False(SaveGameStore.Exists, "saved before the top of the stairs");
        play.Face(-1.5f, 9.75f);
        input.Hold("W");
        Assert.True(h.StepUntil(() => SaveGameStore.Exists, 300), "the top of the stairs wrote no save");
        var (saved, place, charge) = (ReadAll(h), Place(h), Charge(h));
        input.Release("W");
        Assert.Contains("Flashlight", saved["carried"]);
        Assert.Equal("False", saved["flashlight on the hall table"]);

        h = ContinueFromTheMenu();
        AssertSameAsSaved(saved, place, charge, h);
        // back past the spare room's doorway to the stairs: the figure stays behind its wall
        input = ScriptedInput.Install();
        var again = new HousePlaythrough(h, input);
        var scare = h.Find("SpareRoom/LandingScare/Scare")!;
        again.Walk((1.2f, 9.75f), (1.5f, 8.4f));
        Assert.False(scare.GetComponent<Animation>()!.isPlaying, "the continued game played the landing's scare again");
        Assert.Equal(Vector3.Zero, h.Find("SpareRoom/LandingScare/Scare/Figure")!.transform.localPosition);
    }

    [Fact]
    public void A_checkpoint_reached_while_the_enemy_hunts_the_player_saves_once_the_hunt_is_over()
    {
        PlayerPrefs.SetInt("LoadGame", 0);
        var h = GameHarness.FromScene("Level1");
        ScriptedInput.Install();
        h.StepSeconds(31f);
        var enemy = EngineObject.FindObjectsOfType<ZombieBrain>().Single(z => z.isActiveAndEnabled);
        // it has heard the player and goes to look where they were
        enemy.GoZombiePatrolPoint(Vector3.Zero, h.Find("EnemyRoute/W3")!.transform.position);
        h.Step();
        Assert.True(enemy.PlayerChased);

        var checkpoint = h.Get<Checkpoint>("Checkpoints/PowerCheckpoint");
        checkpoint.Reach();
        h.Step(30);
        Assert.False(SaveGameStore.Exists, "saved while the enemy was hunting the player");
        Assert.True(enemy.PlayerChased, "the search ended too soon for this test to show anything");

        Assert.True(h.StepUntil(() => SaveGameStore.Exists, 1800), "the checkpoint never saved after the search");
        Assert.False(enemy.PlayerChased);
        Assert.True(checkpoint.reached);
    }
}
