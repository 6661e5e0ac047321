using System.Diagnostics;
using Umbrix.Engine;
using Umbrix.Game;

namespace Umbrix.Bench;

/// <summary>
/// A level started as the player starts it, headless: from the main menu's New game (or Continue
/// for level 2) to the end of the first frame of play, then the longest frame of the first 40 s of
/// play (the intro, the enemy's waking at its end, the first steps after). Each level twice in
/// turns: with its walkable area baked while it loads, and with the bake left to its first use
/// (as the enemy wakes), so the machine's noise falls on both alike.
/// <c>dotnet run -c Release --project bench/Umbrix.Bench -- --level-start [rounds]</c>
/// </summary>
public static class LevelStartBench
{
    static readonly string[] Levels = ["Level1", "Level2"];
    const float PlaySeconds = 40f;

    public static int Run(string[] args)
    {
        int rounds = args.Length > 1 && int.TryParse(args[1], out int r) ? r : 5;
        DataPath.SetOverride(Path.Combine(Path.GetTempPath(), "umbrix-bench-" + Environment.ProcessId));
        var results = new Dictionary<(string, bool), List<(double load, double longest, int frame, int bakes)>>();
        for (int round = -1; round < rounds; round++)
        {
            foreach (var level in Levels)
            {
                foreach (bool atLoad in new[] { false, true })
                {
                    var t = StartOnce(level, atLoad);
                    if (round < 0) continue;   // the first round compiles and paints; left out
                    if (!results.TryGetValue((level, atLoad), out var list)) results[(level, atLoad)] = list = [];
                    list.Add(t);
                }
            }
        }
        Console.WriteLine($"level start, headless: menu click to the end of the first frame of play, and the longest frame of the first {PlaySeconds:F0} s; median of {rounds} rounds in turns (a warm-up round left out)");
        foreach (var level in Levels)
        {
            foreach (bool atLoad in new[] { false, true })
            {
                var list = results[(level, atLoad)];
                var loads = list.ConvertAll(x => x.load); loads.Sort();
                var longest = list.ConvertAll(x => x.longest); longest.Sort();
                var slowest = list.Find(x => x.longest == longest[^1]);
                Console.WriteLine($"  {level,-7} {(atLoad ? "baked while loading" : "baked on first use "),-20} load median {loads[loads.Count / 2],7:F1} ms (slowest {loads[^1],7:F1})   longest frame median {longest[longest.Count / 2],7:F1} ms (slowest {longest[^1],7:F1}, play frame {slowest.frame})   bakes {list[0].bakes}");
            }
        }
        return 0;
    }

    static (double load, double longest, int frame, int bakes) StartOnce(string level, bool atLoad)
    {
        var game = GameHarness.FromScene("MainMenu");
        NavigationSystem.Instance.BakeWhileLoading = atLoad;
        game.Step(3);
        var loader = game.Get<SceneLoader>("MENUMANAGER");
        var clock = Stopwatch.StartNew();
        if (level == "Level1") loader.NewGameAsync(level); else loader.LoadLevelAsync(level);
        if (!game.StepUntil(() => SceneManager.GetActiveScene().name == level, 2000))
            throw new InvalidOperationException($"{level} did not load from the menu");
        game.Step();   // the first frame of play
        double load = clock.Elapsed.TotalMilliseconds;

        double longest = 0;
        int at = 0;
        int frames = (int)(PlaySeconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            clock.Restart();
            game.Step();
            double ms = clock.Elapsed.TotalMilliseconds;
            if (ms > longest) { longest = ms; at = i + 1; }
        }
        foreach (var e in game.Log.OfLevel(LogLevel.Error)) throw new InvalidOperationException($"{level} logged an error: {e.Message}");
        return (load, longest, at, NavigationSystem.Instance.BakeCount);
    }
}
