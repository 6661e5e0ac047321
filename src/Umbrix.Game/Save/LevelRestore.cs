using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// Puts a <see cref="SavedGame"/> back into a freshly loaded level, after every object of it has
/// started. What a fixture's event did without keeping a state of its own (a shutter raised by a
/// valve, a message) is rebuilt by running that event again; states kept elsewhere (doors, power,
/// switches, lamps, keypads) are put back after that, so a replayed event cannot leave them wrong.
/// An entry naming nothing in this level, or a value this level cannot take, is reported and skipped.
/// </summary>
public static class LevelRestore
{
    /// <summary>Applies the save; returns the messages of what was skipped.</summary>
    /// <param name="pickupsAtStart">The pick-ups by the ids they had at the level's start: one that
    /// fell into a drawer rides in it under another path by now.</param>
    public static List<string> Apply(SavedGame game, ISet<string>? checkpointsReached = null, IReadOnlyDictionary<string, ItemID>? pickupsAtStart = null)
    {
        var skipped = new List<string>();
        void Skip(string what) => skipped.Add("Continue: " + what + "; skipped.");

        var fixtures = LevelObjectIds.Of<DynamicObject>();
        foreach (var f in game.Fixtures)
        {
            if (fixtures.TryGetValue(f.Id, out var d)) RestoreFixture(d, f);
            else Skip($"there is no door, drawer, lever or valve \"{f.Id}\" in this level");
        }
        RestoreFlags(game, checkpointsReached, pickupsAtStart, Skip);
        RestoreInventory(game, Skip);
        RestoreHeld(game, Skip);
        RestorePlayer(game, Skip);
        var enemies = LevelObjectIds.Of<ZombieBrain>();
        foreach (var e in game.Enemies)
        {
            if (!enemies.TryGetValue(e.Id, out var z)) { Skip($"there is no enemy \"{e.Id}\" in this level"); continue; }
            z.gameObject.SetActive(e.Active);
            if (e.Active && !z.SetZombieData(EnemyTexts.FromInvariant(e.Data))) Skip($"the enemy \"{e.Id}\" has values that do not read");
        }
        return skipped;
    }

    // ---- fixtures ----

    static void RestoreFixture(DynamicObject d, SavedFixture f)
    {
        d.useType = f.Use;
        d.isUnlocked = f.Unlocked;
        if (f.Unlocked && d.keyID != -1) d.onceUnlock = true;
        var t = d.transform;
        if (d.interactType == DynamicObject.i_type.Animation)
        {
            // The clip moves the fixture (or the frame it hangs in): play it through to its end.
            if (f.Open != d.isOpen) PlayToEnd(d.m_animationObj, f.Open ? d.useAnim : d.backUseAnim);
            d.isOpen = f.Open;
            d.hold = f.Hold;
            if (d.dynamicType == DynamicObject.dynamic.Lever && f.Invoked && !d.isInvoked) d.InteractEvent.Invoke();
            d.isInvoked = f.Invoked;
            return;
        }

        t.localPosition = f.LocalPosition;
        t.localEulerAngles = f.LocalEuler;
        var body = d.GetComponent<Rigidbody>();
        if (body != null)
        {
            // The body is moved with the transform (a hinged door's joint measures from the body).
            body.position = t.position;
            body.rotation = t.rotation;
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
        d.isOpen = f.Open;
        d.hold = f.Hold;
        d.rotateValue = f.Turned;
        switch (d.dynamicType)
        {
            case DynamicObject.dynamic.Valve:
                if (f.ValveInvoked && !d.valveInvoked) d.InteractEvent.Invoke();
                d.valveInvoked = f.ValveInvoked;
                break;
            case DynamicObject.dynamic.MovableInteract:
                if (f.Invoked && !d.isInvoked) d.InteractEvent.Invoke();
                d.isInvoked = f.Invoked;
                break;
            default:
                // A lever held up runs its event every frame by itself; a door only keeps the flag.
                d.isInvoked = f.Invoked;
                break;
        }
    }

    static void PlayToEnd(Animation? anim, string clip)
    {
        if (anim == null || string.IsNullOrEmpty(clip) || !anim.Play(clip)) return;
        var state = anim[clip];
        if (state == null) return;
        state.time = state.length;
        anim.Sample();
    }

    // ---- on/off states ----

    static void RestoreFlags(SavedGame game, ISet<string>? checkpointsReached, IReadOnlyDictionary<string, ItemID>? pickupsAtStart, Action<string> skip)
    {
        Dictionary<string, Keypad>? keypads = null;
        Dictionary<string, Electricity>? power = null;
        Dictionary<string, LightSwitch>? switches = null;
        Dictionary<string, Lamp>? lamps = null;
        Dictionary<string, WallLamp>? wallLamps = null;
        IReadOnlyDictionary<string, ItemID>? pickups = pickupsAtStart;
        Dictionary<string, Checkpoint>? checkpoints = null;
        Dictionary<string, Jumpscare>? scares = null;
        // Switches before the lamps they drive, so each wall lamp ends as it was saved.
        foreach (var kind in (ReadOnlySpan<SavedFlagKind>)[SavedFlagKind.Keypad, SavedFlagKind.Power, SavedFlagKind.Switch, SavedFlagKind.Lamp, SavedFlagKind.WallLamp, SavedFlagKind.Pickup, SavedFlagKind.Checkpoint, SavedFlagKind.Scare])
        {
            foreach (var flag in game.Flags)
            {
                if (flag.Kind != kind) continue;
                bool found = kind switch
                {
                    SavedFlagKind.Keypad => Apply(keypads ??= LevelObjectIds.Of<Keypad>(), flag, (k, on) => { if (on) k.SetAccessGranted(); }),
                    SavedFlagKind.Power => Apply(power ??= LevelObjectIds.Of<Electricity>(), flag, (e, on) => { if (on) e.SwitcherUp(); else e.SwitcherDown(); }),
                    SavedFlagKind.Switch => Apply(switches ??= LevelObjectIds.Of<LightSwitch>(), flag, SetSwitch),
                    SavedFlagKind.Lamp => Apply(lamps ??= LevelObjectIds.Of<Lamp>(), flag, SetLamp),
                    SavedFlagKind.WallLamp => Apply(wallLamps ??= LevelObjectIds.Of<WallLamp>(), flag, (w, on) => w.LightState(on)),
                    // One saved as taken that this level does not hold is gone either way (a spare
                    // the difficulty leaves out may still be counted at the start of one run and not
                    // of another, as its removal lands before or after the save's first look).
                    SavedFlagKind.Pickup => Apply(pickups ??= LevelObjectIds.Of<ItemID>(), flag, (p, taken) => { if (taken) LevelPickups.Remove(p); }) || flag.On,
                    // a scare already sprung stays sprung: walking back past it does not replay it
                    SavedFlagKind.Scare => Apply(scares ??= LevelObjectIds.Of<Jumpscare>(), flag, (j, played) => j.isPlayed = played),
                    _ => Apply(checkpoints ??= LevelObjectIds.Of<Checkpoint>(), flag, (c, reached) =>
                    {
                        c.reached = reached;
                        if (reached) checkpointsReached?.Add(flag.Id);
                    }),
                };
                if (!found) skip($"there is no {SaveFileFormat.FlagKindName(kind)} \"{flag.Id}\" in this level");
            }
        }
    }

    static bool Apply<T>(IReadOnlyDictionary<string, T> byId, SavedFlag flag, Action<T, bool> set)
    {
        if (!byId.TryGetValue(flag.Id, out var c)) return false;
        set(c, flag.On);
        return true;
    }

    // Silent: the switch's own press checks the power and clicks.
    static void SetSwitch(LightSwitch s, bool on)
    {
        foreach (var light in s.switchLight)
        {
            if (light == null) continue;
            var lamp = light.GetComponent<WallLamp>();
            if (lamp != null) lamp.LightState(on);
            Glow.Set(Glow.ParentMesh(light), on);
            light.enabled = on;
        }
        s.isOn = on;
    }

    static void SetLamp(Lamp l, bool on)
    {
        if (l.isOn == on) return;
        if (!on && l.LampType == Lamp.m_lampType.Flickering && l.animationObject != null) l.animationObject.Stop();
        if (l.switchLight != null) l.switchLight.enabled = on;
        l.isOn = on;
        l.OnLoad();
    }

    // ---- the player's things ----

    static void RestoreInventory(SavedGame game, Action<string> skip)
    {
        var inventory = EngineObject.FindObjectOfType<Inventory>(includeInactive: true);
        if (inventory == null) return;
        for (int i = 0; i < inventory.slots.Count; i++)
        {
            var data = inventory.DataInSlot(i);
            if (data == null) continue;
            if (data.item != null) inventory.items.Remove(data.item);
            var go = data.gameObject;
            go.SetActive(false);
            go.transform.SetParent(null, false);
            EngineObject.Destroy(go);
        }
        if (game.SlotCount > inventory.slots.Count)
        {
            if (game.SlotCount > inventory.maxSlots) skip($"{game.SlotCount} inventory slots are more than this level allows ({inventory.maxSlots})");
            else inventory.ExpandSlots(game.SlotCount - inventory.slots.Count);
        }
        var database = inventory.inventoryData;
        int known = database != null ? database.Items.Count : 0;
        foreach (var item in game.Items)
        {
            if (item.Id >= known) { skip($"there is no item {item.Id} in this level's item list"); continue; }
            if (item.Slot >= inventory.slots.Count || inventory.DataInSlot(item.Slot) != null) { skip($"inventory slot {item.Slot} does not exist or is taken twice"); continue; }
            inventory.AddSlotItem(item.Slot, item.Id, item.Amount);
        }
        // A weapon's magazine is its slot's amount: the weapon takes it back from there.
        foreach (var weapon in EngineObject.FindObjectsOfType<WeaponController>(includeInactive: true))
            if (weapon.weaponID >= 0 && inventory.CheckItemIDInventory(weapon.weaponID))
                weapon.bulletsRemaining = inventory.GetItemAmount(weapon.weaponID);
    }

    static void RestoreHeld(SavedGame game, Action<string> skip)
    {
        var switcher = EngineObject.FindObjectOfType<ItemSwitcher>(includeInactive: true);
        if (switcher == null) return;
        foreach (var held in game.Held)
        {
            var item = switcher.GetHeldItem(held.Index);
            var helper = item ? item!.GetComponent<SaveHelper>() : null;
            if (helper == null) { skip($"held item {held.Index} keeps no values in this level"); continue; }
            helper.LoadSavedValues(held.Values);
        }
        if (game.HeldInHand < 0) return;
        if (switcher.GetHeldItem(game.HeldInHand) == null) { skip($"there is no held item {game.HeldInHand} to take in hand"); return; }
        switcher.SetItemSwitcher(game.HeldInHand);
    }

    static void RestorePlayer(SavedGame game, Action<string> skip)
    {
        if (game.Player is not { } p) return;
        var player = EngineObject.FindObjectOfType<PlayerController>(includeInactive: true);
        if (player == null) { skip("this level has no player"); return; }
        player.transform.position = p.Position;
        var look = LevelSnapshot.PlayerLook(player);
        if (look != null)
        {
            float yaw = MouseLook.ClampAngle(p.Yaw, look.minimumX, look.maximumX);
            float pitch = MouseLook.ClampAngle(p.Pitch, look.minimumY, look.maximumY);
            // Turned now, not at the look's next update (which waits while the cursor is free):
            // the same turns the look makes, from the rest it turns from.
            var body = player.transform;
            body.localRotation = body.localRotation * Quaternion.AngleAxis(yaw - look.rotationX, Vector3.UnitY);
            var cam = look.transform;
            cam.localRotation = cam.localRotation * Quaternion.AngleAxis(pitch - look.rotationY, new Vector3(-1f, 0f, 0f));
            look.rotationX = yaw;
            look.rotationY = pitch;
        }
        var health = player.GetComponent<HealthManager>();
        if (health == null) return;
        // At 0.9 or less the player would die on the spot.
        if (p.Health <= 0.9f) skip($"a health of {p.Health} would end the game at once");
        else health.Health = MathF.Min(p.Health, health.maximumHealth);
    }
}
