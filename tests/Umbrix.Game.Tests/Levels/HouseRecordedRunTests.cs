/*
 * Runs the program on two recordings and judges each run by the JSON report it writes. Replay
 * starts the run and returns the report's root, each test compares outcome, deaths and final
 * scene, and NoErrors checks the log counts. The recordings are named by constants of the class
 * that writes them, so a changed route or ending there must still match the values expected here.
 */
using System.Text.Json;

namespace Umbrix.Game.Tests;

/// <summary>Level 1's kept recordings, from the main menu, played back headless by the program itself and read through its report.</summary>
public sealed class HouseRecordedRunTests : IDisposable
{
    /// <summary>
    /// A new GUID for each test instance keeps the fixed name report.json from colliding between
    /// tests.
    /// </summary>
    readonly string temp = Path.Combine(Path.GetTempPath(), "umbrix-house-replay-" + Guid.NewGuid().ToString("N"));

    public HouseRecordedRunTests() => Directory.CreateDirectory(temp);

    public void Dispose()
    {
        // A folder that can't be deleted because of an IOException is left behind and doesn't fail
        // the test.
        try { Directory.Delete(temp, true); } catch (IOException) { }
    }

    JsonElement Replay(string recording)
    {
        string report = Path.Combine(temp, "report.json");
        var (code, _, err) = RecordedRunTests.RunProgram("--headless", "--replay", Path.Combine(AppContext.BaseDirectory, "Recordings", recording), "--report", report);
        // The exit code is checked before the report is read, so a failed run shows its error
        // output, not a missing file.
        Assert.True(code == 0, err);
        return JsonDocument.Parse(File.ReadAllText(report)).RootElement;
    }

    static void NoErrors(JsonElement report)
    {
        var log = report.GetProperty("log");
        Assert.Equal(0, log.GetProperty("errors").GetInt32());
        Assert.Equal(0, log.GetProperty("exceptions").GetInt32());
    }

    [Fact]
    public void From_the_menu_through_the_house_to_the_cellar_stairs_the_level_is_won()
    {
        var report = Replay(HouseRecordingWriters.Won);
        Assert.Equal("MainMenu", report.GetProperty("sceneAtStart").GetString());
        Assert.Equal("won", report.GetProperty("outcome").GetString());
        Assert.True(report.GetProperty("won").GetBoolean());
        Assert.Equal(0, report.GetProperty("deaths").GetInt32());
        Assert.Equal("Level2", report.GetProperty("sceneAtEnd").GetString());
        NoErrors(report);
    }

    [Fact]
    public void Caught_in_the_hall_the_player_dies_and_the_house_starts_again()
    {
        var report = Replay(HouseRecordingWriters.Caught);
        Assert.Equal("died", report.GetProperty("outcome").GetString());
        // One death with Level1 still the last scene means the level was loaded again and the
        // recording ended inside it.
        Assert.Equal(1, report.GetProperty("deaths").GetInt32());
        Assert.False(report.GetProperty("won").GetBoolean());
        Assert.Equal("Level1", report.GetProperty("sceneAtEnd").GetString());
        NoErrors(report);
    }
}
