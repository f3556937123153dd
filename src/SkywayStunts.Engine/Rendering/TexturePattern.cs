/*
 * Paints small tileable pictures in code, so materials need no image files. Textures.Get looks up
 * the pattern and size in a cache and, on a miss, has Generate walk the pixels, ask Sample for a
 * shade at each pixel centre and store it as four bytes in a TextureImage. The rougher patterns
 * build their shade from layered noise that ends in an integer hash of lattice coordinates, with
 * no random state, so equal inputs repeat the same picture. Callers of Get share one cached image
 * per key, so writing to its pixels changes it for all of them.
 */
namespace SkywayStunts.Engine.Rendering;

/// <summary>The generated textures a material can show (tinted by its colour).</summary>
public enum TexturePattern
{
    /// <summary>Plain colour.</summary>
    None,
    /// <summary>Grey asphalt grain.</summary>
    Asphalt,
    /// <summary>Asphalt with white edge lines and a dashed centre line, u across the road.</summary>
    RoadMarkings,
    /// <summary>Black and white squares, 8 per texture.</summary>
    Checker,
    /// <summary>Diagonal stripes, light and dark.</summary>
    Stripes,
    /// <summary>Light tiles with dark grid lines.</summary>
    Grid,
    /// <summary>Soft mottled noise for grass, rock or clouds.</summary>
    Noise,
    /// <summary>Riveted metal panels.</summary>
    Panels,
}

/// <summary>An RGBA picture made in memory, row by row from the top, 4 bytes a pixel.</summary>
public sealed class TextureImage
{
    public TextureImage(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    public void Set(int x, int y, Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        // With Width 4, pixel (1, 2) starts at byte (2 * 4 + 1) * 4 = 36. Keep x below Width: x
        // equal to Width addresses the first pixel of the next row.
        int i = (y * Width + x) * 4;
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
    }

    public Color Get(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}

/// <summary>Makes the pictures of <see cref="TexturePattern"/>; deterministic, tileable.</summary>
public static class Textures
{
    private static readonly Dictionary<(TexturePattern, int), TextureImage> Cache = new();

    /// <summary>The pattern's picture at <paramref name="size"/>² pixels, made once and cached.</summary>
    public static TextureImage Get(TexturePattern pattern, int size = 256)
    {
        lock (Cache)
        {
            // Generation stays inside the lock, so two threads asking for the same key cannot both
            // build it.
            if (!Cache.TryGetValue((pattern, size), out var img))
            {
                img = Generate(pattern, size);
                Cache[(pattern, size)] = img;
            }
            return img;
        }
    }

    /// <summary>
    /// Bypasses the cache: each call paints a new image that the caller may change freely.
    /// </summary>
    public static TextureImage Generate(TexturePattern pattern, int size = 256)
    {
        var img = new TextureImage(size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Half a pixel in, u and v stay strictly between 0 and 1, so cell numbers such as
                // (int)(u * 8) stop at 7.
                float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
                img.Set(x, y, Sample(pattern, u, v, size));
            }
        }
        return img;
    }

    private static Color Sample(TexturePattern pattern, float u, float v, int size)
    {
        switch (pattern)
        {
            case TexturePattern.Asphalt:
                return Grey(Asphalt(u, v, size));
            case TexturePattern.RoadMarkings:
            {
                float g = Asphalt(u, v, size);
                float line = 0;
                if (MathF.Abs(u - 0.04f) < 0.012f || MathF.Abs(u - 0.96f) < 0.012f) line = 1;
                // Two dashes per tile, each 0.28 long with a 0.22 gap.
                if (MathF.Abs(u - 0.5f) < 0.01f && v % 0.5f < 0.28f) line = 1;
                float wear = 0.85f + 0.15f * Fbm(u * 9, v * 9, 2, 9);
                return Grey(line > 0 ? 0.93f * wear : g);
            }
            case TexturePattern.Checker:
            {
                bool on = (((int)(u * 8) + (int)(v * 8)) & 1) == 0;
                return Grey(on ? 0.95f : 0.08f);
            }
            case TexturePattern.Stripes:
            {
                float s = (u + v) * 4f % 1f;
                return Grey(s < 0.5f ? 1f : 0.28f);
            }
            case TexturePattern.Grid:
            {
                float gu = u * 8 % 1f, gv = v * 8 % 1f;
                bool line = gu < 0.05f || gu > 0.95f || gv < 0.05f || gv > 0.95f;
                return Grey(line ? 0.35f : 0.92f + 0.06f * Fbm(u * 8, v * 8, 2, 8));
            }
            case TexturePattern.Noise:
                return Grey(0.72f + 0.28f * Fbm(u * 6, v * 6, 4, 6));
            case TexturePattern.Panels:
            {
                float pu = u * 2 % 1f, pv = v * 2 % 1f;
                float edge = MathF.Min(MathF.Min(pu, 1 - pu), MathF.Min(pv, 1 - pv));
                // v runs over 16 cells but wraps every 4, so the grain is squeezed vertically and
                // repeats four times down the tile.
                float g = 0.8f + 0.08f * Fbm(u * 4, v * 16, 3, 4);
                if (edge < 0.015f) g = 0.45f;
                else if (edge < 0.03f) g = 0.95f;
                // Folding to the nearer edge lets one circle test draw a rivet in all four corners
                // of a panel.
                float rx = MathF.Min(pu, 1 - pu) - 0.06f, ry = MathF.Min(pv, 1 - pv) - 0.06f;
                if (rx * rx + ry * ry < 0.0006f) g = 0.55f;
                return Grey(g);
            }
            default:
                return Color.White;
        }
    }

    private static float Asphalt(float u, float v, int size)
    {
        // Undoes the division by size, giving each pixel its own grain value.
        float grain = Hash((int)(u * size), (int)(v * size));
        float patches = Fbm(u * 5, v * 5, 3, 5);
        return 0.55f + 0.18f * patches + 0.22f * (grain - 0.5f);
    }

    private static Color Grey(float g)
    {
        g = Math.Clamp(g, 0f, 1f);
        return new Color(g, g, g);
    }

    // Tileable value noise: lattice wraps every `period` cells.
    private static float Fbm(float x, float y, int octaves, int period)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += amp * ValueNoise(x, y, period);
            norm += amp;
            x *= 2;
            y *= 2;
            // The period must double with the coordinates, or the finer octaves would wrap at a
            // different distance.
            period *= 2;
            amp *= 0.5f;
        }
        // Dividing by the summed weights (0.75 for two octaves) keeps the result in 0..1.
        return sum / norm;
    }

    private static float ValueNoise(float x, float y, int period)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        // Smoothstep flattens the slope at cell borders, hiding the lattice.
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(Wrap(x0, period), Wrap(y0, period)), b = Hash(Wrap(x0 + 1, period), Wrap(y0, period));
        float c = Hash(Wrap(x0, period), Wrap(y0 + 1, period)), d = Hash(Wrap(x0 + 1, period), Wrap(y0 + 1, period));
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>
    /// The second modulo handles negatives: Wrap(-1, 5) is 4, and Wrap(5, 5) is 0.
    /// </summary>
    private static int Wrap(int i, int p) => ((i % p) + p) % p;

    private static float Hash(int x, int y)
    {
        // Relies on unchecked arithmetic, as the products overflow int already at small
        // coordinates.
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
