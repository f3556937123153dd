using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Rendering;

namespace SkywayStunts.Engine.UI;

/// <summary>
/// Factory helpers in the game's style, so a screen builder reads like a description of the
/// screen: <c>UiKit.Panel(canvas, "PausPanel", UiPlace.Center(900, 640))</c>,
/// <c>UiKit.BigButton(panel, "Resume", "RESUME", IconKind.Play, UiPlace.Center(460, 130))</c>.
/// Every helper makes a named object under <c>parent</c> with a <see cref="RectTransform"/> placed
/// by a <see cref="UiPlace"/>, and returns its main component. Buttons are named as the screens'
/// handlers expect; decorative parts do not catch the pointer.
/// </summary>
public static class UiKit
{
    /// <summary>A new screen-space canvas (1920x1080 reference, matched half width, half height).</summary>
    public static Canvas Canvas(string name, int sortOrder = 0, string? tag = null)
    {
        var go = new GameObject(name);
        if (tag != null) go.Tag = tag;
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty named object placed in <paramref name="parent"/> (a group to show and hide together).</summary>
    public static RectTransform Group(Component parent, string name, UiPlace place)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        place.ApplyTo(rt);
        return rt;
    }

    /// <summary>A plain image (any sprite); catches the pointer unless <paramref name="raycast"/> is false.</summary>
    public static Image Image(Component parent, string name, UiPlace place, UiSprite sprite, Color color, bool raycast = true)
    {
        var rt = Group(parent, name, place);
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        img.RaycastTarget = raycast;
        return img;
    }

    /// <summary>A rounded panel with a fine light edge and a soft drop shadow; it blocks the pointer.</summary>
    public static Image Panel(Component parent, string name, UiPlace place, Color? color = null, float radius = UiTheme.PanelRadius, bool shadow = true)
    {
        var img = Image(parent, name, place, UiSprite.Rounded(radius), color ?? UiTheme.Panel);
        img.Gradient = GradientDirection.Vertical;
        img.GradientColor = ColorMath.Shade(img.Color, 0.82f);
        img.OutlineWidth = 2.5f;
        img.OutlineColor = ColorMath.WithAlpha(UiTheme.PanelStroke, 0.9f);
        if (shadow)
        {
            img.ShadowOffset = new Vector2(0, 14);
            img.ShadowSoftness = 26;
            img.ShadowColor = UiTheme.Shadow;
        }
        return img;
    }

    /// <summary>A full-screen dimmer that blocks everything below (behind a modal panel).</summary>
    public static Image Dim(Component parent, string name = "Dim") =>
        Image(parent, name, UiPlace.Fill(), UiSprite.Rect, UiTheme.Dim);

    /// <summary>
    /// A modal: a full-screen dimmer named <paramref name="name"/> (show or hide it as the panel)
    /// holding a centred card with an optional title. Returns the card.
    /// </summary>
    public static Image Modal(Component parent, string name, float width, float height, string? title = null)
    {
        var dim = Dim(parent, name);
        var card = Panel(dim, "Card", UiPlace.Center(width, height));
        if (title != null)
        {
            var ribbon = Image(card, "Ribbon", UiPlace.Top(-34, MathF.Min(width - 120, 640), 96), UiSprite.Rounded(28), UiTheme.Primary, raycast: false);
            ribbon.Gradient = GradientDirection.Vertical;
            ribbon.GradientColor = UiTheme.PrimaryDeep;
            ribbon.ShadowOffset = new Vector2(0, 8);
            ribbon.ShadowColor = ColorMath.WithAlpha(ColorMath.Shade(UiTheme.PrimaryDeep, 0.6f), 0.9f);
            Title(ribbon, "Title", title, UiPlace.Fill(10, 0, 10, 0), UiTheme.HeadingSize);
        }
        return card;
    }

    /// <summary>
    /// A modal asking a question (<see cref="Modal"/>): a message below the title and two buttons side
    /// by side at the bottom, the accepting one on the left. Show or hide its <see cref="DialogParts.Root"/>.
    /// </summary>
    public static DialogParts Dialog(Component parent, string name, string title, string messageName, string message,
        DialogChoice yes, DialogChoice no, DialogLayout layout)
    {
        var card = Modal(parent, name, layout.Width, layout.Height, title);
        var text = Label(card, messageName, message, UiPlace.Top(120, layout.TextWidth, layout.TextHeight));
        var yesButton = Button(card, yes.Name, yes.Label, UiPlace.Bottom(60, layout.ButtonWidth, 110, -layout.ButtonSpread), yes.Style, yes.Icon);
        var noButton = Button(card, no.Name, no.Label, UiPlace.Bottom(60, layout.ButtonWidth, 110, layout.ButtonSpread), no.Style, no.Icon);
        return new DialogParts(card.Transform.Parent!.GameObject, text, yesButton, noButton);
    }

    /// <summary>A text label (does not catch the pointer).</summary>
    public static Text Label(Component parent, string name, string text, UiPlace place, float size = UiTheme.BodySize,
        Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var rt = Group(parent, name, place);
        var t = rt.GameObject.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = color ?? UiTheme.TextLight;
        t.Alignment = align;
        t.Bold = bold;
        return t;
    }

    /// <summary>A bold heading with a dark outline and a drop shadow, shrinking to fit its box.</summary>
    public static Text Title(Component parent, string name, string text, UiPlace place, float size = UiTheme.TitleSize, Color? color = null)
    {
        var t = Label(parent, name, text, place, size, color, TextAnchor.MiddleCenter, bold: true);
        t.OutlineWidth = MathF.Max(2f, size * 0.05f);
        t.OutlineColor = new Color(0.04f, 0.05f, 0.16f, 0.85f);
        t.ShadowOffset = new Vector2(0, size * 0.07f);
        t.ShadowColor = new Color(0, 0, 0, 0.45f);
        t.ShrinkToFit = true;
        t.Wrap = false;
        return t;
    }

    /// <summary>A pictogram that does not catch the pointer.</summary>
    public static Image Icon(Component parent, string name, IconKind icon, UiPlace place, Color? color = null) =>
        Image(parent, name, place, UiSprite.IconOf(icon), color ?? UiTheme.TextLight, raycast: false);

    /// <summary>
    /// A chunky rounded button with a gradient face, a solid lip below it and a bold label, with an
    /// optional icon before the label. Its object is named <paramref name="name"/>.
    /// </summary>
    public static Button Button(Component parent, string name, string label, UiPlace place, ButtonStyle style = ButtonStyle.Primary,
        IconKind icon = IconKind.None, float fontSize = UiTheme.BodySize, Color? iconColor = null)
    {
        UiTheme.ButtonColors(style, out var top, out var bottom, out var ink);
        var face = Image(parent, name, place, UiSprite.Rounded(MathF.Min(UiTheme.ButtonRadius, place.Size.Y * 0.5f)), top);
        face.Gradient = GradientDirection.Vertical;
        face.GradientColor = bottom;
        face.ShadowOffset = new Vector2(0, MathF.Max(4f, place.Size.Y * 0.08f));
        face.ShadowColor = ColorMath.WithAlpha(ColorMath.Shade(bottom, 0.55f), style == ButtonStyle.Ghost ? 0f : 1f);
        face.OutlineWidth = 2f;
        face.OutlineColor = style == ButtonStyle.Ghost ? ColorMath.WithAlpha(UiTheme.TextLight, 0.5f) : new Color(1, 1, 1, 0.22f);
        var b = face.GameObject.AddComponent<Button>();
        b.TargetGraphic = face;

        float h = place.Size.Y;
        bool hasLabel = label.Length > 0;
        if (icon != IconKind.None)
        {
            float s = h * 0.56f;
            var iconPlace = hasLabel ? UiPlace.Left(h * 0.28f, s, s) : UiPlace.Center(s, s);
            var ic = Icon(face, "Icon", icon, iconPlace, iconColor ?? ink);
            if (iconColor != null) { ic.ShadowOffset = new Vector2(0, 3); ic.ShadowColor = new Color(0, 0, 0, 0.3f); }
        }
        if (hasLabel)
        {
            float left = icon != IconKind.None ? h * 0.9f : 24f;
            var t = Label(face, "Label", label, UiPlace.Fill(left, 4, 24, 10), fontSize, ink, TextAnchor.MiddleCenter, bold: true);
            t.ShrinkToFit = true;
            t.Wrap = false;
            t.ShadowOffset = new Vector2(0, 3);
            t.ShadowColor = new Color(0, 0, 0, style == ButtonStyle.Gold ? 0.12f : 0.3f);
        }
        return b;
    }

    /// <summary>A large call-to-action button with an icon (Play, Next, Claim …).</summary>
    public static Button BigButton(Component parent, string name, string label, IconKind icon, UiPlace place, ButtonStyle style = ButtonStyle.Primary) =>
        Button(parent, name, label, place, style, icon, UiTheme.HeadingSize);

    /// <summary>A round button showing only an icon (pause, home, settings).</summary>
    public static Button IconButton(Component parent, string name, IconKind icon, UiPlace place, ButtonStyle style = ButtonStyle.Secondary)
    {
        UiTheme.ButtonColors(style, out var top, out var bottom, out var ink);
        var face = Image(parent, name, place, UiSprite.Circle, top);
        face.Gradient = GradientDirection.Vertical;
        face.GradientColor = bottom;
        face.ShadowOffset = new Vector2(0, MathF.Max(4f, place.Size.Y * 0.07f));
        face.ShadowColor = ColorMath.WithAlpha(ColorMath.Shade(bottom, 0.55f), 1f);
        face.OutlineWidth = 2.5f;
        face.OutlineColor = new Color(1, 1, 1, 0.3f);
        var b = face.GameObject.AddComponent<Button>();
        b.TargetGraphic = face;
        float s = MathF.Min(place.Size.X, place.Size.Y) * 0.52f;
        Icon(face, "Icon", icon, UiPlace.Center(s, s), ink);
        return b;
    }

    /// <summary>A rounded bar: a dark track named <paramref name="name"/> with a filled child "Fill"; returns the fill image (set its fill amount).</summary>
    public static Image Bar(Component parent, string name, UiPlace place, float fill = 1f, Color? color = null)
    {
        var track = Image(parent, name, place, UiSprite.Pill, UiTheme.Track, raycast: false);
        track.OutlineWidth = 2f;
        track.OutlineColor = new Color(1, 1, 1, 0.12f);
        var c = color ?? UiTheme.Success;
        var f = Image(track, "Fill", UiPlace.Fill(4), UiSprite.Pill, c, raycast: false);
        f.Gradient = GradientDirection.Vertical;
        f.GradientColor = ColorMath.Shade(c, 0.72f);
        f.FillMethod = FillMethod.Horizontal;
        f.FillAmount = fill;
        return f;
    }

    /// <summary>A round gauge: a faint ring with a radial fill sweeping clockwise from the top; returns the fill image.</summary>
    public static Image RadialGauge(Component parent, string name, UiPlace place, float fill = 1f, Color? color = null, float thickness = 18f)
    {
        var back = Image(parent, name, place, UiSprite.Ring(thickness), new Color(1, 1, 1, 0.15f), raycast: false);
        var f = Image(back, "Fill", UiPlace.Fill(), UiSprite.Ring(thickness), color ?? UiTheme.Secondary, raycast: false);
        f.FillMethod = FillMethod.Radial360;
        f.FillAmount = fill;
        return f;
    }

    /// <summary>A horizontal slider (0..1) with a pill track, a coloured fill and a round handle.</summary>
    public static Slider Slider(Component parent, string name, UiPlace place, float value = 0f, Color? color = null)
    {
        var root = Group(parent, name, place);
        float h = place.Size.Y;
        var hit = root.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear; // an invisible hit area over the whole slider
        var track = Image(root, "Track", UiPlace.Fill(h * 0.5f, h * 0.34f, h * 0.5f, h * 0.34f), UiSprite.Pill, UiTheme.Track, raycast: false);
        var c = color ?? UiTheme.Primary;
        var fill = Image(track, "Fill", UiPlace.Fill(3), UiSprite.Pill, c, raycast: false);
        fill.Gradient = GradientDirection.Vertical;
        fill.GradientColor = ColorMath.Shade(c, 0.75f);
        var area = Group(track, "HandleArea", UiPlace.Fill());
        var handle = Image(area, "Handle", UiPlace.Center(h * 0.9f, h * 0.9f), UiSprite.Circle, UiTheme.TextLight, raycast: false);
        handle.ShadowOffset = new Vector2(0, 4);
        handle.ShadowColor = UiTheme.Shadow;
        handle.OutlineWidth = 3f;
        handle.OutlineColor = ColorMath.Shade(c, 0.8f);
        var s = root.GameObject.AddComponent<Slider>();
        s.TargetGraphic = handle;
        s.PressedScale = 1.15f; // the knob swells under the finger
        s.Fill = fill;
        s.Handle = handle.RectTransform;
        s.SetValueWithoutNotify(value);
        return s;
    }

    /// <summary>A one-line text field on a dark rounded box, with a placeholder and a caret.</summary>
    public static InputField InputField(Component parent, string name, UiPlace place, string placeholder = "",
        InputContentType contentType = InputContentType.Standard, int characterLimit = 0, float fontSize = UiTheme.BodySize)
    {
        var box = Image(parent, name, place, UiSprite.Rounded(UiTheme.SmallRadius), UiTheme.Track);
        box.OutlineWidth = 2.5f;
        box.OutlineColor = UiTheme.PanelStroke;
        box.RectTransform.ClipChildren = true;
        var text = Label(box, "Text", "", UiPlace.Fill(22, 6, 22, 6), fontSize, UiTheme.TextLight, TextAnchor.MiddleLeft);
        var ph = Label(box, "Placeholder", placeholder, UiPlace.Fill(22, 6, 22, 6), fontSize, ColorMath.WithAlpha(UiTheme.TextMuted, 0.7f), TextAnchor.MiddleLeft);
        var caret = Image(text, "Caret", UiPlace.Left(0, 3, fontSize), UiSprite.Rect, UiTheme.Primary, raycast: false);
        var f = box.GameObject.AddComponent<InputField>();
        f.TargetGraphic = box;
        f.PressedScale = 1f;
        f.TextComponent = text;
        f.Placeholder = ph;
        f.Caret = caret;
        f.ContentType = contentType;
        f.CharacterLimit = characterLimit;
        f.SetTextWithoutNotify("");
        return f;
    }

    /// <summary>
    /// A colour picker on a panel: the saturation/value square on the left, the hue strip on the
    /// right, a swatch of the current colour below the strip.
    /// </summary>
    public static ColorPicker ColorPicker(Component parent, string name, UiPlace place)
    {
        var root = Panel(parent, name, place, UiTheme.PanelLight, UiTheme.SmallRadius, shadow: false);
        float w = place.Size.X, h = place.Size.Y, pad = 18f;
        float strip = MathF.Max(40f, w * 0.12f);
        float square = MathF.Min(h - 2 * pad, w - strip - 3 * pad);
        var sv = Image(root, "SV", UiPlace.TopLeft(pad, pad, square, square), new UiSprite(SpriteShape.SaturationValue), Color.White);
        var svHandle = Image(sv, "SvHandle", UiPlace.Center(34, 34), UiSprite.Ring(5), UiTheme.TextLight, raycast: false);
        svHandle.ShadowOffset = new Vector2(0, 2);
        float stripH = square - strip - pad;
        var hue = Image(root, "Hue", UiPlace.TopLeft(2 * pad + square, pad, strip, stripH), new UiSprite(SpriteShape.HueStrip, Radius: 8), Color.White);
        var hueHandle = Image(hue, "HueHandle", UiPlace.Center(strip + 12, 14), UiSprite.Rounded(6), UiTheme.TextLight, raycast: false);
        hueHandle.OutlineWidth = 2f;
        hueHandle.OutlineColor = UiTheme.TextDark;
        var swatchBack = Image(root, "SwatchBack", UiPlace.TopLeft(2 * pad + square, pad + stripH + pad, strip, strip), UiSprite.Checker, Color.White, raycast: false);
        var preview = Image(swatchBack, "Swatch", UiPlace.Fill(), UiSprite.Rounded(8), Color.White, raycast: false);
        preview.OutlineWidth = 2f;
        preview.OutlineColor = UiTheme.PanelStroke;
        var p = root.GameObject.AddComponent<ColorPicker>();
        p.TargetGraphic = null;
        p.PressedScale = 1f;
        p.Tints = new StateTints { Normal = Color.White, Highlighted = Color.White, Pressed = Color.White, Disabled = new Color(0.6f, 0.6f, 0.6f, 1f) };
        p.SvArea = sv.RectTransform;
        p.HueArea = hue.RectTransform;
        p.SvHandle = svHandle.RectTransform;
        p.HueHandle = hueHandle.RectTransform;
        p.Preview = preview;
        p.RefreshVisuals();
        return p;
    }

    /// <summary>
    /// A horizontally scrolling strip: a clipping viewport named <paramref name="name"/> with a
    /// content row "Content" of <paramref name="contentWidth"/> reference pixels, anchored at the
    /// left edge; put items in <c>strip.Content</c>.
    /// </summary>
    public static ScrollStrip ScrollStrip(Component parent, string name, UiPlace place, float contentWidth)
    {
        var view = Image(parent, name, place, UiSprite.Rect, Color.Clear);
        view.RectTransform.ClipChildren = true;
        var content = Group(view, "Content", new UiPlace(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(contentWidth, 0)));
        var s = view.GameObject.AddComponent<ScrollStrip>();
        s.Content = content;
        return s;
    }

    /// <summary>A HUD pill with an icon and a number (coins, stars, score); returns the number text.</summary>
    public static Text CounterPill(Component parent, string name, IconKind icon, UiPlace place, Color? iconColor = null, string value = "0")
    {
        var pill = Image(parent, name, place, UiSprite.Pill, ColorMath.Hex("#0A1024", 0.78f), raycast: false);
        pill.OutlineWidth = 2f;
        pill.OutlineColor = new Color(1, 1, 1, 0.14f);
        float h = place.Size.Y;
        Icon(pill, "Icon", icon, UiPlace.Left(h * 0.12f, h * 0.86f, h * 0.86f), iconColor ?? UiTheme.Gold);
        var t = Label(pill, "Value", value, UiPlace.Fill(h * 1.08f, 0, h * 0.4f, 0), h * 0.56f, UiTheme.TextLight, TextAnchor.MiddleLeft, bold: true);
        t.ShrinkToFit = true;
        t.Wrap = false;
        return t;
    }

    /// <summary>A row of <paramref name="count"/> stars named "Star1".."StarN" in a group named <paramref name="name"/>; each star is shown or hidden by the caller.</summary>
    public static Image[] Stars(Component parent, string name, UiPlace place, int count = 3, Color? color = null)
    {
        var row = Group(parent, name, place);
        var stars = new Image[count];
        float w = place.Size.X / count, s = MathF.Min(w * 0.9f, place.Size.Y);
        for (int i = 0; i < count; i++)
        {
            float ax = count == 1 ? 0.5f : (i + 0.5f) / count;
            bool middle = count == 3 && i == 1;
            var slot = Icon(row, $"StarSlot{i + 1}", IconKind.Star, UiPlace.CentredAt(ax, middle ? 0.42f : 0.55f, s * (middle ? 1.1f : 0.9f), s * (middle ? 1.1f : 0.9f)), new Color(0, 0, 0, 0.35f));
            var star = Icon(slot, $"Star{i + 1}", IconKind.Star, UiPlace.Fill(), color ?? UiTheme.Gold);
            star.OutlineWidth = 3f;
            star.OutlineColor = UiTheme.GoldDeep;
            stars[i] = star;
        }
        return stars;
    }
}

/// <summary>One button of a <see cref="UiKit.Dialog"/>: its object name, its label, its look.</summary>
public readonly record struct DialogChoice(string Name, string Label, ButtonStyle Style = ButtonStyle.Dark, IconKind Icon = IconKind.None);

/// <summary>The size of a <see cref="UiKit.Dialog"/>: the card, the message box, the buttons' width and their distance from the centre.</summary>
public readonly record struct DialogLayout(float Width, float Height, float TextWidth, float TextHeight, float ButtonWidth, float ButtonSpread)
{
    /// <summary>The common prompt: a one-line question and two buttons.</summary>
    public static DialogLayout Prompt => new(900, 460, 800, 80, 300, 190);
}

/// <summary>What <see cref="UiKit.Dialog"/> built: the dimmer to show or hide, the message and the two buttons.</summary>
public readonly record struct DialogParts(GameObject Root, Text Message, Button Yes, Button No);
