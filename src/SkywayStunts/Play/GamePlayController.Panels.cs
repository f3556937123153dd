/*
 * Answers the buttons of a level's panels and moves the player on after a finished run. A press
 * goes by its object's name through one switch, which hides or shows panels, sets the time scale
 * and sound, stores answers and loads scenes. Pausing, claiming and reviving only begin here: they
 * hand over to methods of the same controller, two of them after a delay. Next and the car offer's
 * yes both advance the played mode's stored level, and only Next then chooses between the level
 * list and the main menu.
 */
using SkywayStunts.Ads;
using SkywayStunts.Engine.Audio;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.UI;
using SkywayStunts.Engine.Vehicles;
using SkywayStunts.Menus;
using SkywayStunts.Progress;
using SkywayStunts.Services;

namespace SkywayStunts.Play;

public sealed partial class GamePlayController
{
    /// <summary>Promoted titles of the level panels' cross-promotion buttons.</summary>
    public static readonly string[] PromotedTitles = ["Brivolt", "Quennix", "Dastrel", "Vorquen"];

    /// <summary>The handler of every panel button; switches on the button object's name (<see cref="LevelSceneNames.PanelButtons"/>). Other names do nothing.</summary>
    public void PanelButtonClick(Button btn) => PanelButtonClick(btn.GameObject.Name);

    /// <summary>Presses the panel button named <paramref name="name"/>; false when no panel button has that name.</summary>
    public bool PanelButtonClick(string name)
    {
        var store = Store;
        switch (name)
        {
            case LevelSceneNames.Paus:
                LoadingScript.Loading_Index = LoadingScript.Pause;
                loading?.SetActive(true);
                // The run keeps going behind the loading panel for these 3 s; PauseDelay then
                // hides that panel, shows the pause panel and sets the time scale to 0.
                Invoke(nameof(PauseDelay), 3f);
                break;
            case LevelSceneNames.Resume:
                LoadingScript.Loading_Index = LoadingScript.Plain;
                btnClickSound();
                AudioListener.Pause = false;
                upperBar?.SetActive(false);
                Time.TimeScale = 1f;
                // PauseDelay hid the driving banner and may have put up the second one, so
                // resuming swaps them back, under the same time check.
                if (Keys.Add.Get(store) == 1 && AdManager.Instance is { } ads && ads.ShowAdsForTimeCheck())
                {
                    ads.ShowBanner();
                    ads.HideBanner02();
                }
                pausPanel?.SetActive(false);
                break;
            case LevelSceneNames.Restart:
                LoadingScript.Loading_Index = LoadingScript.Plain;
                Time.TimeScale = 1f;
                upperBar?.SetActive(false);
                SceneManager.LoadScene(SceneManager.GetActiveScene().BuildIndex);
                break;
            case LevelSceneNames.Home:
                LoadingScript.Loading_Index = LoadingScript.Plain;
                btnClickSound();
                SceneManager.LoadScene(SceneNames.Main);
                if (Keys.Add.Get(store) == 1) AdManager.Instance?.ShowSequence(3);
                AudioListener.Pause = true;
                upperBar?.SetActive(false);
                // The pause and fail panels leave the time scale at 0, and it is global, so
                // without this the main menu would start frozen.
                Time.TimeScale = 1f;
                break;
            case LevelSceneNames.Next:
                Next();
                break;
            case LevelSceneNames.Claim:
                // At step 8 ShowClaimPanel showed hint 2 and slowed time to 0.3. Full speed
                // returns before HideCliamPanel starts its 1 s delay, and step 9 lets the booking
                // show hint 3.
                if (Keys.TutStates.Get(store) == 8)
                {
                    Hide(tutStates, 2);
                    Keys.TutStates.Set(store, 9);
                    Time.TimeScale = 1f;
                }
                HideCliamPanel();
                break;
            case LevelSceneNames.ClaimDouble:
                Time.TimeScale = 1f;
                // Nothing is doubled or booked here. Claim2 does that when the reward is granted,
                // and it refuses a run that is unfinished, booked or already doubled.
                RewardManager.RewardType = RewardManager.DoubleCoins;
                AdManager.Instance?.ShowSequence(4);
                break;
            case LevelSceneNames.Revive:
                Time.TimeScale = 1f;
                RewardManager.RewardType = RewardManager.DoubleCoins;
                // The desktop build revives at once: no rewarded video stands between.
                failPanel?.SetActive(false);
                upperBar?.SetActive(false);
                // Also turns the sound back on, which Faildelay had paused.
                ReviveReward();
                break;
            case LevelSceneNames.CivicYes:
                LoadingScript.Loading_Index = LoadingScript.Plain;
                AdvancePlayedLevel();
                SceneManager.LoadScene(SceneNames.Main);
                break;
            case LevelSceneNames.CivicNo:
                // The booking offers this panel only while the key is 0, so a no ends the offer
                // for good, whereas a yes leaves the key alone.
                Keys.CivicUnlock.Set(store, 1);
                CivicUnlockPanel?.SetActive(false);
                break;
            case LevelSceneNames.LikeYes:
                likePanel?.SetActive(false);
                Keys.LikePanel.Set(store, 0);
                rateusPanel?.SetActive(true);
                break;
            case LevelSceneNames.LikeNo:
                likePanel?.SetActive(false);
                using (var answer = store.Group("the like prompt's answer"))
                {
                    Keys.LikePanel.Set(store, 0);
                    // A 1 lets the booking show the rating panel when the selected racing index is
                    // 7; RateYes sets it to 0 to stop that.
                    Keys.Rateus.Set(store, 1);
                    answer.Commit();
                }
                break;
            case LevelSceneNames.RateYes:
                rateusPanel?.SetActive(false);
                Keys.Rateus.Set(store, 0);
                StorePages.OpenThisGame();
                break;
            case LevelSceneNames.RateNo:
                rateusPanel?.SetActive(false);
                Keys.Rateus.Set(store, 1);
                break;
            case LevelSceneNames.LRbtn:
                ControlScheme.Buttons(store, tildaybtn, LRbtn);
                break;
            case LevelSceneNames.Tilday:
                ControlScheme.Tilt(store, tildaybtn, steeringbtn, LRbtn);
                break;
            case LevelSceneNames.Steering:
                // ControlScheme.Apply has no case for 3, so this press sets the buttons and input
                // modes itself.
                Keys.CarControl.Set(store, 3);
                tildaybtn?.SetActive(true);
                steeringbtn?.SetActive(false);
                LRbtn?.SetActive(false);
                SetInputModes(false, true);
                AudioListener.Pause = false;
                break;
            default:
                return false;
        }
        return true;
    }

    /// <summary>The cross-promotion buttons: each opens its promoted title's store page.</summary>
    public void ButtonClick(Button bt) => ButtonClick(bt.GameObject.Name);

    /// <summary>Presses the promotion button named <paramref name="name"/>; false when no promoted title has that name.</summary>
    public bool ButtonClick(string name)
    {
        // The match is exact and case-sensitive, so only listed titles reach the store page call.
        if (Array.IndexOf(PromotedTitles, name) < 0) return false;
        StorePages.OpenPromoted(name);
        return true;
    }

    private void Next()
    {
        var store = Store;
        // The tutorial step, the advanced level and its bringing back to the last level are one event.
        using var moveOn = store.Group("moving on from a finished level");
        LoadingScript.Loading_Index = LoadingScript.Plain;
        Time.TimeScale = 1f;
        if (Keys.TutStates.Get(store) == 9)
        {
            Show(tutStates, 3);
            Keys.TutStates.Set(store, 10);
        }
        upperBar?.SetActive(false);
        AdvancePlayedLevel();

        // Reads the level after the advance: finishing racing index 0 has just stored 1. With 500
        // coins or more the player goes to the main menu, once, because the flag is cleared.
        if (Keys.SelectedLevel.Get(store) == 1 && Keys.Earn.Get(store) >= 500 && Keys.Next.Get(store) == 1)
        {
            Keys.Next.Set(store, 0);
            SceneManager.LoadScene(SceneNames.Main);
        }
        else if (Keys.SelectedLevel.Get(store) == LevelRules.LevelCount || Keys.SelectedLevel1.Get(store) == LevelRules.LevelCount)
        {
            // Indices run from 0 to 14, so finishing the last level stores 15. The played mode's
            // key goes back to 14 and the main menu opens, as there is no further level to pick.
            if (IsStunts)
            {
                Keys.SelectedLevel1.Set(store, LevelRules.LastLevel);
                SceneManager.LoadScene(SceneNames.Main);
            }
            else if (IsRacing)
            {
                Keys.SelectedLevel.Set(store, LevelRules.LastLevel);
                SceneManager.LoadScene(SceneNames.Main);
            }
        }
        else if (IsStunts) SceneManager.LoadScene(SceneNames.LevelSelectionStunts);
        else if (IsRacing) SceneManager.LoadScene(SceneNames.LevelSelection);
        // No branch returns early, so the level, the tutorial step and the flag are committed
        // together whichever scene was chosen.
        moveOn.Commit();
    }

    /// <summary>
    /// Does nothing outside the two level scenes. It sets no upper limit; Next corrects an index
    /// that has run past the last level.
    /// </summary>
    private void AdvancePlayedLevel()
    {
        var store = Store;
        IntKey key;
        if (IsStunts) key = Keys.SelectedLevel1;
        else if (IsRacing) key = Keys.SelectedLevel;
        else return;
        // Counts from the stored choice, not from the field level, which differs when the nearest
        // built level was played: stored 6 with 4 played gives 7.
        int next = key.Get(store) + 1;
        key.Set(store, next);
        levelselection.selectedLevel = next;
    }
}
