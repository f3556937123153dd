using SkywayStunts.Ads;
using SkywayStunts.Services;
using N = SkywayStunts.Menus.MainMenuNames;

namespace SkywayStunts.Menus;

public sealed partial class MainMenuController
{
    /// <summary>The sign-in button's driver, the free-coins panel and the promotion icon strip.</summary>
    public GPGEnabler? gpgEnabler;
    public FreeCashScript? freeCash;
    public MarketingIconScript? marketing;

    /// <summary>The games-services, free-coins and promotion-icon buttons; false for any other name.</summary>
    private bool ServicesButtonClick(string name)
    {
        switch (name)
        {
            case N.SignIn:
                gpgEnabler?.signinbtn_click();
                return true;
            case FreeCoinsPanel.ClosePopup:
                freeCash?.CloseFreeCashPopup();
                return true;
        }
        int offer = Array.IndexOf(FreeCoinsPanel.WatchButtons, name);
        if (offer >= 0)
        {
            freeCash?.Watch(offer + 1);
            return true;
        }
        if (Array.IndexOf(MarketingIconScript.Titles, name) < 0) return false;
        StorePages.OpenPromoted(name);
        return true;
    }
}
