/*
 * Draws each pictogram as a small stack of shapes handed to UiShapes. Draw takes the centred
 * square of the target rectangle, keeps its corner, its side and two colours in static fields,
 * then runs the case for the requested kind. The private helpers take positions and lengths in
 * unit-square terms and read those fields to place them, so they only make sense when called from
 * Draw. Within a case later shapes paint over earlier ones, so the order of calls matters. Because
 * the fields are static and overwritten for each icon, icons must be drawn one at a time.
 */
using System.Numerics;
using SkywayStunts.Engine.UI;
using EColor = SkywayStunts.Engine.Rendering.Color;

namespace SkywayStunts.Desktop;

/// <summary>
/// The pictograms, drawn with vector shapes in a unit square (0..1, y down) mapped to the
/// centred square of the image. Details inside a shape use a darker shade of the colour.
/// </summary>
internal static class UiIcons
{
    /// <summary>
    /// Top-left corner of the current icon's square; a unit point p lands at _o + p * _s.
    /// </summary>
    private static Vector2 _o;
    /// <summary>
    /// Side of that square; radii, stroke widths and corner rounding are multiplied by it too, so
    /// an icon keeps its proportions at any size.
    /// </summary>
    private static float _s;
    private static EColor _c, _d;

    /// <summary>
    /// Its centre (0.5, 0.54) must match the one the Star case passes to the fill. The upper tip is
    /// at y = 0.54 - 0.48 = 0.06.
    /// </summary>
    private static readonly Vector2[] StarPoints = MakeStar(0.5f, 0.54f, 0.48f, 0.2f);

    /// <summary>
    /// Outline from the tip, clockwise on screen. Going round, the points keep turning the same way
    /// about (0.5, 0.64), the centre used by the Nitro case; a moved point must keep that order or
    /// the star-shaped fill no longer fits it.
    /// </summary>
    private static readonly Vector2[] FlamePoints =
    {
        new(0.5f, 0.03f), new(0.6f, 0.24f), new(0.74f, 0.16f), new(0.75f, 0.36f), new(0.81f, 0.5f), new(0.81f, 0.64f),
        new(0.78f, 0.77f), new(0.71f, 0.87f), new(0.6f, 0.94f), new(0.5f, 0.96f), new(0.4f, 0.94f), new(0.29f, 0.87f),
        new(0.22f, 0.77f), new(0.19f, 0.64f), new(0.2f, 0.5f), new(0.25f, 0.34f), new(0.3f, 0.2f), new(0.4f, 0.3f),
    };

    /// <summary>
    /// Scales the outline towards the fixed point about, still in unit space, and only then maps it
    /// to the icon's square. With scale 0.52 about (0.5, 0.96), the flame's tip at y = 0.03 moves
    /// to 0.96 - 0.93 * 0.52 = 0.476 while its base stays put.
    /// </summary>
    private static void StarShaped(ReadOnlySpan<Vector2> unit, Vector2 centre, float scale, Vector2 about, EColor c)
    {
        // The buffer lives on the stack and grows with the outline, so outlines passed here should
        // stay short.
        Span<Vector2> pts = stackalloc Vector2[unit.Length];
        for (int i = 0; i < unit.Length; i++) pts[i] = _o + (about + (unit[i] - about) * scale) * _s;
        // The centre goes through the same scaling as the points, otherwise it could fall outside
        // a shrunken outline.
        UiShapes.FillStarShaped(pts, _o + (about + (centre - about) * scale) * _s, Paint.Flat(c));
    }

    private static Vector2[] MakeStar(float cx, float cy, float ro, float ri)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up, since y grows downwards, and steps 36 degrees clockwise on
            // screen.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            // Even points are tips at ro, odd ones the notches at ri, so the outline alternates
            // between them.
            float r = (i & 1) == 0 ? ro : ri;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return pts;
    }

    private static Vector2 P(float x, float y) => _o + new Vector2(x, y) * _s;

    private static void Rect(float x, float y, float w, float h, float round, EColor c) =>
        UiShapes.FillRounded(new ScreenRect(_o.X + x * _s, _o.Y + y * _s, w * _s, h * _s), round * _s, Paint.Flat(c));

    private static void Disk(float x, float y, float r, EColor c) => UiShapes.FillEllipse(P(x, y), r * _s, r * _s, Paint.Flat(c));

    private static void Ring(float x, float y, float r, float w, EColor c) => UiShapes.StrokeEllipse(P(x, y), r * _s, r * _s, w * _s, Paint.Flat(c));

    /// <summary>
    /// Here r is the outer radius and w reaches inwards from it, so w equal to r gives a solid
    /// sector, as in the trophy's bowl. The angles are in degrees and pass through unscaled.
    /// </summary>
    private static void Arc(float x, float y, float r, float w, float start, float sweep, EColor c) =>
        UiShapes.Arc(P(x, y), r * _s, (r - w) * _s, start, sweep, Paint.Flat(c));

    private static void Line(float x0, float y0, float x1, float y1, float w, EColor c) => UiShapes.Line(P(x0, y0), P(x1, y1), w * _s, c);

    private static void Tri(float x0, float y0, float x1, float y1, float x2, float y2, EColor c)
    {
        Span<Vector2> p = stackalloc Vector2[3] { P(x0, y0), P(x1, y1), P(x2, y2) };
        UiShapes.FillConvex(p, Paint.Flat(c));
    }

    /// <summary>
    /// The corners must follow one another round a convex outline; the calls in Draw list them
    /// clockwise on screen.
    /// </summary>
    private static void Poly4(float x0, float y0, float x1, float y1, float x2, float y2, float x3, float y3, EColor c)
    {
        Span<Vector2> p = stackalloc Vector2[4] { P(x0, y0), P(x1, y1), P(x2, y2), P(x3, y3) };
        UiShapes.FillConvex(p, Paint.Flat(c));
    }

    /// <summary>A bar of half-length hl and half-width hw about (x, y), turned by <paramref name="deg"/>.</summary>
    private static void Bar(float x, float y, float hl, float hw, float deg, EColor c)
    {
        float a = deg * MathF.PI / 180f;
        // Unit vector along the bar, with v a quarter turn from it. At 0 degrees u is (1, 0) and v
        // is (0, 1), so the corners are simply x ± hl and y ± hw.
        var u = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var v = new Vector2(-u.Y, u.X);
        var m = new Vector2(x, y);
        Span<Vector2> p = stackalloc Vector2[4]
        {
            _o + (m - u * hl - v * hw) * _s, _o + (m + u * hl - v * hw) * _s,
            _o + (m + u * hl + v * hw) * _s, _o + (m - u * hl + v * hw) * _s,
        };
        UiShapes.FillConvex(p, Paint.Flat(c));
    }

    /// <summary>Draws <paramref name="icon"/> in the centred square of <paramref name="r"/>.</summary>
    public static void Draw(IconKind icon, ScreenRect r, EColor color)
    {
        // The shorter side decides: a 200 by 100 rectangle gives a side of 100, and the square
        // starts 50 in from the left.
        _s = MathF.Min(r.Width, r.Height);
        // An empty rectangle or a fully transparent colour draws nothing.
        if (_s <= 0 || color.A <= 0) return;
        _o = new Vector2(r.X + (r.Width - _s) * 0.5f, r.Y + (r.Height - _s) * 0.5f);
        _c = color;
        _d = ColorMath.Shade(color, 0.62f);
        var c = _c;
        var d = _d;
        // There is no default case, so a kind not listed here draws nothing.
        switch (icon)
        {
            case IconKind.Play:
                Tri(0.3f, 0.16f, 0.86f, 0.5f, 0.3f, 0.84f, c);
                break;
            case IconKind.Pause:
                Rect(0.22f, 0.16f, 0.2f, 0.68f, 0.06f, c);
                Rect(0.58f, 0.16f, 0.2f, 0.68f, 0.06f, c);
                break;
            case IconKind.Home:
                Tri(0.5f, 0.08f, 0.95f, 0.5f, 0.05f, 0.5f, c);
                Rect(0.2f, 0.44f, 0.6f, 0.46f, 0.05f, c);
                Rect(0.41f, 0.6f, 0.18f, 0.3f, 0.04f, d);
                break;
            case IconKind.Restart:
                // The arc runs from -40 to 250 degrees; the arrowhead sits in the 70 degree gap
                // this leaves at the top.
                Arc(0.5f, 0.53f, 0.36f, 0.13f, -40f, 290f, c);
                Tri(0.62f, 0.06f, 0.9f, 0.3f, 0.58f, 0.42f, c);
                break;
            case IconKind.Star:
            {
                Span<Vector2> pts = stackalloc Vector2[10];
                for (int i = 0; i < 10; i++) pts[i] = _o + StarPoints[i] * _s;
                UiShapes.FillStarShaped(pts, P(0.5f, 0.54f), Paint.Flat(c));
                break;
            }
            case IconKind.Coin:
                Disk(0.5f, 0.5f, 0.46f, c);
                Ring(0.5f, 0.5f, 0.36f, 0.05f, d);
                Rect(0.43f, 0.28f, 0.14f, 0.44f, 0.05f, d);
                break;
            case IconKind.Lock:
                // The shackle is the upper half of a ring. Its ends span x 0.26 to 0.35 and 0.65
                // to 0.74, exactly where the two short legs continue it down behind the body,
                // which starts at y = 0.46.
                Arc(0.5f, 0.44f, 0.24f, 0.09f, 180f, 180f, c);
                Rect(0.26f, 0.43f, 0.09f, 0.1f, 0f, c);
                Rect(0.65f, 0.43f, 0.09f, 0.1f, 0f, c);
                Rect(0.16f, 0.46f, 0.68f, 0.48f, 0.08f, c);
                Disk(0.5f, 0.64f, 0.07f, d);
                Rect(0.465f, 0.66f, 0.07f, 0.14f, 0.02f, d);
                break;
            case IconKind.Unlock:
                // The open shackle is shifted right and up, and only its left end gets a leg into
                // the body; the right end stops at y = 0.34, clear of the body's top at 0.46.
                Arc(0.62f, 0.34f, 0.2f, 0.09f, 180f, 180f, c);
                Rect(0.42f, 0.33f, 0.09f, 0.16f, 0f, c);
                Rect(0.16f, 0.46f, 0.68f, 0.48f, 0.08f, c);
                Disk(0.5f, 0.64f, 0.07f, d);
                Rect(0.465f, 0.66f, 0.07f, 0.14f, 0.02f, d);
                break;
            // The angle turns clockwise on screen because y points down, so 90 is down and 270 is
            // up.
            case IconKind.ArrowLeft: Chevron(180f, c); break;
            case IconKind.ArrowRight: Chevron(0f, c); break;
            case IconKind.ArrowUp: Chevron(270f, c); break;
            case IconKind.ArrowDown: Chevron(90f, c); break;
            case IconKind.Gear:
                for (int i = 0; i < 8; i++)
                {
                    float a = i * 45f;
                    float rad = a * MathF.PI / 180f;
                    // Each tooth is centred 0.36 from the middle and turned by its own angle, so
                    // it points outwards and spans radii 0.26 to 0.46.
                    Bar(0.5f + MathF.Cos(rad) * 0.36f, 0.5f + MathF.Sin(rad) * 0.36f, 0.1f, 0.085f, a, c);
                }
                Ring(0.5f, 0.5f, 0.36f, 0.18f, c);
                Disk(0.5f, 0.5f, 0.1f, d);
                break;
            case IconKind.Trophy:
                Arc(0.24f, 0.3f, 0.14f, 0.06f, 90f, 180f, c);
                Arc(0.76f, 0.3f, 0.14f, 0.06f, -90f, 180f, c);
                Rect(0.26f, 0.1f, 0.48f, 0.2f, 0.02f, c);
                // Width equals radius, giving a solid half disk from x 0.26 to 0.74, as wide as
                // the rectangle above it.
                Arc(0.5f, 0.3f, 0.24f, 0.24f, 0f, 180f, c);
                Rect(0.44f, 0.5f, 0.12f, 0.22f, 0.02f, c);
                Rect(0.28f, 0.74f, 0.44f, 0.14f, 0.04f, c);
                Rect(0.34f, 0.78f, 0.32f, 0.05f, 0.02f, d);
                break;
            case IconKind.Car:
                Poly4(0.24f, 0.46f, 0.35f, 0.24f, 0.66f, 0.24f, 0.8f, 0.46f, c);
                Poly4(0.32f, 0.44f, 0.39f, 0.3f, 0.49f, 0.3f, 0.49f, 0.44f, d);
                Poly4(0.53f, 0.44f, 0.53f, 0.3f, 0.63f, 0.3f, 0.72f, 0.44f, d);
                // Drawn after the cabin and windows so that the body covers their lower edges; the
                // wheels then go over the body.
                Rect(0.04f, 0.42f, 0.92f, 0.28f, 0.1f, c);
                Disk(0.27f, 0.7f, 0.13f, d);
                Disk(0.73f, 0.7f, 0.13f, d);
                Disk(0.27f, 0.7f, 0.05f, c);
                Disk(0.73f, 0.7f, 0.05f, c);
                break;
            case IconKind.Check:
                // Both strokes share the point (0.4, 0.76), which joins them into one tick.
                Line(0.16f, 0.52f, 0.4f, 0.76f, 0.15f, c);
                Line(0.4f, 0.76f, 0.86f, 0.26f, 0.15f, c);
                break;
            case IconKind.Close:
                Line(0.22f, 0.22f, 0.78f, 0.78f, 0.15f, c);
                Line(0.78f, 0.22f, 0.22f, 0.78f, 0.15f, c);
                break;
            case IconKind.Plus:
                Rect(0.14f, 0.42f, 0.72f, 0.16f, 0.05f, c);
                Rect(0.42f, 0.14f, 0.16f, 0.72f, 0.05f, c);
                break;
            case IconKind.Minus:
                Rect(0.14f, 0.42f, 0.72f, 0.16f, 0.05f, c);
                break;
            case IconKind.Music:
                Rect(0.58f, 0.12f, 0.1f, 0.6f, 0.02f, c);
                Poly4(0.6f, 0.12f, 0.86f, 0.24f, 0.86f, 0.38f, 0.6f, 0.26f, c);
                // Disk draws only circles, so the flattened note head goes to UiShapes directly,
                // with its radii scaled by hand.
                UiShapes.FillEllipse(P(0.46f, 0.74f), 0.19f * _s, 0.14f * _s, Paint.Flat(c));
                break;
            case IconKind.Sound:
            case IconKind.SoundOff:
                Rect(0.1f, 0.37f, 0.18f, 0.26f, 0.03f, c);
                Poly4(0.26f, 0.37f, 0.52f, 0.16f, 0.52f, 0.84f, 0.26f, 0.63f, c);
                // Both kinds share the speaker; only the waves or the cross beside it differ.
                if (icon == IconKind.Sound)
                {
                    Arc(0.52f, 0.5f, 0.2f, 0.07f, -45f, 90f, c);
                    Arc(0.52f, 0.5f, 0.36f, 0.07f, -50f, 100f, c);
                }
                else
                {
                    Line(0.64f, 0.36f, 0.9f, 0.64f, 0.09f, c);
                    Line(0.9f, 0.36f, 0.64f, 0.64f, 0.09f, c);
                }
                break;
            case IconKind.Leaderboard:
                // The three bars differ in top and height but end on the same base line: 0.5 +
                // 0.38, 0.18 + 0.7 and 0.38 + 0.5 are each 0.88.
                Rect(0.1f, 0.5f, 0.24f, 0.38f, 0.04f, c);
                Rect(0.38f, 0.18f, 0.24f, 0.7f, 0.04f, c);
                Rect(0.66f, 0.38f, 0.24f, 0.5f, 0.04f, c);
                break;
            case IconKind.Gift:
                Ring(0.36f, 0.22f, 0.12f, 0.06f, c);
                Ring(0.64f, 0.22f, 0.12f, 0.06f, c);
                Rect(0.16f, 0.44f, 0.68f, 0.46f, 0.04f, c);
                Rect(0.1f, 0.3f, 0.8f, 0.16f, 0.04f, c);
                // Drawn last, one strip from y 0.3 to 0.9 crosses both the lid and the box.
                Rect(0.44f, 0.3f, 0.12f, 0.6f, 0f, d);
                break;
            case IconKind.Nitro:
                StarShaped(FlamePoints, new Vector2(0.5f, 0.64f), 1f, new Vector2(0.5f, 0.96f), c);
                // The same flame at about half size, resting on the same base point and in another
                // shade, painted over the large one.
                StarShaped(FlamePoints, new Vector2(0.5f, 0.64f), 0.52f, new Vector2(0.5f, 0.96f), ColorMath.Shade(_c, 1.6f));
                break;
            case IconKind.SteeringWheel:
                Ring(0.5f, 0.5f, 0.42f, 0.1f, c);
                Disk(0.5f, 0.5f, 0.12f, c);
                Line(0.12f, 0.46f, 0.88f, 0.46f, 0.08f, c);
                Line(0.5f, 0.5f, 0.5f, 0.88f, 0.08f, c);
                break;
            case IconKind.Tilt:
                Bar(0.5f, 0.5f, 0.36f, 0.2f, 70f, c);
                Bar(0.5f, 0.5f, 0.28f, 0.14f, 70f, d);
                // The two arcs have the same sweep and start 180 degrees apart, so they face each
                // other across the device.
                Arc(0.5f, 0.5f, 0.47f, 0.05f, 200f, 50f, c);
                Arc(0.5f, 0.5f, 0.47f, 0.05f, 20f, 50f, c);
                break;
            case IconKind.Pedal:
                Rect(0.3f, 0.1f, 0.4f, 0.8f, 0.1f, c);
                for (int i = 0; i < 3; i++) Rect(0.38f, 0.28f + i * 0.16f, 0.24f, 0.06f, 0.03f, d);
                break;
            case IconKind.Brake:
                Rect(0.14f, 0.3f, 0.72f, 0.48f, 0.1f, c);
                for (int i = 0; i < 3; i++) Rect(0.26f + i * 0.18f, 0.4f, 0.1f, 0.28f, 0.04f, d);
                break;
            case IconKind.Info:
                Disk(0.5f, 0.5f, 0.46f, c);
                Disk(0.5f, 0.28f, 0.07f, d);
                Rect(0.44f, 0.42f, 0.12f, 0.34f, 0.04f, d);
                break;
            case IconKind.Heart:
                Disk(0.32f, 0.38f, 0.21f, c);
                Disk(0.68f, 0.38f, 0.21f, c);
                Poly4(0.13f, 0.46f, 0.5f, 0.2f, 0.87f, 0.46f, 0.5f, 0.88f, c);
                break;
            case IconKind.Cart:
                Line(0.06f, 0.18f, 0.2f, 0.2f, 0.07f, c);
                Poly4(0.18f, 0.28f, 0.9f, 0.28f, 0.8f, 0.62f, 0.28f, 0.62f, c);
                Disk(0.34f, 0.8f, 0.08f, c);
                Disk(0.72f, 0.8f, 0.08f, c);
                break;
            case IconKind.Video:
                Rect(0.06f, 0.24f, 0.6f, 0.52f, 0.1f, c);
                Tri(0.64f, 0.5f, 0.94f, 0.26f, 0.94f, 0.74f, c);
                Tri(0.28f, 0.36f, 0.46f, 0.5f, 0.28f, 0.64f, d);
                break;
            case IconKind.Flag:
                Rect(0.16f, 0.08f, 0.07f, 0.86f, 0.03f, c);
                Rect(0.23f, 0.12f, 0.64f, 0.44f, 0.02f, c);
                // Four by two cells of 0.16 by 0.22 exactly cover the 0.64 by 0.44 cloth; those
                // with an even row plus column are darkened, beginning at the top by the pole.
                for (int row = 0; row < 2; row++)
                    for (int col = 0; col < 4; col++)
                        if (((row + col) & 1) == 0) Rect(0.23f + col * 0.16f, 0.12f + row * 0.22f, 0.16f, 0.22f, 0f, d);
                break;
            case IconKind.Clock:
                Ring(0.5f, 0.5f, 0.44f, 0.09f, c);
                Line(0.5f, 0.5f, 0.5f, 0.24f, 0.08f, c);
                Line(0.5f, 0.5f, 0.68f, 0.6f, 0.08f, c);
                break;
            case IconKind.Paint:
                Tri(0.24f, 0.58f, 0.5f, 0.06f, 0.76f, 0.58f, c);
                Disk(0.5f, 0.63f, 0.28f, c);
                Disk(0.4f, 0.66f, 0.07f, ColorMath.Shade(_c, 1.6f));
                break;
            case IconKind.Speed:
                // A sweep of 240 degrees from 150 leaves a 120 degree opening centred on straight
                // down.
                Arc(0.5f, 0.58f, 0.42f, 0.11f, 150f, 240f, c);
                Line(0.5f, 0.58f, 0.72f, 0.34f, 0.08f, c);
                Disk(0.5f, 0.58f, 0.09f, c);
                break;
            case IconKind.Menu:
                for (int i = 0; i < 3; i++) Rect(0.12f, 0.2f + i * 0.25f, 0.76f, 0.12f, 0.06f, c);
                break;
            case IconKind.Power:
                // The arc covers -60 to 240 degrees, so its 60 degree gap is centred on the top,
                // where the bar stands.
                Arc(0.5f, 0.54f, 0.38f, 0.11f, -60f, 300f, c);
                Rect(0.445f, 0.06f, 0.11f, 0.46f, 0.05f, c);
                break;
            case IconKind.Exit:
                Rect(0.1f, 0.1f, 0.46f, 0.8f, 0.06f, d);
                Rect(0.16f, 0.16f, 0.34f, 0.68f, 0.04f, ColorMath.WithAlpha(_d, 0.5f));
                Line(0.4f, 0.5f, 0.86f, 0.5f, 0.1f, c);
                Line(0.7f, 0.32f, 0.88f, 0.5f, 0.1f, c);
                Line(0.7f, 0.68f, 0.88f, 0.5f, 0.1f, c);
                break;
        }
    }

    /// <summary>
    /// Turns three points and joins them with two strokes, so the four arrows share one shape.
    /// </summary>
    private static void Chevron(float deg, EColor c)
    {
        // A right-pointing chevron turned by deg about the centre.
        float a = deg * MathF.PI / 180f;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        // Rotates about (0.5, 0.5) rather than the corner, keeping the chevron centred. At 90
        // degrees the tip (0.7, 0.5) goes to (0.5, 0.7), pointing down.
        Vector2 T(float x, float y)
        {
            float dx = x - 0.5f, dy = y - 0.5f;
            return new Vector2(0.5f + dx * cos - dy * sin, 0.5f + dx * sin + dy * cos);
        }
        var p0 = T(0.36f, 0.16f); var p1 = T(0.7f, 0.5f); var p2 = T(0.36f, 0.84f);
        Line(p0.X, p0.Y, p1.X, p1.Y, 0.16f, c);
        Line(p1.X, p1.Y, p2.X, p2.Y, 0.16f, c);
    }
}
