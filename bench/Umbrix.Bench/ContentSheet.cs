/*
 * Lays the generated textures out in rows of eight and exports the sheet as one image, working
 * wholly on CPU images, which is why no window has to be open.
 */
using Raylib_cs;
using Umbrix.Engine;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace Umbrix.Bench;

/// <summary>
/// Writes every generated picture into one PNG on a grey checker, to look at them:
/// <c>dotnet run --project bench/Umbrix.Bench -- --content-sheet /tmp/content.png</c> (no window needed).
/// </summary>
public static class ContentSheet
{
    public static unsafe int Run(string[] args)
    {
        string path = args.Length > 1 ? args[1] : "content-sheet.png";
        const int cell = 136, cols = 8;
        var names = GeneratedContent.TextureNames.ToList();
        // Rounds up so that a part-filled last row still gets its space: 17 names give (17 + 7) /
        // 8 = 3 rows.
        int rows = (names.Count + cols - 1) / cols;
        var sheet = Raylib.GenImageChecked(cols * cell, rows * cell, 8, 8, new Color(70, 70, 70, 255), new Color(90, 90, 90, 255));
        for (int i = 0; i < names.Count; i++)
        {
            var t = GeneratedContent.MakeTexture(names[i])!;
            Image img;
            // The inner Image only borrows the pinned managed pixels; ImageCopy gives img memory
            // of its own, which stays valid after the pin ends and which UnloadImage may free.
            fixed (byte* p = t.RawPixels)
                img = Raylib.ImageCopy(new Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            // Fits the longer side to 128, keeping proportions: 256x64 scales by 0.5 to 128x32,
            // and smaller pictures are enlarged.
            float scale = MathF.Min(128f / t.width, 128f / t.height);
            int w = (int)(t.width * scale), h = (int)(t.height * scale);
            var dst = new Rectangle((i % cols) * cell + 4, (i / cols) * cell + 4, w, h);
            Raylib.ImageDraw(ref sheet, img, new Rectangle(0, 0, t.width, t.height), dst, Color.White);
            Raylib.UnloadImage(img);
        }
        Raylib.ExportImage(sheet, path);
        Raylib.UnloadImage(sheet);
        Console.WriteLine($"{names.Count} pictures written to {path}");
        return 0;
    }
}
