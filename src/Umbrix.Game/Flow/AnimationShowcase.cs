using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The character page's animation buttons: each plays one of the shown figure's named animations
/// ("idle", "walk", "run", "attack") — a clip of its clip player, or the state of that name in its
/// state machine (any letter case, so "attack" plays the enemy's "Attack"). The attack plays once
/// and the figure returns to idle.
/// </summary>
public class AnimationShowcase : MonoBehaviour
{
    public CharacterPreview? preview;
    public string idleClip = "idle";
    /// <summary>Played once, then back to idle.</summary>
    public string onceClip = "attack";
    public float fade = 0.2f;

    string playing = "idle";
    GameObject? lastFigure;
    Animation? clips;
    Animator? states;
    float playingFor;

    public string Playing => playing;

    public void Play(string name)
    {
        Find();
        playingFor = 0f;
        if (states)
        {
            string? state = StateNamed(states, name);
            if (state == null) { Missing(name); return; }
            states.CrossFadeInFixedTime(state, fade);
        }
        else if (clips)
        {
            if (clips[name] == null) { Missing(name); return; }
            clips.CrossFade(name, fade);
        }
        else return;
        playing = name;
    }

    static void Missing(string name) => Debug.LogWarning($"The figure has no animation \"{name}\".");

    static string? StateNamed(Animator animator, string name)
    {
        var controller = animator.runtimeAnimatorController;
        if (controller == null) return null;
        for (int i = 0; i < controller.states.Count; i++)
            if (string.Equals(controller.states[i].name, name, StringComparison.OrdinalIgnoreCase)) return controller.states[i].name;
        return null;
    }

    void Find()
    {
        var figure = preview ? preview.Current : null;
        if (figure == lastFigure && (clips || states)) return;
        lastFigure = figure;
        states = figure ? figure!.GetComponentInChildren<Animator>() : null;
        clips = states || !figure ? null : figure!.GetComponentInChildren<Animation>();
    }

    /// <summary>Whether the shown figure is playing <paramref name="name"/> now.</summary>
    public bool IsPlaying(string name)
    {
        Find();
        if (states) return states.GetCurrentAnimatorStateInfo(0).IsName(StateNamed(states, name) ?? name);
        return clips && clips.IsPlaying(name);
    }

    protected override void Update()
    {
        var figure = preview ? preview.Current : null;
        if (figure != lastFigure)
        {
            // A newly shown figure takes up what the showcase was playing.
            if (figure) Play(playing);
            return;
        }
        playingFor += Time.deltaTime;
        if (playing != onceClip) return;
        bool over = states
            ? playingFor > fade && states.GetCurrentAnimatorStateInfo(0).normalizedTime >= 1f
            : clips && !clips.IsPlaying(onceClip);
        if (over) Play(idleClip);
    }
}
