/*
 * Plays clips through an opened sound device and checks the result in two ways: by asking raylib,
 * and by recording what reaches the PulseAudio sink with the parec tool. The recorder reads on its
 * own thread and shares running sums with the test thread under a lock. The silent fallback needs
 * a process without a device, so one test starts a child test run with altered environment
 * variables and reads its summary. That child runs just the fallback test at the end of the class.
 */
using Process = System.Diagnostics.Process;
using ProcessStartInfo = System.Diagnostics.ProcessStartInfo;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Umbrix.Engine.Tests;

/// <summary>Sound through the real device (a PulseAudio null sink under test.sh), and the silent fallback.</summary>
public sealed class RealSoundTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before each one and clears engine
    /// state and remembered log lines that an earlier test left behind.
    /// </summary>
    public RealSoundTests()
    {
        Runtime.Reset();
        Debug.Memory.Clear();
        AudioSystem.UseDevice = true;
    }

    /// <summary>
    /// Looping keeps a short clip from ending by itself while a test steps frames, so isPlaying
    /// changes only when the test stops the source. With playOnAwake off, the test decides when
    /// sound starts.
    /// </summary>
    static AudioSource Speaker(string clip)
    {
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = Assets.Get<AudioClip>(clip)!;
        source.loop = true;
        return source;
    }

    [SoundFact]
    public void A_synthesised_clip_plays_on_the_sound_device()
    {
        Assert.True(AudioSystem.EnsureDevice(), "the sound device did not open although a PulseAudio server answers");
        Assert.True(Raylib_cs.Raylib.IsAudioDeviceReady());

        var source = Speaker("AmbienceDrone");
        source.Play();
        var host = new HeadlessHost();
        host.Step(3);
        Assert.True(source.isPlaying);
        Assert.True(source.isPlayingOnDevice, "raylib does not report the sound as playing");
        Assert.False(Debug.Memory.Contains("no sound device"));

        source.Stop();
        host.Step(1);
        Assert.False(source.isPlaying);
        Assert.False(source.isPlayingOnDevice);
    }

    [SoundFact]
    public void The_sound_reaches_the_sink_on_the_side_it_is_panned_to()
    {
        Assert.True(AudioSystem.EnsureDevice());
        var source = Speaker("KeypadDenied");
        source.panStereo = -1f; // hard left
        // The recorder must be running before Play, because parec needs time to start and connect.
        // Waiting for its first frames separates a broken recording setup from a sound that is not
        // heard.
        using var rec = new SinkRecorder(DefaultSinkMonitor());
        Assert.True(rec.WaitForData(TimeSpan.FromSeconds(5)), "parec delivered nothing from the sink's monitor");
        // Frames captured before this point hold no sound of the clip and would pull the averages
        // down.
        rec.Reset(); // measure only while the sound plays
        source.Play();
        var host = new HeadlessHost();
        // The first sound of a fresh device starts about 0.9 s late: play on for real time.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 2.5) { host.Step(1); Thread.Sleep(15); }
        // Levels are read before Stop, so the silence that follows is not averaged in.
        var (frames, leftRms, rightRms) = rec.Levels();
        source.Stop();
        host.Step(1);
        // At 22050 frames a second, 2000 frames are about 0.09 s, far below the 2.5 s of play.
        Assert.True(frames > 2000, $"parec captured only {frames} frames while the sound played");
        Assert.True(leftRms > 500, $"the sink heard almost nothing (left RMS {leftRms:0} over {frames} frames)");
        // The added 1 keeps the bound above zero when the right side is fully silent: right 0 asks
        // for left above 20, right 30 for left above 620.
        Assert.True(leftRms > 20 * (rightRms + 1), $"panned left but right RMS {rightRms:0} against left {leftRms:0}");
    }

    /// <summary>Records a PulseAudio monitor (16-bit stereo) on a thread of its own.</summary>
    sealed class SinkRecorder : IDisposable
    {
        readonly Process process;
        readonly Thread reader;
        /// <summary>
        /// Guards left, right and frames, which the reader thread adds to while the test thread
        /// reads or clears them.
        /// </summary>
        readonly object gate = new();
        /// <summary>
        /// Sums of squared samples, not levels; Levels turns them into RMS values.
        /// </summary>
        double left, right;
        long frames;

        public SinkRecorder(string monitor)
        {
            process = Process.Start(new ProcessStartInfo("parec", $"-d {monitor} --format=s16le --channels=2 --rate=22050 --latency-msec=30")
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            reader = new Thread(Read) { IsBackground = true };
            reader.Start();
        }

        /// <summary>
        /// Runs on the reader thread until parec's output ends, when Read returns 0. A frame is 4
        /// bytes, a 16-bit left sample and then a 16-bit right one.
        /// </summary>
        void Read()
        {
            var stream = process.StandardOutput.BaseStream;
            var buf = new byte[4096];
            int carry = 0;
            try
            {
                int n;
                while ((n = stream.Read(buf, carry, buf.Length - carry)) > 0)
                {
                    n += carry;
                    // A pipe read can end in the middle of a frame. With n = 4095, whole is 4092
                    // and the last 3 bytes move to the front of the buffer, where the next read
                    // continues after them. Without this the channels would be mixed up from then
                    // on.
                    int whole = n / 4 * 4;
                    lock (gate)
                    {
                        for (int i = 0; i < whole; i += 4)
                        {
                            double l = BitConverter.ToInt16(buf, i), r = BitConverter.ToInt16(buf, i + 2);
                            left += l * l;
                            right += r * r;
                            frames++;
                        }
                    }
                    carry = n - whole;
                    Array.Copy(buf, whole, buf, 0, carry);
                }
            }
            catch (IOException) { }
            catch (ObjectDisposedException) { }
        }

        /// <summary>
        /// Polls every 20 ms and gives false when the limit passes without a single frame.
        /// </summary>
        public bool WaitForData(TimeSpan limit)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < limit)
            {
                lock (gate) if (frames > 0) return true;
                Thread.Sleep(20);
            }
            return false;
        }

        public void Reset() { lock (gate) { left = right = 0; frames = 0; } }

        public (long frames, double left, double right) Levels()
        {
            // With no frames the division would give NaN, so zeros are returned instead.
            lock (gate)
                return frames == 0 ? (0, 0, 0) : (frames, System.Math.Sqrt(left / frames), System.Math.Sqrt(right / frames));
        }

        /// <summary>
        /// Killing parec ends its output, which lets the reader thread leave its loop; only then is
        /// it joined, and the process object it reads from is disposed last. Each wait is limited
        /// to 2 s.
        /// </summary>
        public void Dispose()
        {
            try { process.Kill(); } catch (InvalidOperationException) { }
            process.WaitForExit(2000);
            reader.Join(2000);
            process.Dispose();
        }
    }

    static string DefaultSinkMonitor()
    {
        // The output is read to its end before waiting for the exit, so pactl cannot block on a
        // full pipe.
        using var p = Process.Start(new ProcessStartInfo("pactl", "get-default-sink") { RedirectStandardOutput = true, UseShellExecute = false })!;
        string name = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        // PulseAudio names a sink's recording source after the sink plus ".monitor", so test_sink
        // gives test_sink.monitor.
        return (name.Length > 0 ? name : "test_sink") + ".monitor";
    }

    [SoundFact]
    public void The_silent_fallback_runs_in_a_test_process_that_has_no_sound_device()
    {
        // This process has a device, so the fallback test below runs in a child where neither the
        // PulseAudio server nor any ALSA device can be found.
        string noAlsa = Path.GetTempFileName();
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "test", typeof(RealSoundTests).Assembly.Location, "--filter",
                         $"FullyQualifiedName={typeof(RealSoundTests).FullName}.{nameof(Without_a_device_the_game_says_so_once_and_runs_silent)}" })
                psi.ArgumentList.Add(a);
            // These variables are set for the child alone; this process keeps its own sound setup.
            psi.Environment["PULSE_SERVER"] = "unix:/nonexistent/umbrix-no-sound";
            psi.Environment["ALSA_CONFIG_PATH"] = noAlsa;
            using var p = Process.Start(psi)!;
            // Both streams are drained at the same time, since a child that fills an unread pipe
            // would stall and never exit.
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            // Kill(true) also ends the processes that dotnet test has started itself.
            if (!p.WaitForExit(120_000)) { p.Kill(true); Assert.Fail("the child test run did not finish"); }
            string all = output.Result + errors.Result;
            Assert.True(p.ExitCode == 0, all);
            // A filter that matches nothing, or a skipped test, could still exit with 0, so the
            // summary must show exactly one pass and no skip.
            Assert.Matches(@"Failed:\s+0, Passed:\s+1, Skipped:\s+0", all);
        }
        finally { File.Delete(noAlsa); }
    }

    [NoSoundFact]
    public void Without_a_device_the_game_says_so_once_and_runs_silent()
    {
        AudioSystem.CloseDeviceForTests();
        Debug.Memory.Clear();
        var source = Speaker("Heartbeat");
        source.Play();
        var host = new HeadlessHost();
        host.Step(3);
        source.PlayOneShot(Assets.Get<AudioClip>("Pickup"));
        host.Step(3);
        Assert.False(AudioSystem.DeviceReady);
        // Two sounds are started and six frames run, yet the message must appear a single time.
        Assert.Equal(1, Debug.Memory.Count("no sound device: the game runs silent"));
        Assert.True(source.isPlaying);
        Assert.False(source.isPlayingOnDevice);
        // Both ways of playing leave their entry in the log, in order, although nothing reaches a
        // device.
        Assert.Equal(["Heartbeat", "Pickup"], AudioLog.Entries.Select(e => e.Clip));
    }
}
