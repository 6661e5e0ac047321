/*
 * Turns the text of a save, one JSON object per line, into a SavedGame, checking the values it
 * takes on the way. Read goes through the lines in order: the first must give the format and
 * version, the last must be the end line, and those between are sorted by "kind", the level in
 * Read itself and the other records in ReadRecord. The field helpers throw LineFault when a value
 * is missing, of the wrong type or out of range. The catch in Read turns that into one refused
 * line, or into damage to the whole file when it happens on the first line.
 */
using System.Numerics;
using System.Text.Json;

namespace Umbrix.Game;

/// <summary>
/// Reads a save file as hostile text. A line that is not what the game writes (not JSON, nested
/// deeper than an array, an unknown kind, a number that is no finite number or out of range, a
/// text too long) is refused on its own with "FILE:LINE: what is wrong" and the rest is kept. The
/// whole file is refused (<see cref="Result.Damage"/>) when it is not a save of this version, has
/// no level, or does not end with its end line: then it was cut short or is something else.
/// </summary>
public static class SaveFileReader
{
    /// <summary>
    /// After SaveFileReader.Read exactly one of Damage and Game is set, and Refused may hold
    /// messages beside either. SaveGameStore.Read also returns a Result with both null, for a file
    /// that exists but cannot be read now, so callers test both.
    /// </summary>
    public sealed class Result
    {
        public SavedGame? Game;
        /// <summary>Why the whole file cannot be used, or null.</summary>
        public string? Damage;
        /// <summary>One message per refused line.</summary>
        public readonly List<string> Refused = [];
    }

    /// <summary>
    /// Carries a refusal from the field helpers up to the catch in Read, which adds the file name,
    /// line number and closing punctuation; messages here therefore have no full stop.
    /// </summary>
    sealed class LineFault(string message) : Exception(message);

    /// <summary>
    /// Nesting beyond MaxDepth makes the parser throw JsonException, which Read handles like any
    /// other malformed line.
    /// </summary>
    static readonly JsonDocumentOptions options = new() { MaxDepth = SaveFileFormat.MaxDepth, CommentHandling = JsonCommentHandling.Disallow, AllowTrailingCommas = false };

    public static Result Read(string text, string fileName = "save.txt")
    {
        var result = new Result();
        // The limit is in bytes, the length in characters. UTF-8 never decodes to more characters
        // than it has bytes, so a file that passed the size check in SaveGameStore passes here
        // too.
        if (text.Length > SaveFileFormat.MaxFileBytes)
        {
            result.Damage = $"{fileName}: the file is larger than a save can be ({text.Length} characters).";
            return result;
        }
        var lines = text.Split('\n');
        int count = lines.Length;
        // "a\nb\n" splits into "a", "b" and "", so 3 becomes 2. Just one empty piece is dropped: a
        // further blank line still counts. An empty text gives one empty piece, so the count is 0
        // and the loop is skipped.
        if (count > 0 && lines[count - 1].Length == 0) count--;   // the newline after the last line
        if (count > SaveFileFormat.MaxLines)
        {
            result.Damage = $"{fileName}: the file has more lines than a save can have ({count}).";
            return result;
        }

        // Filled line by line, but handed to the result only after the closing checks have passed.
        var game = new SavedGame();
        bool haveLevel = false, haveEnd = false;
        for (int i = 0; i < count; i++)
        {
            int number = i + 1;
            string line = lines[i].TrimEnd('\r');
            if (haveEnd)
            {
                result.Damage = $"{fileName}:{number}: text after the end line.";
                return result;
            }
            try
            {
                if (line.Length > SaveFileFormat.MaxLineLength) throw new LineFault($"the line is longer than {SaveFileFormat.MaxLineLength} characters");
                // Disposed at the end of each turn of the loop, so no JsonElement may be stored in
                // the game; the helpers hand out strings, numbers and lists of strings instead.
                using var doc = ParseLine(line);
                var root = doc.RootElement;
                if (i == 0)
                {
                    if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != SaveFileFormat.FormatName)
                        throw new LineFault("this is not a saved game");
                    // The range reaches int.MaxValue so that a save of a later version gets the
                    // message about versions below, not one about a number out of range.
                    int version = Int(root, "version", 0, int.MaxValue);
                    if (version != SaveFileFormat.Version)
                        throw new LineFault($"the save is of version {version}; this game reads version {SaveFileFormat.Version}");
                    continue;
                }
                string kind = Text(root, "kind", 32);
                if (kind == "end")
                {
                    int said = Int(root, "lines", 0, SaveFileFormat.MaxLines);
                    // The index i is also the number of lines before this one, the format line
                    // included: an end line in fifth place must say 4. Refused lines count too,
                    // since this checks the file's lines and not the records accepted.
                    if (said != i)
                    {
                        result.Damage = $"{fileName}:{number}: the end line counts {said} lines before it, but there are {i}: lines are missing or were added.";
                        return result;
                    }
                    haveEnd = true;
                    continue;
                }
                if (kind == "level")
                {
                    if (haveLevel) throw new LineFault("a second level line");
                    game.Level = Text(root, "scene", SaveFileFormat.MaxIdLength);
                    if (game.Level.Length == 0) throw new LineFault("the level has no name");
                    game.Checkpoint = OptionalText(root, "checkpoint", SaveFileFormat.MaxIdLength);
                    game.Saved = OptionalText(root, "saved", 64);
                    // Set last, so a level line refused halfway, say for a checkpoint that is too
                    // long, does not count as the level, and a later good one may still take its
                    // place.
                    haveLevel = true;
                    continue;
                }
                ReadRecord(kind, root, game);
            }
            catch (Exception e) when (e is LineFault or JsonException)
            {
                string why = e is JsonException ? "not a line of a saved game (" + FirstSentence(e.Message) + ")" : e.Message;
                // Without a good format line nothing below can be relied on to be a save, so a
                // fault here ends the reading.
                if (i == 0)
                {
                    result.Damage = $"{fileName}:{number}: {why}.";
                    return result;
                }
                result.Refused.Add($"{fileName}:{number}: {why}; line skipped.");
            }
        }
        // The order picks the message: a file that lacks both its end line and its level is
        // reported as cut short.
        if (count == 0) result.Damage = $"{fileName}: the file is empty.";
        else if (!haveEnd) result.Damage = $"{fileName}: the save ends early at line {count} (no end line): it was cut short.";
        else if (!haveLevel) result.Damage = $"{fileName}: the save names no level.";
        else result.Game = game;
        return result;
    }

    /// <summary>
    /// The caller owns the document returned and must dispose it. The root must be an object
    /// because TryGetProperty throws InvalidOperationException on other kinds, which the catch in
    /// Read does not take.
    /// </summary>
    static JsonDocument ParseLine(string line)
    {
        var doc = JsonDocument.Parse(line, options);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            doc.Dispose();
            throw new LineFault("the line is not an object");
        }
        return doc;
    }

    /// <summary>
    /// Each case reads all its values before it changes the game, so a refused line leaves nothing
    /// half stored. When player, slots or hand comes twice the last one wins; the other kinds add
    /// to their lists without looking for duplicates.
    /// </summary>
    static void ReadRecord(string kind, JsonElement root, SavedGame game)
    {
        switch (kind)
        {
            case "player":
                // The posture is optional: a missing one becomes -1, but one that is present and
                // out of range refuses the whole player line.
                game.Player = new SavedPlayer(
                    Vector(root, "position", SaveFileFormat.MaxCoordinate),
                    Number(root, "yaw", -SaveFileFormat.MaxAngle, SaveFileFormat.MaxAngle),
                    Number(root, "pitch", -SaveFileFormat.MaxAngle, SaveFileFormat.MaxAngle),
                    Number(root, "health", 0f, SaveFileFormat.MaxHealth),
                    root.TryGetProperty("posture", out _) ? Int(root, "posture", 0, SaveFileFormat.MaxPosture) : -1);
                break;
            case "slots":
                game.SlotCount = Int(root, "count", 0, SaveFileFormat.MaxSlots);
                break;
            case "item":
                // Slots are numbered from 0, so the highest is one less than the largest count
                // allowed.
                game.Items.Add(new SavedItem(
                    Int(root, "slot", 0, SaveFileFormat.MaxSlots - 1),
                    Int(root, "id", 0, SaveFileFormat.MaxItemId),
                    Int(root, "amount", 0, SaveFileFormat.MaxAmount)));
                break;
            case "hand":
                // The lower bound is -1 because that stands for an empty hand.
                game.HeldInHand = Int(root, "index", -1, SaveFileFormat.MaxSlots);
                break;
            case "held":
                game.Held.Add(new SavedHeld(Int(root, "index", 0, SaveFileFormat.MaxSlots), Texts(root, "values", SaveFileFormat.MaxValues, SaveFileFormat.MaxValueLength)));
                break;
            case "fixture":
                string use = Text(root, "use", 16);
                // The names must match the enum's members exactly, case included, as the writer
                // uses ToString; a renamed or added member needs a change here.
                var useType = use switch
                {
                    "Normal" => DynamicObject.type.Normal,
                    "Locked" => DynamicObject.type.Locked,
                    "Jammed" => DynamicObject.type.Jammed,
                    _ => throw new LineFault($"\"use\" is \"{use}\", not Normal, Locked or Jammed"),
                };
                game.Fixtures.Add(new SavedFixture(
                    Id(root), useType,
                    Bool(root, "unlocked"), Bool(root, "open"), Bool(root, "invoked"), Bool(root, "valveInvoked"), Bool(root, "hold"),
                    Number(root, "turned", -SaveFileFormat.MaxAngle, SaveFileFormat.MaxAngle),
                    Vector(root, "position", SaveFileFormat.MaxCoordinate),
                    Vector(root, "rotation", SaveFileFormat.MaxAngle)));
                break;
            case "enemy":
                var data = Texts(root, "data", SaveFileFormat.EnemyDataCount, 64);
                // Texts refuses only a list that is too long, so one that is too short is caught
                // here.
                if (data.Count != SaveFileFormat.EnemyDataCount) throw new LineFault($"an enemy has {SaveFileFormat.EnemyDataCount} values, this one {data.Count}");
                game.Enemies.Add(new SavedEnemy(Id(root), Bool(root, "active"), data));
                break;
            default:
                // The on/off kinds are looked up in SaveFileFormat, so a new flag kind needs no
                // case here.
                if (!SaveFileFormat.TryFlagKind(kind, out var flagKind)) throw new LineFault($"unknown kind \"{kind}\"");
                game.Flags.Add(new SavedFlag(flagKind, Id(root), Bool(root, "on")));
                break;
        }
    }

    // ---- fields ----

    static JsonElement Field(JsonElement o, string name)
        => o.TryGetProperty(name, out var v) ? v : throw new LineFault($"\"{name}\" is missing");

    static string Id(JsonElement o)
    {
        string id = Text(o, "id", SaveFileFormat.MaxIdLength);
        return id.Length > 0 ? id : throw new LineFault("\"id\" is empty");
    }

    static string Text(JsonElement o, string name, int maxLength)
    {
        var v = Field(o, name);
        if (v.ValueKind != JsonValueKind.String) throw new LineFault($"\"{name}\" is not a text");
        string s = v.GetString()!;
        return s.Length <= maxLength ? s : throw new LineFault($"\"{name}\" is longer than {maxLength} characters");
    }

    /// <summary>
    /// Only a missing field gives the empty text; one that is present with a wrong type, JSON null
    /// included, still refuses the line.
    /// </summary>
    static string OptionalText(JsonElement o, string name, int maxLength)
        => o.TryGetProperty(name, out _) ? Text(o, name, maxLength) : "";

    static bool Bool(JsonElement o, string name)
    {
        var v = Field(o, name);
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new LineFault($"\"{name}\" is not true or false"),
        };
    }

    static float Number(JsonElement o, string name, float min, float max) => NumberValue(Field(o, name), name, min, max);

    /// <summary>
    /// The range is tested as a double, before narrowing, so a huge value is refused rather than
    /// turned into an infinite float.
    /// </summary>
    static float NumberValue(JsonElement v, string name, float min, float max)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d))
            throw new LineFault($"\"{name}\" is not a finite number");
        if (d < min || d > max) throw new LineFault($"\"{name}\" is {d.ToString(System.Globalization.CultureInfo.InvariantCulture)}, outside {min.ToString(System.Globalization.CultureInfo.InvariantCulture)}..{max.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        return (float)d;
    }

    /// <summary>
    /// Read as a long first, so 3000000000 is reported as out of range and 1.5 as not whole. The
    /// cast cannot overflow, since min and max are ints.
    /// </summary>
    static int Int(JsonElement o, string name, int min, int max)
    {
        var v = Field(o, name);
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out long n)) throw new LineFault($"\"{name}\" is not a whole number");
        if (n < min || n > max) throw new LineFault($"\"{name}\" is {n}, outside {min}..{max}");
        return (int)n;
    }

    static Vector3 Vector(JsonElement o, string name, float limit)
    {
        var v = Field(o, name);
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw new LineFault($"\"{name}\" is not three numbers");
        return new Vector3(NumberValue(v[0], name, -limit, limit), NumberValue(v[1], name, -limit, limit), NumberValue(v[2], name, -limit, limit));
    }

    /// <summary>
    /// The count is checked before the list is allocated. One bad entry refuses the whole line; an
    /// empty list is accepted.
    /// </summary>
    static List<string> Texts(JsonElement o, string name, int maxCount, int maxLength)
    {
        var v = Field(o, name);
        if (v.ValueKind != JsonValueKind.Array) throw new LineFault($"\"{name}\" is not a list of texts");
        int n = v.GetArrayLength();
        if (n > maxCount) throw new LineFault($"\"{name}\" holds {n} entries, more than {maxCount}");
        var list = new List<string>(n);
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.String) throw new LineFault($"an entry of \"{name}\" is not a text");
            string s = e.GetString()!;
            if (s.Length > maxLength) throw new LineFault($"an entry of \"{name}\" is longer than {maxLength} characters");
            list.Add(s);
        }
        return list;
    }

    /// <summary>
    /// A JsonException message goes on with a position counted within the single line parsed, which
    /// would confuse beside the file's own line number. "Bad value. LineNumber: 0 |
    /// BytePositionInLine: 4." becomes "Bad value".
    /// </summary>
    static string FirstSentence(string message)
    {
        int dot = message.IndexOf(". ", StringComparison.Ordinal);
        return (dot > 0 ? message[..dot] : message).TrimEnd('.');
    }
}
