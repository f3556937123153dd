using System.Numerics;
using Raylib_cs;

namespace SkywayStunts.Desktop;

/// <summary>
/// Draws the game's icon: a car leaping off an elevated ramp under a blue sky, on a rounded tile.
/// Every shape is a signed distance in the unit square, so the edges are smooth at any size.
/// Saving goes through raylib's image functions, which need no window.
/// </summary>
public static class IconPainter
{
    private static readonly Vector3 SkyTop = new(0.13f, 0.42f, 0.86f);
    private static readonly Vector3 SkyLow = new(0.55f, 0.82f, 1.00f);
    private static readonly Vector3 Sun = new(1.00f, 0.80f, 0.25f);
    private static readonly Vector3 Pillar = new(0.62f, 0.66f, 0.72f);
    private static readonly Vector3 Asphalt = new(0.20f, 0.22f, 0.27f);
    private static readonly Vector3 Stripe = new(1.00f, 0.85f, 0.20f);
    private static readonly Vector3 Body = new(0.90f, 0.16f, 0.16f);
    private static readonly Vector3 Glass = new(0.70f, 0.90f, 1.00f);
    private static readonly Vector3 Tyre = new(0.08f, 0.08f, 0.10f);
    private static readonly Vector3 Rim = new(0.85f, 0.85f, 0.88f);

    /// <summary>Writes the icon as a <paramref name="size"/>-pixel square PNG; 0 on success, 1 with a line on <paramref name="stderr"/> otherwise.</summary>
    public static unsafe int Save(string path, int size, TextWriter stderr)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var pixels = Paint(size);
        var image = Raylib.GenImageColor(size, size, Color.Blank);
        try
        {
            var dst = (Color*)image.Data;
            for (int i = 0; i < pixels.Length; i++) dst[i] = pixels[i];
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || !Raylib.ExportImage(image, path))
            {
                stderr.WriteLine($"skyway-stunts: cannot write the icon to {path} (a .png path is needed).");
                return 1;
            }
            return 0;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The icon's pixels, row by row from the top, straight (not premultiplied) alpha.</summary>
    public static Color[] Paint(int size)
    {
        var result = new Color[size * size];
        float px = 1f / size;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            var p = new Vector2((x + 0.5f) * px, (y + 0.5f) * px);
            result[y * size + x] = Shade(p, px);
        }
        return result;
    }

    private static Color Shade(Vector2 p, float px)
    {
        // The tile: a rounded square with a thin margin.
        float tile = RoundBox(p - new Vector2(0.5f), new Vector2(0.46f), 0.19f);
        float alpha = Cover(tile, px);
        if (alpha <= 0f) return Color.Blank;

        var c = Vector3.Lerp(SkyTop, SkyLow, Math.Clamp((p.Y - 0.04f) / 0.9f, 0f, 1f));
        c = Over(c, Sun * 1.0f, Cover(Circle(p - new Vector2(0.25f, 0.24f), 0.09f), px));

        // The ramp: a road rising to the right on two pillars, with a dashed centre stripe.
        var a = new Vector2(0.06f, 0.80f);
        var b = new Vector2(0.62f, 0.56f);
        c = Over(c, Pillar, Cover(Box(p - new Vector2(0.30f, 0.86f), new Vector2(0.035f, 0.12f)), px));
        c = Over(c, Pillar, Cover(Box(p - new Vector2(0.54f, 0.78f), new Vector2(0.035f, 0.20f)), px));
        c = Over(c, Asphalt, Cover(Segment(p, a, b) - 0.055f, px));
        float along = Vector2.Dot(p - a, Vector2.Normalize(b - a)) / (b - a).Length();
        bool dash = along is > 0.05f and < 0.95f && (along * 7f) % 1f < 0.55f;
        if (dash) c = Over(c, Stripe, Cover(Segment(p, a, b) - 0.012f, px));

        // The car, nose up, in the air past the lip of the ramp.
        var centre = new Vector2(0.72f, 0.40f);
        var q = Rotate(p - centre, 0.38f);
        float wheelsY = 0.055f;
        c = Over(c, Body, Cover(RoundBox(q - new Vector2(0f, 0.01f), new Vector2(0.15f, 0.05f), 0.035f), px));
        c = Over(c, Body, Cover(RoundBox(q - new Vector2(-0.015f, -0.055f), new Vector2(0.085f, 0.04f), 0.035f), px));
        c = Over(c, Glass, Cover(RoundBox(q - new Vector2(-0.015f, -0.058f), new Vector2(0.065f, 0.024f), 0.015f), px));
        foreach (float wx in WheelX)
        {
            var w = q - new Vector2(wx, wheelsY);
            c = Over(c, Tyre, Cover(Circle(w, 0.042f), px));
            c = Over(c, Rim, Cover(Circle(w, 0.018f), px));
        }

        // A soft dark rim around the tile.
        c = Over(c, c * 0.6f, Cover(-(tile + 0.012f), px) * 0.8f);
        return new Color((byte)(c.X * 255f + 0.5f), (byte)(c.Y * 255f + 0.5f), (byte)(c.Z * 255f + 0.5f), (byte)(alpha * 255f + 0.5f));
    }

    private static readonly float[] WheelX = { -0.095f, 0.095f };

    private static Vector3 Over(Vector3 under, Vector3 colour, float coverage) => Vector3.Lerp(under, Vector3.Clamp(colour, Vector3.Zero, Vector3.One), coverage);

    /// <summary>How much of a pixel a shape at signed distance <paramref name="d"/> covers.</summary>
    private static float Cover(float d, float px) => Math.Clamp(0.5f - d / px, 0f, 1f);

    private static float Circle(Vector2 p, float r) => p.Length() - r;

    private static float Box(Vector2 p, Vector2 half) => RoundBox(p, half, 0f);

    private static float RoundBox(Vector2 p, Vector2 half, float r)
    {
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0f) - r;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return (p - a - ab * t).Length();
    }

    private static Vector2 Rotate(Vector2 p, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new Vector2(c * p.X - s * p.Y, s * p.X + c * p.Y);
    }
}
