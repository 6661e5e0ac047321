using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The one manager of a level, on the scene object "GAMEMANAGER". The level binds its fields (the
/// player, the panels, the HUD's widgets); the work is done by its parts, one per job, and every
/// operation the other components call stays here as a forwarder:
/// <list type="bullet">
/// <item><see cref="LevelConfiguration"/>: opens the game configuration, applies the volume, and is
/// the level's configuration facade;</item>
/// <item><see cref="PausePanels"/>: the pause menu and the tab panel;</item>
/// <item><see cref="PlayerLocks"/>: switches the player's abilities for views that take control;</item>
/// <item><see cref="HudPresenter"/> and <see cref="HudPrompts"/>: what the HUD shows.</item>
/// </list>
/// </summary>
public class Umbrix_GameManager : MonoBehaviour, IGameHud, IConfigurationFacade
{
    public bool mobileActive;

    [Header("Configuration")]
    public string ConfigName = "GameConfig";
    public bool showDebug;

    [Header("Player")]
    public GameObject? Player;
    public InputManager? inputManager;
    /// <summary>The inventory component (read by other components).</summary>
    public MonoBehaviour? inventoryScript;
    [NonSerialized] public ScriptManager? scriptManager;
    [NonSerialized] public IPlayerHealth? healthManager;

    [Header("Panels")]
    public bool m_ShowCursor;
    public GameObject? PauseGamePanel;
    public GameObject? MainGamePanel;
    public GameObject? TabButtonPanel;
    public KeyCode ShowPauseMenuKey = KeyCode.Escape;
    public bool reallyPause;
    [NonSerialized] public bool isPaused;

    /// <summary>Another view (examining, a held object) owns the screen; blocks the tab panel.</summary>
    [NonSerialized] public bool isOverlapping;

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

    // The parts, made on first use: a caller may reach the manager before it wakes.
    LevelConfiguration? configuration;
    PlayerLocks? locks;
    HudPrompts? prompts;
    HudPresenter? hud;
    PausePanels? panels;

    LevelConfiguration Configuration => configuration ??= new(this);
    PlayerLocks Locks => locks ??= new(this);
    HudPrompts Prompts => prompts ??= new(this);
    HudPresenter Hud => hud ??= new(this);
    PausePanels Panels => panels ??= new(this, Locks, Prompts);

    // The prompt keys, which the grab and examine bars show; not level data.
    internal string? GrabKey => Prompts.GrabKey;
    internal string? ThrowKey => Prompts.ThrowKey;
    internal string? RotateKey => Prompts.RotateKey;
    internal string? Inventory => Prompts.Inventory;
    internal KeyCode InventoryKey => Prompts.InventoryKey;

    protected override void Awake()
    {
        var mainCamera = GameObject.FindWithTag("MainCamera");
        if (mainCamera) healthManager = mainCamera.transform.root.GetComponent<IPlayerHealth>();
        var cameraObject = Locks.CameraObject();
        if (cameraObject) scriptManager = cameraObject.GetComponent<ScriptManager>();
    }

    protected override void Start()
    {
        Panels.FindAds();
        Configuration.Open(ConfigName, showDebug);

        if (TabButtonPanel) TabButtonPanel.SetActive(false);
        Prompts.HideAll();

        Unpause();
        ShowCursor(m_ShowCursor);

        Configuration.ApplyVolume();
    }

    protected override void Update()
    {
        Hud.HintOpacityStep();
        Prompts.ReadKeys(inputManager);
        if (GetRefreshStatus()) Configuration.ApplyVolume();
        Hud.HintFadeStep();
        Panels.PauseKeyStep();
        Panels.TabKeyStep();
        Hud.NotificationCapStep();
    }

    // ---- control and state ----

    public void LockStates(bool LockState, bool Interact, bool Controller, bool CursorVisible, int BlurLevel)
        => Locks.LockStates(LockState, Interact, Controller, CursorVisible, BlurLevel);

    public void Unpause() => Panels.Unpause();

    /// <summary>Opens the pause menu as Escape does, unless it is open already (the window lost the focus).</summary>
    public void Pause() => Panels.Pause();

    public void ChangeScene(string scene)
    {
        Panels.RequestInterstitial();
        SceneManager.LoadScene(scene);
    }

    /// <summary>True: the cursor is shown and free; false: hidden and locked.</summary>
    public void ShowCursor(bool state) => PlayerLocks.ShowCursor(state);

    public void UIPreventOverlap(bool state) => isOverlapping = state;

    public void MouseLookState(bool state) => Locks.MouseLookState(state);

    public bool CheckController() => Locks.CheckController();

    // ---- configuration facade ----

    public bool ShowDebug => showDebug;
    public string? Deserialize(string section, string key) => Configuration.Access.Deserialize(section, key);
    public void Serialize(string section, string key, string value) => Configuration.Access.Serialize(section, key, value);
    public bool ContainsSection(string section) => Configuration.Access.ContainsSection(section);
    public bool ContainsSectionKey(string section, string key) => Configuration.Access.ContainsSectionKey(section, key);
    public bool ContainsKeyValue(string section, string key, string value) => Configuration.Access.ContainsKeyValue(section, key, value);
    public void RemoveSectionKey(string section, string key) => Configuration.Access.RemoveSectionKey(section, key);
    public bool ExistFile(string file) => Configuration.Access.ExistFile(file);
    public int GetKeysSectionCount(string section) => Configuration.Access.GetKeysSectionCount(section);
    public int GetKeysCount() => Configuration.Access.GetKeysCount();
    public string? GetKey(int index) => Configuration.Access.GetKey(index);
    public void Refresh() => Configuration.Access.Refresh();
    public bool GetRefreshStatus() => Configuration.Access.GetRefreshStatus();

    // ---- HUD ----

    public void AddPickupMessage(string itemName) => Hud.AddPickupMessage(itemName);
    public void AddMessage(string message) => Hud.AddMessage(message);
    public void WarningMessage(string warning) => Hud.WarningMessage(warning);
    public void ShowHint(string hint) => Hud.ShowHint(hint);
    public void NewValveSlider(float start, float time) => Hud.NewValveSlider(start, time);
    public void DisableValveSlider() => Hud.DisableValveSlider();
    public void ShowSaveNotification(float seconds) => Hud.ShowSaveNotification(seconds);
    public void ShowInteractSprite(int slot, string name, string key) => Prompts.ShowInteractSprite(slot, name, key);
    public void ShowExamineSprites(string useKey, string examineKey) => Prompts.ShowExamineSprites(useKey, examineKey);
    public void ShowGrabSprites() => Prompts.ShowGrabSprites();
    public void HideSprites(spriteType kind) => Prompts.HideSprites(kind);
    public Sprite? GetKeySprite(string key) => HudPrompts.GetKeySprite(key);
}
