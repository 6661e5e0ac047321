using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The comfort rows of the options' general page: field of view, brightness with its calibration
/// picture, invert Y, head bob, camera shake, crouch and run as hold or toggle, and subtitles. It
/// shows what is stored each time the page is shown, and the options' Apply stores it (see
/// <see cref="UIOptions"/>); the player and the captions pick it up from the configuration.
/// </summary>
public sealed class GeneralOptionsPage : MonoBehaviour
{
    /// <summary>The calibration symbol's brightness before the gamma: a shadow the game should just keep.</summary>
    public const float CalibrationShade = 0.035f;

    public Slider? fieldOfView;
    public Slider? gamma;
    public Toggle? invertY;
    public Toggle? headBob;
    public Toggle? cameraShake;
    /// <summary>Entries "Toggle", "Hold".</summary>
    public Dropdown? crouch;
    /// <summary>Entries "Hold", "Toggle".</summary>
    public Dropdown? run;
    public Toggle? subtitles;
    /// <summary>The symbol of the calibration picture, drawn as dark as the game's shadows at the chosen gamma.</summary>
    public Image? calibrationSymbol;

    readonly GeneralSettings settings = new();
    IConfigurationFacade? facade;
    bool loaded;
    float shownGamma = float.NaN;

    public bool Loaded => loaded;

    bool tabbedAway;

    // Shown again after another tab: the rows keep what the player set. Shown again after the
    // options were closed (Back, or Apply and away): they show what is stored.
    protected override void OnEnable()
    {
        if (!loaded || !tabbedAway) Load();
        tabbedAway = false;
    }

    protected override void OnDisable()
    {
        var panel = transform.parent;
        tabbedAway = panel && panel.gameObject.activeInHierarchy;
    }

    protected override void Update()
    {
        if (gamma && calibrationSymbol && gamma.value != shownGamma)
        {
            shownGamma = gamma.value;
            float v = GammaCorrection.Apply(CalibrationShade, shownGamma);
            calibrationSymbol.color = new Color(v, v, v, 1f);
        }
    }

    IConfigurationFacade? Facade()
    {
        if (facade is Component c && c) return facade;
        var holder = GameObject.Find("GAMEMANAGER") ?? GameObject.Find("MENUMANAGER");
        facade = holder ? holder.GetComponent<IConfigurationFacade>() : null;
        return facade;
    }

    /// <summary>Shows the stored settings (the defaults where nothing usable is stored).</summary>
    public void Load()
    {
        var f = Facade();
        if (f == null) return;
        settings.Read(f);
        if (fieldOfView) fieldOfView.SetValueWithoutNotify(settings.FieldOfView);
        if (gamma) gamma.SetValueWithoutNotify(settings.Gamma);
        if (invertY) invertY.SetIsOnWithoutNotify(settings.InvertY);
        if (headBob) headBob.SetIsOnWithoutNotify(settings.HeadBob);
        if (cameraShake) cameraShake.SetIsOnWithoutNotify(settings.CameraShake);
        ShowList(crouch, settings.CrouchToggle ? 0 : 1);
        ShowList(run, settings.RunToggle ? 1 : 0);
        if (subtitles) subtitles.SetIsOnWithoutNotify(settings.Subtitles);
        loaded = true;
    }

    static void ShowList(Dropdown? list, int position)
    {
        if (!list) return;
        list.SetValueWithoutNotify(position);
        list.RefreshShownValue();
    }

    /// <summary>Stores what the rows show. A page never shown stores what was stored, not its rows' defaults.</summary>
    public void Store(IConfigurationFacade target)
    {
        if (!loaded) Load();
        if (!loaded) return;
        if (fieldOfView)
        {
            // Stored only once the player moves it off the default, so a level with its own view keeps it.
            float fov = SliderValue.Round(fieldOfView.value);
            settings.FieldOfViewStored |= fov != GeneralSettings.DefaultFieldOfView;
            settings.FieldOfView = fov;
        }
        if (gamma) settings.Gamma = SliderValue.Round(gamma.value);
        if (invertY) settings.InvertY = invertY.isOn;
        if (headBob) settings.HeadBob = headBob.isOn;
        if (cameraShake) settings.CameraShake = cameraShake.isOn;
        if (crouch) settings.CrouchToggle = crouch.value == 0;
        if (run) settings.RunToggle = run.value == 1;
        if (subtitles) settings.Subtitles = subtitles.isOn;
        settings.Store(target);
    }
}
