using System.Globalization;
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>
/// The test level's west wing played with the keys and the mouse: the switch without power, the
/// fuse lever, the lit corridor, the corner scare, a wrong and then the right code on the keypad.
/// </summary>
public sealed class WestWingTests
{
    [Fact]
    public void Switch_hint_lever_lamps_scare_and_keypad_in_the_test_level()
    {
        var game = GameHarness.FromScene("TestLevel");
        var input = ScriptedInput.Install();
        game.Step(10);
        var drive = new GalleryDriver(game, input);
        var ads = new GameObject("Ads").AddComponent<CountingAds>();
        var power = game.Get<Electricity>("GAMEMANAGER");
        var gm = game.Get<Umbrix_GameManager>("GAMEMANAGER");
        var corridor = game.Get<LightSwitch>("WestWingThings/CorridorSwitch");
        var lamp = game.Get<Light>("WestWingThings/CorridorLamp1/Shade/Light");
        AudioLog.Clear();

        void Use(Vector3 at)
        {
            drive.LookAt(at);
            input.Press("E");
            game.Step(3);
        }

        // in through the west doorway to the switch: no power yet
        drive.WalkTo(-10f, -10.5f);
        drive.WalkTo(-16.2f, -10.4f);
        Use(corridor.transform.position);
        Assert.Equal(LightSwitch.DefaultHint, gm.HintText!.text);
        Assert.False(lamp.enabled);
        Assert.False(corridor.isOn);

        // west along the dark corridor; the scare at the corner fires once
        var scare = game.Get<Jumpscare>("WestWingThings/CornerScare");
        drive.WalkTo(-28.5f, -10.4f);
        Assert.False(scare.isPlayed);
        input.Hold("W");
        Assert.True(game.StepUntil(() => scare.isPlayed, 120), $"the scare fires at the corner: at {drive.Player.transform.position}");
        input.Release("W");
        game.StepSeconds(0.5f);
        Assert.Equal(1, AudioLog.Count("Stinger"));
        var vignette = Camera.main!.GetComponent<VignetteAndChromaticAberration>()!;
        Assert.True(vignette.intensity > 0.3f, $"the view darkens: {vignette.intensity}");

        // north round the corner to the fuse box, and the lever
        drive.WalkTo(-30f, -4.4f);
        Use(game.Find("WestWingThings/FuseBox/Lever/Hinge/Handle")!.transform.position);
        game.StepSeconds(FixtureBuilders.ClipSeconds("LeverDown") + 0.3f);
        Assert.True(power.isPoweredOn);
        Assert.True(game.Get<Light>("WestWingThings/FuseBox/PowerLamp/Light").enabled);

        // back to the switch: the corridor lights up
        drive.WalkTo(-30f, -10.4f);
        drive.WalkTo(-16.2f, -10.4f);
        Use(corridor.transform.position);
        Assert.True(corridor.isOn);
        Assert.True(lamp.enabled);
        Assert.Equal(Color.white, game.Get<MeshRenderer>("WestWingThings/CorridorLamp1/Shade").material!.GetColor(Material.EmissionName));
        Assert.Equal(1, AudioLog.Count("Stinger"));

        // the keypad: a wrong code, then the one on the note
        var keypad = game.Get<Keypad>("WestWingThings/StoreKeypad");
        var door = game.Get<DynamicObject>("WestWingThings/StoreDoor/Hinge/Door");
        string code = keypad.AccessCode.ToString(CultureInfo.InvariantCulture);
        Assert.Contains("code: " + code, game.Get<ExamineItem>("WestWingThings/CodeNote").PaperReadTexts);
        drive.WalkTo(-20.45f, -10.8f);
        Vector3 Button(string b) => game.Find("WestWingThings/StoreKeypad/Button" + b)!.transform.position;
        foreach (var b in new[] { "9", "9", "OK" }) Use(Button(b));
        Assert.Equal(Keypad.DeniedText, game.Get<TextMesh>("WestWingThings/StoreKeypad/Display").text);
        Assert.Empty(ads.requestFrames);
        game.StepSeconds(1.1f);
        Assert.Single(ads.requestFrames);
        Assert.False(door.isUnlocked);

        foreach (char c in code) Use(Button(c.ToString()));
        Use(Button("OK"));
        Assert.Equal(Keypad.GrantedText, game.Get<TextMesh>("WestWingThings/StoreKeypad/Display").text);
        game.StepSeconds(1.5f);
        Assert.True(door.isUnlocked);
        Assert.Single(ads.requestFrames);
    }
}
