/*
 * Replays a recording through Runtime.Frame and keeps one FrameRecord per frame, from which the
 * reports are printed once the walk is over. Run reads the running counters before and after each
 * frame and stores the differences. PhaseClock, registered as an engine system, is restarted by
 * Begin before the frame, stamped by the engine during it, and read through Phases and PhaseBytes
 * right after it. The warm-up frames are recorded too, but the reports skip them.
 */
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Umbrix.Engine;

namespace Umbrix.Bench;

/// <summary>
/// A kept play-through walked frame by frame (in the window, or headless for the game's own work),
/// every frame's time split by the frame's phases, its managed allocation and collections, and
/// what happened in it (path searches, a scene switch). Prints the walk's figures, the ten worst
/// frames with what was in them, and the allocation types (the runtime's samples).
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Umbrix.Bench --
/// --walk-frames [house-won.rec|...] [window|headless] [frames]</c>
/// </summary>
public static class WalkFramesBench
{
    /// <summary>
    /// The order matches the stamp numbers in PhaseClock; the last name covers what follows the
    /// Render stamp.
    /// </summary>
    static readonly string[] PhaseNames = ["input", "fixed", "update", "late", "draw", "show+end"];

    /// <summary>
    /// Arguments are read from index 1 on. A frame limit that is missing, unreadable or not
    /// positive means the whole recording.
    /// </summary>
    public static int Run(string[] args)
    {
        string file = args.Length > 1 ? args[1] : "house-won.rec";
        bool window = args.Length <= 2 || args[2] != "headless";
        int limit = args.Length > 3 && int.TryParse(args[3], out int n) ? n : 0;
        // The process id gives each run its own data folder, which is deleted at the end.
        string data = Path.Combine(Path.GetTempPath(), "umbrix-walk-frames-" + Environment.ProcessId);
        DataPath.SetOverride(data);
        WindowHost? host = null;
        if (window)
        {
            host = new WindowHost(new WindowOptions { Width = 1280, Height = 720, TargetFps = 0, Title = "Umbrix walk frames" });
            host.Open();
            // With vertical sync on, frame times would be stretched to the display's refresh and
            // hide the real cost.
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            QualitySettings.vSyncCount = 0;
        }
        if (RunSettings.Sources.Count == 0) Umbrix.Game.RunHooks.Install();
        var recording = InputRecordingReader.ReadFile(Path.Combine(LevelRenderBench.RecordingsFolder(), file));
        var player = BenchReplay.Start(recording, window, out string? problem);
        if (player == null) { Console.WriteLine($"cannot replay: {problem}"); return 1; }
        var clock = EngineSystems.Register(new PhaseClock());
        int total = limit > 0 ? System.Math.Min(limit, recording.Frames.Count) : recording.Frames.Count;
        // If the replay ends early, the slots past the last walked frame keep null arrays and a
        // null scene, so the reports must read just the first frames walked.
        var frames = new FrameRecord[total];
        var sampler = new AllocationSampler();
        Console.WriteLine($"walk frames: {file}, {(window ? "window 1280x720" : "headless")}, load {RenderBench.Load()}");
        var sw = new Stopwatch();
        int frame = 0;
        string lastScene = SceneManager.GetActiveScene().name;
        const int WarmUp = 60;
        while (frame < total && !Application.isQuitting && player.Next(out float dt))
        {
            // Sampling starts after the warm-up, so the sampled types cover the same frames as the
            // reports.
            if (frame == WarmUp) sampler.Start();
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            // Counts this thread's allocations alone; work on other threads does not show in the
            // byte figures.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long s0 = NavMeshPathfinder.Searches;
            long st0 = NavMeshPathfinder.SearchTicks;
            clock.Begin();
            sw.Restart();
            Runtime.Frame(dt);
            // Read at once, before the bookkeeping below can add to the frame's time.
            double ms = sw.Elapsed.TotalMilliseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            string scene = SceneManager.GetActiveScene().name;
            // A reference into the array, so the assignments fill the stored struct and not a
            // copy.
            ref var r = ref frames[frame];
            r.ms = ms;
            r.phases = clock.Phases();
            r.bytes = bytes;
            // Packs three counts into decimal digits: gen2, gen1, gen0. A gen2 collection also
            // raises the counts of the younger generations, so a single one gives 111. The digits
            // can be told apart while each count stays below ten.
            r.gc = (GC.CollectionCount(2) - g2) * 100 + (GC.CollectionCount(1) - g1) * 10 + (GC.CollectionCount(0) - g0);
            r.searches = (int)(NavMeshPathfinder.Searches - s0);
            r.searchMs = (NavMeshPathfinder.SearchTicks - st0) * 1000.0 / Stopwatch.Frequency;
            r.scene = scene;
            r.phaseBytes = clock.PhaseBytes();
            // Compares the active scene after this frame with that after the one before, so the
            // frame that made the switch is marked and filed under the new scene.
            r.switched = scene != lastScene;
            lastScene = scene;
            frame++;
        }
        int measured = frame - WarmUp;
        string types = sampler.Stop(measured);
        Console.WriteLine($"walked {frame} frames to {SceneManager.GetActiveScene().name}, load at the end {RenderBench.Load()}");
        Summaries(frames, frame, WarmUp);
        Console.WriteLine($"allocation types (samples): {types}");
        Worst(frames, frame, WarmUp);
        Console.WriteLine("frames that allocate, by the phase that allocated most in them (frames, kB in all, the first few):");
        // Skip renumbers from zero, so adding WarmUp restores the real frame number: the first one
        // kept is 60. When two phases tie for the most bytes, IndexOf picks the earlier.
        foreach (var g in frames.Take(frame).Skip(WarmUp).Select((f, i) => (f, i: i + WarmUp)).Where(x => x.f.bytes > 0 && !x.f.switched)
                     .GroupBy(x => PhaseNames[Array.IndexOf(x.f.phaseBytes, x.f.phaseBytes.Max())]).OrderByDescending(g => g.Sum(x => x.f.bytes)))
            Console.WriteLine($"  {g.Key,-10} {g.Count(),6} frames {g.Sum(x => x.f.bytes) / 1024.0,10:F1} kB  e.g. frames {string.Join(", ", g.Take(8).Select(x => x.i))}");
        if (clock != null) EngineSystems.Unregister(clock);
        host?.Dispose();
        // A folder that was not created also raises an IOException, so a run that wrote no data
        // ends normally.
        try { Directory.Delete(data, true); } catch (IOException) { }
        return 0;
    }

    /// <summary>
    /// Scene names come from the same slice that is filtered, so each group has at least one frame
    /// and the medians and maxima have something to index.
    /// </summary>
    static void Summaries(FrameRecord[] frames, int count, int warmUp)
    {
        foreach (string scene in frames.Take(count).Skip(warmUp).Select(f => f.scene).Distinct())
        {
            var these = frames.Take(count).Skip(warmUp).Where(f => f.scene == scene).ToArray();
            // Sorted so that positions give the percentiles: with 200 frames the median is index
            // 100 and the 95th percentile index 190.
            var ms = these.Select(f => f.ms).OrderBy(x => x).ToArray();
            long bytes = these.Sum(f => f.bytes);
            // Scene switches and frames of 1,048,576 bytes or more would swamp the average, so
            // they are left out of it. If no frame remains, the divisor of 1 makes it 0.
            var steady = these.Where(f => !f.switched && f.bytes < 1 << 20).ToArray();
            Console.WriteLine($"  {scene}: {steady.Sum(f => f.bytes) / System.Math.Max(1, steady.Length)} B a frame without the {these.Length - steady.Length} frames that switched scenes or allocated over 1 MB; frames allocating anything: {these.Count(f => f.bytes > 0)}, over 1 kB: {these.Count(f => f.bytes > 1024)}");
            int searches = these.Sum(f => f.searches);
            double searchMs = these.Sum(f => f.searchMs);
            // Each phase is sorted on its own, so these medians need not add up to the frame's
            // median.
            var phaseMedians = Enumerable.Range(0, PhaseNames.Length)
                .Select(p => $"{PhaseNames[p]} {these.Select(f => f.phases[p]).OrderBy(x => x).ElementAt(these.Length / 2):F2}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {scene,-10} {these.Length,6} frames: median {ms[ms.Length / 2]:F2} ms, p95 {ms[(int)(ms.Length * 0.95)]:F2}, worst {ms[^1]:F2}; {bytes / these.Length} B a frame; collections gen0 {these.Sum(f => f.gc % 10)} gen1 {these.Sum(f => f.gc / 10 % 10)} gen2 {these.Sum(f => f.gc / 100)}; path searches {searches} ({(searches > 0 ? searchMs / searches : 0):F2} ms each, slowest frame's {these.Max(f => f.searchMs):F2} ms)"));
            Console.WriteLine($"             phase medians (ms): {string.Join(", ", phaseMedians)}");
        }
    }

    static void Worst(FrameRecord[] frames, int count, int warmUp)
    {
        Console.WriteLine("ten worst frames (after the warm-up):");
        // Sorts frame numbers instead of records, so the number is still there to print. The
        // second argument of Range is a length, hence the subtraction.
        var worst = Enumerable.Range(warmUp, count - warmUp).OrderByDescending(i => frames[i].ms).Take(20);
        foreach (int i in worst)
        {
            var f = frames[i];
            string phases = string.Join(" ", Enumerable.Range(0, PhaseNames.Length).Select(p => $"{PhaseNames[p]} {f.phases[p]:F1}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  frame {i,6} {f.ms,8:F1} ms  {f.scene}{(f.switched ? " (switched to)" : "")}  [{phases}]  alloc {f.bytes / 1024.0:F1} kB ({Allocators(f)})  gc {f.gc:000}  searches {f.searches} ({f.searchMs:F1} ms)"));
        }
    }

    /// <summary>
    /// Lists the phases that allocated, in frame order and in kB.
    /// </summary>
    static string Allocators(FrameRecord f) =>
        string.Join(" ", Enumerable.Range(0, PhaseNames.Length).Where(p => f.phaseBytes[p] > 0).Select(p => $"{PhaseNames[p]} {f.phaseBytes[p] / 1024.0:F1}"));

    struct FrameRecord
    {
        public double ms, searchMs;
        public double[] phases;
        public long bytes;
        public int gc, searches;
        public long[] phaseBytes;
        public string scene;
        public bool switched;
    }

    /// <summary>Stamps the end of each of the frame's phases (it runs after the engine's systems of each).</summary>
    sealed class PhaseClock : EngineSystem
    {
        /// <summary>
        /// Zero means the phase has not run in this frame, which is why Begin clears this array.
        /// bytesAt needs no clearing, because it is read just where the matching time is set.
        /// </summary>
        readonly long[] at = new long[6];
        readonly long[] bytesAt = new long[6];
        long start, startBytes;

        public void Begin()
        {
            Array.Fill(at, 0);
            startBytes = GC.GetAllocatedBytesForCurrentThread();
            start = Stopwatch.GetTimestamp();
        }

        void Stamp(int phase)
        {
            at[phase] = Stopwatch.GetTimestamp();
            bytesAt[phase] = GC.GetAllocatedBytesForCurrentThread();
        }

        protected internal override void FrameStart() => Stamp(0);
        /// <summary>
        /// Several fixed steps in one frame overwrite the same stamp, so the phase reaches to the
        /// end of the last one.
        /// </summary>
        protected internal override void FixedStep(float dt) => Stamp(1);
        protected internal override void AfterUpdate() => Stamp(2);
        protected internal override void AfterLateUpdate() => Stamp(3);
        protected internal override void Render() => Stamp(4);

        /// <summary>Bytes allocated in each phase of the frame just run (the last: showing it and its end).</summary>
        public long[] PhaseBytes()
        {
            long end = GC.GetAllocatedBytesForCurrentThread();
            var b = new long[6];
            long prev = startBytes;
            for (int i = 0; i < 5; i++)
            {
                // A phase that did not run (no fixed step this frame) allocated nothing.
                long v = at[i] == 0 ? prev : bytesAt[i];
                b[i] = v - prev;
                prev = v;
            }
            b[5] = end - prev;
            return b;
        }

        /// <summary>
        /// Each phase lasts from the previous stamp to its own. With stamps at 2 ms for input, none
        /// for fixed and 5 ms for update, fixed gets 0 and update 3. The end is taken at the moment
        /// of the call, so call it straight after the frame.
        /// </summary>
        public double[] Phases()
        {
            long end = Stopwatch.GetTimestamp();
            var p = new double[6];
            long prev = start;
            for (int i = 0; i < 5; i++)
            {
                long t = at[i] == 0 ? prev : at[i];
                p[i] = (t - prev) * 1000.0 / Stopwatch.Frequency;
                prev = t;
            }
            p[5] = (end - prev) * 1000.0 / Stopwatch.Frequency;
            return p;
        }
    }
}
