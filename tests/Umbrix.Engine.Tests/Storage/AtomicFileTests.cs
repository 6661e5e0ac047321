/*
 * Checks on a real temporary folder how preferences reach the disk and how leftovers of
 * interrupted writes are removed. DataPath is pointed at that folder and PlayerPrefs reloaded in
 * the constructor; Dispose undoes both before deleting the folder, because the two are static and
 * shared with other tests. One test watches file system events during a write, the other plants
 * temporary files and counts what is cleared.
 */
using System.Collections.Concurrent;

namespace Umbrix.Engine.Tests;

/// <summary>The preference store's writes replace the file in one step, and what a killed write leaves is cleared at start.</summary>
public sealed class AtomicFileTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "umbrix-atomic-" + Guid.NewGuid().ToString("N"));

    public AtomicFileTests()
    {
        Directory.CreateDirectory(dir);
        DataPath.SetOverride(dir);
        PlayerPrefs.Reload();
    }

    public void Dispose()
    {
        DataPath.SetOverride(null);
        PlayerPrefs.Reload();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_preference_write_replaces_the_file_without_ever_deleting_it()
    {
        // The first write happens before the watcher exists, so that prefs.txt is already there to
        // be replaced and its creation is not recorded.
        PlayerPrefs.SetInt("level", 1);
        // Watcher handlers run on other threads than the test, hence a concurrent queue. For a
        // rename, Name is the new name, so the entry to wait for reads prefs.txt.
        var events = new ConcurrentQueue<(WatcherChangeTypes Change, string Name)>();
        using var watcher = new FileSystemWatcher(dir) { IncludeSubdirectories = false, EnableRaisingEvents = true };
        watcher.Deleted += (_, e) => events.Enqueue((e.ChangeType, e.Name ?? ""));
        watcher.Renamed += (_, e) => events.Enqueue((e.ChangeType, e.Name ?? ""));

        PlayerPrefs.SetInt("level", 2);

        // The kernel reports the events in order; the rename onto prefs.txt is the last one.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!events.Any(e => e.Change == WatcherChangeTypes.Renamed && e.Name == "prefs.txt") && DateTime.UtcNow < deadline)
            Thread.Sleep(10);
        Assert.Contains(events, e => e.Change == WatcherChangeTypes.Renamed && e.Name == "prefs.txt");
        // This has meaning only after the wait above: a check made earlier could pass because
        // events had not arrived yet.
        Assert.DoesNotContain(events, e => e.Change == WatcherChangeTypes.Deleted && e.Name == "prefs.txt");
        PlayerPrefs.Reload();
        Assert.Equal(2, PlayerPrefs.GetInt("level"));
    }

    [Fact]
    public void Temporary_files_of_killed_writes_are_removed_and_nothing_else()
    {
        File.WriteAllText(Path.Combine(dir, "prefs.txt"), "i level=3\n");
        string dead = Path.Combine(dir, ".prefs.txt.2147483646.tmp");        // no such process
        // This name carries the id of the running test process, so it counts as a write still in
        // progress and has to stay.
        string mine = Path.Combine(dir, $".prefs.txt.{Environment.ProcessId}.tmp");
        // No process id and another base name: a file that does not fit the pattern is not the
        // store's to delete.
        string other = Path.Combine(dir, ".notes.tmp");
        foreach (var f in new[] { dead, mine, other }) File.WriteAllText(f, "half a write");

        Assert.Equal(1, AtomicFile.RemoveLeftovers(dir));

        Assert.False(File.Exists(dead));
        Assert.True(File.Exists(mine) && File.Exists(other));
        Assert.Equal(3, PlayerPrefs.GetInt("level"));
    }
}
