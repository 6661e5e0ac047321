/*
 * Names QualitySettings' options; presets cast clamped integers to all but SkinWeights, so
 * renumbering changes presets.
 */
namespace Umbrix.Engine;

public enum AnisotropicFiltering { Disable = 0, Enable = 1, ForceEnable = 2 }
public enum ShadowResolution { Low = 0, Medium = 1, High = 2, VeryHigh = 3 }
public enum ShadowProjection { CloseFit = 0, StableFit = 1 }
/// <summary>
/// Preset counts map by range: 3 gives FourBones, 5 Unlimited.
/// </summary>
public enum SkinWeights { OneBone = 1, TwoBones = 2, FourBones = 4, Unlimited = 255 }
