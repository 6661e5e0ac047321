using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// A one-shot scare volume: the first time the player walks in, it plays its animation and its
/// sound and hands the player's camera a scare of <see cref="ScareLevelSec"/> seconds of breathing.
/// </summary>
public sealed class Jumpscare : MonoBehaviour
{
    public Animation? AnimationObject;
    public AudioClip? AnimationSound;
    public float SoundVolume = 0.5f;
    public float ScareLevelSec = 33f;
    public bool isPlayed;

    [NonSerialized] public JumpscareEffects? effects;

    protected override void Start()
    {
        var cam = Camera.main;
        var above = cam != null ? cam.transform.parent?.parent : null;
        effects = above != null ? above.GetComponent<JumpscareEffects>() : null;
        if (effects == null) Debug.LogWarning($"Jumpscare {name}: the player's camera has no scare effects; it will only play its animation and sound.");
        if (!float.IsFinite(ScareLevelSec) || ScareLevelSec < 0f)
        {
            Debug.LogWarning($"Jumpscare {name}: ScareLevelSec {ScareLevelSec} is no length of time; using 33.");
            ScareLevelSec = 33f;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isPlayed || !PlayerTrigger.IsPlayer(other)) return;
        isPlayed = true;
        if (AnimationObject != null) AnimationObject.Play();
        PlayerTrigger.PlayAt(AnimationSound, PlayerTrigger.CameraPosition(), SoundVolume);
        if (effects != null) effects.Scare(ScareLevelSec);
    }
}
