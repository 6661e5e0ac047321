using Umbrix.Engine;

namespace Umbrix.Game.Tests;

// Stand-ins for the player's components: they only carry the switches the game manager flips.
public sealed class FakeLook : MonoBehaviour, IPlayerLook { }
public sealed class FakeFunctions : MonoBehaviour, IPlayerFunctions { }
public sealed class FakeRay : MonoBehaviour, IInteractionRay { public bool inUse { get; set; } }
public sealed class FakeMovement : MonoBehaviour, IMovementController { public bool controllable { get; set; } = true; }
public sealed class FakeAds : MonoBehaviour, IInterstitialAds
{
    public int requests;
    public void showinte() => requests++;
}

/// <summary>
/// A small level built in code: "GAMEMANAGER" with the game manager and the input manager, a player
/// (Player → Body → Camera with the script manager and the stand-ins), both camera blurs, the
/// pause, main and tab panels and an ads facade. Objects wake together once everything is wired.
/// </summary>
public sealed class TestLevel
{
    public readonly HeadlessHost Host = new();
    public readonly ScriptedInput Keys = ScriptedInput.Install();
    public GameObject ManagerObject = null!;
    public Umbrix_GameManager Manager = null!;
    public InputManager Input = null!;
    public GameObject Player = null!, Camera = null!;
    public FakeLook Look = null!;
    public FakeFunctions Functions = null!;
    public FakeRay Ray = null!;
    public FakeMovement Movement = null!;
    public Blur MainBlur = null!, ArmsBlur = null!;
    public FakeAds Ads = null!;
    public ScriptManager Scripts = null!;
    public GameObject PausePanel = null!, MainPanel = null!, TabPanel = null!;
    public readonly List<GameObject> Roots = [];
    public InputController? Controller;
    public ControlsHelper? Controls;
    public FakeOptions? Options;

    /// <summary>Builds the level; <paramref name="beforeWake"/> adds or changes things before anything wakes.</summary>
    /// <param name="withControls">
    /// Also a key-binding controller on "GAMEMANAGER" (ahead of the game manager, so that a missing
    /// file is written before the manager opens it), a controls panel and an options menu.
    /// </param>
    public TestLevel(Action<TestLevel>? beforeWake = null, bool withAds = true, bool withControls = false)
    {
        Runtime.Suspend();
        ManagerObject = Root("GAMEMANAGER");
        if (withControls) Controller = ManagerObject.AddComponent<InputController>();
        Manager = ManagerObject.AddComponent<Umbrix_GameManager>();
        Input = ManagerObject.AddComponent<InputManager>();

        Player = Root("Player");
        Movement = Player.AddComponent<FakeMovement>();
        var body = new GameObject("Body");
        body.transform.SetParent(Player.transform);
        Camera = new GameObject("Camera") { tag = "MainCamera" };
        Camera.transform.SetParent(body.transform);
        Look = Camera.AddComponent<FakeLook>();
        Functions = Camera.AddComponent<FakeFunctions>();
        Ray = Camera.AddComponent<FakeRay>();
        MainBlur = Camera.AddComponent<Blur>();
        var arms = new GameObject("ArmsCamera");
        arms.transform.SetParent(Camera.transform);
        ArmsBlur = arms.AddComponent<Blur>();
        Scripts = Camera.AddComponent<ScriptManager>();
        Scripts.GameManager = Manager;
        Scripts.inputManager = Input;
        Scripts.MainCameraBlur = MainBlur;
        Scripts.ArmsCameraBlur = ArmsBlur;

        PausePanel = Root("PausePanel");
        MainPanel = Root("MainPanel");
        TabPanel = Root("TabPanel");
        if (withAds) Ads = Root("Ads").AddComponent<FakeAds>();
        if (withControls)
        {
            var menu = Root("OptionsMenu");
            Controls = ControlsPanel.Build(menu);
            Options = ControlsPanel.Options(menu);
            Controller!.controlsHelper = Controls;
            Controller.Options = Options;
        }

        Manager.Player = Player;
        Manager.inputManager = Input;
        Manager.PauseGamePanel = PausePanel;
        Manager.MainGamePanel = MainPanel;
        Manager.TabButtonPanel = TabPanel;
        beforeWake?.Invoke(this);
        Runtime.Resume(Roots);
    }

    public GameObject Root(string name)
    {
        var go = new GameObject(name);
        Roots.Add(go);
        return go;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Presses the key for one frame and runs that frame.</summary>
    public void Press(KeyCode key)
    {
        Keys.Press(key);
        Host.Step();
    }
}
