
namespace Umbrix.Engine;

/// <summary>
/// A scene's own light and air, put on one object of the scene file: while it is enabled the
/// <see cref="RenderSettings"/> hold its ambient light and fog; when it goes (the scene is
/// unloaded) the settings go back to the defaults, so the next scene starts from the dark default
/// rather than from the last scene's mood.
/// </summary>
public sealed class SceneLighting : Behaviour
{
    /// <summary>The light every face gets with no lamp near: keep it low, it is what the dark looks like.</summary>
    public Color ambientLight = new(0.03f, 0.03f, 0.035f, 1f);
    public float ambientIntensity = 1f;
    public bool fog;
    public Color fogColor = new(0.01f, 0.01f, 0.012f, 1f);
    public float fogDensity = 0.08f;
    public FogMode fogMode = FogMode.ExponentialSquared;
    public float fogStartDistance = 0f;
    public float fogEndDistance = 300f;

    static SceneLighting? applied;

    protected internal override void OnEnable() => Apply();

    protected internal override void OnDisable()
    {
        if (!ReferenceEquals(applied, this)) return;
        applied = null;
        RenderSettings.ResetToDefaults();
    }

    /// <summary>Writes this scene's values into the render settings (again, after a change in code).</summary>
    public void Apply()
    {
        applied = this;
        RenderSettings.ambientLight = ambientLight;
        RenderSettings.ambientIntensity = Math.Max(0f, ambientIntensity);
        RenderSettings.fog = fog;
        RenderSettings.fogColor = fogColor;
        RenderSettings.fogDensity = Math.Max(0f, fogDensity);
        RenderSettings.fogMode = fogMode;
        RenderSettings.fogStartDistance = fogStartDistance;
        RenderSettings.fogEndDistance = fogEndDistance;
    }
}
