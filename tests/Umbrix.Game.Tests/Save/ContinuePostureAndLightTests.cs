/*
 * Plays the test room as a level, saves at its checkpoint, resets the runtime and loads the room
 * again, then checks how the flashlight and the crouch come back. SaveAndContinue makes that whole
 * trip and returns the second run's harness, so the tests differ only in the state they ask for
 * and what they assert. The two runs are linked by the save and the preferences in the temporary
 * data folder, held for the length of one test.
 */
using System.Text.RegularExpressions;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>The flashlight's switch and the player's posture at a checkpoint, as a continued game finds them.</summary>
public sealed class ContinuePostureAndLightTests : IDisposable
{
    readonly TempDataFolder data = new();
    public void Dispose() => data.Dispose();

    static GameHarness TestRoomAsLevel()
        => GameHarness.FromText(File.ReadAllText(Path.Combine(Application.contentPath, "Scenes/TestLevel.yaml")), "Level1");

    /// <summary>
    /// Looked up anew on each call, because the harness and its components change after the reset.
    /// Single fails the test unless exactly one item has this name.
    /// </summary>
    static FlashlightScript Flashlight(GameHarness h)
        => h.FindObjectOfType<ItemSwitcher>()!.ItemList.Single(i => i.name == "Flashlight").GetComponent<FlashlightScript>()!;

    /// <summary>Plays into the state, saves at the dark wing's checkpoint, and continues in a fresh run.</summary>
    GameHarness SaveAndContinue(bool lightOn, bool crouched, Func<string, string>? ageFile = null, float charge = 100f)
    {
        PlayerPrefs.SetInt("chacater", 0);
        var h = TestRoomAsLevel();
        var input = ScriptedInput.Install();
        h.StepSeconds(31f);   // the intro
        h.FindObjectOfType<Inventory>()!.AddSlotItem(0, 4, 1);   // the flashlight
        h.Step(2);
        input.Press("F");     // out, and on once the draw clip lights it
        Assert.True(h.StepUntil(() => Flashlight(h).on, 120), "the flashlight came on");
        // Set only once the light is on, so a test asking for charge 0 still gets through the
        // switch-on above.
        Flashlight(h).batteryPercentage = charge;
        if (!lightOn)
        {
            h.StepSeconds(0.5f);
            input.Press("F");
            Assert.True(h.StepUntil(() => !Flashlight(h).on && !Flashlight(h).FlashlightGO!.activeSelf, 120), "the flashlight went off");
        }
        var player = h.FindObjectOfType<PlayerController>()!;
        if (crouched)
        {
            input.Press("LeftControl");
            h.Step(5);
            Assert.Equal(1, player.state);
        }
        // Placing the player in the checkpoint triggers the save, so light, charge and posture
        // must all be settled before this line.
        player.transform.position = new System.Numerics.Vector3(13.5f, 1.06f, -6.75f);
        Assert.True(h.StepUntil(() => SaveGameStore.Exists, 30), "the checkpoint saved");
        // Put away with its key, the flashlight leaves the hand empty.
        Assert.Equal(lightOn ? 0 : -1, h.FindObjectOfType<ItemSwitcher>()!.currentItem);

        if (ageFile != null)
        {
            // Edited before the second run loads it. Single demands exactly one file with the
            // save's marker.
            string file = Directory.GetFiles(data.Root, "*", SearchOption.AllDirectories).Single(f => File.ReadAllText(f).Contains("umbrix-save"));
            File.WriteAllText(file, ageFile(File.ReadAllText(file)));
        }
        Runtime.Reset();
        // Reads back the preferences the first run left, including the "LoadGame" 1 set by the
        // checkpoint, so this must precede loading the level.
        PlayerPrefs.Reload();
        h = TestRoomAsLevel();
        ScriptedInput.Install();
        var save = h.Get<SaveGame>("GAMEMANAGER");
        // Thirty steps are far shorter than the intro, so a level that started over instead of
        // continuing fails here.
        Assert.True(h.StepUntil(() => save.Restored, 30), "the level continued");
        h.StepSeconds(1f);
        return h;
    }

    [Theory]
    // the light when saved, crouched when saved
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_flashlights_switch_and_the_posture_come_back_as_they_were(bool lightOn, bool crouched)
    {
        var h = SaveAndContinue(lightOn, crouched);
        var light = Flashlight(h);
        Assert.Equal(lightOn, light.on);
        Assert.Equal(lightOn, light.Flashlight!.enabled);
        Assert.Equal(lightOn, light.FlashlightGO!.activeSelf);
        var player = h.FindObjectOfType<PlayerController>()!;
        Assert.Equal(crouched ? 1 : 0, player.state);
        // Index 0 is the flashlight in the item list; -1 is an empty hand.
        Assert.Equal(lightOn ? 0 : -1, h.FindObjectOfType<ItemSwitcher>()!.currentItem);
        Assert.DoesNotContain(h.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Continue:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_flashlight_saved_in_hand_with_an_empty_battery_stays_dark()
    {
        var h = SaveAndContinue(lightOn: true, crouched: false, charge: 0f);
        var light = Flashlight(h);
        Assert.Equal(0f, light.batteryPercentage);
        Assert.True(light.Flashlight!.intensity < 0.01f, $"the empty flashlight shines at {light.Flashlight.intensity}");
    }

    [Fact]
    public void A_flashlight_put_away_in_a_continued_game_comes_out_again_with_its_key()
    {
        var h = SaveAndContinue(lightOn: false, crouched: false);
        var input = ScriptedInput.Install();
        input.Press("F");
        Assert.True(h.StepUntil(() => Flashlight(h).on, 120), "the key brought the light out");
    }

    [Fact]
    public void A_save_written_before_the_switch_and_the_posture_were_kept_continues_as_it_always_has()
    {
        // An older file: no posture, the flashlight's charge alone.
        static string Older(string text)
        {
            text = Regex.Replace(text, ",\"posture\":\\d", "");
            // Group 1 ends after the first value, so ["100","True"] becomes ["100"]: the charge
            // stays and the switch goes.
            return Regex.Replace(text, "(\"kind\":\"held\",\"index\":0,\"values\":\\[\"[^\"]*\"),\"(True|False)\"", "$1");
        }
        var h = SaveAndContinue(lightOn: true, crouched: true, Older);
        Assert.True(Flashlight(h).on, "taken in hand, the flashlight comes on");
        // Saved crouching (1), but with the posture cut from the file the player stands (0).
        Assert.Equal(0, h.FindObjectOfType<PlayerController>()!.state);
        Assert.DoesNotContain(h.Log.Entries, e => e.Level == LogLevel.Warning);
    }
}
