/*
 * Covers how bindings get from the configuration file through the input manager to the components
 * that use them. KeyProbe plays such a component: its BindingConsumer decides in which frames to
 * read, and its BoundKey holds the key last read. A refresh opens a window of two seconds in which
 * consumers read again, and after it closes they keep what they have. The tests count frames,
 * warnings and presses to check that timing, what happens to unusable or missing bindings, and the
 * key texts the game manager takes for its prompts.
 */
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>A gameplay component that reads one key by the shared rule and acts on it through a press latch.</summary>
public sealed class KeyProbe : MonoBehaviour
{
    public InputManager? input;
    public readonly BindingConsumer bindings = new();
    public readonly BoundKey use = new("Use", KeyCode.E);
    public readonly List<int> readFrames = [];
    public int presses;
    bool isPressed;

    /// <summary>
    /// Reads the binding before testing the key, so a changed key already counts in the frame in
    /// which it is read.
    /// </summary>
    protected internal override void Update()
    {
        if (bindings.ShouldRead(input))
        {
            use.Read(input!);
            readFrames.Add(Time.frameCount);
        }
        // The first frame that reports the key down sets the latch and counts one press. If the
        // next frame reports it down as well, the latch is cleared without counting; a frame
        // without it also clears the latch, ready for the next press.
        if (Input.GetKeyDown(use.Key))
        {
            if (isPressed) isPressed = false;
            else { isPressed = true; presses++; }
        }
        else isPressed = false;
    }
}

public sealed class InputManagerTests : IDisposable
{
    readonly TempDataFolder data = new();
    public void Dispose() => data.Dispose();

    /// <summary>
    /// The quotes are part of the search text, so only messages that name the action "Use" are
    /// counted.
    /// </summary>
    static List<LogEntry> UseWarnings()
        => Debug.Memory.OfLevel(LogLevel.Warning).Where(e => e.Message.Contains("\"Use\"")).ToList();

    TestLevel LevelWithProbe(out KeyProbe probe, bool showDebug = false)
    {
        // A lambda cannot capture an out parameter, so the probe goes through a local. The
        // callback runs within the constructor, which is why made is set by the time it is copied.
        KeyProbe? made = null;
        var level = new TestLevel(l =>
        {
            l.Manager.showDebug = showDebug;
            made = l.Root("Probe").AddComponent<KeyProbe>();
            made.input = l.Input;
        });
        probe = made!;
        return level;
    }

    [Fact]
    public void Bindings_come_from_the_input_section_in_file_order()
    {
        // Volume stands in another section and must not be counted, which leaves three bindings.
        data.WriteFile("GameConfig", "[Input]\nUse \"F\"\nJump \"Space\"\nFire \"Mouse0\"\n\n[Game]\nVolume \"1\"");
        var level = LevelWithProbe(out _, showDebug: true);
        level.Step();
        Assert.Equal(3, level.Input.InputsCount());
        Assert.Equal("F", level.Input.GetInput("Use"));
        Assert.Equal("Mouse0", level.Input.GetInput("Fire"));

        Debug.Memory.Clear();
        Assert.Null(level.Input.GetInput("Volume"));
        // Action names are case-sensitive: "use" does not find "Use".
        Assert.Null(level.Input.GetInput("use"));
        Assert.Equal(2, Debug.Memory.Count("No key with this name found"));
    }

    [Fact]
    public void Without_bindings_consumers_keep_their_keys_unread()
    {
        var level = LevelWithProbe(out var probe);
        level.Step(20);
        Assert.Equal(0, level.Input.InputsCount());
        // With nothing to read, the status never turns true here, so the probe does not read and
        // keeps E from its constructor.
        Assert.False(level.Input.GetRefreshStatus());
        Assert.Empty(probe.readFrames);
        Assert.Equal(KeyCode.E, probe.use.Key);
    }

    [Fact]
    public void Consumers_read_again_every_second_frame_while_a_refresh_window_is_open()
    {
        data.WriteFile("GameConfig", "[Input]\nUse \"F\"");
        var level = LevelWithProbe(out var probe, showDebug: true);
        level.Step(6);

        // After the first read the bindings count as refreshed until a refresh window closes.
        Assert.True(level.Input.GetRefreshStatus());
        // Six frames with the window open give reads in frames 1, 3 and 5.
        Assert.Equal([1, 3, 5], probe.readFrames);
        Assert.Equal(KeyCode.F, probe.use.Key);

        // Serialize only changes the stored value. RefreshInputs makes the manager take it over
        // and opens the window in which the probe reads it.
        level.Manager.Serialize("Input", "Use", "G");
        level.Input.RefreshInputs();
        Assert.Equal("G", level.Input.GetInput("Use"));
        // Just over two seconds, so the window has surely closed despite the rounding to whole
        // frames.
        level.Host.StepSeconds(2.05f);
        Assert.False(level.Input.GetRefreshStatus());
        Assert.True(Debug.Memory.Contains("Refresh State = False"));
        Assert.Equal(KeyCode.G, probe.use.Key);

        // Closed window: the keys stay as read.
        int reads = probe.readFrames.Count;
        level.Step(10);
        Assert.Equal(reads, probe.readFrames.Count);

        // A second refresh inside an open window gives the full two seconds again.
        level.Input.RefreshInputs();
        level.Host.StepSeconds(1.5f);
        level.Input.RefreshInputs();
        // Three seconds after the first refresh but only 1.5 after the second, so the window is
        // still open. Another 0.6 makes 2.1 and closes it.
        level.Host.StepSeconds(1.5f);
        Assert.True(level.Input.GetRefreshStatus());
        level.Host.StepSeconds(0.6f);
        Assert.False(level.Input.GetRefreshStatus());
    }

    [Fact]
    public void A_press_is_handled_once_through_the_latch()
    {
        data.WriteFile("GameConfig", "[Input]\nUse \"F\"");
        var level = LevelWithProbe(out var probe);
        // The binding has to be read before F is pressed, as the probe still listens to E until
        // then.
        level.Step(2);
        level.Keys.Press(KeyCode.F, frames: 5);
        level.Step(8);
        Assert.Equal(1, probe.presses);
        level.Press(KeyCode.F);
        Assert.Equal(2, probe.presses);
        level.Press(KeyCode.E);   // the default no longer counts once the binding is read
        Assert.Equal(2, probe.presses);
    }

    /// <summary>
    /// A blank inside the name, a wrong letter case and a real name with an extra digit: each is
    /// close to a key name, but names must match exactly.
    /// </summary>
    [Theory]
    [InlineData("Mouse 0")]
    [InlineData("f")]
    [InlineData("None1")]
    public void A_binding_that_is_no_key_name_keeps_the_default_and_warns_once(string bad)
    {
        data.WriteFile("GameConfig", $"[Input]\nUse \"{bad}\"");
        var level = LevelWithProbe(out var probe);
        level.Step(40);
        // Proves that the bad text was read many times, so the single warning below comes from
        // holding back repeats and not from reading once.
        Assert.True(probe.readFrames.Count > 10);
        Assert.Equal(KeyCode.E, probe.use.Key);
        var warnings = UseWarnings();
        Assert.Single(warnings);
        Assert.Contains(bad, warnings[0].Message);

        // Fixed in the options: the key is read at the next refresh and the probe works again.
        level.Manager.Serialize("Input", "Use", "F");
        level.Input.RefreshInputs();
        level.Step(2);
        Assert.Equal(KeyCode.F, probe.use.Key);
        level.Press(KeyCode.F);
        Assert.Equal(1, probe.presses);
    }

    [Fact]
    public void An_unbound_action_keeps_the_previous_key_and_warns_once()
    {
        data.WriteFile("GameConfig", "[Input]\nJump \"Space\"");
        var level = LevelWithProbe(out var probe);
        level.Step(20);
        Assert.Equal(KeyCode.E, probe.use.Key);
        // A null text marks an action without a line in the file, unlike "None", which is stored
        // on purpose and changes the key.
        Assert.Null(probe.use.Text);
        Assert.Single(UseWarnings());
    }

    [Fact]
    public void None_unbinds_without_a_warning()
    {
        data.WriteFile("GameConfig", "[Input]\nUse \"None\"");
        var level = LevelWithProbe(out var probe);
        level.Step(4);
        // "None" is a valid key name, so it replaces the default E instead of counting as an
        // error.
        Assert.Equal(KeyCode.None, probe.use.Key);
        Assert.Empty(UseWarnings());
    }

    [Fact]
    public void Prompt_keys_come_from_the_bindings_or_fixed_texts_in_mobile_mode()
    {
        data.WriteFile("GameConfig", "[Input]\nPickup \"Q\"\nThrow \"Mouse1\"\nFire \"Mouse0\"\nInventory \"Tab\"");
        var level = new TestLevel();
        level.Step(2);   // the bindings arrive in the first frame, after the manager's own step
        Assert.Equal("Q", level.Manager.GrabKey);
        Assert.Equal("Mouse1", level.Manager.ThrowKey);
        // The rotate prompt takes its key from the Fire binding.
        Assert.Equal("Mouse0", level.Manager.RotateKey);
        Assert.Equal(KeyCode.Tab, level.Manager.InventoryKey);

        // The same file is still there, so "E" in place of "Q" shows that mobile mode passes over
        // the bindings.
        var mobile = new TestLevel(l => l.Manager.mobileActive = true);
        mobile.Step(2);
        Assert.Equal("E", mobile.Manager.GrabKey);
        Assert.Equal("I", mobile.Manager.ThrowKey);
        Assert.Equal("Mouse0", mobile.Manager.RotateKey);
        Assert.Equal("tab", mobile.Manager.Inventory);
    }

    [Fact]
    public void A_bad_inventory_binding_warns_once_and_the_rest_of_the_frame_runs()
    {
        data.WriteFile("GameConfig", "[Input]\nPickup \"Q\"\nInventory \"Tabb\"");
        var level = new TestLevel();
        level.Step(30);
        Assert.Equal(KeyCode.Tab, level.Manager.InventoryKey);   // the tab panel keeps its usual key
        Assert.Equal("Q", level.Manager.GrabKey);
        Assert.Single(Debug.Memory.OfLevel(LogLevel.Warning), e => e.Message.Contains("Tabb"));
        // Together with the line above: the warning about "Tabb" is the only one in thirty frames.
        Assert.Single(Debug.Memory.OfLevel(LogLevel.Warning));
        // Pausing still works, so the bad binding did not cut the manager's update short.
        level.Press(KeyCode.Escape);
        Assert.True(level.Manager.isPaused);
    }

    [Fact]
    public void Example_component_follows_a_rebinding_after_a_refresh()
    {
        data.WriteFile("GameConfig", "[Input]\nUse \"F\"");
        ExampleInputManager? example = null;
        var level = new TestLevel(l => { example = l.Root("Example").AddComponent<ExampleInputManager>(); example.inputManager = l.Input; });
        level.Step(8);   // past the first reads
        Assert.Equal(KeyCode.F, example!.UseKey);

        level.Manager.Serialize("Input", "Use", "G");
        level.Input.RefreshInputs();
        // Gives the component time to read G, as it would otherwise still wait for F when the key
        // is pressed.
        level.Step(2);
        level.Press(KeyCode.G);
        Assert.Equal(KeyCode.G, example.UseKey);
        Assert.Equal(1, Debug.Memory.Count("Use Key Pressed!"));
    }
}
