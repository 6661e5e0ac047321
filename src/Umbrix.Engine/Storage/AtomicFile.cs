namespace Umbrix.Engine;

/// <summary>
/// Replaces a file in one step: the text goes to a temporary file beside it, then a rename
/// puts it in place. A failed write leaves the old file as it was.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text) => Write(path, fs =>
    {
        using var w = new StreamWriter(fs, leaveOpen: true);
        w.Write(text);
        w.Flush();
    });

    public static void WriteAllBytes(string path, byte[] bytes) => Write(path, fs => fs.Write(bytes));

    static void Write(string path, Action<FileStream> fill)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        string temp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Environment.ProcessId + ".tmp");
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fill(fs);
                fs.Flush(true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { if (File.Exists(temp)) File.Delete(temp); } catch { /* best effort */ }
            throw;
        }
    }

    /// <summary>
    /// Removes the temporary files that writes killed midway left in <paramref name="folder"/>
    /// (".name.PID.tmp" of a process that is no longer running); the files they were replacing
    /// are whole, since the rename never happened. Called once at start.
    /// </summary>
    public static int RemoveLeftovers(string folder)
    {
        int removed = 0;
        string[] files;
        try
        {
            if (!Directory.Exists(folder)) return 0;
            files = Directory.GetFiles(folder, ".*.tmp");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        foreach (string file in files)
        {
            if (!IsLeftover(Path.GetFileName(file))) continue;
            try
            {
                File.Delete(file);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"Cannot remove the left-over temporary file {file}: {e.Message}");
            }
        }
        return removed;
    }

    // ".prefs.txt.4242.tmp": ours when the number is a process id and that process is gone.
    static bool IsLeftover(string name)
    {
        if (name.Length < 7 || name[0] != '.' || !name.EndsWith(".tmp", StringComparison.Ordinal)) return false;
        string stem = name[..^4];
        int dot = stem.LastIndexOf('.');
        if (dot <= 1 || !int.TryParse(stem.AsSpan(dot + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid)) return false;
        return pid != Environment.ProcessId && !IsRunning(pid);
    }

    static bool IsRunning(int pid)
    {
        if (OperatingSystem.IsLinux()) return Directory.Exists("/proc/" + pid);
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }
}
