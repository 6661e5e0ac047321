
namespace Umbrix.Engine;

public enum FogMode { Linear = 1, Exponential = 2, ExponentialSquared = 3 }

/// <summary>The scene's light and air: ambient light and distance fog. Dark by default, as a house at night is.</summary>
public static class RenderSettings
{
    public static Color ambientLight = new(0.03f, 0.03f, 0.035f, 1f);
    public static float ambientIntensity = 1f;
    public static bool fog;
    public static Color fogColor = new(0.01f, 0.01f, 0.012f, 1f);
    public static float fogDensity = 0.08f;
    public static FogMode fogMode = FogMode.ExponentialSquared;
    public static float fogStartDistance = 0f;
    public static float fogEndDistance = 300f;

    internal static void ResetToDefaults()
    {
        ambientLight = new(0.03f, 0.03f, 0.035f, 1f);
        ambientIntensity = 1f;
        fog = false;
        fogColor = new(0.01f, 0.01f, 0.012f, 1f);
        fogDensity = 0.08f;
        fogMode = FogMode.ExponentialSquared;
        fogStartDistance = 0f;
        fogEndDistance = 300f;
    }
}
