/*
 * Builds the save by scanning the loaded scenes, inactive objects included, and copying each state
 * under the path id that LevelRestore later looks up. Capture creates the SavedGame and hands it
 * to the player, inventory and held-item helpers, which fill it in place and return quietly when
 * their component is missing. Fixtures, flags and enemies are then added directly. Nothing is kept
 * here between calls, so what the scene can no longer show, such as pick-ups already destroyed,
 * has to come in through the parameters.
 */
using System.Globalization;
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// Gathers what a checkpoint keeps of the running level into a <see cref="SavedGame"/>: the
/// player, the inventory, the held items' own values (asked for with "SendValues"), every fixture,
/// keypad, supply, switch and lamp, the pick-ups taken and the enemies. A value that is no finite
/// number (a body knocked to NaN) is left out with a warning, so one bad value never spoils the file.
/// </summary>
public static class LevelSnapshot
{
    /// <summary>
    /// With pickupsAtStart null no pick-up flags are written, and a restore then leaves the level's
    /// pick-ups alone.
    /// </summary>
    public static SavedGame Capture(string level, string checkpoint, IReadOnlyDictionary<string, ItemID>? pickupsAtStart, IEnumerable<string> checkpointsReached)
    {
        var game = new SavedGame
        {
            Level = level,
            Checkpoint = checkpoint,
            Saved = WallClock.UtcNow.ToString("o", CultureInfo.InvariantCulture),
        };
        CapturePlayer(game);
        CaptureInventory(game);
        CaptureHeld(game);
        foreach (var (id, d) in LevelObjectIds.Of<DynamicObject>())
        {
            var t = d.transform;
            // A fixture left out here has no entry to restore, so in a continued game it stays as
            // the level loads it.
            if (!Finite(t.localPosition) || !Finite(t.localEulerAngles) || !float.IsFinite(d.rotateValue))
            {
                Debug.LogWarning($"Save: the fixture {id} is not at a place that can be written; it is left out.");
                continue;
            }
            game.Fixtures.Add(new SavedFixture(id, d.useType, d.isUnlocked, d.isOpen, d.isInvoked, d.valveInvoked, d.hold,
                d.rotateValue, t.localPosition, t.localEulerAngles));
        }
        foreach (var (id, k) in LevelObjectIds.Of<Keypad>()) game.Flags.Add(new SavedFlag(SavedFlagKind.Keypad, id, k.m_accessGranted));
        foreach (var (id, e) in LevelObjectIds.Of<Electricity>()) game.Flags.Add(new SavedFlag(SavedFlagKind.Power, id, e.isPoweredOn));
        foreach (var (id, s) in LevelObjectIds.Of<LightSwitch>()) game.Flags.Add(new SavedFlag(SavedFlagKind.Switch, id, s.isOn));
        foreach (var (id, l) in LevelObjectIds.Of<Lamp>()) game.Flags.Add(new SavedFlag(SavedFlagKind.Lamp, id, l.isOn));
        foreach (var (id, w) in LevelObjectIds.Of<WallLamp>()) game.Flags.Add(new SavedFlag(SavedFlagKind.WallLamp, id, w.isOn));
        // Walks the starting list, not the scene: a destroyed pick-up is still listed there, and
        // one that has moved under another parent keeps its first id.
        if (pickupsAtStart != null)
            foreach (var (id, p) in pickupsAtStart) game.Flags.Add(new SavedFlag(SavedFlagKind.Pickup, id, LevelPickups.IsTaken(p)));
        // Only reached checkpoints get an entry, so the flag is true for each of them.
        foreach (var id in checkpointsReached) game.Flags.Add(new SavedFlag(SavedFlagKind.Checkpoint, id, true));
        foreach (var (id, j) in LevelObjectIds.Of<Jumpscare>()) game.Flags.Add(new SavedFlag(SavedFlagKind.Scare, id, j.isPlayed));
        // The enemy's own active flag is stored, since the restore passes it to SetActive. Its
        // number texts turn from the desktop's format into the invariant one, "1,5" into "1.5" on
        // a German desktop.
        foreach (var (id, z) in LevelObjectIds.Of<ZombieBrain>())
            game.Enemies.Add(new SavedEnemy(id, z.gameObject.activeSelf, EnemyTexts.ToInvariant(z.GetZombieData())));
        return game;
    }

    static void CapturePlayer(SavedGame game)
    {
        var player = EngineObject.FindObjectOfType<PlayerController>(includeInactive: true);
        if (player == null) return;
        var look = PlayerLook(player);
        var health = player.GetComponent<HealthManager>();
        // Without a look component the angles are written as 0, without a health manager the
        // health as 100.
        var p = new SavedPlayer(player.transform.position, look != null ? look.rotationX : 0f, look != null ? look.rotationY : 0f,
            health != null ? health.Health : 100f);
        // All or nothing: a single NaN or infinity leaves game.Player unset, and the restore then
        // does not touch the player.
        if (Finite(p.Position) && float.IsFinite(p.Yaw) && float.IsFinite(p.Pitch) && float.IsFinite(p.Health)) game.Player = p;
        else Debug.LogWarning("Save: the player's place, view or health is no number; the player is left out of the save.");
    }

    /// <summary>The look component that turns the player and the camera together (on the player's camera).</summary>
    internal static MouseLook? PlayerLook(PlayerController player)
    {
        // Looks that turn about one axis only are passed over. LevelRestore finds the look through
        // this same method, so the saved angles go back to the component they were read from.
        foreach (var look in player.GetComponentsInChildren<MouseLook>(includeInactive: true))
            if (look.axes == RotationAxes.MouseXAndY) return look;
        return null;
    }

    static void CaptureInventory(SavedGame game)
    {
        var inventory = EngineObject.FindObjectOfType<Inventory>(includeInactive: true);
        if (inventory == null) return;
        game.SlotCount = inventory.slots.Count;
        for (int i = 0; i < inventory.slots.Count; i++)
        {
            var data = inventory.DataInSlot(i);
            // Empty slots are skipped but the slot index is stored, so items in slots 0 and 3
            // return to 0 and 3.
            if (data?.item == null) continue;
            game.Items.Add(new SavedItem(i, data.item.ID, data.amount));
        }
    }

    static void CaptureHeld(SavedGame game)
    {
        var switcher = EngineObject.FindObjectOfType<ItemSwitcher>(includeInactive: true);
        if (switcher == null) return;
        // The restore takes a negative index as nothing to put in hand.
        game.HeldInHand = switcher.currentItem;
        for (int i = 0; i < switcher.ItemList.Count; i++)
        {
            var item = switcher.ItemList[i];
            var helper = item ? item.GetComponent<SaveHelper>() : null;
            if (helper == null) continue;
            // Has to run before the count and the values are read, as it makes the item's script
            // hand its current values to the helper.
            helper.CallScriptGetValues();
            // The values are copied into a new list, so the save does not change when the helper's
            // own list does. The index is the place in ItemList.
            if (helper.ValuesCount() > 0) game.Held.Add(new SavedHeld(i, [.. helper.HandlerGetValues()]));
        }
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
