/*
 * Plays the game with changed key or pad bindings and checks what happens in the world, not just
 * what is stored. Start writes a configuration file, builds the room and installs scripted input;
 * a probe from the Probes table then performs one action with a given key and tells whether it
 * took effect. Probes change the room, so a test that needs an untouched one calls Start again.
 * Reload has no probe, and it is checked together with Fire on a pistol in a separate level.
 * Aiming, walking and prompt reading are shared helpers at the end.
 */
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>
/// Every action follows its binding: with one action bound to another key in the configuration
/// file, the old key does nothing and the new key does what the action does, and the prompts name
/// the new key. Played on the real player and game manager prefabs in a small room: a table ahead
/// with a medkit, a flashlight and an examinable battery, a crate on the floor behind.
/// </summary>
public sealed class RebindingTests : IDisposable
{
    /// <summary>
    /// The floor's top is at height 0 and the table's at 0.8, so the small items lie on the table
    /// and the crate, 0.4 high with its centre at 0.2, rests on the floor. Table and crate are on
    /// opposite sides of the player, so aiming at one keeps the other out of view. The battery is
    /// tagged Examine and the crate Grab, which decides what the pick-up key does to them.
    /// </summary>
    const string Room = """
        objects:
          - prefab: GameManager
            overrides: {".": {components: {Umbrix_GameManager: {Player: Player}}}}
          - prefab: Player
            position: [0, 1.05, 0]
            overrides:
              CameraPivot/PlayerCamera:
                components:
                  ScriptManager: {GameManager: {ref: GAMEMANAGER}, inputManager: {ref: GAMEMANAGER}}
                  DynamicObjectManager: {RayLength: 3, CullLayers: [Default, Interact]}
                  DragRigidbody: {CullLayers: [Default, Interact]}
                  ExamineManager: {CullLayers: [Default, Interact], ExamineMainCamMask: [Default, Interact], ExamineArmsCamMask: [Examine]}
          - {name: Floor, position: [0, -0.5, 0], components: {BoxCollider: {size: [30, 1, 30]}}}
          - {name: Table, position: [0, 0.4, 2.4], components: {BoxCollider: {size: [1.6, 0.8, 0.6]}}}
          - {prefab: Items/Medkit, name: Medkit, position: [-0.4, 0.9, 2.4]}
          - {prefab: Items/Flashlight, name: Torch, position: [0, 0.85, 2.4]}
          - prefab: Items/Battery
            name: SpareBattery
            tag: Examine
            position: [0.4, 0.86, 2.4]
            components:
              ExamineItem: {examineDistance: 0.35, examineObjectName: "A battery, still charged"}
          - name: Crate
            tag: Grab
            layer: Interact
            position: [0, 0.2, -1.7]
            components:
              BoxCollider: {size: [0.4, 0.4, 0.4]}
              Rigidbody: {mass: 2}
        """;

    /// <summary>
    /// Used by ConfigWith to write a complete [Input] section. The probes also press some of these
    /// keys directly, so a changed default must be changed there as well.
    /// </summary>
    static readonly (string action, string key)[] Defaults =
    [
        ("Forward", "W"), ("Backward", "S"), ("Left", "A"), ("Right", "D"), ("Jump", "Space"),
        ("Run", "LeftShift"), ("Crouch", "LeftControl"), ("LeanLeft", "Z"), ("LeanRight", "C"),
        ("Zoom", "Mouse1"), ("Use", "E"), ("Pickup", "Q"), ("Examine", "X"), ("Throw", "G"),
        ("Fire", "Mouse0"), ("Reload", "R"), ("Inventory", "Tab"), ("Flashlight", "F"),
    ];

    readonly TempDataFolder data = new();
    /// <summary>
    /// Both fields are set by Start and replaced at each call, so nothing may use them before it or
    /// keep an old value across it.
    /// </summary>
    GameHarness game = null!;
    ScriptedInput input = null!;

    public void Dispose() => data.Dispose();

    // Each new key is free in the default bindings, so no other action shares it.
    public static TheoryData<string, KeyCode, KeyCode> Rebinds => new()
    {
        { "Forward", KeyCode.W, KeyCode.I },
        { "Backward", KeyCode.S, KeyCode.K },
        { "Left", KeyCode.A, KeyCode.J },
        { "Right", KeyCode.D, KeyCode.L },
        { "Jump", KeyCode.Space, KeyCode.B },
        { "Run", KeyCode.LeftShift, KeyCode.RightShift },
        { "Crouch", KeyCode.LeftControl, KeyCode.V },
        { "LeanLeft", KeyCode.Z, KeyCode.U },
        { "LeanRight", KeyCode.C, KeyCode.O },
        { "Zoom", KeyCode.Mouse1, KeyCode.Mouse2 },
        { "Use", KeyCode.E, KeyCode.H },
        { "Pickup", KeyCode.Q, KeyCode.Y },
        { "Examine", KeyCode.X, KeyCode.T },
        { "Throw", KeyCode.G, KeyCode.P },
        { "Fire", KeyCode.Mouse0, KeyCode.N },
        { "Inventory", KeyCode.Tab, KeyCode.M },
        { "Flashlight", KeyCode.F, KeyCode.L },
    };

    [Theory]
    [MemberData(nameof(Rebinds))]
    public void A_rebound_action_answers_its_new_key_and_not_its_old_one(string action, KeyCode oldKey, KeyCode newKey)
    {
        Start(action, newKey);
        var probe = Probes[action];
        // The old key goes first in a room of its own. Starting again before the new key keeps any
        // effect of the first probe out of the second result.
        Assert.False(probe(this, oldKey), $"{action} still answers {oldKey}");
        Start(action, newKey);
        Assert.True(probe(this, newKey), $"{action} does not answer {newKey}");
    }

    [Fact]
    public void The_prompts_name_the_rebound_keys()
    {
        var bound = new Dictionary<string, KeyCode> { ["Use"] = KeyCode.H, ["Pickup"] = KeyCode.Y, ["Examine"] = KeyCode.T, ["Throw"] = KeyCode.P };
        Start(bound);
        var gm = Manager;

        AimAt("Medkit");
        Assert.Equal(("Use", "H"), Prompt(gm.InteractSprite!));

        AimAt("Crate");
        // The crate offers two prompts at once, so the second sprite is checked here as well.
        Assert.Equal(("Use", "H"), Prompt(gm.InteractSprite!));
        Assert.Equal(("Grab", "Y"), Prompt(gm.InteractSprite1!));
        Tap(KeyCode.Y);
        Assert.True(gm.DownGrabUI!.activeSelf);
        // While the crate is carried, the three caps show the keys for Pickup, Fire and Throw.
        // Fire is not rebound, so its cap stays at Mouse0.
        Assert.Equal(["Y", "Mouse0", "P"], Caps(gm.GrabButton1, gm.GrabButton2, gm.GrabButton3));
        game.Step(60);   // past the carry's guard against a double press
        Tap(KeyCode.Y);
        Assert.False(Carry.isObjectHeld, "the crate is put down");

        AimAt("SpareBattery");
        // The prompt says Examine but names the Pickup key, because that key takes an examinable
        // item in hand. The Examine key, T, appears only on the third cap once the item is held.
        Assert.Equal(("Examine", "Y"), Prompt(gm.InteractSprite!));
        Tap(KeyCode.Y);
        Assert.False(Carry.isObjectHeld, "the pick-up key on the battery leaves the crate where it lies");
        Assert.True(gm.DownExamineUI!.activeSelf);
        Assert.Equal(["Y", "Mouse0", "T"], Caps(gm.ExamineButton1, gm.ExamineButton2, gm.ExamineButton3));
    }

    [Theory]
    [InlineData("Fire", KeyCode.Mouse0, KeyCode.N)]
    [InlineData("Reload", KeyCode.R, KeyCode.K)]
    public void The_pistol_in_hand_fires_and_reloads_on_the_rebound_keys(string action, KeyCode oldKey, KeyCode newKey)
    {
        // Builds a new level for each key, so the shot or reload of one call cannot affect the
        // other.
        bool Answers(KeyCode key)
        {
            using var level = new HeldItemsLevel(config: ConfigWith(new() { [action] = newKey }));
            level.Carry(HeldItemsLevel.PistolID);
            level.switcher.selectItem(3);
            var pistol = level.switcher.ItemList[3].GetComponent<WeaponController>()!;
            // A weapon still being drawn is not yet selected, and a key sent too early would look
            // like a binding that does not answer.
            Assert.True(level.game.StepUntil(() => pistol.selected, 120), "the pistol is drawn");
            // Five rounds give a known starting count: any shot leaves fewer. The spare ammunition
            // added below gives a reload something to load.
            pistol.bulletsRemaining = 5;
            level.Carry(HeldItemsLevel.AmmoID, 8);
            level.input.Hold(key);
            level.game.Step(10);
            level.input.ReleaseAll();
            return action == "Fire" ? pistol.bulletsRemaining < 5 : pistol.reloading;
        }
        Assert.False(Answers(oldKey), $"{action} still answers {oldKey}");
        Assert.True(Answers(newKey), $"{action} does not answer {newKey}");
    }

    /// <summary>
    /// The movement actions and Reload are left out; the others are paired with the button they
    /// have when no [Gamepad] section is stored.
    /// </summary>
    public static TheoryData<string, PadButton> PadButtons => new()
    {
        { "Jump", PadButton.A }, { "Run", PadButton.LeftStick }, { "Crouch", PadButton.B },
        { "LeanLeft", PadButton.DPadLeft }, { "LeanRight", PadButton.DPadRight }, { "Zoom", PadButton.LeftTrigger },
        { "Use", PadButton.X }, { "Pickup", PadButton.Y }, { "Examine", PadButton.RightStick },
        { "Throw", PadButton.RightBumper }, { "Fire", PadButton.RightTrigger },
        { "Inventory", PadButton.Back }, { "Flashlight", PadButton.DPadUp },
    };

    [Theory]
    [MemberData(nameof(PadButtons))]
    public void Each_action_answers_its_usual_pad_button_beside_its_key(string action, PadButton button)
    {
        Start([]);
        // Start installs a new ScriptedInput, so the pad has to be plugged in after each call to
        // it.
        input.PlugPad();
        Assert.True(Probes[action](this, Gamepad.Key(button)), $"{action} does not answer the pad's {button}");
    }

    [Fact]
    public void A_stored_pad_binding_moves_the_action_and_one_naming_no_button_keeps_the_usual_one()
    {
        // One usable binding, one text that names no button and one deliberate "None". The three
        // must end differently: moved, kept at the usual button, and unbound.
        const string pad = "[Gamepad]\nUse \"RB\"\nJump \"Banana\"\nCrouch \"None\"\n";
        Start([], pad);
        input.PlugPad();
        Assert.False(Probes["Use"](this, Gamepad.Key(PadButton.X)), "Use still answers X");
        Assert.Equal(1, Debug.Memory.Count("The gamepad binding of \"Jump\" is \"Banana\", which is not a pad button; keeping A."));
        // The first probe has already turned the player and pressed a button, so the checks that
        // follow get a new room.
        Start([], pad);
        input.PlugPad();
        Assert.True(Probes["Use"](this, Gamepad.Key(PadButton.RightBumper)), "Use does not answer RB");
        Assert.True(Probes["Jump"](this, Gamepad.Key(PadButton.A)), "a bad pad binding keeps the usual button");
        // Must come before the keyboard check: once the player is crouching, the probe would
        // report true even for a button that does nothing.
        Assert.False(Probes["Crouch"](this, Gamepad.Key(PadButton.B)), "an action bound to None on the pad");
        Assert.True(Probes["Crouch"](this, KeyCode.LeftControl), "the key still works");
    }

    [Fact]
    public void The_right_stick_turns_at_the_stored_pad_speed_and_a_bad_dead_zone_keeps_the_usual_one()
    {
        // Returns the change in yaw after the stick is held for 30 steps. Each call starts its own
        // game with the given extra configuration, so the results can be compared.
        float Turn(string more, float stick)
        {
            Start([], more);
            var look = game.FindObjectOfType<MouseLook>()!;
            float before = look.rotationX;
            input.RightStick(stick, 0f);
            game.Step(30);
            input.RightStick(0f, 0f);
            return look.rotationX - before;
        }
        float usual = Turn("", 1f);
        Assert.InRange(usual, 50f, 100f);   // 150 degrees a second for half a second, at the camera's field of view
        // 300 is twice the usual 150, so the turn must double as well, compared to one decimal
        // place.
        Assert.Equal(2f * usual, Turn("[Game]\nPadLookSpeed \"300\"\n", 1f), 1);
        // "NaN" can be parsed as a float, so a range check has to reject it; the usual speed then
        // gives the usual turn.
        Assert.Equal(usual, Turn("[Game]\nPadLookSpeed \"NaN\"\n", 1f), 1);
        Assert.Equal(1, Debug.Memory.Count("[Game] PadLookSpeed \"NaN\" is not a number from 10 to 720; keeping 150."));

        // The text is beyond the range of a float, so the dead zone stays at 0.2 and a stick at
        // 0.15 does not turn the view. With 0.05 stored, below, the same stick does.
        Assert.Equal(0f, Turn("[Game]\nPadDeadZone \"1e400\"\n", 0.15f));   // inside the usual dead zone
        Assert.Equal(1, Debug.Memory.Count("[Game] PadDeadZone \"1e400\" is not a number from 0 to 0.9; keeping 0.2."));
        Assert.True(Turn("[Game]\nPadDeadZone \"0.05\"\n", 0.15f) > 1f, "a smaller stored dead zone lets a light touch turn");
    }

    // ---- what each action does, pressed with a given key; true when it happened ----

    delegate bool Probe(RebindingTests t, KeyCode key);

    /// <summary>
    /// Each entry expects a freshly started room in which at most its own action is rebound, since
    /// several press the default keys of other actions to get ready. A precondition that fails is
    /// asserted, so it is not mistaken for a key that does not answer.
    /// </summary>
    static readonly Dictionary<string, Probe> Probes = new()
    {
        ["Forward"] = (t, k) => t.Walks(k, Vector3.UnitZ),
        ["Backward"] = (t, k) => t.Walks(k, -Vector3.UnitZ),
        ["Left"] = (t, k) => t.Walks(k, -Vector3.UnitX),
        ["Right"] = (t, k) => t.Walks(k, Vector3.UnitX),
        ["Jump"] = (t, k) =>
        {
            float y = t.Player.transform.position.Y;
            t.input.Press(k);
            float top = y;
            // Records the highest point over 20 steps, because the player may already be falling
            // or back on the floor at the end.
            for (int i = 0; i < 20; i++) { t.game.Step(); top = MathF.Max(top, t.Player.transform.position.Y); }
            return top > y + 0.3f;
        },
        ["Run"] = (t, k) =>
        {
            // Running needs movement, so W is held as well. The flag is read before the keys are
            // released.
            t.input.Hold(KeyCode.W).Hold(k);
            t.game.Step(30);
            bool ran = t.Player.run;
            t.input.ReleaseAll();
            return ran;
        },
        ["Crouch"] = (t, k) => { t.Tap(k); return t.Player.state == 1; },
        ["LeanLeft"] = (t, k) => t.Leans(k) > 5f,
        ["LeanRight"] = (t, k) => t.Leans(k) < -5f,
        ["Zoom"] = (t, k) =>
        {
            t.input.Hold(k);
            t.game.Step(60);
            t.input.ReleaseAll();
            // Releasing the key changes nothing until the next step, so this still sees the zoomed
            // view.
            return Camera.main!.fieldOfView < 50f;
        },
        ["Use"] = (t, k) =>
        {
            // Taken before the key press, so that the reference can be tested for a destroyed
            // object afterwards. Vanishing is not enough: the item must also be in the inventory.
            var medkit = t.game.Find("Medkit")!;
            t.AimAt("Medkit");
            t.Tap(k);
            return !medkit && t.Manager.GetComponent<Inventory>()!.CheckItemIDInventory(1);
        },
        ["Pickup"] = (t, k) =>
        {
            t.AimAt("Crate");
            t.Tap(k);
            t.game.Step(5);
            return t.Carry.isObjectHeld;
        },
        ["Throw"] = (t, k) =>
        {
            t.AimAt("Crate");
            t.Tap(KeyCode.Q);
            t.game.Step(10);
            Assert.True(t.Carry.isObjectHeld, "the crate is carried");
            t.Tap(k);
            // A crate that is merely dropped is also no longer held, so the speed tells a throw
            // from a release.
            return !t.Carry.isObjectHeld && t.game.Get<Rigidbody>("Crate").velocity.Length() > 1f;
        },
        ["Fire"] = (t, k) =>
        {
            // a carried crate turns with the look drag while fire is held, and the view stays put
            t.AimAt("Crate");
            t.Tap(KeyCode.Q);
            t.game.Step(10);
            Assert.True(t.Carry.isObjectHeld, "the crate is carried");
            var crate = t.game.Find("Crate")!.transform;
            var before = crate.rotation;
            t.input.Hold(k);
            for (int i = 0; i < 20; i++) { t.input.MoveMouse(8f, 0f); t.game.Step(); }
            t.input.ReleaseAll();
            // A quaternion and its negative describe the same rotation, so values near 1 and near
            // -1 both mean unchanged. The limit 0.99 corresponds to a turn of about 16 degrees.
            return Quaternion.Dot(before, crate.rotation) is < 0.99f and > -0.99f;
        },
        ["Examine"] = (t, k) =>
        {
            t.AimAt("SpareBattery");
            // The pick-up key takes the battery in hand first; the tested key then shows its
            // description.
            t.Tap(KeyCode.Q);
            t.game.Step(10);
            t.input.Hold(k);
            t.game.Step(3);
            t.input.ReleaseAll();
            var hint = t.Manager.HintText!;
            // The opacity is checked too, since a faded hint could still hold the text.
            return hint.text == "A battery, still charged" && hint.color.a > 0.5f;
        },
        ["Inventory"] = (t, k) => { t.Tap(k); return t.Manager.TabButtonPanel!.activeSelf; },
        ["Flashlight"] = (t, k) =>
        {
            // once carried, the key draws the flashlight (held item 0)
            t.AimAt("Torch");
            // Use, at its default key, collects the flashlight, as the tested key can only draw
            // one that is carried.
            t.Tap(KeyCode.E);
            Assert.False(t.game.Find("Torch"), "the flashlight is carried");
            t.game.Step(10);
            t.Tap(k);
            t.game.Step(30);
            return t.game.FindObjectOfType<ItemSwitcher>()!.currentItem == 0;
        },
    };

    // ---- the room and the hands ----

    void Start(string action, KeyCode key) => Start(new Dictionary<string, KeyCode> { [action] = key });

    /// <summary>
    /// Writes every action, with its new key where one is given and its default otherwise. Extra
    /// text is appended after the [Input] lines, so it has to begin with its own section header,
    /// such as [Gamepad].
    /// </summary>
    static string ConfigWith(Dictionary<string, KeyCode> rebound, string more = "")
    {
        var file = new System.Text.StringBuilder("[Input]\n");
        foreach (var (action, key) in Defaults)
            file.Append(action).Append(" \"").Append(rebound.TryGetValue(action, out var k) ? k.ToString() : key).Append("\"\n");
        return file.Append(more).ToString();
    }

    void Start(Dictionary<string, KeyCode> rebound, string more = "")
    {
        // The order matters: the shared configuration is cleared and the file written before the
        // game is built, so that the game reads this file and not the values of the previous
        // start.
        Valdrane.Configuration.ConfigManager.ResetShared();
        data.WriteFile("GameConfig", ConfigWith(rebound, more));
        game = GameHarness.FromText(Room);
        input = ScriptedInput.Install();
        game.Step(40);   // the bindings arrive, the items settle
    }

    /// <summary>
    /// Looked up at each use, so these always refer to the game of the latest Start.
    /// </summary>
    PlayerController Player => game.FindObjectOfType<PlayerController>()!;
    DragRigidbody Carry => game.FindObjectOfType<DragRigidbody>()!;
    Umbrix_GameManager Manager => game.FindObjectOfType<Umbrix_GameManager>()!;

    void Tap(KeyCode key)
    {
        // A press is only queued; the steps let the game handle it and show the result.
        input.Press(key);
        game.Step(3);
    }

    bool Walks(KeyCode key, Vector3 direction)
    {
        var from = Player.transform.position;
        input.Hold(key);
        game.Step(30);
        input.ReleaseAll();
        var moved = Player.transform.position - from;
        // The dot product measures only movement along the wanted direction, so walking sideways
        // or backwards does not count.
        return Vector3.Dot(moved, direction) > 0.3f;
    }

    /// <summary>The main camera's roll after the key is held for half a second, in degrees (left is positive).</summary>
    float Leans(KeyCode key)
    {
        input.Hold(key);
        game.Step(30);
        input.ReleaseAll();
        float roll = Camera.main!.transform.localEulerAngles.Z;
        // Euler angles run from 0 to 360, so a lean to the right arrives as, say, 350 and becomes
        // -10.
        return roll > 180f ? roll - 360f : roll;
    }

    /// <summary>Turns the look (body yaw, camera pitch) until the centre of the screen points at the object.</summary>
    void AimAt(string name)
    {
        var target = game.Find(name)!.transform.position;
        var look = game.FindObjectOfType<MouseLook>()!;
        // Corrects the remaining error and measures again after each step, since the camera also
        // moves with the body as it turns. Twenty rounds is the limit, and the assertion at the
        // end catches a target that was not reached.
        for (int i = 0; i < 20; i++)
        {
            var cam = Camera.main!.transform;
            var to = target - cam.position;
            var f = cam.forward;
            if (Vector3.Angle(to, f) < 0.5f) break;
            // Without Wrap, going from 170 to -170 degrees would turn by -340 instead of 20. Pitch
            // stays between -90 and 90, so it needs no such step.
            look.rotationX += Wrap(Yaw(to) - Yaw(f));
            look.rotationY += Pitch(to) - Pitch(f);
            game.Step();
        }
        game.Step(2);
        Assert.True(Vector3.Angle(target - Camera.main!.transform.position, Camera.main.transform.forward) < 1f, $"aims at {name}");
    }

    /// <summary>
    /// Zero along +Z and positive towards +X, which is also the sense in which rotationX grows.
    /// </summary>
    static float Yaw(Vector3 d) => MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
    static float Pitch(Vector3 d) => MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * Mathf.Rad2Deg;
    /// <summary>
    /// The remainder keeps the sign of its operand, so both ends need a correction: 270 becomes -90
    /// and -270 becomes 90.
    /// </summary>
    static float Wrap(float a) { a %= 360f; return a > 180f ? a - 360f : a < -180f ? a + 360f : a; }

    /// <summary>
    /// The object's own text is the action and its second child holds the key. A hidden prompt
    /// gives two empty strings, so stale text is not taken for a visible prompt.
    /// </summary>
    static (string action, string key) Prompt(GameObject prompt)
        => prompt.activeSelf ? (prompt.GetComponent<Text>()!.text, prompt.transform.GetChild(1).GetComponent<Text>()!.text) : ("", "");

    /// <summary>
    /// Unlike Prompt, this does not check whether a cap is active, so the tests assert the
    /// surrounding panel first.
    /// </summary>
    static string[] Caps(params GameObject?[] caps)
        => caps.Select(c => c!.transform.GetChild(1).GetComponent<Text>()!.text).ToArray();
}
