/*
 * Each press drives a whole group of lights to one shared state, kept in isOn. UseObject checks
 * the supply first, then sets each light and its glow, plays the matching sound and animation, and
 * stores the new state last.
 */
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// A wall switch for a group of lights. It works only while its supply is on (a switch with no
/// supply always works); without power a press shows the hint and changes nothing.
/// </summary>
public sealed class LightSwitch : MonoBehaviour
{
    public const string DefaultHint = "It seems that the electricity is turned off, go outside and turn it on.";
    public const float Volume = 0.6f;

    public Electricity? electricity;
    public string ElectricityOffHint = DefaultHint;
    public Light?[] switchLight = [];
    public GameObject? SwitchAnim;
    public string AnimSwitchOn = "";
    public string AnimSwitchOff = "";
    public AudioClip? SwitchOn;
    public AudioClip? SwitchOff;
    public bool isOn;

    [NonSerialized] public bool canSwitchOn;

    protected override void Start() => canSwitchOn = electricity == null || electricity.isPoweredOn;

    protected override void Update() => canSwitchOn = electricity == null || electricity.isPoweredOn;

    public void UseObject()
    {
        // Read afresh, since the supply may have changed after the last Update.
        canSwitchOn = electricity == null || electricity.isPoweredOn;
        if (!canSwitchOn)
        {
            // A null supply gives canSwitchOn true, so electricity is set here.
            electricity!.ElectricityOff(ElectricityOffHint);
            return;
        }
        // Flips isOn, not each light: with isOn false, a light already lit stays lit.
        bool on = !isOn;
        foreach (var light in switchLight)
        {
            if (light == null) continue;
            var lamp = light.GetComponent<WallLamp>();
            if (lamp != null) lamp.LightState(on);
            // A light without a WallLamp has no LateUpdate matching its glow, so it is set here.
            Glow.Set(Glow.ParentMesh(light), on);
            light.enabled = on;
        }
        var clip = on ? SwitchOn : SwitchOff;
        if (clip != null) AudioSource.PlayClipAtPoint(clip, transform.position, Volume);
        string anim = on ? AnimSwitchOn : AnimSwitchOff;
        var player = SwitchAnim != null ? SwitchAnim.GetComponent<Animation>() : null;
        if (player != null && anim.Length > 0) player.Play(anim);
        isOn = on;
    }
}
