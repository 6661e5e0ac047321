using System.Numerics;

namespace Umbrix.Engine;

/// <summary>
/// Plays every voice: opens the sound device the first time a sound is asked for (with or without
/// a window), runs silent after one clear line when there is none, and each frame, after
/// LateUpdate (when the listener and the sources have their final placement), advances the voices
/// on unscaled time and sets their gain and pan from the listener. Every start is written to the
/// <see cref="AudioLog"/>, heard or not. Main thread only.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    public static AudioSystem Instance { get; } = new();

    /// <summary>
    /// Set to false before the first sound to keep the device closed (tests that only read the
    /// log, --headless runs); the environment variable UMBRIX_AUDIO=off does the same.
    /// </summary>
    public static bool UseDevice { get; set; } = Environment.GetEnvironmentVariable("UMBRIX_AUDIO") is not ("off" or "0" or "none");

    static IAudioBackend? backend;
    static bool deviceOpen;

    readonly List<AudioVoice> voices = [];
    readonly Stack<AudioVoice> pool = new();
    readonly List<AudioListener> listeners = [];
    float master = 1f;
    bool paused;

    /// <summary>True once a real sound device is playing our sounds.</summary>
    public static bool DeviceReady => backend is { IsReal: true };

    /// <summary>Voices playing now (main clips and one-shots).</summary>
    public int VoiceCount => voices.Count;

    internal IAudioBackend Backend => backend ??= OpenBackend();

    static IAudioBackend OpenBackend()
    {
        if (!UseDevice) return new SilentAudioBackend();
        try
        {
            // Raylib's own lines are noise to players; the window host sets the same level.
            Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            // The sound libraries print their search (ALSA's "cannot find card" lines) on stderr;
            // the player gets the one line below instead.
            using (new QuietStandardError()) Raylib_cs.Raylib.InitAudioDevice();
            if (Raylib_cs.Raylib.IsAudioDeviceReady())
            {
                deviceOpen = true;
                AppDomain.CurrentDomain.ProcessExit += (_, _) => CloseDevice();
                return new RaylibAudioBackend();
            }
            Raylib_cs.Raylib.CloseAudioDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
        }
        Debug.LogWarning("no sound device: the game runs silent");
        return new SilentAudioBackend();
    }

    static void CloseDevice()
    {
        if (!deviceOpen) return;
        deviceOpen = false;
        try
        {
            backend?.StopAll();
            Raylib_cs.Raylib.CloseAudioDevice();
        }
        catch (Exception) { /* the process is ending */ }
    }

    /// <summary>Closes the device and forgets the choice, so the next sound opens it again (tests).</summary>
    internal static void CloseDeviceForTests()
    {
        Instance.Reset();
        CloseDevice();
        backend = null;
    }

    /// <summary>Opens the device now (or settles on silence); returns whether sound is real.</summary>
    public static bool EnsureDevice() => Instance.Backend.IsReal;

    // ---- master volume and pause (AudioListener's statics) ----

    internal float MasterVolume
    {
        get => master;
        set
        {
            master = System.Math.Clamp(value, 0f, 1f);
            if (backend != null) backend.SetMasterVolume(master);
        }
    }

    internal bool Paused
    {
        get => paused;
        set => paused = value;
    }

    // ---- listeners ----

    internal void AddListener(AudioListener l)
    {
        listeners.Remove(l);
        listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => listeners.Remove(l);

    /// <summary>The listener that hears: the one enabled last.</summary>
    public AudioListener? Listener => listeners.Count > 0 ? listeners[^1] : null;

    // ---- voices ----

    /// <summary>
    /// Raised on the main thread as each sound starts: its source (the temporary one of a clip
    /// played at a point included), the clip, and the gain it starts at for the listener after
    /// distance and mute, before the master volume. Subtitles listen here.
    /// </summary>
    public static event Action<AudioSource?, AudioClip, float>? SoundStarted;

    internal AudioVoice Start(AudioSource? source, AudioClip clip, float volumeScale, bool oneShot, bool loop, Vector3 position, AudioPlayKind kind, float delay = 0f)
    {
        var b = Backend;
        var v = pool.Count > 0 ? pool.Pop() : new AudioVoice();
        v.source = source;
        v.clip = clip;
        v.volumeScale = volumeScale;
        v.oneShot = oneShot;
        v.loop = loop;
        v.position = position;
        v.delay = delay;
        v.fresh = true;
        voices.Add(v);
        Place(v);
        if (delay <= 0f && !paused) b.Start(v, Pitch(v));
        float asked = (source != null ? Clamp01(source.volume) : 1f) * volumeScale;
        AudioLog.Add(new AudioLogEntry(Time.time, Time.frameCount, clip.name, asked, position,
            source != null && source.spatialBlend > 0f, v.gain * master, kind, source != null ? source.gameObject.name : "", loop));
        SoundStarted?.Invoke(source, clip, v.gain);
        return v;
    }

    internal void Stop(AudioVoice v, bool cut = true)
    {
        if (v.finished) return;
        v.finished = true;
        backend?.Release(v, cut);
        var s = v.source;
        if (s is not null && !s.isDestroyed) s.OnVoiceEnded(v);
    }

    /// <summary>Stops every voice of a source (its clip and its one-shots).</summary>
    internal void StopSource(AudioSource s)
    {
        for (int i = 0; i < voices.Count; i++)
            if (voices[i].source == s) Stop(voices[i]);
    }

    internal bool IsDevicePlaying(AudioVoice v) => backend != null && backend.IsPlaying(v);

    static float Clamp01(float f) => f < 0f ? 0f : f > 1f ? 1f : f;

    static float Pitch(AudioVoice v) => v.source != null ? v.source.pitch : 1f;

    void Place(AudioVoice v)
    {
        var s = v.source;
        if (s == null)
        {
            v.gain = Clamp01(v.volumeScale);
            v.pan = 0f;
            return;
        }
        if (s.gameObject != null && !s.isDestroyed) v.position = s.transform.position;
        float gain = Clamp01(s.volume) * v.volumeScale;
        float pan = 0f;
        var l = Listener;
        if (l != null && s.spatialBlend > 0f)
        {
            var lt = l.transform;
            var (att, p) = AudioSpatial.Place(v.position, lt.position, lt.rotation, s.spatialBlend, s.minDistance, s.maxDistance, s.rolloffMode);
            gain *= att;
            pan = p;
        }
        else if (s.panStereo != 0f) pan = System.Math.Clamp(s.panStereo, -1f, 1f);
        if (s.mute) gain = 0f;
        if (s.ignoreListenerVolume && master > 0f) gain /= master;
        v.gain = gain > 1f ? 1f : gain;
        v.pan = pan;
    }

    protected internal override void AfterLateUpdate()
    {
        if (voices.Count == 0)
        {
            backend?.Collect();
            return;
        }
        var b = Backend;
        float dt = Time.unscaledDeltaTime;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.finished) continue;
            var s = v.source;
            if (s is not null && s.isDestroyed) { Stop(v); continue; }
            bool held = v.paused || (paused && (s == null || !s.ignoreListenerPause));
            float pitch = Pitch(v);
            Place(v);
            if (v.fresh) { v.fresh = false; }
            else if (!held)
            {
                if (v.delay > 0f)
                {
                    v.delay -= dt;
                    if (v.delay <= 0f) b.Start(v, pitch);
                    continue;
                }
                v.time += dt * (pitch > 0f ? pitch : 0f);
                float len = v.clip.length;
                if (v.time >= len)
                {
                    if (v.loop && len > 0f) v.time %= len;
                    else { Stop(v, cut: false); continue; }
                }
            }
            if (v.deviceHandle < 0) { if (!held && v.delay <= 0f) b.Start(v, pitch); }
            else b.Update(v, pitch, held);
        }
        RemoveFinished();
        b.Collect();
    }

    void RemoveFinished()
    {
        int w = 0;
        for (int r = 0; r < voices.Count; r++)
        {
            var v = voices[r];
            if (!v.finished) { voices[w++] = v; continue; }
            v.Clear();
            pool.Push(v);
        }
        if (w < voices.Count) voices.RemoveRange(w, voices.Count - w);
    }

    protected internal override void Reset()
    {
        for (int i = 0; i < voices.Count; i++) Stop(voices[i]);
        for (int i = 0; i < voices.Count; i++) { voices[i].Clear(); pool.Push(voices[i]); }
        voices.Clear();
        listeners.Clear();
        backend?.Collect();
        paused = false;
        MasterVolume = 1f;
        AudioLog.Clear();
    }
}
