using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The level's mains supply, on the game manager's object: the fuse lever's event lists call
/// <see cref="SwitcherUp"/> and <see cref="SwitcherDown"/> (every frame while the lever rests, so
/// both are safe to repeat). The indicator lamp glows and its first child's light shines while on.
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

    void Indicator(bool on)
    {
        if (LampIndicator == null) return;
        Glow.Set(LampIndicator.GetComponent<MeshRenderer>(), on);
        if (LampIndicator.transform.childCount == 0) return;
        var light = LampIndicator.transform.GetChild(0).GetComponent<Light>();
        if (light != null) light.enabled = on;
    }
}
