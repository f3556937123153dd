/*
 * Damages the default configuration with Mutator, saves it as the override file in a temporary
 * folder and loads that folder with GameConfig.Load. AssertSane then checks that the resulting
 * values lie in their ranges, and a LogCapture shows how the load was reported. Parses gives an
 * independent verdict on whether the file was a JSON object at all, which decides if a warning is
 * required.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Services;
using SkywayStunts.Tests.Storage;
using Xunit;

namespace SkywayStunts.Tests.Hardening;

/// <summary>config.json made from damaged copies of the shipped defaults: warned about and ignored where wrong, never a crash.</summary>
public class ConfigFuzzTests
{
    private static readonly string Defaults = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", GameConfig.DefaultsFileName));

    /// <summary>
    /// True only for text whose root is an object. A valid array, number or null gives false, just
    /// as broken syntax does, while comments and trailing commas are allowed.
    /// </summary>
    private static bool Parses(string text)
    {
        try
        {
            return JsonNode.Parse(text, documentOptions: new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) is JsonObject;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static void AssertSane(GameConfig c)
    {
        foreach (var n in new[] { c.Ads.MobileAds, c.Ads.VideoAds, c.Ads.AudienceAds })
        {
            Assert.InRange(n.FillRate, 0f, 1f);
            Assert.InRange(n.FailureRate, 0f, 1f);
            Assert.InRange(n.LoadDelay, 0f, 600f);
            Assert.InRange(n.VideoLength, 1f, 120f);
            Assert.InRange(n.CloseDelay, 0f, 60f);
        }
        foreach (var (_, page) in c.StorePages)
            Assert.True(page.StartsWith("https://", StringComparison.Ordinal) || page.StartsWith("http://", StringComparison.Ordinal), page);
        Assert.All(c.Ads.Sequences, s => Assert.NotNull(s.Networks));
        Assert.True(c.GamesServices.Achievements.Count <= GamesServicesConfig.AchievementCount);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(77, false)]
    [InlineData(78, true)]
    public void A_damaged_config_is_warned_about_and_the_game_starts_with_what_is_usable(int seed, bool tree)
    {
        using var dir = new TempDir();
        // One generator serves all 150 rounds, so a failing round can be reproduced only by
        // running from the start with the same seed.
        var rng = new Random(seed);
        for (int i = 0; i < 150; i++)
        {
            string text = tree ? Mutator.Tree(Defaults, rng) : Mutator.Text(Defaults, rng);
            Mutator.Write(dir.File(GameConfig.OverrideFileName), text, rng);
            // A new capture for each round keeps an earlier round's warning from satisfying this
            // one.
            using var log = new LogCapture();
            var config = GameConfig.Load(dir.Path);
            AssertSane(config);
            // The file is read back from disk because Mutator.Write may have changed a byte or
            // replaced lone surrogates, so text need not be what the loader saw. The check runs
            // one way: a file that does parse may be loaded with or without a warning.
            if (!Parses(File.ReadAllText(dir.File(GameConfig.OverrideFileName)))) Assert.NotEmpty(log.AtLeast(LogLevel.Warning));
            Assert.Empty(log.AtLeast(LogLevel.Error));
        }
    }
}
