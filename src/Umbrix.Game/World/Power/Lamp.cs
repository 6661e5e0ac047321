using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// A free-standing lamp the player switches directly. Static lamps never touch their glow; Normal
/// lamps glow with their light; Flickering lamps loop their flicker clip while lit.
/// </summary>
public sealed class Lamp : MonoBehaviour
{
#pragma warning disable CS8981
    public enum m_lampType { Static = 0, Normal = 1, Flickering = 2 }
#pragma warning restore CS8981
    public const float Volume = 0.75f;

    public m_lampType LampType = m_lampType.Normal;
    public Light? switchLight;
    public Animation? animationObject;
    public bool LocalEmission;
    public bool isOn;
    public AudioClip? SwitchOn;
    public AudioClip? SwitchOff;

    MeshRenderer? glow;

    protected override void Start()
    {
        glow = LocalEmission ? GetComponent<MeshRenderer>() : Glow.ParentMesh(switchLight);
        if (switchLight == null) Debug.LogWarning($"Lamp {name} has no light.");
        if (LampType == m_lampType.Flickering && !isOn)
        {
            if (switchLight != null) switchLight.enabled = false;
            return;
        }
        if (LampType == m_lampType.Flickering) Loop();
        if (switchLight != null) switchLight.enabled = isOn;
    }

    // After the clips have played this frame, so the glow never lags the flicker by a frame.
    protected override void LateUpdate()
    {
        if (LampType != m_lampType.Static) Glow.Set(glow, Glow.Shines(switchLight));
    }

    public void UseObject() => SwitchLamp(!isOn);

    public void SwitchLamp(bool LampState)
    {
        AudioClip? clip;
        if (LampState)
        {
            if (LampType == m_lampType.Flickering) Loop();
            clip = SwitchOn;
        }
        else
        {
            if (LampType == m_lampType.Flickering && animationObject != null) animationObject.Stop();
            clip = SwitchOff;
        }
        if (switchLight != null) switchLight.enabled = LampState;
        if (clip != null) AudioSource.PlayClipAtPoint(clip, transform.position, Volume);
        isOn = LampState;
    }

    /// <summary>After a restore: a lit flickering lamp takes up its clip again.</summary>
    public void OnLoad()
    {
        if (LampType == m_lampType.Flickering && isOn) Loop();
    }

    void Loop()
    {
        if (animationObject == null) return;
        animationObject.enabled = true;
        animationObject.wrapMode = WrapMode.Loop;
        foreach (var s in animationObject) s.wrapMode = WrapMode.Loop;
        animationObject.Play();
    }
}
