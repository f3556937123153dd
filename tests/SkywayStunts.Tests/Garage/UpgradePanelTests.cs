/*
 * Drives the upgrade panel through its buttons and checks that the store, the shown texts and
 * bars, the notices, the pips and the tutorial state agree after each click. OpenUpgrades brings
 * the menu to the panel of a chosen car, on a store prepared by the test. A click first compares
 * the balance with the stored price; only then can a step be bought, a finished track be marked or
 * a damaged level be reported. Store contents must therefore be planted before the panel is
 * opened, and the tests then read the same store back.
 */
using SkywayStunts.Engine.Logging;
using SkywayStunts.Garage;
using SkywayStunts.Menus;
using SkywayStunts.Progress;
using Xunit;
using static SkywayStunts.Tests.Garage.GarageFixture;

namespace SkywayStunts.Tests.Garage;

/// <summary>The upgrade panel of the car view: buying steps, the notices, the pips, the tutorial's garage steps.</summary>
public class UpgradePanelTests
{
    /// <summary>
    /// Each row holds the state after one purchase, so its charge equals the next price of the row
    /// before. The four charges add up to 2800, which leaves 2200 of the 5000 coins. That is more
    /// than the stored price of 1700, so the fifth click passes the balance check and reaches the
    /// finished branch, which takes no coins.
    /// </summary>
    [Fact]
    public void Four_speed_steps_of_car_0_then_once_more_follow_the_table_and_charge_step_by_step()
    {
        using var f = OpenUpgrades(Store(earn: 5000));
        var s = f.Store;
        Assert.Equal("200 - 210", Shown(f, UpgradeTrack.Speed, 0, price: false));
        Assert.Equal("300", Shown(f, UpgradeTrack.Speed, 0, price: true));
        (int stat, int charge, int next, string text, float bar)[] table =
        [
            (110, 300, 500, "210 - 215", 0.65f), (120, 500, 800, "215 - 220", 0.75f),
            (130, 800, 1200, "220 - 230", 0.85f), (140, 1200, 1700, "230 - 240", 1.0f),
        ];
        for (int k = 0; k < table.Length; k++)
        {
            var row = table[k];
            // Taken anew for each step, so the charge is checked on its own and not only as a
            // total.
            int before = Keys.Earn.Get(s);
            Assert.True(f.Press(MainMenuNames.Speed));
            Assert.Equal(row.charge, before - Keys.Earn.Get(s));
            Assert.Equal(row.stat, Keys.Speed(0).Get(s));
            Assert.Equal(row.next, Keys.SpeedCoins(0).Get(s));
            Assert.Equal(k + 1, Keys.SpeedCount(0).Get(s));
            Assert.Equal(row.text, Keys.SpeedText(0).Get(s));
            Assert.Equal(row.bar, Keys.SpeedFillBar(0).Get(s));
            Assert.Equal(row.text, Shown(f, UpgradeTrack.Speed, 0, price: false));
            Assert.Equal(row.next.ToString(System.Globalization.CultureInfo.InvariantCulture), Shown(f, UpgradeTrack.Speed, 0, price: true));
            Assert.Equal(row.bar, f.Mm.upgrader!.speedFillBar[0]!.FillAmount);
            Assert.Equal(row.bar, f.Mm.speedProperty[0]!.FillAmount); // the stats panel follows
            // SpeedLevel is a key apart from SpeedCount; both have to advance with each purchase.
            Assert.Equal(k + 1, Keys.SpeedLevel(0).Get(s)); // and the pips
            Assert.True(f.Mm.upGradedPanel!.ActiveSelf);
            // The notice is closed after each purchase, so the check after the fifth click can
            // tell that no new one was opened.
            Assert.True(f.Press(MainMenuNames.UpgradedOk));
            Assert.False(f.Mm.upGradedPanel.ActiveSelf);
        }
        Assert.Equal(5000 - 2800, Keys.Earn.Get(s));
        Assert.True(f.Press(MainMenuNames.Speed));
        Assert.Equal(UpgradeRecord.FinishedText, Shown(f, UpgradeTrack.Speed, 0, price: false));
        Assert.Equal("0", Shown(f, UpgradeTrack.Speed, 0, price: true));
        Assert.Equal(2200, Keys.Earn.Get(s));
        Assert.Equal(4, Keys.SpeedCount(0).Get(s));
        Assert.False(f.Mm.upGradedPanel!.ActiveSelf);
    }

    /// <summary>earn, level, price → (bought, low-balance notice, earn after, text after).</summary>
    public static TheoryData<int, int, int, bool, bool, int, string> PriceChecks() => new()
    {
        { 300, 0, 300, true, false, 0, "210 - 215" },   // a balance equal to the price is enough
        { 299, 0, 300, false, true, 299, "200 - 210" },
        { 1000, 4, 1700, false, true, 1000, "230 - 240" }, // level 4 still checks the never-charged price
        { 1700, 4, 1700, false, false, 1700, UpgradeRecord.FinishedText },
    };

    /// <summary>
    /// Covers both sides of the price at level 0 and at level 4. The price is written to the store
    /// only for level 4; at level 0 the first-run record already asks 300.
    /// </summary>
    [Theory]
    [MemberData(nameof(PriceChecks))]
    public void The_price_decides_before_anything_is_stored(int earn, int level, int price, bool bought, bool low, int earnAfter, string textAfter)
    {
        var store = Store(earn);
        // Must run before the level 4 values are planted. It skips a store that already has
        // speed0, so the reverse order would leave the rest of the record missing.
        UpgardePrefrenceSetter.UpgradCarPrefrenceSetting(store);
        if (level == 4) store.SetAll([Keys.SpeedCount(0).With(4), Keys.SpeedCoins(0).With(price), Keys.SpeedText(0).With("230 - 240"), Keys.Speed(0).With(140)]);
        using var f = OpenUpgrades(store);
        Assert.True(f.Press(MainMenuNames.Speed));
        Assert.Equal(bought, f.Mm.upGradedPanel!.ActiveSelf);
        Assert.Equal(low, f.Mm.lowBalancePanel!.ActiveSelf);
        Assert.Equal(earnAfter, Keys.Earn.Get(store));
        Assert.Equal(textAfter, Keys.SpeedText(0).Get(store));
        // The stat moves only on a purchase, from 100 to 110; a refused click leaves 100, and a
        // track at level 4 stays at 140.
        Assert.Equal(bought ? 110 : level == 4 ? 140 : 100, Keys.Speed(0).Get(store));
        if (low)
        {
            Assert.True(f.Press(MainMenuNames.LowBalanceOk));
            Assert.False(f.Mm.lowBalancePanel.ActiveSelf);
        }
    }

    /// <summary>
    /// Level 9 lies beyond the four steps of a track. The click must leave the balance and the
    /// record as they were, and report the key by its stored name, in which the car digit is
    /// doubled.
    /// </summary>
    [Fact]
    public void A_damaged_level_charges_nothing_and_one_log_line_names_the_key()
    {
        var store = Store(earn: 5000);
        UpgardePrefrenceSetter.UpgradCarPrefrenceSetting(store);
        Keys.SpeedCount(0).Set(store, 9);
        using var f = OpenUpgrades(store);
        // The pip level is left out of the comparison, so a click may move it without failing the
        // test. ToList fixes the entries before the click, as a lazy query would read them
        // afterwards.
        var before = store.Entries().Where(e => e.Key != Keys.SpeedLevel(0).Name).ToList();
        var lines = new List<string>();
        // Filters on the quoted key so that unrelated log lines do not count, and locks the list
        // in case lines arrive from several threads.
        void Listen(LogLevel _, string m) { if (m.Contains("\"speedCount00\"", StringComparison.Ordinal)) lock (lines) lines.Add(m); }
        Log.Line += Listen;
        try { Assert.True(f.Press(MainMenuNames.Speed)); }
        finally { Log.Line -= Listen; }
        Assert.Single(lines);
        Assert.Equal(before, store.Entries().Where(e => e.Key != Keys.SpeedLevel(0).Name).ToList());
        Assert.False(f.Mm.upGradedPanel!.ActiveSelf);
    }

    [Fact]
    public void Car_10_has_no_record_and_its_upgrade_buttons_do_nothing()
    {
        // A balance far above the prices rules out lack of coins as the reason why nothing
        // happens.
        var store = Store(earn: 90000);
        Keys.UnlockVehical(10).Set(store, 1);
        using var f = OpenUpgrades(store, car: 10);
        var before = store.Entries();
        // ButtonClick still returns true for these names: the click is handled, but it changes no
        // entry and opens no notice.
        foreach (var name in Upgrader.TrackButtons) Assert.True(f.Mm.ButtonClick(name));
        Assert.Equal(before, store.Entries());
        Assert.False(f.Mm.upGradedPanel!.ActiveSelf);
        Assert.False(f.Mm.lowBalancePanel!.ActiveSelf);
    }

    [Fact]
    public void Pips_stay_at_4_after_another_click()
    {
        var store = Store(earn: 9000);
        UpgardePrefrenceSetter.UpgradCarPrefrenceSetting(store);
        using var f = OpenUpgrades(store);
        // Six presses go two beyond the four steps; their results are not checked, only the final
        // level.
        for (int i = 0; i < 6; i++) f.Press(MainMenuNames.Nitro);
        Assert.Equal(4, Keys.NitroLevel(0).Get(store));
        var levels = f.Mm.levelInc!.nitroLevel[0];
        Assert.True(levels[4]!.ActiveSelf);
        // The level is an index into the car's pip objects and just one of them is active, so
        // level 4 lights entry 4 and turns the others off.
        Assert.Equal(1, levels.Count(l => l!.ActiveSelf));
    }

    /// <summary>
    /// Opening the panel already moves the state from 10 to 11. After that each expected button
    /// advances it by one: Speed, OK, Steering, OK, exit. The hints that follow a purchase appear
    /// after a short delay, absent at once but present by 0.25 s, while those that follow OK are
    /// there immediately.
    /// </summary>
    [Fact]
    public void Tutorial_garage_part_from_state_10_to_16_with_one_achievement()
    {
        using var f = OpenUpgrades(Store(earn: 5000, tut: 10));
        var s = f.Store;
        Assert.Equal(11, Keys.TutStates.Get(s));
        f.Seconds(0.6f);
        Assert.True(f.IsShown(MainMenuNames.Hint(4)));
        Assert.True(f.Press(MainMenuNames.Speed));
        Assert.Equal(12, Keys.TutStates.Get(s));
        Assert.False(f.IsShown(MainMenuNames.Hint(4)));
        Assert.False(f.IsShown(MainMenuNames.Hint(5)));
        f.Seconds(0.25f);
        Assert.True(f.IsShown(MainMenuNames.Hint(5)));
        Assert.True(f.Press(MainMenuNames.StateOK));
        Assert.Equal(13, Keys.TutStates.Get(s));
        Assert.True(f.IsShown(MainMenuNames.Hint(6)));
        Assert.True(f.Press(MainMenuNames.Steering));
        Assert.Equal(14, Keys.TutStates.Get(s));
        f.Seconds(0.25f);
        Assert.True(f.IsShown(MainMenuNames.Hint(7)));
        Assert.True(f.Press(MainMenuNames.StateOK));
        Assert.Equal(15, Keys.TutStates.Get(s));
        Assert.True(f.IsShown(MainMenuNames.Hint(8)));
        Assert.True(f.Press(MainMenuNames.UpgradeExit));
        Assert.Equal(16, Keys.TutStates.Get(s));
        Assert.Equal(1, f.Gpg!.Journal.Count(c => c == "Unlock01"));
    }

    /// <summary>
    /// With 299 coins against a price of 300 the click ends in the low-balance notice, so the state
    /// stays at 11. The 0.3 s wait outlasts the hint's delay, which shows that hint 5 was not
    /// scheduled at all.
    /// </summary>
    [Fact]
    public void The_tutorial_hook_waits_for_the_price_check()
    {
        using var f = OpenUpgrades(Store(earn: 299, tut: 10));
        Assert.True(f.Press(MainMenuNames.Speed));
        Assert.Equal(11, Keys.TutStates.Get(f.Store));
        Assert.True(f.Mm.lowBalancePanel!.ActiveSelf);
        f.Seconds(0.3f);
        Assert.False(f.IsShown(MainMenuNames.Hint(5)));
    }
}
