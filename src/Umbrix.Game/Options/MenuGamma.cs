using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The brightness setting on the main menu's own camera (a level's player carries it there, see
/// <see cref="PlayerComfort"/>), so the room behind the menu brightens once the options are applied.
/// Sits on MENUMANAGER beside the menu's configuration facade.
/// </summary>
public sealed class MenuGamma : MonoBehaviour
{
    readonly ConfigNumber gamma = new(GeneralSettings.Section, GeneralSettings.GammaKey, GeneralSettings.MinGamma, GeneralSettings.MaxGamma);
    readonly SettingsReadRule rule = new();
    IConfigurationFacade? facade;

    protected override void Start() => facade = GetComponent<IConfigurationFacade>();

    protected override void Update()
    {
        if (!rule.ShouldRead(facade)) return;
        gamma.TryRead(GeneralSettings.StoredText(facade, GeneralSettings.GammaKey), GeneralSettings.DefaultGamma, out float g);
        ApplyTo(Camera.main, g);
    }

    /// <summary>
    /// Sets the camera's gamma pass, adding it (last, so it applies to the finished picture, a
    /// scare's vignette included) only when the gamma is not 1.
    /// </summary>
    public static void ApplyTo(Camera? camera, float value)
    {
        if (!camera) return;
        var pass = camera.GetComponent<GammaCorrection>();
        if (!pass && value != GeneralSettings.DefaultGamma) pass = camera.gameObject.AddComponent<GammaCorrection>();
        if (pass) pass.gamma = value;
    }
}
