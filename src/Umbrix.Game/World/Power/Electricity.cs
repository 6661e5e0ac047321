using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The level's mains supply, on the game manager's object: the fuse lever's event lists call
/// <see cref="SwitcherUp"/> and <see cref="SwitcherDown"/> (every frame while the lever rests, so
/// both are safe to repeat). The indicator lamp glows in the colour of its first child's light, which shines while on.
/// </summary>
public sealed class Electricity : MonoBehaviour
{
    public GameObject? LampIndicator;

    [NonSerialized] public bool isPoweredOn;
    [NonSerialized] public Umbrix_GameManager? gameManager;

    protected override void Start()
    {
        gameManager = GetComponent<Umbrix_GameManager>();
        Indicator(false);
    }

    public void SwitcherUp()
    {
        if (isPoweredOn) return;
        isPoweredOn = true;
        Indicator(true);
    }

    public void SwitcherDown()
    {
        if (!isPoweredOn) return;
        isPoweredOn = false;
        Indicator(false);
    }

    /// <summary>Shows why a switch did nothing.</summary>
    public void ElectricityOff(string Hint)
    {
        gameManager ??= GetComponent<Umbrix_GameManager>();
        if (gameManager != null) gameManager.ShowHint(Hint);
        else Debug.Log(Hint);
    }

    // The indicator glows in the colour of its own light (a green "on" lamp), not the white of a bulb.
    void Indicator(bool on)
    {
        if (LampIndicator == null) return;
        var light = LampIndicator.transform.childCount > 0 ? LampIndicator.transform.GetChild(0).GetComponent<Light>() : null;
        var mesh = LampIndicator.GetComponent<MeshRenderer>();
        if (light == null) Glow.Set(mesh, on);
        else
        {
            Glow.Set(mesh, on, light.color);
            light.enabled = on;
        }
    }
}
