using System.Collections;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// A volume that changes the level's ambience while the player is inside: the ambience source
/// fades out, takes the zone's clip and fades in; leaving does the reverse. An enter or leave that
/// arrives during a fade is held (one at most) and carried out when the fade-in ends.
/// A zone without a clip of its own is a quiet zone: the ambience fades out on entering and stays
/// silent until the player leaves, when the level's clip fades back in. Several zones may share
/// the level's source as long as they do not overlap.
/// </summary>
public sealed class AudioZoneTrigger : MonoBehaviour
{
    public float TransitionSpeed = 0.5f;
    public AudioSource? AmbienceSource;
    public AudioClip? TriggerAmbience;
    public float TriggerAmbienceVolume = 0.5f;

    [NonSerialized] AudioClip? DefaultClip;
    [NonSerialized] float DefaultVolume, Volume, ambienceVolume, fadeOut, fadeIn;
    [NonSerialized] bool FadedOut, FadedIn = true, StartFadeOut, StartFadeIn, EnteredTrigger, Changed, completed = true;
    [NonSerialized] WaitUntil? untilFadedOut;

    /// <summary>Whether the source carries the zone's clip (or, for a quiet zone, its silence).</summary>
    public bool ZoneClipOn => Changed;

    protected override void Start()
    {
        FadedIn = true;
        if (AmbienceSource == null) return;
        Volume = ambienceVolume = DefaultVolume = AmbienceSource.volume;
        DefaultClip = AmbienceSource.clip;
    }

    protected override void Update()
    {
        if (AmbienceSource == null) return;
        bool wasBusy = Busy;
        if (StartFadeOut && !FadedOut) FadeOutStep();
        if (StartFadeIn && !FadedIn) FadeInStep();
        if (!completed && FadedIn)
        {
            StartCoroutine(ChangeClip());
            completed = true;
        }
        // Only the zone that is fading, or holds its clip, sets the volume (and the step that ends
        // its last fade): a level with several zones on one source would otherwise have the idle
        // ones undo the busy one every frame.
        if (wasBusy || Busy) AmbienceSource.volume = Volume;
    }

    bool Busy => StartFadeOut || StartFadeIn || !FadedIn || Changed;

    void FadeOutStep()
    {
        if (fadeOut > 0f)
        {
            fadeOut -= Time.deltaTime * TransitionSpeed;
            Volume = fadeOut;
        }
        else if (Volume <= 0f)
        {
            StartFadeOut = false;
            FadedOut = true;
            FadedIn = false;
        }
    }

    void FadeInStep()
    {
        float reached = Volume;
        if (fadeIn >= 0f)
        {
            fadeIn += Time.deltaTime * TransitionSpeed;
            Volume = reached = fadeIn;
        }
        if (reached >= ambienceVolume)
        {
            StartFadeIn = false;
            FadedOut = false;
            FadedIn = true;
        }
    }

    IEnumerator ChangeClip()
    {
        fadeOut = ambienceVolume;
        // A source already silent has nothing to fade: the step below ends the fade at once.
        if (fadeOut <= 0f) Volume = 0f;
        StartFadeOut = true;
        yield return untilFadedOut ??= new WaitUntil(() => FadedOut);
        if (Changed)
        {
            AmbienceSource!.clip = DefaultClip;
            ambienceVolume = DefaultVolume;
            Changed = false;
        }
        else
        {
            AmbienceSource!.clip = TriggerAmbience;
            ambienceVolume = TriggerAmbience != null ? TriggerAmbienceVolume : 0f;
            Changed = true;
        }
        yield return null;
        if (AmbienceSource.clip != null) AmbienceSource.Play();
        else AmbienceSource.Stop();
        StartFadeIn = true;
        fadeIn = 0f;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || AmbienceSource == null) return;
        EnteredTrigger = true;
        Change();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player") || !EnteredTrigger || AmbienceSource == null) return;
        if (FadedIn) EnteredTrigger = false;
        Change();
    }

    void Change()
    {
        if (FadedIn)
        {
            StartCoroutine(ChangeClip());
            completed = true;
        }
        else completed = false;
    }
}
