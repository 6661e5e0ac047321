using System.Globalization;
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>
/// Level 2 saves on the clinic's landing, once the player is down the ladder and before the
/// clinic's corridor; Continue in the main menu puts them back there with what they carried.
/// </summary>
public sealed class Level2CheckpointTests : IDisposable
{
    readonly TempDataFolder data = new();
    public void Dispose() => data.Dispose();

    static string F(float v) => v.ToString("0.0", CultureInfo.InvariantCulture);

    static T Held<T>(GameHarness h, string name) where T : Component
        => h.FindObjectOfType<ItemSwitcher>()!.ItemList.Single(i => i.name == name).GetComponent<T>()!;

    // What the player carries and where they stand, as text, read the same way before and after.
    static string Carried(GameHarness h)
    {
        var inv = h.FindObjectOfType<Inventory>()!;
        var cells = new List<string>();
        for (int i = 0; i < inv.slots.Count; i++)
            if (inv.DataInSlot(i) is { item: { } item } d) cells.Add(item.Title + "x" + d.amount);
        return string.Join(" ", cells)
            + $" | pistol {Held<WeaponController>(h, "Pistol").bulletsRemaining} | flashlight {F(Held<FlashlightScript>(h, "Flashlight").batteryPercentage)}"
            + $" | health {F(h.FindObjectOfType<HealthManager>()!.Health)}";
    }

    static Vector3 PlayerAt(GameHarness h) => h.FindObjectOfType<PlayerController>()!.transform.position;

    [Fact]
    public void Walking_off_the_ladder_onto_the_landing_saves_and_Continue_from_the_menu_comes_back_there()
    {
        PlayerPrefs.SetInt("level", 1);
        PlayerPrefs.SetInt("chacater", 0);
        PlayerPrefs.SetInt("LoadGame", 0);
        var h = GameHarness.FromScene("Level2");
        var input = ScriptedInput.Install();
        h.StepSeconds(31f);   // the intro

        // What a player has by the time they are down: the pistol with rounds, the flashlight, a battery, some wounds.
        var inv = h.FindObjectOfType<Inventory>()!;
        inv.AddSlotItem(0, 4, 1);    // flashlight
        inv.AddSlotItem(1, 2, 1);    // a battery
        inv.AddSlotItem(2, 7, 9);    // the pistol
        Held<WeaponController>(h, "Pistol").bulletsRemaining = 4;
        Held<FlashlightScript>(h, "Flashlight").batteryPercentage = 55f;
        h.FindObjectOfType<HealthManager>()!.Health = 71f;

        // The clinic's thing is sent back to sleep: this is about the save, not about outrunning it.
        foreach (var enemy in EngineObject.FindObjectsOfType<NPCHealth>()) enemy.gameObject.SetActive(false);

        // Down the ladder and a step off it: nothing saved yet; the walk across the landing to the door saves.
        var player = h.FindObjectOfType<PlayerController>()!;
        player.transform.position = new Vector3(21.75f, -6.45f, 16.6f);
        h.Step(10);
        Assert.False(SaveGameStore.Exists, "the ladder's foot saved already");
        new GalleryDriver(h, input).WalkTo(20.25f, 13.9f);
        Assert.True(SaveGameStore.Exists, "the landing wrote no save: " + string.Join("; ", h.Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message)));
        Assert.Contains(h.Log.Entries, e => e.Message == "Saved at the checkpoint " + LevelObjectIds.IdOf(h.Get<Checkpoint>("Landing/LandingCheckpoint")) + ".");
        var savedAt = h.Get<Checkpoint>("Landing/LandingCheckpoint").transform.position;
        var carried = Carried(h);

        // The program closes; in a new run the main menu's Continue opens level 2 on the landing.
        (h, input) = LevelStarts.ContinueFromTheMenu("Level2");
        Assert.True(h.StepUntil(() => h.FindObjectOfType<SaveGame>() is { Restored: true }, 1200), "Continue did not restore level 2");
        h.Step(5);
        var at = PlayerAt(h);
        Assert.True(MathF.Abs(at.Y - savedAt.Y) < 1.5f && new Vector2(at.X - savedAt.X, at.Z - savedAt.Z).Length() < 3f,
            $"continued at {at}, the landing's checkpoint is at {savedAt}");
        Assert.Equal(carried, Carried(h));
        Assert.True(h.Get<Checkpoint>("Landing/LandingCheckpoint").reached);
        Assert.DoesNotContain(h.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Continue:", StringComparison.Ordinal));
    }
}
