namespace Umbrix.Engine;

/// <summary>
/// The local analytics service: each event is a log line and a line of <c>Logs/analytics.log</c>
/// in the data folder (its UTC time and its name). Nothing leaves the machine. A file that cannot
/// be written is reported once and the game goes on.
/// </summary>
public static class AnalyticsService
{
    static bool reportedWriteFailure;

    public static bool IsInitialized { get; private set; }

    /// <summary>Lets the service start (it waits for the game to ask, as consent flows expect).</summary>
    public static void ResumeInitialization() => IsInitialized = true;

    public static string LogFile => Path.Combine(Application.persistentDataPath, "Logs", "analytics.log");

    public static void CustomEvent(string eventName)
    {
        Debug.Log("Analytics event: " + eventName);
        string line = WallClock.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture) + " " + eventName + "\n";
        try
        {
            string file = LogFile;
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            if (new FileInfo(file) is { Exists: true } info && info.LinkTarget != null)
                throw new IOException("it is a symbolic link");
            File.AppendAllText(file, line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (reportedWriteFailure) return;
            reportedWriteFailure = true;
            Debug.LogWarning($"Analytics: {LogFile} cannot be written ({e.Message}); events go to the log only.");
        }
    }
}
