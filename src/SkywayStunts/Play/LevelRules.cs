using System.Globalization;

namespace SkywayStunts.Play;

/// <summary>
/// The numbers a level run is graded and booked by: the time grade, the coin reward per level,
/// the score, the star delays, the run-time text and the level list's scroll offsets.
/// </summary>
public static class LevelRules
{
    /// <summary>Levels per mode, indices 0–14.</summary>
    public const int LevelCount = 15;

    /// <summary>The last level index; "Next" puts a finished mode back here.</summary>
    public const int LastLevel = LevelCount - 1;

    // Coin reward per level: base B, single-precision factor M and count-up step A.
    private static readonly int[] CoinBase = [2000, 2000, 3000, 4000, 5000, 6000, 7000, 8000, 9000, 10000, 11000, 12000, 13000, 14000, 7000];
    private static readonly float[] CoinFactor = [1.7f, 1.7f, 1.4f, 1.1f, 1f, 0.9f, 0.8f, 0.8f, 0.8f, 0.8f, 0.75f, 0.7f, 0.68f, 0.67f, 0.66f];
    private static readonly int[] CoinStep = [10, 10, 18, 20, 25, 30, 35, 40, 45, 50, 50, 50, 50, 50, 50];

    private static readonly float[] ContainerOffsets =
        [0f, -178f, -450f, -945f, -1546f, -2204f, -2795f, -3344f, -3645f, -4283f, -4725f, -5147f, -5769f, -6287f, -6287f];

    public static bool IsLevel(int n) => (uint)n < LevelCount;

    /// <summary>
    /// The grade of a finished run of <paramref name="seconds"/>: 3 from 10 s up to 50 s, 2 up to
    /// 90 s, 1 from 90 s on, and 0 for a run under 10 s (too short to be a real drive).
    /// </summary>
    public static int Grade(float seconds)
    {
        if (seconds < 10f) return 0;
        if (seconds < ThreeStarsUnder) return 3;
        if (seconds < TwoStarsUnder) return 2;
        return 1;
    }

    /// <summary>Three stars for a finished run under this many seconds.</summary>
    public const float ThreeStarsUnder = 50f;

    /// <summary>Two stars under this many seconds.</summary>
    public const float TwoStarsUnder = 90f;

    /// <summary>The best grade a run still running at <paramref name="seconds"/> can finish with (3, 2 or 1).</summary>
    public static int StarsInReach(float seconds) => seconds < ThreeStarsUnder ? 3 : seconds < TwoStarsUnder ? 2 : 1;

    /// <summary>The run time under which a finish earns <paramref name="stars"/>; null for one star (any finish).</summary>
    public static float? StarsDeadline(int stars) => stars switch { 3 => ThreeStarsUnder, 2 => TwoStarsUnder, _ => null };

    /// <summary>
    /// The coin reward of level <paramref name="level"/> at <paramref name="grade"/>:
    /// truncate(((grade × B) / 8) × M) with the factor applied in single precision.
    /// Null for a level outside 0–14 (the reward then stays what it was).
    /// </summary>
    public static int? Coins(int level, int grade)
    {
        if (!IsLevel(level)) return null;
        int shifted = (grade * CoinBase[level]) >> 3;
        float product = (float)shifted * CoinFactor[level];
        return (int)product;
    }

    /// <summary>The count-up step of the coin display for a level (null outside 0–14).</summary>
    public static int? CoinCountStep(int level) => IsLevel(level) ? CoinStep[level] : null;

    /// <summary>The run's score: 20 × stars × (level + 1). Null outside 0–14.</summary>
    public static int? Score(int level, int stars) => IsLevel(level) ? stars * 100 * (level + 1) / 5 : null;

    /// <summary>The level list's scroll offset that shows level <paramref name="level"/>; null outside 0–14.</summary>
    public static float? ContainerOffset(int level) => IsLevel(level) ? ContainerOffsets[level] : null;

    /// <summary>When the star sprites appear after the booking, by grade (game seconds).</summary>
    public static ReadOnlySpan<float> StarDelays(int grade) => grade switch
    {
        3 => [0.3f, 1.5f, 2.3f],
        2 => [0.2f, 1.5f],
        1 => [0.3f],
        _ => [],
    };

    /// <summary>"M : SS": whole minutes, then the seconds within the minute rounded to at least two digits (59.6 s shows "0 : 60").</summary>
    public static string TimeText(float seconds)
    {
        float minutes = MathF.Floor(seconds / 60f);
        float rest = seconds % 60f;
        return minutes.ToString(CultureInfo.InvariantCulture) + " : " + rest.ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>Brings a stored level index into 0..<paramref name="available"/>-1 (the nearest existing level).</summary>
    public static int Nearest(int stored, int available)
    {
        if (available <= 0) return 0;
        return Math.Clamp(stored, 0, available - 1);
    }
}
