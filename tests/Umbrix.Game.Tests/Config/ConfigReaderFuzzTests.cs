/*
 * Generates hundreds of files and passes each to CheckFile, which loads it, tests every kept
 * entry, rewrites the file and compares the table before and after. One generator makes raw bytes,
 * which test survival; the other joins fragments of the file's own syntax, so that more input gets
 * as far as real entries.
 */
using CsCheck;
using Valdrane.Configuration;

namespace Umbrix.Game.Tests;

/// <summary>
/// Random files through the real reader: it never throws or hangs, everything it keeps obeys the
/// table's rules, and writing the table out and reading it again gives the same table.
/// </summary>
public sealed class ConfigReaderFuzzTests : IDisposable
{
    readonly TempDataFolder data = new();
    public void Dispose() => data.Dispose();

    /// <summary>
    /// "\n" is listed three times to be drawn more often. The no-break space and U+2028 count as
    /// white space for Trim, so they test the trimming rules beyond plain blanks.
    /// </summary>
    static readonly string[] Pieces =
        ["[", "]", "\"", " ", "\t", "\r", "\n", "\r\n", "\n", "\n", "Input", "Use", "E", "k", "v", "é", "\uFEFF", "\0", "[Game]", "x \"1\"", "\u00a0", "\u2028"];

    static readonly Gen<string> Line = Gen.Int[0, Pieces.Length - 1].Select(i => Pieces[i]).Array[0, 12].Select(p => string.Concat(p));
    static readonly Gen<string> Text = Line.Array[0, 30].Select(lines => string.Join("\n", lines));

    void CheckFile(byte[] bytes)
    {
        // Setup merges into the shared table, so entries of the previous sample would otherwise be
        // checked again.
        ConfigManager.ResetShared();
        data.WriteBytes("Fuzz", bytes);
        var config = new ConfigManager();
        config.Setup(false, "Fuzz");

        int entries = 0;
        foreach (var (section, keys) in ConfigManager.ConfigDictionary)
        {
            Assert.NotEqual("", section);
            Assert.DoesNotContain('\n', section);
            Assert.DoesNotContain('\r', section);
            Assert.NotEmpty(keys);
            foreach (var (key, value) in keys)
            {
                entries++;
                Assert.NotEqual("", key);
                Assert.NotEqual("", value);
                Assert.Equal(key.Trim(), key);
                Assert.Equal(value.Trim(), value);
                Assert.DoesNotContain('"', key);
                Assert.DoesNotContain('"', value);
                Assert.Contains(key, config.ConfigKeysCache);
            }
        }
        // The list has one entry per accepted key line, so a key stored twice makes it longer than
        // the table.
        Assert.True(config.ConfigKeysCache.Count >= entries);
        // An empty table offers no entry to store again, as after a file refused as damaged.
        if (entries == 0) return;

        // Rewrite the file from the table (one existing entry stored again), then read it afresh.
        string before = ConfigManagerTests.Table();
        var (firstSection, firstKeys) = (ConfigManager.ConfigDictionary.GetAt(0).Key, ConfigManager.ConfigDictionary.GetAt(0).Value);
        var (firstKey, firstValue) = (firstKeys.GetAt(0).Key, firstKeys.GetAt(0).Value);
        config.Serialize(firstSection, firstKey, firstValue);
        ConfigManager.ResetShared();
        new ConfigManager().Setup(false, "Fuzz");
        // The string also carries the order, so the rewrite must keep sections and keys in
        // sequence.
        Assert.Equal(before, ConfigManagerTests.Table());
    }

    /// <summary>
    /// One thread only, because all samples share the static table and the same file.
    /// </summary>
    [Fact]
    public void Random_bytes_never_break_the_reader()
        => Gen.Byte.Array[0, 400].Sample(CheckFile, iter: 400, threads: 1);

    [Fact]
    public void Random_lines_keep_only_valid_entries_that_survive_a_rewrite()
        => Text.Sample(text => CheckFile(System.Text.Encoding.UTF8.GetBytes(text)), iter: 600, threads: 1);
}
