/*
 * Puts a SavedGame into the text that SaveFileReader reads back: a format line, the level, the
 * records, then an end line counting the lines before it. Write gives the local function Line a
 * small body for each line; Line wraps it in a JSON object, adds the newline and counts it, with
 * one buffer and one JSON writer shared by all lines. Property names and kinds are spelled out on
 * both sides, so a change here needs its match in the reader.
 */
using System.Buffers;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Umbrix.Game;

/// <summary>Writes a <see cref="SavedGame"/> as the text of a save file (see <see cref="SaveFileFormat"/>).</summary>
public static class SaveFileWriter
{
    /// <summary>
    /// Floats in the game must be finite, because Utf8JsonWriter throws on NaN and infinity.
    /// </summary>
    public static string Write(SavedGame game)
    {
        var buffer = new ArrayBufferWriter<byte>(4096);
        using var json = new Utf8JsonWriter(buffer);
        int lines = 0;

        void Line(Action<Utf8JsonWriter> body)
        {
            // Each line is a JSON value of its own, and the writer refuses a second root value
            // until it is reset. The reset leaves the bytes already in the buffer.
            json.Reset(buffer);
            json.WriteStartObject();
            body(json);
            json.WriteEndObject();
            // The newline goes straight into the buffer, past the JSON writer, so the object must
            // be flushed first or the two would land out of order.
            json.Flush();
            buffer.Write("\n"u8);
            lines++;
        }

        Line(j => { j.WriteString("format", SaveFileFormat.FormatName); j.WriteNumber("version", SaveFileFormat.Version); });
        Line(j =>
        {
            j.WriteString("kind", "level");
            j.WriteString("scene", game.Level);
            j.WriteString("checkpoint", game.Checkpoint);
            j.WriteString("saved", game.Saved);
        });
        if (game.Player is { } p)
            Line(j =>
            {
                j.WriteString("kind", "player");
                Vector(j, "position", p.Position);
                j.WriteNumber("yaw", p.Yaw);
                j.WriteNumber("pitch", p.Pitch);
                j.WriteNumber("health", p.Health);
                if (p.Posture >= 0) j.WriteNumber("posture", p.Posture);
            });
        // A count of -1 means not saved: the line is left out, and the reader's new SavedGame
        // keeps its default of -1.
        if (game.SlotCount >= 0) Line(j => { j.WriteString("kind", "slots"); j.WriteNumber("count", game.SlotCount); });
        foreach (var item in game.Items)
            Line(j =>
            {
                j.WriteString("kind", "item");
                j.WriteNumber("slot", item.Slot);
                j.WriteNumber("id", item.Id);
                j.WriteNumber("amount", item.Amount);
            });
        Line(j => { j.WriteString("kind", "hand"); j.WriteNumber("index", game.HeldInHand); });
        foreach (var held in game.Held)
            Line(j =>
            {
                j.WriteString("kind", "held");
                j.WriteNumber("index", held.Index);
                Texts(j, "values", held.Values);
            });
        foreach (var f in game.Fixtures)
            Line(j =>
            {
                j.WriteString("kind", "fixture");
                j.WriteString("id", f.Id);
                // Written as the enum member's name, which the reader matches letter by letter.
                j.WriteString("use", f.Use.ToString());
                j.WriteBoolean("unlocked", f.Unlocked);
                j.WriteBoolean("open", f.Open);
                j.WriteBoolean("invoked", f.Invoked);
                j.WriteBoolean("valveInvoked", f.ValveInvoked);
                j.WriteBoolean("hold", f.Hold);
                j.WriteNumber("turned", f.Turned);
                Vector(j, "position", f.LocalPosition);
                Vector(j, "rotation", f.LocalEuler);
            });
        foreach (var flag in game.Flags)
            Line(j =>
            {
                // Must give a name that TryFlagKind in the reader's default case turns back into
                // the same kind.
                j.WriteString("kind", SaveFileFormat.FlagKindName(flag.Kind));
                j.WriteString("id", flag.Id);
                j.WriteBoolean("on", flag.On);
            });
        foreach (var e in game.Enemies)
            Line(j =>
            {
                j.WriteString("kind", "enemy");
                j.WriteString("id", e.Id);
                j.WriteBoolean("active", e.Active);
                Texts(j, "data", e.Data);
            });
        // Taken before the end line is added, so it leaves that line out. A game with no player,
        // no slot count and empty lists has the format, level and hand lines, which gives 3.
        int before = lines;
        Line(j => { j.WriteString("kind", "end"); j.WriteNumber("lines", before); });
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// The axes have no names in the file; the reader takes them by place, so the order X, Y, Z
    /// must stay.
    /// </summary>
    static void Vector(Utf8JsonWriter j, string name, Vector3 v)
    {
        j.WriteStartArray(name);
        j.WriteNumberValue(v.X);
        j.WriteNumberValue(v.Y);
        j.WriteNumberValue(v.Z);
        j.WriteEndArray();
    }

    static void Texts(Utf8JsonWriter j, string name, List<string> values)
    {
        j.WriteStartArray(name);
        // A null entry becomes an empty text, because the reader refuses a whole line over an
        // entry that is not a string.
        foreach (var v in values) j.WriteStringValue(v ?? "");
        j.WriteEndArray();
    }
}
