
/*
 * Checks key queries by code and by name: held, down and up across frames, the names that are
 * understood, and the numbers behind the codes. The script changes a key, the host steps one
 * frame, and only then do the Input queries show it. The constructor resets the runtime and clears
 * the log, so a test that counts messages sees only its own.
 */
namespace Umbrix.Engine.Tests;


public class KeyQueryTests
{
    readonly HeadlessHost host = new();
    readonly ScriptedInput input;

    public KeyQueryTests()
    {
        Runtime.Reset();
        Debug.Memory.Clear();
        ProjectSettings.Apply(new ProjectSettings());
        input = ScriptedInput.Install();
    }

    (bool held, bool down, bool up) Read(KeyCode k) => (Input.GetKey(k), Input.GetKeyDown(k), Input.GetKeyUp(k));

    [Fact]
    public void A_key_held_for_three_frames_is_pressed_on_the_first_and_released_on_the_fourth()
    {
        // Down shows only on the first frame and up only on the first frame after the release,
        // which is the fourth. The fifth frame checks that up does not linger.
        input.Press(KeyCode.E, frames: 3);
        var seen = new List<(bool, bool, bool)>();
        for (int i = 0; i < 5; i++)
        {
            host.Step();
            seen.Add(Read(KeyCode.E));
        }
        Assert.Equal([(true, true, false), (true, false, false), (true, false, false), (false, false, true), (false, false, false)], seen);
    }

    [Theory]
    [InlineData("E", KeyCode.E)]
    [InlineData("e", KeyCode.E)]
    [InlineData("Q", KeyCode.Q)]
    [InlineData("tab", KeyCode.Tab)]
    [InlineData("Left Control", KeyCode.LeftControl)]
    [InlineData("left ctrl", KeyCode.LeftControl)]
    [InlineData("LeftControl", KeyCode.LeftControl)]
    [InlineData("space", KeyCode.Space)]
    [InlineData("escape", KeyCode.Escape)]
    [InlineData("mouse 0", KeyCode.Mouse0)]
    [InlineData("Mouse1", KeyCode.Mouse1)]
    [InlineData("up", KeyCode.UpArrow)]
    [InlineData("1", KeyCode.Alpha1)]
    [InlineData("[1]", KeyCode.Keypad1)]
    [InlineData("right shift", KeyCode.RightShift)]
    [InlineData("joystick button 3", KeyCode.JoystickButton3)]
    public void Names_and_codes_name_the_same_key(string name, KeyCode code)
    {
        // The parser is checked by itself first, so a failure tells a name that is not understood
        // from a query that goes wrong.
        Assert.True(KeyNames.TryParse(name, out var parsed));
        Assert.Equal(code, parsed);
        input.Hold(code);
        host.Step();
        Assert.True(Input.GetKey(name));
        Assert.True(Input.GetKeyDown(name));
        input.Release(code);
        host.Step();
        Assert.True(Input.GetKeyUp(name));
    }

    [Fact]
    public void Every_member_name_reads_back_as_its_code_and_the_table_walks_in_ascending_order()
    {
        var all = Enum.GetValues<KeyCode>();
        // The comparison is strict, so two members sharing one number fail here too. Such a pair
        // would make the round trip from name to code below ambiguous.
        for (int i = 1; i < all.Length; i++) Assert.True(all[i - 1] < all[i], $"{all[i - 1]} before {all[i]}");
        foreach (var k in all)
        {
            Assert.True(KeyNames.TryParse(k.ToString(), out var back), k.ToString());
            Assert.Equal(k, back);
        }
        // The numbers saved key bindings use.
        Assert.Equal([0, 8, 9, 13, 27, 32, 48, 57, 97, 122, 127, 273, 282, 296, 304, 306, 308, 323, 329, 330],
            new[] { KeyCode.None, KeyCode.Backspace, KeyCode.Tab, KeyCode.Return, KeyCode.Escape, KeyCode.Space, KeyCode.Alpha0,
                KeyCode.Alpha9, KeyCode.A, KeyCode.Z, KeyCode.Delete, KeyCode.UpArrow, KeyCode.F1, KeyCode.F15, KeyCode.LeftShift,
                KeyCode.LeftControl, KeyCode.LeftAlt, KeyCode.Mouse0, KeyCode.Mouse6, KeyCode.JoystickButton0 }.Select(k => (int)k));
    }

    [Fact]
    public void An_unknown_key_name_reads_as_not_held_and_is_reported_once()
    {
        host.Step();
        Assert.False(Input.GetKey("hyperdrive"));
        Assert.False(Input.GetKeyDown("hyperdrive"));
        Assert.False(KeyNames.TryParse("hyperdrive", out _));
        // Both queries and the direct parse used the same unknown name, yet one entry is allowed.
        // Game code asks every frame, and would otherwise flood the log.
        Assert.Single(Debug.Memory.Entries, e => e.Message.Contains("hyperdrive"));
    }

    [Fact]
    public void Polling_the_whole_table_finds_the_one_key_pressed()
    {
        // What a rebinding screen does: walk every code and take the first pressed this frame.
        input.Press(KeyCode.F7);
        host.Step();
        // None is also the first code in the walk, so the search works only because None itself
        // never reads as pressed.
        var found = KeyCode.None;
        foreach (var k in Enum.GetValues<KeyCode>())
            if (Input.GetKeyDown(k)) { found = k; break; }
        Assert.Equal(KeyCode.F7, found);
        Assert.True(Input.anyKeyDown);
        // Press without a count lasts one frame, so now neither a new press nor a held key may
        // remain.
        host.Step();
        Assert.False(Input.anyKeyDown);
        Assert.False(Input.anyKey);
    }
}
