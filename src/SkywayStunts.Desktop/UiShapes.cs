using System.Numerics;
using Raylib_cs;
using SkywayStunts.Engine.UI;
using EColor = SkywayStunts.Engine.Rendering.Color;

namespace SkywayStunts.Desktop;

/// <summary>A fill colour: flat, or a linear gradient across a rectangle.</summary>
internal readonly struct Paint
{
    public readonly EColor A, B;
    public readonly GradientDirection Direction;
    public readonly ScreenRect Bounds;

    public Paint(EColor a, EColor b, GradientDirection direction, ScreenRect bounds)
    {
        A = a; B = b; Direction = direction; Bounds = bounds;
    }

    public static Paint Flat(EColor c) => new(c, c, GradientDirection.None, default);

    public EColor At(Vector2 p)
    {
        if (Direction == GradientDirection.None) return A;
        float t = Direction == GradientDirection.Vertical
            ? (Bounds.Height > 0 ? (p.Y - Bounds.Y) / Bounds.Height : 0)
            : (Bounds.Width > 0 ? (p.X - Bounds.X) / Bounds.Width : 0);
        return ColorMath.Lerp(A, B, t);
    }
}

/// <summary>
/// Anti-aliased vector shapes drawn as triangles through rlgl: rounded rectangles, ellipses,
/// rings and arcs, with gradients, soft feathered edges (drop shadows) and outlines. Edges get a
/// one-pixel alpha ramp, so shapes stay smooth without multisampling. Allocation-free.
/// </summary>
internal static class UiShapes
{
    public const int MaxPath = 200;

    /// <summary>
    /// Half-width of the alpha ramp along edges, in pixels: 0.5 for smooth edges without
    /// multisampling; 0 when the window multisamples (the ramps are then left out, a third of the
    /// triangles).
    /// </summary>
    internal static float Fringe = 0.5f;

    /// <summary>Outline of a rounded rectangle grown by <paramref name="offset"/> pixels (clockwise from the top-left arc).</summary>
    public static int RoundedPath(Span<Vector2> dst, ScreenRect r, float radius, float offset, int segments)
    {
        float x0 = r.X - offset, y0 = r.Y - offset, x1 = r.Right + offset, y1 = r.Bottom + offset;
        float maxR = MathF.Max(0, MathF.Min(x1 - x0, y1 - y0) * 0.5f);
        float rad = Math.Clamp(radius + offset, 0, maxR);
        int n = 0;
        // Corner centres, clockwise on screen: top-left, top-right, bottom-right, bottom-left.
        Span<Vector2> centres = stackalloc Vector2[4]
        {
            new(x0 + rad, y0 + rad), new(x1 - rad, y0 + rad), new(x1 - rad, y1 - rad), new(x0 + rad, y1 - rad),
        };
        if (segments <= 0)
        {
            dst[0] = new Vector2(x0, y0); dst[1] = new Vector2(x1, y0); dst[2] = new Vector2(x1, y1); dst[3] = new Vector2(x0, y1);
            return 4;
        }
        for (int c = 0; c < 4; c++)
        {
            float a0 = MathF.PI * (1f + 0.5f * c); // 180, 270, 360, 450 degrees (y down: clockwise)
            for (int i = 0; i <= segments; i++)
            {
                float a = a0 + MathF.PI * 0.5f * i / segments;
                dst[n++] = centres[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad;
            }
        }
        return n;
    }

    /// <summary>An ellipse outline grown by <paramref name="offset"/> pixels.</summary>
    public static int EllipsePath(Span<Vector2> dst, Vector2 centre, float rx, float ry, float offset, int segments)
    {
        rx = MathF.Max(0, rx + offset);
        ry = MathF.Max(0, ry + offset);
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            dst[i] = centre + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
        }
        return segments;
    }

    /// <summary>Segments per quarter circle for a corner of <paramref name="radiusPx"/> pixels.</summary>
    public static int CornerSegments(float radiusPx) => radiusPx < 1f ? 0 : Math.Clamp((int)MathF.Ceiling(radiusPx / 5f), 2, 8);

    public static int EllipseSegments(float radiusPx) => Math.Clamp((int)MathF.Ceiling(radiusPx * 0.45f), 12, 72);

    // ---- emitters ----

    private static EColor _current;
    private static bool _hasCurrent;

    private static void C(EColor c)
    {
        if (_hasCurrent && c == _current) return;
        _current = c;
        _hasCurrent = true;
        Rlgl.Color4ub(B(c.R), B(c.G), B(c.B), B(c.A));
    }

    private static byte B(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    /// <summary>Vertices sent since the counter was last cleared (the bench reads it).</summary>
    internal static int Vertices;

    private static void V(Vector2 p)
    {
        Vertices++;
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static void Begin(int vertices)
    {
        Rlgl.CheckRenderBatchLimit(vertices);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Triangles);
        _hasCurrent = false;
    }

    private static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A convex polygon as a fan around <paramref name="centre"/>.</summary>
    public static void Fan(ReadOnlySpan<Vector2> path, Vector2 centre, in Paint paint, bool closed = true)
    {
        int n = path.Length;
        if (n < 2) return;
        int tris = closed ? n : n - 1;
        Begin(tris * 3);
        var cc = paint.At(centre);
        for (int i = 0; i < tris; i++)
        {
            var a = path[i];
            var b = path[(i + 1) % n];
            C(cc); V(centre);
            C(paint.At(b)); V(b);
            C(paint.At(a)); V(a);
        }
        End();
    }

    /// <summary>The band between two paths of equal length, colour and alpha per side.</summary>
    public static void Band(ReadOnlySpan<Vector2> inner, ReadOnlySpan<Vector2> outer, in Paint paint, float innerAlpha, float outerAlpha, bool closed = true)
    {
        int n = inner.Length;
        if (n < 2) return;
        int quads = closed ? n : n - 1;
        Begin(quads * 6);
        for (int i = 0; i < quads; i++)
        {
            int j = (i + 1) % n;
            var ci = Alpha(paint.At(inner[i]), innerAlpha);
            var cj = Alpha(paint.At(inner[j]), innerAlpha);
            var co = Alpha(paint.At(outer[i]), outerAlpha);
            var cp = Alpha(paint.At(outer[j]), outerAlpha);
            C(ci); V(inner[i]); C(co); V(outer[i]); C(cp); V(outer[j]);
            C(ci); V(inner[i]); C(cp); V(outer[j]); C(cj); V(inner[j]);
        }
        End();
    }

    private static EColor Alpha(EColor c, float f) => new(c.R, c.G, c.B, c.A * f);

    /// <summary>Triangle with three colours (the picker gradients).</summary>
    public static void Quad(Vector2 tl, EColor ctl, Vector2 tr, EColor ctr, Vector2 br, EColor cbr, Vector2 bl, EColor cbl)
    {
        Begin(6);
        C(ctl); V(tl); C(cbl); V(bl); C(cbr); V(br);
        C(ctl); V(tl); C(cbr); V(br); C(ctr); V(tr);
        End();
    }

    // ---- shapes ----

    /// <summary>A filled rounded rectangle (radius 0: a plain rectangle) with a smooth edge.</summary>
    public static void FillRounded(ScreenRect r, float radius, in Paint paint)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        int seg = CornerSegments(radius);
        Span<Vector2> inner = stackalloc Vector2[MaxPath];
        Span<Vector2> outer = stackalloc Vector2[MaxPath];
        int n = RoundedPath(inner, r, radius, -Fringe, seg);
        Fan(inner[..n], r.Center, paint);
        if (Fringe <= 0) return;
        RoundedPath(outer, r, radius, Fringe, seg);
        Band(inner[..n], outer[..n], paint, 1f, 0f);
    }

    /// <summary>A soft-edged rounded rectangle fading out over <paramref name="softness"/> pixels (drop shadows).</summary>
    public static void SoftRounded(ScreenRect r, float radius, float softness, EColor color)
    {
        if (softness <= 1f) { FillRounded(r, radius, Paint.Flat(color)); return; }
        float h = softness * 0.5f;
        int seg = CornerSegments(radius + h);
        Span<Vector2> inner = stackalloc Vector2[MaxPath];
        Span<Vector2> outer = stackalloc Vector2[MaxPath];
        int n = RoundedPath(inner, r, radius, -h, seg);
        RoundedPath(outer, r, radius, h, seg);
        var p = Paint.Flat(color);
        Fan(inner[..n], r.Center, p);
        Band(inner[..n], outer[..n], p, 1f, 0f);
    }

    /// <summary>
    /// The drop shadow of an opaque shape: as <see cref="SoftRounded"/>, but the part deeper than
    /// <paramref name="hidden"/> pixels inside the shadow's rectangle (covered by the shape itself)
    /// is not filled, so large panels cost only their rim.
    /// </summary>
    public static void ShadowRounded(ScreenRect r, float radius, float softness, float hidden, EColor color)
    {
        float h = MathF.Max(softness * 0.5f, 0.5f);
        if (hidden <= h + 1f || hidden * 2 >= MathF.Min(r.Width, r.Height)) { SoftRounded(r, radius, softness, color); return; }
        int seg = CornerSegments(radius + h);
        Span<Vector2> core = stackalloc Vector2[MaxPath];
        Span<Vector2> inner = stackalloc Vector2[MaxPath];
        Span<Vector2> outer = stackalloc Vector2[MaxPath];
        int n = RoundedPath(core, r, radius, -hidden, seg);
        RoundedPath(inner, r, radius, -h, seg);
        RoundedPath(outer, r, radius, h, seg);
        var p = Paint.Flat(color);
        Band(core[..n], inner[..n], p, 1f, 1f);
        Band(inner[..n], outer[..n], p, 1f, 0f);
    }

    /// <summary>An outline of <paramref name="width"/> pixels along the inside of a rounded rectangle.</summary>
    public static void StrokeRounded(ScreenRect r, float radius, float width, EColor color)
    {
        if (width <= 0 || r.Width <= 0 || r.Height <= 0) return;
        int seg = CornerSegments(radius);
        Span<Vector2> b = stackalloc Vector2[MaxPath];
        Span<Vector2> c = stackalloc Vector2[MaxPath];
        Span<Vector2> d = stackalloc Vector2[MaxPath];
        var p = Paint.Flat(color);
        float w = MathF.Max(width, 1f);
        int n = RoundedPath(b, r, radius, -w + Fringe, seg);
        RoundedPath(c, r, radius, -Fringe, seg);
        float alpha = width < 1f ? width : 1f;
        Band(c[..n], b[..n], p, alpha, alpha);
        if (Fringe <= 0) return;
        RoundedPath(d, r, radius, Fringe, seg);
        Band(c[..n], d[..n], p, alpha, 0f);
    }

    public static void FillEllipse(Vector2 centre, float rx, float ry, in Paint paint)
    {
        if (rx <= 0 || ry <= 0) return;
        int seg = EllipseSegments(MathF.Max(rx, ry));
        Span<Vector2> inner = stackalloc Vector2[MaxPath];
        Span<Vector2> outer = stackalloc Vector2[MaxPath];
        int n = EllipsePath(inner, centre, rx, ry, -Fringe, seg);
        Fan(inner[..n], centre, paint);
        if (Fringe <= 0) return;
        EllipsePath(outer, centre, rx, ry, Fringe, seg);
        Band(inner[..n], outer[..n], paint, 1f, 0f);
    }

    public static void SoftEllipse(Vector2 centre, float rx, float ry, float softness, EColor color)
    {
        float h = MathF.Max(softness * 0.5f, 0.5f);
        int seg = EllipseSegments(MathF.Max(rx, ry));
        Span<Vector2> inner = stackalloc Vector2[MaxPath];
        Span<Vector2> outer = stackalloc Vector2[MaxPath];
        int n = EllipsePath(inner, centre, rx, ry, -h, seg);
        EllipsePath(outer, centre, rx, ry, h, seg);
        var p = Paint.Flat(color);
        Fan(inner[..n], centre, p);
        Band(inner[..n], outer[..n], p, 1f, 0f);
    }

    /// <summary>A ring (the band between rx-width and rx) with smooth edges.</summary>
    public static void StrokeEllipse(Vector2 centre, float rx, float ry, float width, in Paint paint)
    {
        if (rx <= 0 || ry <= 0 || width <= 0) return;
        int seg = EllipseSegments(MathF.Max(rx, ry));
        Span<Vector2> a = stackalloc Vector2[MaxPath];
        Span<Vector2> b = stackalloc Vector2[MaxPath];
        Span<Vector2> c = stackalloc Vector2[MaxPath];
        Span<Vector2> d = stackalloc Vector2[MaxPath];
        float w = MathF.Min(MathF.Max(width, 1f), MathF.Min(rx, ry));
        int n = EllipsePath(b, centre, rx, ry, -w + Fringe, seg);
        EllipsePath(c, centre, rx, ry, -Fringe, seg);
        Band(c[..n], b[..n], paint, 1f, 1f);
        if (Fringe <= 0) return;
        EllipsePath(a, centre, rx, ry, -w - Fringe, seg);
        EllipsePath(d, centre, rx, ry, Fringe, seg);
        Band(b[..n], a[..n], paint, 1f, 0f);
        Band(c[..n], d[..n], paint, 1f, 0f);
    }

    /// <summary>
    /// A sector of a ring (inner radius 0: a pie slice), angles in degrees, screen convention
    /// (0 = right, 90 = down), <paramref name="sweep"/> signed.
    /// </summary>
    public static void Arc(Vector2 centre, float rOuter, float rInner, float startDeg, float sweepDeg, in Paint paint)
    {
        if (MathF.Abs(sweepDeg) < 0.01f || rOuter <= 0) return;
        sweepDeg = Math.Clamp(sweepDeg, -360f, 360f);
        int seg = Math.Clamp((int)(EllipseSegments(rOuter) * MathF.Abs(sweepDeg) / 360f) + 1, 2, MaxPath - 1);
        Span<Vector2> o = stackalloc Vector2[MaxPath];
        Span<Vector2> oo = stackalloc Vector2[MaxPath];
        Span<Vector2> i = stackalloc Vector2[MaxPath];
        float a0 = startDeg * MathF.PI / 180f, da = sweepDeg * MathF.PI / 180f / seg;
        for (int k = 0; k <= seg; k++)
        {
            var dir = new Vector2(MathF.Cos(a0 + da * k), MathF.Sin(a0 + da * k));
            o[k] = centre + dir * (rOuter - Fringe);
            oo[k] = centre + dir * (rOuter + Fringe);
            i[k] = centre + dir * MathF.Max(0, rInner);
        }
        int n = seg + 1;
        if (rInner <= 0.5f) Fan(o[..n], centre, paint, closed: false);
        else Band(i[..n], o[..n], paint, 1f, 1f, closed: false);
        if (Fringe > 0) Band(o[..n], oo[..n], paint, 1f, 0f, closed: false);
    }

    /// <summary>A straight stroke with round caps.</summary>
    public static void Line(Vector2 a, Vector2 b, float width, EColor color)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-4f) return;
        var n = new Vector2(-d.Y, d.X) / len * (width * 0.5f);
        Span<Vector2> poly = stackalloc Vector2[4] { a + n, b + n, b - n, a - n };
        FillConvex(poly, Paint.Flat(color));
        FillEllipse(a, width * 0.5f, width * 0.5f, Paint.Flat(color));
        FillEllipse(b, width * 0.5f, width * 0.5f, Paint.Flat(color));
    }

    /// <summary>A convex polygon (any winding) with smooth edges.</summary>
    public static void FillConvex(ReadOnlySpan<Vector2> poly, in Paint paint)
    {
        if (poly.Length < 3 || poly.Length > MaxPath) return;
        var centre = Vector2.Zero;
        for (int k = 0; k < poly.Length; k++) centre += poly[k];
        FillStarShaped(poly, centre / poly.Length, paint);
    }

    /// <summary>A polygon that is star-shaped about <paramref name="centre"/> (stars), as a fan.</summary>
    public static void FillStarShaped(ReadOnlySpan<Vector2> poly, Vector2 centre, in Paint paint)
    {
        int n = poly.Length;
        if (n < 3 || n > MaxPath) return;
        Span<Vector2> inner = stackalloc Vector2[MaxPath];
        Span<Vector2> outer = stackalloc Vector2[MaxPath];
        for (int k = 0; k < n; k++)
        {
            var dir = poly[k] - centre;
            float len = dir.Length();
            var u = len > 1e-4f ? dir / len : Vector2.Zero;
            inner[k] = poly[k] - u * Fringe;
            outer[k] = poly[k] + u * Fringe;
        }
        Fan(inner[..n], centre, paint);
        if (Fringe > 0) Band(inner[..n], outer[..n], paint, 1f, 0f);
    }
}
