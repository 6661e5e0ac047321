using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>How the held items play their model's clips.</summary>
static class HeldItemClips
{
    /// <summary>Plays a clip from its start at <paramref name="speed"/>, stopping the others.</summary>
    public static void PlayFromStart(Animation? anim, string? clip, float speed = 1f)
    {
        if (anim == null || string.IsNullOrEmpty(clip)) return;
        var state = anim[clip];
        if (state != null)
        {
            state.speed = speed;
            state.time = 0f;
        }
        anim.Play(clip);
    }

    /// <summary>The clip's length in seconds at speed 1; 0 when the model has no such clip.</summary>
    public static float Length(Animation? anim, string? clip)
        => anim == null || string.IsNullOrEmpty(clip) ? 0f : anim[clip]?.length ?? 0f;

    public static bool IsPlaying(Animation? anim) => anim != null && anim.isActiveAndEnabled && anim.isPlaying;
}

/// <summary>
/// A held light that reads the "Flashlight" key itself while it is in hand (the candle blows out,
/// the lantern is put away), so the flashlight leaves that press alone.
/// </summary>
public interface IOwnLightKey
{
    bool AnswersLightKey { get; }
}
