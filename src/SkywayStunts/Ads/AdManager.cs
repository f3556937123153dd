using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Logging;

namespace SkywayStunts.Ads;

/// <summary>
/// The long-lived advertisement manager. Screens ask it for an ad sequence by number and show and
/// hide its three banner slots. It is reached through <see cref="Instance"/>, which never creates
/// one: in a build without a manager object every call site skips its calls. The networks behind
/// it come with the advertising subsystem; this base keeps the operations the screens call, the
/// singleton rule and the release-date gate.
/// </summary>
public class AdManager : PersistentSingleton<AdManager>
{
    /// <summary>Release date: before it no date-gated banner is shown.</summary>
    public int Day = 1, Month = 1, Year = 2000;

    /// <summary>True when the release date is not later than now (local time).</summary>
    public virtual bool ShowAdsForTimeCheck()
    {
        var release = new DateTime(Math.Clamp(Year, 1, 9999), Math.Clamp(Month, 1, 12), Math.Clamp(Day, 1, 28));
        return release <= DateTime.Now;
    }

    /// <summary>One full-screen attempt from sequence <paramref name="sequence"/>.</summary>
    public virtual void ShowSequence(int sequence) => Log.Debug($"ads: sequence {sequence} requested");

    public virtual void ShowBanner() { }
    public virtual void HideBanner() { }
    public virtual void ShowBanner02() { }
    public virtual void HideBanner02() { }
    public virtual void ShowAdmobBannerRectangle() { }
    public virtual void HideAdmobBannerRectangle() { }
}
