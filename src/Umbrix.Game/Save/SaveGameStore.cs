using System.Text;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The save file in the data folder (<c>save.txt</c>): written in one step (a temporary file beside
/// it, flushed to the disk, then renamed over it), so a full disk or a folder that refuses the write
/// leaves the old save whole. A save that cannot be read is moved aside to <c>save.bad</c>; nothing
/// else in the folder is touched.
/// </summary>
public static class SaveGameStore
{
    public const string FileName = "save.txt";
    public const string BadFileName = "save.bad";

    public static string FilePath => Path.Combine(DataPath.Resolve(), FileName);
    public static string BadFilePath => Path.Combine(DataPath.Resolve(), BadFileName);

    public static bool Exists
    {
        get
        {
            WaitForWrites();
            return File.Exists(FilePath);
        }
    }

    // The last save handed to a worker; each waits for the one before, so they land in order.
    static Task<string?> lastWrite = Task.FromResult<string?>(null);

    /// <summary>Writes the save; on failure the old file stays and <paramref name="error"/> says why.</summary>
    public static bool TryWrite(SavedGame game, out string? error)
    {
        WaitForWrites();
        error = WriteText(FilePath, SaveFileWriter.Write(game));
        if (error != null) Debug.LogError(error);
        return error == null;
    }

    /// <summary>
    /// Writes the save on a worker thread (the file's flush to the disk can take a good part of a
    /// frame), after any save still being written. The game is put into words here, on the caller's
    /// thread; the task gives null once the file is written, or the error, which the caller logs.
    /// Reading, setting aside or writing the save at once waits for it first.
    /// </summary>
    public static Task<string?> WriteInBackground(SavedGame game)
    {
        string path = FilePath, text = SaveFileWriter.Write(game);
        var write = lastWrite.ContinueWith(_ => WriteText(path, text), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        lastWrite = write;
        return write;
    }

    /// <summary>Waits until every save handed to a worker is on the disk (or has failed).</summary>
    public static void WaitForWrites()
    {
        var write = lastWrite;
        if (!write.IsCompleted) ((IAsyncResult)write).AsyncWaitHandle.WaitOne();
    }

    static string? WriteText(string path, string text)
    {
        try
        {
            AtomicFile.WriteAllText(path, text);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            return $"The game could not be saved to {path}: {e.Message} The last save is kept.";
        }
    }

    /// <summary>The save read and checked, or null when there is none (or it cannot be opened: then it says so).</summary>
    public static SaveFileReader.Result? Read()
    {
        WaitForWrites();
        string path = FilePath;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            if (info.Length > SaveFileFormat.MaxFileBytes)
                return new SaveFileReader.Result { Damage = $"{FileName}: the file is larger than a save can be ({info.Length} bytes)." };
            string text = new UTF8Encoding(false, false).GetString(File.ReadAllBytes(path));
            return SaveFileReader.Read(text, FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not damaged, only unreadable now (a permission, a lock): leave it where it is.
            Debug.LogError($"The saved game {path} cannot be read: {e.Message}");
            return new SaveFileReader.Result();
        }
    }

    /// <summary>Moves a damaged save to <c>save.bad</c> (replacing an older one) with the reason in the log.</summary>
    public static void SetAside(string reason)
    {
        WaitForWrites();
        try
        {
            File.Move(FilePath, BadFilePath, overwrite: true);
            Debug.LogError($"The saved game is damaged and was set aside as {BadFileName}: {reason}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"The saved game is damaged ({reason}) and could not be moved aside: {e.Message}");
        }
    }
}
