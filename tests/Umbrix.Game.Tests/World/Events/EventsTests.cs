/*
 * Loads small scenes from text into a GameHarness, advances them by frames or seconds, and checks
 * jumpscares, trigger volumes, clip-event components, sprite sheets and the replacement of bad
 * level values. The first class mostly moves a player with held keys, so its volumes fire from a
 * real overlap; the second calls the components' methods directly; the third loads with errors
 * allowed and looks at what was reported and put in place. Sounds are read from the static
 * AudioLog, which is cleared once the scene has started, so that the counts cover only what the
 * test itself causes. Input takes effect on a later step, so the order of key, step and assertion
 * matters.
 */
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>Jumpscares and the scripted-event components, with the real player walking into the volumes.</summary>
public sealed class EventsTests
{
    // The player faces +Z; the scare volume is 4 m ahead, a plain event volume 8 m ahead and a
    // lightoff volume 12 m ahead. A crate is dropped into a second event volume off to the side.
    const string Scene = """
        objects:
          - prefab: GameManager
          - prefab: Player
            position: [0, 1.05, 0]
            overrides:
              CameraPivot/PlayerCamera:
                components:
                  ScriptManager: {GameManager: {ref: GAMEMANAGER}, inputManager: {ref: GAMEMANAGER}}
          - {prefab: World/Block, name: Floor, position: [0, -0.5, 10], scale: [12, 1, 30]}
          - {name: Calls, components: {CallCounter: {}}}
          - {prefab: World/JumpscareVolume, name: Scare, position: [0, 0, 4], components: {Jumpscare: {ScareLevelSec: 8}}}
          - name: Event
            position: [0, 1.25, 8]
            components:
              BoxCollider: {isTrigger: true, size: [3, 2.5, 1]}
              TriggerEvent: {triggerEvent: [{target: Calls, component: CallCounter, method: Hit}]}
          - name: CrateEvent
            position: [4, 1.25, 2]
            components:
              BoxCollider: {isTrigger: true, size: [2, 2.5, 2]}
              TriggerEvent: {triggerEvent: [{target: Calls, component: CallCounter, method: Hit}]}
          - {prefab: World/Crate, name: Crate, position: [4, 3, 2]}
          - name: DarkSpot
            position: [0, 1.25, 13]
            components:
              BoxCollider: {isTrigger: true, size: [3, 2.5, 2]}
              lightoff: {light: {ref: SpotLight}}
          - {name: SpotLight, active: false, position: [0, 2.5, 13], components: {Light: {}}}
        """;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one starts with a
    /// freshly loaded scene and the player back at z 0. Field initialisers run from top to bottom,
    /// so the scene is loaded before the scripted input is installed.
    /// </summary>
    readonly GameHarness h = GameHarness.FromText(Scene);
    readonly ScriptedInput input = ScriptedInput.Install();
    float PlayerZ => h.Find("Player")!.transform.position.Z;

    /// <summary>
    /// Works only for targets ahead, because W moves the player towards +Z. The position is tested
    /// between frames, so the player ends at z or slightly beyond it, never exactly on it by
    /// design. The 900-frame limit turns a blocked path into a failure that tells how far the
    /// player got.
    /// </summary>
    void WalkUntilZ(float z)
    {
        input.Hold("W");
        Assert.True(h.StepUntil(() => PlayerZ >= z, 900), $"walked to z {z}: at {PlayerZ}");
        input.Release("W");
    }

    [Fact]
    public void The_scare_fires_once_with_its_shake_vignette_peak_and_breathing_that_fades_after_its_length()
    {
        h.Step(5);
        AudioLog.Clear();
        var scare = h.Get<Jumpscare>("Scare");
        var fx = h.FindObjectOfType<JumpscareEffects>()!;
        var vignette = Camera.main!.GetComponent<VignetteAndChromaticAberration>()!;
        var breath = h.Get<AudioSource>("Player/Breath");
        // The scene text sets only ScareLevelSec on this scare, not its effects. The rest of the
        // test reads the timing from fx, which is valid only if the scare drives that same object.
        Assert.Same(fx, scare.effects);
        Assert.Equal(0f, vignette.intensity);

        input.Hold("W");
        Assert.True(h.StepUntil(() => scare.isPlayed, 600), "the player walks into the scare");
        // Taken on the frame where the scare fires. Both the five-second burst and the
        // eight-second breathing are measured from this moment, each with a tolerance of 0.05 s,
        // about three frames at 60 a second.
        float scaredAt = Time.time;
        input.Release("W");
        h.Step(1);
        Assert.Equal(1, AudioLog.Count("Stinger"));
        Assert.Equal(0.8f, AudioLog.Last("Stinger")!.Value.Volume, 3);
        Assert.True(h.Get<Animation>("Scare/Scare").isPlaying);
        Assert.True(h.Get<Animation>("Player/CameraPivot").IsPlaying(JumpscareEffects.ShakeClip));
        Assert.True(breath.isPlaying);
        Assert.Equal(0.5f, breath.volume, 3);

        // the burst rises to its peak, holds, and relaxes after five seconds
        h.StepSeconds(2f);
        Assert.Equal(fx.scareVignette, vignette.intensity, 2);
        Assert.Equal(fx.scareChromaticAberration, vignette.chromaticAberration, 1);
        // The result needs no assertion of its own: if Effects stayed true, 600 frames would carry
        // the clock far beyond 5.05 s and the next line would fail.
        h.StepUntil(() => !fx.Effects, 600);
        Assert.InRange(Time.time - scaredAt, 4.95f, 5.05f);
        float burstEnded = Time.time;
        h.StepSeconds(2f);
        // Only the direction of the fade is checked here, so the bound is loose: anything below
        // 90% of the peak two seconds after the burst will do.
        Assert.True(vignette.intensity < fx.scareVignette * 0.9f, $"the vignette relaxes: {vignette.intensity}");

        // breathing holds its volume for the scare's length (8 s), then fades and stops
        Assert.Equal(0.5f, breath.volume, 3);
        // About 7 s have passed by now, 5 of burst and 2 stepped after it, so the flag is due in
        // about one second, well inside the 120 frames allowed.
        Assert.True(h.StepUntil(() => fx.isFeelingBetter, 120));
        Assert.InRange(Time.time - scaredAt, 7.95f, 8.05f);
        Assert.True(h.StepUntil(() => !breath.isPlaying, 600), "the breathing fades out and stops");
        Assert.True(breath.volume <= 0.01f);
        // The flag marks the fade itself: it goes up when the breathing starts to fade and is down
        // again once the sound has stopped.
        Assert.False(fx.isFeelingBetter);
        // The pass over the picture ends once the darkening is gone and the fringe is under half a
        // pixel, well before the fringe's value comes to rest.
        Assert.True(h.StepUntil(() => !vignette.IsActive, 60 * 30), "the vignette's pass ends");
        Assert.InRange(Time.time - burstEnded, 15f, 20f);
        Assert.True(vignette.chromaticAberration > 0.2f);
        // The fringe was still above 0.2 when the pass ended, so the fading has to go on while
        // IsActive is false. Tying the fade to the pass would leave the value stuck there.
        Assert.True(h.StepUntil(() => vignette.intensity == 0f && vignette.chromaticAberration == 0f, 6000), "both values come to rest at 0");

        // walking on through the volume again scares nobody
        input.Hold("S");
        h.StepSeconds(1.2f);
        input.Release("S");
        WalkUntilZ(4.5f);
        h.Step(5);
        // The log has not been cleared since the first scare, so a count of 1 means that the
        // second walk added nothing.
        Assert.Equal(1, AudioLog.Count("Stinger"));
        Assert.False(breath.isPlaying);
    }

    [Fact]
    public void Only_the_player_sets_off_an_event_volume_and_only_once_and_lightoff_follows_the_player()
    {
        var calls = h.Get<CallCounter>("Calls");
        h.StepSeconds(2f);
        // The side volume reaches from y 0 to 2.5, so a crate whose centre is below 1.5 is well
        // inside it. Without this check, zero hits could just mean that the crate never arrived.
        Assert.True(h.Find("Crate")!.transform.position.Y < 1.5f, "the crate fell into the side volume");
        // Both event volumes call the same counter, so this has to be read before the player
        // enters the one ahead.
        Assert.Equal(0, calls.hits);

        // The volume spans z 7.5 to 8.5, so the walk ends with the player's centre at its far
        // face.
        WalkUntilZ(8.5f);
        h.Step(2);
        Assert.Equal(1, calls.hits);
        Assert.True(h.Get<TriggerEvent>("Event").isPlayed);

        var spot = h.Find("SpotLight")!;
        // The lightoff volume is centred on z 13 and spans 12 to 14, so 12.6 stops the player
        // inside it. The light starts inactive, so finding it active means that the volume
        // switched it on.
        WalkUntilZ(12.6f);
        h.StepSeconds(0.5f);
        Assert.True(spot.activeSelf, "standing inside keeps the light on");
        // The second look, 1.5 s after stopping, shows that the light lasts as long as the stay
        // and is not a short flash on entry.
        h.StepSeconds(1f);
        Assert.True(spot.activeSelf);
        // One metre past the far face at z 14, so that the player's whole body, not just its
        // centre, has left the volume.
        WalkUntilZ(15f);
        h.Step(3);
        Assert.False(spot.activeSelf);
        Assert.Equal(1, calls.hits);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(3f)]
    public void With_a_scare_speed_of_one_or_more_the_vignette_jumps_to_its_peak_on_the_first_frame(float speed)
    {
        h.Step(3);
        var fx = h.FindObjectOfType<JumpscareEffects>()!;
        var vignette = Camera.main!.GetComponent<VignetteAndChromaticAberration>()!;
        // A speed of 1 covers the whole way to the peak in one frame. A speed of 3 also guards
        // against overshoot: an unclamped blend from 0 would land at three times the peak, and the
        // comparisons below are exact.
        fx.lerpScareSpeed = speed;
        // Called directly, with no volume involved. The argument is the scare's length in seconds,
        // which governs the breathing but not the burst.
        fx.Scare(33f);
        h.Step(1);
        Assert.Equal(fx.scareVignette, vignette.intensity);
        Assert.Equal(fx.scareChromaticAberration, vignette.chromaticAberration);
        // the burst ends after five seconds whatever the scare's length; the breathing goes on
        h.StepSeconds(5.1f);
        Assert.False(fx.Effects);
        // One frame, 5.1 s and 27 s add up to about 32.1 s, just short of the 33 s length. The
        // extra second below takes the clock to about 33.1 s, so the two checks bracket the moment
        // the fade begins.
        h.StepSeconds(27f);
        Assert.False(fx.isFeelingBetter);
        Assert.True(h.Get<AudioSource>("Player/Breath").isPlaying);
        h.StepSeconds(1f);
        Assert.True(fx.isFeelingBetter);
    }
}

/// <summary>The clip-event targets and the sprite sheet, without a player.</summary>
public sealed class AnimationEventTests
{
    const string Scene = """
        objects:
          - {name: Cam, tag: MainCamera, rotation: [20, 30, 0], components: {Camera: {}}}
          - {name: Calls, components: {CallCounter: {}}}
          - name: Door
            components: {Animation: {playAutomatically: false, clips: [DoorOpen, DoorClose]}}
          - name: Events
            components:
              InteractAnimation: {AnimationObject: {ref: Door}, Animation: DoorOpen, animationSpeed: 2, AnimationAudio: DoorCreak}
              AnimationPlayEvent: {m_animation: {ref: Door}, animationName: DoorClose, wrapMode: PingPong}
              AnimationEvent: {EventObject: {ref: Calls}, eventToSend: Hit}
              AnimationSoundEvents:
                soundVolume: 0.4
                SoundEvents:
                  - {eventName: Creak, eventSound: DoorCreak, playMode: Once}
                  - {eventName: Creak, eventSound: DoorSlam, playMode: Default}
                  - {eventName: Step, eventSound: StepWood1}
          - {prefab: World/StaticScreen, name: Screen, position: [0, 1, 3]}
        """;

    readonly GameHarness h = GameHarness.FromText(Scene);

    /// <summary>
    /// Runs before each test in this class. One frame lets the components start, and clearing the
    /// log afterwards keeps any sound from the start out of the counts.
    /// </summary>
    public AnimationEventTests()
    {
        h.Step(1);
        AudioLog.Clear();
    }

    [Fact]
    public void Interact_and_play_events_fire_once_with_their_speed_wrap_mode_and_sound()
    {
        var door = h.Get<Animation>("Door");
        var interact = h.Get<InteractAnimation>("Events");
        interact.Interact();
        // The second call has to be ignored. A repeat would show up as a second DoorCreak in the
        // log.
        interact.Interact();
        Assert.True(door.IsPlaying("DoorOpen"));
        Assert.Equal(2f, door["DoorOpen"]!.speed);
        Assert.Equal(1, AudioLog.Count("DoorCreak"));
        // The scene gives this component a sound but no volume, so 0.75 is the default from the
        // game code.
        Assert.Equal(0.75f, AudioLog.Last("DoorCreak")!.Value.Volume, 3);

        var play = h.Get<AnimationPlayEvent>("Events");
        play.PlayAnimation();
        Assert.True(door.IsPlaying("DoorClose"));
        Assert.Equal(WrapMode.PingPong, door["DoorClose"]!.wrapMode);
        // Stopping the clip first is what makes the next check meaningful: a ping-pong clip still
        // running from the first call would look the same as one started again.
        door.Stop();
        play.PlayAnimation();
        Assert.False(door.isPlaying);
        Assert.True(play.isPlayed && interact.isInteracted);
    }

    [Fact]
    public void A_forwarded_event_reaches_its_object_and_nobody_answering_is_no_error()
    {
        var forward = h.Get<AnimationEvent>("Events");
        forward.SendEvent();
        Assert.Equal(1, h.Get<CallCounter>("Calls").hits);
        // The name is read at each send, so changing it takes effect at once. No component on the
        // target has a method of this name, and that must leave no trace in the log.
        forward.eventToSend = "NobodyListens";
        forward.SendEvent();
        h.Step(1);
        Assert.False(h.Log.Contains("NobodyListens"));
    }

    [Fact]
    public void Sound_events_play_once_entries_only_the_first_time_and_default_entries_every_time()
    {
        var sounds = h.Get<AnimationSoundEvents>("Events");
        // Two entries share the name Creak, and each call goes through both. The Once entry sounds
        // on the first call only and the Default entry on all three, which gives the counts 1 and
        // 3 below.
        for (int i = 0; i < 3; i++) sounds.EventPlaySound("Creak");
        sounds.EventPlaySound("Nothing");
        Assert.Equal(1, AudioLog.Count("DoorCreak"));
        Assert.Equal(3, AudioLog.Count("DoorSlam"));
        Assert.Equal(0.4f, AudioLog.Last("DoorSlam")!.Value.Volume, 3);
        // This entry belongs to the event Step, which is not raised here, so only entries with a
        // matching name may sound.
        Assert.Equal(0, AudioLog.Count("StepWood1"));
    }

    [Fact]
    public void A_two_by_two_sheet_at_ten_frames_a_second_shows_cells_1_2_3_0_1_and_faces_the_camera()
    {
        var h2 = GameHarness.FromText("""
            objects:
              - {name: Cam, tag: MainCamera, rotation: [20, 30, 0], components: {Camera: {}}}
              - {prefab: World/StaticScreen, name: Screen, position: [0, 1, 3], components: {AnimatedTiledTexture: {framesPerSecond: 10}}}
            """);
        var sheet = h2.Get<AnimatedTiledTexture>("Screen");
        var material = h2.Get<MeshRenderer>("Screen").sharedMaterial!;
        h2.Step(1);
        // Two columns and two rows make each cell half the texture wide and half high.
        Assert.Equal(new Vector2(0.5f, 0.5f), material.mainTextureScale);
        var seen = new List<int>();
        var offsets = new List<Vector2>();
        // Six frames at 60 a second last 0.1 s, one cell at ten cells a second. Sampling at frames
        // 0, 6, 12, 18, 24 and 30 gives six values. The first is already 1, because the step
        // before the loop moved the sheet on from cell 0.
        for (int frame = 0; frame < 31; frame++)
        {
            if (frame % 6 == 0) { seen.Add(sheet.index); offsets.Add(material.mainTextureOffset); }
            h2.Step(1);
        }
        Assert.Equal([1, 2, 3, 0, 1, 2], seen);
        // The x offset is the column times 0.5 and the y offset the row times 0.5. Cell 2 is
        // column 0 of row 1, hence (0, 0.5); cell 3 is column 1 of row 1, hence (0.5, 0.5).
        Assert.Equal([new(0.5f, 0f), new(0f, 0.5f), new(0.5f, 0.5f), new(0f, 0f), new(0.5f, 0f), new(0f, 0.5f)], offsets);

        // the plane's face (+Y) points back at the camera
        var cam = Camera.main!.transform;
        var up = sheet.transform.up;
        // Both vectors have length one, so a dot product above 0.999 means they are within about
        // 2.6 degrees. The camera is pitched and yawed in the scene so that an unturned sheet
        // would fail.
        Assert.True(Vector3.Dot(up, -cam.forward) > 0.999f, $"the sheet faces the camera: up {up}, camera forward {cam.forward}");
    }
}

/// <summary>Broken values in a level: each is reported and the piece still works with a sound default.</summary>
public sealed class WorldBadDataTests
{
    [Fact]
    public void Numbers_that_are_no_numbers_and_empty_sheets_are_reported_and_replaced()
    {
        var h = GameHarness.FromText("""
            objects:
              - {name: Cam, tag: MainCamera, components: {Camera: {}}}
              - {name: Scare, components: {BoxCollider: {isTrigger: true}, Jumpscare: {ScareLevelSec: .nan}}}
              - {prefab: World/StaticScreen, name: Screen, components: {AnimatedTiledTexture: {columns: 0, rows: -2, framesPerSecond: 0}}}
              - prefab: World/KeypadPanel
                name: Pad
                components: {Keypad: {AccessCode: -12}}
            """, allowErrors: true);
        h.Step(12);
        Assert.NotEmpty(h.Load.Errors);
        // NaN is neither below nor above any limit, so a simple range comparison lets it through;
        // it has to be recognised as such to be replaced by 33.
        Assert.Equal(33f, h.Get<Jumpscare>("Scare").ScareLevelSec);
        var sheet = h.Get<AnimatedTiledTexture>("Screen");
        Assert.Equal((1, 1, 10f), (sheet.columns, sheet.rows, sheet.framesPerSecond));
        // Twelve frames are long enough for two cell changes at the replacement rate of 10. With a
        // single cell, each change wraps back to 0.
        Assert.Equal(0, sheet.index);
        Assert.True(h.Log.Contains("no sheet"));
        Assert.True(h.Log.Contains("cannot be typed"));
        // a code that cannot be typed never opens, and every try is still an honest "DENIED"
        h.Find("Pad/Button1")!.SendMessage("UseObject");
        h.Find("Pad/ButtonOK")!.SendMessage("UseObject");
        h.Step(1);
        Assert.Equal(Keypad.DeniedText, h.Get<TextMesh>("Pad/Display").text);
    }
}
