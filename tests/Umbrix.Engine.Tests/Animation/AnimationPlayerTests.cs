/*
 * Tests the Animation component, its clips and curves by stepping a headless host 0.1 s a frame
 * and reading back transforms, component values, recorded events and log lines. Most tests build a
 * clip with ClipBuilder, give it to an object through Player, start it and step, so an expected
 * value is the number of frames times 0.1 s put through the clip's keys. xUnit makes a new
 * instance of the class for each test, so the constructor's reset of the engine and the log memory
 * comes before every one.
 */
using System.Numerics;

namespace Umbrix.Engine.Tests;

public sealed class AnimationPlayerTests
{
    /// <summary>
    /// A field initialiser runs before the constructor's body, so the host already exists when
    /// Runtime.Reset is called.
    /// </summary>
    readonly HeadlessHost host = new(0.1f);

    public AnimationPlayerTests()
    {
        Runtime.Reset();
        // The log memory is static. Lines left by an earlier test would upset the tests that count
        // messages.
        Debug.Memory.Clear();
    }

    /// <summary>x goes 0 → 2 over 2 s.</summary>
    static AnimationClip Slide(string name = "Slide", WrapMode mode = WrapMode.Default)
        => ClipBuilder.Create(name).Wrap(mode).Position("", 0f, Vector3.Zero).Position("", 2f, new Vector3(2, 0, 0)).Build();

    /// <summary>
    /// Turns automatic play off, so that a test decides when playback starts. The first clip
    /// becomes the default one, which Play() without a name uses; with no clips it is null.
    /// </summary>
    static Animation Player(GameObject go, params AnimationClip[] clips)
    {
        var a = go.AddComponent<Animation>();
        a.playAutomatically = false;
        a.clips.AddRange(clips);
        a.clip = clips.Length > 0 ? clips[0] : null;
        return a;
    }

    /// <summary>
    /// The clip is 2 s long and x equals the clip time. After 25 frames (2.5 s) Loop gives 2.5 - 2
    /// = 0.5 and PingPong is on its way back at 4 - 2.5 = 1.5; after 45 frames PingPong is going
    /// forward again at 4.5 - 4 = 0.5. Once and ClampForever both rest at 2, but only ClampForever
    /// still counts as playing.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Once, 25, 2f, false)]
    [InlineData(WrapMode.Default, 25, 2f, false)]
    [InlineData(WrapMode.ClampForever, 25, 2f, true)]
    [InlineData(WrapMode.Loop, 25, 0.5f, true)]
    [InlineData(WrapMode.PingPong, 25, 1.5f, true)]
    [InlineData(WrapMode.PingPong, 45, 0.5f, true)]
    [InlineData(WrapMode.Loop, 5, 0.5f, true)]
    public void Each_wrap_mode_maps_time_past_the_end_as_named(WrapMode mode, int frames, float expectedX, bool stillPlaying)
    {
        var go = new GameObject("Box");
        var anim = Player(go, Slide(mode: mode));
        anim.Play();
        host.Step(frames);
        Assert.Equal(expectedX, go.transform.localPosition.X, 3);
        Assert.Equal(stillPlaying, anim.isPlaying);
    }

    [Fact]
    public void A_state_wrap_mode_overrides_the_clip_and_speed_scales_time()
    {
        var go = new GameObject("Box");
        var anim = Player(go, Slide(mode: WrapMode.Once));
        // Set on the player's state, not on the clip. If the clip's Once still ruled, playback
        // would end at x = 2 and the last two checks would fail.
        anim["Slide"]!.wrapMode = WrapMode.Loop;
        anim["Slide"]!.speed = 2f;
        anim.Play("Slide");
        host.Step(6); // 0.6 s × 2 = 1.2 s into the clip
        Assert.Equal(1.2f, go.transform.localPosition.X, 3);
        host.Step(5); // 2.2 s → 0.2 s after looping
        Assert.Equal(0.2f, go.transform.localPosition.X, 3);
        Assert.True(anim.IsPlaying("Slide"));
    }

    /// <summary>
    /// Slide() leaves its mode at Default and so takes Loop from the player, while "Fixed" names
    /// Once and keeps it. Both halves run 2.5 s, past the 2 s end, where the two modes differ.
    /// </summary>
    [Fact]
    public void The_player_wrap_mode_applies_to_clips_that_leave_it_open()
    {
        var go = new GameObject("Box");
        var anim = Player(go, Slide(), Slide("Fixed", WrapMode.Once));
        anim.wrapMode = WrapMode.Loop;
        anim.Play("Slide");
        host.Step(25);
        Assert.True(anim.isPlaying);
        anim.Play("Fixed");
        host.Step(25);
        Assert.False(anim.isPlaying);
    }

    /// <summary>
    /// Step holds a key's value until the next key is reached: 0 at 0.5, 10 at exactly 1. Smooth
    /// follows 3t² - 2t³, so t = 0.25 gives 0.1875 - 0.03125 = 0.15625, times 10 = 1.5625. Before
    /// the first key and after the last the curve holds 0 and 10.
    /// </summary>
    [Theory]
    [InlineData(Interpolation.Linear, 0.5f, 5f)]
    [InlineData(Interpolation.Step, 0.5f, 0f)]
    [InlineData(Interpolation.Step, 1.0f, 10f)]
    [InlineData(Interpolation.Smooth, 0.25f, 1.5625f)]
    [InlineData(Interpolation.Linear, -1f, 0f)]
    [InlineData(Interpolation.Linear, 7f, 10f)]
    public void Curves_interpolate_between_keys_and_hold_outside_them(Interpolation mode, float t, float expected)
    {
        var curve = new AnimationCurve(mode, new Keyframe(0, 0), new Keyframe(1, 10));
        Assert.Equal(expected, curve.Evaluate(t), 4);
    }

    /// <summary>
    /// In time order, 1.5 lies half-way between the keys 5 and 20, which gives 12.5. EndTime must
    /// be 2 although the key added last is at 1.
    /// </summary>
    [Fact]
    public void Keys_added_out_of_order_are_sorted()
    {
        var c = new AnimationCurve();
        c.AddKey(2f, 20f);
        c.AddKey(0f, 0f);
        c.AddKey(1f, 5f);
        Assert.Equal(12.5f, c.Evaluate(1.5f), 4);
        Assert.Equal(2f, c.EndTime);
    }

    [Fact]
    public void Play_does_not_rewind_a_playing_clip_but_restarts_a_finished_one()
    {
        var go = new GameObject("Box");
        var anim = Player(go, Slide());
        anim.Play("Slide");
        host.Step(5);
        anim.Play("Slide"); // every frame, as game code does
        host.Step(1);
        // Five frames and one more make 0.6; a rewind by the second Play would leave 0.1.
        Assert.Equal(0.6f, anim["Slide"]!.time, 3);
        // Brings the total to 2.6 s, past the clip's end, so the next Play finds a finished clip
        // and starts from 0.
        host.Step(20);
        Assert.False(anim.isPlaying);
        anim.Play("Slide");
        host.Step(1);
        Assert.Equal(0.1f, go.transform.localPosition.X, 3);
    }

    [Fact]
    public void A_finished_once_clip_leaves_the_object_at_its_last_pose()
    {
        var door = new GameObject("Door");
        var hinge = new GameObject("Hinge");
        hinge.transform.SetParent(door.transform, false);
        // The path "Hinge" names a child of the object that holds the player. An empty path, as in
        // Slide, is that object itself.
        var open = ClipBuilder.Create("Open").Euler("Hinge", 0f, Vector3.Zero).Euler("Hinge", 1f, new Vector3(0, 90, 0)).Build();
        var anim = Player(door, open);
        anim.Play("Open");
        // 1.5 s on a 1 s clip: the hinge must keep its 90 degrees after playback has ended, not
        // return to its starting pose.
        host.Step(15);
        Assert.False(anim.isPlaying);
        Assert.Equal(90f, hinge.transform.localEulerAngles.Y, 2);
    }

    [Fact]
    public void Events_fire_once_as_playback_passes_them_and_each_loop_again()
    {
        var go = new GameObject("Box");
        var rec = go.AddComponent<EventRecorder>();
        // Hit lies between two frames on purpose: the frame at 0.5 s must not fire it and the
        // frame at 0.6 s must.
        var clip = ClipBuilder.Create("Beat").Length(1f).Event(0f, "Mark").Event(0.55f, "Hit").Event(0.75f, "Say", "boo").Build();
        var anim = Player(go, clip);
        anim.Play("Beat");
        host.Step(5);
        Assert.Equal(1, rec.Count("Mark"));
        Assert.Equal(0, rec.Count("Hit"));
        host.Step(1);
        Assert.Equal(1, rec.Count("Hit"));
        // The event arrives at the time of the frame that passed it, 0.6, not at its own 0.55.
        Assert.Equal(0.6f, rec.calls.Single(c => c.name == "Hit").time, 3);
        host.Step(20);
        Assert.Equal(1, rec.Count("Hit"));
        Assert.Equal("boo", rec.calls.Single(c => c.name == "Say").arg);

        rec.calls.Clear();
        // The clip has ended by now, so Play starts it from 0 with the new mode. Hit is then
        // passed at 0.55, 1.55 and 2.55 s.
        anim["Beat"]!.wrapMode = WrapMode.Loop;
        anim.Play("Beat");
        host.Step(30); // three passes
        Assert.Equal(3, rec.Count("Hit"));
        Assert.Equal(3, rec.Count("Mark")); // the start and each wrap
    }

    /// <summary>Stops its own player from an animation event.</summary>
    public sealed class StopOnEvent : MonoBehaviour
    {
        /// <summary>
        /// Called by name from an animation event, so it must be on the same object as the player
        /// it stops.
        /// </summary>
        public void Halt() => GetComponent<Animation>()!.Stop();
    }

    /// <summary>
    /// Ten frames would carry the clip past 0.6, so a count of 0 for Hit shows that the stop at 0.3
    /// took hold.
    /// </summary>
    [Fact]
    public void An_event_may_stop_its_own_clip_and_later_events_do_not_fire()
    {
        var go = new GameObject("Box");
        var rec = go.AddComponent<EventRecorder>();
        go.AddComponent<StopOnEvent>();
        var anim = Player(go, ClipBuilder.Create("Short").Length(1f).Event(0.3f, "Halt").Event(0.6f, "Hit").Build());
        anim.Play();
        host.Step(10);
        Assert.False(anim.isPlaying);
        Assert.Equal(0, rec.Count("Hit"));
    }

    /// <summary>
    /// At speed -1 playback starts from the end, x = 2. Five frames bring it to 1.5, still above
    /// the event at 0.5; twenty more pass the event once and run out at 0, where the clip stops.
    /// </summary>
    [Fact]
    public void Backwards_playback_runs_from_the_end_and_fires_events_on_the_way()
    {
        var go = new GameObject("Box");
        var rec = go.AddComponent<EventRecorder>();
        var clip = ClipBuilder.Create("Close").Position("", 0f, Vector3.Zero).Position("", 2f, new Vector3(2, 0, 0)).Event(0.5f, "Hit").Build();
        var anim = Player(go, clip);
        anim["Close"]!.speed = -1f;
        anim.Play("Close");
        host.Step(5);
        Assert.Equal(1.5f, go.transform.localPosition.X, 3);
        Assert.Equal(0, rec.Count("Hit"));
        host.Step(20);
        Assert.Equal(0f, go.transform.localPosition.X, 3);
        Assert.Equal(1, rec.Count("Hit"));
        Assert.False(anim.isPlaying);
    }

    [Fact]
    public void Normalized_time_and_sample_pose_the_object_without_playing_on()
    {
        var go = new GameObject("Box");
        var anim = Player(go, Slide());
        anim.Play();
        // 0.75 of 2 s is 1.5 s. Sample puts that pose on the object at once, without a host step.
        anim["Slide"]!.normalizedTime = 0.75f;
        anim.Sample();
        Assert.Equal(1.5f, go.transform.localPosition.X, 3);
        anim.Stop();
        Assert.Equal(0f, anim["Slide"]!.time);
        // Stop has put the time back to 0, but a time set after it is kept by Play, so one frame
        // later x is 1 + 0.1.
        anim["Slide"]!.time = 1f; // start half-way
        anim.Play();
        host.Step(1);
        Assert.Equal(1.1f, go.transform.localPosition.X, 3);
        anim.Stop();
        // The clip poses the object by itself here, with no player state involved.
        Slide().SampleAnimation(go, 0.5f);
        Assert.Equal(0.5f, go.transform.localPosition.X, 3);
    }

    /// <summary>
    /// An event belongs to a place in the clip, so it fires whichever way playback crosses it.
    /// </summary>
    [Fact]
    public void Ping_pong_events_fire_on_the_way_back_too()
    {
        var go = new GameObject("Box");
        var rec = go.AddComponent<EventRecorder>();
        var anim = Player(go, ClipBuilder.Create("Swing").Wrap(WrapMode.PingPong).Length(1f).Event(0.25f, "Hit").Build());
        anim.Play("Swing");
        host.Step(20); // 0→1→0: passes 0.25 at 0.25 s and at 1.75 s
        Assert.Equal(2, rec.Count("Hit"));
    }

    /// <summary>
    /// Event methods are looked up by name when the event fires. One that nobody has must leave an
    /// error with that name in the log.
    /// </summary>
    [Fact]
    public void An_event_without_a_receiver_is_reported()
    {
        var go = new GameObject("Box");
        var anim = Player(go, ClipBuilder.Create("Lost").Length(1f).Event(0.2f, "NobodyHome").Build());
        anim.Play("Lost");
        host.Step(5);
        Assert.True(Debug.Memory.Contains("NobodyHome", LogLevel.Error));
    }

    [Fact]
    public void Cross_fade_blends_from_one_clip_to_the_other_then_stops_the_first()
    {
        var go = new GameObject("Box");
        // Idle holds x at 0 and Walk holds it at 10, so x divided by 10 is the share Walk has in
        // the blend.
        var idle = ClipBuilder.Create("Idle").Wrap(WrapMode.Loop).Position("", 0f, Vector3.Zero).Position("", 1f, Vector3.Zero).Build();
        var walk = ClipBuilder.Create("Walk").Wrap(WrapMode.Loop).Position("", 0f, new Vector3(10, 0, 0)).Position("", 1f, new Vector3(10, 0, 0)).Build();
        var anim = Player(go, idle, walk);
        anim.Play("Idle");
        host.Step(2);
        // Calling CrossFade every frame must carry on the running fade. Five frames of a 1 s fade
        // give weight 0.5 and x = 5; a fade begun anew each time would never get that far.
        for (int i = 0; i < 5; i++) { anim.CrossFade("Walk", 1f); host.Step(1); }
        Assert.Equal(5f, go.transform.localPosition.X, 2);
        Assert.True(anim.IsPlaying("Idle") && anim.IsPlaying("Walk"));
        // Eleven frames in all take the fade past its 1 s, so Walk has full weight and Idle has
        // been stopped.
        for (int i = 0; i < 6; i++) { anim.CrossFade("Walk", 1f); host.Step(1); }
        Assert.Equal(10f, go.transform.localPosition.X, 3);
        Assert.False(anim.IsPlaying("Idle"));
        Assert.Equal(1f, anim["Walk"]!.weight);
    }

    /// <summary>
    /// Both run 3 frames to 0.3. During the 5 frames at scale 0 only the unscaled one goes on, to
    /// 0.8. The last frame takes the scaled one to 0.4, so it does not catch up on the time it
    /// stood still.
    /// </summary>
    [Fact]
    public void Playback_stalls_at_time_scale_zero_unless_unscaled()
    {
        var a = new GameObject("Scaled");
        var b = new GameObject("Unscaled");
        var scaled = Player(a, Slide());
        var unscaled = Player(b, Slide());
        unscaled.useUnscaledTime = true;
        scaled.Play();
        unscaled.Play();
        host.Step(3);
        Time.timeScale = 0f;
        host.Step(5);
        Assert.Equal(0.3f, a.transform.localPosition.X, 3);
        Assert.Equal(0.8f, b.transform.localPosition.X, 3);
        Time.timeScale = 1f;
        host.Step(1);
        Assert.Equal(0.4f, a.transform.localPosition.X, 3);
    }

    [Fact]
    public void A_disabled_player_holds_its_pose_and_plays_automatically_when_enabled()
    {
        var go = new GameObject("Box");
        // Built without Player, because that helper turns automatic play off.
        var anim = go.AddComponent<Animation>();
        anim.enabled = false;
        anim.clip = Slide();
        anim.enabled = true; // plays automatically
        host.Step(5);
        Assert.Equal(0.5f, go.transform.localPosition.X, 3);
        anim.enabled = false;
        host.Step(5);
        Assert.Equal(0.5f, go.transform.localPosition.X, 3);
        // Disabling only pauses: the pose holds and the clip still counts as playing.
        Assert.True(anim.isPlaying);
    }

    [Fact]
    public void Clips_drive_component_values_active_flags_and_material_colours()
    {
        var lamp = new GameObject("Lamp");
        var light = lamp.AddComponent<TestLamp>();
        var glow = new GameObject("Glow");
        glow.transform.SetParent(lamp.transform, false);
        var renderer = glow.AddComponent<TestRenderer>();
        var spark = new GameObject("Spark");
        spark.transform.SetParent(lamp.transform, false);

        // Targets are given as strings, so the type and member names must match TestLamp and
        // TestRenderer. Calls with the same target add keys to one curve; the enabled and active
        // flags switch at their key and do not blend.
        var flicker = ClipBuilder.Create("Flicker").Length(1f)
            .Float("", "TestLamp", "intensity", 0f, 0f).Float("", "TestLamp", "intensity", 1f, 2f)
            .Enabled("", "TestLamp", 0f, true).Enabled("", "TestLamp", 0.5f, false)
            .Color("", "TestLamp", "color", 0f, Color.black).Color("", "TestLamp", "color", 1f, Color.red)
            .MaterialColor("Glow", "_EmissionColor", 0f, Color.black, "TestRenderer")
            .MaterialColor("Glow", "_EmissionColor", 1f, Color.white, "TestRenderer")
            .Active("Spark", 0f, true).Active("Spark", 0.5f, false)
            .Build();
        var anim = Player(lamp, flicker);
        anim.Play();
        host.Step(3);
        // At 0.3 s the intensity, going from 0 to 2, is 0.6 and the colours are at 0.3. The flags
        // change only at 0.5, so they are still on.
        Assert.Equal(0.6f, light.intensity, 3);
        Assert.True(light.enabled);
        Assert.Equal(0.3f, light.color.r, 3);
        Assert.Equal(0.3f, renderer.material.colors["_EmissionColor"].g, 3);
        Assert.True(spark.activeSelf);
        host.Step(3);
        Assert.False(light.enabled);
        Assert.False(spark.activeSelf);
        Assert.Equal(1.2f, light.intensity, 3); // a disabled component is still animated
    }

    /// <summary>
    /// The clip is set after AddComponent and still plays, so the automatic start waits at least
    /// until then. Stop before the first frame cancels it.
    /// </summary>
    [Fact]
    public void A_player_built_in_code_plays_automatically_unless_stopped_first()
    {
        var a = new GameObject("A");
        a.AddComponent<Animation>().clip = Slide();
        var b = new GameObject("B");
        var stopped = b.AddComponent<Animation>();
        stopped.clip = Slide();
        stopped.Stop();
        host.Step(2);
        Assert.Equal(0.2f, a.transform.localPosition.X, 3);
        Assert.False(stopped.isPlaying);
    }

    [Fact]
    public void A_flicker_clip_drives_the_engine_light_and_its_lamp_glow()
    {
        var lamp = new GameObject("Lamp");
        var glow = lamp.AddComponent<Umbrix.Engine.MeshRenderer>();
        glow.sharedMaterial = new Umbrix.Engine.Material();
        var bulb = new GameObject("Bulb");
        bulb.transform.SetParent(lamp.transform, false);
        var light = bulb.AddComponent<Umbrix.Engine.Light>();
        // At 0.3 s the light is 0.3 / 0.5 = 0.6 of the way from 1 to 0.2, so 1 - 0.6 × 0.8 = 0.52,
        // and the glow has fallen from 1 to 0.4. The third frame lands on the key that turns the
        // light off; by the fifth, the key at 0.4 has turned it on again.
        var flicker = ClipBuilder.Create("LampFlicker").Loop().Length(1f)
            .LightIntensity("Bulb", 0f, 1f).LightIntensity("Bulb", 0.5f, 0.2f).LightIntensity("Bulb", 1f, 1f)
            .LightEnabled("Bulb", 0f, true).LightEnabled("Bulb", 0.3f, false).LightEnabled("Bulb", 0.4f, true)
            .MaterialColor("", "_EmissionColor", 0f, Color.white).MaterialColor("", "_EmissionColor", 0.5f, Color.black)
            .MaterialColor("", "_EmissionColor", 1f, Color.white)
            .Build();
        Player(lamp, flicker).Play();
        host.Step(3);
        Assert.Equal(0.52f, light.intensity, 3);
        Assert.False(light.enabled);
        Assert.Equal(0.4f, glow.material!.GetColor("_EmissionColor").r, 3);
        host.Step(2);
        Assert.True(light.enabled);
    }

    [Fact]
    public void A_track_whose_object_is_missing_is_reported_once_and_the_rest_plays()
    {
        var go = new GameObject("Box");
        // Position makes separate x, y and z tracks, so the one missing object gives three log
        // lines. The tracks for the player's own object must still move it to 0.5.
        var clip = ClipBuilder.Create("Partial").Position("Nowhere", 0f, Vector3.Zero).Position("Nowhere", 1f, Vector3.One)
            .Position("", 0f, Vector3.Zero).Position("", 1f, Vector3.One).Build();
        var anim = Player(go, clip);
        anim.Play();
        host.Step(5);
        Assert.Equal(0.5f, go.transform.localPosition.Y, 3);
        Assert.Equal(3, Debug.Memory.Count("Nowhere")); // one line per channel track, not per frame
    }

    /// <summary>
    /// Play answers false and the indexer null for an unknown name. The two tries leave one log
    /// line between them, so a game that asks every frame does not fill the log.
    /// </summary>
    [Fact]
    public void Playing_an_unknown_clip_warns_and_plays_nothing()
    {
        var go = new GameObject("Box");
        var anim = Player(go, Slide());
        Assert.False(anim.Play("Run"));
        anim.CrossFade("Run"); // every frame, as game code does
        Assert.Null(anim["Run"]);
        Assert.False(anim.isPlaying);
        Assert.Equal(1, Debug.Memory.Count("state Run could not be played"));
    }

    [Fact]
    public void A_copied_object_plays_its_own_clips()
    {
        var go = new GameObject("Box");
        var anim = Player(go, Slide());
        // Copied before anything plays. The copy must move its own transform and leave the first
        // object at 0 and not playing.
        var copy = EngineObject.Instantiate(go);
        copy.GetComponent<Animation>()!.Play("Slide");
        host.Step(5);
        Assert.Equal(0.5f, copy.transform.localPosition.X, 3);
        Assert.Equal(0f, go.transform.localPosition.X);
        Assert.False(anim.isPlaying);
    }

    /// <summary>
    /// Without an argument Register files the clip under its own name. With one, that key is used
    /// for the lookup and the clip's name stays as it was. Both lookups return the same instance,
    /// not a copy.
    /// </summary>
    [Fact]
    public void Clips_are_assets_by_name()
    {
        var clip = ClipBuilder.Create("TestSwing").Length(1f).Register();
        Assert.Same(clip, Assets.Get<AnimationClip>("TestSwing"));
        var idle = ClipBuilder.Create("IdleAnimation").Length(1f).Register("TestCameraIdle");
        Assert.Same(idle, Assets.Get<AnimationClip>("TestCameraIdle"));
        Assert.Equal("IdleAnimation", idle.name);
    }
}
