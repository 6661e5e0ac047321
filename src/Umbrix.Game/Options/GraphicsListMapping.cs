using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// How the options menu's graphics lists and the engine's quality settings read each other:
/// a list position is applied to the engine and an engine value is shown as a position.
/// The anisotropic list reads "Disabled, Per texture, Forced on" and the skin-weight list
/// "1 bone, 2 bones, 4 bones", the same order both ways, as the presets have them.
/// </summary>
public static class GraphicsListMapping
{
    static readonly int[] samples = [0, 2, 4, 8];
    static readonly int[] cascades = [0, 2, 4];

    /// <summary>Anti-aliasing samples of a list position (0–3), or -1 past the list.</summary>
    public static int SamplesOf(int position) => (uint)position < (uint)samples.Length ? samples[position] : -1;

    public static int PositionOfSamples(int count) => count switch { 2 => 1, 4 => 2, 8 => 3, _ => 0 };

    /// <summary>Shadow cascades of a list position (0–2), or -1 past the list.</summary>
    public static int CascadesOf(int position) => (uint)position < (uint)cascades.Length ? cascades[position] : -1;

    public static int PositionOfCascades(int count) => count switch { 4 => 2, 2 => 1, _ => 0 };

    public static AnisotropicFiltering AnisotropicOf(int position) => position switch
    {
        0 => AnisotropicFiltering.Disable,
        1 => AnisotropicFiltering.Enable,
        _ => AnisotropicFiltering.ForceEnable,
    };

    public static int PositionOfAnisotropic(AnisotropicFiltering mode) => (int)mode;

    public static SkinWeights SkinWeightsOf(int position) => position switch
    {
        0 => SkinWeights.OneBone,
        1 => SkinWeights.TwoBones,
        _ => SkinWeights.FourBones,
    };

    public static int PositionOfSkinWeights(SkinWeights weights) => weights switch
    {
        SkinWeights.OneBone => 0,
        SkinWeights.TwoBones => 1,
        _ => 2,
    };
}
