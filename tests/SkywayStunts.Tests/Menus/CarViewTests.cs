/*
 * Drives the main menu's car view through MenuFixture and checks what choosing, buying, declining,
 * going on and going back do to the stored keys and to the panels on show. Each test fills an
 * in-memory store first, then CarView starts the main scene on it and presses Play, and the test
 * presses further buttons by name. Looking at a car only changes what is shown; the choice is
 * stored when the player goes on with it. The expected prices and row positions come from
 * MainMenuScene, so the tests follow changes to those tables.
 */
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Engine.UI;
using SkywayStunts.Menus;
using SkywayStunts.Play;
using SkywayStunts.Progress;
using SkywayStunts.Scenes;
using Xunit;

namespace SkywayStunts.Tests.Menus;

/// <summary>The car view: showing, buying and going on with cars, and leaving it.</summary>
public class CarViewTests
{
    private static MenuFixture CarView(KeyValueStore store, bool services = true)
    {
        // Step 16 is filled in only when the key is absent, so a test about the tutorial can set
        // its own step first. It must be in the store before Start, since the menu works from the
        // store once it runs.
        if (!Keys.TutStates.Exists(store)) Keys.TutStates.Set(store, 16);
        var f = new MenuFixture(store);
        if (services) f.WithServices();
        f.Start(SceneCatalog.Main);
        f.Seconds(0.4f); // the orbit camera takes its place after 0.3 s
        Assert.True(f.Press(MainMenuNames.Play));
        return f;
    }

    private static KeyValueStore Store(int earn, int stars)
    {
        var store = KeyValueStore.InMemory();
        Keys.Earn.Set(store, earn);
        Keys.TotalStars.Set(store, stars);
        Keys.Score.Set(store, 0);
        return store;
    }

    private static string Insufficient(MenuFixture f) => f.Mm.lockPanel!.Transform.FindDeep(MainMenuNames.Insufficient)!.GameObject.GetComponent<Text>()!.Value;

    /// <summary>
    /// The columns are car, coins, stars and the expected message, where null means the car is
    /// offered. The rows sit on both sides of a limit: car 2 is refused at 19 stars and offered at
    /// 20, car 7 at 74 and 75. One coin short gives the coins-and-stars text for car 4 even with 99
    /// stars, but the plain coins text for car 5.
    /// </summary>
    public static TheoryData<int, int, int, string?> PurchaseChecks()
    {
        int Price(int car) => int.Parse(MainMenuScene.CarPrices[car]);
        return new()
        {
            { 2, Price(2), 19, MainMenuController.InsufficientStars },
            { 2, Price(2), 20, null },
            { 4, Price(4) - 1, 99, MainMenuController.InsufficientCoinsStars },
            { 4, Price(4) - 1, 0, MainMenuController.InsufficientCoinsStars },
            { 7, Price(7), 74, MainMenuController.InsufficientStars },
            { 7, Price(7), 75, null },
            { 5, Price(5) - 1, 0, MainMenuController.InsufficientCoins },
            { 3, Price(3), 0, null }, // coins equal to the price are enough
        };
    }

    [Theory]
    [MemberData(nameof(PurchaseChecks))]
    public void Go_on_with_a_locked_car_offers_it_or_says_what_is_missing(int car, int earn, int stars, string? missing)
    {
        var store = Store(earn, stars);
        using var f = CarView(store);
        Assert.True(f.Press(MainMenuNames.Car(car)));
        Assert.True(f.Press(MainMenuNames.BuyVehical));
        // One panel or the other must open, so both are checked against the same condition.
        Assert.Equal(missing == null, f.Mm.UnlockPanel!.ActiveSelf);
        Assert.Equal(missing != null, f.Mm.lockPanel!.ActiveSelf);
        if (missing != null) Assert.Equal(missing, Insufficient(f));
        // This press only makes the offer: coins, ownership and scene stay as they were until Yes
        // is pressed.
        Assert.Equal(earn, Keys.Earn.Get(store));
        Assert.Equal(0, Keys.UnlockVehical(car).Get(store));
        Assert.Equal(SceneCatalog.Main, f.ActiveScene);
    }

    /// <summary>
    /// The second column is the whole journal expected after the purchase, so car 10 with its empty
    /// list must unlock no achievement.
    /// </summary>
    public static TheoryData<int, string[]> Achievements() => new()
    {
        { 1, ["Unlock05"] }, { 2, ["Unlock07"] }, { 3, ["Unlock11"] }, { 4, ["Unlock13"] }, { 5, ["Unlock15"] },
        { 6, ["Unlock17"] }, { 7, ["Unlock18"] }, { 8, ["Unlock19"] }, { 9, ["Unlock20"] }, { 10, [] },
    };

    [Theory]
    [MemberData(nameof(Achievements))]
    public void Buying_a_car_charges_its_price_owns_it_and_unlocks_its_achievement(int car, string[] achievement)
    {
        int price = int.Parse(MainMenuScene.CarPrices[car]);
        // Paying the price leaves exactly 7 coins, which the store and the coin text must both
        // show. The 100 stars meet the requirement of each car in the table.
        var store = Store(price + 7, 100);
        using var f = CarView(store);
        Assert.True(f.Press(MainMenuNames.Car(car)));
        Assert.True(f.Press(MainMenuNames.BuyVehical));
        Assert.True(f.Press(MainMenuNames.UnlockYes));
        Assert.Equal(7, Keys.Earn.Get(store));
        Assert.Equal(1, Keys.UnlockVehical(car).Get(store));
        Assert.Equal(car == 1 ? 1 : 0, Keys.CivicUnlock.Get(store));
        // Get gives 0 for a missing key as well, so Exists is needed to show that buying another
        // car does not write this key at all.
        Assert.Equal(car == 1, Keys.CivicUnlock.Exists(store));
        Assert.Equal(achievement, f.Gpg!.Journal);
        Assert.False(f.Mm.UnlockPanel!.ActiveSelf);
        Assert.False(f.Mm._lock!.ActiveSelf);
        Assert.Equal("7", f.Mm.totalCoins!.Value);
        Assert.Equal(UiSprite.IconOf(IconKind.ArrowRight), f.Mm.nextbtn!.Sprite);
        Assert.Equal(car, f.Mm.ShownCar);

        // The second press goes on with it at once.
        Assert.True(f.Press(MainMenuNames.BuyVehical));
        // The scene switch takes effect in the next frame, not within the press.
        f.Frames(1);
        Assert.Equal(SceneCatalog.ModeSelection, f.ActiveScene);
        Assert.Equal(car, Keys.Vehical.Get(store));
        Assert.Equal(car, Keys.MainMenuVehical.Get(store));
        // The row position is stored together with the car number, so that the menu can later put
        // the row where that car stands in front of the camera.
        Assert.Equal(MainMenuScene.RowPositionOf(car), Keys.CarParentPosChanger.Get(store));
    }

    [Fact]
    public void No_keeps_the_coins_and_the_lock()
    {
        // Coins and stars are plentiful so that the purchase panel really opens, and only the No
        // answer can be what keeps the car locked.
        var store = Store(100000, 100);
        using var f = CarView(store);
        Assert.True(f.Press(MainMenuNames.Car(6)));
        Assert.True(f.Press(MainMenuNames.BuyVehical));
        Assert.True(f.Press(MainMenuNames.UnlockNo));
        Assert.False(f.Mm.UnlockPanel!.ActiveSelf);
        Assert.Equal(100000, Keys.Earn.Get(store));
        Assert.Equal(0, Keys.UnlockVehical(6).Get(store));
        Assert.True(f.Mm._lock!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, false, false, false)]
    [InlineData(2, true, false, true)] // a star car: its requirement instead of the price
    [InlineData(5, true, true, false)]
    public void Showing_a_car_sets_its_lock_price_and_star_label(int car, bool locked, bool price, bool stars)
    {
        using var f = CarView(Store(0, 0));
        Assert.True(f.Press(MainMenuNames.Car(car)));
        var mm = f.Mm;
        Assert.Equal(locked, mm._lock!.ActiveSelf);
        Assert.Equal(price, mm.priceText!.GameObject.ActiveSelf);
        Assert.Equal(price, mm.priceLabel!.ActiveSelf);
        Assert.Equal(stars, mm.CarStar!.ActiveSelf);
        Assert.Equal(!locked, mm.upgradeBtn!.ActiveSelf);
        Assert.Equal(UiSprite.IconOf(locked ? IconKind.Cart : IconKind.ArrowRight), mm.nextbtn!.Sprite);
        // The price text is filled in even when its object is hidden, as for the star car 2, so
        // the value is checked for each row.
        Assert.Equal(MainMenuScene.CarPrices[car], mm.priceText.Value);
        for (int i = 0; i < 11; i++)
        {
            Assert.Equal(i == car, mm.properties[i]!.ActiveSelf);
            Assert.Equal(i == car, mm.highlighter[i]!.ActiveSelf);
        }
        // The camera must orbit the very transform of the shown car, hence a check for the same
        // instance and not for an equal position.
        Assert.Same(mm.vehicalList[car]!.Transform, CameraMove.instance!.target);
    }

    [Fact]
    public void Car_zero_shows_the_loading_panel_hides_the_tutorial_hint_and_reaches_mode_selection_3_s_later()
    {
        var store = Store(500, 0);
        // Starting at step 2, opening the car view moves the tutorial on to 4 and shows hint 3.
        // Going on hides the hint but leaves the step at 4.
        Keys.TutStates.Set(store, 2);
        using var f = CarView(store);
        Assert.Equal(4, Keys.TutStates.Get(store));
        Assert.True(f.IsShown(MainMenuNames.Hint(3)));
        Assert.True(f.Press(MainMenuNames.Car(0)));
        Assert.True(f.Press(MainMenuNames.BuyVehical));
        Assert.False(f.IsShown(MainMenuNames.Hint(3)));
        Assert.Equal(4, Keys.TutStates.Get(store));
        Assert.True(f.Mm.loading!.ActiveSelf);
        // The two waits bracket the delay: after 2.9 s the menu is still there, after 3.1 s the
        // switch has happened.
        f.Seconds(2.9f);
        Assert.Equal(SceneCatalog.Main, f.ActiveScene);
        f.Seconds(0.2f);
        Assert.Equal(SceneCatalog.ModeSelection, f.ActiveScene);
        Assert.Equal(0, Keys.Vehical.Get(store));
    }

    [Fact]
    public void Back_shows_the_stored_car_not_the_last_one_looked_at()
    {
        var store = Store(0, 0);
        // The three keys have to agree: car 3 is chosen, owned, and the row stands at its
        // position. Car 8 is then only looked at, so none of them should change.
        Keys.Vehical.Set(store, 3);
        Keys.UnlockVehical(3).Set(store, 1);
        Keys.CarParentPosChanger.Set(store, MainMenuScene.RowPositionOf(3));
        using var f = CarView(store);
        Assert.True(f.Press(MainMenuNames.Car(8)));
        // The row gets a second to glide towards car 8, so the position checks after Back can only
        // pass if the row was really moved back.
        f.Seconds(1f);
        Assert.True(f.Press(MainMenuNames.CarViewBack));
        var mm = f.Mm;
        Assert.True(mm.MainBg!.ActiveSelf);
        Assert.False(mm.CarBg!.ActiveSelf);
        for (int car = 0; car < 11; car++)
        {
            Assert.Equal(car == 3, mm.vehicalList[car]!.ActiveSelf);
            Assert.Equal(car == 3, mm.properties[car]!.ActiveSelf);
        }
        Assert.Equal(0f, mm.vehicalList[3]!.Transform.Position.Z, 3); // the row jumped back: car 3 in front of the camera
        Assert.Equal(MainMenuScene.RowPositionOf(3), mm.CarParent!.LocalPosition.Z, 3);
    }

    [Fact]
    public void The_row_glides_to_the_chosen_car_at_its_speed_and_stops_on_it()
    {
        using var f = CarView(Store(0, 0));
        var mm = f.Mm;
        Assert.True(f.Press(MainMenuNames.Car(2)));
        f.Frames(6);
        float z = mm.CarParent!.LocalPosition.Z;
        // Six frames last 0.1 s, so a row that starts at 0 should have covered a tenth of its
        // speed. The range allows ten percent either way, which is less than one frame's travel.
        Assert.InRange(z, mm.speed * 0.09f, mm.speed * 0.11f);
        f.Seconds(2f);
        // Compared without a tolerance: the row has to land on the target itself, neither
        // overshooting nor stopping just short of it.
        Assert.Equal(MainMenuScene.RowPositionOf(2), mm.CarParent.LocalPosition.Z);
        Assert.Equal(0f, mm.vehicalList[2]!.Transform.Position.Z, 3);
    }

    [Fact]
    public void The_stats_bars_come_from_the_stored_fill_keys()
    {
        var store = Store(0, 0);
        using var f = CarView(store);
        Assert.Equal(Keys.SpeedFillBar(4).Get(store), f.Mm.speedProperty[4]!.FillAmount);
        Assert.Equal(0.4f, f.Mm.strProperty[0]!.FillAmount);
        Keys.NitroFillBar(0).Set(store, 0.9f);
        // The stored fill has changed since the scene started. This call, besides what its name
        // says, is expected to bring the bars in line with the store.
        f.Mm.TotalCoinsTextUpdate();
        Assert.Equal(0.9f, f.Mm.nitroProperty[0]!.FillAmount);
    }

    [Fact]
    public void A_drag_turns_the_shown_car()
    {
        using var f = CarView(Store(0, 0));
        var cm = CameraMove.instance!;
        float before = cm.x;
        // Setting the flag and the angle directly takes the place of a mouse drag; the next frame
        // turns the car to match.
        cm.canDrag = true;
        cm.x += 350f;
        f.Frames(1);
        var forward = cm.target!.Forward;
        float yaw = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        // The car turns against the drag angle. With x at 350 the expected yaw is -350, wrapped to
        // 10, and the wrap is needed because Atan2 gives angles from -180 to 180 only.
        Assert.Equal(SkywayStunts.Engine.Core.MathUtil.Wrap180(-cm.x), yaw, 1);
        Assert.NotEqual(before, cm.x);
    }
}
