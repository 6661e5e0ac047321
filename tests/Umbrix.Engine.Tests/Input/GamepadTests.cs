/*
 * Drives the engine's gamepad state with scripted sticks, triggers and buttons, and checks what a
 * game and its menus read back. Most tests set the script, run one frame of 1/60 s and then query
 * Gamepad or Input, because a frame has to pass before scripted input shows. One test wraps the
 * script in a recorder and compares the run with its replay, and another moves a selection through
 * real buttons on a canvas. The input backend, the dead zone and the event system are static
 * state, so the order of steps within a test matters.
 */
using System.Numerics;

namespace Umbrix.Engine.Tests;

/// <summary>The gamepad through the input layer: hostile values, the dead zone, triggers, unplugging, recordings and menus.</summary>
public class GamepadTests
{
    readonly HeadlessHost host = new();
    readonly ScriptedInput input;

    public GamepadTests()
    {
        Runtime.Reset();
        Debug.Memory.Clear();
        ProjectSettings.Apply(new ProjectSettings());
        input = ScriptedInput.Install();
    }

    static readonly Vector2 Rest = Vector2.Zero;

    /// <summary>
    /// One bad component rests the whole stick: (NaN, 0.5) reads as (0, 0), not (0, 0.5). Finite
    /// values that are too long keep their direction and are cut to length 1, so (-3, -3) becomes
    /// about (-0.707, -0.707).
    /// </summary>
    public static TheoryData<float, float, Vector2> HostileSticks => new()
    {
        { float.NaN, 0.5f, Rest },
        { 0.3f, float.PositiveInfinity, Rest },
        { 7f, 0f, new Vector2(1f, 0f) },              // past the end: the end
        { -3f, -3f, Vector2.Normalize(new Vector2(-1f, -1f)) },   // a corner past full: full length
    };

    [Theory]
    [MemberData(nameof(HostileSticks))]
    public void A_stick_value_that_is_no_number_or_out_of_range_reads_as_rest_or_full(float x, float y, Vector2 expected)
    {
        // Both sticks get the same pair, so the rule is checked on each. For the triggers, NaN
        // reads as 0 and 5 is cut to 1.
        input.LeftStick(x, y).RightStick(x, y).Triggers(float.NaN, 5f);
        Runtime.Frame(1f / 60f);
        Assert.Equal(expected.X, Gamepad.leftStickRaw.X, 5);
        Assert.Equal(expected.Y, Gamepad.leftStickRaw.Y, 5);
        Assert.Equal(expected.X, Gamepad.rightStickRaw.X, 5);
        Assert.True(Gamepad.rightStick.Length() <= 1f);
        Assert.Equal((0f, 1f), (Gamepad.leftTrigger, Gamepad.rightTrigger));
        Assert.True(Gamepad.GetButton(PadButton.RightTrigger), "a trigger pulled full presses its button");
    }

    [Fact]
    public void The_dead_zone_reads_as_rest_and_the_travel_past_it_is_rescaled_to_full()
    {
        Gamepad.DeadZone = 0.25f;
        // The length counts, not the single axes: (0.2, 0.1) is about 0.224 long, which is inside
        // 0.25.
        Assert.Equal(Vector2.Zero, Gamepad.Shape(new Vector2(0.2f, 0.1f), Gamepad.DeadZone));
        // The travel past the zone is stretched over the whole range: (0.625 - 0.25) / (1 - 0.25)
        // = 0.5.
        Assert.Equal(0.5f, Gamepad.Shape(new Vector2(0f, 0.625f), 0.25f).Y, 5);
        Assert.Equal(1f, Gamepad.Shape(new Vector2(-1f, 0f), 0.25f).Length(), 5);
        var diagonal = Gamepad.Shape(new Vector2(0.5f, 0.5f), 0.25f);
        Assert.Equal(diagonal.X, diagonal.Y, 5);   // the direction stays

        // The setter repairs what it is given: NaN falls back to the default, and a value too
        // large is cut to the maximum.
        Gamepad.DeadZone = float.NaN;
        Assert.Equal(Gamepad.DefaultDeadZone, Gamepad.DeadZone);
        Gamepad.DeadZone = 5f;
        Assert.Equal(Gamepad.MaximumDeadZone, Gamepad.DeadZone);
    }

    [Fact]
    public void A_trigger_presses_past_half_and_lets_go_below_four_tenths()
    {
        // 0.45 appears twice on purpose. After 0.55 the button stays held, after 0.35 it stays
        // released, so the answer depends on the previous frame. With a single threshold, a
        // trigger resting near it would flicker.
        float[] pulls = [0.3f, 0.55f, 0.45f, 0.35f, 0.45f];
        bool[] held = [false, true, true, false, false];
        for (int i = 0; i < pulls.Length; i++)
        {
            input.Triggers(pulls[i], 0f);
            Runtime.Frame(1f / 60f);
            Assert.True(held[i] == Gamepad.GetButton(PadButton.LeftTrigger), $"pull {pulls[i]} (step {i})");
        }
    }

    [Fact]
    public void A_pad_unplugged_mid_press_lets_go_of_its_buttons_and_the_keyboard_is_the_device_again()
    {
        input.HoldPad(PadButton.A).LeftStick(0f, 1f);
        Runtime.Frame(1f / 60f);
        // Pad buttons can also be read as key codes: A is JoystickButton0 and B is
        // JoystickButton1.
        Assert.True(Input.GetKey(KeyCode.JoystickButton0));
        Assert.Equal(InputDevice.Gamepad, Gamepad.lastDevice);

        // a backend that leaves a button down in a frame without a pad (a replayed file) holds nothing
        input.Hold(KeyCode.JoystickButton1).SetPad(default);
        // The frame that loses the pad also reports A's release, so game code waiting for the
        // button to come up is not left hanging.
        Runtime.Frame(1f / 60f);
        Assert.False(Gamepad.connected);
        Assert.False(Gamepad.GetButton(PadButton.A));
        Assert.False(Gamepad.GetButton(PadButton.B));
        Assert.True(Gamepad.GetButtonUp(PadButton.A));
        Assert.Equal(Vector2.Zero, Gamepad.leftStick);
        Assert.Equal(InputDevice.KeyboardMouse, Gamepad.lastDevice);
    }

    [Fact]
    public void The_device_used_last_follows_presses_and_real_movement_not_a_resting_hand()
    {
        input.PlugPad();
        Runtime.Frame(1f / 60f);
        Assert.Equal(InputDevice.KeyboardMouse, Gamepad.lastDevice);   // plugged in, not yet touched

        (Action act, InputDevice after)[] steps =
        [
            (() => input.PressPad(PadButton.Y), InputDevice.Gamepad),
            (() => input.MoveMouse(1f, 0.5f), InputDevice.Gamepad),   // a hand resting on the mouse
            (() => input.MoveMouse(30f, 0f), InputDevice.KeyboardMouse),
            (() => input.RightStick(0.3f, 0f), InputDevice.KeyboardMouse),   // a stick drifting a little
            (() => input.RightStick(0.8f, 0f), InputDevice.Gamepad),
            (() => input.Press(KeyCode.E), InputDevice.KeyboardMouse),
        ];
        // The steps share one run, and each expectation builds on the device left by the step
        // before. A small mouse movement keeps Gamepad only because the Y press had just chosen
        // it.
        foreach (var (act, after) in steps)
        {
            act();
            Runtime.Frame(1f / 60f);
            Assert.Equal(after, Gamepad.lastDevice);
        }
    }

    [Fact]
    public void A_recorded_pad_plays_back_frame_for_frame_and_a_run_without_a_pad_writes_no_pad_item()
    {
        // The R format writes floats so that they read back exactly, so comparing these strings
        // compares the values without a tolerance.
        string Seen() => $"{Gamepad.connected} {Gamepad.leftStickRaw.X:R},{Gamepad.leftStickRaw.Y:R} {Gamepad.rightStickRaw.X:R} {Gamepad.rightTrigger:R} A {Gamepad.GetButton(PadButton.A)} RT {Gamepad.GetButton(PadButton.RightTrigger)}";
        var script = new ScriptedInput();
        var text = new StringWriter();
        var recorder = new InputRecorder(script, text, new InputRecording { Scene = "Room", Seed = 1 });
        // The recorder is the backend and wraps the script, so the game reads its input through
        // the recorder while the script is still what the test changes.
        InputSystem.Instance.Backend = recorder;
        var seen = new List<string>();
        // Frame 0 has no pad, frames 1 to 3 have one, and from frame 4 it is unplugged, so the
        // replay must reproduce both changes.
        for (int i = 0; i < 6; i++)
        {
            if (i == 1) script.HoldPad(PadButton.A).LeftStick(0.1f, -0.33333334f);
            if (i == 2) script.Triggers(0f, 0.75f).RightStick(-1f, 0f);
            if (i == 4) script.UnplugPad();
            Runtime.Frame(1f / 60f);
            seen.Add(Seen());
        }
        recorder.End();
        // After the 1 for a connected pad come the left stick, the right stick and the two
        // triggers. Unplugging is written as a bare 0.
        Assert.Contains(" g 1 0.1 -0.33333334 0 0 0 0", text.ToString());
        Assert.Contains(" g 0", text.ToString());

        // The reset clears the recorded run's state, so what is seen below can only come from the
        // file.
        Runtime.Reset();
        var player = ReplayPlayer.Start(InputRecordingReader.Read(new StringReader(text.ToString()), "pad.rec"));
        var replayed = new List<string>();
        while (player.Next(out float dt)) { Runtime.Frame(dt); replayed.Add(Seen()); }
        Assert.Equal(seen, replayed);

        // no pad: the frame lines are what they always were
        Runtime.Reset();
        var plain = new StringWriter();
        var keysOnly = new ScriptedInput();
        var r2 = new InputRecorder(keysOnly, plain, new InputRecording { Scene = "Room", Seed = 1 });
        InputSystem.Instance.Backend = r2;
        keysOnly.Hold(KeyCode.W);
        Runtime.Frame(1f / 60f);
        r2.End();
        Assert.DoesNotContain(" g ", plain.ToString());
    }

    [Fact]
    public void The_menus_move_on_the_d_pad_and_the_stick_choose_on_a_and_back_out_on_b()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        Button Make(string name, float y)
        {
            var go = new GameObject(name);
            go.transform.SetParent(canvas.transform, false);
            var rt = go.AddComponent<RectTransform>();
            // The buttons sit 100 units apart, with a larger y higher up, so moving down from Top
            // must reach Middle and then Bottom.
            rt.anchoredPosition = new Vector2(0f, y);
            rt.sizeDelta = new Vector2(200f, 40f);
            go.AddComponent<Image>();
            return go.AddComponent<Button>();
        }
        var top = Make("Top", 100f);
        var middle = Make("Middle", 0f);
        var bottom = Make("Bottom", -100f);
        int chosen = 0, backs = 0;
        middle.onClick.AddListener(() => chosen++);
        // Kept in a variable so that the finally block removes this very handler. The event is
        // static and would otherwise keep calling it in later tests.
        Action onBack = () => backs++;
        EventSystem.backPressed += onBack;
        try
        {
            EventSystem.current.SetSelectedGameObject(top.gameObject);
            Runtime.Frame(1f / 60f);

            input.PressPad(PadButton.DPadDown);
            Runtime.Frame(1f / 60f);
            Assert.Same(middle.gameObject, EventSystem.current.currentSelectedGameObject);

            input.LeftStick(0f, -0.9f);   // the stick steps once, then repeats after half a second
            Runtime.Frame(1f / 60f);
            Assert.Same(bottom.gameObject, EventSystem.current.currentSelectedGameObject);
            // Flipping the stick from down to up steps at once, without waiting for the repeat
            // delay. The centred frame that follows must not move the selection again.
            input.LeftStick(0f, 0.9f);
            Runtime.Frame(1f / 60f);
            input.LeftStick(0f, 0f);
            Runtime.Frame(1f / 60f);
            Assert.Same(middle.gameObject, EventSystem.current.currentSelectedGameObject);

            // A clicks whatever is selected, so the count reaches 1 only if the moves above really
            // ended on Middle.
            input.PressPad(PadButton.A);
            Runtime.Frame(1f / 60f);
            Assert.Equal(1, chosen);
            input.PressPad(PadButton.B);
            Runtime.Frame(1f / 60f);
            Assert.Equal(1, backs);
        }
        finally { EventSystem.backPressed -= onBack; }
    }
}
