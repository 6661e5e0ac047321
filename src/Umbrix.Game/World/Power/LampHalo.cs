using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The soft halo round a lamp's bulb: shown only while the lamp's light shines, so a switched-off,
/// dead or flickering lamp never glows in the dark. Sits on the halo's billboard.
/// </summary>
public sealed class LampHalo : MonoBehaviour
{
    public Light? lampLight;

    Renderer? halo;

    protected override void Awake()
    {
        halo = GetComponent<Renderer>();
        if (lampLight == null) Debug.LogWarning($"Lamp halo {name} has no light to follow.");
    }

    // After the clips have played this frame, like the lamps' glow, so a flicker never lags.
    protected override void LateUpdate()
    {
        if (halo == null) return;
        bool on = Glow.Shines(lampLight);
        if (halo.enabled != on) halo.enabled = on;
    }
}
