using SkywayStunts.Engine.Core;

namespace SkywayStunts.Ads;

/// <summary>
/// Remembers which button asked for a rewarded video and grants the matching reward when the
/// video completes. Reached through <see cref="Instance"/>, which never creates one.
/// </summary>
public class RewardManager : PersistentSingleton<RewardManager>
{
    /// <summary>Reward type of the doubled level coins ("Claim*2") and the revive.</summary>
    public const int DoubleCoins = 5;

    /// <summary>Which reward the next completed rewarded video pays: 1–4 the free-cash offers, 5 the doubled level coins.</summary>
    public static int RewardType;

    /// <summary>Called by the advertisement manager when a rewarded video completes.</summary>
    public virtual void ManageAllRewards()
    {
        if (RewardType == DoubleCoins) Play.GamePlayController.instance?.Claim2();
    }
}
