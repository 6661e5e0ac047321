/*
 * Pins down the configuration store by running it on real files in a temporary folder. Setup
 * merges a file into a table shared by all ConfigManager instances; Serialize and the removal
 * methods change that table and then rewrite the whole current file from it, while Deserialize
 * answers from the table alone. The current file name is shared as well, so the latest setup
 * decides where a write goes, even one made through another instance. A test that must prove what
 * a file really holds therefore calls ResetShared before reading it back.
 */
using System.Text;
using Valdrane.Configuration;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

public sealed class ConfigManagerTests : IDisposable
{
    readonly TempDataFolder data = new();
    /// <summary>
    /// The writer ends its lines with the platform's line break, so expected texts are built from
    /// the same value.
    /// </summary>
    static readonly string NL = Environment.NewLine;

    public void Dispose() => data.Dispose();

    /// <summary>The shared table as "section|key=value" entries joined by ";".</summary>
    internal static string Table()
    {
        // Entries come out in the table's own order, so comparing this string checks the order of
        // sections and keys as well as their values.
        var parts = new List<string>();
        foreach (var (section, keys) in ConfigManager.ConfigDictionary)
            foreach (var (key, value) in keys)
                parts.Add(section + "|" + key + "=" + value);
        return string.Join(";", parts);
    }

    /// <summary>
    /// The last line gets a line break too, as in the written files: Lines("", "[A]") is a break,
    /// "[A]" and another break.
    /// </summary>
    static string Lines(params string[] lines) => string.Join(NL, lines) + NL;

    [Theory]
    [InlineData("k \"orphan\"\n[A]\nx \"1\"", "A|x=1", "x")]                       // key lines before the first header are dropped
    [InlineData("[A]\nx \"1\"\n[B] \ny \"2\"", "A|x=1;A|y=2", "x,y")]               // a blank after "]" is no header: y stays in A
    [InlineData("[ A]\nx \"1\"", " A|x=1", "x")]                                    // blanks inside the brackets belong to the name
    [InlineData("[A]\n  my key   \"  v w  \"", "A|my key=v w", "my key")]            // only the ends are trimmed
    [InlineData("[A]\nempty \"\"\nblank \"   \"\nx \"1\"", "A|x=1", "x")]             // nothing between the quotes: ignored
    [InlineData("[A]\nq \"a\"b\"", "A|q=a", "q")]                                   // a value is cut at its next quote
    [InlineData("[A]\nx \"1\"\nx \"2\"", "A|x=2", "x,x")]                            // later wins, cache lists the key twice
    [InlineData("[A]\nx \"1\"\n[B]\nx \"2\"", "A|x=1;B|x=2", "x,x")]                 // same key in two sections
    [InlineData("[A]\r\nx \"1\"\r\n\r\n[B]\r\ny \"2\"\r\n", "A|x=1;B|y=2", "x,y")]   // CR LF line ends
    [InlineData("[A]\n   \nplain text\n]x[\nx \"1\"", "A|x=1", "x")]                 // blank-only and quote-less lines: nothing
    [InlineData("[A]\nopen \"rest of line\nx \"1\"", "A|x=1", "x")]                 // no closing quote: a line cut short, no entry
    [InlineData("[]\nx \"1\"\n[B]\ny \"2\"", "B|y=2", "y")]                          // an empty section name keeps nothing
    [InlineData("\uFEFF[A]\nx \"1\"", "A|x=1", "x")]                                 // byte-order mark accepted
    public void Reading_a_file_fills_the_table_and_the_key_list(string file, string table, string cache)
    {
        data.WriteFile("GameConfig", file);
        var config = new ConfigManager();
        config.Setup(false, "GameConfig");
        Assert.Equal(table, Table());
        Assert.Equal(cache, string.Join(",", config.ConfigKeysCache));
    }

    [Fact]
    public void Reading_merges_into_the_table_and_later_files_overwrite_equal_keys()
    {
        // Key y is in both files: the second read changes its value to 2 but leaves it in its
        // place after x, while section B is appended.
        data.WriteFile("One", "[A]\nx \"1\"\ny \"1\"");
        data.WriteFile("Two", "[A]\ny \"2\"\n[B]\nz \"2\"");
        new ConfigManager().Setup(false, "One");
        new ConfigManager().Setup(false, "Two");
        Assert.Equal("A|x=1;A|y=2;B|z=2", Table());

        // The next write goes to the most recently set-up file and carries the union.
        new ConfigManager().Serialize("C", "w", "3");
        // The instance that writes was never set up itself; it uses the shared file name, which
        // the setup of Two set last. The leading empty line appears because Two began with a
        // header.
        Assert.Equal(Lines("", "[A]", "x \"1\"", "y \"2\"", "", "[B]", "z \"2\"", "", "[C]", "w \"3\""), data.ReadFile("Two"));
        // One.cfg is not rewritten, although its entries are now part of the table.
        Assert.Equal("[A]\nx \"1\"\ny \"1\"", data.ReadFile("One"));
    }

    [Fact]
    public void Setup_logs_and_creates_the_folder_for_a_missing_file()
    {
        var config = new ConfigManager();
        config.Setup(true, "GameConfig");
        // Only the folder is created; the file itself first appears with a successful write.
        Assert.True(Directory.Exists(data.DataDir));
        Assert.True(Debug.Memory.Contains("<color=green>Config File Setup:</color> " + data.FileOf("GameConfig")));
        Assert.True(Debug.Memory.Contains("<color=red>Config File Not Found:</color> " + data.FileOf("GameConfig")));
        Assert.Equal(data.FileOf("GameConfig"), ConfigManager.filename);

        Debug.Memory.Clear();
        // The first argument switches the setup messages: the same missing file is passed over in
        // silence with false.
        new ConfigManager().Setup(false, "GameConfig");
        Assert.Empty(Debug.Memory.Entries);
    }

    [Fact]
    public void Blank_line_rule_alternates_across_three_writes()
    {
        var config = new ConfigManager();
        config.Setup(false, "GameConfig");

        // With no old file to look at, the first header goes on the first line.
        config.Serialize("Input", "Use", "E");
        Assert.Equal(Lines("[Input]", "Use \"E\""), data.ReadFile("GameConfig"));

        // The writer looks at the first line of the file it replaces. It is now "[Input]", not
        // empty, so the new text begins with an empty line.
        config.Serialize("Game", "Volume", "1");
        Assert.Equal(Lines("", "[Input]", "Use \"E\"", "", "[Game]", "Volume \"1\""), data.ReadFile("GameConfig"));

        // Now that first line is empty, so the new text begins with the header again. The empty
        // line between sections stays either way, and the replaced value keeps its place.
        config.Serialize("Input", "Use", "F");
        Assert.Equal(Lines("[Input]", "Use \"F\"", "", "[Game]", "Volume \"1\""), data.ReadFile("GameConfig"));
    }

    [Fact]
    public void Written_file_is_utf8_without_byte_order_mark()
    {
        var config = new ConfigManager();
        config.Setup(false, "GameConfig");
        config.Serialize("Game", "Name", "Ærø");
        byte[] bytes = File.ReadAllBytes(data.FileOf("GameConfig"));
        // 0xEF would be the first byte of the UTF-8 mark EF BB BF; the file must begin with "["
        // instead.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Equal(Lines("[Game]", "Name \"Ærø\""), Encoding.UTF8.GetString(bytes));
    }

    /// <summary>
    /// CR LF counts as one break and becomes a single blank, not two. Written raw, the last value
    /// would put "[Evil]" on a line of its own, where the reader takes it for a section header.
    /// </summary>
    [Theory]
    [InlineData("a\nb", "a b")]
    [InlineData("a\r\nb", "a b")]
    [InlineData("a\rb", "a b")]   // a lone carriage return would end the line for the reader
    [InlineData("x\n[Evil]\ny", "x [Evil] y")]
    public void Line_breaks_in_a_value_are_written_as_blanks_and_read_back_as_one_value(string value, string written)
    {
        var config = new ConfigManager();
        config.Setup(false, "GameConfig");
        config.Serialize("Game", "Text", value);
        // A second key gives the removal below something to take out while Text stays in the file,
        // so both ways of writing meet the line break.
        config.Serialize("Game", "Other", "1");
        Assert.Equal(value, config.Deserialize("Game", "Text"));   // the table keeps what was given

        // Both rewrite layouts keep the value on its line, so no stray header or key appears.
        config.RemoveSectionKey("Game", "Other");
        Assert.Equal(Lines("[Game]", "Text \"" + written + "\""), data.ReadFile("GameConfig"));
        // Emptying the table first makes sure that what is compared came from the file; the value
        // with its break lives only until the table is loaded afresh.
        ConfigManager.ResetShared();
        new ConfigManager().Setup(false, "GameConfig");
        Assert.Equal("Game|Text=" + written, Table());
    }

    [Theory]
    [InlineData(null, "k", "v", "<color=yellow>Add section name!</color>")]
    [InlineData("", "k", "v", "<color=yellow>Add section name!</color>")]
    [InlineData("S", null, "v", "<color=yellow>Add key name!</color>")]
    [InlineData("S", "", "v", "<color=yellow>Add key name!</color>")]
    [InlineData("S", "k", null, "<color=yellow>Add key value!</color>")]
    [InlineData("S", "k", "", "<color=yellow>Add key value!</color>")]
    public void Serialize_without_a_section_key_or_value_stores_nothing(string? section, string? key, string? value, string message)
    {
        var config = new ConfigManager();
        config.Setup(true, "GameConfig");
        // Setup with true has logged its own lines, which must not mix with the hint that is
        // counted.
        Debug.Memory.Clear();
        config.Serialize(section, key, value);
        Assert.Equal("", Table());
        // A refused call returns before any write, so no file comes into being.
        Assert.False(File.Exists(data.FileOf("GameConfig")));
        Assert.Equal(1, Debug.Memory.Count(message));

        // The same refusal through an instance set up with false stays silent: these hints depend
        // on the setup switch.
        var quiet = new ConfigManager();
        quiet.Setup(false, "GameConfig");
        Debug.Memory.Clear();
        quiet.Serialize(section, key, value);
        Assert.Empty(Debug.Memory.Entries);
    }

    /// <summary>
    /// A line break would split a header or key line in two. A quote in the key would end it early:
    /// the line say "hi "v" reads back as key say with value hi.
    /// </summary>
    [Theory]
    [InlineData("Game\nEvil", "k")]
    [InlineData("Game", "k\ny")]
    [InlineData("Game", "say \"hi")]
    public void Names_that_would_change_the_file_when_read_back_are_refused(string section, string key)
    {
        var config = new ConfigManager();
        config.Setup(false, "GameConfig");
        config.Serialize(section, key, "v");
        Assert.Equal("", Table());
        Assert.False(File.Exists(data.FileOf("GameConfig")));
        // This refusal is a real warning and is logged although setup was called with false,
        // unlike the hints for empty names.
        Assert.Single(Debug.Memory.OfLevel(LogLevel.Warning));
    }

    [Fact]
    public void Deserialize_reads_the_table_only_and_logs_what_is_missing()
    {
        data.WriteFile("GameConfig", "[Game]\nVolume \"0.5\"");
        var config = new ConfigManager();
        config.Setup(true, "GameConfig");
        // The file is changed behind the manager's back; reading 0.5 below shows that Deserialize
        // does not go to disk again.
        File.WriteAllText(data.FileOf("GameConfig"), "[Game]\nVolume \"0.9\"");
        Debug.Memory.Clear();

        Assert.Equal("0.5", config.Deserialize("Game", "Volume"));
        // A missing section or key gives null, not an exception, and each has its own message.
        Assert.Null(config.Deserialize("Graphic", "Volume"));
        Assert.True(Debug.Memory.Contains("<color=yellow>No section with this name found</color>"));
        Assert.Null(config.Deserialize("Game", "volume"));   // keys are case-sensitive
        Assert.True(Debug.Memory.Contains("<color=yellow>No key in this section found</color>"));
    }

    [Fact]
    public void Removal_rewrites_without_empty_lines_and_drops_an_emptied_section()
    {
        var config = new ConfigManager();
        config.Setup(false, "GameConfig");
        config.Serialize("Input", "Use", "E");
        config.Serialize("Input", "Jump", "Space");
        config.Serialize("Game", "Volume", "1");
        // Cleared so that entry 0 below is the first thing the removal itself logs.
        Debug.Memory.Clear();

        // Removal writes no empty lines at all, neither at the top nor between sections, whatever
        // the old file began with.
        config.RemoveSectionKey("Input", "Use");
        Assert.Equal(Lines("[Input]", "Jump \"Space\"", "[Game]", "Volume \"1\""), data.ReadFile("GameConfig"));
        Assert.Equal("2", Debug.Memory.Entries[0].Message);   // the key count before removal, logged even without showDebug

        // Jump is the last key of Input, so the section leaves the table and the file together
        // with it.
        config.RemoveSectionKey("Input", "Jump");
        Assert.Equal(Lines("[Game]", "Volume \"1\""), data.ReadFile("GameConfig"));
        Assert.False(ConfigManager.ConfigDictionary.ContainsKey("Input"));

        // Absent keys and sections change nothing.
        Debug.Memory.Clear();
        config.RemoveSectionKey("Game", "Nope");
        config.RemoveSectionKey("Nope", "Volume");
        config.RemoveSection("Nope");
        Assert.Empty(Debug.Memory.Entries);
        Assert.Equal(Lines("[Game]", "Volume \"1\""), data.ReadFile("GameConfig"));

        // A second section is added so that something remains to be written once Game is gone.
        config.Serialize("Graphic", "Quality", "2");
        config.RemoveSection("Game");
        Assert.Equal(Lines("[Graphic]", "Quality \"2\""), data.ReadFile("GameConfig"));
    }

    [Fact]
    public void Order_of_first_addition_survives_removal_and_re_adding()
    {
        var config = new ConfigManager();
        config.Setup(false, "GameConfig");
        config.Serialize("A", "a", "1");
        config.Serialize("B", "b", "1");
        config.Serialize("C", "c", "1");
        // The freed place must not be reused. A plain Dictionary may give it to the next addition,
        // which would list D before B; here D is appended, and A comes back behind it.
        config.RemoveSection("A");
        config.Serialize("D", "d", "1");
        config.Serialize("A", "a", "2");
        Assert.Equal("B|b=1;C|c=1;D|d=1;A|a=2", Table());
    }

    [Fact]
    public void Containment_checks_need_the_instance_file_to_exist()
    {
        var config = new ConfigManager();
        config.Setup(false, "GameConfig");
        // This store also creates the file, without which the checks below would all be false.
        config.Serialize("Game", "Volume", "0.75");
        Assert.True(config.ContainsSection("Game"));
        Assert.True(config.ContainsSectionKey("Game", "Volume"));
        // The value test looks for a part of the stored text: ".7" occurs in "0.75", while "0,7"
        // does not. It does not compare numbers.
        Assert.True(config.ContainsKeyValue("Game", "Volume", ".7"));
        Assert.False(config.ContainsKeyValue("Game", "Volume", "0,7"));
        Assert.False(config.ContainsSectionKey("Game", "Nope"));
        Assert.False(config.ContainsKeyValue("Nope", "Volume", "0"));

        // Another instance set up on another name tests its own (missing) file.
        var other = new ConfigManager();
        // The shared table does hold Game, but this instance is bound to Other.cfg, which was
        // never written, so its answer is false.
        other.SetupFolder(false, "", "Other");
        Assert.False(other.ContainsSection("Game"));

        // With the file gone the containment checks turn false, while Deserialize and
        // GetSectionKeys still answer from the table.
        File.Delete(data.FileOf("GameConfig"));
        Assert.False(config.ContainsSection("Game"));
        Assert.False(config.ContainsSectionKey("Game", "Volume"));
        Assert.False(config.ContainsKeyValue("Game", "Volume", "0"));
        Assert.Equal("0.75", config.Deserialize("Game", "Volume"));
        Assert.Equal(1, config.GetSectionKeys("Game"));
        Assert.Equal(0, config.GetSectionKeys("Nope"));
    }

    [Fact]
    public void Paths_are_built_by_plain_concatenation()
    {
        var config = new ConfigManager();
        string root = Application.dataPath;
        Assert.Equal(root + "/Data/", config.GetDataPath());
        Assert.Equal(root + "/Data/N.cfg", config.GetFileAndPath("N"));
        // The folder goes between the data path and "/Data/" as it stands, so the caller must
        // supply its leading slash.
        Assert.Equal(root + "/Saves/Data/N.cfg", config.GetFileAndPathFolder("N", "/Saves"));

        config.SetupFolder(false, "/Saves", "N");
        Assert.Equal(root + "/Saves/Data/", ConfigManager.filepath);
        // Setup by folder leaves this member null, so code using it cannot count on it being
        // filled after SetupFolder.
        Assert.Null(config.config);
        // The file must be written before the existence checks; it lands in the Saves folder,
        // which is why ExistFile, looking in the plain data folder, does not find it.
        config.Serialize("S", "k", "v");
        Assert.True(config.ExistFileInFolder("N", "/Saves"));
        Assert.True(config.ExistFileWithPath(root + "/Saves/Data/", "N"));
        Assert.False(config.ExistFile("N"));
    }

    [Fact]
    public void Files_are_removed_and_copied_beside_the_current_file()
    {
        var config = new ConfigManager();
        config.Setup(true, "GameConfig");
        config.Serialize("S", "k", "v");
        Debug.Memory.Clear();

        config.DuplicateFile("GameConfig", "Copy");
        Assert.Equal(data.ReadFile("GameConfig"), data.ReadFile("Copy"));

        // Different content in the target makes an overwrite visible.
        data.WriteFile("Copy", "[Keep]\nk \"mine\"");
        config.DuplicateFile("GameConfig", "Copy");
        Assert.Equal("[Keep]\nk \"mine\"", data.ReadFile("Copy"));   // an existing target is not overwritten
        Assert.Single(Debug.Memory.OfLevel(LogLevel.Warning));

        config.DuplicateFile("Nope", "Other");
        Assert.True(Debug.Memory.Contains("<color=yellow>Config File Not Found:</color> " + data.FileOf("Nope")));

        config.RemoveFile("Copy");
        Assert.False(File.Exists(data.FileOf("Copy")));
        Assert.True(Debug.Memory.Contains("<color=red>Config File Removed:</color> " + data.FileOf("Copy")));
        // Removing a file that is already gone only logs; it does not throw.
        config.RemoveFile("Copy");
        Assert.True(Debug.Memory.Contains("<color=yellow>Config File Not Found:</color> " + data.FileOf("Copy")));
        // Copying and removing files leaves the table as it was.
        Assert.Equal("S|k=v", Table());
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_and_the_game_goes_on_from_the_table()
    {
        var config = new ConfigManager();
        config.Setup(false, "GameConfig");
        config.Serialize("Game", "Volume", "1");
        string before = data.ReadFile("GameConfig");

        // Block the replacement's temporary file with a folder of the same name; this fails
        // even for a user who may write anywhere.
        string temp = Path.Combine(Path.GetDirectoryName(data.FileOf("GameConfig"))!, ".GameConfig.cfg." + Environment.ProcessId + ".tmp");
        // The path has to match the writer's temporary name exactly: a dot, the file name, the
        // process id and ".tmp", in the same folder. If the writer's naming changes, nothing is
        // blocked, the file is rewritten and the comparison below fails.
        Directory.CreateDirectory(temp);
        try
        {
            // Both calls change the table and then fail to write: Volume becomes 0.2 and is then
            // removed, so the table ends empty while the file still says 1.
            config.Serialize("Game", "Volume", "0.2");
            config.RemoveSectionKey("Game", "Volume");
        }
        finally { Directory.Delete(temp); }

        Assert.Equal(before, data.ReadFile("GameConfig"));
        Assert.Single(Debug.Memory.OfLevel(LogLevel.Error));   // two failed writes of one cause, reported once
        Assert.Contains(data.FileOf("GameConfig"), Debug.Memory.OfLevel(LogLevel.Error).First().Message);
        Assert.Equal("", Table());

        // The old file is still there, so the blank-line rule reads its first line as usual.
        config.Serialize("Game", "Volume", "0.3");
        // The kept file begins with "[Game]", so this successful write starts with an empty line.
        Assert.Equal(Lines("", "[Game]", "Volume \"0.3\""), data.ReadFile("GameConfig"));
    }
}
