using Raylib_cs;

namespace Umbrix.Engine;

/// <summary>
/// The graphics quality in force: a preset from the project settings chosen by index, or values set
/// one by one (the options menu's "Custom"). Settings the renderer can honour take effect at once:
/// anisotropic filtering and the texture size limit on every texture, vertical sync on the window,
/// shadow resolution and distance on the main spot light's shadow map, anti-aliasing as an edge-smoothing
/// pass, pixel light count on the lit shader. Skin weights, shadow cascades and shadow projection
/// are held and read back but draw no differently.
/// </summary>
public static class QualitySettings
{
    static int level;
    static AnisotropicFiltering aniso = AnisotropicFiltering.Enable;
    static int textureLimit;
    static int vsync = 1;
    static ShadowResolution shadowRes = ShadowResolution.High;
    static float shadowDist = 40f;
    static int aa;
    static int cascades = 1;
    static ShadowProjection projection;
    static SkinWeights weights = SkinWeights.FourBones;
    static int lights = 8;
    static bool shadowsOn = true;
    static bool hooked;

    static QualitySettings()
    {
        ProjectSettings.Applied += OnProjectSettings;
        hooked = true;
    }

    /// <summary>Starts following the project settings' presets (called as the engine loads).</summary>
    internal static void Hook() => _ = hooked;

    static void OnProjectSettings(ProjectSettings s)
    {
        if (s.quality.Count == 0) return;
        SetQualityLevel(System.Math.Clamp(s.defaultQuality, 0, s.quality.Count - 1), true);
    }

    /// <summary>The preset names, in index order.</summary>
    public static string[] names
    {
        get
        {
            var q = ProjectSettings.Current.quality;
            var result = new string[q.Count];
            for (int i = 0; i < q.Count; i++) result[i] = q[i].name;
            return result;
        }
    }

    public static int GetQualityLevel() => level;

    /// <summary>
    /// Switches to preset <paramref name="index"/> (clamped to the list). The index is kept even past
    /// the presets (the options menu's "Custom" entry at 3), then the values stay as they are.
    /// </summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        _ = hooked;
        var q = ProjectSettings.Current.quality;
        if (index < 0) index = 0;
        if (q.Count == 0 || index >= q.Count)
        {
            if (q.Count > 0 && index >= q.Count) Debug.LogWarning($"Quality level {index} has no preset; keeping the current settings.");
            level = index;
            return;
        }
        level = index;
        var p = q[index];
        lights = p.pixelLightCount;
        shadowRes = (ShadowResolution)System.Math.Clamp(p.shadowResolution, 0, 3);
        shadowDist = p.shadowDistance;
        cascades = p.shadowCascades;
        projection = (ShadowProjection)System.Math.Clamp(p.shadowProjection, 0, 1);
        aniso = (AnisotropicFiltering)System.Math.Clamp(p.anisotropicFiltering, 0, 2);
        textureLimit = System.Math.Clamp(p.masterTextureLimit, 0, 3);
        weights = ToSkinWeights(p.skinWeights);
        shadowsOn = p.shadows;
        antiAliasing = p.antiAliasing;
        // Vertical sync and anti-aliasing reshape the window's frame pacing: the "expensive" part.
        if (applyExpensiveChanges) vSyncCount = p.vSyncCount; else vsync = System.Math.Clamp(p.vSyncCount, 0, 4);
    }

    public static void IncreaseLevel(bool applyExpensiveChanges = false) => SetQualityLevel(System.Math.Min(level + 1, System.Math.Max(0, ProjectSettings.Current.quality.Count - 1)), applyExpensiveChanges);
    public static void DecreaseLevel(bool applyExpensiveChanges = false) => SetQualityLevel(System.Math.Max(level - 1, 0), applyExpensiveChanges);

    public static AnisotropicFiltering anisotropicFiltering { get => aniso; set => aniso = value; }

    /// <summary>0 full size, 1 half, 2 quarter, 3 eighth: textures are uploaded this many halvings smaller.</summary>
    public static int masterTextureLimit { get => textureLimit; set => textureLimit = System.Math.Clamp(value, 0, 3); }

    /// <summary>0 no sync, 1 every vertical blank, 2 every second one (frame rate capped at half the refresh).</summary>
    public static int vSyncCount
    {
        get => vsync;
        set
        {
            vsync = System.Math.Clamp(value, 0, 4);
            if (!Runtime.HasGraphics) return;
            if (vsync == 0) Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            else Raylib.SetWindowState(ConfigFlags.VSyncHint);
            if (vsync >= 2)
            {
                int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
                Raylib.SetTargetFPS((hz > 0 ? hz : 60) / vsync);
            }
        }
    }

    public static ShadowResolution shadowResolution { get => shadowRes; set => shadowRes = value; }

    /// <summary>Shadow-map size in texels for the current shadow resolution.</summary>
    public static int shadowMapSize => shadowRes switch
    {
        ShadowResolution.Low => 256,
        ShadowResolution.Medium => 512,
        ShadowResolution.High => 1024,
        _ => 2048,
    };

    /// <summary>How far the main spot light's shadows reach (metres); 0 switches shadows off.</summary>
    public static float shadowDistance { get => shadowDist; set => shadowDist = MathF.Max(0f, value); }

    /// <summary>Multisample count asked for (0, 2, 4, 8); any other count becomes the nearest lower one.</summary>
    public static int antiAliasing
    {
        get => aa;
        set => aa = value >= 8 ? 8 : value >= 4 ? 4 : value >= 2 ? 2 : 0;
    }

    public static int shadowCascades { get => cascades; set => cascades = value >= 4 ? 4 : value >= 2 ? 2 : 1; }
    public static ShadowProjection shadowProjection { get => projection; set => projection = value; }
    public static SkinWeights skinWeights { get => weights; set => weights = value; }

    /// <summary>How many lights light a pixel at once (nearest first), 1..16.</summary>
    public static int pixelLightCount { get => lights; set => lights = System.Math.Clamp(value, 0, LitShader.MaxLights); }

    /// <summary>Whether lights cast shadows at all (the preset's switch).</summary>
    public static bool shadows { get => shadowsOn; set => shadowsOn = value; }

    static SkinWeights ToSkinWeights(int n) => n switch { <= 1 => SkinWeights.OneBone, 2 => SkinWeights.TwoBones, <= 4 => SkinWeights.FourBones, _ => SkinWeights.Unlimited };

    /// <summary>The anisotropy a texture is sampled with under the current setting.</summary>
    internal static int EffectiveAniso(int textureLevel) => aniso switch
    {
        AnisotropicFiltering.Disable => 0,
        AnisotropicFiltering.ForceEnable => System.Math.Max(textureLevel, 16),
        _ => textureLevel,
    };

    /// <summary>Back to the defaults (tests).</summary>
    internal static void ResetToDefaults()
    {
        level = 0; aniso = AnisotropicFiltering.Enable; textureLimit = 0; vsync = 1; shadowRes = ShadowResolution.High;
        shadowDist = 40f; aa = 0; cascades = 1; projection = ShadowProjection.CloseFit; weights = SkinWeights.FourBones; lights = 8; shadowsOn = true;
    }
}
