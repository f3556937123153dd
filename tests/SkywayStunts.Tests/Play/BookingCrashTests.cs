using SkywayStunts.Engine.Storage;
using SkywayStunts.Garage;
using SkywayStunts.Menus;
using SkywayStunts.Scenes;
using SkywayStunts.Tests.Menus;
using SkywayStunts.Progress;
using SkywayStunts.Tests.Storage;
using Xunit;

namespace SkywayStunts.Tests.Play;

/// <summary>
/// The process dies at each disk commit of an event in turn (the commit does not land, nothing after
/// it runs); the file must then hold all of the event or none of it.
/// </summary>
public class BookingCrashTests
{
    private sealed class Killed : Exception;

    private static readonly string[] BookingKeys = ["Unlock", "earn", "Score", "TotalStars"];

    private static string[] StepKeys(UpgradeTrack track, int car) =>
    [
        Keys.Stat(track, car).Name, Keys.Earn, Keys.FillBar(track, car), Keys.Coins(track, car), Keys.Text(track, car), Keys.Count(track, car),
    ];

    /// <summary>The values of <paramref name="keys"/> on disk, as a fresh start of the game would read them.</summary>
    private static string OnDisk(string path, string[] keys)
    {
        using var store = KeyValueStore.OpenExisting(path, readOnly: true);
        return string.Join(", ", keys.Select(k => store.TryGet(k, out var v) ? $"{k}={v}" : $"{k} absent"));
    }

    /// <summary>Runs <paramref name="act"/> on a store of its own, killed at commit <paramref name="killAt"/> (never when null); returns the commits made.</summary>
    private static int Run(string path, Action<KeyValueStore> arrange, Action<KeyValueStore> act, int? killAt)
    {
        var store = KeyValueStore.Open(path);
        arrange(store);
        int commits = 0;
        store.BeforeCommit = _ =>
        {
            commits++;
            if (commits == killAt) throw new Killed();
        };
        try
        {
            act(store);
        }
        catch (Killed)
        {
            store.Abandon();
        }
        store.Dispose();
        return commits;
    }

    private static void AssertAllOrNothingAtEveryCommit(string[] keys, Action<KeyValueStore> arrange, Action<KeyValueStore> act)
    {
        using var dir = new TempDir();
        string whole = dir.File("whole.db");
        int commits = Run(whole, arrange, _ => { }, killAt: null);
        string before = OnDisk(whole, keys);
        commits = Run(whole, _ => { }, act, killAt: null);
        string after = OnDisk(whole, keys);
        Assert.NotEqual(before, after);
        Assert.True(commits >= 1);
        for (int k = 1; k <= commits; k++)
        {
            string path = dir.File($"killed-at-{k}.db");
            Run(path, s => { arrange(s); }, act, killAt: k);
            string found = OnDisk(path, keys);
            Assert.True(found == before || found == after, $"killed at commit {k} of {commits}: {found}\n  before: {before}\n  after:  {after}");
        }
    }

    [Theory]
    [InlineData(20f)] // three stars
    [InlineData(95f)] // one star
    public void A_kill_at_any_commit_of_a_booking_leaves_the_whole_booking_or_none(float runTime)
    {
        LevelFixture? fixture = null;
        try
        {
            AssertAllOrNothingAtEveryCommit(BookingKeys,
                store =>
                {
                    Keys.Earn.Set(store, 500);
                    Keys.Score.Set(store, 40);
                    Keys.TotalStars.Set(store, 2);
                    Keys.Unlock.Set(store, 0);
                },
                store =>
                {
                    fixture?.Dispose();
                    fixture = new LevelFixture(store); // kept before it starts, so a kill while it starts still tears it down
                    fixture.Start();
                    fixture.FinishAndClaim(runTime);
                });
        }
        finally
        {
            fixture?.Dispose();
        }
    }

    [Theory]
    [InlineData(1)] // with "CivicUnlock"
    [InlineData(4)]
    public void A_kill_at_any_commit_of_a_car_purchase_leaves_the_whole_purchase_or_none(int car)
    {
        int price = int.Parse(MainMenuScene.CarPrices[car]);
        MenuFixture? fixture = null;
        try
        {
            AssertAllOrNothingAtEveryCommit([Keys.UnlockVehical(car), Keys.CivicUnlock, Keys.Earn],
                store =>
                {
                    FirstRun.ApplyAll(FirstRunOwner.MainMenu, store);
                    Keys.Earn.Set(store, price + 7);
                    Keys.TotalStars.Set(store, 100);
                    Keys.TutStates.Set(store, 16);
                },
                store =>
                {
                    fixture?.Dispose();
                    // Kept before the services wake: the games-services manager writes a key as it wakes, and a kill there must still tear it down.
                    fixture = new MenuFixture(store);
                    fixture.WithServices();
                    fixture.Start(SceneCatalog.Main);
                    fixture.Seconds(0.4f);
                    Assert.True(fixture.Press(MainMenuNames.Play));
                    Assert.True(fixture.Press(MainMenuNames.Car(car)));
                    Assert.True(fixture.Press(MainMenuNames.BuyVehical));
                    Assert.True(fixture.Press(MainMenuNames.UnlockYes));
                });
        }
        finally
        {
            fixture?.Dispose();
        }
    }

    [Theory]
    [InlineData(UpgradeTrack.Speed, 0)]
    [InlineData(UpgradeTrack.Steering, 3)]
    public void A_kill_at_any_commit_of_an_upgrade_step_leaves_the_whole_step_or_none(UpgradeTrack track, int car)
    {
        AssertAllOrNothingAtEveryCommit(StepKeys(track, car),
            store =>
            {
                UpgardePrefrenceSetter.UpgradCarPrefrenceSetting(store);
                Keys.Earn.Set(store, 5000);
            },
            store => Assert.Equal(UpgradeOutcome.Bought, UpgradeRecord.BuyStep(store, track, car)));
    }
}
