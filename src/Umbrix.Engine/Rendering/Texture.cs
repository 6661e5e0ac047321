
namespace Umbrix.Engine;

/// <summary>Anything that can be sampled: a picture (<see cref="Texture2D"/>) or a render target (<see cref="RenderTexture"/>).</summary>
public abstract class Texture : EngineObject
{
    public abstract int width { get; }
    public abstract int height { get; }
    public FilterMode filterMode = FilterMode.Bilinear;
    public TextureWrapMode wrapMode = TextureWrapMode.Repeat;
    /// <summary>Anisotropic filtering level asked for (0 or 1 = off); the quality setting can force it.</summary>
    public int anisoLevel = 1;
}
