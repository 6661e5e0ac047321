/*
 * Checks the captions from the sound to the screen. Start writes the subtitle setting, builds the
 * room and returns its CaptionLines; the tests then use a door or keypad, or play a clip at a
 * point. Results are read in two ways: Lines gives the slots the component holds, and OnScreen
 * gives the texts actually visible. Start must come first, since it sets the game field that the
 * helpers use.
 */
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>
/// The subtitles of the level's HUD: the sounds that matter, started where the game starts them,
/// put a caption at the bottom of the screen while "Subtitles" is on, and nothing otherwise.
/// </summary>
public sealed class CaptionTests : IDisposable
{
    const string Room = PlayerRoom.Objects + """
          - {name: Floor, position: [0, -0.5, 0], components: {BoxCollider: {size: [80, 1, 80]}}}
          - {prefab: World/AnimatedDoor, name: CellarDoor, position: [0, 0, 3], overrides: {Hinge/Door: {components: {DynamicObject: {useType: Locked, keyID: 0}}}}}
          - {prefab: World/KeypadPanel, name: Vault, position: [2, 1.2, 2]}
        """;

    readonly TempDataFolder data = new();
    GameHarness game = null!;

    public void Dispose() => data.Dispose();

    /// <summary>
    /// The setting is written before the room is built, so the level finds it when it starts. The
    /// bool is written as "True" or "False".
    /// </summary>
    CaptionLines Start(bool subtitles)
    {
        data.WriteFile("GameConfig", $"[Game]\nSubtitles \"{subtitles}\"\n");
        game = GameHarness.FromText(Room);
        ScriptedInput.Install();
        game.Step(10);
        return game.FindObjectOfType<CaptionLines>()!;
    }

    /// <summary>The caption slots bottom first, "-" for an empty one.</summary>
    static string[] Lines(CaptionLines c) => [.. c.Shown.Select(t => t ?? "-")];

    /// <summary>
    /// Leaves out texts that are inactive or fully transparent, so a caption counts only while a
    /// player could see it.
    /// </summary>
    string[] OnScreen()
    {
        var list = new List<string>();
        foreach (var t in game.FindObjectOfType<CaptionLines>()!.lines)
            if (t.gameObject.activeInHierarchy && t.color.a > 0f) list.Add(t.text);
        return [.. list];
    }

    void Play(string clip, Vector3 at) => AudioSource.PlayClipAtPoint(SynthClips.Get(clip), at, 1f);

    [Fact]
    public void A_locked_door_and_the_keypads_verdict_are_captioned_where_they_sound()
    {
        var captions = Start(subtitles: true);
        game.Get<DynamicObject>("CellarDoor/Hinge/Door").UseObject();
        game.Step();
        Assert.Equal(["[Door is locked]"], OnScreen());

        var keypad = game.Get<Keypad>("Vault");
        foreach (int digit in new[] { 9, 9, 9, 9, Keypad.Enter }) keypad.InsertCode(digit);
        game.Step(2);
        // The newest caption takes slot 0, and the door's moves up to slot 1.
        Assert.Equal("[Keypad: access denied]", Lines(captions)[0]);
        Assert.Equal("[Door is locked]", Lines(captions)[1]);
    }

    [Fact]
    public void Captions_stack_three_high_newest_lowest_renew_instead_of_repeating_and_fade_away()
    {
        var captions = Start(subtitles: true);
        var near = new Vector3(1f, 1f, 1f);
        Play("DoorOpen", near);
        Play("Growl", near);
        Play("DoorOpen", near);   // up already: moved to the bottom, not shown twice
        // After the first two clips the growl is lowest with the door above it. The repeat brings
        // the door back to slot 0 and lifts the growl to slot 1, and the third slot stays empty.
        Assert.Equal(["[Door opens]", "[Something growls]", "-"], Lines(captions));

        Play("KeypadGranted", near);
        Play("Stinger", near);    // a fourth pushes out the oldest
        // The growl is the one that goes: the repeated door sound renewed its caption and left the
        // growl as the oldest.
        Assert.Equal(["[Shrill screech]", "[Keypad: access granted]", "[Door opens]"], Lines(captions));

        Play("StepWood1", near);  // the player's own steps are not captioned
        Play("Growl", new Vector3(60f, 1f, 60f));   // too far off to hear
        // Had either sound been captioned, it would now hold slot 0.
        Assert.Equal("[Shrill screech]", Lines(captions)[0]);

        // 0.3 s past the showing time falls within the fade, so the captions are partly
        // transparent. A further full fadeSeconds then passes its end.
        game.StepSeconds(captions.showSeconds + 0.3f);
        Assert.All(game.FindObjectOfType<CaptionLines>()!.lines, t => Assert.True(t.color.a < 1f, "fading"));
        game.StepSeconds(captions.fadeSeconds);
        Assert.Equal(["-", "-", "-"], Lines(captions));
        Assert.Empty(OnScreen());
    }

    [Fact]
    public void Without_subtitles_nothing_is_captioned_and_applying_them_in_the_pause_menu_turns_them_on()
    {
        var captions = Start(subtitles: false);
        Play("DoorOpen", Vector3.One);
        // Checks the off state first, so the caption at the end can only come from the applied
        // option.
        Assert.Equal(["-", "-", "-"], Lines(captions));

        game.Get<Umbrix_GameManager>("GAMEMANAGER").Pause();
        var options = game.Get<UIOptions>("GAMEMANAGER/HUD/PausePanel/Options");
        options.gameObject.SetActive(true);
        game.Step(2);
        game.Get<Toggle>("GAMEMANAGER/HUD/PausePanel/Options/General/Subtitles/Box").isOn = true;
        // Setting the box does not yet change the game; applying does, and the steps let the
        // captions take it up.
        options.ApplyAllSettings();
        game.Step(2);
        Play("DoorOpen", Vector3.One);
        Assert.Equal("[Door opens]", Lines(captions)[0]);
    }
}
