using SkywayStunts.Engine.Rendering;
using SkywayStunts.Engine.UI;

namespace SkywayStunts.Ads;

/// <summary>One of our own titles as a house ad shows it: its name (the promotion's button name), a line and its colours.</summary>
public readonly record struct HouseAdTitle(string Name, string Tagline, IconKind Icon, Color Top, Color Bottom);

/// <summary>The titles the house ads take turns on, and the object names their screens are pressed by.</summary>
public static class HouseAds
{
    public const string Interstitial = "HouseAd";
    public const string CloseAd = "CloseAd";
    public const string InstallAd = "InstallAd";
    public const string Video = "VideoAd";
    public const string SkipVideo = "SkipVideo";
    public const string CloseVideo = "CloseVideo";
    public const string Banner = "AdBanner";
    public const string Rectangle = "AdRectangle";

    public static readonly HouseAdTitle[] Titles =
    [
        new("Zantrip", "Race the canyon rim at sunset!", IconKind.Flag, ColorMath.Hex("#FF8A3D"), ColorMath.Hex("#B8321C")),
        new("Oxbelle", "Herd, harvest and build your valley farm.", IconKind.Heart, ColorMath.Hex("#7BD96A"), ColorMath.Hex("#2E7D32")),
        new("Throvik", "Pilot a cargo jet through thunderstorms.", IconKind.Speed, ColorMath.Hex("#5AB8FF"), ColorMath.Hex("#1C4FA8")),
        new("Brivolt", "Electric karts. Neon tracks. No brakes.", IconKind.Nitro, ColorMath.Hex("#C77DFF"), ColorMath.Hex("#5A189A")),
        new("Quennix", "Stack the tower higher than the clouds.", IconKind.Star, ColorMath.Hex("#FFD447"), ColorMath.Hex("#D17A00")),
        new("Dastrel", "Drift the mountain passes with your crew.", IconKind.Car, ColorMath.Hex("#FF5C6C"), ColorMath.Hex("#8E1B2B")),
        new("Vorquen", "Park anything, anywhere, against the clock.", IconKind.Clock, ColorMath.Hex("#33E0C8"), ColorMath.Hex("#0F7A6C")),
    ];
}
