using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Engine.UI;
using SkywayStunts.Menus;

namespace SkywayStunts.Scenes;

/// <summary>
/// The pieces the menu screens share: a slowly turning sky behind them, a shade that keeps the
/// text readable, the header with the back button, the title and the totals, the tutorial
/// callout, the loading panel and the line of keyboard and gamepad help at the bottom.
/// </summary>
internal static class MenuLook
{
    /// <summary>A camera that turns slowly under <paramref name="sky"/>.</summary>
    public static void Backdrop(Scene scene, Skybox sky, float pitch = -0.12f)
    {
        RenderSettings.Of(scene).Skybox = sky;
        var go = new GameObject("MenuCamera") { Tag = "MainCamera" };
        go.Transform.Position = new Vector3(0, 30, 0);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 70f;
        go.AddComponent<SkyPan>().Pitch = pitch;
    }

    /// <summary>The screen's canvas, with a shade over the sky that darkens towards the bottom.</summary>
    public static Canvas Screen(string name)
    {
        var canvas = UiKit.Canvas(name, sortOrder: 10);
        var shade = UiKit.Image(canvas, "Shade", UiPlace.Fill(), UiSprite.Rect, ColorMath.Hex("#0E1530", 0.25f), raycast: false);
        shade.Gradient = GradientDirection.Vertical;
        shade.GradientColor = ColorMath.Hex("#060A18", 0.82f);
        return canvas;
    }

    /// <summary>
    /// The header: the back button (Esc and the pad's east button press it), the title, and the
    /// coins, score and stars pills. Returns the back button; <paramref name="totals"/> are the
    /// pills' numbers in that order.
    /// </summary>
    public static Button Header(Canvas canvas, string backName, string title, out Text?[] totals)
    {
        var back = UiKit.IconButton(canvas, backName, IconKind.ArrowLeft, UiPlace.TopLeft(40, 36, 116, 116), ButtonStyle.Dark);
        back.Cancel = true;
        var heading = UiKit.Title(canvas, "Title", title, UiPlace.TopLeft(190, 44, 780, 100), UiTheme.TitleSize);
        heading.Alignment = TextAnchor.MiddleLeft;
        var coins = UiKit.CounterPill(canvas, "Coins", IconKind.Coin, UiPlace.TopRight(40, 52, 270, 84));
        var score = UiKit.CounterPill(canvas, "Score", IconKind.Trophy, UiPlace.TopRight(330, 52, 250, 84), UiTheme.Secondary);
        var stars = UiKit.CounterPill(canvas, "Stars", IconKind.Star, UiPlace.TopRight(600, 52, 200, 84));
        totals = [coins, score, stars];
        return back;
    }

    /// <summary>The line of key help along the bottom edge.</summary>
    public static void KeyHelp(Canvas canvas, string text) =>
        UiKit.Label(canvas, "KeyHelp", text, UiPlace.Bottom(26, 1500, 50), UiTheme.CaptionSize, UiTheme.TextMuted);

    /// <summary>
    /// The loading panel named <paramref name="name"/> on a canvas of its own above the screen: a
    /// dimmed screen with a card holding the title, the bar and its percentage, and a tip. Carries
    /// the loading overlay (its banner calls, its panel choice). Hidden at first; returns the bar.
    /// </summary>
    public static Image Loading(string name, string tip, Color tint, out GameObject root)
    {
        var canvas = UiKit.Canvas(name + "Canvas", sortOrder: 40);
        var dim = UiKit.Dim(canvas, name);
        var card = UiKit.Panel(dim, "Card", UiPlace.Center(1100, 520));
        UiKit.Icon(card, "Car", IconKind.Car, UiPlace.Top(48, 150, 150), tint);
        UiKit.Title(card, "Title", "LOADING", UiPlace.Top(200, 800, 96), UiTheme.TitleSize);
        var fill = UiKit.Bar(card, "Bar", UiPlace.Top(320, 860, 46), 0f, tint);
        var percent = UiKit.Label(card, "Percent", "0%", UiPlace.Top(372, 300, 56), UiTheme.BodySize, UiTheme.TextLight, TextAnchor.MiddleCenter, bold: true);
        var follow = percent.GameObject.AddComponent<FillPercent>();
        follow.Source = fill;
        UiKit.Label(card, "Tip", tip, UiPlace.Bottom(28, 980, 56), UiTheme.SmallSize, UiTheme.TextMuted);

        var overlay = dim.GameObject.AddComponent<LoadingScript>();
        // One panel serves every overlay kind on a menu.
        overlay.LoadingPanels = [card.GameObject, card.GameObject, card.GameObject, card.GameObject];
        root = dim.GameObject;
        root.SetActive(false);
        return fill;
    }

    /// <summary>Turns the menu camera slowly about the vertical, in real time.</summary>
    private sealed class SkyPan : Component
    {
        public float Pitch;
        private float _yaw;

        protected override void Update()
        {
            _yaw += Time.UnscaledDeltaTime * 0.035f;
            Transform.Rotation = Quaternion.CreateFromYawPitchRoll(_yaw, Pitch, 0f);
        }
    }

    /// <summary>Shows a bar's fill as its whole percentage ("60%").</summary>
    private sealed class FillPercent : Component
    {
        public Image? Source;
        private Text? _text;

        protected override void Awake() => _text = GetComponent<Text>();

        protected override void Update()
        {
            if (Source != null && _text != null) LoadingScript.ShowPercent(_text, Source.FillAmount);
        }
    }
}
