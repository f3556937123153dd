using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Engine.UI;
using SkywayStunts.Progress;

namespace SkywayStunts.Garage;

/// <summary>
/// The upgrade panel's buy buttons: "speed", "nitro", "accelarator" and "steering" buy the next
/// step of that track for the car shown in the car view, or mark a track at level 4 finished.
/// Also moves the tutorial on at the first speed and steering steps of car 0.
/// </summary>
public sealed class Upgrader : Component
{
    public const string Speed = "speed";
    public const string Nitro = "nitro";
    public const string Accelarator = "accelarator";
    public const string Steering = "steering";

    /// <summary>Seconds of game time from the tutorial's purchase to its next hint.</summary>
    public const float HintDelay = 0.2f;

    /// <summary>The button names, in track order.</summary>
    public static IReadOnlyList<string> TrackButtons { get; } = [Speed, Nitro, Accelarator, Steering];

    /// <summary>The running upgrade screen; set when its scene starts.</summary>
    public static Upgrader? instance;

    /// <summary>The track bars of the upgrade panel, by car.</summary>
    public Image?[] speedFillBar = [], nitroFillBar = [], accelFillBar = [], strFillBar = [];

    /// <summary>The car view that hosts the panel.</summary>
    public IGarageMenu? menu;

    protected override void Awake() => instance = this;

    public void ButtonClick(Button btn) => ButtonClick(btn.GameObject.Name);

    /// <summary>The track a button name buys, or null for any other name.</summary>
    public static UpgradeTrack? TrackOf(string name) => name switch
    {
        Speed => UpgradeTrack.Speed,
        Nitro => UpgradeTrack.Nitro,
        Accelarator => UpgradeTrack.Accel,
        Steering => UpgradeTrack.Steering,
        _ => null,
    };

    /// <summary>Acts on a track button's name; false for a name that is none of the four.</summary>
    public bool ButtonClick(string name)
    {
        if (TrackOf(name) is not { } track) return false;
        if (menu == null) return true;
        int n = menu.ShownCar;
        if ((uint)n >= UpgradeSteps.CarCount) return true; // car 10 has no record: no effect, no notice
        var store = GameObject.World.Store;

        int level = Keys.Count(track, n).Get(store);
        bool tutorialStep = n == 0 && level == 0 && track is UpgradeTrack.Speed or UpgradeTrack.Steering;
        int tut = Keys.TutStates.Get(store);
        StoreEntry? hook = !tutorialStep ? null
            : track == UpgradeTrack.Speed && tut == 11 ? Keys.TutStates.With(12)
            : track == UpgradeTrack.Steering && tut == 13 ? Keys.TutStates.With(14)
            : null;

        switch (UpgradeRecord.BuyStep(store, track, n, hook))
        {
            case UpgradeOutcome.LowBalance:
                menu.LowBalancePanel?.SetActive(true);
                break;
            case UpgradeOutcome.Finished:
                SetText(menu.RangeText(track, n), UpgradeRecord.FinishedText);
                SetText(menu.PriceText(track, n), "0");
                break;
            case UpgradeOutcome.Bought:
                if (hook != null) menu.Hint(track == UpgradeTrack.Speed ? 4 : 6, false);
                menu.UpgradedPanel?.SetActive(true);
                if (At(BarsOf(track), n) is { } bar) bar.FillAmount = Keys.FillBar(track, n).Get(store);
                menu.TotalCoinsTextUpdate();
                SetText(menu.RangeText(track, n), Keys.Text(track, n).Get(store));
                menu.PriceText(track, n)?.SetNumber(Keys.Coins(track, n).Get(store));
                if (tutorialStep) Invoke(nameof(StateController), HintDelay);
                Log.Info($"Upgrade: car {n} {name} to level {level + 1}; {Keys.Earn.Get(store)} coins left.");
                break;
        }
        return true;
    }

    /// <summary>Scheduled after the tutorial's purchases: the hint that asks for OK.</summary>
    public void StateController()
    {
        if (menu == null) return;
        int s = Keys.TutStates.Get(GameObject.World.Store);
        if (s == 12)
        {
            Log.Debug("Upgrade tutorial: speed bought, hint 5.");
            menu.Hint(5, true);
        }
        if (s == 14)
        {
            Log.Debug("Upgrade tutorial: steering bought, hint 7.");
            menu.Hint(7, true);
        }
    }

    /// <summary>The panel's bars of a track, by car.</summary>
    public Image?[] BarsOf(UpgradeTrack track) => track switch
    {
        UpgradeTrack.Speed => speedFillBar,
        UpgradeTrack.Nitro => nitroFillBar,
        UpgradeTrack.Accel => accelFillBar,
        _ => strFillBar,
    };

    private static void SetText(Text? t, string value)
    {
        if (t != null) t.Value = value;
    }

    private static T? At<T>(T?[] items, int i) where T : class => (uint)i < (uint)items.Length ? items[i] : null;
}
