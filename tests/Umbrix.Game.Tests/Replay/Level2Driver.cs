using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>
/// Plays level 2 from the cellar to the way out like a player on Normal: walks with W and the
/// mouse, takes the candle, the pistol, the flashlight and the lantern, turns both valves, goes
/// down the drained pit and the ladder, reads the keypad's code off the office desk, and walks
/// through the way out. House ads that come up on the way are closed as a player would (Enter).
/// </summary>
sealed class Level2Driver(GameHarness game, ScriptedInput input)
{
    readonly GalleryDriver walk = new(game, input);

    public PlayerController Player => walk.Player;
    Vector3 At(string path) => game.Find(path)!.transform.position;

    /// <summary>Waits out a house ad's countdown and closes it with Enter.</summary>
    public void CloseAds()
    {
        var panel = game.FindObjectOfType<HouseAdPanel>();
        if (panel == null || !panel.IsShowing) return;
        Assert.True(game.StepUntil(() => panel.CanClose, 600), "the house ad could not be closed");
        input.Press(KeyCode.Return);
        game.Step(5);
        Assert.False(panel.IsShowing);
    }

    static float Yaw(Vector3 d) => MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
    static float Pitch(Vector3 d) => MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * Mathf.Rad2Deg;
    static float Wrap(float a) { a %= 360f; return a > 180f ? a - 360f : a < -180f ? a + 360f : a; }
    const float DegreesPerPixel = 0.1f * 5f / 30f * 65f;

    Camera Cam => Camera.main!;

    void Steer(Vector3 target)
    {
        Assert.True(Alive, Lost(target.X, target.Z));
        var to = target - Cam.transform.position;
        var f = Cam.transform.forward;
        input.MoveMouse(Wrap(Yaw(to) - Yaw(f)) * 0.5f / DegreesPerPixel, (Pitch(to) - Pitch(f)) * 0.5f / DegreesPerPixel);
    }

    /// <summary>The clinic's enemy when it is awake, alive and near on the player's own floor.</summary>
    NPCHealth? Threat()
    {
        var enemy = game.FindObjectOfType<NPCHealth>();
        if (enemy == null || !enemy.gameObject.activeInHierarchy || enemy.IsDead) return null;
        var d = enemy.transform.position - Player.transform.position;
        if (MathF.Abs(d.Y) > 2.5f || d.Length() > 16f) return null;
        return Physics.Linecast(Cam.transform.position, Aim(enemy), Walls, QueryTriggerInteraction.Ignore) ? null : enemy;
    }

    static readonly int Walls = LayerMask.GetMask("Default", "Interact");
    static Vector3 Aim(NPCHealth enemy) => enemy.transform.position + new Vector3(0f, 0.25f, 0f);

    /// <summary>Stands and shoots the enemy with the pistol until it falls, reloading when the magazine is empty.</summary>
    void Fight(NPCHealth enemy)
    {
        input.Release("W");
        var weapon = Pistol;
        int unseen = 0;
        for (int i = 0; i < 60 * 30 && !enemy.IsDead && unseen < 60; i++)
        {
            unseen = Threat() == null ? unseen + 1 : 0;
            var aim = Aim(enemy);
            Steer(aim);
            bool onTarget = Vector3.Angle(aim - Cam.transform.position, Cam.transform.forward) < 2.5f;
            if (weapon.bulletsRemaining == 0) { input.Release("Mouse0"); input.Press("R"); game.Step(90); continue; }
            if (onTarget) input.Hold("Mouse0"); else input.Release("Mouse0");
            game.Step();
        }
        input.Release("Mouse0");
        if (unseen >= 60) return;   // it went out of sight: walk on
        Assert.True(enemy.IsDead, $"the enemy was not brought down: health {enemy.Health}, magazine {weapon.bulletsRemaining}, weapon active {weapon.gameObject.activeInHierarchy}, player {Player.transform.position} health {Player.GetComponent<HealthManager>()!.Health}, enemy {enemy.transform.position}");
        game.Step(30);
    }

    /// <summary>Turns the view until the centre of the screen points at <paramref name="target"/> (within a third of a degree).</summary>
    void LookAt(Vector3 target)
    {
        for (int i = 0; i < 240; i++)
        {
            if (Vector3.Angle(target - Cam.transform.position, Cam.transform.forward) < 0.3f) { game.Step(2); return; }
            Steer(target);
            game.Step();
        }
        Assert.Fail($"could not look at {target} from {Cam.transform.position}: looking along {Cam.transform.forward}, health {Player.GetComponent<HealthManager>()!.Health}");
    }

    WeaponController Pistol => game.Get<WeaponController>("Player/CameraPivot/PlayerCamera/WeaponKick/HeldItemSway/ArmsBob/HeldItems/Pistol");

    /// <summary>Off while stepping away from the ladder's foot: the hands are on the ladder there.</summary>
    bool holdFire;

    bool Alive => game.FindObjectOfType<PlayerController>() is { } p && p.gameObject.activeInHierarchy && p.GetComponent<HealthManager>()!.Health > 0f;

    string Lost(float x, float z) => $"the player was lost walking to ({x}, {z}) in {SceneManager.GetActiveScene().name} (enemy health {game.FindObjectOfType<NPCHealth>()?.Health}, magazine {Pistol.bulletsRemaining}): "
        + string.Join("; ", game.Log.Entries.Where(e => e.Level != LogLevel.Info || e.Message.Contains("death")).Select(e => e.Message).TakeLast(8));

    /// <summary>Walks like <see cref="GalleryDriver.WalkTo"/>, but stops to shoot the enemy when it comes near.</summary>
    void WalkTo(float x, float z)
    {
        float Distance()
        {
            var p = Player.transform.position;
            return new Vector2(x - p.X, z - p.Z).Length();
        }
        Vector3 Goal() => new(x, Cam.transform.position.Y, z);
        for (int round = 0; round < 4; round++)
        {
            input.Hold("W");
            // At a walking pace the player coasts a few centimetres after W is let go.
            for (int i = 0; i < 1800 && Distance() > 0.35f; i++)
            {
                Assert.True(Alive, Lost(x, z));
                if (!holdFire && Threat() is { } enemy) { Fight(enemy); input.Hold("W"); }
                Steer(Goal());
                game.Step();
            }
            input.Release("W");
            game.Step(10);
            for (int i = 0; i < 60 && Distance() > 0.25f; i++)
            {
                Assert.True(Alive, Lost(x, z));
                if (!holdFire && Threat() is { } enemy) Fight(enemy);
                for (int j = 0; j < 10; j++) { Steer(Goal()); game.Step(); }
                input.Hold("W");
                game.Step(2);
                input.Release("W");
                game.Step(10);
            }
            if (Distance() < 0.3f) break;
        }
        Assert.True(Distance() < 0.3f, $"walked to ({x}, {z}): at {Player.transform.position} (the enemy at {game.FindObjectOfType<NPCHealth>()?.transform.position}, dead {game.FindObjectOfType<NPCHealth>()?.IsDead}; near: {string.Join(", ", Physics.OverlapSphere(Player.transform.position + new Vector3(-0.6f, 0f, 0f), 0.6f).Select(c => c.name + "/" + c.gameObject.layer + (c.isTrigger ? "t" : "") + (c.attachedRigidbody is { } rb ? (rb.isKinematic ? "k" : "d") : "")))}; ragdoll-player ignored {Physics.GetIgnoreLayerCollision(10, 12)}; y {Player.transform.position.Y}, grounded {Player.GetComponent<CharacterController>()!.isGrounded}, time scale {Time.timeScale}, ad {game.FindObjectOfType<HouseAdPanel>()?.IsShowing}, controllable {Player.controllable}, state {Player.state})");
        CloseAds();
    }

    void Take(string path)
    {
        var item = game.Find(path)!;
        LookAt(item.transform.position);
        input.Press("E");
        game.Step(4);
        CloseAds();
        Assert.True(!item || !item.activeInHierarchy, $"{path} was not taken");
    }

    void TurnValve(string path)
    {
        var valve = game.Get<DynamicObject>(path);
        LookAt(valve.transform.position);
        input.Hold("E");
        Assert.True(game.StepUntil(() => valve.valveInvoked, 60 * 6), $"{path} did not turn");
        input.Release("E");
        game.Step(5);
    }

    void Press(string button)
    {
        LookAt(At("Records/RecordsKeypad/Button" + button));
        input.Press("E");
        game.Step(3);
        CloseAds();
    }

    public void PlayToTheWayOut()
    {
        CloseAds();

        // The cellar: the candle on the table.
        WalkTo(5f, 3.4f);
        Take("Cellar/Candle");

        // North to the corridor and the pump room's valve.
        WalkTo(3.75f, 7.5f);
        WalkTo(3.75f, 12.75f);
        WalkTo(3.75f, 18.2f);
        TurnValve("PumpRoom/ValveA");

        // The store: the pistol and its rounds, the flashlight and a battery.
        WalkTo(3.75f, 12.75f);
        WalkTo(9.75f, 12.75f);
        WalkTo(10.5f, 15.5f);
        Take("Store/Pistol");
        Take("Store/StoreAmmo1");
        Take("Store/StoreAmmo2");
        WalkTo(9f, 18.1f);
        Take("Store/Flashlight");
        Take("Store/StoreBattery1");

        // Round the table, to the corridor's east end (the flooded doorway), then south to the
        // boiler hall's valve.
        WalkTo(8.2f, 17.6f);
        WalkTo(8.2f, 15.6f);
        WalkTo(9.75f, 14.6f);
        WalkTo(9.75f, 12.75f);
        WalkTo(14.25f, 12.75f);
        WalkTo(14.25f, 8f);
        WalkTo(21.2f, 6f);
        TurnValve("BoilerHall/ValveB");

        // Back to the pit: the water is going down; the doorway opens once it is low.
        WalkTo(14.25f, 8f);
        WalkTo(14.25f, 12.75f);
        var blocker = game.Find("FloodedPit/Blocker")!;
        Assert.True(game.StepUntil(() => blocker.transform.position.Y < -5f, 60 * 12), "the pit did not drain");

        // Down the stairs and along the pit's floor to the shaft.
        WalkTo(21.75f, 12.75f);
        WalkTo(21.75f, 17.4f);
        Assert.True(Player.transform.position.Y < -1f, $"not down in the pit: at {Player.transform.position}");

        // The ladder: look down the shaft and climb down, then step off it.
        LookAt(new Vector3(21.75f, -5.5f, 19.3f));
        input.Hold("W");
        Assert.True(game.StepUntil(() => Player.transform.position.Y < -6.2f, 60 * 8), $"did not climb down: at {Player.transform.position}");
        input.Release("W");
        input.Press("Space");
        game.Step(20);
        holdFire = true;
        WalkTo(21.75f, 17.4f);
        holdFire = false;

        // Through the landing to the corridor and the office: the code note and the lantern.
        WalkTo(21.75f, 16.5f);
        WalkTo(20.25f, 16.5f);
        WalkTo(20.25f, 11.25f);
        WalkTo(18.75f, 11.25f);
        WalkTo(18.75f, 7.7f);
        Take("Office/Lantern");

        // West along the corridor to the records room's keypad.
        WalkTo(18.75f, 11.25f);
        WalkTo(5.3f, 11.4f);
        // Up against the wall under the keypad, so the aim at its small buttons starts from a
        // settled place (a replay drifts by fractions of a millimetre over a long run).
        LookAt(new Vector3(5.3f, Cam.transform.position.Y, 10.4f));
        input.Hold("W");
        game.Step(40);
        input.Release("W");
        game.Step(20);
        foreach (char c in game.Get<Keypad>("Records/RecordsKeypad").AccessCode.ToString(System.Globalization.CultureInfo.InvariantCulture))
            Press(c.ToString());
        Press("OK");
        game.StepSeconds(1.5f);
        CloseAds();
        var door = game.Get<DynamicObject>("Records/RecordsDoor/Hinge/Door");
        Assert.True(door.isUnlocked, "the keypad did not open the records room");
        WalkTo(3.75f, 11.4f);
        LookAt(door.transform.position + new Vector3(0f, 0.3f, 0f));
        input.Press("E");
        game.Step(2);
        game.StepSeconds(FixtureBuilders.ClipSeconds("DoorOpen") + 0.2f);

        // Into the records room and through the way out.
        WalkTo(3.75f, 8f);
        var exit = game.Get<FinalExit>("Records/WayOut/Trigger");
        WalkTo(4.5f, 3.6f);
        LookAt(new Vector3(4.5f, Cam.transform.position.Y, 1f));
        input.Hold("W");
        Assert.True(game.StepUntil(() => exit.Won, 60 * 6), $"did not reach the way out: at {Player.transform.position}");
        input.Release("W");
    }

    /// <summary>Reads the closing note for a few seconds, then puts it away with the use key.</summary>
    public void ReadTheNoteAndLeave()
    {
        game.StepSeconds(3f);
        input.Press("E");
        game.Step(2);
    }
}
