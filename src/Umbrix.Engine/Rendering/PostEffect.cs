
namespace Umbrix.Engine;

/// <summary>
/// A pass over a camera's finished picture, on the camera's object. Effects run in the order they
/// sit on the object, each only while it is enabled and <see cref="IsActive"/> (a full chain is
/// expensive on a software renderer). <see cref="OnRenderImage"/> must write
/// <paramref name="destination"/>, usually with <see cref="Graphics.Blit(RenderTexture, RenderTexture, Material?)"/>;
/// if it writes nothing the picture passes through unchanged.
/// </summary>
public abstract class PostEffect : MonoBehaviour
{
    /// <summary>Whether the pass has anything to do this frame (a vignette at 0 does not).</summary>
    public virtual bool IsActive => true;

    protected internal abstract void OnRenderImage(RenderTexture source, RenderTexture destination);
}

/// <summary>A soft blur of the whole picture (pause menu, examining): the game switches it on and off through <c>enabled</c>.</summary>
public sealed class Blur : PostEffect
{
    /// <summary>Spread of the blur in pixels of the half-size picture.</summary>
    public float blurSize = 1.5f;
    /// <summary>Blur passes (each a horizontal and a vertical one); 1–4.</summary>
    public int iterations = 2;
    /// <summary>Blurs at half size (1) or full size (0); half is four times cheaper and looks the same.</summary>
    public int downsample = 1;

    [NonSerialized] Material? mat;

    protected internal override void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        mat ??= new Material(Shader.Find("Hidden/Blur"));
        int div = downsample > 0 ? 2 : 1;
        var a = Graphics.Temporary(source.width / div, source.height / div, 0);
        var b = Graphics.Temporary(source.width / div, source.height / div, 1);
        Graphics.Blit(source, a);
        int n = System.Math.Clamp(iterations, 1, 4);
        for (int i = 0; i < n; i++)
        {
            float spread = blurSize * (1f + i * 0.5f);
            mat.SetVector("_Direction", new System.Numerics.Vector4(spread / a.width, 0, 0, 0));
            Graphics.Blit(a, b, mat);
            mat.SetVector("_Direction", new System.Numerics.Vector4(0, spread / a.height, 0, 0));
            Graphics.Blit(b, a, mat);
        }
        Graphics.Blit(a, destination);
    }
}

/// <summary>
/// Darkened corners and colour fringing, the scare effect. A fringe under
/// <see cref="VisibleFringe"/> pixels cannot be seen and is not drawn: with no darkening either
/// the pass is off, with darkening alone a cheaper pass draws just that.
/// </summary>
public sealed class VignetteAndChromaticAberration : PostEffect
{
    /// <summary>The smallest split of red and blue at the corners, in pixels, that is drawn.</summary>
    public const float VisibleFringe = 0.5f;

    /// <summary>How dark the corners get: 0 none, 0.5 black corners.</summary>
    public float intensity;
    /// <summary>How far the red and blue split at the corners, in pixels.</summary>
    public float chromaticAberration;

    [NonSerialized] Material? mat, darkOnly;

    bool Fringed => System.Math.Abs(chromaticAberration) >= VisibleFringe;

    public override bool IsActive => intensity > 0.0001f || Fringed;

    protected internal override void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        if (!Fringed)
        {
            darkOnly ??= new Material(Shader.Find("Hidden/VignetteOnly"));
            darkOnly.SetFloat("_Intensity", intensity);
            Graphics.Blit(source, destination, darkOnly);
            return;
        }
        mat ??= new Material(Shader.Find("Hidden/Vignette"));
        mat.SetFloat("_Intensity", intensity);
        mat.SetFloat("_ChromaticAberration", chromaticAberration);
        mat.SetVector("_TexelSize", new System.Numerics.Vector4(1f / source.width, 1f / source.height, 0, 0));
        Graphics.Blit(source, destination, mat);
    }
}
