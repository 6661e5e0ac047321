using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// Passes the camera's picture through the blood shader, fed with the blood texture, its normal
/// map, a distortion and an amount. The amount is set by the level data or another component; the
/// health does not drive it. Without a shader, or with no blood to show, the picture passes through.
/// </summary>
public class CameraBloodEffect : PostEffect
{
    public Texture2D? bloodTexture;
    public Texture2D? bloodNormalMap;
    public float bloodAmount;
    public float distortion = 1f;
    public Shader? bloodShader;

    [NonSerialized] Material? material;
    HealthManager? health;

    /// <summary>An amount of 0 leaves the picture as it is, so the pass is skipped (it is costly in software).</summary>
    public override bool IsActive => bloodShader != null && bloodAmount > 0f;

    /// <summary>The player's health found in the parents; read by whoever drives the amount.</summary>
    public HealthManager? playerHealth => health;

    protected override void Start()
    {
        health = GetComponentInParent<HealthManager>();
    }

    protected override void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        if (bloodShader == null) return;
        material ??= new Material(bloodShader);
        if (bloodTexture != null) material.SetTexture("_BloodTex", bloodTexture);
        if (bloodNormalMap != null) material.SetTexture("_BloodBump", bloodNormalMap);
        material.SetFloat("_Distortion", distortion);
        material.SetFloat("_BloodAmount", bloodAmount);
        Graphics.Blit(source, destination, material);
    }

    protected override void OnDestroy()
    {
        if (material != null) Destroy(material);
    }
}
