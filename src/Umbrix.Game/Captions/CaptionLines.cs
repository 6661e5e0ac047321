using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The subtitles at the bottom of the screen: a line for each sound worth telling that the
/// player can hear (by clip, see <see cref="CaptionTable"/>, or the sound's <see cref="SoundCaption"/>),
/// newest at the bottom, at most as many as there are lines. A line stays for
/// <see cref="showSeconds"/>, then fades; the same caption again renews its line rather than
/// stacking. Shown only while "Subtitles" is on in the options. Owners of sounds that do not go
/// through a clip may call <see cref="Show"/> themselves.
/// </summary>
public sealed class CaptionLines : MonoBehaviour
{
    /// <summary>The lines, bottom first; each may sit on a backing image (its parent).</summary>
    public Text[] lines = [];
    public float showSeconds = 3f;
    public float fadeSeconds = 0.6f;
    /// <summary>Quieter than this at the listener (distance, mute) and the sound is not captioned.</summary>
    public float audibleGain = 0.04f;
    /// <summary>Whether captions show when no setting is read (the options' "Subtitles" decides in a level).</summary>
    public bool enabledWithoutSetting;

    readonly ConfigFlag subtitles = new(GeneralSettings.Section, GeneralSettings.SubtitlesKey);
    readonly SettingsReadRule rule = new();
    IConfigurationFacade? facade;
    bool on;
    string?[] shown = [];
    float[] age = [];
    Image?[] backs = [];
    Action<AudioSource?, AudioClip, float>? listener;

    /// <summary>The captions on screen now, bottom first (empty slots are null).</summary>
    public IReadOnlyList<string?> Shown => shown;

    protected override void Awake()
    {
        shown = new string?[lines.Length];
        age = new float[lines.Length];
        backs = new Image?[lines.Length];
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            backs[i] = line && line.transform.parent ? line.transform.parent.GetComponent<Image>() : null;
        }
        on = enabledWithoutSetting;
        Redraw();
    }

    protected override void Start()
    {
        var gm = GameObject.Find("GAMEMANAGER");
        facade = gm ? gm.GetComponent<IConfigurationFacade>() : null;
    }

    protected override void OnEnable() => AudioSystem.SoundStarted += listener ??= OnSound;
    protected override void OnDisable() { if (listener != null) AudioSystem.SoundStarted -= listener; }

    void OnSound(AudioSource? source, AudioClip clip, float gain)
    {
        if (!on || gain < audibleGain) return;
        var own = source ? source.GetComponent<SoundCaption>() : null;
        string? text = own ? own.caption : CaptionTable.For(clip.name);
        if (!string.IsNullOrEmpty(text)) Show(text);
    }

    /// <summary>Puts <paramref name="caption"/> on the bottom line (renewing it if it is already up), when subtitles are on.</summary>
    public void Show(string caption)
    {
        if (!on || string.IsNullOrEmpty(caption) || shown.Length == 0) return;
        int at = System.Array.IndexOf(shown, caption);
        int from = at >= 0 ? at : shown.Length - 1;
        for (int i = from; i > 0; i--) { shown[i] = shown[i - 1]; age[i] = age[i - 1]; }
        shown[0] = caption;
        age[0] = 0f;
        Redraw();
    }

    protected override void Update()
    {
        if (rule.ShouldRead(facade))
        {
            // Only its own key: the player's comfort reader reports the others.
            on = subtitles.Read(GeneralSettings.StoredText(facade, GeneralSettings.SubtitlesKey), false);
            if (!on) Clear();
        }
        float dt = Time.deltaTime;
        bool gone = false;
        for (int i = 0; i < shown.Length; i++)
        {
            if (shown[i] == null) continue;
            age[i] += dt;
            if (age[i] >= showSeconds + fadeSeconds) { shown[i] = null; gone = true; }
            else SetAlpha(i, age[i] <= showSeconds ? 1f : 1f - (age[i] - showSeconds) / fadeSeconds);
        }
        if (gone) Redraw();
    }

    void Clear()
    {
        for (int i = 0; i < shown.Length; i++) shown[i] = null;
        Redraw();
    }

    // Text is assigned only when the lines change (a caption comes or goes), never per frame.
    void Redraw()
    {
        // Lines close up downwards, so the newest is always at the bottom and no gap is left.
        int n = 0;
        for (int i = 0; i < shown.Length; i++)
        {
            if (shown[i] == null) continue;
            shown[n] = shown[i];
            age[n] = age[i];
            n++;
        }
        for (int i = n; i < shown.Length; i++) shown[i] = null;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (!line) continue;
            bool used = shown[i] != null;
            if (used && line.text != shown[i])
            {
                line.text = shown[i]!;
                // The band fits the words, with a margin either side.
                var band = backs[i] ? backs[i]!.GetComponent<RectTransform>() : null;
                if (band) band.sizeDelta = new System.Numerics.Vector2(line.preferredWidth + 28f, band.sizeDelta.Y);
            }
            var holder = backs[i] ? backs[i]!.gameObject : line.gameObject;
            if (holder.activeSelf != used) holder.SetActive(used);
            if (used) SetAlpha(i, age[i] <= showSeconds ? 1f : 1f - (age[i] - showSeconds) / fadeSeconds);
        }
    }

    void SetAlpha(int i, float a)
    {
        var line = lines[i];
        if (line)
        {
            var c = line.color;
            if (c.a != a) line.color = new Color(c.r, c.g, c.b, a);
        }
        var back = backs[i];
        if (back)
        {
            var c = back.color;
            float want = 0.55f * a;
            if (c.a != want) back.color = new Color(c.r, c.g, c.b, want);
        }
    }
}
