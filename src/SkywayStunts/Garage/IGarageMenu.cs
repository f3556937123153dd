using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.UI;
using SkywayStunts.Progress;

namespace SkywayStunts.Garage;

/// <summary>
/// What the garage's screens need of the car view that hosts them: the car shown now, the panel's
/// range and price texts, the two notices, the tutorial hints and the totals. The main menu is
/// the host; the garage never reaches into the menu's types.
/// </summary>
public interface IGarageMenu
{
    /// <summary>The car shown in the car view now.</summary>
    int ShownCar { get; }

    /// <summary>The upgrade panel's range text of <paramref name="track"/> for car <paramref name="car"/>, if there is one.</summary>
    Text? RangeText(UpgradeTrack track, int car);

    /// <summary>The upgrade panel's price text of <paramref name="track"/> for car <paramref name="car"/>, if there is one.</summary>
    Text? PriceText(UpgradeTrack track, int car);

    /// <summary>The notice after a bought step.</summary>
    GameObject? UpgradedPanel { get; }

    /// <summary>The notice when the coins do not reach the price.</summary>
    GameObject? LowBalancePanel { get; }

    /// <summary>Shows or hides tutorial hint <paramref name="k"/> of the menu.</summary>
    void Hint(int k, bool show);

    /// <summary>Refreshes the coin, score and star texts and the shown car's stats bars.</summary>
    void TotalCoinsTextUpdate();
}
