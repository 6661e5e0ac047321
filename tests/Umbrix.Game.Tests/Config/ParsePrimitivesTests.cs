/*
 * Pins down how configuration text becomes typed values. Numbers follow the current culture, key
 * codes need the exact member name, and booleans are lenient about case and blanks. Tests that
 * depend on number format run inside InCulture, so the machine's own settings do not matter.
 * Failures differ by type: most bad text throws, the TryParse methods return false, and a bad
 * colour gives white.
 */
using System.Globalization;
using Valdrane.Parser;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

public sealed class ParsePrimitivesTests
{
    readonly ParsePrimitives parser = new();

    /// <summary>Runs with a given current culture and puts the old one back.</summary>
    static void InCulture(string name, Action action)
    {
        // The culture belongs to the running thread, which other tests may use later. The finally
        // block restores it even when an assertion inside the action fails.
        var old = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
        try { action(); }
        finally { CultureInfo.CurrentCulture = old; }
    }

    [Theory]
    [InlineData("True", true)]
    [InlineData("False", false)]
    [InlineData("true", true)]
    [InlineData("FALSE", false)]
    [InlineData("  True ", true)]
    public void Booleans_ignore_letter_case_and_blanks(string text, bool expected)
        => Assert.Equal(expected, parser.ParseType<bool>(text));

    /// <summary>
    /// ThrowsAny also accepts derived exceptions, so null and malformed text need not fail with the
    /// same type.
    /// </summary>
    [Theory]
    [InlineData("1")]
    [InlineData("yes")]
    [InlineData("")]
    [InlineData(null)]
    public void Other_texts_are_no_booleans(string? text)
        => Assert.ThrowsAny<Exception>(() => parser.ParseType<bool>(text));

    [Theory]
    [InlineData("Mouse0", KeyCode.Mouse0)]
    [InlineData("None", KeyCode.None)]
    [InlineData("Escape", KeyCode.Escape)]
    [InlineData("E", KeyCode.E)]
    [InlineData("LeftControl", KeyCode.LeftControl)]
    [InlineData("Alpha1", KeyCode.Alpha1)]
    public void Key_codes_parse_by_exact_member_name(string text, KeyCode expected)
    {
        // The generic route and the Try method must agree on what counts as a key name.
        Assert.Equal(expected, parser.ParseType<KeyCode>(text));
        Assert.True(ParsePrimitives.TryParseKeyCode(text, out var code));
        Assert.Equal(expected, code);
    }

    [Theory]
    [InlineData("mouse0")]     // case-sensitive
    [InlineData("Mouse 0")]
    [InlineData(" E")]
    [InlineData("101")]        // a number is not a name, even of an existing code
    [InlineData("A, B")]       // no flag combinations
    [InlineData("")]
    [InlineData(null)]
    public void Other_texts_are_no_key_codes(string? text)
    {
        Assert.ThrowsAny<Exception>(() => parser.ParseType<KeyCode>(text));
        Assert.False(ParsePrimitives.TryParseKeyCode(text, out var code));
        // None is also the result for the valid text "None", so a caller has to check the returned
        // bool and not the code.
        Assert.Equal(KeyCode.None, code);
    }

    /// <summary>
    /// The same value is written with a point or a comma depending on the culture, and each text is
    /// read under its own.
    /// </summary>
    [Theory]
    [InlineData("en-US", "0.75", 0.75f)]
    [InlineData("de-DE", "0,75", 0.75f)]
    [InlineData("fr-FR", "-1,5", -1.5f)]
    public void Floats_read_in_the_current_locale(string culture, string text, float expected)
        => InCulture(culture, () => Assert.Equal(expected, parser.ParseType<float>(text)));

    /// <summary>
    /// In each culture the other one's decimal sign is the group separator. Accepting groups would
    /// turn "0,75" into 75, so such text must fail instead.
    /// </summary>
    [Theory]
    [InlineData("en-US", "0,75")]   // a decimal comma where the locale has a point is not silently read as 75
    [InlineData("de-DE", "0.75")]
    [InlineData("en-US", "")]
    public void Floats_in_another_locale_fail(string culture, string text)
        => InCulture(culture, () =>
        {
            Assert.ThrowsAny<FormatException>(() => parser.ParseType<float>(text));
            Assert.False(ParsePrimitives.TryParseFloat(text, out _));
        });

    [Fact]
    public void Float_written_in_a_locale_reads_back_in_it()
        => InCulture("de-DE", () =>
        {
            // Gives "0,3" under de-DE, which only a parser using the same culture reads back as
            // 0.3.
            string written = 0.3f.ToString(CultureInfo.CurrentCulture);
            Assert.Equal(0.3f, parser.ParseType<float>(written));
            Assert.Equal(0.3, parser.ParseType<double>(0.3.ToString(CultureInfo.CurrentCulture)));
        });

    [Fact]
    public void Every_numeric_type_of_the_table()
        => InCulture("en-US", () =>
        {
            Assert.Equal(-7, parser.ParseType<int>("-7"));
            Assert.Equal(7u, parser.ParseType<uint>("7"));
            // Too large for an int, just as the next value is too large for a long, so a parser
            // that went through a narrower type would fail here.
            Assert.Equal(-9_000_000_000L, parser.ParseType<long>("-9000000000"));
            Assert.Equal(18_000_000_000_000_000_000UL, parser.ParseType<ulong>("18000000000000000000"));
            Assert.Equal((short)-300, parser.ParseType<short>("-300"));
            Assert.Equal((byte)255, parser.ParseType<byte>("255"));
            // Digits outside the type's range raise OverflowException, while text of the wrong
            // form, such as "1.5" for an int, raises FormatException.
            Assert.Throws<OverflowException>(() => parser.ParseType<byte>("256"));
            Assert.Throws<OverflowException>(() => parser.ParseType<uint>("-1"));
            Assert.Throws<FormatException>(() => parser.ParseType<int>("1.5"));
            Assert.Equal('x', parser.ParseType<char>("x"));
            Assert.Throws<FormatException>(() => parser.ParseType<char>("xy"));
        });

    [Fact]
    public void Colours_parse_html_notation_and_never_fail()
    {
        Assert.Equal(new Color(1, 0, 0, 1), parser.ParseType<Color>("#FF0000"));
        Assert.Equal(new Color(0, 0, 1, 1), parser.ParseType<Color>("blue"));
        // Unreadable text gives white instead of an exception, so the result alone does not tell
        // it from a stored white.
        Assert.Equal(Color.white, parser.ParseType<Color>("not a colour"));
    }

    [Fact]
    public void Unsupported_types_give_none()
    {
        Assert.Null(parser.ChangeType(typeof(string), "text"));
        Assert.Null(parser.ParseType<string>("text"));
        // A string can carry the null that stands for an unsupported type, but for a value type
        // such as decimal the call throws.
        Assert.ThrowsAny<Exception>(() => parser.ParseType<decimal>("1"));
    }

    [Fact]
    public void Vectors_and_quaternions_take_their_components_in_order()
        => InCulture("de-DE", () =>
        {
            // The decimal comma shows that components are read in the current culture too, here
            // de-DE.
            Assert.Equal(new System.Numerics.Vector3(1.5f, -2, 0), parser.ParseVector3("1,5", "-2", "0"));
            Assert.Equal(new System.Numerics.Quaternion(0, 0, 0, 1), parser.ParseQuaternion("0", "0", "0", "1"));
            Assert.Equal(new System.Numerics.Vector4(1, 2, 3, 4), parser.ParseVector4("1", "2", "3", "4"));
            Assert.Equal(new System.Numerics.Vector2(1, 2), parser.ParseVector2("1", "2"));
        });
}
