using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Services;
using SkywayStunts.Progress;

namespace SkywayStunts.Services;

/// <summary>The two answers of the install dialog.</summary>
public enum MessageState { YES = 1, NO = 2 }

/// <summary>
/// The games-services account: sign-in, the total-score leaderboard and the 23 achievements, and
/// their screens. The desktop has no games app, so the account is the local one kept in the
/// progress database (<see cref="GamesAccount"/>) and the screens are the game's own. Reached
/// through <see cref="Instance"/>, which never creates one; without a manager object the calls are
/// skipped. Every operation does nothing while the player is not signed in, and a failure is
/// logged only: nothing here throws into a level or a menu.
/// </summary>
public class GPGManager : PersistentSingleton<GPGManager>
{
    // ---- scene data ----
    public string LeaderboardID = "";
    public string[] AchievementIDs = [];
    public string GamesAppPackage = "";
    public string? GamesAppPage;

    /// <summary>Stands in for the package manager: whether the games app counts as installed.</summary>
    public bool GamesAppInstalled = true;

    /// <summary>The local account; the manager's screens read it.</summary>
    public GamesAccount? Account;

    /// <summary>The game's own screens and the install dialog, or null (then nothing is shown).</summary>
    public GamesScreens? Screens;

    /// <summary>Raised with the answer of the install dialog.</summary>
    public static event Action<MessageState>? DialogCompleted;

    /// <summary>True while the local player is signed in.</summary>
    public bool IsAuthenticated => Account is { IsAuthenticated: true };

    protected override void Awake()
    {
        base.Awake();
        if (GameObject.IsDestroyed) return;
        var store = GameObject.World.Store;
        if (!Keys.GPGLoggedIn.Exists(store)) Keys.GPGLoggedIn.Set(store, 0);
    }

    protected override void OnEnable() => DialogCompleted += OnDialogPopupComplete;

    protected override void OnDisable() => DialogCompleted -= OnDialogPopupComplete;

    /// <summary>Reports the install dialog's answer to whoever listens.</summary>
    public static void RaiseDialogCompleted(MessageState state) => DialogCompleted?.Invoke(state);

    /// <summary>Signs in, or offers to install the games app when it is missing.</summary>
    public void GPGSignIn()
    {
        if (!IsAppInstalled(GamesAppPackage))
        {
            OnDialogPopUp();
            return;
        }
        Guard("sign-in", m => m.Account?.Authenticate(ok =>
        {
            if (ok)
            {
                Keys.GPGLoggedIn.Set(m.GameObject.World.Store, 1);
                Log.Info("games services: signed in");
            }
            else Log.Info("games services: Login Failed");
        }));
    }

    /// <summary>Whether the app <paramref name="package"/> is installed; any failure counts as not installed.</summary>
    public bool IsAppInstalled(string package)
    {
        try
        {
            return GamesAppInstalled && package.Length > 0;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Shows the install dialog; "Yes" opens the games app's store page.</summary>
    public void OnDialogPopUp() => Guard("install dialog", static m => m.Screens?.ShowInstallDialog(m.GamesAppPage));

    public void OnDialogPopupComplete(MessageState state) =>
        Log.Debug(state == MessageState.YES ? "games services: install dialog answered YES" : "games services: install dialog answered NO");

    /// <summary>Posts the total score to the leaderboard.</summary>
    public virtual void postScore(int score)
    {
        if (!IsAuthenticated) return;
        Guard("score", m => Log.Debug($"games services: score {score} posted: {m.Account!.ReportScore(m.LeaderboardID, score)}"));
    }

    /// <summary>Reports achievement <paramref name="number"/> (1–23) as unlocked.</summary>
    public virtual void UnlockAchievement(int number)
    {
        Log.Info($"games services: achievement {number} asked for.");
        if (!IsAuthenticated || number < 1 || number > AchievementIDs.Length) return;
        Guard("achievement", m => m.Account!.ReportProgress(m.AchievementIDs[number - 1], 100.0));
    }

    /// <summary>Opens the achievements screen.</summary>
    public virtual void ShowAchievement()
    {
        if (!IsAuthenticated) return;
        Guard("achievements screen", static m => m.Screens?.ShowAchievements());
    }

    /// <summary>Opens the leaderboard screen.</summary>
    public virtual void ShowLeaderboard()
    {
        if (!IsAuthenticated) return;
        Guard("leaderboard screen", static m => m.Screens?.ShowLeaderboard());
    }

    private void Guard(string what, Action<GPGManager> call)
    {
        try
        {
            call(this);
        }
        catch (Exception e)
        {
            Log.Warn($"games services: {what} failed ({e.GetType().Name}: {e.Message})");
        }
    }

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

/// <summary>
/// The sign-in button's driver: when its screen starts it signs in silently after an earlier
/// sign-in and hides the button, and otherwise shows the button; pressing it signs in.
/// </summary>
public sealed class GPGEnabler : Component
{
    public GameObject? signin_btn;

    protected override void Start()
    {
        if (Keys.GPGLoggedIn.Get(GameObject.World.Store) == 1)
        {
            GPGManager.Instance?.GPGSignIn();
            signin_btn?.SetActive(false);
        }
        else signin_btn?.SetActive(true);
    }

    public void signinbtn_click() => GPGManager.Instance?.GPGSignIn();
}
