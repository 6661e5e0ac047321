/*
 * Turns a string into positioned glyphs for drawing or measuring. Build runs three passes over
 * reused lists: Parse strips markup into styled characters, BreakLines cuts them into index ranges
 * with a width and height, and Place picks the lines that fit and writes the glyphs and the public
 * measurements. Each Build overwrites the results of the one before, which is why Text keeps one
 * instance for display and another for measuring.
 */
using System.Globalization;

namespace Umbrix.Engine;

/// <summary>
/// The order matters: Place takes the column from the value modulo 3 and the row from the value
/// divided by 3, so MiddleRight, 5, is column 2 and row 1.
/// </summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }
public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>One placed character: x, y of the top of its line box within the text's rectangle (y down from the top edge).</summary>
internal struct PlacedGlyph
{
    public int codepoint;
    public float x, y, size;
    /// <summary>
    /// Meaningful only when hasColor is set; otherwise it holds the default value.
    /// </summary>
    public Color color;
    public bool hasColor, bold;
}

/// <summary>
/// Lays out text in a rectangle: rich-text runs (<c>&lt;color=…&gt;</c>, <c>&lt;b&gt;</c>,
/// <c>&lt;i&gt;</c>, <c>&lt;size=…&gt;</c>; anything else shows as written), word wrapping,
/// alignment, line spacing and vertical truncation. Sizes are in canvas units.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>
    /// Spaces are left out, so the count differs from the number of characters laid out.
    /// </summary>
    public readonly List<PlacedGlyph> glyphs = [];
    /// <summary>
    /// The widest shown line without its trailing spaces, and the summed heights of the shown
    /// lines.
    /// </summary>
    public float width, height;
    /// <summary>Where the shown lines start in the box (from its top-left corner, y down).</summary>
    public float left, top;
    /// <summary>
    /// At least 1 after a Build, even for empty text, because BreakLines adds a last line
    /// unconditionally and Place keeps the first.
    /// </summary>
    public int lineCount;

    struct Styled
    {
        public int cp;
        public float size;
        public bool bold, hasColor;
        public Color color;
    }

    readonly List<Styled> chars = [];
    /// <summary>
    /// Ranges index into chars and exclude end. The space or newline that caused a break belongs to
    /// neither neighbouring line.
    /// </summary>
    readonly List<(int start, int end, float width, float height, float ascent)> lines = [];
    /// <summary>
    /// Stacks let tags nest: closing an inner colour or size brings back the one around it.
    /// </summary>
    readonly Stack<Color> colors = new();
    readonly Stack<float> sizes = new();

    public void Build(string text, Font font, float fontSize, FontStyle style, bool rich, Rect box,
        TextAnchor anchor, HorizontalWrapMode hwrap, VerticalWrapMode vwrap, float lineSpacing)
    {
        glyphs.Clear();
        Parse(text ?? "", fontSize, style is FontStyle.Bold or FontStyle.BoldAndItalic, rich);
        BreakLines(font, hwrap == HorizontalWrapMode.Wrap ? box.width : float.PositiveInfinity, lineSpacing);
        Place(font, box, anchor, vwrap);
    }

    void Parse(string text, float baseSize, bool baseBold, bool rich)
    {
        chars.Clear();
        colors.Clear();
        sizes.Clear();
        // A depth and not a flag, so a bold tag opened and closed inside bold text returns to 1
        // and the rest stays bold.
        int boldDepth = baseBold ? 1 : 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (rich && c == '<' && TryTag(text, i, ref boldDepth, baseSize, out int next))
            {
                // next is the index of the closing bracket; the loop's own increment then steps
                // past it.
                i = next;
                continue;
            }
            int cp = c;
            // A surrogate pair becomes one code point and uses up both chars; an unpaired half is
            // kept as it is.
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(c, text[++i]);
            // Dropped so that a Windows line ending counts as a single break.
            if (c == '\r') continue;
            chars.Add(new Styled
            {
                cp = cp,
                size = sizes.Count > 0 ? sizes.Peek() : baseSize,
                bold = boldDepth > 0,
                hasColor = colors.Count > 0,
                color = colors.Count > 0 ? colors.Peek() : default,
            });
        }
    }

    /// <summary>
    /// Returns true when the tag was consumed, with end on its closing bracket. On false nothing
    /// has changed, and Parse adds the opening bracket as an ordinary character, so unknown or
    /// malformed tags appear as written.
    /// </summary>
    bool TryTag(string s, int at, ref int bold, float baseSize, out int end)
    {
        end = s.IndexOf('>', at);
        if (end < 0) return false;
        var tag = s.AsSpan(at + 1, end - at - 1);
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { bold++; return true; }
        // A closing tag with nothing open is still consumed, so it doesn't show up in the text.
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) { if (bold > 0) bold--; return true; }
        if (tag.Equals("i", StringComparison.OrdinalIgnoreCase) || tag.Equals("/i", StringComparison.OrdinalIgnoreCase)) return true;
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) { if (colors.Count > 0) colors.Pop(); return true; }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase)) { if (sizes.Count > 0) sizes.Pop(); return true; }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = tag[6..].Trim().Trim('"').ToString();
            if (!Color.TryParseHtml(value, out var col)) return false;
            colors.Push(col);
            return true;
        }
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            // An absolute size that replaces the current one. The invariant culture makes 12.5
            // parse alike in every locale, and zero, negative or unreadable sizes leave the tag
            // visible.
            if (!float.TryParse(tag[5..].Trim().Trim('"'), NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || size <= 0) return false;
            sizes.Push(size);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Only the default font has a bold counterpart here; bold text in another font is measured
    /// with that font itself.
    /// </summary>
    static Font FontFor(Font font, bool bold) => bold && font.name == Font.DefaultName ? Font.Bold : font;

    float AdvanceOf(Font font, in Styled c) => FontFor(font, c.bold).Advance(c.cp, c.size);

    void BreakLines(Font font, float maxWidth, float lineSpacing)
    {
        lines.Clear();
        int lineStart = 0;
        float x = 0f;
        int lastBreak = -1;       // index of the last space on this line
        for (int i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            if (c.cp == '\n')
            {
                AddLine(font, lineStart, i, lineSpacing);
                lineStart = i + 1;
                x = 0f;
                lastBreak = -1;
                continue;
            }
            float adv = AdvanceOf(font, c);
            if (c.cp == ' ') lastBreak = i;
            // A character that would pass the edge starts a new line, unless it is a space or the
            // first on its line; the latter lets a glyph wider than the box still be placed. The
            // small tolerance absorbs rounding when the box is just as wide as the text.
            if (x + adv > maxWidth + 0.01f && i > lineStart && c.cp != ' ')
            {
                // Breaks at the last space if there is one, else inside the word. With 10-wide
                // characters and a width of 50, "abc defg" overflows at e, so the line ends after
                // abc and the next begins at d.
                if (lastBreak >= lineStart)
                {
                    AddLine(font, lineStart, lastBreak, lineSpacing);
                    lineStart = lastBreak + 1;
                }
                else
                {
                    AddLine(font, lineStart, i, lineSpacing);
                    lineStart = i;
                }
                lastBreak = -1;
                x = 0f;
                // Measures again what has moved to the new line, up to and including the current
                // character; in the example, d and e give 20.
                for (int j = lineStart; j <= i; j++) x += AdvanceOf(font, chars[j]);
                continue;
            }
            x += adv;
        }
        AddLine(font, lineStart, chars.Count, lineSpacing);
    }

    void AddLine(Font font, int start, int end, float lineSpacing)
    {
        float w = 0f, maxSize = 0f;
        // Trailing spaces don't count towards the width, so they can't shift centred or
        // right-aligned lines, but their size still counts towards the line height.
        int trimmedEnd = end;
        while (trimmedEnd > start && chars[trimmedEnd - 1].cp == ' ') trimmedEnd--;
        for (int i = start; i < end; i++)
        {
            if (i < trimmedEnd) w += AdvanceOf(font, chars[i]);
            maxSize = MathF.Max(maxSize, chars[i].size);
        }
        // A blank line has no characters of its own, so it takes its height from the newline at
        // its start or, past the end, from the last character. Empty text gives size 0.
        if (maxSize == 0f) maxSize = chars.Count > 0 ? chars[System.Math.Min(start, chars.Count - 1)].size : 0f;
        // Line spacing scales the height but not the ascent, so it moves the following lines and
        // leaves the baseline within this one.
        lines.Add((start, end, w, font.LineHeight(maxSize) * lineSpacing, font.Ascent(maxSize)));
    }

    void Place(Font font, Rect box, TextAnchor anchor, VerticalWrapMode vwrap)
    {
        int shown = lines.Count;
        float total = 0f;
        for (int i = 0; i < lines.Count; i++)
        {
            // Lines are dropped whole, and the first is kept even if it is too tall. With lines of
            // 20 in a box of 50, the third would reach 60, so two are shown.
            if (vwrap == VerticalWrapMode.Truncate && i > 0 && total + lines[i].height > box.height + 0.01f)
            {
                shown = i;
                break;
            }
            total += lines[i].height;
        }
        lineCount = shown;
        width = 0f;
        for (int i = 0; i < shown; i++) width = MathF.Max(width, lines[i].width);
        height = total;
        int col = (int)anchor % 3, row = (int)anchor / 3;
        // Text taller than the box gives a negative start in the middle and lower rows, so it
        // sticks out above the top edge. The upper row never reads the box height, which lets Text
        // measure in an infinitely tall box.
        float y = row switch { 0 => 0f, 1 => (box.height - total) * 0.5f, _ => box.height - total };
        top = y;
        left = col switch { 0 => 0f, 1 => (box.width - width) * 0.5f, _ => box.width - width };
        for (int li = 0; li < shown; li++)
        {
            var line = lines[li];
            // Each line is aligned by its own width, whereas left above describes the widest one.
            float x = col switch { 0 => 0f, 1 => (box.width - line.width) * 0.5f, _ => box.width - line.width };
            for (int i = line.start; i < line.end; i++)
            {
                var c = chars[i];
                float adv = AdvanceOf(font, c);
                // Characters of a smaller size share the line's baseline.
                float top = y + line.ascent - FontFor(font, c.bold).Ascent(c.size);
                // A space moves x on but produces no glyph.
                if (c.cp != ' ')
                    glyphs.Add(new PlacedGlyph { codepoint = c.cp, x = x, y = top, size = c.size, color = c.color, hasColor = c.hasColor, bold = c.bold });
                x += adv;
            }
            y += line.height;
        }
    }
}
