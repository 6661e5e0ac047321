using System.Globalization;
using System.Text;
using System.Text.Json;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>
/// Replays played one after another in one process, as a test run plays them, unfold exactly
/// alike: the same report and every object of the world in the same place, bit for bit. The
/// gallery's crates stack and settle from the first frames and the typical event pushes the
/// player through a door, so a contact solved in another order shows at once.
/// </summary>
public sealed class RepeatedReplayTests : IDisposable
{
    readonly bool usedDevice = AudioSystem.UseDevice;

    public void Dispose()
    {
        WallClock.Unpin();
        AudioSystem.UseDevice = usedDevice;
    }

    static string Recording(string name) => Path.Combine(AppContext.BaseDirectory, "Recordings", name);

    /// <summary>What a run left behind: its report, and every object's place to the last bit.</summary>
    sealed record Outcome(string Report, string World, string Warnings, bool OverlayShowing);

    /// <summary>Plays a recording headless in this process the way the program's --replay does.</summary>
    static Outcome PlayHere(string file)
    {
        var recording = InputRecordingReader.ReadFile(file);
        using var data = new TempDataFolder();
        RunHooks.Install();
        DebugOverlay.Install();
        // As the program's headless run: nobody hears it, so no sound device is opened.
        AudioSystem.UseDevice = false;
        GameHarness.Empty();
        Assert.False(DebugOverlay.IsOn, "the overlay of the run before is still showing");
        Assert.Null(RunSettings.ApplyFrom(recording));
        var player = ReplayPlayer.Start(recording);
        SceneManager.LoadScene(recording.Scene);
        Assert.False(SceneManager.lastLoad!.Failed, SceneManager.lastLoad.ToString());
        RunReport.Begin();
        Assert.Equal(recording.Frames.Count, player.RunHeadless());
        var warnings = new StringBuilder();
        foreach (var e in Debug.Memory.Entries)
            if (e.Level >= LogLevel.Warning) warnings.Append(e.Level).Append(": ").Append(e.Message).Append('\n');
        return new Outcome(RunReport.Build(), WorldAtFullPrecision(), warnings.ToString(), DebugOverlay.IsOn);
    }

    static string WorldAtFullPrecision()
    {
        var text = new StringBuilder();
        foreach (var go in Runtime.AllObjects())
        {
            var t = go.transform;
            var p = t.position;
            var r = t.rotation;
            text.Append(go.name).Append(' ').Append(go.activeInHierarchy ? "on" : "off");
            foreach (float f in (ReadOnlySpan<float>)[p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W])
                text.Append(' ').Append(BitConverter.SingleToInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture));
            text.Append('\n');
        }
        // The generator's next draw: a run that drew once more or less leaves it elsewhere.
        text.Append("random ").Append(Engine.Random.value.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
        return text.ToString();
    }

    static void SameRun(Outcome expected, Outcome actual, string which)
    {
        Assert.True(expected.Warnings == actual.Warnings, $"{which}: the warnings differ at {FirstDifference(expected.Warnings, actual.Warnings)}");
        Assert.True(expected.Report == actual.Report, $"{which}: the report differs at {FirstDifference(expected.Report, actual.Report)}");
        Assert.True(expected.World == actual.World, $"{which}: the world differs at {FirstDifference(expected.World, actual.World)}");
    }

    static bool VaultDoorOpen(string report)
    {
        foreach (var f in JsonDocument.Parse(report).RootElement.GetProperty("fixtures").EnumerateArray())
            if (f.GetProperty("name").GetString() == "VaultDoor/Hinge/Door") return f.GetProperty("open").GetBoolean();
        return false;
    }

    static string FirstDifference(string a, string b)
    {
        var x = a.Split('\n');
        var y = b.Split('\n');
        for (int i = 0; i < Math.Max(x.Length, y.Length); i++)
        {
            string l = i < x.Length ? x[i] : "<end>", r = i < y.Length ? y[i] : "<end>";
            if (l != r) return $"line {i + 1}: \"{l.Trim()}\" then \"{r.Trim()}\"";
        }
        return "nowhere";
    }

    [Fact]
    public void A_replay_played_again_in_the_same_process_and_after_another_replay_repeats_bit_for_bit()
    {
        string typical = Recording(RecordingWriters.TypicalEvent);
        var first = PlayHere(typical);
        Assert.True(VaultDoorOpen(first.Report), "the replay did not get as far as opening the vault door");
        var again = PlayHere(typical);
        // The walk ends with the overlay showing (F3): the next run must start without it.
        Assert.True(PlayHere(Recording("gallery-window-walk.rec")).OverlayShowing, "the walk turns the overlay on with F3");
        var afterAnother = PlayHere(typical);

        SameRun(first, again, "played twice");
        SameRun(first, afterAnother, "played after another replay");
    }
}
