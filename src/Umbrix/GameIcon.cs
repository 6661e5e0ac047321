using Umbrix.Engine;

namespace Umbrix;

/// <summary>
/// The game's icon for the desktop entry: a pale eye opening in the dark, drawn with the same
/// picture code as the game's other generated pictures, so the release needs no image file.
/// </summary>
public static class GameIcon
{
    public const int Size = 256;

    public static Texture2D Draw()
    {
        var c = new PixelCanvas(Size, Size);
        float m = Size / 2f;
        c.RoundRect(m, m, m - 6, m - 6, 44, new Color(0.05f, 0.05f, 0.07f, 1f));
        c.RoundRectOutline(m, m, m - 8, m - 8, 42, 4, new Color(0.22f, 0.2f, 0.24f, 1f));
        // The eye: where two large circles overlap, an almond shape lying across the middle.
        const float lid = 150f, sep = 108f;
        c.Fill((x, y) => MathF.Max(PixelCanvas.Circle(x, y, m, m - sep, lid), PixelCanvas.Circle(x, y, m, m + sep, lid)),
            new Color(0.86f, 0.84f, 0.78f, 1f));
        c.Disc(m, m, 34, new Color(0.62f, 0.06f, 0.05f, 1f));
        c.Ring(m, m, 34, 3, new Color(0.3f, 0.02f, 0.02f, 1f));
        c.Disc(m, m, 14, new Color(0.02f, 0.02f, 0.02f, 1f));
        c.Disc(m - 9, m - 10, 5, new Color(1f, 1f, 1f, 0.85f));
        return c.ToTexture("UmbrixIcon", mipmaps: false);
    }

    /// <summary>Writes the icon as a PNG; 0 on success, 1 with one line on failure.</summary>
    public static int Write(string path)
    {
        try
        {
            var png = Draw().EncodeToPNG();
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, png);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Console.Error.WriteLine($"Umbrix: the icon could not be written to {path}: {e.Message}");
            return 1;
        }
    }
}
