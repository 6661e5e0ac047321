/*
 * Drives an AudioZoneTrigger by hand and checks which clip its shared AudioSource carries, and how
 * loud, as time passes. Build makes a playing field of one source, one zone and a player collider;
 * Enter and Leave then stand in for the physics messages, and stepping the host lets the fades
 * run. Each test reads the source at moments worked out from the volumes and a transition speed of
 * 1 a second, so changing a volume, a speed or a wait means working out the others again.
 */
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>An ambience zone switching the level's source between its clip and the zone's.</summary>
public sealed class AmbienceZoneTests : IDisposable
{
    readonly TempDataFolder data = new();
    readonly HeadlessHost host = new(0.05f);

    public void Dispose() => data.Dispose();

    static readonly AudioClip House = AudioClip.Create("House", 4410, 1, 44100, false), Cellar = AudioClip.Create("Cellar", 4410, 1, 44100, false);

    (AudioZoneTrigger zone, AudioSource source, Collider player) Build(bool zoneClip = true)
    {
        var source = new GameObject("Ambience").AddComponent<AudioSource>();
        (source.clip, source.volume, source.loop) = (House, 0.8f, true);
        var zoneGo = new GameObject("Zone");
        // The object stays inactive until the zone's fields are filled in, so the component does
        // not become active with an empty source or clip.
        zoneGo.SetActive(false);
        var zone = zoneGo.AddComponent<AudioZoneTrigger>();
        (zone.AmbienceSource, zone.TriggerAmbience, zone.TriggerAmbienceVolume, zone.TransitionSpeed) = (source, zoneClip ? Cellar : null, 0.4f, 1f);
        zoneGo.SetActive(true);
        var player = new GameObject("Player") { tag = "Player" }.AddComponent<BoxCollider>();
        // One step runs with everything in place before a test sends the first trigger message.
        host.Step();
        return (zone, source, player);
    }

    /// <summary>
    /// Calling the message directly means no overlap is needed: the zone object gets no collider
    /// here and the player is never moved.
    /// </summary>
    static void Enter(AudioZoneTrigger z, Collider c) => ((Behaviour)z).OnTriggerEnter(c);
    static void Leave(AudioZoneTrigger z, Collider c) => ((Behaviour)z).OnTriggerExit(c);

    [Fact]
    public void Entering_fades_the_level_clip_out_and_the_zone_clip_in_and_leaving_reverses_it()
    {
        var (zone, source, player) = Build();
        Enter(zone, player);
        host.StepSeconds(0.4f);
        Assert.Same(House, source.clip);
        Assert.InRange(source.volume, 0.3f, 0.5f);            // fading out at 1 a second from 0.8
        // The whole change takes 0.8 s out plus 0.4 s in, 1.2 s in total, and 1.6 s have passed by
        // the end of this wait.
        host.StepSeconds(1.2f);
        Assert.Same(Cellar, source.clip);
        Assert.InRange(source.volume, 0.4f, 0.46f);           // faded in to the zone's volume
        Leave(zone, player);
        host.StepSeconds(2.5f);
        Assert.Same(House, source.clip);
        Assert.InRange(source.volume, 0.8f, 0.86f);
    }

    [Fact]
    public void Leaving_during_the_zone_clips_fade_in_switches_back_right_after_it()
    {
        var (zone, source, player) = Build();
        Enter(zone, player);
        host.StepSeconds(0.95f);                              // faded out, the zone clip fading in
        Assert.Same(Cellar, source.clip);
        Leave(zone, player);
        // The fade-in began at about 0.8 s, so some 0.25 s of it remain, followed by 0.4 s of
        // fading out. The swap is due after about 0.65 s, just past this wait.
        host.StepSeconds(0.6f);
        Assert.Same(Cellar, source.clip);                     // the fade-in finishes first
        host.StepSeconds(1.5f);
        Assert.Same(House, source.clip);
    }

    [Fact]
    public void A_zone_without_a_clip_is_quiet_inside_and_gives_the_level_clip_back_outside()
    {
        var (zone, source, player) = Build(zoneClip: false);
        Enter(zone, player);
        // Fading out from 0.8 takes 0.8 s, so the source has had time to stop.
        host.StepSeconds(1.5f);
        Assert.False(source.isPlaying);
        Leave(zone, player);
        host.StepSeconds(1.5f);
        Assert.Same(House, source.clip);
        Assert.True(source.isPlaying);
        Assert.InRange(source.volume, 0.8f, 0.86f);
    }

    [Fact]
    public void Two_zones_on_one_source_each_keep_their_clip_and_volume_while_the_other_waits()
    {
        var (cellar, source, player) = Build();
        var windGo = new GameObject("Wind");
        windGo.SetActive(false);
        var wind = windGo.AddComponent<AudioZoneTrigger>();
        var gust = AudioClip.Create("Gust", 4410, 1, 44100, false);
        (wind.AmbienceSource, wind.TriggerAmbience, wind.TriggerAmbienceVolume, wind.TransitionSpeed) = (source, gust, 0.3f, 1f);
        windGo.SetActive(true);
        host.Step();

        Enter(cellar, player);
        host.StepSeconds(0.4f);
        Assert.InRange(source.volume, 0.3f, 0.5f);            // the idle wind zone leaves the fade alone
        host.StepSeconds(1.2f);
        Assert.Same(Cellar, source.clip);
        Assert.InRange(source.volume, 0.4f, 0.46f);
        Leave(cellar, player);
        host.StepSeconds(2.5f);
        Assert.Same(House, source.clip);

        Enter(wind, player);
        // Here the change needs 0.8 s out and 0.3 s in; the way back needs the same 1.1 s.
        host.StepSeconds(2.5f);
        Assert.Same(gust, source.clip);
        Assert.InRange(source.volume, 0.3f, 0.36f);
        Leave(wind, player);
        host.StepSeconds(2.5f);
        Assert.Same(House, source.clip);
        Assert.InRange(source.volume, 0.8f, 0.86f);
    }
}
