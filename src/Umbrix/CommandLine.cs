/*
 * Reads the argument array in one left-to-right pass into a CommandLine object, then checks the
 * whole set for options that contradict each other. Problems travel as text in the out parameter,
 * and the first one found stays, because later ones are assigned with ??=. The object comes back
 * non-null either way and may be half filled after a fault, so a caller must look at error before
 * it uses the options.
 */
using System.Globalization;

namespace Umbrix;

/// <summary>The program's options.</summary>
public sealed class CommandLine
{
    public string? Scene { get; private set; }
    public string? DataDir { get; private set; }
    /// <summary>
    /// Null when neither --windowed nor --fullscreen was given, so a caller can tell "not said"
    /// from "windowed". If both are given, the later one wins.
    /// </summary>
    public bool? Fullscreen { get; private set; }
    /// <summary>
    /// Set together with Height or not at all: both are null, or they are at least 160 and 120.
    /// </summary>
    public int? Width { get; private set; }
    public int? Height { get; private set; }
    /// <summary>
    /// 0 means the option was not given, since the parser accepts only numbers above 0.
    /// </summary>
    public int Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public bool Headless { get; private set; }
    public bool Validate { get; private set; }
    public bool Bench { get; private set; }
    public bool Help { get; private set; }
    public string? Record { get; private set; }
    public string? Replay { get; private set; }
    public string? Report { get; private set; }
    /// <summary>
    /// Nullable because 0 and negative numbers are valid seeds, so no number is free to mean "not
    /// given".
    /// </summary>
    public int? Seed { get; private set; }
    public bool Version { get; private set; }
    public string? WriteIcon { get; private set; }

    public const string Usage = """
        usage: Umbrix [options]
          --scene NAME         start in this scene instead of the main menu
          --data-dir DIR       keep settings, preferences and logs in DIR
          --windowed           run in a window (the default)
          --fullscreen         run full screen
          --resolution WxH     window size, for example 1280x720
          --frames N           quit after N frames
          --screenshot FILE    write the last frame as a PNG (needs the window and --frames)
          --headless           run without a window (for runs and benchmarks)
          --validate           check every scene and prefab, then exit
          --bench              run 600 frames (or --frames N, or a whole --replay) unthrottled, print the frame times
          --record FILE        write the run's input, frame times, seed and settings to FILE
          --seed N             the random seed of a recorded run (default: a new one)
          --replay FILE        play a recorded run back (headless or in a window) in a fresh data folder
          --report FILE        at the end of the run write a JSON summary to FILE
          --version            print the game's version, then exit
          --write-icon FILE    write the game's icon as a 256x256 PNG, then exit
        """;

    /// <summary>Parses the arguments; a bad one gives an error message and no options.</summary>
    public static CommandLine Parse(string[] args, out string? error)
    {
        var c = new CommandLine();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Takes the value after the current option by moving the loop's own i, so the loop
            // does not read that value as an option next. At the end of the array it leaves i
            // alone and returns null.
            string? Next()
            {
                if (i + 1 < args.Length) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--scene": c.Scene = Next() ?? Missing(a, ref error); break;
                case "--data-dir": c.DataDir = Next() ?? Missing(a, ref error); break;
                case "--windowed": c.Fullscreen = false; break;
                case "--fullscreen": c.Fullscreen = true; break;
                case "--resolution":
                {
                    string? v = Next();
                    // Lower-casing first lets 1280X720 split as well. A missing value leaves parts
                    // null, which fails the length pattern below and ends in the same error.
                    var parts = v?.ToLowerInvariant().Split('x');
                    // NumberStyles.None refuses signs, spaces and separators. 1280x720x2 fails on
                    // its three parts, and 159x120 on the minimum width.
                    if (parts is { Length: 2 } && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                        && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && w >= 160 && h >= 120)
                    { c.Width = w; c.Height = h; }
                    else error ??= $"--resolution needs WIDTHxHEIGHT (at least 160x120), not '{v}'";
                    break;
                }
                case "--frames":
                {
                    string? v = Next();
                    // TryParse returns false for null, so a missing value needs no branch of its
                    // own.
                    if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0) c.Frames = n;
                    else error ??= $"--frames needs a positive number, not '{v}'";
                    break;
                }
                case "--screenshot": c.Screenshot = Next() ?? Missing(a, ref error); break;
                case "--headless": c.Headless = true; break;
                case "--validate": c.Validate = true; break;
                case "--bench": c.Bench = true; break;
                case "--record": c.Record = Next() ?? Missing(a, ref error); break;
                case "--replay": c.Replay = Next() ?? Missing(a, ref error); break;
                case "--report": c.Report = Next() ?? Missing(a, ref error); break;
                case "--seed":
                {
                    string? v = Next();
                    // Unlike the other numbers a seed may carry a sign, so -5 is accepted.
                    if (int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed)) c.Seed = seed;
                    else error ??= $"--seed needs a whole number, not '{v}'";
                    break;
                }
                case "--help": case "-h": c.Help = true; break;
                case "--version": c.Version = true; break;
                case "--write-icon": c.WriteIcon = Next() ?? Missing(a, ref error); break;
                default: error ??= $"unknown option '{a}'"; break;
            }
        }
        // Checked only after a clean parse, so a conflict message never replaces the message about
        // a bad argument.
        if (error == null) error = Conflicts(c);
        return c;
    }

    // Options that cannot go together: a replay plays its own scene with its own seed.
    static string? Conflicts(CommandLine c)
    {
        // The first rule that matches gives the message, so the order decides what is reported
        // when several are broken.
        if (c.Replay != null && c.Record != null) return "--record and --replay cannot go together";
        if (c.Replay != null && c.Scene != null) return "--replay plays the scene it recorded; leave out --scene";
        if (c.Replay != null && c.Seed != null) return "--replay uses the seed it recorded; leave out --seed";
        // A seed beside --replay has already returned above, so this catches the runs that neither
        // record nor replay.
        if (c.Seed != null && c.Record == null) return "--seed goes with --record";
        if (c.Record != null && c.Bench) return "--bench cannot record";
        if (c.Replay != null && c.Bench && c.Headless) return "--bench --replay measures the window's frames; leave out --headless";
        // The picture is the window's last frame: without a window or a last frame there is none.
        if (c.Screenshot != null && c.Headless) return "--screenshot needs the window; it cannot go with --headless";
        // --bench and --replay bring an end of their own, so only a run without either needs
        // --frames to have a last frame.
        if (c.Screenshot != null && c.Frames == 0 && c.Replay == null && !c.Bench) return "--screenshot needs --frames N: the picture is of the last frame";
        return null;
    }

    /// <summary>
    /// Returns null so that it can stand to the right of ??: the option stays null while the
    /// message is set as a side effect.
    /// </summary>
    static string? Missing(string option, ref string? error)
    {
        error ??= $"{option} needs a value";
        return null;
    }
}
