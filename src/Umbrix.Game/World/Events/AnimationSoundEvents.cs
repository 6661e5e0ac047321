/*
 * Plays the clips whose eventName equals the name passed to EventPlaySound, at this object's
 * position. Several entries may share a name and then sound together.
 */
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>Sounds played by name from a clip's events: every time, or only the first time.</summary>
public sealed class AnimationSoundEvents : MonoBehaviour
{
    public enum SoundMode { Default = 0, Once = 1 }

    [Serializable]
#pragma warning disable CS8981
    public sealed class events
#pragma warning restore CS8981
    {
        public string eventName = "";
        public AudioClip? eventSound;
        public SoundMode playMode;
        public bool isPlayed;
    }

    public float soundVolume = 0.75f;
    public List<events> SoundEvents = [];

    public void EventPlaySound(string SoundEvent)
    {
        foreach (var e in SoundEvents)
        {
            if (e == null || e.eventName != SoundEvent || e.eventSound == null) continue;
            if (e.playMode == SoundMode.Once)
            {
                // Skips this entry alone; later entries with the same name still play. An entry
                // without a clip never gets this far, so its flag stays clear.
                if (e.isPlayed) continue;
                e.isPlayed = true;
            }
            AudioSource.PlayClipAtPoint(e.eventSound, transform.position, soundVolume);
        }
    }
}
