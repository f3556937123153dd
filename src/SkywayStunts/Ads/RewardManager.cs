using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Play;
using SkywayStunts.Progress;

namespace SkywayStunts.Ads;

/// <summary>
/// Remembers which button asked for a rewarded video and grants the matching reward when the
/// advertisement manager reports that the video completed: a free-cash offer's counter (types
/// 1–4) or the doubled level coins (type 5). Reached through <see cref="Instance"/>, which never
/// creates one. A second completion report for the same video within a second is a no-op.
/// </summary>
public class RewardManager : PersistentSingleton<RewardManager>
{
    /// <summary>Reward type of the doubled level coins ("Claim*2") and the revive.</summary>
    public const int DoubleCoins = 5;

    /// <summary>Which reward the next completed rewarded video pays: 1–4 the free-cash offers, 5 the doubled level coins.</summary>
    public static int RewardType;

    /// <summary>1 while offer 1, 2, 3 or 4 waits for its video.</summary>
    public int is3000, is5000, is10000, is20000;

    private int abFreeCash1, abFreeCash2, abFreeCash3, abFreeCash4;
    private int abFreeTime;

    /// <summary>Called by the advertisement manager when a rewarded video completes.</summary>
    public virtual void ManageAllRewards()
    {
        var store = GameObject.World.Store;
        switch (RewardType)
        {
            case 1: Credit(ref abFreeCash1, ref is3000, 1, nameof(ResetABFreeCash1), nameof(ResetIS2000), store); break;
            case 2: Credit(ref abFreeCash2, ref is5000, 2, nameof(ResetABFreeCash2), nameof(ResetIS5000), store); break;
            case 3: Credit(ref abFreeCash3, ref is10000, 3, nameof(ResetABFreeCash3), nameof(ResetIS15000), store); break;
            case 4: Credit(ref abFreeCash4, ref is20000, 4, nameof(ResetABFreeCash4), nameof(ResetIS50000), store); break;
            case DoubleCoins:
                if (abFreeTime != 0) return;
                abFreeTime = 1;
                Time.TimeScale = 1f;
                // Only a run that was won and not yet booked is doubled; a revive or a video from
                // elsewhere never books a run (Claim2 itself refuses it).
                GamePlayController.instance?.Claim2();
                Invoke(nameof(ResetABFreeTime), 1f);
                break;
            default:
                Log.Debug($"rewards: a video completed for reward type {RewardType}; nothing is granted");
                break;
        }
    }

    private void Credit(ref int guard, ref int flag, int offer, string resetGuard, string resetFlag, Engine.Storage.KeyValueStore store)
    {
        if (guard != 0 || flag != 1) return;
        guard = 1;
        Keys.AdsIncrement(offer).Add(store, 1);
        Invoke(resetGuard, 1f);
        Invoke(resetFlag, 1f);
    }

    /// <summary>Sets the flag and the reward type of offer <paramref name="offer"/> (1–4): its video is on the way.</summary>
    public void Await(int offer)
    {
        switch (offer)
        {
            case 1: is3000 = 1; break;
            case 2: is5000 = 1; break;
            case 3: is10000 = 1; break;
            case 4: is20000 = 1; break;
            default: return;
        }
        RewardType = offer;
    }

    public void ResetABFreeCash1() => abFreeCash1 = 0;
    public void ResetABFreeCash2() => abFreeCash2 = 0;
    public void ResetABFreeCash3() => abFreeCash3 = 0;
    public void ResetABFreeCash4() => abFreeCash4 = 0;
    public void ResetIS2000() => is3000 = 0;
    public void ResetIS5000() => is5000 = 0;
    public void ResetIS15000() => is10000 = 0;
    public void ResetIS50000() => is20000 = 0;
    public void ResetABFreeTime() => abFreeTime = 0;
}
