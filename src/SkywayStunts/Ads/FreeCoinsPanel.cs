using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Engine.UI;

namespace SkywayStunts.Ads;

/// <summary>
/// Builds the free-coins panel's content into a host card (the main menu's "FreeCoins" panel): the
/// coin total, the four offers side by side, each with its counter and its watch button, and the
/// popup announcing a payout. The names are what scripts and tests press.
/// </summary>
public static class FreeCoinsPanel
{
    public const string Popup = "FreeCashPopup", PopupText = "FreeCashText", ClosePopup = "CloseFreeCashPopup", Total = "TotalCoinsText";
    public static readonly string[] WatchButtons = ["WatchAdFor2000", "WatchAdFor5000", "WatchAdFor15000", "WatchAdFor50000"];

    /// <summary>Fills <paramref name="card"/> (at least 1500 x 640 reference pixels) and returns the panel's script.</summary>
    public static FreeCashScript Build(Component card)
    {
        var script = card.GameObject.AddComponent<FreeCashScript>();
        script.TotalCoinsText = UiKit.CounterPill(card, Total, IconKind.Coin, UiPlace.Top(80, 360, 76));

        FreeCashOffer[] offers =
        [
            Offer<FreeCash1>(card, 0, static o => o.WatchAdFor2000()),
            Offer<FreeCash2>(card, 1, static o => o.WatchAdFor5000()),
            Offer<FreeCash3>(card, 2, static o => o.WatchAdFor15000()),
            Offer<FreeCash4>(card, 3, static o => o.WatchAdFor50000()),
        ];

        // The popup comes last so it draws over the offers.
        var popup = UiKit.Modal(card, Popup, 820, 480, "FREE COINS!");
        UiKit.Icon(popup, "Coins", IconKind.Coin, UiPlace.Top(100, 120, 120), UiTheme.Gold);
        var amount = UiKit.Title(popup, PopupText, "0", UiPlace.Top(230, 600, 100), UiTheme.TitleSize, UiTheme.Gold);
        var close = UiKit.Button(popup, ClosePopup, "GREAT!", UiPlace.Bottom(40, 320, 110), ButtonStyle.Success, IconKind.Check);
        close.OnClick += _ => script.CloseFreeCashPopup();
        var popupRoot = popup.Transform.Parent!.GameObject;
        script.FreeCashPopup = popupRoot;
        foreach (var o in offers)
        {
            o.FreeCashPopup = popupRoot;
            o.FreeCashText = amount;
        }
        popupRoot.SetActive(false);
        script.offers = offers;
        return script;
    }

    private static FreeCashOffer Offer<T>(Component card, int i, Action<T> watch) where T : FreeCashOffer, new()
    {
        var box = UiKit.Panel(card, $"FreeCash{i + 1}", UiPlace.CentredAt((i + 0.5f) / 4f, 0.58f, 330, 400), UiTheme.PanelLight, UiTheme.SmallRadius, shadow: false);
        var offer = box.GameObject.AddComponent<T>();
        UiKit.Icon(box, "Coin", IconKind.Coin, UiPlace.Top(24, 90, 90), UiTheme.Gold);
        UiKit.Title(box, "Amount", offer.CoinsText, UiPlace.Top(120, 290, 70), UiTheme.HeadingSize, UiTheme.Gold);
        UiKit.Label(box, "Needs", $"after {offer.Threshold} videos", UiPlace.Top(190, 290, 44), UiTheme.CaptionSize, UiTheme.TextMuted);
        var row = UiKit.Group(box, "Counter", UiPlace.Top(240, 290, 50));
        offer.AdsText = UiKit.Label(row, "AdsText", "0", UiPlace.Left(40, 100, 50), UiTheme.BodySize, UiTheme.TextLight, TextAnchor.MiddleRight, bold: true);
        UiKit.Label(row, "Of", $"/ {offer.Threshold}", UiPlace.Left(150, 100, 50), UiTheme.BodySize, UiTheme.TextMuted, TextAnchor.MiddleLeft, bold: true);
        var button = UiKit.Button(box, WatchButtons[i], "WATCH", UiPlace.Bottom(24, 270, 96), ButtonStyle.Gold, IconKind.Video);
        button.OnClick += _ => watch(offer);
        return offer;
    }
}
