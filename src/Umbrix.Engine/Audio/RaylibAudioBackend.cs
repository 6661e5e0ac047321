using Raylib_cs;

namespace Umbrix.Engine;

/// <summary>
/// Sound through raylib's audio device. Each clip is loaded once (WAV in memory → wave → sound);
/// every voice plays on its own alias of that sound, so one clip can play several times at once
/// with its own volume, pitch and pan. Main thread only.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend
{
    sealed class ClipSound
    {
        public Sound sound;
        public int version;
    }

    readonly Dictionary<AudioClip, ClipSound> clips = new(ReferenceEqualityComparer.Instance);
    // Aliases by handle; a free list keeps handles small and reused.
    readonly List<Sound> aliases = [];
    readonly List<bool> used = [];
    readonly Stack<int> freeHandles = new();
    readonly List<int> draining = [];
    readonly List<Sound> retired = [];

    public bool IsReal => true;

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(volume);

    Sound BaseSound(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var cs) && cs.version == clip.version) return cs.sound;
        // A clip rewritten after it played: its old sound may still feed live aliases (which share
        // its samples), so it is kept rather than unloaded under them.
        if (cs != null) retired.Add(cs.sound);
        var wave = Raylib.LoadWaveFromMemory(".wav", clip.ToWav());
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        clips[clip] = new ClipSound { sound = sound, version = clip.version };
        return sound;
    }

    public void Start(AudioVoice voice, float pitch)
    {
        if (clipSamplesEmpty(voice.clip)) return;
        var alias = Raylib.LoadSoundAlias(BaseSound(voice.clip));
        int h;
        if (freeHandles.Count > 0) { h = freeHandles.Pop(); aliases[h] = alias; used[h] = true; }
        else { h = aliases.Count; aliases.Add(alias); used.Add(true); }
        voice.deviceHandle = h;
        Apply(alias, voice, pitch);
        Raylib.PlaySound(alias);
    }

    static bool clipSamplesEmpty(AudioClip clip) => clip.samples == 0;

    static void Apply(Sound s, AudioVoice voice, float pitch)
    {
        Raylib.SetSoundVolume(s, voice.gain);
        Raylib.SetSoundPitch(s, pitch <= 0.01f ? 0.01f : pitch);
        Raylib.SetSoundPan(s, ToDevicePan(voice.pan));
    }

    /// <summary>Raylib 5.5 takes 0..1 with 0.5 the centre and 1 the left side (measured on the null sink).</summary>
    internal static float ToDevicePan(float pan) => 0.5f - 0.5f * System.Math.Clamp(pan, -1f, 1f);

    public void Update(AudioVoice voice, float pitch, bool held)
    {
        int h = voice.deviceHandle;
        if (h < 0) return;
        var s = aliases[h];
        Apply(s, voice, pitch);
        bool playing = Raylib.IsSoundPlaying(s);
        if (held)
        {
            if (playing) Raylib.PauseSound(s);
            voice.devicePaused = true;
            return;
        }
        if (voice.devicePaused)
        {
            voice.devicePaused = false;
            Raylib.ResumeSound(s);
            return;
        }
        if (!playing && voice.loop) Raylib.PlaySound(s);
    }

    public void Release(AudioVoice voice, bool cut)
    {
        int h = voice.deviceHandle;
        voice.deviceHandle = -1;
        if (h < 0) return;
        if (cut || voice.loop) Raylib.StopSound(aliases[h]);
        draining.Add(h);
    }

    public bool IsPlaying(AudioVoice voice) => voice.deviceHandle >= 0 && Raylib.IsSoundPlaying(aliases[voice.deviceHandle]);

    public void Collect()
    {
        for (int i = draining.Count - 1; i >= 0; i--)
        {
            int h = draining[i];
            if (Raylib.IsSoundPlaying(aliases[h])) continue;
            Raylib.UnloadSoundAlias(aliases[h]);
            used[h] = false;
            freeHandles.Push(h);
            draining.RemoveAt(i);
        }
    }

    public void StopAll()
    {
        for (int h = 0; h < aliases.Count; h++)
            if (used[h]) Raylib.StopSound(aliases[h]);
    }
}
