
/*
 * Covers the preference store: values surviving a reload, refusal of non-finite numbers, handling
 * of damaged files, and the choice of data folder. Each test gets its own folder through DataPath,
 * and PlayerPrefs.Reload drops what is held in memory so that the next read comes from the file.
 * Tests that plant a file do so after the constructor's Reload and still see its contents, so the
 * file is read at first use and must be written before the first Get or Set.
 */
namespace Umbrix.Engine.Tests;

public sealed class PlayerPrefsTests : IDisposable
{
    /// <summary>
    /// Only the path is made here. The store creates the folder when it saves, while tests that
    /// write the file by hand create it themselves.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "umbrix-prefs-" + Guid.NewGuid().ToString("N"));

    public PlayerPrefsTests()
    {
        Debug.Memory.Clear();
        DataPath.SetOverride(dir);
        PlayerPrefs.Reload();
    }

    public void Dispose()
    {
        DataPath.SetOverride(null);
        PlayerPrefs.Reload();
        // A test that never wrote has no folder to delete; DirectoryNotFoundException is an
        // IOException, so that case is covered too.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Values_of_each_kind_survive_a_reload_including_awkward_texts()
    {
        PlayerPrefs.SetInt("level", 3);
        PlayerPrefs.SetFloat("volume", 0.35f);
        // The file holds one "kind key=value" entry a line, so an equals sign, a line break and a
        // backslash in a value are the characters that could break it.
        PlayerPrefs.SetString("GameConfig", "My=Config\nline \\ two");
        PlayerPrefs.Reload();
        Assert.Equal(3, PlayerPrefs.GetInt("level"));
        Assert.Equal(0.35f, PlayerPrefs.GetFloat("volume"));
        Assert.Equal("My=Config\nline \\ two", PlayerPrefs.GetString("GameConfig"));
        Assert.Equal(5, PlayerPrefs.GetInt("missing", 5));
        Assert.True(PlayerPrefs.HasKey("level"));

        PlayerPrefs.DeleteKey("level");
        PlayerPrefs.Reload();
        Assert.False(PlayerPrefs.HasKey("level"));
        PlayerPrefs.DeleteAll();
        PlayerPrefs.Reload();
        Assert.False(PlayerPrefs.HasKey("volume"));
    }

    [Theory]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("-Infinity")]
    [InlineData("1e400")]
    public void A_number_that_is_not_finite_is_refused_by_file_line_and_key(string stored)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(PlayerPrefs.FilePath, $"i level=2\nf volume={stored}\ns name=Ann\n");

        // Only the bad entry falls back to the caller's default. The entries before and after it
        // are still read, and the file is not treated as damaged, so no .bad copy appears.
        Assert.Equal(0.6f, PlayerPrefs.GetFloat("volume", 0.6f));
        Assert.Equal(2, PlayerPrefs.GetInt("level"));
        Assert.Equal("Ann", PlayerPrefs.GetString("name"));
        var warning = Assert.Single(Debug.Memory.OfLevel(LogLevel.Warning));
        Assert.Equal($"Preferences: {PlayerPrefs.FilePath}:2: volume \"{stored}\" is not a finite number; the default is used instead.", warning.Message);
        Assert.False(File.Exists(PlayerPrefs.FilePath + ".bad"));

        // A non-finite number from the game is refused too, and the stored value stays.
        PlayerPrefs.SetFloat("volume", 0.25f);
        PlayerPrefs.SetFloat("volume", float.NaN);
        PlayerPrefs.SetFloat("volume", float.PositiveInfinity);
        PlayerPrefs.Reload();
        Assert.Equal(0.25f, PlayerPrefs.GetFloat("volume"));
    }

    [Fact]
    public void A_damaged_file_is_reported_and_kept_beside_the_fresh_one()
    {
        Directory.CreateDirectory(dir);
        // The second line is not an entry at all, which condemns the whole file: the valid level=4
        // above it is dropped as well and GetInt gives 0.
        string damaged = "i level=4\nthis is not a preference\n";
        File.WriteAllText(PlayerPrefs.FilePath, damaged);

        Assert.Equal(0, PlayerPrefs.GetInt("level"));
        Assert.True(Debug.Memory.Contains("damaged", LogLevel.Error));
        Assert.Equal(damaged, File.ReadAllText(PlayerPrefs.FilePath + ".bad"));

        PlayerPrefs.SetInt("chacater", 2);
        Assert.Equal(damaged, File.ReadAllText(PlayerPrefs.FilePath + ".bad"));
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_set_aside_is_left_untouched()
    {
        // A folder at the .bad path makes the copy fail; creating it also creates the data folder.
        // The new value then lives in memory only, because saving it would destroy the one copy of
        // the player's old file.
        Directory.CreateDirectory(PlayerPrefs.FilePath + ".bad"); // in the way of the copy
        string damaged = "i level=4\nnot a preference\n";
        File.WriteAllText(PlayerPrefs.FilePath, damaged);

        PlayerPrefs.SetInt("level", 1);
        Assert.Equal(1, PlayerPrefs.GetInt("level"));
        Assert.True(Debug.Memory.Contains("cannot be kept", LogLevel.Error));
        Assert.Equal(damaged, File.ReadAllText(PlayerPrefs.FilePath));
    }

    /// <summary>
    /// The command line and the environment value are taken as they are, the XDG folder gets
    /// /umbrix added, and the home folder gets /.local/share/umbrix. The last row shows that an
    /// empty environment value counts as unset and a relative XDG path is passed over.
    /// </summary>
    [Theory]
    [InlineData("/cli", "/env", "/xdg", "/home/u", "/cli")]
    [InlineData(null, "/env", "/xdg", "/home/u", "/env")]
    [InlineData(null, null, "/xdg", "/home/u", "/xdg/umbrix")]
    [InlineData(null, null, null, "/home/u", "/home/u/.local/share/umbrix")]
    [InlineData(null, "", "relative", "/home/u", "/home/u/.local/share/umbrix")]
    public void The_data_path_prefers_the_command_line_then_the_environment(string? cli, string? env, string? xdg, string home, string expected)
        => Assert.Equal(expected, DataPath.Resolve(cli, env, xdg, home));
}
