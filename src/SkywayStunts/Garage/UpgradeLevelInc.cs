using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Progress;

namespace SkywayStunts.Garage;

/// <summary>
/// The level pips of the upgrade panel: per car and track an image per level 0–4, exactly the one
/// of the stored indicator level shown. Its own keys ("SpeedLevel"n, "NitroLevel"n, "AccelLevel"n,
/// "StrLevel"n) are written as one first-run group when its scene starts. A click raises a car's
/// indicator by one when the coins reach that track's price; it charges nothing.
/// </summary>
public sealed class UpgradeLevelInc : Component
{
    public const int TopLevel = 4;

    /// <summary>Per car (0–9), the level images of each track; entry k shows level k.</summary>
    public GameObject?[][] speedLevel = [], nitroLevel = [], accelLevel = [], strLevel = [];

    protected override void Start()
    {
        FirstRun.Apply(FirstRun.UpgradePips, GameObject.World.Store);
        StartSpeed();
        StarNitro();
        StarAccel();
        StarStr();
    }

    public void StartSpeed() => ShowStored(UpgradeTrack.Speed);
    public void StarNitro() => ShowStored(UpgradeTrack.Nitro);
    public void StarAccel() => ShowStored(UpgradeTrack.Accel);
    public void StarStr() => ShowStored(UpgradeTrack.Steering);

    public void SpeedClick(int number) => Click(UpgradeTrack.Speed, number);
    public void NitroClick(int number) => Click(UpgradeTrack.Nitro, number);
    public void AccelClick(int number) => Click(UpgradeTrack.Accel, number);
    public void StrClick(int number) => Click(UpgradeTrack.Steering, number);

    /// <summary>The level images of a track, by car.</summary>
    public GameObject?[][] ImagesOf(UpgradeTrack track) => track switch
    {
        UpgradeTrack.Speed => speedLevel,
        UpgradeTrack.Nitro => nitroLevel,
        UpgradeTrack.Accel => accelLevel,
        _ => strLevel,
    };

    private void ShowStored(UpgradeTrack track)
    {
        var store = GameObject.World.Store;
        var images = ImagesOf(track);
        for (int n = 0; n < images.Length && n < UpgradeSteps.CarCount; n++)
        {
            var key = Keys.Level(track, n);
            int level = key.Get(store);
            if (images[n] is not { } row) continue;
            if ((uint)level < (uint)row.Length) row[level]?.SetActive(true);
            else Log.Warn($"Upgrade pips: \"{key.Name}\" holds {level}, outside the levels 0 to {TopLevel}; its pips stay as they are.");
        }
    }

    private void Click(UpgradeTrack track, int number)
    {
        if ((uint)number >= UpgradeSteps.CarCount) return;
        var store = GameObject.World.Store;
        if (Keys.Earn.Get(store) < Keys.Coins(track, number).Get(store)) return;
        var key = Keys.Level(track, number);
        int level = key.Get(store);
        // At the top the indicator stays; a damaged value above it is left as the store has it.
        if (level >= TopLevel) return;
        int next = level + 1;
        key.Set(store, next);
        var images = ImagesOf(track);
        if (next < 1 || (uint)number >= (uint)images.Length || images[number] is not { } row) return;
        foreach (var image in row) image?.SetActive(false);
        if (next < row.Length) row[next]?.SetActive(true);
    }
}
