/*
 * Gives tests access to the pixels of an image file. Load decodes it through raylib, copies the
 * colours into a managed array and frees the native memory, so an instance needs no disposal. The
 * rectangle and neighbourhood checks all read that array through At.
 */
using Raylib_cs;

namespace SkywayStunts.Desktop.Tests;

/// <summary>A PNG read back into memory (through raylib, which needs no window for that).</summary>
internal sealed unsafe class Screenshot
{
    /// <summary>
    /// Four bytes per pixel in R, G, B, A order, row after row from the top without padding.
    /// </summary>
    private readonly byte[] _rgba;

    private Screenshot(int w, int h, byte[] rgba)
    {
        Width = w;
        Height = h;
        _rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    public static Screenshot Load(string path)
    {
        var img = Raylib.LoadImage(path);
        // raylib reports a failed load by a null data pointer, not by an exception.
        if (img.Data == null) throw new InvalidOperationException($"cannot read {path}");
        try
        {
            // This is a second native buffer besides the image, so it has its own unload call.
            var colors = Raylib.LoadImageColors(img);
            var bytes = new byte[img.Width * img.Height * 4];
            fixed (byte* dst = bytes) Buffer.MemoryCopy(colors, dst, bytes.Length, bytes.Length);
            Raylib.UnloadImageColors(colors);
            return new Screenshot(img.Width, img.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    public (int R, int G, int B) At(int x, int y)
    {
        // With a Width of 10, pixel (3, 2) is number 23 and starts at byte 92.
        int i = (y * Width + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
    }

    /// <summary>Mean colour of a rectangle, 0..255 per channel.</summary>
    public (double R, double G, double B) Mean(int x0, int y0, int x1, int y1)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var c = At(x, y);
                r += c.R;
                g += c.G;
                b += c.B;
                n++;
            }
        // The right and bottom edges are exclusive; an empty rectangle gives 0 / 0, which is NaN.
        return (r / n, g / n, b / n);
    }

    /// <summary>Distinct colours after dropping the low 4 bits of each channel, sampled every 4 pixels.</summary>
    public int CoarseColours(int x0, int y0, int x1, int y1)
    {
        var set = new HashSet<int>();
        for (int y = y0; y < y1; y += 4)
            for (int x = x0; x < x1; x += 4)
            {
                var c = At(x, y);
                // Packs the high 4 bits of each channel into 12 bits: (255, 128, 16) becomes
                // 0xF81.
                set.Add((c.R >> 4) << 8 | (c.G >> 4) << 4 | (c.B >> 4));
            }
        return set.Count;
    }

    /// <summary>True when some pixel within <paramref name="radius"/> of (x, y) is within <paramref name="tolerance"/> of the colour.</summary>
    public bool HasColourNear(int x, int y, int radius, (int R, int G, int B) colour, int tolerance)
    {
        // Searches a square, not a circle, clipped to the image so that points near an edge work.
        for (int yy = Math.Max(0, y - radius); yy <= Math.Min(Height - 1, y + radius); yy++)
            for (int xx = Math.Max(0, x - radius); xx <= Math.Min(Width - 1, x + radius); xx++)
            {
                var c = At(xx, yy);
                if (Math.Abs(c.R - colour.R) <= tolerance && Math.Abs(c.G - colour.G) <= tolerance && Math.Abs(c.B - colour.B) <= tolerance) return true;
            }
        return false;
    }
}
