/*
 * Drives the games-services manager against a local account and checks what reaches the key-value
 * store, the account, the panels and the dump command. A test builds a fixture, lets it start,
 * signs in through the manager and then unlocks or posts, because calls made before sign-in leave
 * no trace. The sign-in flag lives in the key-value store, while unlocks and best scores are read
 * back through the account. Tests that need a second session reopen the same database file with a
 * new store and fixture.
 */
using SkywayStunts.Desktop;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Services;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Progress;
using SkywayStunts.Services;
using SkywayStunts.Tests.Advertising;
using SkywayStunts.Tests.Play;
using SkywayStunts.Tests.Storage;
using Xunit;

namespace SkywayStunts.Tests.Services;

/// <summary>The games-services manager over the local account: sign-in, the install dialog, the tiers, the screens, the dump.</summary>
public class GamesServicesTests
{
    /// <summary>
    /// Zero-pads the number to a fixed width, so the ids sort as text in number order.
    /// </summary>
    private static string Id(int n) => $"SKYACH{n:000000000000}";

    [Fact]
    public void On_first_launch_nothing_signs_in_until_the_button_is_pressed()
    {
        using var f = new ServicesFixture();
        var button = new GameObject("GPGSignIn");
        var enabler = new GameObject("Enabler").AddComponent<GPGEnabler>();
        enabler.signin_btn = button;
        // Hidden first, so the active button seen after the frame can only be the enabler's doing.
        button.SetActive(false);
        f.Frames(1);
        Assert.Equal(0, Keys.GPGLoggedIn.Get(f.Store));
        Assert.True(button.ActiveSelf);
        Assert.False(f.Gpg.IsAuthenticated);
        // Both calls come before any sign-in. The account object already exists by then, yet it
        // must hold neither the unlock nor the score.
        f.Gpg.UnlockAchievment02();
        f.Gpg.postScore(500);
        Assert.Null(f.Gpg.Account!.UnlockedAt(Id(2)));
        Assert.Null(f.Gpg.Account!.Best(f.Gpg.LeaderboardID));

        enabler.signinbtn_click();
        Assert.Equal(1, Keys.GPGLoggedIn.Get(f.Store));
        Assert.True(f.Gpg.IsAuthenticated);
        Assert.True(button.ActiveSelf); // until the screen next starts
    }

    [Fact]
    public void After_a_sign_in_the_screen_signs_in_silently_and_hides_the_button()
    {
        var store = KeyValueStore.InMemory();
        // The flag goes in before the fixture is built, so the first frame already finds a stored
        // sign-in and no button press is needed.
        Keys.GPGLoggedIn.Set(store, 1);
        using var f = new ServicesFixture(store: store);
        var button = new GameObject("GPGSignIn");
        new GameObject("Enabler").AddComponent<GPGEnabler>().signin_btn = button;
        f.Frames(1);
        Assert.True(f.Gpg.IsAuthenticated);
        Assert.False(button.ActiveSelf);
    }

    [Fact]
    public void A_failed_sign_in_is_logged_and_keeps_the_stored_flag()
    {
        // The callback changes the fixture's configuration so that sign-in is refused. The flag
        // must then stay at 0, or the next start would try a silent sign-in.
        using var f = new ServicesFixture(c => c.GamesServices.SignInSucceeds = false);
        f.Frames(1);
        f.Gpg.GPGSignIn();
        Assert.False(f.Gpg.IsAuthenticated);
        Assert.Equal(0, Keys.GPGLoggedIn.Get(f.Store));
    }

    [Theory]
    [InlineData("Yes", true)]
    [InlineData("No", false)]
    public void Without_the_games_app_sign_in_offers_to_install_it_every_time(string answer, bool opened)
    {
        using var f = new ServicesFixture(c => c.GamesAppInstalled = false);
        f.Frames(1);
        // Two rounds show that an answer is not remembered: the panel comes back on the second
        // sign-in. "Yes" therefore opens two pages in all, and "No" opens none.
        for (int i = 0; i < 2; i++)
        {
            f.Gpg.GPGSignIn();
            Assert.True(f.Screens.installPanel!.ActiveSelf);
            f.Press(answer == "Yes" ? GamesScreens.InstallYes : GamesScreens.InstallNo);
            Assert.False(f.Screens.installPanel!.ActiveSelf);
        }
        Assert.False(f.Gpg.IsAuthenticated);
        Assert.Equal(0, Keys.GPGLoggedIn.Get(f.Store));
        Assert.Equal(opened ? 2 : 0, f.World.UrlOpener.Opened.Count(u => u.Contains("games-hub")));
    }

    [Theory]
    // The score tiers are tested against "Score" as the booking holds it then, before the level's own score is added.
    [InlineData(900, 8, new[] { 2, 4 }, new[] { 8, 6 })]         // 11 stars
    [InlineData(1200, 7, new[] { 2, 8, 4 }, new[] { 14, 6 })]     // 10 stars
    [InlineData(1600, 17, new[] { 2, 6 }, new[] { 8, 4 })]        // past 1499 the 1000 tier is missed for good; 20 stars
    [InlineData(3500, 72, new[] { 2, 14, 6, 12, 16 }, new[] { 4, 8, 21 })]
    [InlineData(0, 0, new int[0], new[] { 2, 4 })]
    public void A_booked_level_unlocks_the_score_and_star_tiers_it_reaches(int score, int stars, int[] unlocked, int[] locked)
    {
        using var f = new LevelFixture(services: true);
        // Score, stars and level are stored before the level starts. The finish below adds three
        // stars, so a row's 8 becomes 11, its 7 becomes 10 and its 17 becomes 20, which decides
        // the star tiers.
        Keys.Score.Set(f.Store, score);
        Keys.TotalStars.Set(f.Store, stars);
        Keys.SelectedLevel.Set(f.Store, 4);
        f.Start();
        GPGManager.Instance!.GPGSignIn();
        f.FinishAndClaim(20f);
        var account = GPGManager.Instance!.Account!;
        foreach (var n in unlocked) Assert.NotNull(account.UnlockedAt(Id(n)));
        foreach (var n in locked) Assert.Null(account.UnlockedAt(Id(n)));
        // The selected level is counted from zero, so 4 is the fifth level. This unlock is
        // expected for each row, whatever its score and stars.
        Assert.NotNull(account.UnlockedAt(Id(9))); // racing level 5
        // The row with score 0 also needs a posted entry here: Best must return a value of 0, not
        // null.
        Assert.Equal(score, account.Best(GPGManager.Instance.LeaderboardID)!.Value.Score); // posted before the level's own score is added
    }

    [Fact]
    public void Unlocks_and_scores_are_kept_in_the_progress_database_and_never_lowered()
    {
        using var dir = new TempDir();
        string path = dir.File("progress.db");
        var first = new DateTime(2026, 12, 1, 10, 0, 0, DateTimeKind.Utc);
        using (var store = KeyValueStore.Open(path))
        using (var f = new ServicesFixture(store: store))
        {
            f.Frames(1);
            // Replaces the account's clock before anything is recorded, so the stored times can be
            // compared exactly.
            f.Gpg.Account!.UtcNow = () => first;
            f.Gpg.GPGSignIn();
            f.Gpg.UnlockAchievment05();
            f.Gpg.postScore(1500);
            // A day later the same unlock and a lower score are sent again. The first time and the
            // 1500 must both survive.
            f.Gpg.Account!.UtcNow = () => first.AddDays(1);
            f.Gpg.UnlockAchievment05();
            f.Gpg.postScore(700);
        }
        // A new store and fixture on the same file, with no sign-in call: what is read here must
        // come from the database.
        using (var store = KeyValueStore.Open(path))
        using (var f = new ServicesFixture(store: store))
        {
            f.Frames(1);
            Assert.Equal(1, Keys.GPGLoggedIn.Get(f.Store));
            Assert.Equal(first, f.Gpg.Account!.UnlockedAt(Id(5)));
            Assert.Equal(1500, f.Gpg.Account!.Best(f.Gpg.LeaderboardID)!.Value.Score);
        }

        var stdout = new StringWriter();
        Assert.Equal(0, ServicesCommand.Run(["dump", "--store", path], stdout, new StringWriter()));
        var lines = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("GPGLoggedIn\t1", lines[0]);
        Assert.Equal("leaderboard\tSKYLB0000000000001\t1500\t2026-12-01T10:00:00Z", lines[1]);
        // Two heading lines, the flag and the leaderboard, then one line for each of the 23
        // achievements, locked ones included.
        Assert.Equal(2 + 23, lines.Length);
        Assert.Equal($"{Id(5)}\t2026-12-01T10:00:00Z", lines[2 + 4]);
        Assert.Equal($"{Id(1)}\tlocked", lines[2]);

        using var kv = KeyValueStore.OpenExisting(path, readOnly: true);
        Assert.Equal(1, kv.GetInt("GPGLoggedIn")); // the key-value table reads as before beside the account's tables
    }

    /// <summary>
    /// The rows cover an unknown command, a surplus argument, an option without its value and an
    /// unknown option. Each must return 2, while a successful dump returns 0.
    /// </summary>
    [Theory]
    [InlineData("bogus")]
    [InlineData("dump", "extra")]
    [InlineData("dump", "--store")]
    [InlineData("--frob", "dump")]
    public void The_services_command_refuses_bad_usage(params string[] args) =>
        Assert.Equal(2, ServicesCommand.Run(args, new StringWriter(), new StringWriter()));

    [Fact]
    public void The_screens_list_what_was_unlocked_and_when()
    {
        using var f = new ServicesFixture();
        f.Frames(1);
        f.Gpg.ShowAchievement(); // not signed in: nothing opens
        Assert.False(f.Screens.achievementsPanel!.ActiveSelf);
        f.Gpg.GPGSignIn();
        f.Gpg.Account!.UtcNow = () => new DateTime(2026, 12, 2, 8, 30, 0, DateTimeKind.Utc);
        f.Gpg.UnlockAchievment03();
        f.Gpg.postScore(4321);
        f.Gpg.ShowAchievement();
        Assert.True(f.Screens.achievementsPanel!.ActiveSelf);
        Assert.Equal("1 of 23 unlocked", f.Screens.achievementsSummary!.Value);
        // The name and status arrays count from zero, so achievement 3 is at index 2.
        Assert.Equal("Gift Hunter", f.Screens.achievementNames[2]!.Value);
        // The expected text stops before the last digit of the day, so the check holds whether the
        // screen shows UTC or local time.
        Assert.StartsWith("Unlocked 2026-12-0", f.Screens.achievementStatus[2]!.Value);
        Assert.Equal("Locked", f.Screens.achievementStatus[0]!.Value);
        f.Press(GamesScreens.CloseAchievements);
        f.Gpg.ShowLeaderboard();
        Assert.Equal("4321", f.Screens.leaderboardScore!.Value);
        Assert.StartsWith("Posted 2026-12-0", f.Screens.leaderboardWhen!.Value);
    }
}
