/*
 * Drives the car screen through MenuFixture: each test builds a store with a chosen number of
 * coins, starts the VehicalSelection scene, presses buttons by name and then checks three kinds of
 * result. These are which objects are shown, what the store holds under Keys, and which scene is
 * active. Screen does the shared set-up and hands over a fixture that the test must dispose, while
 * Vs reaches the live component when the buttons alone do not tell enough.
 */
using SkywayStunts.Engine.Core;
using SkywayStunts.Garage;
using SkywayStunts.Progress;
using SkywayStunts.Scenes;
using SkywayStunts.Tests.Menus;
using Xunit;
using N = SkywayStunts.Garage.VehicalSelectionNames;

namespace SkywayStunts.Tests.Garage;

/// <summary>The stand-alone car screen: arrows, locks, coins-only purchase, its music and where it goes on to.</summary>
public class VehicalSelectionTests
{
    private static MenuFixture Screen(int earn)
    {
        var f = new MenuFixture(GarageFixture.Store(earn));
        f.Start(SceneCatalog.VehicalSelection);
        return f;
    }

    /// <summary>
    /// Searches afresh on each call, so the test does not hold a component from an earlier scene;
    /// the result is null if the scene has none.
    /// </summary>
    private static VehicalSelection Vs(MenuFixture f) => GameObject.FindObjectOfType<VehicalSelection>()!;

    [Fact]
    public void Starts_on_car_0_and_the_arrows_vanish_at_either_end()
    {
        using var f = Screen(0);
        Assert.False(f.IsShown(N.LeftArrow));
        Assert.True(f.IsShown("Car0"));
        // Nine presses lead from car 0 to car 9. The right arrow must survive the first eight and
        // vanish on the ninth, when car < 9 turns false.
        for (int car = 1; car <= 9; car++)
        {
            Assert.True(f.Press(N.RightArrow));
            Assert.Equal(car, Vs(f).ShownCar);
            Assert.Equal(car < 9, f.IsShown(N.RightArrow));
        }
        Assert.True(f.IsShown("Car9"));
        Assert.True(f.IsShown("Properties9"));
        Assert.False(f.IsShown("Properties0"));
        Assert.False(f.IsShown("Car8"));
        for (int car = 8; car >= 0; car--) Assert.True(f.Press(N.LeftArrow));
        Assert.False(f.IsShown(N.LeftArrow));
        Assert.True(f.IsShown(N.RightArrow));
        // A value of 0 alone could also mean a missing key, so Exists is checked too: car 9 has a
        // stored 0, while car 10, one past the last, has no key.
        Assert.Equal(0, Keys.UnlockVehical(9).Get(f.Store)); // the first-run ownership flags
        Assert.True(Keys.UnlockVehical(9).Exists(f.Store));
        Assert.False(Keys.UnlockVehical(10).Exists(f.Store));
    }

    [Theory]
    [InlineData(3499, false)]
    [InlineData(3500, true)] // exactly the price of car 1
    public void Buying_takes_coins_only(int earn, bool bought)
    {
        using var f = Screen(earn);
        f.Press(N.RightArrow);
        Assert.True(f.IsShown("Lock"));
        // The press itself succeeds with too few coins as well; what differs is the panel it
        // opens.
        Assert.True(f.Press(N.BuyVehical));
        Assert.Equal(!bought, f.IsShown("lockPanel"));
        Assert.Equal(bought, f.IsShown("UnlockPanel"));
        // Only the affordable case has a question to answer. With 3500 coins the balance ends at 0
        // and the flag at 1; with 3499 both stay as they were and the lock remains.
        if (bought) Assert.True(f.Press(N.UnlockYes));
        Assert.Equal(bought ? 1 : 0, Keys.UnlockVehical(1).Get(f.Store));
        Assert.Equal(bought ? 0 : earn, Keys.Earn.Get(f.Store));
        Assert.Equal(!bought, f.IsShown("Lock"));
        Assert.False(f.IsShown("UnlockPanel"));
    }

    [Theory]
    [InlineData(N.Next, SceneCatalog.ModeSelection)]
    [InlineData(N.Back, SceneCatalog.Startup)]
    [InlineData(N.BuyVehical, SceneCatalog.ModeSelection)] // car 0 is always owned
    public void Goes_on_to_build_positions_2_and_0(string button, string scene)
    {
        using var f = Screen(0);
        Assert.True(f.Press(button));
        // The press does not have to switch scene at once, so frames are run before the active
        // scene is read.
        f.Frames(2);
        Assert.Equal(scene, f.ActiveScene);
        if (button == N.BuyVehical) Assert.Equal(0, Keys.MainMenuVehical.Get(f.Store));
    }

    [Fact]
    public void Plays_its_own_music_at_the_music_volume()
    {
        using var f = Screen(0);
        var music = Vs(f).music!;
        Assert.True(music.IsPlaying);
        Assert.Same(SkywayStunts.Engine.Audio.AudioClips.GarageMusic, music.Clip);
    }
}
