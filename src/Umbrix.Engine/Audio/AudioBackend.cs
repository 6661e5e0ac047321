namespace Umbrix.Engine;

/// <summary>Where voices are heard: the sound device, or nowhere.</summary>
internal interface IAudioBackend
{
    bool IsReal { get; }
    void SetMasterVolume(float volume);
    /// <summary>Starts the device copy of a voice with its current gain, pitch and pan.</summary>
    void Start(AudioVoice voice, float pitch);
    /// <summary>Follows the voice's gain, pitch, pan and pause (<paramref name="held"/>); restarts a looping copy that ran out.</summary>
    void Update(AudioVoice voice, float pitch, bool held);
    /// <summary>The voice ended: let its copy finish its last buffered part, then release it.</summary>
    void Release(AudioVoice voice, bool cut);
    bool IsPlaying(AudioVoice voice);
    /// <summary>Frees device copies whose sound has finished.</summary>
    void Collect();
    void StopAll();
}

/// <summary>No sound device: everything is logged and timed, nothing is heard.</summary>
internal sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsReal => false;
    public void SetMasterVolume(float volume) { }
    public void Start(AudioVoice voice, float pitch) { }
    public void Update(AudioVoice voice, float pitch, bool held) { }
    public void Release(AudioVoice voice, bool cut) { }
    public bool IsPlaying(AudioVoice voice) => false;
    public void Collect() { }
    public void StopAll() { }
}
