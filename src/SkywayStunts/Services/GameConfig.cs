using System.Text.Json;
using System.Text.Json.Nodes;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Services;

namespace SkywayStunts.Services;

/// <summary>Screen position of a banner slot.</summary>
public enum BannerPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>One advertisement sequence: the networks to rotate through, the fail-over network, and whether the first request after launch shows nothing.</summary>
public sealed record AdSequenceConfig(IReadOnlyList<int> Networks, int FailOver, bool SkipFirst)
{
    /// <summary>Two sequences are equal when they list the same networks in the same order with the same fail-over and first-skip.</summary>
    public bool Equals(AdSequenceConfig? other) =>
        other is not null && FailOver == other.FailOver && SkipFirst == other.SkipFirst && Networks.SequenceEqual(other.Networks);

    public override int GetHashCode() => HashCode.Combine(Networks.Count, FailOver, SkipFirst);
}

/// <summary>One achievement of the games service: our key for it, the service's id, and the name players see.</summary>
public sealed record AchievementConfig(string Key, string Id, string Name, string Description = "");

/// <summary>Advertising configuration: unit identifiers, banner positions, the release date of the banner gate and the sequence table.</summary>
public sealed class AdConfig
{
    public string BannerId { get; internal set; } = "";
    public string Banner02Id { get; internal set; } = "";
    public string RectangleId { get; internal set; } = "";
    public string InterstitialId { get; internal set; } = "";
    public string RewardedId { get; internal set; } = "";
    public string VideoGameId { get; internal set; } = "";
    /// <summary>Placement name of the video network's rewarded videos; empty means the default placement.</summary>
    public string RewardedPlacement { get; internal set; } = "";
    public string FbInterstitialId { get; internal set; } = "";
    public BannerPosition BannerPosition { get; internal set; } = BannerPosition.Top;
    public BannerPosition Banner02Position { get; internal set; } = BannerPosition.Bottom;
    public BannerPosition RectanglePosition { get; internal set; } = BannerPosition.BottomLeft;
    /// <summary>Banners and promotion icons of the date gate show from this date on (local time).</summary>
    public DateOnly ReleaseDate { get; internal set; } = new(2000, 1, 1);
    /// <summary>The sequence table, indexed by sequence number. Every sequence has at least one network.</summary>
    public IReadOnlyList<AdSequenceConfig> Sequences { get; internal set; } = [];

    /// <summary>How the stand-in of the interstitial-and-banner network behaves.</summary>
    public AdNetworkSettings MobileAds { get; internal set; } = new();

    /// <summary>How the stand-in of the video network behaves.</summary>
    public AdNetworkSettings VideoAds { get; internal set; } = new();

    /// <summary>How the stand-in of the second interstitial network behaves.</summary>
    public AdNetworkSettings AudienceAds { get; internal set; } = new();
}

/// <summary>Games-services configuration: the leaderboard and the 23 achievements.</summary>
public sealed class GamesServicesConfig
{
    public const int AchievementCount = 23;

    public string LeaderboardId { get; internal set; } = "";

    /// <summary>Whether signing in to the local account succeeds (the stand-in of the player's answer).</summary>
    public bool SignInSucceeds { get; internal set; } = true;

    /// <summary>Entry NN−1 belongs to achievement NN (1–23).</summary>
    public IReadOnlyList<AchievementConfig> Achievements { get; internal set; } = [];

    /// <summary>The service id of achievement <paramref name="number"/> (1–23), or "" when not configured.</summary>
    public string AchievementId(int number) =>
        number >= 1 && number <= Achievements.Count ? Achievements[number - 1].Id : "";
}

/// <summary>
/// What the game takes from configuration rather than code: store-page addresses, advertising
/// identifiers and sequences, banner positions, release dates and games-services identifiers.
/// <para>
/// <see cref="Load"/> reads the defaults shipped in <c>Content/config.defaults.json</c>, then overlays a
/// <c>config.json</c> beside the progress store when there is one: each setting present there replaces
/// the default (objects merge setting by setting; lists such as the sequence table are replaced whole).
/// A malformed file gives one log line naming it and the problem, and is ignored; a setting with a
/// bad value gives a log line and keeps its earlier value. Only absolute http and https addresses are
/// accepted. Nothing here throws.
/// </para>
/// </summary>
public sealed class GameConfig
{
    public const string DefaultsFileName = "config.defaults.json";
    public const string OverrideFileName = "config.json";

    internal readonly Dictionary<string, string> StorePagesByTitle = new(StringComparer.Ordinal);

    /// <summary>Store-page address of each promoted title, by the title's button or operation name ("Brivolt" …).</summary>
    public IReadOnlyDictionary<string, string> StorePages => StorePagesByTitle;

    /// <summary>The game's own store page (the rate prompt opens it), or null when none is configured.</summary>
    public string? GamePage { get; internal set; }

    /// <summary>Store page of the games-services app (the install dialog opens it), or null.</summary>
    public string? GamesAppPage { get; internal set; }

    /// <summary>Package identifier of the games-services app.</summary>
    public string GamesAppPackage { get; internal set; } = "";

    /// <summary>The games-services app's name as players see it (the install dialog names it).</summary>
    public string GamesAppName { get; internal set; } = "Games Hub";

    /// <summary>Whether the games-services app counts as installed (the desktop has no package manager to ask).</summary>
    public bool GamesAppInstalled { get; internal set; } = true;

    /// <summary>Release date of the stand-alone promotion strip.</summary>
    public DateOnly PromotionReleaseDate { get; internal set; } = new(2000, 1, 1);

    public AdConfig Ads { get; } = new();

    public GamesServicesConfig GamesServices { get; } = new();

    /// <summary>The store-page address of a promoted title, or null for a title with no (valid) address.</summary>
    public string? StorePage(string title) => StorePagesByTitle.TryGetValue(title, out var url) ? url : null;

    /// <summary>
    /// Loads the defaults from the application's Content folder and overlays <c>config.json</c> from
    /// <paramref name="storeDirectory"/> (the folder of the progress store) when it exists.
    /// </summary>
    public static GameConfig Load(string? storeDirectory)
    {
        string defaults = Path.Combine(AppContext.BaseDirectory, "Content", DefaultsFileName);
        string? overrides = string.IsNullOrEmpty(storeDirectory) ? null : Path.Combine(storeDirectory, OverrideFileName);
        return Load(defaults, overrides);
    }

    internal static GameConfig Load(string defaultsPath, string? overridePath)
    {
        var config = new GameConfig();
        if (ReadFile(defaultsPath, required: true) is { } defaults)
        {
            ConfigReader.Apply(defaults, defaultsPath, config);
        }
        else if (ReadEmbedded() is { } embedded)
        {
            Log.Warn($"{defaultsPath}: using the defaults built into the game instead");
            ConfigReader.Apply(embedded, "built-in " + DefaultsFileName, config);
        }
        if (overridePath != null && ReadFile(overridePath, required: false) is { } overrides)
            ConfigReader.Apply(overrides, overridePath, config);
        return config;
    }

    private static readonly JsonDocumentOptions Lenient = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        // A name given twice is a malformed file, refused as a whole when read rather than
        // throwing later from whichever setting first looks into that object.
        AllowDuplicateProperties = false,
    };

    /// <summary>Reads and parses one file; null (with one log line when it exists but is unusable) when there is nothing to apply.</summary>
    private static JsonObject? ReadFile(string path, bool required)
    {
        string text;
        try
        {
            if (!File.Exists(path))
            {
                if (required) Log.Warn($"configuration file {path} is missing");
                return null;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"configuration file {path} cannot be read ({e.Message}); it is ignored");
            return null;
        }
        return Parse(text, path);
    }

    private static JsonObject? Parse(string text, string name)
    {
        try
        {
            var node = JsonNode.Parse(text, documentOptions: Lenient);
            if (node is JsonObject obj) return obj;
            Log.Warn($"configuration file {name} is malformed (the top level must be an object {{ ... }}); it is ignored and the defaults are used");
        }
        catch (JsonException e)
        {
            Log.Warn($"configuration file {name} is malformed ({e.Message}); it is ignored and the defaults are used");
        }
        return null;
    }

    private static JsonObject? ReadEmbedded()
    {
        using var stream = typeof(GameConfig).Assembly.GetManifestResourceStream("SkywayStunts.Content." + DefaultsFileName);
        if (stream == null) return null;
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd(), "built-in " + DefaultsFileName);
    }
}
