using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// A battery lying in the level that vanishes when used while the flashlight can take more
/// batteries. It adds nothing itself: the battery count comes from the inventory alone.
/// </summary>
public sealed class BatteryPickup : MonoBehaviour
{
    [NonSerialized] public FlashlightScript? BatteryComponent;
    public AudioClip? pickupSound;

    protected override void Start()
    {
        // The main camera's root is the player; its held items' switcher holds the flashlight as item 0.
        var cam = Camera.main;
        var player = cam != null ? cam.transform.root.GetComponent<PlayerController>() : null;
        var held = player != null ? player.playerWeapGO : null;
        var switcher = held != null ? held.GetComponent<ItemSwitcher>() : null;
        var flashlight = switcher != null ? switcher.GetHeldItem(0) : null;
        BatteryComponent = flashlight != null ? flashlight.GetComponent<FlashlightScript>() : null;
    }

    public void UseObject()
    {
        if (BatteryComponent == null || !BatteryComponent.canPickup) return;
        if (pickupSound != null) AudioSource.PlayClipAtPoint(pickupSound, transform.position, 0.75f);
        var renderer = GetComponent<MeshRenderer>();
        if (renderer != null) renderer.enabled = false;
        var collider = GetComponent<Collider>();
        if (collider != null) collider.enabled = false;
    }
}
