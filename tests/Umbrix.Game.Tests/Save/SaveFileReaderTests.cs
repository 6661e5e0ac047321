/*
 * Checks the save text format by writing it, reading it back and spoiling it. The tests start from
 * Sample, turn it into text with SaveFileWriter.Write, in most cases change that text, and pass it
 * to SaveFileReader.Read. The result keeps two outcomes apart: a single bad line lands in Refused
 * while Game holds the rest, but a fault in the file as a whole sets Damage and leaves Game null.
 * The work is done on strings in memory, so no data folder is set up.
 */
using System.Numerics;

namespace Umbrix.Game.Tests;

/// <summary>
/// The save file read as hostile text: each bad line is refused on its own with its line number,
/// the good lines around it are kept, and a file that is not a whole save of this version is refused.
/// </summary>
public sealed class SaveFileReaderTests
{
    /// <summary>
    /// The asserts below name values set here: health 63.5, posture 1, a single enemy, and a single
    /// flag with the id Items/Key. Change one and the asserts that name it must change too.
    /// </summary>
    static SavedGame Sample()
    {
        var g = new SavedGame { Level = "Level1", Checkpoint = "DarkWingCheckpoint", Saved = "2026-12-24T14:30:00.0000000Z" };
        g.Player = new SavedPlayer(new Vector3(13.5f, 1.0599999f, -6.75f), 93.89f, -12f, 63.5f, Posture: 1);
        g.SlotCount = 12;
        g.Items.Add(new SavedItem(0, 4, 1));
        g.Items.Add(new SavedItem(9, 7, 0));
        g.HeldInHand = 0;
        g.Held.Add(new SavedHeld(0, ["42.5", "False"]));
        // The quotes in the id have to survive escaping by the writer and unescaping by the
        // reader.
        g.Fixtures.Add(new SavedFixture("Doors/Vault \"A\"/Door", DynamicObject.type.Jammed, false, true, false, true, false, 0.75f, new Vector3(0.1f, 2, 3), new Vector3(0, 271.5f, 0)));
        g.Flags.Add(new SavedFlag(SavedFlagKind.Pickup, "Items/Key", true));
        // An enemy line must carry 16 values. Positions 0, 5, 7 and 8 hold False and the others i
        // * 1.25 with a decimal point in any culture, so position 1 is 1.25 and position 15 is
        // 18.75.
        g.Enemies.Add(new SavedEnemy("EnemyWing/Enemy", true, [.. Enumerable.Range(0, 16).Select(i => i is 0 or 5 or 7 or 8 ? "False" : (i * 1.25f).ToString(System.Globalization.CultureInfo.InvariantCulture))]));
        return g;
    }

    [Fact]
    public void What_is_written_reads_back_the_same()
    {
        var text = SaveFileWriter.Write(Sample());
        var read = SaveFileReader.Read(text);
        Assert.Null(read.Damage);
        Assert.Empty(read.Refused);
        // Comparing two written texts covers what the writer puts out, so a value the reader drops
        // or alters shows up without an assert of its own.
        Assert.Equal(text, SaveFileWriter.Write(read.Game!));
        Assert.Equal(1.0599999f, read.Game!.Player!.Position.Y);   // floats exactly, not rounded
        Assert.Equal("Doors/Vault \"A\"/Door", read.Game.Fixtures[0].Id);
        Assert.Equal(1, read.Game.Player.Posture);
    }

    [Fact]
    public void A_player_line_without_a_posture_reads_as_none_and_is_written_without_one()
    {
        var lines = SaveFileWriter.Write(Sample()).Split('\n').ToList();
        int at = lines.FindIndex(l => l.Contains("\"kind\":\"player\""));
        // The comma goes with the field so that the line stays valid JSON. The text only matches
        // while Sample has posture 1.
        lines[at] = lines[at].Replace(",\"posture\":1", "");
        var read = SaveFileReader.Read(string.Join('\n', lines));
        Assert.Empty(read.Refused);
        // A missing posture is held as -1, and the writer then leaves the field out instead of
        // writing -1.
        Assert.Equal(-1, read.Game!.Player!.Posture);
        Assert.DoesNotContain("posture", SaveFileWriter.Write(read.Game));
    }

    /// <summary>
    /// Some rows sit on number limits: 1e39 fits a double but not a float (about 3.4e38 at most),
    /// 1e400 overflows a double as well, and 99999999999 is above the int maximum of 2147483647.
    /// The nested row is well-formed JSON, yet it must get the same refusal as the NaN row, which
    /// is not. The 20000 digits also break the 512 limit on a text, but the refusal must name the
    /// line limit.
    /// </summary>
    public static TheoryData<string, string, string> BadLines => new()
    {
        // what, the line put in place of the item line, what the refusal says
        { "NaN", "{\"kind\":\"item\",\"slot\":NaN,\"id\":4,\"amount\":1}", "not a line of a saved game" },
        { "infinity as text", "{\"kind\":\"player\",\"position\":[\"Infinity\",0,0],\"yaw\":0,\"pitch\":0,\"health\":50}", "not a finite number" },
        { "huge number", "{\"kind\":\"player\",\"position\":[1e39,0,0],\"yaw\":0,\"pitch\":0,\"health\":50}", "outside" },
        { "overflowing number", "{\"kind\":\"player\",\"position\":[1e400,0,0],\"yaw\":0,\"pitch\":0,\"health\":50}", "not a finite number" },
        { "huge count", "{\"kind\":\"item\",\"slot\":0,\"id\":4,\"amount\":99999999999}", "outside" },
        { "fraction for a count", "{\"kind\":\"item\",\"slot\":0.5,\"id\":4,\"amount\":1}", "not a whole number" },
        { "deep nesting", "{\"kind\":\"held\",\"index\":0,\"values\":[[[[[\"1\"]]]]]}", "not a line of a saved game" },
        { "unknown kind", "{\"kind\":\"teleporter\",\"id\":\"x\",\"on\":true}", "unknown kind \"teleporter\"" },
        { "missing field", "{\"kind\":\"item\",\"slot\":0,\"amount\":1}", "\"id\" is missing" },
        { "use type as a number", "{\"kind\":\"fixture\",\"id\":\"D\",\"use\":\"2\",\"unlocked\":false,\"open\":false,\"invoked\":false,\"valveInvoked\":false,\"hold\":false,\"turned\":0,\"position\":[0,0,0],\"rotation\":[0,0,0]}", "not Normal, Locked or Jammed" },
        { "enemy short of values", "{\"kind\":\"enemy\",\"id\":\"E\",\"active\":true,\"data\":[\"False\"]}", "an enemy has 16 values" },
        { "long text", "{\"kind\":\"pickup\",\"id\":\"" + new string('x', 600) + "\",\"on\":true}", "longer than 512" },
        { "long line", "{\"kind\":\"held\",\"index\":0,\"values\":[\"" + new string('9', 20000) + "\"]}", "longer than 16384" },
        { "not an object", "[1,2,3]", "not an object" },
        { "text for a flag", "{\"kind\":\"pickup\",\"id\":\"K\",\"on\":\"yes\"}", "not true or false" },
        { "no such posture", "{\"kind\":\"player\",\"position\":[0,0,0],\"yaw\":0,\"pitch\":0,\"health\":50,\"posture\":3}", "outside" },
        { "posture as a word", "{\"kind\":\"player\",\"position\":[0,0,0],\"yaw\":0,\"pitch\":0,\"health\":50,\"posture\":\"low\"}", "not a whole number" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void A_hostile_line_is_refused_with_its_line_number_and_the_rest_is_kept(string what, string line, string said)
    {
        var lines = SaveFileWriter.Write(Sample()).Split('\n').ToList();
        int at = lines.FindIndex(l => l.Contains("\"kind\":\"item\""));
        // One line takes the place of one line, so the count in the end line still holds and the
        // file as a whole stays undamaged.
        lines[at] = line;
        var read = SaveFileReader.Read(string.Join('\n', lines), "save.txt");

        Assert.True(read.Damage == null, what + ": " + read.Damage);
        var refusal = Assert.Single(read.Refused);
        // FindIndex counts from 0 and the refusal counts lines from 1, hence at + 1.
        Assert.StartsWith($"save.txt:{at + 1}: ", refusal);
        Assert.Contains(said, refusal);
        // Several bad rows are player lines with health 50, so 63.5 shows that the refused line
        // did not replace the good player.
        Assert.Equal(63.5f, read.Game!.Player!.Health);
        Assert.Single(read.Game.Enemies);
        Assert.Equal("Items/Key", Assert.Single(read.Game.Flags).Id);
    }

    [Theory]
    [InlineData("cut inside a line", "half", "cut short")]
    [InlineData("cut after a whole line", "lines", "cut short")]
    [InlineData("another program's file", "json", "not a saved game")]
    [InlineData("end line miscounts", "count", "counts 5 lines")]
    [InlineData("no level", "nolevel", "names no level")]
    public void A_file_that_is_not_a_whole_save_is_refused_as_a_whole(string what, string how, string said)
    {
        string text = SaveFileWriter.Write(Sample());
        var lines = text.Split('\n').Where(l => l.Length > 0).ToList();
        // "lines" keeps five whole lines but loses the end line. "count" puts three lines ahead of
        // an end line that claims 5. In "nolevel" the end line's 1 agrees with the one line before
        // it, which leaves the missing level as the fault to report.
        string spoiled = how switch
        {
            "half" => text[..(text.Length / 2)],
            "lines" => string.Join('\n', lines.Take(5)) + "\n",
            "json" => "{\"name\":\"umbrix\",\"version\":1}\n" + string.Join('\n', lines.Skip(1)),
            "count" => lines[0] + "\n" + lines[1] + "\n" + lines[2] + "\n{\"kind\":\"end\",\"lines\":5}\n",
            "nolevel" => lines[0] + "\n{\"kind\":\"end\",\"lines\":1}\n",
            _ => throw new ArgumentException(how),
        };
        var read = SaveFileReader.Read(spoiled, "save.txt");
        Assert.Null(read.Game);
        Assert.True(read.Damage != null && read.Damage.Contains(said), what + ": " + read.Damage);
    }
}
