
namespace Umbrix.Engine;

/// <summary>
/// The ears of the scene, usually on the main camera: 3D sounds fade and pan relative to it.
/// <see cref="volume"/> is the master volume of the whole game; <see cref="pause"/> holds every
/// sound (except sources that ignore it). Without a listener, 3D sounds play unplaced.
/// </summary>
public sealed class AudioListener : Behaviour
{
    public static float volume
    {
        get => AudioSystem.Instance.MasterVolume;
        set => AudioSystem.Instance.MasterVolume = value;
    }

    public static bool pause
    {
        get => AudioSystem.Instance.Paused;
        set => AudioSystem.Instance.Paused = value;
    }

    protected internal override void OnEnable() => AudioSystem.Instance.AddListener(this);
    protected internal override void OnDisable() => AudioSystem.Instance.RemoveListener(this);
}
