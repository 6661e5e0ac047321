/*
 * Checks how long audio sources count as playing and what they write to the static AudioLog. The
 * host advances 0.05 s per step, and clips are silent ones whose length is known, so expected ends
 * can be worked out in frames. Helpers create a clip and a source, and a test then starts
 * playback, steps the host and reads isPlaying or the log. The constructor's Runtime.Reset empties
 * the log and restores the master volume, which the exact entry counts and gains rely on.
 */
using System.Numerics;

namespace Umbrix.Engine.Tests;

/// <summary>Sources, one-shots and the log, timed by the game's own clock (the same with or without a device).</summary>
public sealed class AudioSourceTests
{
    readonly HeadlessHost host = new(0.05f);

    public AudioSourceTests()
    {
        Runtime.Reset();
        Debug.Memory.Clear();
    }

    /// <summary>A silent clip of exactly <paramref name="seconds"/>.</summary>
    static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, (int)(seconds * 1000), 1, 1000);

    static AudioSource Source(string name, AudioClip? clip = null, Vector3 at = default)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var s = go.AddComponent<AudioSource>();
        // Turned off so that sound starts only when a test asks for it, and the log holds no entry
        // the test did not cause.
        s.playOnAwake = false;
        s.clip = clip;
        return s;
    }

    [Fact]
    public void A_clip_plays_for_its_length_and_is_logged_once()
    {
        var s = Source("Radio", Clip("Tune", 0.5f), new Vector3(1, 2, 3));
        s.volume = 0.4f;
        s.Play();
        Assert.True(s.isPlaying);
        host.Step(9); // 0.4 s after the start frame
        Assert.True(s.isPlaying);
        host.Step(3);
        Assert.False(s.isPlaying);
        var e = Assert.Single(AudioLog.Entries);
        Assert.Equal(("Tune", 0.4f, new Vector3(1, 2, 3), AudioPlayKind.Play, "Radio"), (e.Clip, e.Volume, e.Position, e.Kind, e.Source));
    }

    /// <summary>
    /// The last two numbers are step counts. At pitch 2 the clip lasts 0.25 s, or five frames: the
    /// test checks after four steps that it still plays, and after seven in total that it has
    /// ended. The slack on both sides allows for the start frame.
    /// </summary>
    [Theory]
    [InlineData(2f, 5, 7)]     // twice as fast: 0.5 s of clip in 0.25 s
    [InlineData(0.5f, 19, 22)] // half as fast: a second
    public void Pitch_scales_how_long_a_clip_plays(float pitch, int stillPlayingAt, int endedBy)
    {
        var s = Source("Radio", Clip("Tune", 0.5f));
        s.pitch = pitch;
        s.Play();
        host.Step(stillPlayingAt - 1);
        Assert.True(s.isPlaying);
        host.Step(endedBy - stillPlayingAt + 1);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void A_looping_clip_plays_until_stopped_and_a_paused_one_is_not_playing()
    {
        var s = Source("Hum", Clip("Drone", 0.2f));
        s.loop = true;
        s.Play();
        // One second is five passes of the 0.2 s clip. Neither the repeats nor UnPause add a log
        // entry, so the count at the end is still 1.
        host.Step(20);
        Assert.True(s.isPlaying);
        s.Pause();
        Assert.False(s.isPlaying);
        host.Step(5);
        s.UnPause();
        Assert.True(s.isPlaying);
        s.Stop();
        Assert.False(s.isPlaying);
        Assert.Equal(1, AudioLog.Count("Drone"));
    }

    [Fact]
    public void One_shots_play_over_the_clip_count_as_playing_and_scale_the_volume()
    {
        var s = Source("Feet");
        s.volume = 0.5f;
        // The source has no clip of its own, so isPlaying depends on the one-shots alone. The
        // logged volume is the source's times the call's: 0.5 × 0.2 = 0.1.
        s.PlayOneShot(Clip("Step", 0.3f), 0.2f);
        s.PlayOneShot(Clip("Step2", 0.6f), 0.4f);
        Assert.True(s.isPlaying);
        host.Step(8);
        Assert.True(s.isPlaying); // the longer one still runs
        host.Step(6);
        Assert.False(s.isPlaying);
        Assert.Equal(0.1f, AudioLog.Last("Step")!.Value.Volume, 4);
        Assert.Equal(AudioPlayKind.OneShot, AudioLog.Last("Step2")!.Value.Kind);
        s.PlayOneShot(Clip("Step", 0.3f));
        s.Stop(); // stops one-shots too
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Play_restarts_the_clip_and_a_missing_clip_plays_nothing()
    {
        var s = Source("Box", Clip("Beep", 0.3f));
        s.Play();
        host.Step(4);
        // The restart comes 0.2 s into a 0.3 s clip. Four more steps pass the first play's end, so
        // the source is still playing only because the clip began again.
        s.Play();
        host.Step(4);
        Assert.True(s.isPlaying);
        Assert.Equal(2, AudioLog.Count("Beep"));
        var empty = Source("Empty");
        empty.Play();
        empty.PlayOneShot(null);
        Assert.False(empty.isPlaying);
        // The source without a clip and the null one-shot add no entry, so only the two Beeps
        // remain.
        Assert.Equal(2, AudioLog.Entries.Count);
    }

    [Fact]
    public void A_delayed_play_counts_as_playing_and_ends_after_delay_and_length()
    {
        var s = Source("Later", Clip("Knock", 0.2f));
        // The delay of 0.5 s and the 0.2 s clip end at 0.7 s. Sixteen steps in all, 0.75 s after
        // the start frame, are past that.
        s.PlayDelayed(0.5f);
        Assert.True(s.isPlaying);
        host.Step(12); // 0.55 s: the sound has begun
        Assert.True(s.isPlaying);
        host.Step(4);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Disabling_a_source_stops_it_and_enabling_it_plays_on_awake()
    {
        var s = Source("Ambience", Clip("Wind", 1f));
        s.loop = true;
        s.playOnAwake = true;
        // playOnAwake was set after the component was added, so the object is switched off and on
        // to make it apply.
        s.gameObject.SetActive(false);
        s.gameObject.SetActive(true);
        Assert.True(s.isPlaying);
        s.enabled = false;
        Assert.False(s.isPlaying);
        // A disabled source refuses to play and logs a warning instead of throwing.
        s.Play();
        Assert.False(s.isPlaying);
        Assert.True(Debug.Memory.Contains("disabled audio source", LogLevel.Warning));
    }

    [Fact]
    public void Sound_goes_on_at_time_scale_zero_but_stops_for_a_listener_pause()
    {
        var s = Source("Menu", Clip("Click", 0.3f));
        Time.timeScale = 0f;
        s.Play();
        // Eight steps are 0.4 s of unscaled time, enough for the 0.3 s clip to end although game
        // time stands still.
        host.Step(8);
        Assert.False(s.isPlaying);
        s.Play();
        AudioListener.pause = true;
        // A full second passes, yet the clip does not run out: a listener pause freezes its
        // progress, and the rest plays once the pause is lifted.
        host.Step(20);
        Assert.True(s.isPlaying);
        AudioListener.pause = false;
        host.Step(8);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void A_sound_at_a_point_fades_with_distance_and_its_object_goes_when_it_ends()
    {
        // The listener sits at the origin, so the z values below are the distances the gain is
        // computed from.
        var ears = new GameObject("Camera").AddComponent<AudioListener>();
        var clip = Clip("Creak", 0.25f);
        AudioSource.PlayClipAtPoint(clip, new Vector3(0, 0, 10), 0.8f);
        AudioSource.PlayClipAtPoint(clip, new Vector3(0, 0, 0.5f), 0.8f);
        var far = AudioLog.Entries[0];
        var near = AudioLog.Entries[1];
        Assert.Equal(AudioPlayKind.AtPoint, far.Kind);
        Assert.Equal(new Vector3(0, 0, 10), far.Position);
        Assert.True(far.Spatial);
        Assert.Equal(0.08f, far.Gain, 3);   // 0.8 × minDistance 1 / distance 10
        Assert.Equal(0.8f, near.Gain, 3);   // inside minDistance: full volume
        Assert.NotNull(GameObject.Find("One shot audio"));
        // Eight steps outlast the 0.25 s clip, after which both temporary objects must be gone,
        // since Find would return either one.
        host.Step(8);
        Assert.Null(GameObject.Find("One shot audio"));
        _ = ears;
    }

    [Fact]
    public void Master_volume_scales_the_logged_gain_and_is_clamped()
    {
        AudioListener.volume = 1.7f;
        Assert.Equal(1f, AudioListener.volume);
        AudioListener.volume = 0.5f;
        var s = Source("Tv", Clip("Static", 0.2f));
        s.volume = 0.6f;
        s.Play();
        // Gain is the master volume times the source's: 0.5 × 0.6 = 0.3. A muted play is still
        // logged, with a gain of 0.
        Assert.Equal(0.3f, AudioLog.Last("Static")!.Value.Gain, 4);
        s.mute = true;
        s.Play();
        Assert.Equal(0f, AudioLog.Last("Static")!.Value.Gain);
    }

    [Fact]
    public void Reset_clears_the_log_and_the_master_volume()
    {
        // A value other than the default and one log entry are set up first, so the checks fail if
        // Reset leaves either alone.
        AudioListener.volume = 0.2f;
        Source("A", Clip("X", 0.2f)).Play();
        Runtime.Reset();
        Assert.Empty(AudioLog.Entries);
        Assert.Equal(1f, AudioListener.volume);
    }
}
