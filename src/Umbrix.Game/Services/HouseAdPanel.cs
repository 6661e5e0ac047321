using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// Draws the house ads of the local ad network over the whole screen: a poster for one of the
/// game's own levels or characters. The game is held beneath it (<see cref="OverlayHold"/>: time
/// stopped, no input reaching the player, the cursor free) and resumes as it was, with whatever the
/// game asked for meanwhile (a pause menu opened as the window lost the focus, a level loaded after
/// a death that unpaused itself). An interstitial can be closed after <see cref="CloseAfter"/> seconds (the
/// button counts down); a rewarded video runs <see cref="VideoLength"/> seconds and can be skipped.
/// Enter or Space does what the button does; the menus beneath get no input meanwhile.
/// </summary>
public sealed class HouseAdPanel : MonoBehaviour, IHouseAdPresenter
{
    public const float CloseAfter = 3f, VideoLength = 10f;

    static readonly string[][] posters =
    [
        ["THE HOUSE AT NIGHT", "Level 1. The lights are out. Something walks the ground floor."],
        ["THE BASEMENT", "Level 2. The water is rising. The clinic below never closed."],
        ["VORNAK IS WAITING", "Unlock the fourth shadow. It does not need to see you."],
        ["TALBRIN", "Tall, thin, patient. It hears the doors you open."],
    ];

    HouseAdKind kind;
    Action<HouseAdEnd>? ended;
    float shownFor;
    int poster;
    readonly GUIStyle title = new() { fontSize = 54, alignment = TextAnchor.MiddleCenter };
    readonly GUIStyle line = new() { fontSize = 22, alignment = TextAnchor.MiddleCenter };
    readonly GUIStyle small = new() { fontSize = 16, alignment = TextAnchor.MiddleRight };
    readonly string[] closeIn = new string[11], videoEndsIn = new string[11];

    public bool IsShowing => ended != null;
    public HouseAdKind ShowingKind => kind;
    /// <summary>Seconds the current ad has been on screen (unscaled time).</summary>
    public float ShownFor => shownFor;
    public bool CanClose => IsShowing && (kind == HouseAdKind.Rewarded || shownFor >= CloseAfter);

    protected override void Awake()
    {
        title.normal.textColor = new Color(0.8f, 0.1f, 0.08f, 1f);
        line.normal.textColor = new Color(0.86f, 0.82f, 0.76f, 1f);
        small.normal.textColor = new Color(0.7f, 0.68f, 0.64f, 1f);
        for (int i = 0; i < closeIn.Length; i++)
        {
            string n = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            closeIn[i] = "Close in " + n;
            videoEndsIn[i] = "The video ends in " + n + " s";
        }
    }

    // The first panel keeps the network: the copy a next scene brings with its client is enabled
    // for a frame before it removes itself, and must neither take over nor, going, unregister it.
    protected override void OnEnable() => AdNetwork.Presenter ??= this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(AdNetwork.Presenter, this)) AdNetwork.Presenter = null;
        if (IsShowing) End(HouseAdEnd.Closed);
    }

    public void Present(HouseAdKind kind, Action<HouseAdEnd> ended)
    {
        if (IsShowing) End(HouseAdEnd.Closed);
        this.kind = kind;
        this.ended = ended;
        shownFor = 0f;
        poster = (poster + 1) % posters.Length;
        OverlayHold.Begin();
        EventSystem.inputBlocked = true;
    }

    protected override void Update()
    {
        if (!IsShowing) return;
        shownFor += Time.unscaledDeltaTime;
        if (kind == HouseAdKind.Rewarded && shownFor >= VideoLength) { End(HouseAdEnd.Finished); return; }
        if (CanClose && (OverlayHold.GetKeyDown(KeyCode.Return) || OverlayHold.GetKeyDown(KeyCode.Space))) Close();
    }

    /// <summary>The close (or skip) button: does nothing until the ad may be closed.</summary>
    public void Close()
    {
        if (!CanClose) return;
        End(kind == HouseAdKind.Rewarded ? HouseAdEnd.Skipped : HouseAdEnd.Closed);
    }

    void End(HouseAdEnd how)
    {
        var callback = ended;
        ended = null;
        OverlayHold.End();
        EventSystem.inputBlocked = false;
        callback?.Invoke(how);
    }

    protected override void OnGUI()
    {
        if (!IsShowing) return;
        float w = Screen.width, h = Screen.height;
        GUI.depth = -100;
        GUI.color = new Color(0.02f, 0.02f, 0.025f, 1f);
        GUI.DrawTexture(new Rect(0, 0, w, h), Texture2D.whiteTexture);
        GUI.color = new Color(0.35f, 0.05f, 0.04f, 1f);
        GUI.DrawTexture(new Rect(w * 0.1f, h * 0.5f + 70, w * 0.8f, 3), Texture2D.whiteTexture);
        GUI.color = Color.white;
        var p = posters[poster];
        GUI.Label(new Rect(0, h * 0.5f - 90, w, 80), p[0], title);
        GUI.Label(new Rect(0, h * 0.5f + 10, w, 40), p[1], line);
        GUI.Label(new Rect(w - 420, h - 40, 400, 24), kind == HouseAdKind.Rewarded ? "House video of Umbrix" : "House ad of Umbrix", small);

        var button = new Rect(w - 230, 24, 206, 48);
        if (kind == HouseAdKind.Rewarded)
        {
            int left = Mathf.Clamp(Mathf.CeilToInt(VideoLength - shownFor), 0, 10);
            GUI.Label(new Rect(24, 24, 400, 48), videoEndsIn[left], small);
            if (GUI.Button(button, "Skip video  (Enter)")) Close();
        }
        else if (CanClose)
        {
            if (GUI.Button(button, "X  Close  (Enter)")) Close();
        }
        else
        {
            int left = Mathf.Clamp(Mathf.CeilToInt(CloseAfter - shownFor), 0, 10);
            GUI.Box(button, closeIn[left]);
        }
    }
}
