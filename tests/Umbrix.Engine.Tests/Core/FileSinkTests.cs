
/*
 * Writes log lines through FileSink into a temporary directory and reads the files back, covering
 * the change from one run to the next, a symbolic link at the log path, and a device that has no
 * space. Each sink is disposed before its file is read, so buffered lines have arrived.
 */
namespace Umbrix.Engine.Tests;

/// <summary>The log file: the previous run kept, links never written through, a full disk never fatal.</summary>
public sealed class FileSinkTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "umbrix-log-" + Guid.NewGuid().ToString("N"));
    string LogPath => Path.Combine(dir, "Logs", "umbrix.log");

    public void Dispose()
    {
        // A test that never creates the directory ends here with DirectoryNotFoundException, which
        // is an IOException and is ignored.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static void Line(FileSink sink, string text) => sink.Write(new LogEntry(LogLevel.Info, text, 0f, 0));

    /// <summary>
    /// Only one older log is kept: the third run moves the second to .1, and the first is gone.
    /// </summary>
    [Fact]
    public void The_previous_runs_log_is_kept_as_dot_one()
    {
        using (var first = new FileSink(LogPath)) Line(first, "first run");
        using (var second = new FileSink(LogPath)) Line(second, "second run");
        using (var third = new FileSink(LogPath)) Line(third, "third run");

        Assert.Contains("third run", File.ReadAllText(LogPath));
        Assert.Contains("second run", File.ReadAllText(LogPath + ".1"));
        Assert.DoesNotContain("first run", File.ReadAllText(LogPath + ".1"));
    }

    [Fact]
    public void A_log_path_that_is_a_link_is_not_written_through()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LogPath)!);
        string victim = Path.Combine(dir, "precious.txt");
        File.WriteAllText(victim, "keep me");
        File.CreateSymbolicLink(LogPath, victim);

        using (var sink = new FileSink(LogPath)) Line(sink, "a line of the game");

        Assert.Equal("keep me", File.ReadAllText(victim));
        // A null LinkTarget shows that a regular file has taken the place of the link.
        Assert.Null(new FileInfo(LogPath).LinkTarget);
        Assert.Contains("a line of the game", File.ReadAllText(LogPath));
    }

    [Fact]
    public void A_full_disk_neither_stops_the_writes_nor_the_exit()
    {
        // Writes to /dev/full fail as on a full disk. Where it does not exist the test passes
        // without checking anything.
        if (!File.Exists("/dev/full")) return;
        // A few short lines fit the stream's buffer and fail only when it is flushed at exit;
        // many lines fail while the game runs.
        foreach (int lines in new[] { 3, 1000 })
        {
            var full = new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 4096);
            var sink = new FileSink(full, "/dev/full");
            Debug.AddSink(sink);
            try
            {
                for (int i = 0; i < lines; i++) Debug.Log("a line that finds no room " + i);
                Line(sink, "and one more");
                sink.Dispose();
                // A second Dispose, after one whose flush had no room, must not throw either.
                sink.Dispose();
            }
            finally
            {
                Debug.RemoveSink(sink);
            }
            // The last line must still reach the in-memory log, so the failing sink may not cut
            // off the others.
            Assert.True(Debug.Memory.Contains("a line that finds no room " + (lines - 1)));
        }
    }
}
