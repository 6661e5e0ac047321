/*
 * Checks how a stored preference becomes a configuration file name: plain names pass unchanged,
 * null and "" both give "", and names with a separator, colon, NUL or ".." give the default plus
 * one warning.
 */
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

public sealed class ConfigFileNameTests
{
    /// <summary>
    /// Warnings are counted over the whole static log, so each case starts with it empty.
    /// </summary>
    public ConfigFileNameTests() { Runtime.Reset(); Debug.Memory.Clear(); }

    [Theory]
    [InlineData("MyConfig", "MyConfig", false)]
    [InlineData("Game Config 2", "Game Config 2", false)]
    [InlineData("", "", false)]
    [InlineData(null, "", false)]
    [InlineData("../../etc/passwd", "GameConfig", true)]
    [InlineData("..", "GameConfig", true)]
    [InlineData("a/b", "GameConfig", true)]
    [InlineData("a\\b", "GameConfig", true)]
    [InlineData("/tmp/x", "GameConfig", true)]
    [InlineData("C:x", "GameConfig", true)]
    [InlineData("a\0b", "GameConfig", true)]
    public void Stored_names_stay_inside_the_data_folder(string? stored, string expected, bool warns)
    {
        Assert.Equal(expected, ConfigFileName.FromPreferences(stored, "GameConfig"));
        Assert.Equal(warns ? 1 : 0, Debug.Memory.OfLevel(LogLevel.Warning).Count());
    }
}
