/*
 * Answers the first Interact call by playing a named clip at a set speed together with a sound;
 * isInteracted blocks later calls.
 */
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>Plays a named clip once, at its own speed, with a sound, when the level's events say so.</summary>
public sealed class InteractAnimation : MonoBehaviour
{
    public const float Volume = 0.75f;

    public GameObject? AnimationObject;
    public string Animation = "";
    public float animationSpeed = 1f;
    public AudioClip? AnimationAudio;
    public bool isInteracted;

    public void Interact()
    {
        if (isInteracted) return;
        isInteracted = true;
        var player = AnimationObject != null ? AnimationObject.GetComponent<Animation>() : null;
        var state = player?[Animation];
        if (state != null)
        {
            // Only NaN and infinity fall back to 1; zero and negative speeds pass through.
            state.speed = float.IsFinite(animationSpeed) ? animationSpeed : 1f;
            player!.Play(Animation);
        }
        else Debug.LogWarning($"Interact animation {name}: no clip {Animation} to play.");
        // Outside the clip test, so the sound plays even when the animation is missing.
        PlayerTrigger.PlayAt(AnimationAudio, transform.position, Volume);
    }
}
