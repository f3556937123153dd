using System.Numerics;
using Raylib_cs;

namespace SkywayStunts.Bench;

/// <summary>
/// Joins pictures into one image with raylib's image functions (no outside tool): a grid of
/// thumbnails, each with its name written under it.
/// </summary>
public static class ContactSheet
{
    /// <summary>Writes <paramref name="pictures"/> (path, caption) as a grid of <paramref name="columns"/> into <paramref name="output"/>.</summary>
    public static bool Compose(IReadOnlyList<(string Path, string Caption)> pictures, int columns, int thumbWidth, int thumbHeight, string output)
    {
        if (pictures.Count == 0) return false;
        const int gap = 4, caption = 16;
        int rows = (pictures.Count + columns - 1) / columns;
        int cellW = thumbWidth + gap, cellH = thumbHeight + caption + gap;
        var sheet = Raylib.GenImageColor(columns * cellW + gap, rows * cellH + gap, new Color(16, 16, 16, 255));
        for (int i = 0; i < pictures.Count; i++)
        {
            var (path, text) = pictures[i];
            int x = gap + i % columns * cellW, y = gap + i / columns * cellH;
            if (File.Exists(path))
            {
                var img = Raylib.LoadImage(path);
                if (img.Width > 0)
                {
                    Raylib.ImageDraw(ref sheet, img, new Rectangle(0, 0, img.Width, img.Height), new Rectangle(x, y, thumbWidth, thumbHeight), Color.White);
                }
                Raylib.UnloadImage(img);
            }
            else Raylib.ImageDrawRectangle(ref sheet, x, y, thumbWidth, thumbHeight, new Color(90, 20, 20, 255));
            Raylib.ImageDrawText(ref sheet, text, x + 2, y + thumbHeight + 3, 10, new Color(230, 230, 230, 255));
        }
        bool ok = Raylib.ExportImage(sheet, output);
        Raylib.UnloadImage(sheet);
        return ok;
    }
}
