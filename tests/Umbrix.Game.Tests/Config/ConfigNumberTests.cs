/*
 * Puts bad numbers into real configuration files and runs the game objects that use them, a player
 * rig for the look and a level for the sound volume. Each test steps many frames and then expects
 * the old value, a finite state and exactly one warning. The warning must point to the file line
 * of the value, also when that value was stored during the session.
 */
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>
/// Numbers of the configuration file that are not numbers, or not in range, would reach the
/// camera and the sound device: each is refused once, by file, line and key, and the game keeps
/// the value it had.
/// </summary>
public sealed class ConfigNumberTests : IDisposable
{
    /// <summary>
    /// The volume is static and outlives a test, so it is set to 1 here and put back in Dispose.
    /// </summary>
    public ConfigNumberTests()
    {
        AudioListener.volume = 1f;
        Debug.Memory.Clear();
    }

    public void Dispose() => AudioListener.volume = 1f;

    /// <summary>
    /// 1e400 is too large for a float and parses to infinity; -3 and 1000 are finite but lie
    /// outside 0 to 100.
    /// </summary>
    [Theory]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("-Infinity")]
    [InlineData("1e400")]
    [InlineData("-3")]
    [InlineData("1000")]
    public void A_bad_sensitivity_keeps_the_look_and_the_player_finite(string configured)
    {
        using var rig = new PlayerRig(PlayerRig.Bindings + "[Game]\nSensitivity \"" + configured + "\"\n");
        PlayerRig.Floor();
        rig.Build(Vector3.Zero);
        rig.look.sensitivityX = rig.look.sensitivityY = 15f;
        // The mouse moves in each of the 20 frames, so a bad factor would spread into the
        // rotations; the single warning below also shows that it is not repeated per frame.
        for (int i = 0; i < 20; i++) { rig.input.MoveMouse(30f, 12f); rig.Step(); }

        Assert.Equal(15f, rig.look.sensitivityX);
        Assert.True(float.IsFinite(rig.player.transform.position.X) && float.IsFinite(rig.player.transform.eulerAngles.Y), configured);
        Assert.True(float.IsFinite(rig.look.transform.eulerAngles.X), configured);
        // Proves that the look did turn the player; otherwise the finite checks could pass on a
        // rig that never moved.
        Assert.NotEqual(Quaternion.Identity, rig.player.transform.rotation);
        var warning = Assert.Single(Debug.Memory.OfLevel(LogLevel.Warning), e => e.Message.Contains("Sensitivity", StringComparison.Ordinal));
        Assert.Equal($"{rig.data.FileOf("GameConfig")}:13: [Game] Sensitivity \"{configured}\" is not a number from 0 to 100; keeping 15.", warning.Message);
        Assert.Empty(Debug.Memory.OfLevel(LogLevel.Error));
    }

    [Theory]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("1e400")]
    [InlineData("-0.5")]
    [InlineData("2")]
    public void A_bad_volume_keeps_the_volume(string configured)
    {
        using var data = new TempDataFolder();
        data.WriteFile("GameConfig", "[Input]\nUse \"E\"\n\n[Game]\nVolume \"" + configured + "\"\n");
        // Differs from the constructor's 1, so a reset to that value would not pass as keeping it.
        AudioListener.volume = 0.75f;
        var level = new TestLevel();
        level.Manager.Refresh();
        level.Step(30);

        Assert.Equal(0.75f, AudioListener.volume);
        var warning = Assert.Single(Debug.Memory.OfLevel(LogLevel.Warning), e => e.Message.Contains("Volume", StringComparison.Ordinal));
        Assert.Equal($"{data.FileOf("GameConfig")}:5: [Game] Volume \"{configured}\" is not a number from 0 to 1; keeping 0.75.", warning.Message);
    }

    [Fact]
    public void A_value_written_this_session_is_placed_on_its_line_in_the_rewritten_file()
    {
        using var data = new TempDataFolder();
        data.WriteFile("GameConfig", "[Input]\nUse \"E\"\n");
        var level = new TestLevel();
        level.Step();
        level.Manager.Serialize("Game", "Volume", "NaN");
        level.Manager.Refresh();
        level.Step(3);

        // IndexOf counts from zero and gives -1 when nothing matches, which becomes 0 here. The
        // old file had two lines, so a result above 2 shows that the value was found in the
        // rewritten one.
        int line = Array.IndexOf(File.ReadAllLines(data.FileOf("GameConfig")), "Volume \"NaN\"") + 1;
        Assert.True(line > 2, File.ReadAllText(data.FileOf("GameConfig")));
        Assert.StartsWith($"{data.FileOf("GameConfig")}:{line}: [Game] Volume \"NaN\"",
            Assert.Single(Debug.Memory.OfLevel(LogLevel.Warning), e => e.Message.Contains("Volume", StringComparison.Ordinal)).Message);
    }
}
