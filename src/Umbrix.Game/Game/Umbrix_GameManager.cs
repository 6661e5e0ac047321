using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The one manager of a level, on the scene object "GAMEMANAGER": opens the game configuration,
/// runs the pause menu and the tab panel, and switches the player's abilities off and on for every
/// view that takes control away from walking and looking (<see cref="LockStates"/>). The
/// configuration facade lives in Umbrix_GameManager.Configuration.cs, the HUD's fields in
/// Umbrix_GameManager.Hud.cs.
/// </summary>
public partial class Umbrix_GameManager : ConfigurationFacade
{
    public bool mobileActive;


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

    // One latch for both panel keys: set in the frame a panel flips. After a tab flip it stays set
    // until the next frame's pause step clears it, so a pause press in that frame is swallowed.
    bool isPressed;

    // Prompt keys, read from the bindings by the same rule every key-reading component follows.
    readonly BindingConsumer promptBindings = new();
    readonly BoundKey inventoryBinding = new("Inventory");
    // Internal so the HUD code beside it and the tests can read them; they are not level data.
    internal string? GrabKey, ThrowKey, RotateKey;
    internal string? Inventory;
    internal KeyCode InventoryKey = KeyCode.None;

    IInterstitialAds? ads;

    /// <summary>Pause and tab panel key name as the input layer reads it.</summary>
    const string TabKeyName = "tab";

    protected override void Awake()
    {
        var mainCamera = GameObject.FindWithTag("MainCamera");
        if (mainCamera) healthManager = mainCamera.transform.root.GetComponent<IPlayerHealth>();
        var cameraObject = CameraObject();
        if (cameraObject) scriptManager = cameraObject.GetComponent<ScriptManager>();
    }

    /// <summary>The first child of the first child of <see cref="Player"/>: the player's camera object.</summary>
    GameObject? CameraObject()
    {
        if (!Player || Player.transform.childCount == 0) return null;
        var body = Player.transform.GetChild(0);
        return body.childCount == 0 ? null : body.GetChild(0).gameObject;
    }

    protected override void Start()
    {
        ads = FindObjectOfType<IInterstitialAds>();
        OpenConfiguration();

        if (TabButtonPanel) TabButtonPanel.SetActive(false);
        HideSprites(spriteType.Interact);
        if (DownGrabUI) DownGrabUI.SetActive(false);
        if (DownExamineUI) DownExamineUI.SetActive(false);

        Unpause();
        ShowCursor(m_ShowCursor);

        if (config.ContainsSection("Game")) ApplyVolume();
    }

    protected override void Update()
    {
        HudFrameStart();

        if (promptBindings.ShouldRead(inputManager)) SetKeys();

        if (GetRefreshStatus() && config.ContainsSection("Game")) ApplyVolume();

        HudHintFade();

        PauseKeyStep();
        TabKeyStep();

        HudNotificationCap();
    }

    void PauseKeyStep()
    {
        if (Input.GetKeyDown(ShowPauseMenuKey))
        {
            if (isPressed) isPressed = false;
            else
            {
                isPressed = true;
                if (PauseGamePanel) PauseGamePanel.SetActive(!PauseGamePanel.activeSelf);
                if (MainGamePanel) MainGamePanel.SetActive(!MainGamePanel.activeSelf);
                isPaused = !isPaused;
            }
        }
        else if (isPressed) isPressed = false;

        if (PauseGamePanel && PauseGamePanel.activeSelf && isPaused && isPressed)
        {
            LockStates(true, true, true, true, 3);
            SetPlayerFunctions(false);
            if (reallyPause)
            {
                Time.timeScale = 0f;
                Debug.Log("pause");
                ads?.showinte();
            }
        }
        else if (isPressed)
        {
            LockStates(false, true, true, true, 3);
            SetPlayerFunctions(true);
            if (reallyPause) Time.timeScale = 1f;
        }
    }

    void TabKeyStep()
    {
        if (Input.GetKeyDown(TabKeyName))
        {
            if (isPressed) isPressed = false;
            else if (!isPaused && !isOverlapping)
            {
                isPressed = true;
                if (TabButtonPanel) TabButtonPanel.SetActive(!TabButtonPanel.activeSelf);
            }
        }
        else if (isPressed) isPressed = false;

        if (TabButtonPanel && TabButtonPanel.activeSelf && isPressed)
        {
            SetPlayerFunctions(false);
            LockStates(true, true, true, true, 0);
            HideSprites(spriteType.Interact);
            if (DownGrabUI) DownGrabUI.SetActive(false);
            if (DownExamineUI) DownExamineUI.SetActive(false);
        }
        else if (isPressed)
        {
            LockStates(false, true, true, true, 0);
            SetPlayerFunctions(true);
        }
    }

    /// <summary>The key texts the grab and examine prompts show, from the bindings (fixed texts in mobile mode).</summary>
    void SetKeys()
    {
        var input = inputManager!;
        if (mobileActive)
        {
            GrabKey = "E";
            ThrowKey = "I";
            RotateKey = input.GetInput("Fire");
            Inventory = "tab";
        }
        else
        {
            GrabKey = input.GetInput("Pickup");
            ThrowKey = input.GetInput("Throw");
            RotateKey = input.GetInput("Fire");
            inventoryBinding.Read(input);
            InventoryKey = inventoryBinding.Key;
        }
    }

    /// <summary>
    /// Switches the player's abilities off (<paramref name="LockState"/> true) or back on: the look
    /// component always; the interaction ray and the movement controller when asked; the camera
    /// blurs by <paramref name="BlurLevel"/> (1 main, 2 arms, 3 both); the cursor when asked.
    /// </summary>
    public void LockStates(bool LockState, bool Interact, bool Controller, bool CursorVisible, int BlurLevel)
    {
        MouseLookState(!LockState);

        if (Interact && scriptManager && scriptManager.interact != null) scriptManager.interact.inUse = LockState;

        if (Controller)
        {
            var controller = MovementController();
            if (controller != null) controller.controllable = !LockState;
        }

        if (scriptManager)
        {
            if (BlurLevel == 1 || BlurLevel == 3) SetBlur(scriptManager.MainCameraBlur, LockState);
            if (BlurLevel == 2 || BlurLevel == 3) SetBlur(scriptManager.ArmsCameraBlur, LockState);
        }

        if (CursorVisible) ShowCursor(LockState);
    }

    static void SetBlur(Blur? blur, bool on)
    {
        if (blur) blur.enabled = on;
    }

    IMovementController? MovementController() => Player ? Player.GetComponent<IMovementController>() : null;

    void SetPlayerFunctions(bool on)
    {
        if (scriptManager && scriptManager.pFunctions != null) scriptManager.pFunctions.enabled = on;
    }

    public void Unpause()
    {
        LockStates(false, true, true, true, 3);
        SetPlayerFunctions(true);
        if (PauseGamePanel) PauseGamePanel.SetActive(false);
        if (MainGamePanel) MainGamePanel.SetActive(true);
        isPaused = false;
        if (reallyPause) Time.timeScale = 1f;
    }

    public void ChangeScene(string scene)
    {
        ads?.showinte();
        SceneManager.LoadScene(scene);
    }

    /// <summary>True: the cursor is shown and free; false: hidden and locked.</summary>
    public void ShowCursor(bool state)
    {
        Cursor.visible = state;
        Cursor.lockState = state ? CursorLockMode.None : CursorLockMode.Locked;
    }

    public void UIPreventOverlap(bool state) => isOverlapping = state;

    public void MouseLookState(bool state)
    {
        var cameraObject = CameraObject();
        var look = cameraObject ? cameraObject.GetComponent<IPlayerLook>() : null;
        if (look != null) look.enabled = state;
    }

    public bool CheckController() => MovementController()?.controllable ?? false;
}
