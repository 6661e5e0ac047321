/*
 * Plays timelines on a headless host and checks the director's clock, its end behaviour and the
 * tracks it drives. A test fills a TimelineAsset with activation, clip, audio or signal entries,
 * hands it to a director and steps the host by 0.1 s a frame. It then reads the director's time
 * and state, and the effects on objects, the audio log or an EventRecorder. The constructor resets
 * the static runtime and log first, so that counts start from nothing.
 */
using System.Numerics;

namespace Umbrix.Engine.Tests;

public sealed class PlayableDirectorTests
{
    readonly HeadlessHost host = new(0.1f);

    public PlayableDirectorTests()
    {
        Runtime.Reset();
        Debug.Memory.Clear();
    }

    static PlayableDirector Director(TimelineAsset asset, bool playOnAwake = false, DirectorWrapMode wrap = DirectorWrapMode.None)
    {
        var go = new GameObject("Intro");
        // The object stays inactive while the director is configured, so that its activation sees
        // the asset, playOnAwake and wrap mode together.
        go.SetActive(false);
        var d = go.AddComponent<PlayableDirector>();
        d.playableAsset = asset;
        d.playOnAwake = playOnAwake;
        d.extrapolationMode = wrap;
        go.SetActive(true);
        return d;
    }

    [Fact]
    public void Time_runs_on_game_time_and_a_timeline_without_wrap_stops_at_its_duration()
    {
        var d = Director(new TimelineAsset { duration = 1.0 });
        int stops = 0;
        d.stopped += _ => stops++;
        Assert.Equal(PlayState.Paused, d.state);
        d.Play();
        Assert.Equal(PlayState.Playing, d.state);
        host.Step(4);
        Assert.Equal(0.4, d.time, 3);
        // At time scale 0 the five steps add nothing, so the time stays at 0.4. The ten steps
        // after it would reach 1.4, but playback stops at the duration, 1.0.
        Time.timeScale = 0f;
        host.Step(5);
        Assert.Equal(0.4, d.time, 3);
        Time.timeScale = 1f;
        host.Step(10);
        Assert.Equal(PlayState.Paused, d.state);
        Assert.Equal(1.0, d.time, 6); // a check of "time reached the end" is not missed
        Assert.Equal(1, stops);
        // Playing again after the end starts from zero: one step gives 0.1, not 1.1.
        d.Play();
        host.Step(1);
        Assert.Equal(0.1, d.time, 3);
    }

    [Fact]
    public void Activation_tracks_switch_objects_when_the_time_enters_and_leaves_their_spans()
    {
        var monster = new GameObject("Monster");
        var light = new GameObject("Flash");
        var asset = new TimelineAsset { duration = 5 };
        // The monster starts active, and 0.1 s lies outside its span from 1 to 3, so the first
        // step already switches it off.
        asset.activationTracks.Add(new ActivationTrack { target = monster, spans = { new TimelineSpan(1, 3) } });
        asset.activationTracks.Add(new ActivationTrack { target = light, spans = { new TimelineSpan(0, 0.5), new TimelineSpan(4, 5) }, postPlayback = ActivationPostPlayback.Active });
        var d = Director(asset, playOnAwake: true);
        host.Step(1);
        Assert.False(monster.activeSelf);
        Assert.True(light.activeSelf);
        host.Step(10); // 1.1 s
        Assert.True(monster.activeSelf);
        Assert.False(light.activeSelf);
        monster.SetActive(false); // game code may switch it in between; the track does not fight it
        host.Step(1);
        Assert.False(monster.activeSelf);
        // The time is still inside the monster's span and no boundary has been crossed since 1.1
        // s, so the manual switch-off stands.
        host.Step(15); // 2.7 s
        Assert.False(monster.activeSelf);
        Assert.False(light.activeSelf);
        host.Step(14); // 4.1 s
        Assert.True(light.activeSelf);
        light.SetActive(false);
        host.Step(20); // past the end: the post-playback setting switches it back on
        Assert.True(light.activeSelf);
        Assert.Equal(PlayState.Paused, d.state);
    }

    [Fact]
    public void Clip_tracks_pose_their_object_and_audio_tracks_and_signals_fire_once_at_their_time()
    {
        var door = new GameObject("Door");
        var rec = door.AddComponent<EventRecorder>();
        var creak = AudioClip.Create("Creak", 500, 1, 1000);
        var asset = new TimelineAsset { duration = 3 };
        // The clip's own time is the director's time minus start. At 1.5 s it is 0.5 into the
        // swing: half of 90 degrees, and just at the Hit event.
        asset.clipTracks.Add(new TimelineClipTrack
        {
            target = door, start = 1,
            clip = ClipBuilder.Create("Swing").Euler("", 0, Vector3.Zero).Euler("", 1, new Vector3(0, 90, 0)).Event(0.5f, "Hit").Build(),
        });
        asset.audioTracks.Add(new TimelineAudioTrack { clip = creak, start = 1.0, volume = 0.7f });
        asset.signals.Add(new TimelineSignal { time = 2.5, receiver = door, method = "Say", argument = "done" });
        var d = Director(asset);
        d.Play();
        host.Step(9);
        Assert.Equal(0f, door.transform.localEulerAngles.Y, 3);
        Assert.Equal(0, AudioLog.Count("Creak"));
        host.Step(6); // 1.5 s
        Assert.Equal(45f, door.transform.localEulerAngles.Y, 1);
        Assert.Equal(0.7f, AudioLog.Last("Creak")!.Value.Volume, 4);
        Assert.Equal(1, rec.Count("Hit"));
        // This runs past the duration of 3. The swing ended at 2 s, yet the door keeps its last
        // pose, and the sound and the event do not fire a second time.
        host.Step(20);
        Assert.Equal(90f, door.transform.localEulerAngles.Y, 1);
        Assert.Equal(1, AudioLog.Count("Creak"));
        Assert.Equal(1, rec.Count("Hit"));
        Assert.Equal("done", rec.calls.Single(c => c.name == "Say").arg);
    }

    [Fact]
    public void A_director_built_in_code_plays_on_awake_from_its_first_frame()
    {
        // The object is already active when the asset is assigned, unlike in the helper. Playback
        // still begins with the first frame, so three steps give 0.3; rounding absorbs the error
        // of the summed steps.
        var d = new GameObject("Intro").AddComponent<PlayableDirector>();
        d.playableAsset = new TimelineAsset { duration = 40 };
        host.Step(3);
        Assert.Equal((PlayState.Playing, 0.3), (d.state, System.Math.Round(d.time, 3)));
    }

    [Fact]
    public void Hold_keeps_playing_at_the_end_and_loop_starts_over()
    {
        var hold = Director(new TimelineAsset { duration = 0.5 }, wrap: DirectorWrapMode.Hold);
        // A fresh component defaults to Hold, whereas the helper defaults to None, so tests using
        // the helper stop at the end unless they ask otherwise.
        Assert.Equal(DirectorWrapMode.Hold, new GameObject("Fresh").AddComponent<PlayableDirector>().extrapolationMode);
        var loop = Director(new TimelineAsset { duration = 0.5 });
        loop.extrapolationMode = DirectorWrapMode.Loop;
        hold.Play();
        loop.Play();
        // Seven steps make 0.7 s: Hold clamps this to the duration 0.5, and Loop wraps it to 0.2.
        host.Step(7);
        Assert.Equal((PlayState.Playing, 0.5), (hold.state, hold.time));
        Assert.Equal(0.2, loop.time, 3);
        // Stop rewinds to zero, unlike reaching the end without wrap, which leaves the time at the
        // duration.
        hold.Stop();
        Assert.Equal((PlayState.Paused, 0.0), (hold.state, hold.time));
    }

    [Fact]
    public void Pause_holds_the_time_and_the_duration_comes_from_the_tracks_when_unset()
    {
        var asset = new TimelineAsset();
        asset.activationTracks.Add(new ActivationTrack { target = new GameObject("X"), spans = { new TimelineSpan(2, 30) } });
        var d = Director(asset, playOnAwake: true);
        // No duration is set, so it is taken from the end of the only span, 30.
        Assert.Equal(30.0, d.duration);
        host.Step(3);
        d.Pause();
        host.Step(3);
        Assert.Equal(0.3, d.time, 3);
        d.Resume();
        // Playback continues from 0.3, so 30 more seconds are enough to reach the end.
        host.StepSeconds(30);
        Assert.True(d.time >= 30);
    }
}
