using System.Collections;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// What a scare does to the player, on the object two levels above the main camera: the
/// "CameraShake" clip on the player's first child, a burst of vignette and colour fringing that
/// relaxes after <see cref="EffectSeconds"/>, and breathing for the scare's length that then fades out.
/// </summary>
public sealed class JumpscareEffects : MonoBehaviour
{
    public const float EffectSeconds = 5f;
    public const string ShakeClip = "CameraShake";

    public float scareChromaticAberration = 8f;
    public float scareVignette = 0.45f;
    public float lerpScareSpeed = 0.2f;
    public float LerpSpeed = 1f;
    /// <summary>The scare shakes the view; the player may switch that off in the options.</summary>
    public bool shakeCamera = true;
    /// <summary>The breathing source; when not set, the object at child path 1, 1 below the player's root.</summary>
    public AudioSource? PlayerBreath;

    [NonSerialized] public VignetteAndChromaticAberration? vignette;
    [NonSerialized] public GameObject? CameraShake;
    [NonSerialized] public float ScareWaitSec;
    [NonSerialized] public float defaultVolume;
    [NonSerialized] public bool isFeelingBetter;
    [NonSerialized] public bool Effects;

    protected override void Start()
    {
        var cam = Camera.main;
        vignette = cam != null ? cam.GetComponent<VignetteAndChromaticAberration>() : null;
        var root = transform.root;
        if (root.childCount > 0) CameraShake = root.GetChild(0).gameObject;
        if (PlayerBreath == null && root.childCount > 1 && root.GetChild(1).childCount > 1)
            PlayerBreath = root.GetChild(1).GetChild(1).GetComponent<AudioSource>();
        if (PlayerBreath != null) defaultVolume = PlayerBreath.volume;
        if (vignette == null) Debug.LogWarning("Scare effects: the main camera has no vignette; a scare will not darken the view.");
        if (PlayerBreath == null) Debug.LogWarning("Scare effects: no breathing source; a scare will be silent after its sting.");
        if (!float.IsFinite(scareChromaticAberration)) scareChromaticAberration = 0f;
        if (!float.IsFinite(scareVignette)) scareVignette = 0f;
        if (!float.IsFinite(lerpScareSpeed)) lerpScareSpeed = 0f;
        if (!float.IsFinite(LerpSpeed)) LerpSpeed = 1f;
    }

    public void Scare(float sec)
    {
        if (!float.IsFinite(sec) || sec < 0f) sec = 0f;
        var shake = shakeCamera && CameraShake != null ? CameraShake.GetComponent<Animation>() : null;
        if (shake != null)
        {
            shake.Stop(ShakeClip);
            shake.Rewind(ShakeClip);
            shake.Play(ShakeClip);
        }
        ScareWaitSec = sec;
        Effects = true;
        StartCoroutine(Breathing());
        StartCoroutine(EffectsBurst());
    }

    IEnumerator Breathing()
    {
        if (PlayerBreath != null)
        {
            PlayerBreath.volume = defaultVolume;
            PlayerBreath.Play();
        }
        yield return new WaitForSeconds(ScareWaitSec);
        isFeelingBetter = true;
    }

    IEnumerator EffectsBurst()
    {
        yield return new WaitForSeconds(EffectSeconds);
        Effects = false;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (isFeelingBetter && PlayerBreath != null)
        {
            if (PlayerBreath.volume > 0.01f) PlayerBreath.volume = Mathf.Lerp(PlayerBreath.volume, 0f, LerpSpeed * dt);
            if (PlayerBreath.volume <= 0.01f)
            {
                PlayerBreath.Stop();
                isFeelingBetter = false;
            }
        }
        else if (isFeelingBetter) isFeelingBetter = false;

        if (vignette == null) return;
        if (Effects)
        {
            // A sum, not a product: a speed of 1 or more reaches the peak on the first frame.
            float k = lerpScareSpeed + dt;
            if (vignette.chromaticAberration <= scareChromaticAberration)
                vignette.chromaticAberration = Mathf.Lerp(vignette.chromaticAberration, scareChromaticAberration, k);
            if (vignette.intensity <= scareVignette)
                vignette.intensity = Mathf.Lerp(vignette.intensity, scareVignette, k);
        }
        else
        {
            float k = lerpScareSpeed * dt;
            vignette.chromaticAberration = vignette.chromaticAberration >= 0.21f ? Mathf.Lerp(vignette.chromaticAberration, 0.2f, k) : 0f;
            vignette.intensity = vignette.intensity >= 0.01f ? Mathf.Lerp(vignette.intensity, 0f, k) : 0f;
        }
    }
}
