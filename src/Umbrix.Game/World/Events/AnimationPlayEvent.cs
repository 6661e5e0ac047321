/*
 * Starts one named clip on a given Animation, at most once while isPlayed stays set. PlayAnimation
 * looks up the clip's state, sets its wrap mode from the level's choice, then plays it.
 */
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>Plays a named clip once, in the wrap mode the level gives it.</summary>
public sealed class AnimationPlayEvent : MonoBehaviour
{
#pragma warning disable CS8981
    public enum wrapModes { Default = 0, Once = 1, Loop = 2, PingPong = 3, ClampForever = 4 }
#pragma warning restore CS8981

    public Animation? m_animation;
    public string animationName = "";
    public wrapModes wrapMode;
    public bool isPlayed;

    public void PlayAnimation()
    {
        if (isPlayed) return;
        // Set before the lookup, so a missing clip also uses up the single play and warns only
        // once.
        isPlayed = true;
        var state = m_animation?[animationName];
        if (state == null)
        {
            Debug.LogWarning($"Animation play event {name}: no clip {animationName} to play.");
            return;
        }
        state.wrapMode = wrapMode switch
        {
            wrapModes.Once => WrapMode.Once,
            wrapModes.Loop => WrapMode.Loop,
            wrapModes.PingPong => WrapMode.PingPong,
            wrapModes.ClampForever => WrapMode.ClampForever,
            _ => WrapMode.Default,
        };
        // A non-null state can only have come from a non-null m_animation.
        m_animation!.Play(animationName);
    }
}
