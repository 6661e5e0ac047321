using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// Puts the general page's comfort settings into the player it sits on: the field of view (the
/// cameras and the value the zoom and the weapons return to), inverted mouse Y, the brightness
/// (a gamma pass last on the main camera), the head bob, the camera shake of scares and landings,
/// and crouching and running as hold or toggle. Read once the game manager has the configuration
/// open, and again while its refresh window is open after the options were applied.
/// </summary>
public sealed class PlayerComfort : MonoBehaviour
{
    readonly GeneralSettings settings = new();
    readonly SettingsReadRule rule = new();
    IConfigurationFacade? facade;
    float appliedFieldOfView = float.NaN;

    public GeneralSettings Settings => settings;

    protected override void Start()
    {
        var gm = GameObject.Find("GAMEMANAGER");
        facade = gm ? gm.GetComponent<IConfigurationFacade>() : null;
    }

    protected override void Update()
    {
        if (rule.ShouldRead(facade)) Apply();
    }

    void Apply()
    {
        settings.Read(facade, withSubtitles: false);

        var look = GetComponentInChildren<MouseLook>(true);
        if (look) look.invertY = settings.InvertY;

        var move = GetComponent<PlayerController>();
        if (move)
        {
            move.headBob = settings.HeadBob;
            move.landingKick = settings.CameraShake;
            move.crouchToggle = settings.CrouchToggle;
            move.runToggle = settings.RunToggle;
        }

        var scare = GetComponentInChildren<JumpscareEffects>(true);
        if (scare) scare.shakeCamera = settings.CameraShake;

        var main = Camera.main;
        // Only on a change: the weapons are looked up, and a zoom in progress is left alone otherwise.
        if (settings.FieldOfViewStored && settings.FieldOfView != appliedFieldOfView)
        {
            appliedFieldOfView = settings.FieldOfView;
            ApplyFieldOfView(main, settings.FieldOfView);
        }

        MenuGamma.ApplyTo(main, settings.Gamma);
    }

    void ApplyFieldOfView(Camera? main, float fov)
    {
        var functions = GetComponentInChildren<PlayerFunctions>(true);
        if (functions)
        {
            functions.NormalFOV = fov;
            if (functions.WeaponCamera) functions.WeaponCamera.fieldOfView = fov;
        }
        if (main) main.fieldOfView = fov;
        var weapons = GetComponentsInChildren<WeaponController>(true);
        for (int i = 0; i < weapons.Length; i++) weapons[i].SetRestingFieldOfView(fov);
    }
}
