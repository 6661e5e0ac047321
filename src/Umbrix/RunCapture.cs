using System.Globalization;
using System.Runtime.InteropServices;
using Umbrix.Engine;

namespace Umbrix;

/// <summary>
/// The program's side of --record, --replay and --report: reading the recording and giving its
/// settings a data folder of their own, starting the recorder, and at the end closing the
/// recording and writing the report. Faults are one-line messages on the error stream.
/// </summary>
public sealed class RunCapture : IDisposable
{
    readonly CommandLine options;
    InputRecorder? recorder;
    string? scratchFolder;
    bool finished;
    // A recording stopped from outside (Ctrl+C, a kill) still ends its file and writes its report:
    // the signal only asks, and the next frame quits on the main thread.
    volatile bool stopAsked;
    readonly List<PosixSignalRegistration> signals = [];

    public ReplayPlayer? Player { get; private set; }
    public InputRecording? Replay { get; private set; }

    /// <summary>Whether <see cref="BeforeFirstScene"/> changes the game's state (seed, settings) before the first scene is built.</summary>
    public bool SetsUpFirstScene => Replay != null || options.Record != null;

    RunCapture(CommandLine options) => this.options = options;

    /// <summary>
    /// Reads the replay (if any) and sets the data folder. Call before anything reads the data
    /// folder. Returns null with a message printed when the run cannot go on.
    /// </summary>
    public static RunCapture? Prepare(CommandLine options)
    {
        var capture = new RunCapture(options);
        if (options.Replay == null)
        {
            DataPath.SetOverride(options.DataDir);
            return capture;
        }
        try
        {
            capture.Replay = InputRecordingReader.ReadFile(options.Replay);
        }
        catch (InputRecordingException e)
        {
            Console.Error.WriteLine($"Umbrix: {e.Message}");
            return null;
        }
        if (!capture.Replay.Complete)
            Console.Error.WriteLine($"warning: {options.Replay}: the recording has no end line (it was cut short); it plays as far as it goes");

        // The recorded settings are written into the folder the replay runs in, so that folder
        // must not be the player's own: a fresh one under the temporary folder, or an empty --data-dir.
        string folder;
        if (options.DataDir != null)
        {
            folder = Path.GetFullPath(options.DataDir);
            if (HoldsSettings(folder))
            {
                Console.Error.WriteLine($"Umbrix: --replay writes the recorded settings into its data folder, and {folder} already holds settings; give an empty folder or leave out --data-dir");
                return null;
            }
        }
        else
        {
            folder = Path.Combine(Path.GetTempPath(), "umbrix-replay-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8]);
            capture.scratchFolder = folder;
        }
        DataPath.SetOverride(folder);
        return capture;
    }

    static bool HoldsSettings(string folder)
        => File.Exists(Path.Combine(folder, "prefs.txt"))
        || (Directory.Exists(Path.Combine(folder, "Data")) && Directory.EnumerateFiles(Path.Combine(folder, "Data"), "*.cfg").Any());

    /// <summary>
    /// Pins the run before the first scene loads: a replay puts its settings in place and
    /// installs its script; a recording captures the settings, picks the seed and starts writing.
    /// False (with a message printed) when it cannot.
    /// </summary>
    public bool BeforeFirstScene(string scene, bool window)
    {
        if (Replay != null)
        {
            string? problem = RunSettings.ApplyFrom(Replay);
            if (problem != null)
            {
                Console.Error.WriteLine($"Umbrix: {options.Replay}: {problem}");
                return false;
            }
            Player = ReplayPlayer.Start(Replay);
            return true;
        }
        if (options.Record == null) return true;

        var header = new InputRecording
        {
            Scene = scene,
            Seed = options.Seed ?? ReproducibleRun.NewSeed(),
            StartTicks = DateTime.UtcNow.Ticks,
            ScreenWidth = Screen.width,
            ScreenHeight = Screen.height,
        };
        RunSettings.CaptureInto(header);
        StreamWriter writer;
        try
        {
            string full = Path.GetFullPath(options.Record);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            writer = new StreamWriter(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read)) { NewLine = "\n" };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Umbrix: cannot write the recording {options.Record}: {e.Message}");
            return false;
        }
        ReproducibleRun.Pin(header.Seed, header.StartTicks);
        recorder = new InputRecorder(window ? new WindowInput() : null, writer, header);
        InputSystem.Instance.Backend = recorder;
        return true;
    }

    /// <summary>Asks the window's loop to end at the next frame when the process is told to stop.</summary>
    public void CatchStopSignals()
    {
        if (options.Record == null && options.Report == null && options.Replay == null) return;
        foreach (var sig in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try
            {
                signals.Add(PosixSignalRegistration.Create(sig, ctx =>
                {
                    ctx.Cancel = true;
                    stopAsked = true;
                }));
            }
            catch (PlatformNotSupportedException) { /* the run can still be closed with its window */ }
        }
    }

    /// <summary>Called before each window frame: quits on the main thread once a stop was asked for.</summary>
    public void BeforeFrame()
    {
        if (stopAsked) Application.Quit();
    }

    /// <summary>The frame time source of a window replay: the recorded steps.</summary>
    public Func<float>? WindowFrameTime()
    {
        var player = Player;
        if (player == null) return null;
        return () => player.Next(out float dt) ? dt : 0f;
    }

    /// <summary>Closes the recording and writes the report; call once the last frame has run. False when the report could not be written.</summary>
    public bool Finish()
    {
        if (finished) return true;
        finished = true;
        recorder?.Dispose();
        recorder = null;
        if (options.Report != null)
        {
            var extra = new Dictionary<string, string>();
            if (options.Replay != null) extra["replay"] = Path.GetFullPath(options.Replay);
            if (options.Record != null) extra["recording"] = Path.GetFullPath(options.Record);
            return RunReport.Write(options.Report, extra);
        }
        return true;
    }

    /// <summary>Ends the run: a run that stopped early (a scene that failed to load, an exception) still leaves its report.</summary>
    public void Dispose()
    {
        foreach (var s in signals) s.Dispose();
        signals.Clear();
        Finish();
        if (scratchFolder != null)
        {
            try { Directory.Delete(scratchFolder, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a left-over temporary folder harms nothing */ }
            scratchFolder = null;
        }
    }
}
