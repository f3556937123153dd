using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Core;

namespace SkywayStunts.Services;

/// <summary>
/// The games-services account: the total-score leaderboard and the achievements. Reached through
/// <see cref="Instance"/>, which never creates one; without a manager object the calls are skipped.
/// Each operation does nothing while the player is not signed in.
/// </summary>
public class GPGManager : PersistentSingleton<GPGManager>
{
    /// <summary>Posts the total score to the leaderboard.</summary>
    public virtual void postScore(int score) { }

    /// <summary>Reports achievement <paramref name="number"/> (1–23) as unlocked.</summary>
    public virtual void UnlockAchievement(int number) { }

    /// <summary>Opens the games services' achievements screen.</summary>
    public virtual void ShowAchievement() => Log.Info("games services: the achievements screen was asked for.");

    /// <summary>Opens the games services' leaderboard screen.</summary>
    public virtual void ShowLeaderboard() => Log.Info("games services: the leaderboard screen was asked for.");

    public void UnlockAchievment01() => UnlockAchievement(1);
    public void UnlockAchievment02() => UnlockAchievement(2);
    public void UnlockAchievment03() => UnlockAchievement(3);
    public void UnlockAchievment04() => UnlockAchievement(4);
    public void UnlockAchievment05() => UnlockAchievement(5);
    public void UnlockAchievment06() => UnlockAchievement(6);
    public void UnlockAchievment07() => UnlockAchievement(7);
    public void UnlockAchievment08() => UnlockAchievement(8);
    public void UnlockAchievment09() => UnlockAchievement(9);
    public void UnlockAchievment10() => UnlockAchievement(10);
    public void UnlockAchievment11() => UnlockAchievement(11);
    public void UnlockAchievment12() => UnlockAchievement(12);
    public void UnlockAchievment13() => UnlockAchievement(13);
    public void UnlockAchievment14() => UnlockAchievement(14);
    public void UnlockAchievment15() => UnlockAchievement(15);
    public void UnlockAchievment16() => UnlockAchievement(16);
    public void UnlockAchievment17() => UnlockAchievement(17);
    public void UnlockAchievment18() => UnlockAchievement(18);
    public void UnlockAchievment19() => UnlockAchievement(19);
    public void UnlockAchievment20() => UnlockAchievement(20);
    public void UnlockAchievment21() => UnlockAchievement(21);
    public void UnlockAchievment22() => UnlockAchievement(22);
    public void UnlockAchievment23() => UnlockAchievement(23);
}
