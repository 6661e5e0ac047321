using System.Numerics;

namespace Umbrix.Engine;

/// <summary>
/// One sound being played: a source's clip or one of its one-shots. Its clock runs on unscaled
/// time (sound goes on while the game is paused by time scale), so whether it plays does not
/// depend on the device; the device copy only follows it.
/// </summary>
internal sealed class AudioVoice
{
    public AudioSource? source;
    public AudioClip clip = null!;
    public float volumeScale = 1f;
    public bool oneShot;
    public bool loop;
    public float time;
    public float delay;
    public bool paused;
    /// <summary>The device copy is paused and must be resumed, not restarted.</summary>
    public bool devicePaused;
    public bool finished;
    /// <summary>Started this frame: the clock starts moving next frame.</summary>
    public bool fresh;
    public Vector3 position;
    public float gain;
    public float pan;

    /// <summary>The device's copy (a raylib sound alias), owned by the backend.</summary>
    public int deviceHandle = -1;

    public void Clear()
    {
        source = null;
        clip = null!;
        volumeScale = 1f;
        oneShot = loop = paused = devicePaused = finished = fresh = false;
        time = delay = gain = pan = 0f;
        position = default;
        deviceHandle = -1;
    }
}
