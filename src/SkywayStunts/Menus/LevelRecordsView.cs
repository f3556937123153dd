using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Engine.UI;
using SkywayStunts.Play;

namespace SkywayStunts.Menus;

/// <summary>
/// The level selection's record lines: each level card shows the level's best time and the stars
/// of that run ("0:31.4 ★★★"), or nothing before a first finish; the screen shows the star targets
/// of the grade table once.
/// </summary>
public sealed class LevelRecordsView : Component
{
    public Text?[] BestTimes = [];
    public Text? Targets;
    public bool Stunts;

    protected override void Start()
    {
        var records = GameObject.World.GetOrAddService(static w => RunRecordTables.Open(w.Store));
        int mode = Stunts ? 1 : 0;
        for (int i = 0; i < BestTimes.Length; i++)
        {
            if (BestTimes[i] is not { } text) continue;
            var best = records.Best(mode, i);
            text.GameObject.SetActive(best != null);
            if (best != null) text.Value = Line(best.Time, best.Stars);
        }
        Targets?.SetSpan(TargetsLine());
    }

    /// <summary>"BEST 0:31.4 ★★★".</summary>
    public static string Line(float seconds, int stars) =>
        "BEST " + RunRecorder.TimeText(seconds) + (stars > 0 ? " " + new string('\u2605', Math.Clamp(stars, 0, 3)) : "");

    /// <summary>The grade table as the player reads it.</summary>
    public static string TargetsLine() =>
        $"\u2605\u2605\u2605 under {RunRecorder.TimeText(LevelRules.ThreeStarsUnder)}     \u2605\u2605 under {RunRecorder.TimeText(LevelRules.TwoStarsUnder)}     \u2605 any finish";
}
