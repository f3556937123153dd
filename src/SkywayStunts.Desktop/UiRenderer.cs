/*
 * Paints a world's interface over what the frame already holds. Draw prepares fonts, render scale
 * and graphics state, has UiSystem lay the interface out, then walks its graphics in list order,
 * sending images to DrawImage and texts to DrawText, and ends with the focus ring and the mouse
 * cursor. DrawImage handles partial fills by clipping or through DrawRadial and leaves the rest to
 * DrawShape. The helpers rely on static state that Draw sets first: the fonts, the pixel factors
 * and the clip on record. Since rlgl queues vertices, the batch is flushed before state changes,
 * or queued shapes would be drawn under the new state.
 */
using System.Numerics;
using Raylib_cs;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.UI;
using EColor = SkywayStunts.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;
using Image = SkywayStunts.Engine.UI.Image;
using Text = SkywayStunts.Engine.UI.Text;

namespace SkywayStunts.Desktop;

/// <summary>
/// Draws the user interface of a world over the 3D frame: call <see cref="Draw"/> once a frame,
/// inside BeginDrawing, after the 3D pass. Lays the interface out, then draws every graphic
/// bottom to top with anti-aliased vector shapes and TrueType text, scissoring inside scroll
/// viewports. Allocation-free per frame; fonts load on first use (a window must be open).
/// </summary>
public static class UiRenderer
{
    /// <summary>
    /// Created by the first Draw and set back to null by Unload, so a later Draw would load the
    /// fonts again.
    /// </summary>
    private static UiFonts? _fonts;
    /// <summary>
    /// Whether SetClip has the scissor test on; _scissorRect means something only while this is
    /// true.
    /// </summary>
    private static bool _scissor;
    /// <summary>
    /// The cursor last handed to raylib, kept so that it is set only when it changes.
    /// </summary>
    private static MouseCursor _cursor = MouseCursor.Default;
    private static ScreenRect _scissorRect;

    /// <summary>Draws <paramref name="world"/>'s canvases.</summary>
    public static void Draw(World world)
    {
        _fonts ??= new UiFonts();
        // With multisampling the edges are smooth already; without it, shapes draw their own alpha ramps.
        UiShapes.Fringe = Raylib.IsWindowState(ConfigFlags.Msaa4xHint) ? 0f : 0.5f;
        var ui = UiSystem.For(world);
        // Must be set before Layout, so that text is measured with the renderer's own fonts.
        ui.Measurer = _fonts;
        ui.Layout();
        var list = ui.Graphics;
        // Stored before _pxY, which is derived from it, and used again by SetClip to flip y.
        _renderHeight = Raylib.GetRenderHeight();
        // Render pixels per interface pixel: a 2560 wide framebuffer for a 1280 wide screen gives
        // 2. The cast avoids integer division, and a zero screen size falls back to 1.
        _pxX = world.ScreenWidth > 0 ? Raylib.GetRenderWidth() / (float)world.ScreenWidth : 1f;
        _pxY = world.ScreenHeight > 0 ? _renderHeight / (float)world.ScreenHeight : 1f;
        // Sends what the 3D pass left in the batch before culling and depth testing are switched
        // off.
        Rlgl.DrawRenderBatchActive();
        // Without culling, a shape shows whichever way round its corners run.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        // With no clip on record, the first clipped graphic sets the scissor again even if its
        // rectangle equals last frame's, which matters when the render size has changed.
        _scissor = false;
        for (int i = 0; i < list.Count; i++)
        {
            var g = list[i];
            if (!g.IsActiveAndEnabled && !g.Enabled) continue;
            // Done for each graphic; neighbours with the same clip rectangle cost no extra flush.
            SetClip(g.IsClipped, g.ClipRect);
            if (g is Image img) DrawImage(img);
            else if (g is Text text) DrawText(text);
        }
        // Comes after the loop so the ring lies on top of the graphics.
        DrawFocusRing(world);
        SetClip(false, default);
        // Flushes while culling is still off; the other way round, queued shapes could be culled.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        UpdateCursor(world);
    }

    /// <summary>
    /// The ring around the widget the keyboard or gamepad focus is on: a pulsing gold outline a
    /// little outside its shape, with a soft halo and a dark edge so it reads on any colour.
    /// </summary>
    private static void DrawFocusRing(World world)
    {
        var sel = world.GetService<EventSystem>()?.NavigationSelected;
        if (sel == null || !sel.IsInteractable()) return;
        // A slider is ringed round its own graphic; other widgets prefer their target graphic and
        // fall back to their own.
        Graphic? g = sel is Slider ? sel.GameObject.GetComponent<Graphic>() : sel.TargetGraphic ?? sel.GameObject.GetComponent<Graphic>();
        if (g == null || !g.IsActiveAndEnabled || g.Rect.Width <= 0) return;
        float k = g.PixelScale > 0 ? g.PixelScale : 1f;
        // Swings between 0.76 and 1, about once every 1.1 seconds, and scales the alpha of all
        // three strokes.
        float pulse = 0.88f + 0.12f * MathF.Sin((float)Raylib.GetTime() * 5.5f);
        float gap = 7f * k, width = 7f * k, halo = 14f * k;
        var r = g.Rect.Inflate(gap + width);
        // The clip grows by the ring's full reach, 28 at scale 1, so a widget at the edge of its
        // viewport keeps a whole ring.
        SetClip(g.IsClipped, g.ClipRect.Inflate(gap + width + halo));
        var gold = ColorMath.WithAlpha(UiTheme.Gold, pulse);
        var glow = ColorMath.WithAlpha(UiTheme.Gold, 0.35f * pulse);
        var edge = ColorMath.WithAlpha(UiTheme.TextDark, 0.55f * pulse);
        var shape = g is Image img ? img.Sprite : UiSprite.Rounded(UiTheme.SmallRadius);
        // Overrides whatever sprite the slider's graphic has.
        if (sel is Slider) shape = UiSprite.Pill;
        if (shape.Shape is SpriteShape.Circle or SpriteShape.Ring)
        {
            var c = r.Center;
            float rx = r.Width * 0.5f, ry = r.Height * 0.5f;
            // The outer radii step inwards from the halo to the gold line to the dark edge, each
            // beginning where the one before it ends.
            UiShapes.StrokeEllipse(c, rx + halo, ry + halo, halo, Paint.Flat(glow));
            UiShapes.StrokeEllipse(c, rx, ry, width, Paint.Flat(gold));
            UiShapes.StrokeEllipse(c, rx - width, ry - width, 1.5f * k, Paint.Flat(edge));
            return;
        }
        // The corner radius grows by the same distance as the rectangle, which keeps the ring
        // parallel to the widget: a radius of 12 at scale 1 becomes 26. Shapes without rounding
        // get just the offset.
        float radius = shape.Shape switch
        {
            SpriteShape.Pill => MathF.Min(r.Width, r.Height) * 0.5f,
            SpriteShape.Rounded => shape.Radius * k + gap + width,
            _ => gap + width,
        };
        UiShapes.StrokeRounded(r.Inflate(halo), radius + halo, halo, glow);
        UiShapes.StrokeRounded(r, radius, width, gold);
        // The radius shrinks with the rectangle and stops at 0, since it can be smaller than the
        // line width.
        UiShapes.StrokeRounded(r.Inflate(-width), MathF.Max(0f, radius - width), 1.5f * k, edge);
    }

    /// <summary>A hand over what can be pressed, a text beam over text fields.</summary>
    private static void UpdateCursor(World world)
    {
        var over = world.GetService<EventSystem>()?.PointerOver;
        var cursor = MouseCursor.Default;
        // Looks up from the object under the pointer to the widget that handles it; a disabled
        // widget, or one that is neither button nor input field, keeps the default cursor.
        if (over != null && UiSystem.FindHandlerComponent<Selectable>(over) is Selectable s && s.IsInteractable())
            cursor = s is InputField ? MouseCursor.IBeam : s is Button ? MouseCursor.PointingHand : MouseCursor.Default;
        if (cursor == _cursor) return;
        _cursor = cursor;
        Raylib.SetMouseCursor(cursor);
    }

    /// <summary>Frees the fonts (before the window closes).</summary>
    public static void Unload()
    {
        _fonts?.Dispose();
        _fonts = null;
    }

    /// <summary>
    /// Horizontal and vertical factors from interface pixels to framebuffer pixels, refreshed at
    /// the start of each Draw.
    /// </summary>
    private static float _pxX = 1f, _pxY = 1f;
    private static int _renderHeight;

    /// <summary>
    /// Scissors to <paramref name="r"/> (window pixels). Computed from the render size directly
    /// rather than through raylib's scissor helper, whose idea of the framebuffer can still be an
    /// off-screen target's after the 3D passes.
    /// </summary>
    private static void SetClip(bool on, ScreenRect r)
    {
        if (!on)
        {
            if (_scissor)
            {
                // Shapes still queued belong to the old clip, so they are sent before the scissor
                // goes off.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableScissorTest();
                _scissor = false;
            }
            return;
        }
        // Keeping an unchanged clip lets consecutive graphics share a batch.
        if (_scissor && r == _scissorRect) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        // Rounds outwards so partly covered pixels stay visible: edges at 10.5 and 20.2 with a
        // factor of 1 give 10 and 21.
        int x0 = (int)MathF.Floor(r.X * _pxX), x1 = (int)MathF.Ceiling(r.Right * _pxX);
        int y0 = (int)MathF.Floor(r.Y * _pxY), y1 = (int)MathF.Ceiling(r.Bottom * _pxY);
        // The scissor counts y from the bottom of the framebuffer, hence the flip: at height 1080,
        // a lower edge of 300 becomes 780. An inverted rectangle is clamped to zero size and hides
        // everything.
        Rlgl.Scissor(x0, _renderHeight - y1, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _scissor = true;
        _scissorRect = r;
    }

    // ---- images ----

    private static void DrawImage(Image img)
    {
        var r = img.Rect;
        if (r.Width <= 0 || r.Height <= 0) return;
        var color = img.DrawColor;
        float k = img.PixelScale;
        var sprite = img.Sprite;
        bool linearFill = img.FillMethod is FillMethod.Horizontal or FillMethod.Vertical;
        bool radialFill = img.FillMethod == FillMethod.Radial360;
        // An empty fill draws nothing, not even its shadow or outline.
        if ((linearFill || radialFill) && img.FillAmount <= 0) return;

        if (linearFill && img.FillAmount < 1f)
        {
            var shown = img.FilledRect(r);
            // The whole shape is drawn and merely cut to the filled part, so corners and gradient
            // stay in place as a bar fills instead of being squeezed. The viewport's clip still
            // applies on top.
            var clip = img.IsClipped ? shown.Intersect(img.ClipRect) : shown;
            if (clip.Width <= 0.01f || clip.Height <= 0.01f) return;
            SetClip(true, clip);
            DrawShape(img, r, color, k, sprite);
            // Puts back the graphic's own clip, as the narrower one was only for this shape.
            SetClip(img.IsClipped, img.ClipRect);
            return;
        }
        if (radialFill && img.FillAmount < 1f)
        {
            // A partial radial fill draws only the face; from 1 upwards the image goes to
            // DrawShape with its shadow and outline.
            DrawRadial(img, r, color, k, sprite);
            return;
        }
        DrawShape(img, r, color, k, sprite);
    }

    private static Paint FillPaint(Image img, ScreenRect r, EColor color)
    {
        if (img.Gradient == GradientDirection.None) return Paint.Flat(color);
        // The second colour is tinted here, while the first arrives as the image's finished draw
        // colour.
        var second = ColorMath.Multiply(img.GradientColor, img.Tint);
        return new Paint(color, second, img.Gradient, r);
    }

    private static void DrawShape(Image img, ScreenRect r, EColor color, float k, UiSprite sprite)
    {
        var shadowOffset = img.ShadowOffset * k;
        // With neither offset nor softness the shadow would coincide with the shape, so it is
        // skipped.
        bool shadow = img.ShadowColor.A > 0 && (shadowOffset != Vector2.Zero || img.ShadowSoftness > 0);
        // Shadow and outline fade with the face: a 0.5 shadow under a 0.5 face is drawn at 0.25.
        var shadowColor = ColorMath.WithAlpha(img.ShadowColor, img.ShadowColor.A * color.A);
        float outline = img.OutlineWidth * k;
        var outlineColor = ColorMath.WithAlpha(img.OutlineColor, img.OutlineColor.A * color.A);
        switch (sprite.Shape)
        {
            case SpriteShape.Rect:
            case SpriteShape.Rounded:
            case SpriteShape.Pill:
            {
                // A pill's radius is half its shorter side, so 200 by 40 gets 20 and fully round
                // ends.
                float radius = sprite.Shape switch
                {
                    SpriteShape.Pill => MathF.Min(r.Width, r.Height) * 0.5f,
                    SpriteShape.Rounded => sprite.Radius * k,
                    _ => 0f,
                };
                if (shadow)
                {
                    var sr = new ScreenRect(r.X + shadowOffset.X, r.Y + shadowOffset.Y, r.Width, r.Height);
                    // Under an opaque face, only the shadow's rim shows.
                    float hidden = color.A >= 0.9f && img.FillMethod == FillMethod.None && img.Gradient == GradientDirection.None | img.GradientColor.A >= 0.9f
                        ? MathF.Max(MathF.Abs(shadowOffset.X), MathF.Abs(shadowOffset.Y)) + radius * 0.3f + 2f
                        : 0f;
                    // An offset of (0, 6) with radius 20 gives hidden = 6 + 6 + 2 = 14. It is 0
                    // for a see-through or partly filled face, where the middle of the shadow can
                    // be seen.
                    UiShapes.ShadowRounded(sr, radius, img.ShadowSoftness * k, hidden, shadowColor);
                }
                if (color.A > 0) UiShapes.FillRounded(r, radius, FillPaint(img, r, color));
                if (outline > 0 && outlineColor.A > 0) UiShapes.StrokeRounded(r, radius, outline, outlineColor);
                break;
            }
            case SpriteShape.Circle:
            case SpriteShape.Ring:
            {
                var c = r.Center;
                float rx = r.Width * 0.5f, ry = r.Height * 0.5f;
                if (shadow) UiShapes.SoftEllipse(c + shadowOffset, rx, ry, MathF.Max(1f, img.ShadowSoftness * k), shadowColor);
                if (sprite.Shape == SpriteShape.Circle)
                {
                    if (color.A > 0) UiShapes.FillEllipse(c, rx, ry, FillPaint(img, r, color));
                    if (outline > 0 && outlineColor.A > 0) UiShapes.StrokeEllipse(c, rx, ry, outline, Paint.Flat(outlineColor));
                }
                else
                {
                    // The stroke is at least one pixel wide so a small ring does not vanish; the
                    // outline settings play no part here.
                    UiShapes.StrokeEllipse(c, rx, ry, MathF.Max(1f, sprite.Thickness * k), FillPaint(img, r, color));
                }
                break;
            }
            case SpriteShape.Icon:
            {
                // Icons get a hard copy as shadow, without softness, so it needs an offset to
                // show.
                if (shadow && shadowOffset != Vector2.Zero)
                    UiIcons.Draw(sprite.Icon, new ScreenRect(r.X + shadowOffset.X, r.Y + shadowOffset.Y, r.Width, r.Height), shadowColor);
                if (outline > 0 && outlineColor.A > 0)
                {
                    // The outline: the pictogram grown about its centre, drawn first in the outline colour.
                    UiIcons.Draw(sprite.Icon, r.Inflate(outline), outlineColor);
                }
                UiIcons.Draw(sprite.Icon, r, color);
                break;
            }
            case SpriteShape.SaturationValue:
            {
                var hue = new EColor(color.R, color.G, color.B, 1f);
                var white = new EColor(1, 1, 1, 1);
                var black = new EColor(0, 0, 0, 1);
                // Corners run clockwise from the top left: white, hue, black, black. Blending
                // between them raises saturation to the right and lowers value downwards.
                UiShapes.Quad(new(r.X, r.Y), white, new(r.Right, r.Y), hue, new(r.Right, r.Bottom), black, new(r.X, r.Bottom), black);
                if (outline > 0) UiShapes.StrokeRounded(r, 0, outline, outlineColor);
                break;
            }
            case SpriteShape.HueStrip:
            {
                // The strip runs along the longer side; a square one runs horizontally.
                bool vertical = r.Height > r.Width;
                // Between multiples of 60 degrees of hue the RGB values change linearly, so six
                // blended quads reproduce the full circle exactly.
                for (int i = 0; i < 6; i++)
                {
                    var c0 = ColorMath.FromHsv(i / 6f, 1, 1);
                    var c1 = ColorMath.FromHsv((i + 1) / 6f, 1, 1);
                    if (vertical)
                    {
                        float y0 = r.Y + r.Height * i / 6f, y1 = r.Y + r.Height * (i + 1) / 6f;
                        UiShapes.Quad(new(r.X, y0), c0, new(r.Right, y0), c0, new(r.Right, y1), c1, new(r.X, y1), c1);
                    }
                    else
                    {
                        float x0 = r.X + r.Width * i / 6f, x1 = r.X + r.Width * (i + 1) / 6f;
                        UiShapes.Quad(new(x0, r.Y), c0, new(x1, r.Y), c1, new(x1, r.Bottom), c1, new(x0, r.Bottom), c0);
                    }
                }
                break;
            }
            case SpriteShape.Checker:
            {
                float cell = MathF.Max(4f, 12f * k);
                var light = new EColor(0.85f, 0.87f, 0.92f, color.A);
                var dark = new EColor(0.6f, 0.63f, 0.7f, color.A);
                UiShapes.FillRounded(r, 0, Paint.Flat(light));
                int cols = (int)MathF.Ceiling(r.Width / cell), rows = (int)MathF.Ceiling(r.Height / cell);
                // Only the dark cells are drawn over the light ground; odd rows start one cell in,
                // which makes the pattern alternate.
                for (int y = 0; y < rows; y++)
                    for (int x = (y & 1); x < cols; x += 2)
                    {
                        // Cells in the last column and row are cut at the edge: with width 50 and
                        // cell 12, the fifth starts at 48 and is 2 wide.
                        var cr = new ScreenRect(r.X + x * cell, r.Y + y * cell, MathF.Min(cell, r.Right - (r.X + x * cell)), MathF.Min(cell, r.Bottom - (r.Y + y * cell)));
                        UiShapes.Quad(new(cr.X, cr.Y), dark, new(cr.Right, cr.Y), dark, new(cr.Right, cr.Bottom), dark, new(cr.X, cr.Bottom), dark);
                    }
                break;
            }
        }
    }

    private static void DrawRadial(Image img, ScreenRect r, EColor color, float k, UiSprite sprite)
    {
        img.RadialSweep(out float start, out float sweep);
        var c = r.Center;
        var paint = FillPaint(img, r, color);
        switch (sprite.Shape)
        {
            case SpriteShape.Ring:
            {
                float ro = MathF.Min(r.Width, r.Height) * 0.5f;
                UiShapes.Arc(c, ro, ro - MathF.Max(1f, sprite.Thickness * k), start, sweep, paint);
                break;
            }
            case SpriteShape.Circle:
                // An inner radius of 0 turns the arc into a pie slice.
                UiShapes.Arc(c, MathF.Min(r.Width, r.Height) * 0.5f, 0f, start, sweep, paint);
                break;
            default:
            {
                // A pie big enough to cover the rectangle, cut to it.
                var clip = img.IsClipped ? r.Intersect(img.ClipRect) : r;
                SetClip(true, clip);
                // Half the diagonal reaches the corners, plus a margin of 2: a 60 by 80 rectangle
                // gives 52.
                float reach = MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) * 0.5f + 2f;
                UiShapes.Arc(c, reach, 0f, start, sweep, paint);
                SetClip(img.IsClipped, img.ClipRect);
                break;
            }
        }
    }

    // ---- text ----

    private static void DrawText(Text t)
    {
        var chars = t.Chars;
        if (chars.Length == 0) return;
        var r = t.Rect;
        float k = t.PixelScale;
        if (k <= 0 || r.Width <= 0) return;
        var fonts = _fonts!;
        // Layout works in unscaled units, so the width is divided by the scale and the returned
        // font size multiplied by it. It must run before Lines is read.
        float sizeRef = t.Layout(fonts, r.Width / k);
        float px = sizeRef * k;
        if (px < 1f) return;
        var face = fonts.Face(px, t.Bold);
        float lineH = fonts.LineHeight(px) * t.LineSpacing;
        var lines = t.Lines;
        float total = lineH * lines.Count;
        // Alignment values run row by row, three to a row: 5 gives v = 1 and h = 2, which is
        // middle right.
        int v = (int)t.Alignment / 3, h = (int)t.Alignment % 3;
        float y = v == 0 ? r.Y : v == 1 ? r.Y + (r.Height - total) * 0.5f : r.Bottom - total;
        // Optical centring: the line box holds ascenders and descenders; nudge down a touch.
        y += px * 0.02f;
        var color = t.DrawColor;
        var ink = ToRaylib(color);
        float outline = t.OutlineWidth * k;
        var outlineInk = ToRaylib(ColorMath.WithAlpha(t.OutlineColor, t.OutlineColor.A * color.A));
        var shadowOffset = t.ShadowOffset * k;
        bool shadow = t.ShadowColor.A > 0 && shadowOffset != Vector2.Zero;
        var shadowInk = ToRaylib(ColorMath.WithAlpha(t.ShadowColor, t.ShadowColor.A * color.A));
        bool fakeBold = t.Bold && !fonts.HasTrueType;

        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var span = chars.Slice(line.Start, line.Length);
            // Measured with the face that draws, not the fixed-size one used for layout, so
            // centred and right-aligned lines match their glyphs.
            float w = face.Measure(span, px);
            float x = h == 0 ? r.X : h == 1 ? r.X + (r.Width - w) * 0.5f : r.Right - w;
            // Whole pixels keep the glyphs from being blurred by the bilinear filter.
            var pos = new Vector2(MathF.Round(x), MathF.Round(y + li * lineH));
            // The shadow is spread like the outline, so it matches the outlined letters; outline
            // and ink then go over it.
            if (shadow) DrawRun(face, span, pos + shadowOffset, px, shadowInk, outline > 0 ? outline : 0f);
            if (outline > 0) DrawRun(face, span, pos, px, outlineInk, outline);
            DrawRun(face, span, pos, px, ink, 0f);
            // raylib's built-in font has no bold, so a second copy is drawn slightly to the right:
            // 2 pixels at size 50, never less than 1.
            if (fakeBold) DrawRun(face, span, pos + new Vector2(MathF.Max(1f, px * 0.04f), 0), px, ink, 0f);
        }
    }

    /// <summary>Draws a run of characters; with <paramref name="spread"/> &gt; 0, eight times around the position (an outline).</summary>
    private static void DrawRun(FontFace face, ReadOnlySpan<char> s, Vector2 pos, float px, RColor ink, float spread)
    {
        int passes = spread > 0 ? 8 : 1;
        for (int p = 0; p < passes; p++)
        {
            var o = pos;
            if (spread > 0)
            {
                // Eight directions, 45 degrees apart, starting to the right.
                float a = p * MathF.PI / 4;
                o += new Vector2(MathF.Cos(a), MathF.Sin(a)) * spread;
            }
            float x = o.X;
            // Draw returns the advance even for a space, which moves the pen to the next
            // character.
            for (int i = 0; i < s.Length; i++) x += face.Draw(s[i], new Vector2(x, o.Y), px, ink);
        }
    }

    internal static RColor ToRaylib(EColor c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    /// <summary>
    /// Clamps first, since a value above 1 would not fit a byte, then adds 0.5 so the cast rounds
    /// to nearest: 0.5 becomes 128 and 1 becomes 255.
    /// </summary>
    private static byte B(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
