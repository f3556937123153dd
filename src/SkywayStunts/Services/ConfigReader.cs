/*
 * Copies settings from a parsed JSON object into a live GameConfig. Control starts in Apply, and
 * Root hands each nested section to a method of its own, which walks the names it finds and
 * switches on them. Small typed readers such as Text, Number and Flag check one node and return
 * null on failure, having already logged the reason through Bad, so callers assign only on a
 * non-null result. Settings are written in place as they are met, so a later bad one does not undo
 * earlier good ones. Applying a second file to the same GameConfig therefore overlays the first,
 * which is how GameConfig.Load puts the player's file over the defaults.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Services;

namespace SkywayStunts.Services;

/// <summary>
/// Applies one parsed configuration file onto a <see cref="GameConfig"/>: every setting present and
/// valid replaces the current value; a bad one is logged (naming the file and the setting) and the
/// current value stays.
/// </summary>
internal sealed class ConfigReader
{
    /// <summary>Advertising network codes as stored in the sequence table.</summary>
    internal static readonly IReadOnlyDictionary<string, int> NetworkCodes = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["EMPTY"] = -1,
        ["ADMOBINTERSTITIAL"] = 0,
        ["UNITYADS"] = 2,
        ["FACEBOOKINTERSTITIAL"] = 3,
        ["ADMOBREWARDEDVIDEO"] = 4,
        ["UNITYADSREWARDEDVIDEO"] = 5,
        ["FACEBOOKREWARDEDVIDEO"] = 7,
    };

    /// <summary>
    /// Used only as the prefix of log lines. It may be a path or a label such as the built-in
    /// defaults' name, so it must not be opened as a file.
    /// </summary>
    private readonly string _file;
    /// <summary>
    /// The caller's own object, changed in place; there is no working copy to discard if a later
    /// setting turns out bad.
    /// </summary>
    private readonly GameConfig _config;

    private ConfigReader(string file, GameConfig config)
    {
        _file = file;
        _config = config;
    }

    /// <summary>
    /// Expects an object without duplicate names, which GameConfig's parser options ensure by
    /// refusing such a file. Order matters between calls: the last file applied wins for each
    /// setting it holds.
    /// </summary>
    public static void Apply(JsonObject root, string file, GameConfig config) => new ConfigReader(file, config).Root(root);

    private void Root(JsonObject root)
    {
        // A name absent from the file is never visited, so its current value stays without a log
        // line. Names are matched with exact case.
        foreach (var (name, node) in root)
        {
            switch (name)
            {
                case "storePages":
                    // Titles merge one by one: a file naming one title replaces or adds that entry
                    // and leaves the others. A bad address skips its own title only, and title
                    // names are not checked against a list.
                    if (Object(node, name) is { } pages)
                        foreach (var (title, value) in pages)
                            if (Address(value, $"storePages.{title}") is { } url) _config.StorePagesByTitle[title] = url;
                    break;
                case "gamePage":
                    if (Address(node, name) is { } game) _config.GamePage = game;
                    break;
                case "gamesApp":
                    if (Object(node, name) is { } app) GamesApp(app);
                    break;
                case "promotionReleaseDate":
                    if (Date(node, name) is { } promo) _config.PromotionReleaseDate = promo;
                    break;
                case "ads":
                    if (Object(node, name) is { } ads) Ads(ads);
                    break;
                case "gamesServices":
                    if (Object(node, name) is { } gs) GamesServices(gs);
                    break;
                default:
                    Unknown(name);
                    break;
            }
        }
    }

    private void GamesApp(JsonObject app)
    {
        foreach (var (name, node) in app)
        {
            // The dotted path is for messages only; the switch below uses the bare name.
            string path = "gamesApp." + name;
            switch (name)
            {
                case "package":
                    if (Text(node, path, allowEmpty: false) is { } package) _config.GamesAppPackage = package;
                    break;
                case "storePage":
                    if (Address(node, path) is { } url) _config.GamesAppPage = url;
                    break;
                case "name":
                    if (Text(node, path, allowEmpty: false) is { } appName) _config.GamesAppName = appName;
                    break;
                case "installed":
                    if (Flag(node, path) is { } installed) _config.GamesAppInstalled = installed;
                    break;
                default:
                    Unknown(path);
                    break;
            }
        }
    }

    private void Ads(JsonObject ads)
    {
        // The same AdConfig instance that the configuration exposes, so each assignment below
        // takes effect at once.
        var a = _config.Ads;
        foreach (var (name, node) in ads)
        {
            string path = "ads." + name;
            switch (name)
            {
                case "releaseDate": if (Date(node, path) is { } d) a.ReleaseDate = d; break;
                // Empty text is allowed for the identifiers and the placement. The pattern { }
                // matches any non-null string, so "" in an override file clears an identifier set
                // by the defaults, while a JSON null is logged and changes nothing.
                case "bannerId": if (Text(node, path) is { } s1) a.BannerId = s1; break;
                case "banner02Id": if (Text(node, path) is { } s2) a.Banner02Id = s2; break;
                case "rectangleId": if (Text(node, path) is { } s3) a.RectangleId = s3; break;
                case "interstitialId": if (Text(node, path) is { } s4) a.InterstitialId = s4; break;
                case "rewardedId": if (Text(node, path) is { } s5) a.RewardedId = s5; break;
                case "videoGameId": if (Text(node, path) is { } s6) a.VideoGameId = s6; break;
                case "rewardedPlacement": if (Text(node, path) is { } s7) a.RewardedPlacement = s7; break;
                case "fbInterstitialId": if (Text(node, path) is { } s8) a.FbInterstitialId = s8; break;
                case "bannerPosition": if (Position(node, path) is { } p1) a.BannerPosition = p1; break;
                case "banner02Position": if (Position(node, path) is { } p2) a.Banner02Position = p2; break;
                case "rectanglePosition": if (Position(node, path) is { } p3) a.RectanglePosition = p3; break;
                // The table is swapped whole and not merged by index, so an override must list the
                // sequences it wants to keep as well as those it changes.
                case "sequences": if (Sequences(node, path) is { } seq) a.Sequences = seq; break;
                // The current settings go in and come back with the valid changes made, so an
                // override that gives only fillRate keeps the other values.
                case "mobileAds": if (Object(node, path) is { } m) a.MobileAds = NetworkSettings(m, path, a.MobileAds); break;
                case "videoAds": if (Object(node, path) is { } v) a.VideoAds = NetworkSettings(v, path, a.VideoAds); break;
                case "audienceAds": if (Object(node, path) is { } f) a.AudienceAds = NetworkSettings(f, path, a.AudienceAds); break;
                default: Unknown(path); break;
            }
        }
    }

    /// <summary>
    /// All or nothing: a bad value in one sequence returns null for the whole table and the caller
    /// keeps the earlier one. This keeps sequence numbers, which are array positions, from
    /// shifting. Unknown names inside a sequence are only logged.
    /// </summary>
    private AdSequenceConfig[]? Sequences(JsonNode? node, string path)
    {
        if (node is not JsonArray array)
            return Bad<AdSequenceConfig[]>(path, "must be a list of sequences");
        var result = new AdSequenceConfig[array.Count];
        for (int i = 0; i < array.Count; i++)
        {
            string at = string.Create(CultureInfo.InvariantCulture, $"{path}[{i}]");
            if (array[i] is not JsonObject seq) return Bad<AdSequenceConfig[]>(at, "must be an object with networks, failOver and skipFirst");
            var networks = new List<int>();
            // Defaults for names left out of a sequence. For example, networks of
            // ADMOBINTERSTITIAL and UNITYADS with nothing else gives codes 0 and 2, fail-over -1
            // and a skipped first request.
            int failOver = NetworkCodes["EMPTY"];
            bool skipFirst = true;
            foreach (var (name, value) in seq)
            {
                switch (name)
                {
                    case "networks":
                        if (value is not JsonArray list) return Bad<AdSequenceConfig[]>(at + ".networks", "must be a list of networks");
                        foreach (var n in list)
                        {
                            // Network has already logged the problem, so a plain null avoids a
                            // second line for the same fault.
                            if (Network(n, at + ".networks") is not { } code) return null;
                            networks.Add(code);
                        }
                        break;
                    case "failOver":
                        if (Network(value, at + ".failOver") is not { } f) return null;
                        failOver = f;
                        break;
                    case "skipFirst":
                        // "True or False" is a single pattern tested against the value's kind, so
                        // both words belong to the check on v. Text such as "true" and the number
                        // 1 are refused.
                        if (value is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False) skipFirst = v.GetValue<bool>();
                        else return Bad<AdSequenceConfig[]>(at + ".skipFirst", "must be true or false");
                        break;
                    default:
                        Unknown(at + "." + name);
                        break;
                }
            }
            // The rotation cursor runs modulo the list's length: an empty list would have nothing to rotate.
            if (networks.Count == 0) return Bad<AdSequenceConfig[]>(at + ".networks", "must name at least one network (EMPTY shows nothing)");
            result[i] = new AdSequenceConfig(networks.ToArray(), failOver, skipFirst);
        }
        // A short table only warns and is still returned. A list of three replaces the earlier
        // table, and an empty list leaves no sequences.
        if (result.Length < 5)
            Log.Warn($"{_file}: {path} has {result.Length} sequences; the game asks for sequences 0 to 4, missing ones show nothing");
        return result;
    }

    /// <summary>
    /// Accepts a name from NetworkCodes, with exact case, or a whole number that fits an int. So
    /// "UNITYADS" gives 2 and a bare 9 stays 9, while 2.5 and the quoted "2" are refused.
    /// </summary>
    private int? Network(JsonNode? node, string path)
    {
        if (node is JsonValue v)
        {
            if (v.GetValueKind() == JsonValueKind.String && NetworkCodes.TryGetValue(v.GetValue<string>(), out int code)) return code;
            // Numeric codes are kept as they are: unassigned ones show nothing.
            if (v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out int number)) return number;
        }
        return Bad<int?>(path, $"'{Describe(node)}' is not a network ({string.Join(", ", NetworkCodes.Keys)} or a number)");
    }

    private void GamesServices(JsonObject gs)
    {
        // Shared with the configuration, so the leaderboard id, for instance, is kept even if the
        // achievements list after it is refused.
        var g = _config.GamesServices;
        foreach (var (name, node) in gs)
        {
            string path = "gamesServices." + name;
            switch (name)
            {
                case "leaderboardId":
                    if (Text(node, path, allowEmpty: false) is { } id) g.LeaderboardId = id;
                    break;
                case "achievements":
                    if (Achievements(node, path) is { } list) g.Achievements = list;
                    break;
                case "signInSucceeds":
                    if (Flag(node, path) is { } signIn) g.SignInSucceeds = signIn;
                    break;
                default:
                    Unknown(path);
                    break;
            }
        }
    }

    private AchievementConfig[]? Achievements(JsonNode? node, string path)
    {
        // The count must match exactly because achievements are found by position: number 1 is
        // entry 0 and number 23 is entry 22. A list of 22 is refused even when its entries are all
        // valid.
        if (node is not JsonArray array || array.Count != GamesServicesConfig.AchievementCount)
            return Bad<AchievementConfig[]>(path, $"must be a list of exactly {GamesServicesConfig.AchievementCount} achievements");
        var result = new AchievementConfig[array.Count];
        for (int i = 0; i < array.Count; i++)
        {
            string at = string.Create(CultureInfo.InvariantCulture, $"{path}[{i}]");
            if (array[i] is not JsonObject a) return Bad<AchievementConfig[]>(at, "must be an object with key, id and name");
            // The indexer gives null for a missing name as well as for a JSON null, and Text
            // reports both alike. All three texts are read before the test below, so one pass logs
            // each one that is wrong in this entry.
            string? key = Text(a["key"], at + ".key", allowEmpty: false);
            string? id = Text(a["id"], at + ".id", allowEmpty: false);
            string? title = Text(a["name"], at + ".name", allowEmpty: false);
            if (key == null || id == null || title == null) return null;
            // The description is optional: when absent it becomes empty without a log line, and
            // one of the wrong type is logged and becomes empty without refusing the list.
            string description = a["description"] is null ? "" : Text(a["description"], at + ".description") ?? "";
            result[i] = new AchievementConfig(key, id, title, description);
        }
        return result;
    }

    /// <summary>A stand-in network's behaviour; each setting present replaces the current one.</summary>
    private AdNetworkSettings NetworkSettings(JsonObject o, string path, AdNetworkSettings current)
    {
        // Each "with" makes a changed copy, so the settings passed in stay untouched until the
        // caller stores the result. With a loadDelay of 700 and a fillRate of 0.5, the delay is
        // logged and keeps its earlier value while the fill rate becomes 0.5.
        foreach (var (name, node) in o)
        {
            string at = path + "." + name;
            switch (name)
            {
                case "loadDelay": if (Number(node, at, 0, 600) is { } d) current = current with { LoadDelay = d }; break;
                case "fillRate": if (Number(node, at, 0, 1) is { } fill) current = current with { FillRate = fill }; break;
                case "failureRate": if (Number(node, at, 0, 1) is { } fail) current = current with { FailureRate = fail }; break;
                case "videoLength": if (Number(node, at, 1, 120) is { } len) current = current with { VideoLength = len }; break;
                case "closeDelay": if (Number(node, at, 0, 60) is { } close) current = current with { CloseDelay = close }; break;
                default: Unknown(at); break;
            }
        }
        return current;
    }

    private float? Number(JsonNode? node, string path, float min, float max)
    {
        // Both limits are inclusive, so a fillRate of 0 or 1 passes and 1.5 is refused, not
        // clamped. The range is tested on the double, before it is narrowed to float.
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out double d) && d >= min && d <= max)
            return (float)d;
        return Bad<float?>(path, string.Create(CultureInfo.InvariantCulture, $"must be a number from {min} to {max}"));
    }

    private bool? Flag(JsonNode? node, string path) =>
        node is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False ? v.GetValue<bool>() : Bad<bool?>(path, "must be true or false");

    /// <summary>
    /// A JSON null arrives here as a null reference, so it fails the cast and is logged like any
    /// other wrong type.
    /// </summary>
    private JsonObject? Object(JsonNode? node, string path) =>
        node as JsonObject ?? Bad<JsonObject>(path, "must be an object { ... }");

    private string? Text(JsonNode? node, string path, bool allowEmpty = true)
    {
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String)
        {
            string s = v.GetValue<string>();
            if (allowEmpty || s.Length > 0) return s;
            return Bad<string>(path, "must not be empty");
        }
        return Bad<string>(path, node == null ? "is missing or null" : "must be a string");
    }

    /// <summary>Only absolute http and https addresses: anything else would hand the system opener a file, a script or another program.</summary>
    private string? Address(JsonNode? node, string path)
    {
        // Text has already logged a missing, empty or non-string value. The Date and Position
        // readers rely on the same step.
        if (Text(node, path, allowEmpty: false) is not { } s) return null;
        // The scheme is checked after parsing because an absolute URI can also be a file or
        // another scheme. The text is returned as written, not in the parser's normalised form.
        if (Uri.TryCreate(s, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
            && uri.Host.Length > 0)
            return s;
        return Bad<string>(path, $"'{s}' is not an absolute http or https address; it is not used");
    }

    private DateOnly? Date(JsonNode? node, string path)
    {
        if (Text(node, path, allowEmpty: false) is not { } s) return null;
        // The exact format and invariant culture make the result independent of the player's
        // regional settings: 2000-01-01 passes and 2000-1-1 does not.
        if (DateOnly.TryParseExact(s, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date)) return date;
        return Bad<DateOnly?>(path, $"'{s}' is not a date of the form YYYY-MM-DD");
    }

    private BannerPosition? Position(JsonNode? node, string path)
    {
        if (Text(node, path, allowEmpty: false) is not { } s) return null;
        // The name check comes first because Enum.Parse alone would also accept numbers such as
        // "3" and comma-separated names. Case must match, so "top" is refused.
        if (Array.IndexOf(Enum.GetNames<BannerPosition>(), s) >= 0) return Enum.Parse<BannerPosition>(s);
        return Bad<BannerPosition?>(path, $"'{s}' is not a banner position ({string.Join(", ", Enum.GetNames<BannerPosition>())})");
    }

    private void Unknown(string path) => Log.Warn($"{_file}: unknown setting '{path}' is ignored");

    /// <summary>
    /// Returns default so that a reader can log and give up in one expression. For value types the
    /// callers must pass the nullable type, as in Bad&lt;int?&gt;: with plain int the default would
    /// be 0, which callers would take for a valid result.
    /// </summary>
    private T? Bad<T>(string path, string problem)
    {
        Log.Warn($"{_file}: {path} {problem}; keeping the previous value");
        return default;
    }

    /// <summary>
    /// Gives the node's JSON form, so a string keeps its quotes in the message and can be told
    /// apart from a number.
    /// </summary>
    private static string Describe(JsonNode? node) => node?.ToJsonString() ?? "null";
}
