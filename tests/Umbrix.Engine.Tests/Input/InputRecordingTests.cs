/*
 * Checks that a recorded run replays exactly, and that the text format is written sparingly and
 * read strictly. Recording puts an InputRecorder between a script and the input system, runs
 * frames and calls End; the reader then turns the text into an InputRecording, and ReplayPlayer
 * hands out its frame times one by one. The remaining tests feed hand-written text to the reader,
 * or check the pinned clock and random seed that make a replay repeatable. The backend and the
 * clock are process-wide, so tests reset or unpin them.
 */
using System.Numerics;

namespace Umbrix.Engine.Tests;

/// <summary>Recording a run's input and playing it back frame for frame, and the recording file as outside input.</summary>
public class InputRecordingTests
{
    readonly HeadlessHost host = new();

    public InputRecordingTests()
    {
        Runtime.Reset();
        Debug.Memory.Clear();
        ProjectSettings.Apply(new ProjectSettings());
    }

    /// <summary>What the game saw each frame: keys held, pointer, wheel, typing, screen and the time step.</summary>
    static string Seen()
    {
        var p = Input.mousePosition;
        string keys = "";
        // These are the keys the script below uses. An exclamation mark tells a press in this
        // frame from a key merely held, so a replay that shifts a press by one frame is caught.
        foreach (var k in new[] { KeyCode.W, KeyCode.E, KeyCode.Mouse0, KeyCode.LeftShift })
            if (Input.GetKey(k)) keys += k + (Input.GetKeyDown(k) ? "!" : "") + " ";
        return $"{keys}| d {Input.mouseDelta.X:R},{Input.mouseDelta.Y:R} p {p.X:R},{p.Y:R} w {Input.mouseScrollDelta.Y:R} t '{Input.inputString}' s {Screen.width}x{Screen.height} dt {Time.unscaledDeltaTime:R}";
    }

    [Fact]
    public void A_recorded_run_plays_back_with_the_same_input_and_frame_times_every_frame()
    {
        // the run: a script drives the recorder, with uneven frame times and awkward floats
        var script = new ScriptedInput();
        var text = new StringWriter();
        var header = new InputRecording { Scene = "Room", Seed = 77, StartTicks = 638000000000000000, ScreenWidth = 1280, ScreenHeight = 720 };
        var recorder = new InputRecorder(script, text, header);
        InputSystem.Instance.Backend = recorder;
        // Uneven on purpose: a zero step, a two-second stall and a tiny 1e-7 must all come back
        // from the text unchanged.
        float[] steps = [0f, 0.1f, 1f / 60f, 0.0333333f, 2f, 1e-7f, 0.016f];
        script.Hold(KeyCode.W).MoveMouse(0.1f, -3.3333333f).SetMousePosition(10.25f, 700.5f);
        var seen = new List<string>();
        for (int i = 0; i < steps.Length; i++)
        {
            // The typed text holds a backspace, a non-ASCII letter and a line break, which must
            // survive a format made of lines and blanks.
            if (i == 2) script.Press(KeyCode.E).Scroll(-1.5f).Type("a\bé\n");
            if (i == 3) script.Hold(KeyCode.Mouse0).Release(KeyCode.W).MoveMouse(1e5f, 7f).SetScreenSize(1024, 768);
            if (i == 5) script.Hold(KeyCode.LeftShift).ReleaseAll();
            Runtime.Frame(steps[i]);
            seen.Add(Seen());
        }
        // End writes the closing line with the frame count. Without it the recording would read
        // back as incomplete.
        recorder.End();

        // played back from the text, on a fresh runtime
        Runtime.Reset();
        // The name only labels error messages; the content comes from the text.
        var rec = InputRecordingReader.Read(new StringReader(text.ToString()), "run.rec");
        Assert.True(rec.Complete);
        Assert.Equal(("Room", 77, 638000000000000000L), (rec.Scene, rec.Seed, rec.StartTicks));
        var player = ReplayPlayer.Start(rec);
        var replayed = new List<string>();
        // Each recorded time step has to drive its own frame, because Seen includes the delta
        // time.
        while (player.Next(out float dt))
        {
            Runtime.Frame(dt);
            replayed.Add(Seen());
        }
        Assert.Equal(seen, replayed);
    }

    [Fact]
    public void Only_changes_are_written_and_an_idle_frame_is_its_time_step_alone()
    {
        var script = new ScriptedInput();
        var text = new StringWriter();
        var recorder = new InputRecorder(script, text, new InputRecording { Scene = "Room" });
        InputSystem.Instance.Backend = recorder;
        script.Hold(KeyCode.W);
        host.Step(3);
        script.Release(KeyCode.W);
        host.Step();
        recorder.End();
        // Keeps only the lines after the "frames" line, so the header does not matter here. The
        // last, empty entry comes from the final line break.
        var frames = text.ToString().Split('\n')[(Array.IndexOf(text.ToString().Split('\n'), "frames") + 1)..];
        // The first frame also writes the pointer position, although nothing moved it, so a replay
        // has a starting point. The two idle frames carry only 1/60 s.
        Assert.Equal(["0.016666668 +W p 0 0", "0.016666668", "0.016666668", "0.016666668 -W", "end 4", ""], frames);
    }

    [Fact]
    public void A_recording_cut_short_reads_as_far_as_it_goes_and_says_it_is_incomplete()
    {
        // There is no end line here, as when a run stops before End. Both frames are kept, and
        // only Complete tells the difference.
        var rec = InputRecordingReader.Read(new StringReader("umbrix-replay 1\nscene A\nseed 1\nframes\n0.01 +W\n0.02\n"), "cut.rec");
        Assert.False(rec.Complete);
        Assert.Equal(2, rec.Frames.Count);
        Assert.Equal((KeyCode.W, true), rec.KeyChanges[0]);
    }

    const string Head = "umbrix-replay 1\nscene Gallery\nseed 5\nframes\n";

    public static TheoryData<string, int, string> BrokenFiles => new()
    {
        { "", 0, "empty" },
        { "hello\n", 1, "not a recording" },
        { "umbrix-replay 2\nscene A\n", 1, "version \"2\" cannot be read" },
        { "umbrix-replay 99999999999999999999\n", 1, "cannot be read" },
        { "umbrix-replay 1\nseed 1\nframes\n", 3, "names no scene" },
        { "umbrix-replay 1\nscene A\nframes\n", 3, "gives no seed" },
        { "umbrix-replay 1\nscene A\nseed x\n", 3, "not a whole number" },
        { "umbrix-replay 1\nscene A\nseed 99999999999\n", 3, "not a whole number" },
        { "umbrix-replay 1\nscene A\nscreen 0 720\n", 3, "width and a height" },
        { "umbrix-replay 1\nscene A\nclock -5\n", 3, "not a time" },
        { "umbrix-replay 1\nscene A\nweather rain\n", 3, "unknown line \"weather\"" },
        { "umbrix-replay 1\nscene A\nseed 1\n", 3, "before its \"frames\" line" },
        { Head + "0.01 +Banana\n", 5, "unknown key \"Banana\"" },
        { Head + "0.01 +65\n", 5, "unknown key \"65\"" },
        { Head + "0.01 +None\n", 5, "unknown key \"None\"" },
        { Head + "0.01 -w\n", 5, "unknown key \"w\"" },
        { Head + "NaN\n", 5, "frame time \"NaN\"" },
        { Head + "-0.01\n", 5, "frame time" },
        { Head + "1e39\n", 5, "frame time" },
        { Head + "Infinity\n", 5, "frame time" },
        { Head + "0.01 m 1\n", 5, "mouse movement needs two numbers" },
        { Head + "0.01 m NaN 0\n", 5, "mouse movement" },
        { Head + "0.01 p 1e30 0\n", 5, "pointer position" },
        { Head + "0.01 w\n", 5, "wheel" },
        { Head + "0.01 s 20000 10\n", 5, "screen" },
        { Head + "0.01 t zz\n", 5, "typed characters" },
        { Head + "0.01 t 12345\n", 5, "typed characters" },
        { Head + "0.01 q 1\n", 5, "unknown item \"q\"" },
        { Head + "0.01 move\n", 5, "unknown item \"move\"" },
        { Head + "0.01 g 1 0 0 0\n", 5, "gamepad needs 0 (unplugged) or 1 and six numbers" },
        { Head + "0.01 g 2\n", 5, "gamepad" },
        { Head + "0.01 g 1 NaN 0 0 0 0 0\n", 5, "gamepad" },
        { Head + "0.01 g 1 0 1.5 0 0 0 0\n", 5, "gamepad" },
        { Head + "0.01 g 1 0 0 0 0 -0.5 0\n", 5, "gamepad" },
        { Head + "0.01\nend 2\n", 6, "counts 2 frames, but the file holds 1" },
        { Head + "0.01\nend\n", 6, "end line" },
        { Head + "end 0\n0.01\n", 6, "text after the end line" },
        { Head + "0.01 m " + new string('9', 20000) + "\n", 5, "longer than 16384" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_recording_is_refused_in_one_line_with_its_file_and_line(string text, int line, string problem)
    {
        var e = Assert.Throws<InputRecordingException>(() => InputRecordingReader.Read(new StringReader(text), "walk.rec"));
        Assert.Equal(line, e.Line);
        Assert.Contains(problem, e.Message);
        // The prefix is file:line, as compilers write it, and the number is left out when no
        // single line is to blame.
        Assert.StartsWith(line > 0 ? $"walk.rec:{line}: " : "walk.rec: ", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_frame_with_every_key_changing_at_once_still_reads_back()
    {
        var script = new ScriptedInput();
        var text = new StringWriter();
        var recorder = new InputRecorder(script, text, new InputRecording { Scene = "Room" });
        InputSystem.Instance.Backend = recorder;
        // This makes the longest line a frame is likely to need, which must still fit the reader's
        // limit of 16384 characters.
        foreach (KeyCode k in Enum.GetValues<KeyCode>()) script.Hold(k);
        script.Type(new string('x', 500));
        host.Step();
        recorder.End();
        var rec = InputRecordingReader.Read(new StringReader(text.ToString()), "all.rec");
        // One less than the enum has, because None is no key and is never written.
        Assert.Equal(Enum.GetValues<KeyCode>().Length - 1, rec.Frames[0].ChangeCount);
    }

    [Fact]
    public void A_missing_file_is_a_one_line_refusal_too()
    {
        // The failure to open the file arrives as the same exception type as a broken file, so a
        // caller needs only one catch.
        var e = Assert.Throws<InputRecordingException>(() => InputRecordingReader.ReadFile("/nonexistent/walk.rec"));
        Assert.Contains("cannot read the recording", e.Message);
    }

    [Fact]
    public void Settings_lines_are_kept_with_their_source_and_blanks_inside()
    {
        // Only the first word after "setting" is split off as the source. The rest is kept as it
        // stands, quotes and blanks included. No frames with "end 0" still counts as complete.
        var rec = InputRecordingReader.Read(new StringReader("umbrix-replay 1\nscene A\nseed 1\nsetting config GameConfig.cfg Forward \"W\"\nsetting prefs s name=a b\nframes\nend 0\n"), "s.rec");
        Assert.Equal([("config", "GameConfig.cfg Forward \"W\""), ("prefs", "s name=a b")], rec.Settings);
        Assert.True(rec.Complete);
    }

    [Fact]
    public void The_wall_clock_is_pinned_to_the_recording_and_runs_with_game_time()
    {
        var start = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        ReplayPlayer.Start(new InputRecording { Scene = "A", StartTicks = start.Ticks });
        // Sixty frames of 1/60 s make one second of game time. The 5 ms tolerance below absorbs
        // the rounding of the float steps.
        host.Step(60);
        try { Assert.Equal(start.AddSeconds(1), WallClock.UtcNow, TimeSpan.FromMilliseconds(5)); }
        finally { WallClock.Unpin(); }
    }

    [Fact]
    public void The_same_seed_gives_the_same_random_numbers()
    {
        ReproducibleRun.Pin(42, 0);
        var a = new[] { Random.value, Random.Range(0f, 10f), Random.Range(0, 100) };
        // Pinning again restarts the sequence. The three draws must come in the same order as
        // before, since each one moves the generator on.
        ReproducibleRun.Pin(42, 0);
        var b = new[] { Random.value, Random.Range(0f, 10f), Random.Range(0, 100) };
        // Unpinned before the comparison, so a failing assert cannot leave the clock pinned for
        // later tests.
        WallClock.Unpin();
        Assert.Equal(a, b);
    }
}
