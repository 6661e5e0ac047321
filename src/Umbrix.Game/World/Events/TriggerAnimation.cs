using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>A one-shot volume: the first time the player walks in, an animation plays with its sound.</summary>
public sealed class TriggerAnimation : MonoBehaviour
{
    public GameObject? AnimationObject;
    public AudioClip? AnimationSound;
    public float Volume = 0.5f;
    public bool isPlayed;

    protected override void OnTriggerEnter(Collider other)
    {
        if (isPlayed || !PlayerTrigger.IsPlayer(other)) return;
        isPlayed = true;
        if (AnimationObject == null) return;
        var player = AnimationObject.GetComponent<Animation>();
        if (player != null) player.Play();
        PlayerTrigger.PlayAt(AnimationSound, AnimationObject.transform.position, Volume);
    }
}
