using System.Collections;
using System.Globalization;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// A wall keypad: its buttons pass digits, delete (10) and enter (11) in; the 3D display shows the
/// entry in white, "GRANTED" in green or "DENIED" in red for a second. A right code fires
/// <see cref="OnAccessGranted"/> once and kills the buttons for good; a wrong one fires
/// <see cref="OnAccessDenied"/> and, a second later, asks the scene's ads facade for an
/// interstitial (skipped when the level has none).
/// </summary>
public sealed class Keypad : MonoBehaviour
{
    public const int Delete = 10, Enter = 11;
    public const string GrantedText = "GRANTED", DeniedText = "DENIED";
    public const float DisplaySeconds = 1f;

    public MeshRenderer? LedRed;
    public MeshRenderer? LedGreen;
    public Material? LedGreenOn;
    public Material? LedOff;
    public int AccessCode;
    public TextMesh? AccessCodeText;
    public AudioClip? enterCode;
    public AudioClip? accessGranted;
    public AudioClip? accessDenied;
    public EventList OnAccessGranted = new();
    public EventList OnAccessDenied = new();

    [NonSerialized] public MeshRenderer? textRenderer;
    [NonSerialized] public string numberInsert = "";
    [NonSerialized] public bool confirmCode;
    [NonSerialized] public bool enableInsert = true;
    [NonSerialized] public bool m_accessGranted;

    string codeText = "";

    /// <summary>The code as the player types it; negative codes cannot be typed, so they never open.</summary>
    public string CodeText => codeText;

    protected override void Start()
    {
        codeText = AccessCode.ToString(CultureInfo.InvariantCulture);
        if (AccessCode < 0) Debug.LogWarning($"Keypad {name}: the code {AccessCode} cannot be typed on digit buttons.");
        if (AccessCodeText != null) textRenderer = AccessCodeText.GetComponent<MeshRenderer>();
        if (AccessCodeText == null) Debug.LogWarning($"Keypad {name} has no display.");
    }

    public void InsertCode(int number)
    {
        if (number is >= 0 and <= 9 && enableInsert && numberInsert.Length < codeText.Length)
        {
            numberInsert += (char)('0' + number);
            Beep();
        }
        if (numberInsert.Length == 0) return;
        if (number == Enter) confirmCode = true;
        else if (number == Delete)
        {
            numberInsert = numberInsert[..^1];
            Beep();
        }
        // The display follows a deletion on the same frame, not only on the next update.
        if (enableInsert) ShowEntry();
    }

    /// <summary>Marks the code as accepted without any sound, event or display (a restored game).</summary>
    public void SetAccessGranted()
    {
        LampsGranted();
        confirmCode = false;
        enableInsert = false;
        m_accessGranted = true;
        numberInsert = "";
    }

    protected override void Update()
    {
        if (enableInsert) ShowEntry();
        if (confirmCode && numberInsert == codeText)
        {
            OnAccessGranted.Invoke();
            LampsGranted();
            confirmCode = false;
            enableInsert = false;
            numberInsert = "";
            m_accessGranted = true;
            StartCoroutine(GrantedDisplay());
        }
        else if (confirmCode)
        {
            OnAccessDenied.Invoke();
            m_accessGranted = false;
            confirmCode = false;
            enableInsert = false;
            numberInsert = "";
            StartCoroutine(DeniedDisplay());
        }
    }

    IEnumerator GrantedDisplay()
    {
        Play(accessGranted);
        Show(Color.green, GrantedText);
        yield return new WaitForSeconds(DisplaySeconds);
        enableInsert = true;
    }

    IEnumerator DeniedDisplay()
    {
        Play(accessDenied);
        Show(Color.red, DeniedText);
        yield return new WaitForSeconds(DisplaySeconds);
        enableInsert = true;
        var ads = FindObjectOfType<IInterstitialAds>();
        ads?.showinte();
    }

    void ShowEntry() => Show(Color.white, numberInsert);

    void Show(Color color, string text)
    {
        if (AccessCodeText == null) return;
        // Runs every frame while the entry shows: touch the text and its material only on a change.
        if (AccessCodeText.text != text) AccessCodeText.text = text;
        var m = textRenderer != null ? textRenderer.material : null;
        if (m != null) { if (m.color != color) m.color = color; }
        else if (AccessCodeText.color != color) AccessCodeText.color = color;
    }

    void LampsGranted()
    {
        if (LedRed != null && LedOff != null) LedRed.sharedMaterial = LedOff;
        if (LedGreen != null && LedGreenOn != null) LedGreen.sharedMaterial = LedGreenOn;
    }

    void Beep() => Play(enterCode);

    static void Play(AudioClip? clip)
    {
        if (clip == null) return;
        var cam = Camera.main;
        AudioSource.PlayClipAtPoint(clip, cam != null ? cam.transform.position : default, 1f);
    }
}
