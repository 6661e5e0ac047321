/*
 * Drives a keypad prefab through its button objects and checks the entry, display, lamps, sounds
 * and events. The scene wires the granted and denied events to CallCounter objects and supplies
 * CountingAds, so the tests can read how often and when each was called. Press sends all its
 * buttons without running a frame; the tests then step the harness so that the keypad handles the
 * entered code. xUnit builds a new instance, and so a new scene, for each test.
 */
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>Counts interstitial requests in place of the ads facade.</summary>
public sealed class CountingAds : MonoBehaviour, IInterstitialAds
{
    /// <summary>
    /// Holds one frame number per request, so a test can check the delay as well as the count.
    /// </summary>
    public readonly List<int> requestFrames = [];
    public void showinte() => requestFrames.Add(Time.frameCount);
}

/// <summary>Counts calls from a level's event lists.</summary>
public sealed class CallCounter : MonoBehaviour
{
    public int hits;
    public void Hit() => hits++;
}

/// <summary>The keypad prefab: entry, delete, enter, the two displays, the lamps, the events and the ad request.</summary>
public sealed class KeypadTests
{
    const string Scene = """
        objects:
          - {name: Cam, tag: MainCamera, components: {Camera: {}}}
          - {name: Granted, components: {CallCounter: {}}}
          - {name: Denied, components: {CallCounter: {}}}
          - {name: Ads, components: {CountingAds: {}}}
          - prefab: World/KeypadPanel
            name: Pad
            position: [0, 1.4, 1]
            components:
              Keypad:
                AccessCode: 1234
                OnAccessGranted: [{target: Granted, component: CallCounter, method: Hit}]
                OnAccessDenied: [{target: Denied, component: CallCounter, method: Hit}]
        """;

    readonly GameHarness h;
    readonly Keypad pad;

    public KeypadTests()
    {
        h = GameHarness.FromText(Scene);
        h.Step(1);
        // The audio log is static, so sounds from loading or an earlier test would otherwise spoil
        // the exact counts below.
        AudioLog.Clear();
        pad = h.Get<Keypad>("Pad");
    }

    /// <summary>
    /// Takes button names separated by single spaces: "1 OK" uses Pad/Button1, then Pad/ButtonOK.
    /// RequireReceiver is passed so that a button without a handler does not go unnoticed.
    /// </summary>
    void Press(string buttons)
    {
        foreach (var b in buttons.Split(' '))
        {
            h.Find("Pad/Button" + b)!.SendMessage("UseObject", null, SendMessageOptions.RequireReceiver);
        }
    }

    string Display => h.Get<TextMesh>("Pad/Display").text;
    Color DisplayColour => h.Get<MeshRenderer>("Pad/Display").material!.color;
    int Hits(string counter) => h.Get<CallCounter>(counter).hits;

    [Fact]
    public void Digits_beyond_the_code_length_are_dropped_silently_and_delete_beeps_and_shows_at_once()
    {
        Press("1 2 3 4 5");
        Assert.Equal("1234", pad.numberInsert);
        // Five presses give four beeps, because the fifth digit exceeds the four-digit code and is
        // dropped.
        Assert.Equal(4, AudioLog.Count("KeypadBeep"));
        h.Step(1);
        Assert.Equal("1234", Display);
        Assert.Equal(Color.white, DisplayColour);

        Press("DEL");
        // No frame has run since the press, so delete must write the display itself, while the
        // digits above were checked after a step.
        Assert.Equal("123", Display);
        Assert.Equal(5, AudioLog.Count("KeypadBeep"));
    }

    [Fact]
    public void Enter_and_delete_on_an_empty_entry_do_nothing()
    {
        Press("OK DEL OK");
        h.Step(3);
        Assert.False(pad.confirmCode);
        Assert.Equal(0, AudioLog.Count("KeypadBeep"));
        Assert.Equal(0, Hits("Denied"));
        Assert.Equal("", Display);
    }

    [Fact]
    public void A_short_code_is_denied_in_red_and_the_ads_are_asked_one_second_later_each_time()
    {
        var ads = h.Get<CountingAds>("Ads");
        for (int attempt = 1; attempt <= 2; attempt++)
        {
            Press("1 2 3 OK");
            h.Step(1);
            // The denial is handled within the step just made, so this frame is the start of the
            // one-second wait.
            int deniedFrame = Time.frameCount;
            Assert.Equal(attempt, Hits("Denied"));
            Assert.Equal(Keypad.DeniedText, Display);
            Assert.Equal(Color.red, DisplayColour);
            Assert.Equal(attempt, AudioLog.Count("KeypadDenied"));

            // presses during the display add nothing; the enter among them is forgotten
            Press("5 OK");
            h.StepSeconds(0.9f);
            Assert.Equal(Keypad.DeniedText, Display);
            Assert.Equal(attempt - 1, ads.requestFrames.Count);
            // The two waits add up to 1.1 s and so bracket the request: none at 0.9 s, one by now.
            h.StepSeconds(0.2f);
            Assert.Equal(attempt, ads.requestFrames.Count);
            // One second is about 60 frames; the range leaves room for rounding at either end.
            Assert.InRange(ads.requestFrames[^1] - deniedFrame, 59, 62);
            h.Step(1);
            Assert.Equal("", Display);
            Assert.Equal(Color.white, DisplayColour);
            // Still one denial per attempt, so the OK pressed during the display was not kept for
            // later. The second pass shows that the keypad accepts a new entry afterwards.
            Assert.Equal(attempt, Hits("Denied"));
        }
        Assert.Equal(0, Hits("Granted"));
        Assert.Equal("LedRed", h.Get<MeshRenderer>("Pad/LedRed").sharedMaterial!.name);
    }

    [Fact]
    public void The_right_code_is_granted_once_lights_green_and_the_buttons_stay_dead()
    {
        Press("1 2 3 4 OK");
        h.Step(1);
        Assert.Equal(1, Hits("Granted"));
        Assert.Equal(Keypad.GrantedText, Display);
        Assert.Equal(Color.green, DisplayColour);
        Assert.Equal(1, AudioLog.Count("KeypadGranted"));
        Assert.Equal("LedOff", h.Get<MeshRenderer>("Pad/LedRed").sharedMaterial!.name);
        Assert.Equal("LedGreen", h.Get<MeshRenderer>("Pad/LedGreen").sharedMaterial!.name);

        h.StepSeconds(1.2f);
        Assert.Equal("", Display);
        Press("1 2 3 4 OK");
        h.Step(5);
        Assert.Equal(1, Hits("Granted"));
        Assert.Equal("", pad.numberInsert);
        // The four beeps are those of the first entry; the repeated code adds none.
        Assert.Equal(4, AudioLog.Count("KeypadBeep"));
        Assert.Empty(h.Get<CountingAds>("Ads").requestFrames);
    }

    [Fact]
    public void Set_access_granted_lights_the_lamps_without_event_sound_or_display_and_keeps_input_off()
    {
        Press("1 2");
        // Called with "12" already typed: the entry is emptied and closed to input, yet the text
        // stays on the display.
        pad.SetAccessGranted();
        h.Step(2);
        Assert.Equal(0, Hits("Granted"));
        Assert.Equal(0, AudioLog.Count("KeypadGranted"));
        Assert.Equal("LedGreen", h.Get<MeshRenderer>("Pad/LedGreen").sharedMaterial!.name);
        Assert.Equal("12", Display);   // the display is left as it was
        Press("3");
        Assert.Equal("", pad.numberInsert);
    }

    [Fact]
    public void Without_an_ads_facade_a_wrong_code_still_ends_its_display()
    {
        EngineObject.Destroy(h.Find("Ads")!);
        // Lets the removal of the facade take effect before the wrong code is entered.
        h.Step(1);
        Press("9 OK");
        // Longer than the one-second display, so input must be open again even though no ads
        // object answered.
        h.StepSeconds(1.2f);
        Assert.True(pad.enableInsert);
        Assert.Equal("", Display);
    }
}
