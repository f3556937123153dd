/*
 * Pins the level rules to fixed numbers: the grade for a run time, coins and score per level, the
 * clock text and the delays of the star sprites. Level indexes run from 0 to 14, and outside that
 * range the lookups give null, which differs from the 0 that an ungraded run earns.
 */
using SkywayStunts.Play;
using Xunit;

namespace SkywayStunts.Tests.Play;

public class LevelRulesTests
{
    /// <summary>
    /// Each lower bound belongs to its band: 10 s gives 3, 50 s gives 2 and 90 s gives 1. Below 10
    /// s the grade is 0, so the quickest times do not earn the most.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(9.9f, 0)]
    [InlineData(10f, 3)]
    [InlineData(49.99f, 3)]
    [InlineData(50f, 2)]
    [InlineData(89.99f, 2)]
    [InlineData(90f, 1)]
    [InlineData(600f, 1)]
    public void Grade_follows_the_time_thresholds(float seconds, int grade) => Assert.Equal(grade, LevelRules.Grade(seconds));

    // Level, then the reward at grades 1, 2 and 3.
    public static TheoryData<int, int, int, int> CoinTable => new()
    {
        { 0, 425, 850, 1275 }, { 1, 425, 850, 1275 }, { 2, 525, 1050, 1575 }, { 3, 550, 1100, 1650 },
        { 4, 625, 1250, 1875 }, { 5, 675, 1350, 2025 }, { 6, 700, 1400, 2100 }, { 7, 800, 1600, 2400 },
        { 8, 900, 1800, 2700 }, { 9, 1000, 2000, 3000 }, { 10, 1031, 2062, 3093 }, { 11, 1050, 2100, 3150 },
        { 12, 1105, 2210, 3315 }, { 13, 1172, 2345, 3517 }, { 14, 577, 1155, 1732 },
    };

    /// <summary>
    /// Grades 2 and 3 pay two and three times the base with halves dropped: level 14 fits a base of
    /// 577.5, giving 577, 1155 and 1732.
    /// </summary>
    [Theory]
    [MemberData(nameof(CoinTable))]
    public void Coin_reward_matches_the_table_at_every_grade(int level, int g1, int g2, int g3)
    {
        Assert.Equal(0, LevelRules.Coins(level, 0));
        Assert.Equal(g1, LevelRules.Coins(level, 1));
        Assert.Equal(g2, LevelRules.Coins(level, 2));
        Assert.Equal(g3, LevelRules.Coins(level, 3));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(15)]
    [InlineData(99)]
    public void Levels_outside_the_table_give_no_reward_and_no_score(int level)
    {
        Assert.Null(LevelRules.Coins(level, 3));
        Assert.Null(LevelRules.Score(level, 3));
        Assert.Null(LevelRules.ContainerOffset(level));
    }

    /// <summary>
    /// The level counts from 1 here, so index 14 with 3 stars gives 20 * 15 * 3 = 900.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 60)]
    [InlineData(0, 1, 20)]
    [InlineData(14, 3, 900)]
    [InlineData(6, 0, 0)]
    public void Score_is_twenty_per_star_and_level(int level, int stars, int score) => Assert.Equal(score, LevelRules.Score(level, stars));

    /// <summary>
    /// Rounding the seconds does not carry into the minutes, so 59.6 s reads "0 : 60".
    /// </summary>
    [Theory]
    [InlineData(9.9f, "0 : 10")]
    [InlineData(5.4f, "0 : 05")]
    [InlineData(59.6f, "0 : 60")]
    [InlineData(61f, "1 : 01")]
    [InlineData(754.2f, "12 : 34")]
    public void Time_text_shows_minutes_and_rounded_seconds(float seconds, string text) => Assert.Equal(text, LevelRules.TimeText(seconds));

    [Theory]
    [InlineData(3, new[] { 0.3f, 1.5f, 2.3f })]
    [InlineData(2, new[] { 0.2f, 1.5f })]
    [InlineData(1, new[] { 0.3f })]
    [InlineData(0, new float[0])]
    public void Star_sprites_have_their_delays(int grade, float[] delays) => Assert.Equal(delays, LevelRules.StarDelays(grade).ToArray());
}
