using System.Numerics;

namespace Umbrix.Engine;

/// <summary>
/// Plays clips from its object's place: one main clip (Play/Stop/Pause, loop) and any number of
/// one-shots on top of it. A spatial blend above 0 places the sound in the world, fading with
/// distance from the listener and panned to its side. Disabling the source or its object stops it;
/// enabling it plays the clip again when playOnAwake is set.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake = true;
    public bool mute;
    /// <summary>0: a plain 2D sound; 1: fully placed in the world.</summary>
    public float spatialBlend;
    public float minDistance = 1f;
    public float maxDistance = 500f;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;
    /// <summary>Left/right placement of a 2D sound, −1…1.</summary>
    public float panStereo;
    public bool ignoreListenerPause;
    public bool ignoreListenerVolume;
    /// <summary>Kept for level data; every voice plays.</summary>
    public int priority = 128;

    AudioVoice? main;
    int voiceCount;
    bool pausedByUser;
    /// <summary>A temporary source made by <see cref="PlayClipAtPoint"/>: its object goes when the sound ends.</summary>
    bool destroyWhenDone;
    bool shuttingDown;

    static AudioSystem System => AudioSystem.Instance;

    /// <summary>True while the clip or a one-shot plays (not while paused).</summary>
    public bool isPlaying => voiceCount > 0 && !pausedByUser;

    /// <summary>Playback position of the main clip in seconds.</summary>
    public float time
    {
        get => main != null && !main.finished ? main.time : 0f;
        set
        {
            if (main == null || main.finished) return;
            float len = main.clip.length;
            main.time = value < 0f ? 0f : value > len ? len : value;
        }
    }

    public int timeSamples
    {
        get => main != null && !main.finished ? (int)(main.time * main.clip.frequency) : 0;
        set { if (main != null && !main.finished) time = (float)value / main.clip.frequency; }
    }

    /// <summary>True when the sound device is playing this source's main clip right now (not just its clock).</summary>
    public bool isPlayingOnDevice => main != null && !main.finished && System.IsDevicePlaying(main);

    /// <summary>Starts the clip from the beginning (restarting it when it already plays).</summary>
    public void Play() => PlayDelayed(0f);

    /// <summary>Starts the clip after <paramref name="delay"/> seconds.</summary>
    public void PlayDelayed(float delay)
    {
        if (clip is null || clip.isDestroyed || !CanPlay()) return;
        if (main != null) System.Stop(main);
        pausedByUser = false;
        main = System.Start(this, clip, 1f, oneShot: false, loop, transform.position, destroyWhenDone ? AudioPlayKind.AtPoint : AudioPlayKind.Play, delay);
        voiceCount++;
    }

    /// <summary>Plays <paramref name="oneShotClip"/> once over whatever this source plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip is null || oneShotClip.isDestroyed || !CanPlay()) return;
        System.Start(this, oneShotClip, volumeScale < 0f ? 0f : volumeScale, oneShot: true, loop: false, transform.position, AudioPlayKind.OneShot);
        voiceCount++;
    }

    bool CanPlay()
    {
        if (isActiveAndEnabled) return true;
        Debug.LogWarning($"Can not play a disabled audio source ({gameObject.name})");
        return false;
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        if (voiceCount == 0) return;
        System.StopSource(this);
        pausedByUser = false;
    }

    public void Pause()
    {
        if (main == null || main.finished) return;
        pausedByUser = true;
        main.paused = true;
    }

    public void UnPause()
    {
        if (main == null || main.finished) return;
        pausedByUser = false;
        main.paused = false;
    }

    internal void OnVoiceEnded(AudioVoice v)
    {
        if (v == main) main = null;
        if (voiceCount > 0) voiceCount--;
        if (voiceCount == 0 && destroyWhenDone && !shuttingDown) Destroy(gameObject);
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip is not null && !destroyWhenDone) Play();
    }

    protected internal override void OnDisable()
    {
        shuttingDown = true;
        Stop();
        shuttingDown = false;
    }

    protected internal override void OnDestroy()
    {
        shuttingDown = true;
        Stop();
    }

    /// <summary>
    /// Plays a clip once at a world position, on a temporary object ("One shot audio") that is
    /// removed when the sound ends; the sound fades with distance from the listener.
    /// </summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null || clip.isDestroyed) return;
        var go = new GameObject("One shot audio");
        go.transform.position = position;
        var s = go.AddComponent<AudioSource>();
        s.destroyWhenDone = true;
        s.clip = clip;
        s.volume = volume;
        s.spatialBlend = 1f;
        s.Play();
    }
}
