using System.Globalization;
using System.Numerics;

namespace Umbrix.Engine;

/// <summary>
/// The overlay panel's text, built in a fixed buffer each frame: numbers are formatted in place,
/// so filling it allocates nothing. Text past the buffer's end is dropped.
/// </summary>
public sealed class OverlayText
{
    readonly char[] buffer = new char[4096];
    int length;

    public int Length => length;
    internal ReadOnlySpan<char> Span => buffer.AsSpan(0, length);
    internal void Clear() => length = 0;

    public OverlayText Append(string? s) => Append(s.AsSpan());

    public OverlayText Append(ReadOnlySpan<char> s)
    {
        int n = System.Math.Min(s.Length, buffer.Length - length);
        s[..n].CopyTo(buffer.AsSpan(length));
        length += n;
        return this;
    }

    public OverlayText Append(char c)
    {
        if (length < buffer.Length) buffer[length++] = c;
        return this;
    }

    public OverlayText Append(int v)
    {
        if (v.TryFormat(buffer.AsSpan(length), out int n, default, CultureInfo.InvariantCulture)) length += n;
        return this;
    }

    public OverlayText Append(long v)
    {
        if (v.TryFormat(buffer.AsSpan(length), out int n, default, CultureInfo.InvariantCulture)) length += n;
        return this;
    }

    /// <summary>A number with a fixed count of decimals (0 to 4).</summary>
    public OverlayText Append(float v, int decimals)
    {
        if (!float.IsFinite(v)) return Append(float.IsNaN(v) ? "NaN" : v > 0 ? "inf" : "-inf");
        var format = decimals switch { <= 0 => "0", 1 => "0.0", 2 => "0.00", 3 => "0.000", _ => "0.0000" };
        if (v.TryFormat(buffer.AsSpan(length), out int n, format, CultureInfo.InvariantCulture)) length += n;
        return this;
    }

    public OverlayText Append(Vector3 v, int decimals = 2)
        => Append('(').Append(v.X, decimals).Append(", ").Append(v.Y, decimals).Append(", ").Append(v.Z, decimals).Append(')');

    public OverlayText Line() => Append('\n');
}
