/*
 * Builds a fixed sample screen in one pass, with literal texts, amounts and colours in place of
 * game data. Build makes the canvas first, then four containers on it: a top bar, a results card,
 * a garage panel and a scrolling icon strip. Each container must exist before its contents,
 * because the UiKit factories attach a widget to the parent they are given, at the spot a UiPlace
 * describes. The class keeps no state, so each call makes another canvas, and the returned canvas
 * is the caller's way to reach the widgets.
 */
using System.Numerics;
using SkywayStunts.Engine.Rendering;

namespace SkywayStunts.Engine.UI;

/// <summary>
/// Every widget kind of the toolkit on one canvas, in the game's style: the gallery's interface
/// board and the visual check of the renderer. Buttons are named; nothing is wired to them.
/// </summary>
public static class UiShowcase
{
    /// <summary>Builds the board on a new canvas named <paramref name="name"/>.</summary>
    public static Canvas Build(string name = "WidgetBoard", int sortOrder = 0)
    {
        var canvas = UiKit.Canvas(name, sortOrder);

        // Top bar: pause, totals.
        var top = UiKit.Group(canvas, "TopBar", UiPlace.TopStrip(120, 20));
        UiKit.IconButton(top, "Paus", IconKind.Pause, UiPlace.Left(10, 100, 100), ButtonStyle.Dark);
        // Right offsets count inwards from the right edge, so the three pills step by 270: 250 of
        // width plus a gap of 20. A wider pill needs a larger step.
        UiKit.CounterPill(top, "Coins", IconKind.Coin, UiPlace.Right(560, 250, 80), UiTheme.Gold, "12,450");
        UiKit.CounterPill(top, "Stars", IconKind.Star, UiPlace.Right(290, 250, 80), UiTheme.Gold, "38");
        UiKit.CounterPill(top, "Score", IconKind.Trophy, UiPlace.Right(20, 250, 80), UiTheme.Secondary, "9,120");

        // Left: a results card.
        var card = UiKit.Panel(canvas, "completePanel", UiPlace.Left(60, 760, 780, 40));
        UiKit.Title(card, "Heading", "LEVEL COMPLETE!", UiPlace.Top(36, 680, 96));
        UiKit.Stars(card, "Stars", UiPlace.Top(150, 420, 140));
        UiKit.Label(card, "timetext", "1 : 05", UiPlace.Top(310, 600, 60), UiTheme.HeadingSize, UiTheme.TextLight, bold: true);
        UiKit.Label(card, "Caption", "Time", UiPlace.Top(370, 600, 40), UiTheme.SmallSize, UiTheme.TextMuted);
        UiKit.Icon(card, "CoinIcon", IconKind.Coin, UiPlace.Top(430, 64, 64, -90), UiTheme.Gold);
        UiKit.Label(card, "cliamText", "1275", UiPlace.Top(430, 200, 64, 40), UiTheme.HeadingSize, UiTheme.Gold, TextAnchor.MiddleLeft, bold: true);
        // The last argument shifts the button's centre: at -175 and 175 with a width of 320, the
        // pair leaves a gap of 30 around the card's middle.
        UiKit.BigButton(card, "Claim", "CLAIM", IconKind.Check, UiPlace.Bottom(170, 320, 110, -175), ButtonStyle.Success);
        UiKit.BigButton(card, "Claim*2", "x2", IconKind.Video, UiPlace.Bottom(170, 320, 110, 175), ButtonStyle.Gold);
        UiKit.IconButton(card, "Home", IconKind.Home, UiPlace.Bottom(36, 110, 110, -150), ButtonStyle.Secondary);
        UiKit.IconButton(card, "Restart", IconKind.Restart, UiPlace.Bottom(36, 110, 110, 0), ButtonStyle.Secondary);
        UiKit.IconButton(card, "Next", IconKind.ArrowRight, UiPlace.Bottom(36, 110, 110, 150), ButtonStyle.Primary);

        // Right column: garage bits.
        var garage = UiKit.Panel(canvas, "Garage", UiPlace.Right(60, 1000, 780, 40));
        UiKit.Label(garage, "Title", "UPGRADE", UiPlace.TopLeft(40, 26, 400, 60), UiTheme.HeadingSize, bold: true, align: TextAnchor.MiddleLeft);
        // These four arrays are parallel: index i describes one upgrade row, and the loop bound of
        // 4 has to match their length.
        string[] tracks = { "speed", "nitro", "accelarator", "steering" };
        IconKind[] icons = { IconKind.Speed, IconKind.Nitro, IconKind.Pedal, IconKind.SteeringWheel };
        Color[] colors = { UiTheme.Primary, UiTheme.Secondary, UiTheme.Success, UiTheme.Gold };
        float[] fills = { 0.65f, 0.4f, 0.85f, 0.2f };
        for (int i = 0; i < 4; i++)
        {
            // Rows start at 110, 196, 282 and 368. The last one ends at 428, above the music row
            // at 470.
            float y = 110 + i * 86;
            UiKit.Icon(garage, tracks[i] + "Icon", icons[i], UiPlace.TopLeft(40, y, 60, 60), colors[i]);
            UiKit.Bar(garage, tracks[i] + "Bar", UiPlace.TopLeft(120, y + 12, 400, 36), fills[i], colors[i]);
            UiKit.Button(garage, tracks[i], "500", UiPlace.TopLeft(540, y + 2, 170, 58), ButtonStyle.Success, IconKind.Coin, UiTheme.SmallSize, UiTheme.Gold);
        }
        var picker = UiKit.ColorPicker(garage, "Paint", UiPlace.TopRight(30, 100, 250, 230));
        picker.SetColorWithoutNotify(new Color(0.95f, 0.25f, 0.2f));
        var hex = UiKit.InputField(garage, "HexField", UiPlace.TopRight(30, 346, 250, 64), "#RRGGBB", InputContentType.Hex, 9, UiTheme.SmallSize);
        hex.SetTextWithoutNotify("#F2402F");
        UiKit.Label(garage, "MusicLabel", "Music", UiPlace.TopLeft(40, 470, 160, 50), UiTheme.SmallSize, UiTheme.TextMuted, TextAnchor.MiddleLeft);
        UiKit.Slider(garage, "_musicSlider", UiPlace.TopLeft(200, 466, 500, 56), 0.5f);
        UiKit.Label(garage, "SoundLabel", "Sound", UiPlace.TopLeft(40, 540, 160, 50), UiTheme.SmallSize, UiTheme.TextMuted, TextAnchor.MiddleLeft);
        UiKit.Slider(garage, "_SoundSlider", UiPlace.TopLeft(200, 536, 500, 56), 0.9f, UiTheme.Secondary);
        var gauge = UiKit.RadialGauge(garage, "NitroGauge", UiPlace.BottomRight(40, 40, 150, 150), 0.7f, UiTheme.Secondary);
        // RadialGauge returns the fill, so its parent is the faint background ring. Attaching the
        // icon there makes it a sibling of the fill, centred in the gauge.
        UiKit.Icon(gauge.Transform.Parent!.GameObject.GetComponent<Image>()!, "NosIcon", IconKind.Nitro, UiPlace.Center(70, 70), UiTheme.Secondary);
        UiKit.Button(garage, "Locked", "LOCKED", UiPlace.BottomLeft(40, 50, 280, 90), ButtonStyle.Danger, IconKind.Lock).Interactable = false;
        UiKit.Button(garage, "Ghost", "Back", UiPlace.BottomLeft(340, 50, 240, 90), ButtonStyle.Ghost, IconKind.ArrowLeft);

        // Bottom: a strip of every pictogram.
        var strip = UiKit.ScrollStrip(canvas, "IconStrip", UiPlace.BottomStrip(130, 20), (int)IconKind.Exit * 130 + 40);
        // The strip's width relies on None being 0 and Exit being the last kind, so that Exit's
        // value equals the number of icons: 40 * 130 + 40 = 5240.
        var all = Enum.GetValues<IconKind>();
        int n = 0;
        for (int i = 0; i < all.Length; i++)
        {
            if (all[i] == IconKind.None) continue;
            var style = (ButtonStyle)(n % 5);
            // Position follows n, not i, so skipping None leaves no hole: the first button starts
            // at 20, and the fortieth at 5090 and ends at 5200, inside the content.
            UiKit.IconButton(strip.Content!, all[i].ToString(), all[i], UiPlace.Left(20 + n * 130, 110, 110), style);
            n++;
        }
        return canvas;
    }
}
