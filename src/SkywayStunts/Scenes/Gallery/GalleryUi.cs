/*
 * Builds a canvas that shows the widget kinds with fixed sample values. Build works in one pass:
 * it creates the canvas, hangs the panels and buttons on it, fills the panels with their own
 * children, and returns the canvas to the caller. Positions inside a panel or tile are relative to
 * that parent, so moving a panel takes its contents along. No click or change handlers are
 * attached here.
 */
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.UI;
using Color = SkywayStunts.Engine.Rendering.Color;

namespace SkywayStunts.Scenes.Gallery;

/// <summary>The gallery's canvas: every widget kind, laid out round the edges of the 3D view.</summary>
public static class GalleryUi
{
    public static Canvas Build()
    {
        var canvas = UiKit.Canvas("Gallery Canvas");

        // Top left: the title card with coins and stars.
        var card = UiKit.Panel(canvas, "TitleCard", UiPlace.TopLeft(36, 36, 560, 250));
        UiKit.Title(card, "Title", "SKYWAY STUNTS", UiPlace.TopLeft(34, 22, 500, 90), 68);
        UiKit.Label(card, "Subtitle", "Gallery · every mesh, light and widget", UiPlace.TopLeft(36, 104, 500, 44), UiTheme.SmallSize, UiTheme.TextMuted);
        UiKit.CounterPill(card, "Coins", IconKind.Coin, UiPlace.TopLeft(34, 166, 220, 60), value: "12,450");
        UiKit.Stars(card, "Stars", UiPlace.TopLeft(290, 160, 230, 72));

        // Right: a settings panel with a slider, a text field, a colour picker, gauges.
        var side = UiKit.Panel(canvas, "SidePanel", UiPlace.TopRight(36, 36, 470, 760));
        // Rows start 30 in from the left and are at most 410 wide, which leaves the same margin on
        // the right of the 470 wide panel.
        UiKit.Label(side, "PaintLabel", "PAINT", UiPlace.TopLeft(30, 22, 300, 44), UiTheme.SmallSize, UiTheme.TextMuted, bold: true);
        var picker = UiKit.ColorPicker(side, "ColorPicker", UiPlace.TopLeft(30, 70, 410, 300));
        picker.Color = Color.FromHex("#E8322E");
        UiKit.Label(side, "VolumeLabel", "MUSIC", UiPlace.TopLeft(30, 392, 300, 44), UiTheme.SmallSize, UiTheme.TextMuted, bold: true);
        UiKit.Slider(side, "MusicSlider", UiPlace.TopLeft(30, 440, 410, 56), 0.65f);
        UiKit.Label(side, "NameLabel", "DRIVER", UiPlace.TopLeft(30, 512, 300, 44), UiTheme.SmallSize, UiTheme.TextMuted, bold: true);
        UiKit.InputField(side, "DriverName", UiPlace.TopLeft(30, 560, 410, 70), "Your name").SetTextWithoutNotify("Ace Rider");
        UiKit.Bar(side, "NitroBar", UiPlace.TopLeft(30, 660, 260, 40), 0.72f, UiTheme.Secondary);
        // Shares the last row with the nitro bar, which ends at 290, so the gauge starts at 330
        // and ends at 410.
        UiKit.RadialGauge(side, "SpeedGauge", UiPlace.TopLeft(330, 644, 80, 80), 0.6f, UiTheme.Primary, 12);

        // Bottom: the main buttons, one disabled, and a scrolling strip of cars.
        UiKit.BigButton(canvas, "PlayButton", "PLAY", IconKind.Play, UiPlace.BottomLeft(40, 40, 300, 110));
        // Each button starts 20 past the end of the one before: 40 + 300 + 20 = 360, then 620, 860
        // and 1080. A change of width shifts those that follow.
        UiKit.Button(canvas, "GarageButton", "GARAGE", UiPlace.BottomLeft(360, 48, 240, 94), ButtonStyle.Secondary, IconKind.Car);
        UiKit.Button(canvas, "ClaimButton", "CLAIM", UiPlace.BottomLeft(620, 48, 220, 94), ButtonStyle.Success, IconKind.Check);
        UiKit.Button(canvas, "QuitButton", "QUIT", UiPlace.BottomLeft(860, 48, 200, 94), ButtonStyle.Danger, IconKind.Close);
        UiKit.Button(canvas, "LockedButton", "LOCKED", UiPlace.BottomLeft(1080, 48, 220, 94), ButtonStyle.Gold, IconKind.Lock).Interactable = false;
        // Sits beside the title card, whose right edge is at 36 + 560 = 596.
        UiKit.IconButton(canvas, "PauseButton", IconKind.Pause, UiPlace.TopLeft(620, 48, 96, 96));

        // The last argument is the content width: six tiles at a pitch of 180 plus a margin of 20
        // make 1100, wider than the 520 on show, so the strip has something to scroll. The 6 must
        // follow the number of names below.
        var strip = UiKit.ScrollStrip(canvas, "CarStrip", UiPlace.BottomRight(36, 36, 520, 150), 6 * 180 + 20);
        string[] cars = ["Comet", "Bolt", "Mako", "Zephyr", "Rook", "Nova"];
        for (int i = 0; i < cars.Length; i++)
        {
            // Tiles hang on the strip's content rather than the strip, so they move with the
            // scrolling. The last one spans 920 to 1080, leaving 20 at the end. The first tile
            // gets the deeper colour that marks it out.
            var tile = UiKit.Panel(strip.Content!, "Car" + i, UiPlace.Left(20 + i * 180, 160, 140), i == 0 ? UiTheme.PrimaryDeep : UiTheme.PanelLight, UiTheme.SmallRadius, shadow: false);
            // The first three cars show a car icon and the rest a lock; this is chosen by position
            // in the list, not by any saved progress.
            UiKit.Icon(tile, "Icon", i < 3 ? IconKind.Car : IconKind.Lock, UiPlace.Top(14, 70, 70));
            UiKit.Label(tile, "Name", cars[i], UiPlace.Bottom(10, 150, 40), UiTheme.CaptionSize, UiTheme.TextLight, TextAnchor.MiddleCenter, bold: true);
        }
        return canvas;
    }
}
