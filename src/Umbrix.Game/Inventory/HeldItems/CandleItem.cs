/*
 * Runs a candle from being drawn to being put away. Select and LoaderSetItemEnabled both go
 * through Show, which lights the flame and starts the Scale coroutine that shrinks the body. The
 * key press, Deselect and a finished burn all end the same way: a clip starts, IsPressed is set,
 * and Update switches the model off once the clip has stopped. The height lives only in the body's
 * scale, so a candle put away and drawn again burns on from where it was.
 */
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The candle, a held item that burns down while in hand: its body shrinks until it reaches
/// <see cref="minScale"/>, then the flame dies and the candle is put away a second later. The
/// "Flashlight" key blows it out. Its saved value is the body's height (vertical scale).
/// </summary>
public sealed class CandleItem : MonoBehaviour, IOwnLightKey
{
    const float BlowOutVolume = 0.35f;

    public ScriptManager? scriptManager;
    [NonSerialized] public InputManager? inputManager;
    public AudioClip? BlowOut;
    public GameObject? Candle;
    public GameObject? CandleFlame;
    public GameObject? CandleLight;
    public Transform? FlamePosition;
    public GameObject? CandleGO;
    public string DrawAnimation = "";
    public string HideAnimation = "";
    public string BlowOutAnimation = "";
    public string IdleAnimation = "";
    public bool candleReduction = true;
    public float reductionRate = 0.01f;
    public float minScale = 0.2f;
    [NonSerialized] public KeyCode BlowOutKey = KeyCode.F;
    [NonSerialized] public bool isSelected;
    /// <summary>
    /// True from the start of a hide or blow-out clip until Update switches the model off; the key
    /// is ignored meanwhile.
    /// </summary>
    [NonSerialized] public bool IsPressed;

    readonly BoundKey key = new("Flashlight", KeyCode.F);
    readonly BindingConsumer bindings = new();
    Animation? modelAnim;
    Coroutine? burning;

    /// <summary>
    /// FlashlightScript asks this before it has the switcher draw the flashlight: both share one
    /// key, and while the candle's model is active the press is left to the candle.
    /// </summary>
    public bool AnswersLightKey => CandleGO != null && CandleGO.activeSelf;

    /// <summary>How far the candle has burnt down: its body's vertical scale.</summary>
    public float Height => Candle != null ? Candle.transform.localScale.Y : 0f;

    protected override void Awake()
    {
        if (CandleGO != null) modelAnim = CandleGO.GetComponent<Animation>();
    }

    protected override void Start()
    {
        if (scriptManager == null) scriptManager = GetComponentInParent<ScriptManager>();
        if (scriptManager != null) inputManager = scriptManager.inputManager;
    }

    protected override void Update()
    {
        if (bindings.ShouldRead(inputManager)) key.Read(inputManager!);
        BlowOutKey = key.Key;

        if (CandleFlame != null && FlamePosition != null) CandleFlame.transform.position = FlamePosition.position;

        // Only a candle in hand can be blown out.
        if ((Input.GetKeyDown(BlowOutKey) || key.PadPressed) && !IsPressed && isSelected && AnswersLightKey && !HeldItemClips.IsPlaying(modelAnim))
        {
            HeldItemClips.PlayFromStart(modelAnim, BlowOutAnimation);
            StopBurning();
            // The press only starts the clip and stops the shrinking; the sound and the dying
            // flame come with BlowOut_Event.
            IsPressed = true;
        }

        if (IsPressed && !HeldItemClips.IsPlaying(modelAnim))
        {
            if (CandleGO != null) CandleGO.SetActive(false);
            IsPressed = false;
        }
    }

    public void Select() => Show(DrawAnimation);

    public void LoaderSetItemEnabled() => Show(IdleAnimation);

    void Show(string clip)
    {
        isSelected = true;
        IsPressed = false;
        if (CandleGO != null) CandleGO.SetActive(true);
        HeldItemClips.PlayFromStart(modelAnim, clip);
        SetFlame(true);
        StopBurning();
        if (candleReduction) burning = StartCoroutine(Scale());
    }

    public void Deselect()
    {
        // Without this check, a candle already put away would play its hide clip and set IsPressed
        // again.
        if (CandleGO == null || !CandleGO.activeSelf) return;
        HeldItemClips.PlayFromStart(modelAnim, HideAnimation);
        StopBurning();
        IsPressed = true;
    }

    public void BlowOut_Event()
    {
        var cam = Camera.main;
        if (BlowOut != null) AudioSource.PlayClipAtPoint(BlowOut, cam != null ? cam.transform.position : transform.position, BlowOutVolume);
        SetFlame(false);
    }

    public void FlameBurnOut() => SetFlame(false);

    void SetFlame(bool lit)
    {
        if (CandleFlame != null) CandleFlame.SetActive(lit);
        if (CandleLight != null) CandleLight.SetActive(lit);
    }

    void StopBurning()
    {
        if (burning != null) StopCoroutine(burning);
        burning = null;
    }

    IEnumerator<object?> Scale()
    {
        if (Candle == null) yield break;
        var body = Candle.transform;
        // Each step takes a share of the current height, so the burn slows as the candle shortens:
        // from 1 to 0.2 at a rate of 0.01 takes about 160 seconds. A minScale of 0 would not end
        // it, since the height only nears 0. A body already below minScale skips the loop and
        // loses its flame at once.
        while (body.localScale.Y >= minScale)
        {
            var s = body.localScale;
            s.Y -= s.Y * Time.deltaTime * reductionRate;
            body.localScale = s;
            yield return null;
        }
        burning = null;
        FlameBurnOut();
        yield return new WaitForSeconds(1f);
        Deselect();
    }

    public void SendValues()
    {
        var save = GetComponent<SaveHelper>();
        if (save != null) save.SetValues([SaveHelper.Write(Height)]);
    }

    public void SetSavedValues(List<string> values)
    {
        // An unreadable value leaves the height as it is. Scale reads the body's height afresh
        // each frame, so a burn goes on from the restored one.
        if (Candle == null || !SaveHelper.TryReadFirst(values, this, out float height)) return;
        var s = Candle.transform.localScale;
        s.Y = height;
        Candle.transform.localScale = s;
    }
}
