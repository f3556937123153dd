using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Progress;

namespace SkywayStunts.Garage;

/// <summary>
/// Writes the per-car upgrade records of a fresh install when its scene starts. Only the presence
/// of "speed0" decides: a store that has it is never touched. Placed in the main menu and in the
/// level scenes, so a level started directly has its cars' stats.
/// </summary>
public sealed class UpgardePrefrenceSetter : Component
{
    protected override void Start()
    {
        Log.Debug("Upgrade defaults: checking the per-car records.");
        UpgradCarPrefrenceSetting();
    }

    public void UpgradCarPrefrenceSetting() => UpgradCarPrefrenceSetting(GameObject.World.Store);

    /// <summary>Writes the first-run per-car table when "speed0" is missing; true when it wrote.</summary>
    public static bool UpgradCarPrefrenceSetting(KeyValueStore store) => FirstRun.Apply(FirstRun.UpgradeDefaults, store);
}

/// <summary>What pressing a track's upgrade button did.</summary>
public enum UpgradeOutcome
{
    /// <summary>Not a car with a record: nothing happened.</summary>
    NoRecord,
    /// <summary>The balance is below the price: nothing was stored.</summary>
    LowBalance,
    /// <summary>A step was bought.</summary>
    Bought,
    /// <summary>The track was already at level 4: it is marked finished, nothing charged.</summary>
    Finished,
    /// <summary>The stored record is damaged (a level outside 0–4, a negative price): nothing stored, one log line names the key.</summary>
    Damaged,
}

/// <summary>One upgrade step of a car's track on the stored record (the garage's buy button calls this).</summary>
public static class UpgradeRecord
{
    public const string FinishedText = "UPGRADED";

    /// <summary>
    /// Buys the next step of <paramref name="track"/> for car <paramref name="car"/>: charges the
    /// stored price (a balance equal to the price is enough; the balance never goes below 0),
    /// stores the step's stat, bar, price rise, text and level. At level 4 the track is finished:
    /// price 0 and the text "UPGRADED", nothing charged. The keys of one step land together in one
    /// store group, <paramref name="alongside"/> (the tutorial's step, when the purchase moves it
    /// on) first, so a crash never leaves a step paid for and not stored, or the reverse.
    /// </summary>
    public static UpgradeOutcome BuyStep(KeyValueStore store, UpgradeTrack track, int car, StoreEntry? alongside = null)
    {
        if ((uint)car >= UpgradeSteps.CarCount) return UpgradeOutcome.NoRecord;
        var price = Keys.Coins(track, car);
        int p = price.Get(store);
        if (Keys.Earn.Get(store) < p) return UpgradeOutcome.LowBalance;
        var countKey = Keys.Count(track, car);
        int level = countKey.Get(store);
        if (level < 0 || level > UpgradeSteps.StepCount)
        {
            Log.Warn($"Upgrade: \"{countKey.Name}\" holds {level}, outside the levels 0 to {UpgradeSteps.StepCount}; nothing bought, nothing charged.");
            return UpgradeOutcome.Damaged;
        }
        if (p < 0)
        {
            Log.Warn($"Upgrade: \"{price.Name}\" holds {p}, a price below 0; nothing bought, nothing charged.");
            return UpgradeOutcome.Damaged;
        }
        if (level == UpgradeSteps.StepCount)
        {
            using var finish = store.Group("a finished upgrade track");
            price.Set(store, 0);
            Keys.Text(track, car).Set(store, FinishedText);
            finish.Commit();
            return UpgradeOutcome.Finished;
        }

        var step = UpgradeSteps.Get(track, car, level + 1);
        var stat = Keys.Stat(track, car);
        // The tutorial's step, the stat, the charge, the bar, the price, the text and the count land together.
        using var purchase = store.Group("an upgrade step");
        if (alongside is { } extra) store.Set(extra.Key, extra.Value);
        if (stat.Kind == ValueKind.Float) store.SetFloat(stat.Name, step.Stat);
        else store.SetInt(stat.Name, (int)step.Stat);
        Keys.Earn.Add(store, -(long)p); // never below 0
        Keys.FillBar(track, car).Set(store, UpgradeSteps.BarAfterStep[level]);
        price.Add(store, step.PriceRise);
        Keys.Text(track, car).Set(store, step.Text);
        countKey.Set(store, level + 1);
        purchase.Commit();
        return UpgradeOutcome.Bought;
    }
}
