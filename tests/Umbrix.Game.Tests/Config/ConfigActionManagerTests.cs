/*
 * Drives the configuration menu component and two example scripts through a headless host. Tests
 * that need settings write a file into a temporary data folder first, then build the objects, step
 * frames and check results through the component, the static ConfigManager table or the log.
 * Stepping before asserting matters, because the objects are expected to have loaded their
 * settings only once a frame has run. The log and the table are static, so the counts below cover
 * everything since the fixture was set up.
 */
using Valdrane.Configuration;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

public sealed class ConfigActionManagerTests : IDisposable
{
    readonly TempDataFolder data = new();
    readonly HeadlessHost host = new();
    readonly ScriptedInput keys = ScriptedInput.Install();
    public void Dispose() => data.Dispose();

    static ConfigActionManager Menu()
    {
        var menu = new GameObject("MENUMANAGER");
        return menu.AddComponent<ConfigActionManager>();
    }

    [Theory]
    [InlineData("Mine", "False", "Mine")]     // the stored name is tried whatever UsePlayerPrefs says
    [InlineData("Mine", null, "Mine")]
    [InlineData("", "True", "GameConfig")]    // no stored name: the default
    [InlineData("Gone", "True", "GameConfig")]
    [InlineData("../Mine", "True", "GameConfig")]
    public void Opens_the_stored_name_when_its_file_exists(string stored, string? usePrefs, string expected)
    {
        data.WriteFile("Mine", "[Input]\nUse \"F\"\nJump \"Space\"");
        // A decoy one level above the data folder: if "../Mine" were used as a path, this one-key
        // file would be opened and the zero key count below would fail.
        File.WriteAllText(data.Root + "/Mine.cfg", "[Input]\nUse \"X\"");
        PlayerPrefs.SetString("GameConfig", stored);
        // Null leaves the preference unset, which is a different case from a stored "False".
        if (usePrefs != null) PlayerPrefs.SetString("UsePlayerPrefs", usePrefs);

        var facade = Menu();
        host.Step();
        Assert.Equal(data.FileOf(expected), ConfigManager.filename);
        // Only Mine.cfg was written, with the keys Use and Jump; falling back to GameConfig names
        // a file that does not exist, hence zero keys.
        Assert.Equal(expected == "Mine" ? 2 : 0, facade.GetKeysCount());
        if (expected == "Mine")
        {
            Assert.Equal("Jump", facade.GetKey(1));
            Assert.Equal(2, facade.GetKeysSectionCount("Input"));
            Assert.True(facade.ContainsSectionKey("Input", "Use"));
        }
        // An index past the end gives null instead of throwing, with two keys loaded as well as
        // with none.
        Assert.Null(facade.GetKey(5));
    }

    [Fact]
    public void Refresh_window_lasts_one_second_of_game_time()
    {
        var facade = Menu();
        host.Step();
        facade.Refresh();
        Assert.True(facade.GetRefreshStatus());
        // 0.9 s falls inside the window, and 0.2 s more makes 1.1 s, just past its end.
        host.StepSeconds(0.9f);
        Assert.True(facade.GetRefreshStatus());
        host.StepSeconds(0.2f);
        Assert.False(facade.GetRefreshStatus());
    }

    [Fact]
    public void Example_input_reads_its_key_once_and_logs_one_line_per_press()
    {
        data.WriteFile("GameConfig", "[Input]\nUse \"F\"");
        var facade = Menu();
        var example = facade.gameObject.AddComponent<ExampleInput>();
        example.configActions = facade;
        host.Step(2);
        Assert.Equal(KeyCode.F, example.useKey);

        // Read once: a later change in the table does not reach it.
        facade.Serialize("Input", "Use", "G");
        host.Step();
        Assert.Equal(KeyCode.F, example.useKey);

        // The key is held for four of the six frames, so a count of one shows that logging follows
        // the press and not each held frame.
        keys.Press(KeyCode.F, frames: 4);
        host.Step(6);
        Assert.Equal(1, Debug.Memory.Count("Use Key Pressed!"));
        keys.Press(KeyCode.F);
        host.Step(2);
        Assert.Equal(2, Debug.Memory.Count("Use Key Pressed!"));
    }

    [Fact]
    public void Example_input_with_a_bad_binding_keeps_its_key_and_warns_once()
    {
        // "Eee" is no KeyCode name, so the binding cannot be converted.
        data.WriteFile("GameConfig", "[Input]\nUse \"Eee\"");
        var facade = Menu();
        var example = facade.gameObject.AddComponent<ExampleInput>();
        example.configActions = facade;
        example.useKey = KeyCode.E;
        host.Step(5);
        Assert.Equal(KeyCode.E, example.useKey);
        Assert.Single(Debug.Memory.OfLevel(LogLevel.Warning));
        keys.Press(KeyCode.E);
        host.Step();
        Assert.Equal(1, Debug.Memory.Count("Use Key Pressed!"));
    }

    [Fact]
    public void Serialize_panel_stores_reads_and_removes_through_its_fields()
    {
        var panel = new GameObject("SerializePanel");
        var example = panel.AddComponent<ExampleSerialize>();
        example.Section = new GameObject("Section").AddComponent<InputField>();
        example.Key = new GameObject("Key").AddComponent<InputField>();
        example.Value = new GameObject("Value").AddComponent<InputField>();
        host.Step();

        example.Section.text = "Game";
        example.Key.text = "Volume";
        example.Value.text = "0.4";
        example.SerializeValue();
        // Emptied first, so that finding "0.4" afterwards proves the value came back from the
        // table.
        example.Value.text = "";
        example.DeserializeValue();
        Assert.Equal("0.4", example.Value.text);

        example.Key.text = "Nope";
        example.DeserializeValue();
        Assert.Equal("", example.Value.text);   // a missing key empties the field

        example.Key.text = "Volume";
        example.RemoveKey();
        // Volume was the section's only key, so removing it takes the section away too.
        Assert.False(ConfigManager.ConfigDictionary.ContainsKey("Game"));
        example.RemoveFile();
        Assert.False(File.Exists(data.FileOf("GameConfig")));
    }
}
