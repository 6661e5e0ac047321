using Valdrane.Configuration;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>Writes of the configuration that fail, and names too long to be a file.</summary>
public sealed class ConfigWriteFailureTests : IDisposable
{
    readonly TempDataFolder data = new();

    public ConfigWriteFailureTests() => Debug.Memory.Clear();

    public void Dispose() => data.Dispose();

    // A folder where the write's temporary file must go makes every write fail, even for root.
    string BlockWrites() => Directory.CreateDirectory(Path.Combine(data.DataDir, $".GameConfig.cfg.{Environment.ProcessId}.tmp")).FullName;

    static string[] Errors() => Debug.Memory.OfLevel(LogLevel.Error).Select(e => e.Message).ToArray();

    [Theory]
    [InlineData(true, "The previous file was kept; the new settings last until the game closes.")]
    [InlineData(false, "The new settings last until the game closes.")]
    public void A_failing_write_is_reported_once_per_cause_and_says_what_was_kept(bool fileExisted, string ending)
    {
        if (fileExisted) data.WriteFile("GameConfig", "[Input]\nUse \"E\"\n");
        var config = new ConfigManager();
        config.Setup(false, "GameConfig");
        string blocker = BlockWrites();

        // The options menu stores its settings one key at a time.
        for (int i = 0; i < 18; i++) config.Serialize("Game", "Key" + i, i.ToString());

        var error = Assert.Single(Errors());
        Assert.StartsWith($"Cannot write the configuration file {data.FileOf("GameConfig")}: ", error);
        Assert.EndsWith(ending, error);
        Assert.Equal("17", config.Deserialize("Game", "Key17"));
        Assert.Equal(fileExisted, File.Exists(data.FileOf("GameConfig")));

        // Once a write succeeds, a new failure is news again.
        Directory.Delete(blocker);
        config.Serialize("Game", "Volume", "0.5");
        Assert.Contains("Key17 \"17\"", data.ReadFile("GameConfig"));
        BlockWrites();
        config.Serialize("Game", "Volume", "0.6");
        Assert.Equal(2, Errors().Length);
        Assert.EndsWith("The previous file was kept; the new settings last until the game closes.", Errors()[1]);
    }

    [Theory]
    [InlineData(251, "a", true)]    // 251 + ".cfg" = 255 bytes
    [InlineData(252, "a", false)]
    [InlineData(125, "é", true)]    // two bytes each: 250 + 4
    [InlineData(126, "é", false)]
    [InlineData(100_000, "a", false)]
    public void A_configuration_name_longer_than_a_file_name_is_refused(int count, string letter, bool accepted)
    {
        string name = string.Concat(Enumerable.Repeat(letter, count));

        Assert.Equal(accepted, ConfigFileName.IsPlain(name));
        string chosen = ConfigFileName.FromPreferences(name, "GameConfig");
        Assert.Equal(accepted ? name : "GameConfig", chosen);
        if (!accepted)
            Assert.Contains("longer than a file name may be (255 bytes with \".cfg\")", Assert.Single(Debug.Memory.OfLevel(LogLevel.Warning)).Message);
    }
}
