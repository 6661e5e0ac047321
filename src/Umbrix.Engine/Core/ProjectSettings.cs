using System.Numerics;

namespace Umbrix.Engine;

/// <summary>One entry of the scene list: its name, its file (relative to the content folder) and build index = position.</summary>
[Serializable]
public sealed class SceneEntry
{
    public string name = "";
    public string path = "";
}

/// <summary>A graphics quality preset as the options menu offers it.</summary>
[Serializable]
public sealed class QualityPreset
{
    public string name = "";
    public int pixelLightCount = 8;
    public int shadowResolution = 2;        // 0 low … 3 very high
    public float shadowDistance = 40f;
    public int shadowCascades = 1;
    public int shadowProjection;            // held, not drawn differently
    public int antiAliasing;                // 0, 2, 4, 8
    public int anisotropicFiltering = 1;    // 0 off, 1 per texture, 2 forced on
    public int masterTextureLimit;          // 0 full, 1 half, 2 quarter, 3 eighth
    public int vSyncCount = 1;
    public int skinWeights = 4;             // held
    public bool shadows = true;
}

/// <summary>An input axis made of keys (the movement axes) with its smoothing.</summary>
[Serializable]
public sealed class InputAxis
{
    public string name = "";
    public string positive = "";
    public string negative = "";
    public string altPositive = "";
    public string altNegative = "";
    public float gravity = 3f;
    public float sensitivity = 3f;
    public bool snap = true;
}

/// <summary>
/// The project settings, read from one file beside the scenes: tags, layers, the scene list
/// (build index = position; the main menu is 0), quality presets, input axes and gravity.
/// </summary>
/// <summary>Identifiers of the local ad, video and store services, and the store links.</summary>
[Serializable]
public sealed class ServiceSettings
{
    public string adAppId = "";
    public string interstitialAdUnit = "";
    public string rewardedAdUnit = "";
    public string rewardedVideoGameId = "";
    public string rateLink = "";
    public string pageLink = "";
}

public sealed class ProjectSettings
{
    public ServiceSettings services = new();
    public List<string> tags = [];
    /// <summary>Layer names by index (0–31); empty entries keep the built-in names.</summary>
    public List<string> layers = [];
    public List<SceneEntry> scenes = [];
    public List<QualityPreset> quality = [];
    public int defaultQuality;
    public List<InputAxis> axes = [];
    public Vector3 gravity = new(0f, -9.81f, 0f);

    /// <summary>The settings in force; replaced when the settings file is read.</summary>
    public static ProjectSettings Current { get; private set; } = new();

    /// <summary>Makes these settings current: defines the tags and layers.</summary>
    public static void Apply(ProjectSettings settings)
    {
        // The systems that follow the settings (physics' gravity, the quality presets) listen from now on.
        Runtime.Install();
        Current = settings;
        Tags.Reset();
        foreach (var t in settings.tags) Tags.Define(t);
        Layers.Reset();
        for (int i = 0; i < settings.layers.Count && i < 32; i++)
            if (!string.IsNullOrEmpty(settings.layers[i])) Layers.Define(i, settings.layers[i]);
        Applied?.Invoke(settings);
    }

    /// <summary>Raised after new settings are applied (physics reads gravity, rendering the presets).</summary>
    public static event Action<ProjectSettings>? Applied;
}
