/*
 * Builds the main view of the menu: title, totals, side buttons, exit, sign-in, PLAY and the row
 * of promoted games. One pass creates the widgets under a full-size group on the canvas and stores
 * in the controller those it needs later, such as the coin, star and score texts. Buttons go
 * through Wire together with the controller, under names taken from MainMenuNames. The banner
 * clearance comes last because it takes the finished PLAY, exit and games row.
 */
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.UI;
using N = SkywayStunts.Menus.MainMenuNames;

namespace SkywayStunts.Menus;

/// <summary>The main view: title, totals, play, the side buttons, exit and more games.</summary>
public static partial class MainMenuScene
{

    private static void BuildMainView(Canvas c, MainMenuController mm)
    {
        var view = UiKit.Group(c, "MainBg", UiPlace.Fill());
        mm.MainBg = view.GameObject;

        // The gradient ends in the same colour at zero alpha, so the tint fades out sideways
        // without shifting hue.
        var shade = UiKit.Image(view, "LeftShade", UiPlace.Fill(0, 0, 1100, 0), UiSprite.Rect, ColorMath.WithAlpha(UiTheme.Night, 0.85f), raycast: false);
        shade.Gradient = GradientDirection.Horizontal;
        shade.GradientColor = ColorMath.WithAlpha(UiTheme.Night, 0f);

        UiKit.Title(view, "Logo", "SKYWAY", UiPlace.TopLeft(70, 50, 640, 130), 128, UiTheme.TextLight);
        UiKit.Title(view, "LogoStunts", "STUNTS", UiPlace.TopLeft(70, 165, 640, 110), 108, UiTheme.Primary);
        UiKit.Label(view, "Tagline", "Ramps in the sky. Stars for the brave.", UiPlace.TopLeft(76, 285, 640, 50), UiTheme.SmallSize, UiTheme.TextMuted, TextAnchor.MiddleLeft, bold: true);

        // Offsets count from the right edge: coins take 0 to 300, stars 320 to 550 and score 570
        // to 870, which leaves gaps of 20 and stays within the 900 of the group. Widening one pill
        // means moving those after it.
        var totals = UiKit.Group(view, "Totals", UiPlace.TopRight(40, 40, 900, 84));
        mm.coinsText = UiKit.CounterPill(totals, "Coins", IconKind.Coin, UiPlace.Right(0, 300, 84));
        mm.StarText = UiKit.CounterPill(totals, "Stars", IconKind.Star, UiPlace.Right(320, 230, 84));
        mm.scoreText = UiKit.CounterPill(totals, "Score", IconKind.Trophy, UiPlace.Right(570, 300, 84));

        var side = UiKit.Group(view, "SideButtons", UiPlace.TopLeft(70, 390, 520, 520));
        Wire(UiKit.Button(side, N.FreeCoins, "FREE COINS", UiPlace.TopLeft(0, 0, 470, 104), ButtonStyle.Gold, IconKind.Gift, UiTheme.BodySize), mm);
        var ach = UiKit.Button(side, N.Achievements, "ACHIEVEMENTS", UiPlace.TopLeft(0, 130, 470, 96), ButtonStyle.Dark, IconKind.Trophy, UiTheme.SmallSize, UiTheme.Gold);
        Wire(ach, mm);
        var board = UiKit.Button(side, N.Leaderboard, "LEADERBOARD", UiPlace.TopLeft(0, 250, 470, 96), ButtonStyle.Dark, IconKind.Leaderboard, UiTheme.SmallSize, UiTheme.Secondary);
        Wire(board, mm);
        Wire(UiKit.Button(side, N.Setting, "SETTINGS", UiPlace.TopLeft(0, 370, 470, 96), ButtonStyle.Dark, IconKind.Gear, UiTheme.SmallSize), mm);

        var exit = UiKit.IconButton(view, N.Exit, IconKind.Power, UiPlace.BottomLeft(70, 50, 110, 110), ButtonStyle.Danger);
        Wire(exit, mm);

        // Games services: the sign-in button (hidden once signed in) and the promotion icons.
        var signIn = UiKit.Button(view, N.SignIn, "SIGN IN", UiPlace.TopRight(40, 290, 330, 96), ButtonStyle.Secondary, IconKind.Trophy, UiTheme.SmallSize);
        Wire(signIn, mm);
        // The enabler sits on the view's own object, not on the button it is given, so hiding the
        // button leaves the component active. The button is assigned after AddComponent returns,
        // so it is not yet there while the component is being added.
        mm.gpgEnabler = view.GameObject.AddComponent<Services.GPGEnabler>();
        mm.gpgEnabler.signin_btn = signIn.GameObject;
        mm.marketing = Services.PromotionUi.IconStrip(view, UiPlace.TopRight(40, 150, 760, 120));

        var play = UiKit.BigButton(view, N.Play, "PLAY", IconKind.Play, UiPlace.BottomRight(70, 60, 460, 150), ButtonStyle.Primary);
        play.GameObject.GetComponent<Image>()!.ShadowSoftness = 10;
        Wire(play, mm);

        // Centred, and narrow enough to stand over a bottom banner strip between the side buttons and PLAY.
        var more = UiKit.Panel(view, "MoreGames", UiPlace.Bottom(46, MoreGamesWidth, 130), UiTheme.Panel, 30, shadow: false);
        UiKit.Label(more, "MoreLabel", "MORE GAMES", UiPlace.Left(24, 160, 60), UiTheme.CaptionSize, UiTheme.TextMuted, TextAnchor.MiddleLeft, bold: true);
        // A title is both the button's object name and, in capitals, its caption. Buttons start at
        // 186, 336, 486 and 636; the fourth ends at 776, and 20 more gives the 796 of
        // MoreGamesWidth. A longer list needs that constant raised too.
        for (int i = 0; i < N.Promotions.Length; i++)
        {
            var title = N.Promotions[i];
            Wire(UiKit.Button(more, title, title.ToUpperInvariant(), UiPlace.Left(186 + i * 150, 140, 84), ButtonStyle.Ghost, IconKind.None, UiTheme.CaptionSize), mm);
        }

        // The bottom row rises over a banner strip; on a narrow window PLAY rises over the row of games.
        var clearance = view.GameObject.AddComponent<Ads.BannerClearance>();
        clearance.Items = [more.GetComponent<RectTransform>(), play.GetComponent<RectTransform>(), exit.GetComponent<RectTransform>()];
    }

    /// <summary>The row of promoted games: 24 in, the label, four buttons 150 apart, 20 out.</summary>
    private const float MoreGamesWidth = 186 + 3 * 150 + 140 + 20;
}
