using System.Globalization;
using System.Numerics;

namespace Umbrix.Engine;

/// <summary>
/// Records a run: it stands in as the input backend, lets the real one (the window's keyboard and
/// mouse) fill the frame, and writes one line per frame of what changed, with the frame's time
/// step (see <see cref="InputRecordingFormat"/>). The line is built in a fixed buffer, so
/// recording allocates nothing per frame. Main thread only.
/// </summary>
public sealed class InputRecorder : IInputBackend, IDisposable
{
    const int FlushEveryFrames = 60;
    // Room for every key changing at once with the pointer, wheel, typing and screen items; the
    // reader takes lines of this length, so whatever is written reads back.
    const int LineRoom = InputRecordingFormat.MaxLineLength;
    // Typed characters are cut at this many a frame so that a line stays readable back.
    const int MaxTypedPerFrame = 200;

    readonly IInputBackend? inner;
    readonly TextWriter writer;
    readonly bool[] lastKeys = new bool[InputFrame.KeyCount];
    readonly char[] line = new char[LineRoom];
    int length;
    Vector2 lastPosition;
    GamepadState lastPad;
    int lastWidth, lastHeight;
    bool first = true;
    bool ended;

    public int Frames { get; private set; }

    /// <summary>
    /// Starts a recording: the header goes out at once. <paramref name="inner"/> is the device
    /// read each frame (null records a run with nothing pressed, as headless runs have).
    /// </summary>
    public InputRecorder(IInputBackend? inner, TextWriter writer, InputRecording header)
    {
        this.inner = inner;
        this.writer = writer;
        lastWidth = header.ScreenWidth;
        lastHeight = header.ScreenHeight;
        writer.Write(InputRecordingFormat.Magic); writer.Write(' '); writer.WriteLine(InputRecordingFormat.Version.ToString(CultureInfo.InvariantCulture));
        writer.Write("scene "); writer.WriteLine(OneLine(header.Scene));
        writer.Write("seed "); writer.WriteLine(header.Seed.ToString(CultureInfo.InvariantCulture));
        writer.Write("clock "); writer.WriteLine(header.StartTicks.ToString(CultureInfo.InvariantCulture));
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"screen {header.ScreenWidth} {header.ScreenHeight}"));
        foreach (var (source, text) in header.Settings)
        {
            writer.Write("setting "); writer.Write(OneLine(source).Replace(' ', '_')); writer.Write(' '); writer.WriteLine(OneLine(text));
        }
        writer.WriteLine("frames");
        writer.Flush();
    }

    static string OneLine(string s) => s.Replace('\r', ' ').Replace('\n', ' ');

    void IInputBackend.ApplyCursor(CursorLockMode lockState, bool visible) => inner?.ApplyCursor(lockState, visible);

    void IInputBackend.Poll(InputFrame frame)
    {
        inner?.Poll(frame);
        if (ended) return;
        length = 0;
        AppendFloat(Time.unscaledDeltaTime);
        var keys = frame.keys;
        for (int k = 1; k < keys.Length; k++)
        {
            if (keys[k] == lastKeys[k]) continue;
            string? name = InputRecordingFormat.NameOf(k);
            lastKeys[k] = keys[k];
            if (name == null) continue;
            Append(' '); Append(keys[k] ? '+' : '-'); Append(name);
        }
        if (frame.mouseDelta != Vector2.Zero)
        {
            Append(" m "); AppendFloat(frame.mouseDelta.X); Append(' '); AppendFloat(frame.mouseDelta.Y);
        }
        if (first || frame.mousePosition != lastPosition)
        {
            lastPosition = frame.mousePosition;
            Append(" p "); AppendFloat(frame.mousePosition.X); Append(' '); AppendFloat(frame.mousePosition.Y);
        }
        if (frame.scroll != 0f) { Append(" w "); AppendFloat(frame.scroll); }
        if (frame.typed.Count > 0)
        {
            Append(" t ");
            int n = System.Math.Min(frame.typed.Count, MaxTypedPerFrame);
            for (int i = 0; i < n; i++)
            {
                if (i > 0) Append(',');
                AppendHex(frame.typed[i]);
            }
        }
        if (frame.screenWidth != lastWidth || frame.screenHeight != lastHeight)
        {
            lastWidth = frame.screenWidth; lastHeight = frame.screenHeight;
            Append(" s "); AppendInt(lastWidth); Append(' '); AppendInt(lastHeight);
        }
        // A run without a pad writes no pad item at all, as recordings did before pads were read.
        if (frame.pad != lastPad)
        {
            lastPad = frame.pad;
            var g = frame.pad;
            if (!g.connected) Append(" g 0");
            else
            {
                Append(" g 1 "); AppendFloat(g.leftStick.X); Append(' '); AppendFloat(g.leftStick.Y);
                Append(' '); AppendFloat(g.rightStick.X); Append(' '); AppendFloat(g.rightStick.Y);
                Append(' '); AppendFloat(g.leftTrigger); Append(' '); AppendFloat(g.rightTrigger);
            }
        }
        first = false;
        writer.Write(line.AsSpan(0, length));
        writer.Write('\n');
        Frames++;
        if (Frames % FlushEveryFrames == 0) writer.Flush();
    }

    /// <summary>Writes the end line and flushes; later frames are no longer written.</summary>
    public void End()
    {
        if (ended) return;
        ended = true;
        writer.Write("end ");
        writer.WriteLine(Frames.ToString(CultureInfo.InvariantCulture));
        writer.Flush();
    }

    public void Dispose()
    {
        End();
        writer.Dispose();
    }

    void Append(char c) { if (length < line.Length) line[length++] = c; }

    void Append(string s)
    {
        int n = System.Math.Min(s.Length, line.Length - length);
        s.AsSpan(0, n).CopyTo(line.AsSpan(length));
        length += n;
    }

    // The shortest text that reads back as the same float, so playback steps the very same times.
    void AppendFloat(float v)
    {
        if (v.TryFormat(line.AsSpan(length), out int n, default, CultureInfo.InvariantCulture)) length += n;
    }

    void AppendInt(int v)
    {
        if (v.TryFormat(line.AsSpan(length), out int n, default, CultureInfo.InvariantCulture)) length += n;
    }

    void AppendHex(char c)
    {
        if (((int)c).TryFormat(line.AsSpan(length), out int n, "x", CultureInfo.InvariantCulture)) length += n;
    }
}
