using SkywayStunts.Ads;
using SkywayStunts.Engine.Core;
using SkywayStunts.Progress;
using SkywayStunts.Services;

namespace SkywayStunts.Play;

public sealed partial class GamePlayController
{
    /// <summary>The finish: runs once per run; stops the timer and the music, shows the claim panel 2 s later.</summary>
    public void Complete()
    {
        if (!islevelComplete) return;
        islevelComplete = false;
        // A nitro hint still waiting when the run ends goes, and the slow motion with it: the step
        // (state 7) carries on in the next run, which shows the hint again at its first pick-up.
        if (Keys.TutStates.Get(Store) == 7 && (uint)1 < (uint)tutStates.Length && tutStates[1] is { ActiveSelf: true } nitroHint)
        {
            nitroHint.SetActive(false);
            Time.TimeScale = 1f;
        }
        bg?.GetComponent<LevelSound>()?.Stop();
        PlayOwn(completesound);
        istimerRuning = false;
        Invoke(nameof(ShowClaimPanel), 2f);
    }

    public void ShowClaimPanel()
    {
        var store = Store;
        timetext?.SetSpan(LevelRules.TimeText(timer));
        completePanel?.SetActive(true);
        Starscheck();
        if (Keys.TutStates.Get(store) == 8 && Show(tutStates, 2)) Time.TimeScale = 0.3f;
        loading?.SetActive(false);
        TotalCoinsAssign(Keys.SelectedLevel.Get(store));
        if (cliamText.Length > 0) cliamText[0]?.SetNumber(coins);
        if (cliamText.Length > 1) cliamText[1]?.SetNumber(2L * coins);
        PanelAds();
    }

    /// <summary>Sets the coin grade from the run time; a run under 10 s keeps the grade it had (0).</summary>
    public void Starscheck()
    {
        int grade = LevelRules.Grade(timer);
        if (grade > 0) CoinsStar = grade;
    }

    /// <summary>The coin reward of level <paramref name="number"/> at the run's grade; other numbers change nothing.</summary>
    public void TotalCoinsAssign(int number)
    {
        if (LevelRules.Coins(number, CoinsStar) is not { } reward) return;
        coins = reward;
        addder = LevelRules.CoinCountStep(number)!.Value;
    }

    /// <summary>
    /// "Claim": books the run 1 s later. Only the first claim of a run counts: a second one (a
    /// granted "Claim*2" after "Claim", or the other way round) does not book the run again.
    /// </summary>
    public void HideCliamPanel()
    {
        if (_claimed) return;
        _claimed = true;
        Invoke(nameof(CompletePanelDelay), 1f);
    }

    /// <summary>
    /// The doubled claim, when the rewarded video pays out. A run's coins are doubled at most once,
    /// and only for a finished run not yet booked: a second granted video, or a video granted in a
    /// run that was not won (a revive), changes nothing.
    /// </summary>
    public void Claim2()
    {
        if (_booked || _doubled || islevelComplete) return;
        _doubled = true;
        coins = 2 * coins;
        HideCliamPanel();
    }

    /// <summary>
    /// Books the run: unlock, totals, achievements, score post, stars and the follow-up panels. The
    /// unlock, "earn", "Score", "TotalStars" and the second "Score" are one store group: a crash
    /// half-way leaves all of the booking on disk or none of it, never coins without their stars.
    /// </summary>
    public void CompletePanelDelay()
    {
        if (_booked) return;
        _booked = true;
        var store = Store;
        var gpg = GPGManager.Instance;
        using var booking = store.Group("the run's booking");

        // 1. Unlock the next level when the highest unlocked one was finished. The level is the one
        //    driven: it is the mode's stored one, unless that has no track yet and a built one stood in.
        bool racing = IsRacing;
        int i = level;
        var unlock = racing ? Keys.Unlock : Keys.Unlock1;
        int unlocked = unlock.Get(store);
        if (i == unlocked && unlocked <= LevelRules.LastLevel - 1) unlock.Set(store, unlocked + 1);

        car?.SetActive(false);
        isScoreRound = true;
        isCoinsRound = true;
        _balanceBeforeBooking = Keys.Earn.Get(store);
        Keys.Earn.Add(store, coins);
        Keys.Score.Add(store, score);

        int total = Keys.Score.Get(store);
        if (gpg != null)
        {
            if (total >= 100) gpg.UnlockAchievment02();
            if (total is >= 1000 and <= 1499) gpg.UnlockAchievment08();
            if (total is >= 3000 and <= 3999) gpg.UnlockAchievment14();
            if (total is >= 5000 and <= 9999) gpg.UnlockAchievment21();
            gpg.postScore(total);
            int racingLevel = Keys.SelectedLevel.Get(store), stuntLevel = Keys.SelectedLevel1.Get(store);
            if (racingLevel == 4) gpg.UnlockAchievment09();
            if (stuntLevel == 4) gpg.UnlockAchievment10();
            if (racingLevel == 14) gpg.UnlockAchievment22();
            if (stuntLevel == 14) gpg.UnlockAchievment23();
        }

        hideClaimButton?.SetActive(false);
        onClaimActiveButtons?.SetActive(true);
        int selected = Keys.SelectedLevel.Get(store);
        if (Keys.LikePanel.Get(store) == 1 && selected is 1 or 7) likePanel?.SetActive(true);
        if (Keys.Rateus.Get(store) == 1 && selected == 7) rateusPanel?.SetActive(true);
        if (selected >= 2 && Keys.Earn.Get(store) >= 3500 && Keys.CivicUnlock.Get(store) == 0) CivicUnlockPanel?.SetActive(true);
        CompletePanelAnimationStopped = true;

        // 14. Stars by the run time.
        int grade = LevelRules.Grade(timer);
        var delays = LevelRules.StarDelays(grade);
        if (delays.Length > 0) Invoke(nameof(showStarSprite_1), delays[0]);
        if (delays.Length > 1) Invoke(nameof(showStarSprite_2), delays[1]);
        if (delays.Length > 2) Invoke(nameof(showStarSprite_3), delays[2]);
        if (grade > 0)
        {
            star = grade;
            Keys.TotalStars.Add(store, star);
        }

        int stars = Keys.TotalStars.Get(store);
        if (gpg != null)
        {
            if (stars is >= 10 and <= 19) gpg.UnlockAchievment04();
            if (stars >= 20) gpg.UnlockAchievment06();
            if (stars >= 50) gpg.UnlockAchievment12();
            if (stars >= 75) gpg.UnlockAchievment16();
        }

        TotalScoreAssign(Keys.SelectedLevel.Get(store));
        booking.Commit();

        upperBarEnabler();
        if (Keys.TutStates.Get(store) == 9) Show(tutStates, 3);
        Booked?.Invoke(this);
    }

    private int _balanceBeforeBooking;

    /// <summary>Raised once a run is booked.</summary>
    public static event Action<GamePlayController>? Booked;

    /// <summary>Set when the booking stops the completion panel's entrance animation.</summary>
    public bool CompletePanelAnimationStopped { get; private set; }

    /// <summary>The run's score for level <paramref name="number"/>, added to the stored total; other numbers change nothing.</summary>
    public void TotalScoreAssign(int number)
    {
        if (LevelRules.Score(number, star) is not { } s) return;
        score = s;
        Keys.Score.Add(Store, score);
    }

    public void showStarSprite_1() => ShowStar(0);
    public void showStarSprite_2() => ShowStar(1);
    public void showStarSprite_3() => ShowStar(2);

    private void ShowStar(int i)
    {
        PlayOwn(onClaimSound);
        if ((uint)i < (uint)starsprite.Length) starsprite[i]?.GameObject.SetActive(true);
    }

    private void CountUps()
    {
        if (isScoreRound)
        {
            scoreCounter += 10;
            if (scoreCounter > score) isScoreRound = false;
            else scoreText?.SetNumber(scoreCounter);
        }
        if (isCoinsRound)
        {
            coinsCounter += addder;
            if (coinsCounter > coins || addder <= 0) isCoinsRound = false;
            else
            {
                PlayOwn(scoreCountSound);
                coinsText?.SetNumber(coinsCounter);
                // The stored balance already holds the reward: the top bar counts up towards it (a
                // balance that stopped at the integer's limit is never passed).
                totalCoinsShow?.SetNumber(Math.Min((long)_balanceBeforeBooking + coinsCounter, Keys.Earn.Get(Store)));
            }
        }
    }
}
