/*
 * Spends and limits a battery count held in a private field, apart from the inventory. Update
 * first answers the reload key, then bounds the count and works out canPickup. AddBattery goes by
 * the flag the last Update left, and what it adds is bounded on the next one.
 */
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// A battery counter of its own beside the flashlight, for levels that keep batteries outside the
/// inventory: <see cref="AddBattery"/> counts them in, and its reload key spends one to bring the
/// charge of the flashlight in hand back to 100 %.
/// </summary>
public sealed class BatteryUI : MonoBehaviour
{
    public ScriptManager? scriptManager;
    [NonSerialized] public Umbrix_GameManager? gameManager;
    [NonSerialized] public FlashlightScript? Flashlight;
    public AudioClip? ReloadBatteriesSound;
    public KeyCode BatteryReloadKey = KeyCode.B;
    public int MinBatteries;
    public int MaxBatteries = 5;
    public string MaxBatteryText = "You have Max Batteries";
    public string PickupText = "Battery +1";
    int Batteries;
    [NonSerialized] public bool canPickup;

    public int Count => Batteries;

    protected override void Start()
    {
        if (scriptManager == null) scriptManager = GetComponentInParent<ScriptManager>();
        if (scriptManager != null) gameManager = scriptManager.GameManager;
        Flashlight = GetComponent<FlashlightScript>();
    }

    protected override void Update()
    {
        var f = Flashlight;
        // Needs the flashlight's model active and its charge below 90, so a press at 95 costs no
        // battery.
        if (f != null && f.FlashlightGO != null && f.FlashlightGO.activeSelf && Input.GetKeyDown(BatteryReloadKey)
            && Batteries is >= 1 and <= 5 && f.batteryPercentage < 90f)
        {
            f.batteryPercentage = 100f;
            Batteries--;
            if (ReloadBatteriesSound != null) AudioSource.PlayClipAtPoint(ReloadBatteriesSound, transform.position, 0.75f);
        }

        Batteries = Math.Clamp(Batteries, 0, Math.Max(0, MaxBatteries));
        // A count at or below MinBatteries is raised to it: with a minimum of 1, spending the last
        // battery leaves 1 again.
        if (Batteries <= MinBatteries)
        {
            Batteries = MinBatteries;
            canPickup = true;
        }
        else if (Batteries is >= 1 and <= 4) canPickup = true;
        else if (Batteries == 5) canPickup = false;
        else if (Batteries >= 6)
        {
            Batteries = MaxBatteries;
            canPickup = false;
        }
    }

    public void AddBattery(int quantity)
    {
        var hud = GameHud.Resolve(gameManager);
        if (!canPickup)
        {
            hud.WarningMessage(MaxBatteryText);
            return;
        }
        // Not bounded here: with the default maximum of 5, adding 3 to 4 gives 7 until the next
        // Update brings it down to 5 and clears canPickup.
        Batteries += quantity;
        hud.AddPickupMessage(PickupText);
    }
}
