using System.Text.RegularExpressions;

namespace Umbrix.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, float Time, int Frame);

/// <summary>Where log lines go. Sinks are called on the main thread, in the order they were added.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The debug log. The game's texts are passed on exactly as written, colour tags included;
/// only the console sink strips the tags, for a readable terminal.
/// </summary>
public static partial class Debug
{
    static readonly List<ILogSink> sinks = [];
    static readonly object gate = new();

    /// <summary>Every line since the last <see cref="MemorySink.Clear"/>; tests read it.</summary>
    public static MemorySink Memory { get; } = new();

    static Debug()
    {
        sinks.Add(Memory);
    }

    public static void AddSink(ILogSink sink) { lock (gate) if (!sinks.Contains(sink)) sinks.Add(sink); }
    public static void RemoveSink(ILogSink sink) { lock (gate) sinks.Remove(sink); }

    public static void Log(object? message) => Write(LogLevel.Info, message);
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message);
    public static void LogError(object? message) => Write(LogLevel.Error, message);
    public static void LogException(Exception e)
    {
        exceptionCount++;
        Write(LogLevel.Error, e.ToString());
    }

    /// <summary>Exceptions logged since the program started (the run report counts them apart from other errors).</summary>
    public static int exceptionCount { get; private set; }
    public static void LogFormat(string format, params object?[] args) => Write(LogLevel.Info, string.Format(format, args));

    public static void Write(LogLevel level, object? message)
    {
        var entry = new LogEntry(level, message?.ToString() ?? "Null", Time.time, Time.frameCount);
        lock (gate)
        {
            for (int i = 0; i < sinks.Count; i++)
            {
                try { sinks[i].Write(entry); }
                catch { /* a broken sink must not take the game down */ }
            }
        }
    }

    [GeneratedRegex("</?(color|b|i|size|material|quad)(=[^>]*)?>", RegexOptions.IgnoreCase)]
    private static partial Regex RichTextTag();

    /// <summary>The text without rich-text markup such as &lt;color=yellow&gt;.</summary>
    public static string StripRichText(string text) => RichTextTag().Replace(text, "");
}

/// <summary>Keeps log lines in memory, capped, for tests and the in-game console.</summary>
public sealed class MemorySink : ILogSink
{
    readonly List<LogEntry> entries = [];
    public int Capacity { get; set; } = 10000;

    public void Write(in LogEntry entry)
    {
        if (entries.Count >= Capacity) entries.RemoveAt(0);
        entries.Add(entry);
    }

    public IReadOnlyList<LogEntry> Entries => entries;
    public void Clear() => entries.Clear();

    public bool Contains(string text, LogLevel? level = null)
    {
        foreach (var e in entries)
            if (e.Message.Contains(text, StringComparison.Ordinal) && (level is null || e.Level == level)) return true;
        return false;
    }

    public int Count(string text)
    {
        int n = 0;
        foreach (var e in entries) if (e.Message.Contains(text, StringComparison.Ordinal)) n++;
        return n;
    }

    public IEnumerable<LogEntry> OfLevel(LogLevel level)
    {
        foreach (var e in entries) if (e.Level == level) yield return e;
    }
}

/// <summary>Writes to the terminal without colour markup; warnings and errors go to stderr.</summary>
public sealed class ConsoleSink : ILogSink
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel) return;
        string text = Debug.StripRichText(entry.Message);
        if (entry.Level == LogLevel.Info) Console.Out.WriteLine(text);
        else Console.Error.WriteLine((entry.Level == LogLevel.Warning ? "warning: " : "error: ") + text);
    }
}

/// <summary>
/// Writes every line, markup kept, to a log file in the data folder. The previous run's log is
/// kept beside it as <c>.1</c>. The file is always made new: a symbolic link at the log's path is
/// moved aside like an old log and never written through. Writing never stops the game: a failed
/// write (a full disk) is reported once on stderr and the file is given up.
/// </summary>
public sealed class FileSink : ILogSink, IDisposable
{
    StreamWriter? writer;
    readonly string path;

    public FileSink(string path)
    {
        this.path = path;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            KeepPrevious(path);
            // CreateNew refuses whatever is at the path by now (a link made in the meantime too).
            writer = new StreamWriter(new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"warning: cannot open the log file {path}: {e.Message}");
        }
    }

    /// <summary>A log written to <paramref name="stream"/> (a test's stand-in for a disk).</summary>
    internal FileSink(Stream stream, string name)
    {
        path = name;
        writer = new StreamWriter(stream) { AutoFlush = true };
    }

    // The last run's log (or a link in its place) becomes ".1"; a rename never follows a link.
    static void KeepPrevious(string path)
    {
        var info = new FileInfo(path);
        if (info.Exists || info.LinkTarget != null) File.Move(path, path + ".1", overwrite: true);
    }

    public void Write(in LogEntry entry)
    {
        if (writer == null) return;
        try
        {
            writer.WriteLine($"[{entry.Frame,6}] {entry.Level,-7} {entry.Message}");
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            GiveUp(e);
        }
    }

    void GiveUp(Exception e)
    {
        var w = writer;
        writer = null;
        Console.Error.WriteLine($"warning: the log file {path} cannot be written ({e.Message}); the game goes on without it");
        try { w?.BaseStream.Dispose(); } catch (IOException) { /* the stream is gone either way */ }
    }

    public void Dispose()
    {
        if (writer == null) return;
        try
        {
            writer.Dispose();
            writer = null;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            GiveUp(e);
        }
    }
}
