using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The character page's animation buttons: each plays one of the shown figure's named clips
/// ("idle", "walk", "run", "attack"); a clip that plays once (the attack) returns to the idle clip.
/// </summary>
public class AnimationShowcase : MonoBehaviour
{
    public CharacterPreview? preview;
    public string idleClip = "idle";
    public float fade = 0.2f;
    /// <summary>Shows the clip playing now (optional).</summary>
    public Text? playingText;

    string playing = "idle";
    GameObject? lastFigure;

    public string Playing => playing;

    public void Play(string clipName)
    {
        var anim = CurrentAnimation();
        if (!anim) return;
        if (anim[clipName] == null)
        {
            Debug.LogWarning($"The figure has no animation \"{clipName}\".");
            return;
        }
        anim.CrossFade(clipName, fade);
        playing = clipName;
        if (playingText) playingText.text = clipName;
    }

    Animation? CurrentAnimation()
    {
        var figure = preview ? preview.Current : null;
        return figure ? figure!.GetComponentInChildren<Animation>() : null;
    }

    protected override void Update()
    {
        var figure = preview ? preview.Current : null;
        if (figure != lastFigure)
        {
            // A newly shown figure takes up what the showcase was playing.
            lastFigure = figure;
            if (figure) Play(playing);
            return;
        }
        var anim = CurrentAnimation();
        if (anim && playing != idleClip && !anim.IsPlaying(playing)) Play(idleClip);
    }
}
