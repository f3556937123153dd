/*
 * Checks how the game's settings load: shipped defaults first, then a player's config.json laid
 * over them. Most tests load once from an empty folder for reference values, write a file, load
 * again and compare the two. The log is captured only around the load under test, so the number of
 * warnings is part of the contract: bad input costs a line and keeps the default. A file that
 * cannot be parsed is dropped whole, while a single bad setting falls back on its own.
 */
using SkywayStunts.Engine.Logging;
using SkywayStunts.Services;
using SkywayStunts.Tests.Storage;
using Xunit;

namespace SkywayStunts.Tests.Services;

public class GameConfigTests
{
    private static readonly string[] FrontTitles = ["Brivolt", "Quennix", "Dastrel", "Vorquen"];

    [Fact]
    public void The_shipped_defaults_load_complete_and_clean()
    {
        // The folder is empty, so there is no config.json and only the defaults speak.
        using var dir = new TempDir();
        using var log = new LogCapture();
        var config = GameConfig.Load(dir.Path);

        Assert.Empty(log.AtLeast(LogLevel.Warning));
        foreach (var title in FrontTitles.Concat(["Zantrip", "Oxbelle", "Throvik", "Wistrane", "Ferrowin", "Calvest", "Mordell"]))
            Assert.StartsWith("https://", config.StorePage(title), StringComparison.Ordinal);
        // Titles match by exact case.
        Assert.Null(config.StorePage("brivolt"));
        Assert.StartsWith("https://", config.GamePage, StringComparison.Ordinal);
        Assert.StartsWith("https://", config.GamesAppPage, StringComparison.Ordinal);
        Assert.NotEqual("", config.GamesAppPackage);

        var ads = config.Ads;
        Assert.Equal(5, ads.Sequences.Count);
        Assert.All(ads.Sequences, s => Assert.NotEmpty(s.Networks));
        // The rewarded offers pay only through rewarded networks, and only if the first press shows something.
        Assert.All(ads.Sequences[4].Networks, n => Assert.Contains(n, new[] { 4, 5 }));
        // With SkipFirst set, the first press of a rewarded offer would show nothing.
        Assert.False(ads.Sequences[4].SkipFirst);
        Assert.Equal(13, ads.RewardedPlacement.Length);
        Assert.NotEqual("", ads.BannerId);
        Assert.Equal(BannerPosition.BottomLeft, ads.RectanglePosition);

        var gs = config.GamesServices;
        Assert.Equal(18, gs.LeaderboardId.Length);
        Assert.Equal(23, gs.Achievements.Count);
        Assert.All(gs.Achievements, a => Assert.Equal(18, a.Id.Length));
        Assert.Equal(23, gs.Achievements.Select(a => a.Id).Distinct().Count());
        Assert.Equal(23, gs.Achievements.Select(a => a.Name).Distinct().Count());
        Assert.Equal(gs.Achievements[0].Id, gs.AchievementId(1));
        // Achievement numbers start at 1, so 1 gives the first entry. 24 is one past the last of
        // the 23 and gives an empty string rather than an exception.
        Assert.Equal("", gs.AchievementId(24));
    }

    [Fact]
    public void Settings_in_config_json_replace_the_defaults_one_by_one()
    {
        using var dir = new TempDir();
        var defaults = GameConfig.Load(dir.Path);
        // The comment and the trailing commas are deliberate: the loader must accept both,
        // although strict JSON has neither.
        File.WriteAllText(dir.File("config.json"), """
            {
              // a player's own overrides
              "storePages": { "Brivolt": "https://mirror.skyway-stunts.example/brivolt", "Nightfall": "http://games.example/nightfall" },
              "ads": {
                "bannerPosition": "Bottom",
                "releaseDate": "2030-01-31",
                "sequences": [ { "networks": ["EMPTY"], "failOver": 9, "skipFirst": false } ],
              },
            }
            """);
        using var log = new LogCapture();
        var config = GameConfig.Load(dir.Path);

        Assert.Equal("https://mirror.skyway-stunts.example/brivolt", config.StorePage("Brivolt"));
        // Store pages merge by title: a new title is added, a known one is replaced, and Quennix,
        // which the file does not mention, keeps its default.
        Assert.Equal("http://games.example/nightfall", config.StorePage("Nightfall"));
        Assert.Equal(defaults.StorePage("Quennix"), config.StorePage("Quennix"));
        Assert.Equal(BannerPosition.Bottom, config.Ads.BannerPosition);
        Assert.Equal(defaults.Ads.Banner02Position, config.Ads.Banner02Position);
        Assert.Equal(new DateOnly(2030, 1, 31), config.Ads.ReleaseDate);
        // Lists are replaced whole, not merged: the file's one sequence stands in place of the
        // five defaults.
        var only = Assert.Single(config.Ads.Sequences);
        // The network name EMPTY is read as the number -1.
        Assert.Equal([-1], only.Networks);
        Assert.Equal(9, only.FailOver);
        Assert.Equal(defaults.Ads.BannerId, config.Ads.BannerId);
        // Fewer than five sequences is allowed but worth a line.
        Assert.Single(log.AtLeast(LogLevel.Warning));
    }

    /// <summary>
    /// Besides broken syntax, the cases cover a root that is not an object, text after the object,
    /// and a key given twice at the top or deeper down. A parser that kept the last of two equal
    /// keys would accept those, so duplicates need a check of their own.
    /// </summary>
    [Theory]
    [InlineData("{ \"storePages\": ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    [InlineData("\"just a string\"")]
    [InlineData("{ \"gamePage\": \"https://a.example/\" } trailing")]
    [InlineData("{ \"gamePage\": \"https://a.example/\", \"gamePage\": \"https://b.example/\" }")]
    [InlineData("{ \"ads\": { \"bannerId\": \"a\", \"bannerId\": \"b\" } }")]
    [InlineData("{ \"ads\": { \"sequences\": [ { \"skipFirst\": true, \"skipFirst\": false } ] } }")]
    public void A_malformed_config_json_gives_one_line_and_the_defaults(string text)
    {
        using var dir = new TempDir();
        var defaults = GameConfig.Load(dir.Path);
        string path = dir.File("config.json");
        File.WriteAllText(path, text);
        using var log = new LogCapture();
        var config = GameConfig.Load(dir.Path);

        // The capture began after the reference load, so the one line comes from the malformed
        // file, and it must give that file's path.
        var line = Assert.Single(log.AtLeast(LogLevel.Warning));
        Assert.Contains(path, line, StringComparison.Ordinal);
        Assert.Contains("malformed", line, StringComparison.Ordinal);
        // Nothing is taken from the file, not even a valid gamePage that stands before the fault.
        Assert.Equal(defaults.GamePage, config.GamePage);
        Assert.Equal(defaults.StorePages, config.StorePages);
        Assert.Equal(defaults.Ads.Sequences, config.Ads.Sequences);
    }

    /// <summary>
    /// Only a full http or https address is accepted, so a bare host, a local path and an empty
    /// string fail as other schemes do.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("ftp://files.example/game")]
    [InlineData("store.example/brivolt")]
    [InlineData("")]
    public void An_address_that_is_not_http_is_rejected(string address)
    {
        using var dir = new TempDir();
        var defaults = GameConfig.Load(dir.Path);
        // The serializer does the quoting, so each address reaches the loader as valid JSON and is
        // refused for its value, not its syntax.
        string json = System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["storePages"] = new Dictionary<string, string> { ["Brivolt"] = address, ["Nightfall"] = address },
            ["gamePage"] = address,
        });
        File.WriteAllText(dir.File("config.json"), json);
        using var log = new LogCapture();
        var config = GameConfig.Load(dir.Path);

        Assert.Equal(defaults.StorePage("Brivolt"), config.StorePage("Brivolt"));
        // Nightfall has no default to fall back on, so the refused entry leaves the title unknown.
        Assert.Null(config.StorePage("Nightfall"));
        Assert.Equal(defaults.GamePage, config.GamePage);
        // Each refused address gets its own line: Brivolt, Nightfall and gamePage.
        Assert.Equal(3, log.AtLeast(LogLevel.Warning).Count());
        Assert.Contains(log.AtLeast(LogLevel.Warning), l => l.Contains("storePages.Nightfall", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each case breaks one setting and gives the path its warning must contain, with list
    /// positions counted from 0. "Top, Bottom" matters because .NET's enum parsing accepts names
    /// joined by commas, so a plain parse would not refuse it. The last case is a key in the wrong
    /// case, which counts as unknown and is reported.
    /// </summary>
    [Theory]
    [InlineData("""{ "ads": { "sequences": [ { "networks": [] } ] } }""", "ads.sequences[0].networks")]
    [InlineData("""{ "ads": { "sequences": [ { "networks": ["ADMOB"] } ] } }""", "ads.sequences[0].networks")]
    [InlineData("""{ "ads": { "releaseDate": "2026-13-01" } }""", "ads.releaseDate")]
    [InlineData("""{ "ads": { "bannerPosition": "Top, Bottom" } }""", "ads.bannerPosition")]
    [InlineData("""{ "ads": { "bannerId": 5 } }""", "ads.bannerId")]
    [InlineData("""{ "gamesServices": { "achievements": [ { "key": "a", "id": "b", "name": "c" } ] } }""", "gamesServices.achievements")]
    [InlineData("""{ "gamesServices": { "leaderboardId": "" } }""", "gamesServices.leaderboardId")]
    [InlineData("""{ "storepages": { } }""", "storepages")]
    public void A_bad_setting_keeps_its_default_with_a_line_naming_it(string json, string setting)
    {
        using var dir = new TempDir();
        var defaults = GameConfig.Load(dir.Path);
        File.WriteAllText(dir.File("config.json"), json);
        using var log = new LogCapture();
        var config = GameConfig.Load(dir.Path);

        var line = Assert.Single(log.AtLeast(LogLevel.Warning));
        Assert.Contains(setting, line, StringComparison.Ordinal);
        // The settings are compared whichever one was broken, so a bad value must not disturb its
        // neighbours either.
        Assert.Equal(defaults.Ads.Sequences, config.Ads.Sequences);
        Assert.Equal(defaults.Ads.ReleaseDate, config.Ads.ReleaseDate);
        Assert.Equal(defaults.Ads.BannerPosition, config.Ads.BannerPosition);
        Assert.Equal(defaults.Ads.BannerId, config.Ads.BannerId);
        // A bad achievements list is refused as a whole: the single entry does not replace or join
        // the defaults.
        Assert.Equal(defaults.GamesServices.Achievements, config.GamesServices.Achievements);
        Assert.Equal(defaults.GamesServices.LeaderboardId, config.GamesServices.LeaderboardId);
    }

    [Fact]
    public void A_broken_defaults_file_falls_back_to_the_built_in_copy()
    {
        using var dir = new TempDir();
        string broken = dir.File("config.defaults.json");
        File.WriteAllText(broken, "{ oops");
        using var log = new LogCapture();
        // This overload takes the defaults file itself, and the null means that no player's file
        // is read.
        var config = GameConfig.Load(broken, overridePath: null);

        // Two lines are expected for the one broken file, and both must name it.
        Assert.Equal(2, log.AtLeast(LogLevel.Warning).Count());
        Assert.All(log.AtLeast(LogLevel.Warning), l => Assert.Contains(broken, l, StringComparison.Ordinal));
        // The counts match the shipped defaults, so the built-in copy is complete and not an empty
        // stand-by.
        Assert.Equal(23, config.GamesServices.Achievements.Count);
        Assert.NotNull(config.StorePage("Vorquen"));
    }

    [Fact]
    public void No_store_folder_means_defaults_only()
    {
        using var log = new LogCapture();
        // A null folder is a valid choice, not an error: the defaults load and nothing is logged
        // as a warning.
        var config = GameConfig.Load(storeDirectory: null);
        Assert.Empty(log.AtLeast(LogLevel.Warning));
        Assert.Equal(5, config.Ads.Sequences.Count);
    }
}
