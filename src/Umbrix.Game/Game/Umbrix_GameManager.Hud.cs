using Umbrix.Engine;

namespace Umbrix.Game;

// The HUD's widgets and objects, which other components pick up from the game manager. The HUD's
// operations (notifications, hints, prompts, valve slider, save notification) belong here too.
public partial class Umbrix_GameManager
{
    [Header("Paper")]
    public GameObject? PaperTextUI;
    public Text? PaperReadText;

    [Header("HUD")]
    public GameObject? BatterySprites;
    public Image? Crosshair;
    public Text? HealthText;
    public Slider? ValveSlider;
    public GameObject? saveNotification;

    [Header("Notifications")]
    public GameObject? NotificationPanel;
    public GameObject? NotificationTemplate;
    public Sprite? WarningSprite;
    [NonSerialized] public List<GameObject> Notifications = [];

    [Header("Hint")]
    public Text? HintText;
    float fadeHint;
    bool startFadeHint;

    [Header("Prompts")]
    public GameObject? InteractSprite;
    public GameObject? InteractSprite1;
    public GameObject? DownExamineUI;
    public GameObject? ExamineButton1;
    public GameObject? ExamineButton2;
    public GameObject? ExamineButton3;
    public GameObject? DownGrabUI;
    public GameObject? GrabButton1;
    public GameObject? GrabButton2;
    public GameObject? GrabButton3;
    public GameObject? GrabButton4;
    public Sprite? DefaultSprite;
    public bool isHeld;

    /// <summary>Hides one kind of prompt; any other value does nothing.</summary>
    public void HideSprites(spriteType kind)
    {
        switch (kind)
        {
            case spriteType.Interact:
                if (InteractSprite) InteractSprite.SetActive(false);
                if (InteractSprite1) InteractSprite1.SetActive(false);
                break;
            case spriteType.Grab:
                if (DownGrabUI) DownGrabUI.SetActive(false);
                break;
            case spriteType.Examine:
                if (DownExamineUI) DownExamineUI.SetActive(false);
                break;
        }
    }

    // The HUD's own per-frame steps, in the manager's frame order: the hint's opacity first, the
    // hint fade after the refresh step, the notification cap last.
    partial void HudFrameStart();
    partial void HudHintFade();
    partial void HudNotificationCap();
}
