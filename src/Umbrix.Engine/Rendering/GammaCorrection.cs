namespace Umbrix.Engine;

/// <summary>
/// The player's brightness setting as a last pass over the picture: each colour channel c becomes
/// c^(1/gamma), so a gamma above 1 lifts the shadows and below 1 deepens them, while black and
/// white stay. At 1 (or any value that is not a usable number) the pass is skipped.
/// </summary>
public sealed class GammaCorrection : PostEffect
{
    public float gamma = 1f;

    [NonSerialized] Material? mat;

    public override bool IsActive => float.IsFinite(gamma) && gamma > 0f && System.Math.Abs(gamma - 1f) > 0.001f;

    /// <summary>What the pass makes of one channel value (0–1) at <paramref name="gamma"/>; the options' calibration picture uses it.</summary>
    public static float Apply(float value, float gamma)
    {
        if (!float.IsFinite(gamma) || gamma <= 0f) return value;
        return MathF.Pow(System.Math.Clamp(value, 0f, 1f), 1f / gamma);
    }

    protected internal override void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        mat ??= new Material(Shader.Find("Hidden/Gamma"));
        mat.SetFloat("_InvGamma", 1f / gamma);
        Graphics.Blit(source, destination, mat);
    }
}
