/*
 * Runs the built program as a child process on recordings and judges each run by its exit code,
 * its error text and the JSON report it writes. Replay wraps RunProgram for the runs that must
 * succeed and hands back the parsed report, which Position and Fixture then pick apart; tests that
 * expect a refusal call RunProgram directly. Recordings come from the Recordings folder beside the
 * test binaries or are written into a temp folder made for each test. Replays are compared with a
 * stored result, with the run that was recorded, or with each other.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Umbrix.Engine.Tests;

namespace Umbrix.Game.Tests;

/// <summary>Kept recordings played back by the program itself (--replay) and checked through its report (--report).</summary>
public sealed class RecordedRunTests : IDisposable
{
    readonly string temp = Path.Combine(Path.GetTempPath(), "umbrix-replay-test-" + Guid.NewGuid().ToString("N"));

    public RecordedRunTests() => Directory.CreateDirectory(temp);

    public void Dispose()
    {
        try { Directory.Delete(temp, true); } catch (IOException) { }
    }

    static string Recording(string name) => Path.Combine(AppContext.BaseDirectory, "Recordings", name);

    /// <summary>
    /// Adds no --data-dir of its own, so a test that needs a particular data folder must pass one.
    /// A run over two minutes is killed and throws instead of returning a code.
    /// </summary>
    internal static (int code, string stdout, string stderr) RunProgram(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Umbrix.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read from the start, since a child blocked on a full pipe would only
        // end by the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the program did not finish"); }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Extra switches such as --headless go in front; without that one the program opens a window.
    /// The report is read fully into memory, so a second call in the same test may overwrite
    /// report.json without disturbing the first result.
    /// </summary>
    JsonElement Replay(string recording, params string[] more)
    {
        string report = Path.Combine(temp, "report.json");
        var (code, _, err) = RunProgram([.. more, "--replay", recording, "--report", report]);
        Assert.True(code == 0, err);
        return JsonDocument.Parse(File.ReadAllText(report)).RootElement;
    }

    /// <summary>
    /// The position is a three-number array in x, y, z order. The stored expected file has the same
    /// shape, so this reads both.
    /// </summary>
    static Vector3 Position(JsonElement report)
    {
        var p = report.GetProperty("player").GetProperty("position");
        return new Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle());
    }

    /// <summary>
    /// Returns the first fixture with that name and throws when there is none, so a renamed fixture
    /// fails by name.
    /// </summary>
    static JsonElement Fixture(JsonElement report, string name)
    {
        foreach (var f in report.GetProperty("fixtures").EnumerateArray())
            if (f.GetProperty("name").GetString() == name) return f;
        throw new InvalidOperationException($"no fixture {name} in the report");
    }

    [Fact]
    public void A_walk_recorded_in_a_window_ends_headless_where_the_window_run_ended()
    {
        var expected = JsonDocument.Parse(File.ReadAllText(Recording("gallery-window-walk.expected.json"))).RootElement;
        var report = Replay(Recording("gallery-window-walk.rec"), "--headless");
        Assert.Equal(expected.GetProperty("frames").GetInt32(), report.GetProperty("frames").GetInt32());
        var at = Position(report);
        var was = Position(expected);
        // Position is allowed to differ by less than 0.01 units, while the frame count and the
        // health must match exactly.
        Assert.True(Vector3.Distance(at, was) < 0.01f, $"the replay ended at {at}, the window run at {was}");
        Assert.Equal(expected.GetProperty("player").GetProperty("health").GetDouble(), report.GetProperty("player").GetProperty("health").GetDouble());
        Assert.Equal("ended", report.GetProperty("outcome").GetString());
    }

    [Fact]
    public void The_gallery_typical_event_replays_key_used_door_open_player_beyond_it()
    {
        var report = Replay(Recording(RecordingWriters.TypicalEvent), "--headless");
        Assert.Equal("Gallery", report.GetProperty("sceneAtStart").GetString());
        Assert.Equal("Gallery", report.GetProperty("sceneAtEnd").GetString());

        // the key was used: its door took it (no longer locked) and it is not carried any more
        var door = Fixture(report, "VaultDoor/Hinge/Door");
        // The three door values are checked together: no longer tied to a key, of normal use, and
        // unlocked. The inventory loop then makes sure no item with id 0 is still carried, and an
        // empty inventory passes.
        Assert.Equal(0, door.GetProperty("keyID").GetInt32());
        Assert.Equal("Normal", door.GetProperty("use").GetString());
        Assert.True(door.GetProperty("unlocked").GetBoolean());
        foreach (var item in report.GetProperty("inventory").EnumerateArray())
            Assert.NotEqual(0, item.GetProperty("id").GetInt32());
        // the door is open and the player stands beyond it
        Assert.True(door.GetProperty("open").GetBoolean());
        // The door's plane lies before z 6.5, so a larger z means the player went through rather
        // than stopping in front of it.
        Assert.True(Position(report).Z > 6.5f, $"the player ended at {Position(report)}");
        var log = report.GetProperty("log");
        Assert.Equal((0, 0), (log.GetProperty("errors").GetInt32(), log.GetProperty("exceptions").GetInt32()));
    }

    [Fact]
    public void A_headless_recording_with_the_enemy_replays_to_the_same_report()
    {
        // Twenty seconds of the enemy's route: its waits and its choice of patrol point are random.
        string rec = Path.Combine(temp, "run.rec"), first = Path.Combine(temp, "first.json"), again = Path.Combine(temp, "again.json");
        // 1200 frames make the twenty seconds at 60 frames a second. This run both records and
        // reports, and the replay of its recording must then give the same report.
        var (code, _, err) = RunProgram("--headless", "--scene", "EnemyRooms", "--frames", "1200", "--record", rec, "--report", first, "--data-dir", Path.Combine(temp, "data"));
        Assert.True(code == 0, err);
        (code, _, err) = RunProgram("--headless", "--replay", rec, "--report", again);
        Assert.True(code == 0, err);
        // Lines with the "recording" or "replay" key tell where a run came from and differ between
        // the two by nature, so they are left out; the remaining lines are compared as text.
        static string WithoutSource(string path) => string.Join('\n', File.ReadAllLines(path).Where(l => !l.Contains("\"recording\"") && !l.Contains("\"replay\"")));
        Assert.Equal(WithoutSource(first), WithoutSource(again));
        // Shows that the report has an agents section, so the comparison above took in the enemy
        // as well.
        Assert.Contains("\"agents\"", File.ReadAllText(again));
    }

    /// <summary>
    /// Each case is a small recording with one thing wrong, and the message must point to it. In
    /// the second, "+Jump" stands on the fifth line after the version, scene, seed and frames
    /// lines, hence ":5:". The others break the version, the scene name, the kind of setting and
    /// the config file name.
    /// </summary>
    [Theory]
    [InlineData("umbrix-replay 7\n", ":1: recording version \"7\" cannot be read")]
    [InlineData("umbrix-replay 1\nscene Gallery\nseed 1\nframes\n0.016 +Jump\n", ":5: unknown key \"Jump\"")]
    [InlineData("umbrix-replay 1\nscene NoSuchRoom\nseed 1\nframes\n0.016\nend 1\n", "cannot load the scene 'NoSuchRoom'")]
    [InlineData("umbrix-replay 1\nscene Gallery\nseed 1\nsetting weather rain\nframes\nend 0\n", "settings of \"weather\"")]
    [InlineData("umbrix-replay 1\nscene Gallery\nseed 1\nsetting config ../../evil.cfg x\nframes\nend 0\n", "not a plain .cfg file name")]
    public void A_replay_that_no_longer_matches_the_game_says_so_and_fails(string text, string message)
    {
        string rec = Path.Combine(temp, "bad.rec");
        File.WriteAllText(rec, text);
        var (code, _, err) = RunProgram("--headless", "--replay", rec);
        Assert.NotEqual(0, code);
        Assert.Contains(message, err);
        // The config name in the last case climbs out of its folder, so the test also looks for a
        // stray file next to the temp folder.
        Assert.False(File.Exists(Path.Combine(temp, "..", "evil.cfg")));
    }

    [Fact]
    public void A_report_that_cannot_be_written_says_so_and_the_run_fails()
    {
        // Folders cannot be created under /proc, even by root, so writing the report fails on any
        // Linux account. The scene itself runs normally, which leaves the report as the cause of
        // exit code 1.
        var (code, _, err) = RunProgram("--headless", "--scene", "Gallery", "--frames", "5", "--report", "/proc/no-such/report.json", "--data-dir", Path.Combine(temp, "data"));
        Assert.Equal(1, code);
        Assert.Contains("cannot write the report /proc/no-such/report.json", err);
    }

    [Fact]
    public void A_replay_refuses_a_data_folder_that_holds_the_players_settings_and_leaves_it_alone()
    {
        string data = Path.Combine(temp, "data");
        Directory.CreateDirectory(Path.Combine(data, "Data"));
        // One rebound key is enough to make this a folder with a player's settings. Reading the
        // same text back afterwards shows the refusal came before anything was written over it.
        File.WriteAllText(Path.Combine(data, "Data", "GameConfig.cfg"), "[Input]\nForward \"Z\"\n");
        var (code, _, err) = RunProgram("--headless", "--replay", Recording(RecordingWriters.TypicalEvent), "--data-dir", data);
        Assert.NotEqual(0, code);
        Assert.Contains("already holds settings", err);
        Assert.Equal("[Input]\nForward \"Z\"\n", File.ReadAllText(Path.Combine(data, "Data", "GameConfig.cfg")));
    }

    [WindowFact]
    public void A_recording_replays_in_a_window_to_the_same_end_as_headless()
    {
        // The same recording is played twice and only the presence of a window differs, so the end
        // position must not depend on rendering.
        var headless = Replay(Recording("gallery-window-walk.rec"), "--headless");
        var window = Replay(Recording("gallery-window-walk.rec"));
        Assert.True(Vector3.Distance(Position(headless), Position(window)) < 0.01f, $"window {Position(window)}, headless {Position(headless)}");
    }
}
