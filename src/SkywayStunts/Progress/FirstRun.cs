using SkywayStunts.Engine.Storage;

namespace SkywayStunts.Progress;

/// <summary>Who applies a first-run group, and when.</summary>
public enum FirstRunOwner
{
    /// <summary>Main-menu start.</summary>
    MainMenu,
    /// <summary>Half a second after main-menu start (the tutorial's first step).</summary>
    MainMenuTutorial,
    /// <summary>Garage start.</summary>
    Garage,
    /// <summary>Start of the upgrade-defaults object (the whole per-car table).</summary>
    UpgradeDefaults,
    /// <summary>Start of the upgrade pips.</summary>
    UpgradePips,
    /// <summary>Start of the paint object: its group is made per car with <see cref="FirstRun.CarColor"/>.</summary>
    Paint,
    /// <summary>Level-selection start.</summary>
    LevelSelection,
    /// <summary>Level start.</summary>
    LevelStart,
    /// <summary>Free-drive start.</summary>
    FreeDrive,
    /// <summary>The games-services manager waking up.</summary>
    GamesServices,
    /// <summary>A free-cash panel becoming visible: each panel applies its own <see cref="FirstRun.AdsIncrement"/>.</summary>
    FreeCashPanel,
}

/// <summary>
/// One first-run group: when <see cref="TriggerKey"/> is missing, all of <see cref="Writes"/> are
/// written, in one transaction, trigger last; when it is present nothing is written.
/// </summary>
public sealed class FirstRunGroup
{
    internal FirstRunGroup(string triggerKey, IReadOnlyList<StoreEntry> writes)
    {
        TriggerKey = triggerKey;
        Writes = writes;
    }

    public string TriggerKey { get; }

    /// <summary>The keys and first-run values the group writes; the trigger key comes last.</summary>
    public IReadOnlyList<StoreEntry> Writes { get; }

    public override string ToString() => $"first run of \"{TriggerKey}\" ({Writes.Count} keys)";
}

/// <summary>
/// The first-run values of saved progress. There is no global first-run flag: each owner applies its
/// own groups when it comes, and a group fires only when its trigger key is missing, so a store where
/// some keys exist is completed one trigger at a time and present triggers are never reset.
/// <para>
/// A group that fires writes all its keys (the "Score" group writes "Score", "earn" and "TotalStars"
/// together). The writes of a group are one transaction with the trigger last: a crash half-way can
/// never leave a trigger present with the rest of its group missing (the per-car table alone is
/// 240 keys).
/// </para>
/// </summary>
public static class FirstRun
{
    public static readonly FirstRunGroup Music = Single(Keys.Music.With(0.5f));
    public static readonly FirstRunGroup Sound = Single(Keys.Sound.With(1.0f));
    public static readonly FirstRunGroup MainMenuVehical = Single(Keys.MainMenuVehical.With(0));
    public static readonly FirstRunGroup Score = Group(Keys.Score, Keys.Earn.With(500), Keys.TotalStars.With(0), Keys.Score.With(0));
    public static readonly FirstRunGroup Vehical = Single(Keys.Vehical.With(0));
    public static readonly FirstRunGroup CarNameContainer = Single(Keys.CarNameContainer.With(751.801f));
    public static readonly FirstRunGroup Quality = Single(Keys.Quality.With(1));
    public static readonly FirstRunGroup Add = Single(Keys.Add.With(1));
    public static readonly FirstRunGroup CarParentPosChanger = Single(Keys.CarParentPosChanger.With(0f));
    public static readonly FirstRunGroup TutStates = Single(Keys.TutStates.With(0));

    /// <summary>"speed0" missing: the whole per-car table of cars 0–9, upgrade counts at 0.</summary>
    public static readonly FirstRunGroup UpgradeDefaults = BuildUpgradeDefaults();

    /// <summary>"SpeedLevel0" missing: every level-pip key of cars 0–9 at 0.</summary>
    public static readonly FirstRunGroup UpgradePips = BuildUpgradePips();

    /// <summary>"SelectedLevel" missing: both modes open at their first level.</summary>
    public static readonly FirstRunGroup LevelSelection = Group(Keys.SelectedLevel,
        Keys.Unlock.With(0), Keys.Unlock1.With(0), Keys.SelectedLevel1.With(0), Keys.SelectedLevel.With(0));

    public static readonly FirstRunGroup ContainerPos = Group(Keys.ContainerPos, Keys.ContainerPos1.With(0f), Keys.ContainerPos.With(0f));

    /// <summary>"CarControl" missing at level start: also "CivicUnlock" 0.</summary>
    public static readonly FirstRunGroup LevelCarControl = Group(Keys.CarControl, Keys.CivicUnlock.With(0), Keys.CarControl.With(0));

    /// <summary>"CarControl" missing at free-drive start: "CarControl" only.</summary>
    public static readonly FirstRunGroup FreeDriveCarControl = Single(Keys.CarControl.With(0));

    public static readonly FirstRunGroup Rateus = Single(Keys.Rateus.With(0));
    public static readonly FirstRunGroup LikePanel = Single(Keys.LikePanel.With(1));
    public static readonly FirstRunGroup Next = Single(Keys.Next.With(1));
    public static readonly FirstRunGroup GPGLoggedIn = Single(Keys.GPGLoggedIn.With(0));

    private static readonly FirstRunGroup[] UnlockVehicalGroups = BuildUnlockVehical();
    private static readonly FirstRunGroup[] AdsIncrementGroups =
        [Single(Keys.AdsIncrement2000.With(0)), Single(Keys.AdsIncrement5000.With(0)), Single(Keys.AdsIncrement10000.With(0)), Single(Keys.AdsIncrement20000.With(0))];

    /// <summary>"UnlockVehical"+N missing (N 1–10): that key 0.</summary>
    public static FirstRunGroup UnlockVehical(int car) =>
        car is >= 1 and < Keys.CarCount ? UnlockVehicalGroups[car - 1] : throw new ArgumentOutOfRangeException(nameof(car), car, "ownership flags exist for cars 1 to 10");

    /// <summary>The counter of free-cash offer 1–4 missing: that counter 0.</summary>
    public static FirstRunGroup AdsIncrement(int offer) =>
        offer is >= 1 and <= 4 ? AdsIncrementGroups[offer - 1] : throw new ArgumentOutOfRangeException(nameof(offer), offer, "free-cash offers are 1 to 4");

    /// <summary>"CarColor"+N missing: the paint object writes the car's current colour (an HTML colour string).</summary>
    public static FirstRunGroup CarColor(int car, string currentColour) => Single(Keys.CarColor(car).With(currentColour));

    /// <summary>The groups an owner applies, in the order it applies them. <see cref="FirstRunOwner.Paint"/> has none fixed (see <see cref="CarColor"/>).</summary>
    public static IReadOnlyList<FirstRunGroup> For(FirstRunOwner owner) => owner switch
    {
        FirstRunOwner.MainMenu => MainMenuGroups,
        FirstRunOwner.MainMenuTutorial => [TutStates],
        FirstRunOwner.Garage => GarageGroups,
        FirstRunOwner.UpgradeDefaults => [UpgradeDefaults],
        FirstRunOwner.UpgradePips => [UpgradePips],
        FirstRunOwner.LevelSelection => [LevelSelection, ContainerPos],
        FirstRunOwner.LevelStart => [LevelCarControl, Rateus, LikePanel, Next],
        FirstRunOwner.FreeDrive => [FreeDriveCarControl],
        FirstRunOwner.GamesServices => [GPGLoggedIn],
        FirstRunOwner.FreeCashPanel => AdsIncrementGroups,
        _ => [],
    };

    /// <summary>Writes the group when its trigger key is missing. Returns true when it wrote.</summary>
    public static bool Apply(FirstRunGroup group, KeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(group);
        ArgumentNullException.ThrowIfNull(store);
        if (store.HasKey(group.TriggerKey)) return false;
        store.SetAll(group.Writes);
        return true;
    }

    /// <summary>Applies every group of <paramref name="owner"/>; returns how many fired.</summary>
    public static int ApplyAll(FirstRunOwner owner, KeyValueStore store)
    {
        int fired = 0;
        foreach (var group in For(owner))
            if (Apply(group, store)) fired++;
        return fired;
    }

    // Static fields initialise in textual order: these lists come after every group they hold.
    private static readonly FirstRunGroup[] MainMenuGroups =
    [
        Music, Sound, MainMenuVehical, Score, Vehical,
        .. UnlockVehicalGroups,
        CarNameContainer, Quality, Add, CarParentPosChanger,
    ];

    private static readonly FirstRunGroup[] GarageGroups = [Vehical, .. UnlockVehicalGroups[..9]];

    private static FirstRunGroup Single(StoreEntry write) => new(write.Key, [write]);

    private static FirstRunGroup Group(string trigger, params StoreEntry[] writes)
    {
        if (writes[^1].Key != trigger) throw new InvalidOperationException($"the trigger {trigger} must be written last");
        return new FirstRunGroup(trigger, writes);
    }

    private static FirstRunGroup[] BuildUnlockVehical()
    {
        var groups = new FirstRunGroup[Keys.CarCount - 1];
        for (int car = 1; car < Keys.CarCount; car++) groups[car - 1] = Single(Keys.UnlockVehical(car).With(0));
        return groups;
    }

    private static FirstRunGroup BuildUpgradeDefaults()
    {
        var writes = new List<StoreEntry>();
        StoreEntry? trigger = null;
        for (int car = 0; car < Keys.UpgradeCarCount; car++)
        {
            var v = CarFirstRunValues.Cars[car];
            var speed = Keys.Speed(car).With(v.Speed);
            if (car == 0) trigger = speed;
            else writes.Add(speed);
            writes.Add(Keys.SpeedText(car).With(v.SpeedText));
            writes.Add(Keys.SpeedCoins(car).With(v.SpeedCoins));
            writes.Add(Keys.Nitro(car).With(v.Nitro));
            writes.Add(Keys.NitroText(car).With(v.NitroText));
            writes.Add(Keys.NitroCoins(car).With(v.NitroCoins));
            writes.Add(Keys.Accel(car).With(v.Accel));
            writes.Add(Keys.AccelText(car).With(v.AccelText));
            writes.Add(Keys.AccelCoins(car).With(v.AccelCoins));
            writes.Add(Keys.Steering(car).With(v.Steering));
            writes.Add(Keys.SteeringText(car).With(v.SteeringText));
            writes.Add(Keys.SteeringCoins(car).With(v.SteeringCoins));
            writes.Add(Keys.SpeedFillBar(car).With(v.SpeedFillBar));
            writes.Add(Keys.NitroFillBar(car).With(v.NitroFillBar));
            writes.Add(Keys.AccelFillBar(car).With(v.AccelFillBar));
            writes.Add(Keys.StrFillBar(car).With(v.StrFillBar));
            foreach (var track in Keys.Tracks) writes.Add(Keys.Count(track, car).With(0));
        }
        writes.Add(trigger!.Value);
        return new FirstRunGroup(Keys.Speed(0), writes.ToArray());
    }

    private static FirstRunGroup BuildUpgradePips()
    {
        var trigger = Keys.SpeedLevel(0).With(0);
        var writes = new List<StoreEntry>();
        for (int car = 0; car < Keys.UpgradeCarCount; car++)
            foreach (var track in Keys.Tracks)
                if (car != 0 || track != UpgradeTrack.Speed) writes.Add(Keys.Level(track, car).With(0));
        writes.Add(trigger);
        return new FirstRunGroup(trigger.Key, writes.ToArray());
    }
}
