using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Engine.UI;
using SkywayStunts.Garage;
using SkywayStunts.Progress;
using N = SkywayStunts.Menus.MainMenuNames;

namespace SkywayStunts.Menus;

/// <summary>The car view as the garage's host: the upgrade panel's buttons, its notices, the level pips and the paint pickers.</summary>
public sealed partial class MainMenuController : IGarageMenu
{
    /// <summary>The notice after a bought step, and the one when the coins fall short.</summary>
    public GameObject? upGradedPanel, lowBalancePanel;
    public Upgrader? upgrader;
    public UpgradeLevelInc? levelInc;
    /// <summary>The painter of each car's paint picker, by car.</summary>
    public ColorPickerTester?[] paintTesters = [];

    public GameObject? UpgradedPanel => upGradedPanel;
    public GameObject? LowBalancePanel => lowBalancePanel;

    public Text? RangeText(UpgradeTrack track, int car) => At(track switch
    {
        UpgradeTrack.Speed => speedText,
        UpgradeTrack.Nitro => nitroText,
        UpgradeTrack.Accel => accelText,
        _ => steeringText,
    }, car);

    public Text? PriceText(UpgradeTrack track, int car) => At(track switch
    {
        UpgradeTrack.Speed => speedCoinsText,
        UpgradeTrack.Nitro => nitroCoinsText,
        UpgradeTrack.Accel => accelCoinsText,
        _ => steeringCoinsText,
    }, car);

    /// <summary>The garage's names: a track button (the pips, then the step), a paint section, a notice's close button.</summary>
    private bool GarageClick(string name)
    {
        if (Upgrader.TrackOf(name) is { } track)
        {
            switch (track)
            {
                case UpgradeTrack.Speed: levelInc?.SpeedClick(count); break;
                case UpgradeTrack.Nitro: levelInc?.NitroClick(count); break;
                case UpgradeTrack.Accel: levelInc?.AccelClick(count); break;
                default: levelInc?.StrClick(count); break;
            }
            btnClickSound();
            upgrader?.ButtonClick(name);
            return true;
        }
        if (N.SectionIndex(name) is { } section)
        {
            btnClickSound();
            At(paintTesters, count)?.ColorSectionNumber(section);
            return true;
        }
        switch (name)
        {
            case N.UpgradedOk:
                btnClickSound();
                upGradedPanel?.SetActive(false);
                return true;
            case N.LowBalanceOk:
                btnClickSound();
                lowBalancePanel?.SetActive(false);
                return true;
        }
        return false;
    }

    private void FillBars(KeyValueStore store, int car)
    {
        float speed = Keys.SpeedFillBar(car).Get(store), nitro = Keys.NitroFillBar(car).Get(store);
        float accel = Keys.AccelFillBar(car).Get(store), str = Keys.StrFillBar(car).Get(store);
        SetFill(speedProperty, car, speed);
        SetFill(nitroProperty, car, nitro);
        SetFill(accelProperty, car, accel);
        SetFill(strProperty, car, str);
        if (upgrader == null) return;
        SetFill(upgrader.speedFillBar, car, speed);
        SetFill(upgrader.nitroFillBar, car, nitro);
        SetFill(upgrader.accelFillBar, car, accel);
        SetFill(upgrader.strFillBar, car, str);
    }
}
