namespace Umbrix.Game;

/// <summary>
/// One named graphics preset of the options menu, as positions in its lists. The name must be the
/// quality list's entry for it.
/// </summary>
[Serializable]
public class QualityLevels
{
    // The lower-case names are the ones the menu's data knows them by.
#pragma warning disable CS8981
    public enum antialiasing { Disabled = 0, m_2x = 1, m_4x = 2, m_8x = 3 }
    public enum anisotropic { Disabled = 0, PerTexture = 1, ForcedOn = 2 }
    public enum textureQuality { FullRes = 0, HalfRes = 1, QuarterRes = 2, EightRes = 3 }
    public enum blendWeight { m_1Bone = 0, m_2Bones = 1, m_4Bones = 2 }
    public enum vSync { DontSync = 0, EveryVBank = 1, EverySecondVBank = 2 }
    public enum shadowResolution { Low = 0, Medium = 1, High = 2, VeryHigh = 3 }
    public enum shadowCascades { NoCascades = 0, TwoCascades = 1, FourCascades = 2 }
    public enum shadowProjecion { CloseFit = 0, StableFit = 1 }
#pragma warning restore CS8981

    public string QualityName = "";
    public antialiasing Antialiasing;
    public anisotropic Anisotropic;
    public textureQuality TextureQuality = textureQuality.EightRes;
    public blendWeight BlendWeight;
    public vSync VSync;
    public shadowResolution ShadowResolution;
    public shadowCascades ShadowCascades;
    public shadowProjecion ShadowProjecion;
    public int ShadowDistance;
}
