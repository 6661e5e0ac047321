using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Umbrix.Engine;

/// <summary>How a run ended, as the report tells it.</summary>
public enum RunEnd
{
    /// <summary>Neither won nor lost: the frames ran out, the window closed, the player quit.</summary>
    Ended,
    Won,
    Died,
}

/// <summary>A part of the run report the game fills in (the player, the inventory, the doors): properties of the report's object.</summary>
public interface IRunReportSection
{
    void WriteReport(Utf8JsonWriter json);
}

/// <summary>
/// The summary a run leaves behind for a script to check (<c>--report FILE</c>): the scene at the
/// start and at the end, frames, game time, how the run ended, the log's warnings, errors and
/// exceptions, and whatever the game's sections add. Written atomically at the end of the run.
///
/// The level's exit calls <see cref="LevelWon"/>; the death of the player calls
/// <see cref="PlayerDied"/>. The last of them decides <see cref="Outcome"/>: a player who died,
/// restarted and then reached the exit has won.
/// </summary>
public static class RunReport
{
    static readonly List<IRunReportSection> sections = [];
    static readonly LogCounter counter = new();
    static string sceneAtStart = "";
    static int exceptionsAtStart;
    static bool begun;

    public static RunEnd Outcome { get; private set; }
    public static int Wins { get; private set; }
    public static int Deaths { get; private set; }

    /// <summary>Adds a section once (by type); sections write in the order they were added.</summary>
    public static void AddSection(IRunReportSection section)
    {
        for (int i = 0; i < sections.Count; i++) if (sections[i].GetType() == section.GetType()) { sections[i] = section; return; }
        sections.Add(section);
    }

    /// <summary>The player reached the level's exit.</summary>
    public static void LevelWon()
    {
        Wins++;
        Outcome = RunEnd.Won;
    }

    /// <summary>The player's health ran out.</summary>
    public static void PlayerDied()
    {
        Deaths++;
        Outcome = RunEnd.Died;
    }

    /// <summary>Starts counting: call once the first scene is loaded.</summary>
    public static void Begin()
    {
        sceneAtStart = Runtime.ActiveScene.name;
        exceptionsAtStart = Debug.exceptionCount;
        counter.warnings = counter.errors = 0;
        Outcome = RunEnd.Ended;
        Wins = Deaths = 0;
        if (!begun) Debug.AddSink(counter);
        begun = true;
    }

    /// <summary>The report as JSON text.</summary>
    public static string Build(IReadOnlyDictionary<string, string>? extra = null)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", 1);
            json.WriteString("sceneAtStart", sceneAtStart);
            json.WriteString("sceneAtEnd", Runtime.ActiveScene.name);
            json.WriteNumber("frames", Time.frameCount);
            json.WriteNumber("gameTime", Math.Round(Time.time, 4));
            json.WriteString("outcome", Outcome switch { RunEnd.Won => "won", RunEnd.Died => "died", _ => "ended" });
            json.WriteBoolean("won", Wins > 0);
            json.WriteBoolean("died", Deaths > 0);
            json.WriteNumber("deaths", Deaths);
            if (extra != null) foreach (var (k, v) in extra) json.WriteString(k, v);
            for (int i = 0; i < sections.Count; i++)
            {
                try { sections[i].WriteReport(json); }
                catch (Exception e)
                {
                    // A section that fails must not cost the rest of the report.
                    Debug.LogException(e);
                }
            }
            json.WriteStartObject("log");
            json.WriteNumber("warnings", counter.warnings);
            json.WriteNumber("errors", counter.errors);
            json.WriteNumber("exceptions", Debug.exceptionCount - exceptionsAtStart);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Writes the report in one step (a temporary file renamed into place); a failure is a one-line error, not a crash.</summary>
    public static bool Write(string path, IReadOnlyDictionary<string, string>? extra = null)
    {
        try
        {
            AtomicFile.WriteAllText(path, Build(extra) + "\n");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Umbrix: cannot write the report {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>For tests: forget the sections and the counts.</summary>
    internal static void ResetForTests()
    {
        sections.Clear();
        Begin();
    }

    /// <summary>Counts the log's warnings and errors (exceptions are errors too; they are also counted apart).</summary>
    sealed class LogCounter : ILogSink
    {
        public int warnings, errors;

        public void Write(in LogEntry entry)
        {
            if (entry.Level == LogLevel.Warning) warnings++;
            else if (entry.Level == LogLevel.Error) errors++;
        }
    }

    /// <summary>A vector as a three-number array, rounded to 0.1 mm.</summary>
    public static void WriteVector(Utf8JsonWriter json, string name, System.Numerics.Vector3 v)
    {
        json.WriteStartArray(name);
        json.WriteNumberValue(Math.Round(v.X, 4));
        json.WriteNumberValue(Math.Round(v.Y, 4));
        json.WriteNumberValue(Math.Round(v.Z, 4));
        json.WriteEndArray();
    }
}
