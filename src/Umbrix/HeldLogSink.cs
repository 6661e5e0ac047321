using Umbrix.Engine;

namespace Umbrix;

/// <summary>
/// Passes log lines on to another sink, except while held: then it keeps them, and writes them in
/// their order when released. Start-up holds the console while the display check runs on a worker
/// thread, because that check sends the process's stderr to /dev/null for its duration.
/// </summary>
internal sealed class HeldLogSink(ILogSink inner) : ILogSink
{
    readonly object gate = new();
    List<LogEntry>? held;

    public void Hold()
    {
        lock (gate) held ??= [];
    }

    public void Release()
    {
        lock (gate)
        {
            if (held == null) return;
            foreach (var e in held) inner.Write(e);
            held = null;
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (gate)
        {
            if (held != null) held.Add(entry);
            else inner.Write(entry);
        }
    }
}
