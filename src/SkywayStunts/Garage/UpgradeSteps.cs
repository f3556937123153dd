/*
 * Holds the price list and effects of the garage's upgrades as fixed tables, one per track,
 * indexed by car and then by step. UpgradeRecord.BuyStep reads the stored level, asks Get for the
 * step after it, and writes that step's stat, price rise and text to the store, along with the
 * fill from BarAfterStep. Nothing here touches the store or keeps changing state. The tables are
 * built once by Steps when the class is initialised, so they must be complete before the first
 * lookup can succeed.
 */
using SkywayStunts.Progress;

namespace SkywayStunts.Garage;

/// <summary>What one upgrade step stores: the stat, the rise of the next price and the range text.</summary>
public readonly record struct UpgradeStep(float Stat, int PriceRise, string Text);

/// <summary>
/// The step tables of the garage: for every car 0–9 and track, the four steps a player can buy.
/// Step k+1 stores its stat, the bar fill of that step, the price raised by its rise, its range
/// text and level k+1. The steering stat is a float; the others are whole numbers.
/// </summary>
public static class UpgradeSteps
{
    /// <summary>
    /// Doubles as the top level: BuyStep treats a stored level equal to it as a finished track.
    /// Raising it means adding an entry to each row below and to BarAfterStep, and
    /// UpgradeLevelInc.TopLevel is a separate constant that must be kept in step.
    /// </summary>
    public const int StepCount = 4;

    /// <summary>Cars with upgrade records.</summary>
    public const int CarCount = 10;

    /// <summary>Bar fill after steps 1–4, the same on every car and track.</summary>
    public static ReadOnlySpan<float> BarAfterStep => [0.65f, 0.75f, 0.85f, 1.0f];

    /// <summary>
    /// The row position is the car number, so rows must not be reordered. For example, car 0 at
    /// level 1 buys step 2: it stores stat 120, raises the price by 300 and shows "215 - 220". The
    /// texts are written by hand and not computed from the stat, so a changed stat needs its text
    /// checked too.
    /// </summary>
    private static readonly UpgradeStep[][] Speed =
    [
        Steps([110, 120, 130, 140], [200, 300, 400, 500], ["210 - 215", "215 - 220", "220 - 230", "230 - 240"]),
        Steps([110, 120, 130, 140], [200, 200, 300, 400], ["225 - 230", "230 - 235", "235 - 240", "240 - 250"]),
        Steps([110, 120, 130, 140], [300, 300, 300, 400], ["245 - 250", "250 - 255", "255 - 260", "260 - 270"]),
        Steps([120, 130, 140, 150], [300, 200, 200, 200], ["265 - 270", "270 - 285", "285 - 290", "290 - 295"]),
        Steps([120, 130, 140, 150], [300, 300, 300, 500], ["275 - 280", "280 - 285", "285 - 290", "285 - 290"]),
        Steps([120, 130, 140, 150], [300, 300, 300, 500], ["285 - 290", "290 - 295", "295 - 300", "295 - 300"]),
        Steps([120, 130, 140, 150], [300, 300, 300, 500], ["290 - 295", "295 - 300", "300 - 305", "300 - 305"]),
        Steps([120, 130, 140, 150], [300, 300, 300, 500], ["300 - 305", "305 - 310", "310 - 315", "310 - 315"]),
        Steps([125, 135, 140, 150], [300, 300, 300, 500], ["300 - 305", "305 - 310", "310 - 315", "310 - 315"]),
        Steps([130, 140, 150, 160], [300, 300, 300, 500], ["300 - 305", "305 - 310", "310 - 315", "310 - 315"]),
    ];

    /// <summary>
    /// BuyStep casts these stats to int unless the key is a float one, so a fraction entered for a
    /// whole-number track would be cut off. In each row here, steps 3 and 4 share one text: the
    /// fourth purchase raises the stat but leaves the range shown unchanged.
    /// </summary>
    private static readonly UpgradeStep[][] Nitro =
    [
        Steps([185, 190, 195, 200], [300, 300, 300, 500], ["17 - 18", "18 - 19", "19 - 20", "19 - 20"]),
        Steps([185, 190, 195, 200], [300, 300, 300, 500], ["20 - 21", "21 - 22", "22 - 23", "22 - 23"]),
        Steps([185, 190, 195, 200], [300, 300, 300, 500], ["17 - 18", "18 - 19", "19 - 20", "19 - 20"]),
        Steps([185, 190, 195, 200], [300, 300, 300, 500], ["20 - 21", "21 - 22", "22 - 23", "22 - 23"]),
        Steps([195, 200, 205, 210], [400, 400, 400, 600], ["22 - 23", "23 - 24", "24 - 25", "24 - 25"]),
        Steps([195, 200, 205, 210], [400, 400, 400, 600], ["15 - 16", "16 - 17", "17 - 18", "17 - 18"]),
        Steps([195, 200, 205, 210], [400, 400, 800, 1000], ["22 - 23", "23 - 24", "24 - 25", "24 - 25"]),
        Steps([205, 210, 215, 220], [400, 400, 800, 1000], ["23 - 24", "24 - 25", "25 - 26", "25 - 26"]),
        Steps([205, 210, 215, 220], [400, 400, 800, 1000], ["24 - 25", "25 - 26", "26 - 27", "26 - 27"]),
        Steps([210, 215, 230, 250], [400, 400, 800, 1000], ["28 - 29", "29 - 30", "30 - 32", "30 - 32"]),
    ];

    /// <summary>
    /// Rises add to the stored price and do not replace it. Car 0's 200, 200, 200 and 500 leave the
    /// price 1100 above its starting value after step 4; it stays there until one more press
    /// finishes the track and sets it to 0.
    /// </summary>
    private static readonly UpgradeStep[][] Accel =
    [
        Steps([20500, 20600, 20800, 21000], [200, 200, 200, 500], ["2.5 - 3.5", "3.5 - 4.5", "4.5 - 5.5", "4.5 - 5.5"]),
        Steps([21500, 21800, 22000, 22500], [400, 400, 400, 600], ["3.5 - 4.5", "4.5 - 5.5", "5.5 - 6.5", "5.5 - 6.5"]),
        Steps([21500, 21800, 22000, 23000], [400, 400, 400, 600], ["6.5 - 7.5", "7.5 - 8.5", "8.5 - 9.5", "8.5 - 9.5"]),
        Steps([22000, 23000, 24000, 24500], [400, 400, 400, 600], ["7.5 - 8.5", "8.5 - 9.5", "9.5 - 10.5", "9.5 - 10.5"]),
        Steps([22500, 22800, 23000, 25000], [400, 400, 400, 600], ["9.5 - 10.5", "10.5 - 11.5", "11.5 - 12.5", "11.5 - 12.5"]),
        Steps([22800, 23000, 24000, 25000], [400, 400, 400, 600], ["4.5 - 5.5", "5.5 - 6.5", "6.5 - 7.5", "6.5 - 7.5"]),
        Steps([23500, 24000, 24500, 25000], [400, 400, 400, 600], ["6.5 - 7.5", "7.5 - 8.5", "8.5 - 9.5", "8.5 - 9.5"]),
        Steps([24500, 25000, 25500, 26000], [600, 600, 600, 800], ["8.5 - 9.5", "9.5 - 10.5", "10.5 - 11.5", "10.5 - 11.5"]),
        Steps([24500, 25000, 25500, 26000], [600, 600, 600, 800], ["10.5 - 11.5", "11.5 - 12.5", "12.5 - 13.5", "12.5 - 13.5"]),
        Steps([25500, 26000, 27000, 28000], [600, 600, 600, 800], ["11.5 - 12.5", "12.5 - 13.5", "13.5 - 14.5", "13.5 - 14.5"]),
    ];

    /// <summary>
    /// Also the table Get falls back to for a track value that it does not name.
    /// </summary>
    private static readonly UpgradeStep[][] Steering =
    [
        Steps([32, 35, 40, 45], [500, 500, 500, 700], ["21.5 - 22.5", "22.5 - 23.5", "23.5 - 24.5", "23.5 - 24.5"]),
        Steps([37, 40, 42, 43], [500, 500, 500, 700], ["23.5 - 24.5", "24.5 - 25.5", "25.5 - 26.5", "25.5 - 26.5"]),
        Steps([38, 40, 42, 43], [500, 500, 500, 700], ["23 - 24", "24 - 25", "25 - 26", "25 - 26"]),
        Steps([39, 41, 42, 43], [500, 500, 500, 700], ["22 - 23", "23 - 24", "24 - 25", "24 - 25"]),
        Steps([40, 42, 43, 44], [500, 500, 500, 700], ["25 - 26", "26 - 27", "27 - 28", "27 - 28"]),
        Steps([41, 43, 45, 46], [500, 500, 500, 700], ["25 - 26", "26 - 27", "27 - 28", "27 - 28"]),
        Steps([42, 44, 45, 47], [500, 500, 500, 700], ["26 - 27", "27 - 28", "28 - 29", "28 - 29"]),
        Steps([43, 45, 45, 46], [500, 500, 500, 700], ["26 - 27", "27 - 28", "28 - 29", "28 - 29"]),
        Steps([43, 44, 45, 46], [500, 500, 500, 700], ["28 - 29", "29 - 30", "30 - 30", "30 - 30"]),
        Steps([42, 45, 48, 50], [500, 500, 500, 700], ["31 - 32", "32 - 33", "33 - 34", "33 - 34"]),
    ];

    /// <summary>Step <paramref name="step"/> (1–4) of <paramref name="track"/> for car <paramref name="car"/> (0–9).</summary>
    public static UpgradeStep Get(UpgradeTrack track, int car, int step)
    {
        // The unsigned cast turns a negative car into a huge number, so one comparison rejects
        // both ends of the range.
        if ((uint)car >= CarCount) throw new ArgumentOutOfRangeException(nameof(car), car, "upgrade records exist for cars 0 to 9");
        // Step 0 is refused because level 0 means nothing bought yet and has no entry.
        if (step < 1 || step > StepCount) throw new ArgumentOutOfRangeException(nameof(step), step, "steps are 1 to 4");
        // A new track needs its own arm here, or it would read the steering figures.
        var table = track switch
        {
            UpgradeTrack.Speed => Speed,
            UpgradeTrack.Nitro => Nitro,
            UpgradeTrack.Accel => Accel,
            _ => Steering,
        };
        // Steps count from 1 and the array from 0: a car at level 0 asks for step 1 and gets entry
        // 0.
        return table[car][step - 1];
    }

    /// <summary>
    /// Joins three parallel lists into one row, entry i of each making step i+1. A list with fewer
    /// than four entries throws while the class is being initialised, so one short row makes all
    /// the tables unusable; entries past the fourth are ignored.
    /// </summary>
    private static UpgradeStep[] Steps(float[] stats, int[] rises, string[] texts)
    {
        var steps = new UpgradeStep[StepCount];
        for (int i = 0; i < StepCount; i++) steps[i] = new UpgradeStep(stats[i], rises[i], texts[i]);
        return steps;
    }
}
