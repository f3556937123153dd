using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Engine.UI;
using SkywayStunts.Menus;
using N = SkywayStunts.Menus.ModeSelectionNames;

namespace SkywayStunts.Scenes;

/// <summary>
/// "ModeSelection": under a dusk sky, three large mode cards side by side (racing, stunts, free
/// drive), the header with the back button and the totals, the tutorial hint under the cards and
/// the loading panel over everything.
/// </summary>
public static class ModeSelectionScene
{
    public static SceneDefinition Definition { get; } = new(SceneCatalog.ModeSelection, Build);

    public static void Build(Scene scene)
    {
        MenuLook.Backdrop(scene, Skybox.CandyDusk);
        var screen = new GameObject(N.Controller).AddComponent<modeselection>();

        var canvas = MenuLook.Screen("ModeCanvas");
        MenuLook.Header(canvas, N.ModeBack, "SELECT MODE", out var totals).OnClick += screen.ButtonClick;
        screen.upperlayerText = totals;

        var racing = ModeCard(canvas, N.RacingMode, "RACING", "15 sky-high tracks against the clock", IconKind.Flag, ButtonStyle.Primary, -580);
        racing.OnClick += screen.ButtonClick;
        racing.IsFirstChoice = true;
        ModeCard(canvas, N.StuntMode, "STUNTS", "15 impossible loops, ramps and jumps", IconKind.Nitro, ButtonStyle.Danger, 0)
            .OnClick += screen.ButtonClick;
        ModeCard(canvas, N.FreeDrive, "FREE DRIVE", "Roam the open skyway and hunt gift boxes", IconKind.Car, ButtonStyle.Success, 580)
            .OnClick += screen.ButtonClick;

        // Below the mode cards and their focus ring, above the keys line; the ring round RACING marks it.
        screen.Tutstates = TutorialHint.Card(canvas, N.ModeHint, "Pick RACING for your first race: click it, or press Enter or gamepad A.",
            UiPlace.Bottom(78, 1000, 108), [N.RacingMode], HintArrow.None);
        MenuLook.KeyHelp(canvas, "Arrows / stick: choose     Enter / A: go     Esc / B: back");

        screen.loadingfill = MenuLook.Loading(N.Loading, "Tip: hold Shift or the right shoulder for a nitro boost.", UiTheme.Secondary, out var loading);
        screen.loading = loading;
    }

    /// <summary>A tall mode card: a round badge with the mode's picture, its name and a line about it.</summary>
    private static Button ModeCard(Canvas canvas, string name, string title, string about, IconKind icon, ButtonStyle style, float x)
    {
        var card = UiKit.Button(canvas, name, "", UiPlace.Center(500, 600, x, 30), style);
        card.GameObject.GetComponent<Image>()!.ShadowOffset = new System.Numerics.Vector2(0, 18);
        var badge = UiKit.Image(card, "Badge", UiPlace.Top(70, 250, 250), UiSprite.Circle, new Color(0.04f, 0.06f, 0.18f, 0.35f), raycast: false);
        badge.OutlineWidth = 4f;
        badge.OutlineColor = new Color(1, 1, 1, 0.45f);
        var pic = UiKit.Icon(badge, "Icon", icon, UiPlace.Center(150, 150), UiTheme.TextLight);
        pic.ShadowOffset = new System.Numerics.Vector2(0, 6);
        pic.ShadowColor = new Color(0, 0, 0, 0.3f);
        UiKit.Title(card, "Name", title, UiPlace.Top(350, 440, 90), UiTheme.HeadingSize);
        var line = UiKit.Label(card, "About", about, UiPlace.Top(450, 420, 110), UiTheme.SmallSize, UiTheme.TextLight, TextAnchor.MiddleCenter, bold: true);
        line.ShadowOffset = new System.Numerics.Vector2(0, 2);
        line.ShadowColor = new Color(0, 0, 0, 0.35f);
        return card;
    }
}
