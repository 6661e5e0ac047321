/*
 * Turns the text of a recorded run into an InputRecording in one pass: the version line, the
 * header up to "frames", then one line per frame up to "end". CappedLines hands out the lines, and
 * Read splits the header itself but leaves each frame line to ParseFrame, which walks it with
 * Tokens. One running RecordedFrame is carried from line to line, so whatever a line leaves out
 * keeps its earlier value unless it belongs to a single frame. The parsing helpers report trouble
 * by return value, and Read turns that into the exception with file and line number.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Umbrix.Engine;

/// <summary>A recording that cannot be played: the file, the line and what is wrong, in one line.</summary>
public sealed class InputRecordingException(string file, int line, string problem)
    : Exception(line > 0 ? $"{file}:{line}: {problem}" : $"{file}: {problem}")
{
    public string File { get; } = file;
    /// <summary>
    /// Counts from 1; 0 means the trouble concerns the file as a whole, and the message then leaves
    /// the number out.
    /// </summary>
    public int Line { get; } = line;
    public string Problem { get; } = problem;
}

/// <summary>
/// Reads a recording written by <see cref="InputRecorder"/>. The file is outside input: every
/// line is length-capped before it is held, every number is checked for range and for NaN, and
/// the first fault ends the read with <see cref="InputRecordingException"/>.
/// </summary>
public static class InputRecordingReader
{
    public static InputRecording ReadFile(string path)
    {
        try
        {
            using var reader = new StreamReader(path, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return Read(reader, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Gives callers one exception type for files that cannot be opened as well as for bad
            // content. A fault thrown by Read derives straight from Exception, so the filter lets
            // it through with its line number intact.
            throw new InputRecordingException(path, 0, $"cannot read the recording: {e.Message}");
        }
    }

    /// <summary>
    /// Leaves the reader open for the caller to dispose. No partly filled recording escapes on a
    /// fault, since the exception replaces the return value.
    /// </summary>
    public static InputRecording Read(TextReader reader, string file)
    {
        var rec = new InputRecording();
        var lines = new CappedLines(reader, file);
        int n = 0;
        string? line;
        // Captures n itself, not its value, so each fault names the line read last. At the end of
        // input n stays put: an empty file reports 0, and so no line number.
        InputRecordingException Fault(string problem) => new(file, n, problem);

        // the version line
        line = lines.Next(ref n);
        if (line == null) throw Fault("the file is empty; a recording starts with \"umbrix-replay 1\"");
        var head = line.Split(' ');
        if (head.Length != 2 || head[0] != InputRecordingFormat.Magic)
            throw Fault("not a recording: the first line should be \"umbrix-replay 1\"");
        if (!int.TryParse(head[1], NumberStyles.None, CultureInfo.InvariantCulture, out int version) || version != InputRecordingFormat.Version)
            throw Fault($"recording version \"{Clip(head[1])}\" cannot be read by this build (it reads version {InputRecordingFormat.Version})");

        // the header, up to "frames"
        bool sawScene = false, sawSeed = false;
        // Header lines may come in any order. A repeated scene, seed, clock or screen line
        // replaces the earlier one, while setting lines add up. Without a clock or screen line the
        // defaults of InputRecording stand.
        while (true)
        {
            line = lines.Next(ref n);
            if (line == null) throw Fault("the file ends before its \"frames\" line");
            if (line.Length == 0) continue;
            if (line == "frames") break;
            // Cuts at the first blank only, so the rest may hold blanks itself: "setting config
            // Forward "W"" gives the word "setting", then the source "config" and the text
            // "Forward "W"".
            int sp = line.IndexOf(' ');
            string word = sp < 0 ? line : line[..sp];
            string rest = sp < 0 ? "" : line[(sp + 1)..];
            switch (word)
            {
                case "scene":
                    if (rest.Length == 0 || rest.Length > 256) throw Fault("the scene line needs a scene name");
                    rec.Scene = rest; sawScene = true; break;
                case "seed":
                    if (!int.TryParse(rest, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed)) throw Fault($"the seed \"{Clip(rest)}\" is not a whole number");
                    rec.Seed = seed; sawSeed = true; break;
                case "clock":
                    // NumberStyles.None refuses a minus sign, and the upper bound keeps the value
                    // within what a DateTime can hold.
                    if (!long.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out long ticks) || ticks > DateTime.MaxValue.Ticks)
                        throw Fault($"the clock \"{Clip(rest)}\" is not a time");
                    rec.StartTicks = ticks; break;
                case "screen":
                {
                    var f = rest.Split(' ');
                    if (f.Length != 2 || !TryScreen(f[0], out int w) || !TryScreen(f[1], out int h)) throw Fault($"the screen needs a width and a height from 1 to {InputRecordingFormat.MaxScreen}");
                    rec.ScreenWidth = w; rec.ScreenHeight = h; break;
                }
                case "setting":
                {
                    int sp2 = rest.IndexOf(' ');
                    string source = sp2 < 0 ? rest : rest[..sp2];
                    if (source.Length == 0) throw Fault("the setting line needs the name of its source");
                    if (rec.Settings.Count >= InputRecordingFormat.MaxSettings) throw Fault($"more than {InputRecordingFormat.MaxSettings} setting lines");
                    rec.Settings.Add((source, sp2 < 0 ? "" : rest[(sp2 + 1)..]));
                    break;
                }
                default: throw Fault($"unknown line \"{Clip(word)}\" in the header");
            }
        }
        if (!sawScene) throw Fault("the header names no scene");
        if (!sawSeed) throw Fault("the header gives no seed");

        // the frames, up to "end N"
        var state = new RecordedFrame { ScreenWidth = rec.ScreenWidth, ScreenHeight = rec.ScreenHeight };
        // The running state starts with the header's screen size, so frames before the first "s"
        // item carry that size. RecordedFrame is a struct, so adding it to the list stores a copy
        // that later lines cannot change.
        while ((line = lines.Next(ref n)) != null)
        {
            if (line.Length == 0) continue;
            // A frame line starts with a number, so the prefix cannot be mistaken for one; a word
            // such as "ending" also lands here and is refused by the exact comparison below.
            if (line.StartsWith("end", StringComparison.Ordinal))
            {
                var f = line.Split(' ');
                if (f.Length != 2 || f[0] != "end" || !int.TryParse(f[1], NumberStyles.None, CultureInfo.InvariantCulture, out int count))
                    throw Fault("the end line should be \"end\" and the number of frames");
                // Catches a file that has lost or gained frame lines even though its end line is
                // present.
                if (count != rec.Frames.Count) throw Fault($"the end line counts {count} frames, but the file holds {rec.Frames.Count}");
                rec.Complete = true;
                while ((line = lines.Next(ref n)) != null)
                    if (line.Length > 0) throw Fault("text after the end line");
                return rec;
            }
            if (rec.Frames.Count >= InputRecordingFormat.MaxFrames) throw Fault($"more than {InputRecordingFormat.MaxFrames} frames");
            string? problem = ParseFrame(line, rec, ref state);
            if (problem != null) throw Fault(problem);
            rec.Frames.Add(state);
        }
        // The input ran out without an end line: the frames read so far are still returned, and
        // Complete stays false to tell the caller.
        return rec;
    }

    static bool TryScreen(string s, out int v)
        => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out v) && v >= 1 && v <= InputRecordingFormat.MaxScreen;

    /// <summary>One frame line onto the running state; the problem, or null when it reads.</summary>
    static string? ParseFrame(string line, InputRecording rec, ref RecordedFrame state)
    {
        var tokens = new Tokens(line);
        // Reached by a line made only of blanks, because Read skips only lines of length zero.
        if (!tokens.Next(out var first)) return "an empty frame line";
        if (!TryFloat(first, out float dt) || dt < 0f || dt > InputRecordingFormat.MaxDeltaTime)
            return $"the frame time \"{Clip(first.ToString())}\" is not a number of seconds from 0 to {InputRecordingFormat.MaxDeltaTime}";
        state.DeltaTime = dt;
        // Key changes of all frames share one list, so a frame keeps just its slice. With 5
        // changes already stored, "0.017 +W -A" gets FirstChange 5 and ChangeCount 2.
        state.FirstChange = rec.KeyChanges.Count;
        state.ChangeCount = 0;
        // Movement, wheel and typed text belong to one frame and must be cleared, or they would
        // repeat on each later line. Pointer position, screen and pad are left alone on purpose,
        // as they last until changed.
        state.MouseDelta = Vector2.Zero;
        state.Scroll = 0f;
        state.Typed = null;
        while (tokens.Next(out var tok))
        {
            char c = tok[0];
            // A negative number never arrives here as a key, because each item below consumes its
            // own operands: in "m 3.5 -1" the "-1" is taken by TwoFloats.
            if (c is '+' or '-')
            {
                if (!InputRecordingFormat.TryParseKey(tok[1..], out var key)) return $"unknown key \"{Clip(tok[1..].ToString())}\"";
                rec.KeyChanges.Add((key, c == '+'));
                state.ChangeCount++;
                continue;
            }
            if (tok.Length != 1) return $"unknown item \"{Clip(tok.ToString())}\" in a frame line";
            switch (c)
            {
                case 'm':
                    if (!TwoFloats(ref tokens, InputRecordingFormat.MaxPointer, out state.MouseDelta)) return "the mouse movement needs two numbers (m dx dy)";
                    break;
                case 'p':
                    if (!TwoFloats(ref tokens, InputRecordingFormat.MaxPointer, out state.MousePosition)) return "the pointer position needs two numbers (p x y)";
                    break;
                case 'w':
                    if (!tokens.Next(out var w) || !TryFloat(w, out state.Scroll) || MathF.Abs(state.Scroll) > InputRecordingFormat.MaxScroll) return "the wheel needs a number of notches (w n)";
                    break;
                case 's':
                    if (!tokens.Next(out var sw) || !tokens.Next(out var sh)
                        || !TryScreen(sw.ToString(), out state.ScreenWidth) || !TryScreen(sh.ToString(), out state.ScreenHeight))
                        return $"the screen needs a width and a height from 1 to {InputRecordingFormat.MaxScreen} (s w h)";
                    break;
                case 'g':
                    if (!TryPad(ref tokens, out state.Pad)) return "the gamepad needs 0 (unplugged) or 1 and six numbers: sticks from -1 to 1, triggers from 0 to 1 (g 1 lx ly rx ry lt rt)";
                    break;
                case 't':
                    if (!tokens.Next(out var t) || !TryTyped(t, out state.Typed)) return "the typed characters need hexadecimal codes split by commas (t 61,62)";
                    break;
                default: return $"unknown item \"{c}\" in a frame line";
            }
        }
        return null;
    }

    /// <summary>
    /// Tokens is a struct holding its position, so it is passed by reference; with a copy, the
    /// caller would meet the same operands again as items.
    /// </summary>
    static bool TwoFloats(ref Tokens tokens, float limit, out Vector2 v)
    {
        v = default;
        if (!tokens.Next(out var a) || !tokens.Next(out var b)) return false;
        if (!TryFloat(a, out v.X) || !TryFloat(b, out v.Y)) return false;
        return MathF.Abs(v.X) <= limit && MathF.Abs(v.Y) <= limit;
    }

    static bool TryPad(ref Tokens tokens, out GamepadState pad)
    {
        pad = default;
        if (!tokens.Next(out var c)) return false;
        // Unplugged: the default state has its sticks and triggers at zero, and no numbers follow.
        if (c is "0") return true;
        if (c is not "1") return false;
        pad.connected = true;
        float lx = 0, ly = 0, rx = 0, ry = 0, lt = 0, rt = 0;
        // Each call consumes one field, so the order here is the field order of the format; the
        // chain stops at the first bad or missing one.
        bool ok = Ranged(ref tokens, -1f, out lx) && Ranged(ref tokens, -1f, out ly)
            && Ranged(ref tokens, -1f, out rx) && Ranged(ref tokens, -1f, out ry)
            && Ranged(ref tokens, 0f, out lt) && Ranged(ref tokens, 0f, out rt);
        pad.leftStick = new Vector2(lx, ly);
        pad.rightStick = new Vector2(rx, ry);
        pad.leftTrigger = lt;
        pad.rightTrigger = rt;
        return ok;
    }

    static bool Ranged(ref Tokens tokens, float low, out float v)
    {
        v = 0f;
        return tokens.Next(out var s) && TryFloat(s, out v) && v >= low && v <= 1f;
    }

    /// <summary>
    /// The finite check matters because "NaN" parses as a float and would slip past range tests
    /// such as dt &lt; 0 || dt &gt; max, both of which are false for it.
    /// </summary>
    static bool TryFloat(ReadOnlySpan<char> s, out float v)
        => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    static bool TryTyped(ReadOnlySpan<char> s, out string? typed)
    {
        typed = null;
        var sb = new StringBuilder();
        foreach (var range in s.Split(','))
        {
            var part = s[range];
            // Four hexadecimal digits are the most a UTF-16 unit needs. An empty part, as in
            // "61,,62", is refused; "61,8" gives the letter a and a backspace.
            if (part.Length is 0 or > 4 || !ushort.TryParse(part, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort u)) return false;
            sb.Append((char)u);
        }
        typed = sb.ToString();
        return true;
    }

    /// <summary>
    /// Keeps messages short, since the quoted text may come from a line thousands of characters
    /// long.
    /// </summary>
    static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "…";

    /// <summary>Blank-separated fields of one line.</summary>
    ref struct Tokens(string line)
    {
        readonly ReadOnlySpan<char> text = line;
        int at;

        /// <summary>
        /// Runs of blanks count as one separator and trailing blanks yield nothing. True guarantees
        /// at least one character, which ParseFrame relies on when it looks at tok[0].
        /// </summary>
        public bool Next(out ReadOnlySpan<char> token)
        {
            while (at < text.Length && text[at] == ' ') at++;
            int start = at;
            while (at < text.Length && text[at] != ' ') at++;
            token = text[start..at];
            return token.Length > 0;
        }
    }

    /// <summary>Lines of at most <see cref="InputRecordingFormat.MaxLineLength"/> characters; a longer one is a fault, found before it is held.</summary>
    sealed class CappedLines(TextReader reader, string file)
    {
        readonly StringBuilder sb = new();

        public string? Next(ref int lineNumber)
        {
            sb.Clear();
            int c;
            bool any = false;
            // Reads by character instead of by whole line, so the cap is tested before each
            // character is stored.
            while ((c = reader.Read()) >= 0)
            {
                // Tells an empty line, returned as "", from the end of input, returned as null. A
                // last line without a line break still counts.
                any = true;
                if (c == '\n') break;
                // Takes "\r\n" as one line end, so line numbers are not doubled; a lone "\r" ends
                // a line too.
                if (c == '\r') { if (reader.Peek() == '\n') reader.Read(); break; }
                // A line of exactly 16384 characters passes, and one more character throws. The
                // number is raised by one because lineNumber moves on only after a line is
                // complete.
                if (sb.Length >= InputRecordingFormat.MaxLineLength)
                    throw new InputRecordingException(file, lineNumber + 1, $"the line is longer than {InputRecordingFormat.MaxLineLength} characters");
                sb.Append((char)c);
            }
            if (!any) return null;
            lineNumber++;
            return sb.ToString();
        }
    }
}
