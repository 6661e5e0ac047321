/*
 * Feeds broken files to ConfigManager and checks what remains on disk, in the shared table and in
 * the log. Content that is not text is set aside whole under the added extension ".bad" and
 * contributes no entries, while a line that was merely cut short costs only that line. Each test
 * sets up one manager on the file, then reads or stores through it.
 */
using Valdrane.Configuration;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>A configuration file that is not settings (random bytes) or was cut short mid-line.</summary>
public sealed class ConfigFileDamageTests : IDisposable
{
    readonly TempDataFolder data = new();

    /// <summary>
    /// The assertions expect exactly one message in the static log, so earlier entries must be
    /// gone.
    /// </summary>
    public ConfigFileDamageTests() => Debug.Memory.Clear();

    public void Dispose() => data.Dispose();

    static byte[] RandomBytes()
    {
        var bytes = new byte[600];
        // The fixed seed yields the same 600 bytes on every call, so a failure can be repeated.
        new System.Random(12).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// In the last row 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is "(" and no continuation
    /// byte, so decoding fails although the line is otherwise well formed.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "random bytes", RandomBytes() },
        { "a NUL in a line", "[Input]\nUse \"E\0\"\n"u8.ToArray() },
        { "not UTF-8", [(byte)'[', (byte)'A', (byte)']', (byte)'\n', (byte)'x', (byte)' ', (byte)'"', 0xC3, 0x28, (byte)'"'] },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_kept_as_bad_with_one_error_and_the_game_starts_from_the_defaults(string what, byte[] bytes)
    {
        data.WriteBytes("GameConfig", bytes);
        var config = new ConfigManager();
        config.Setup(false, "GameConfig");

        Assert.True(ConfigManager.ConfigDictionary.Count == 0, what);
        Assert.Equal(bytes, File.ReadAllBytes(data.FileOf("GameConfig") + ".bad"));
        var error = Assert.Single(Debug.Memory.OfLevel(LogLevel.Error));
        Assert.StartsWith($"The configuration file {data.FileOf("GameConfig")} is damaged (", error.Message);
        Assert.EndsWith($"it was kept as {data.FileOf("GameConfig")}.bad and the game starts with the default settings.", error.Message);

        // The defaults then replace the file; the damaged one stays beside it.
        config.Serialize("Input", "Use", "E");
        Assert.Contains("Use \"E\"", data.ReadFile("GameConfig"));
        Assert.Equal(bytes, File.ReadAllBytes(data.FileOf("GameConfig") + ".bad"));
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_set_aside_is_never_overwritten()
    {
        byte[] bytes = RandomBytes();
        data.WriteBytes("GameConfig", bytes);
        // A folder already holding the ".bad" name stops a file from being created there.
        Directory.CreateDirectory(data.FileOf("GameConfig") + ".bad");   // the copy cannot be made
        var config = new ConfigManager();
        config.Setup(false, "GameConfig");

        config.Serialize("Input", "Use", "E");

        // The store reached the table, as the next line shows, but was kept from the file, which
        // is still the only copy of the damaged bytes.
        Assert.Equal(bytes, File.ReadAllBytes(data.FileOf("GameConfig")));
        Assert.Equal("E", config.Deserialize("Input", "Use"));
        Assert.Contains("cannot be kept as", Assert.Single(Debug.Memory.OfLevel(LogLevel.Error)).Message);
    }

    [Fact]
    public void A_line_cut_in_the_middle_is_not_a_binding()
    {
        data.WriteFile("GameConfig", "[Input]\nUse \"E\"\nJump \"S");
        var config = new ConfigManager();
        config.Setup(false, "GameConfig");

        Assert.Equal("E", config.Deserialize("Input", "Use"));
        Assert.Null(config.Deserialize("Input", "Jump"));
        Assert.Equal(["Use"], config.ConfigKeysCache);
        Assert.Equal($"{data.FileOf("GameConfig")}:3: \"Jump \"S\" has no closing quote (the file was cut short?); the line is ignored.",
            Assert.Single(Debug.Memory.OfLevel(LogLevel.Warning)).Message);
        // A cut line gives a warning with its line number, 3 here; the file does not count as
        // damaged, so no copy is made.
        Assert.False(File.Exists(data.FileOf("GameConfig") + ".bad"));
    }
}
