using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The body of a switched lamp: keeps the glow of the light's parent mesh in step with the light
/// every frame, and for a flickering lamp loops the flicker clip (which switches the light) while lit.
/// </summary>
public sealed class WallLamp : MonoBehaviour
{
    public bool isFilckering;
    public bool isOn;

    [NonSerialized] public Light? lampLight;
    [NonSerialized] public Animation? flicker;
    MeshRenderer? glow;

    protected override void Awake()
    {
        lampLight = GetComponent<Light>();
        flicker = GetComponent<Animation>();
        glow = Glow.ParentMesh(lampLight);
        if (lampLight == null) Debug.LogWarning($"Wall lamp {name} has no light of its own.");
    }

    protected override void Start()
    {
        if (flicker == null) return;
        if (!isFilckering)
        {
            flicker.playAutomatically = false;
            flicker.Stop();
            flicker.enabled = false;
        }
        else if (isOn) Loop();
        else
        {
            flicker.Stop();
            flicker.enabled = false;
        }
    }

    // After the clips have played this frame, so the glow never lags the flicker by a frame.
    protected override void LateUpdate() => Glow.Set(glow, Glow.Shines(lampLight));

    public void LightState(bool State)
    {
        if (State)
        {
            if (lampLight != null) lampLight.enabled = true;
            if (isFilckering) Loop();
        }
        else
        {
            if (isFilckering && flicker != null)
            {
                flicker.Stop();
                flicker.enabled = false;
            }
            if (lampLight != null) lampLight.enabled = false;
        }
        isOn = State;
    }

    void Loop()
    {
        if (flicker == null) return;
        flicker.enabled = true;
        flicker.wrapMode = WrapMode.Loop;
        foreach (var s in flicker) s.wrapMode = WrapMode.Loop;
        flicker.Play();
    }
}
