/*
 * Takes one fixed walk through the menus and two levels, once with the ad switch off and once with
 * it on, and compares what was seen. A handler on FrameEnded looks after every frame, so an ad
 * that is open only briefly still counts. The run with ads on is the control: it shows that the
 * walk does reach places where ads appear, which gives the empty result of the other run its
 * meaning.
 */
using SkywayStunts.Ads;
using SkywayStunts.Engine.Core;
using SkywayStunts.Progress;
using SkywayStunts.Scenes;
using SkywayStunts.Tests.Play;
using Xunit;

namespace SkywayStunts.Tests.Advertising;

/// <summary>"ADD" 0 keeps every interstitial and banner away, on every screen; "ADD" 1 lets them show.</summary>
public class AdsSwitchTests
{
    /// <summary>Walks every screen with the game's own managers; returns whether any ad or banner was ever on screen.</summary>
    private static (bool FullScreen, bool Banner) Walk(int add)
    {
        using var f = new LevelFixture(services: true);
        Keys.Add.Set(f.Store, add);
        Keys.TutStates.Set(f.Store, 16);
        bool fullScreen = false, banner = false;
        void Look(World _)
        {
            if (GameObject.FindObjectOfType<HouseAdOverlay>() is not { } overlay) return;
            if (overlay.Showing != null)
            {
                fullScreen = true;
                // Closes the ad as soon as it is noted, so it does not stay over the rest of the
                // walk.
                overlay.EndShowing();
            }
            if (overlay.banners!.Visible.Any()) banner = true;
        }
        f.World.FrameEnded += Look;

        foreach (var scene in new[] { SceneCatalog.Startup, SceneCatalog.Main, SceneCatalog.ModeSelection, SceneCatalog.LevelSelection, SceneCatalog.LevelSelectionStunts })
        {
            SceneManager.LoadScene(scene);
            f.Seconds(7f);
        }
        foreach (var level in new[] { SceneCatalog.LevelsScene, SceneCatalog.ImpossibleStunts })
        {
            f.Start(level);
            f.Seconds(3f);
            f.Gp.PanelButtonClick("Paus");
            f.Seconds(4f);
            f.Gp.PanelButtonClick("Resume");
            f.Seconds(1f);
            // Failing, reviving and then finishing brings up the game-over and completion panels
            // within one run.
            f.Touch("Water", "gameover");
            f.Seconds(4f);
            f.Gp.PanelButtonClick("Revive");
            f.FinishAndClaim(20f);
            f.Seconds(3f);
            f.Gp.PanelButtonClick("Home");
            f.Seconds(7f);
        }
        f.World.FrameEnded -= Look;
        return (fullScreen, banner);
    }

    [Fact]
    public void With_ADD_0_no_ad_shows_on_any_screen() => Assert.Equal((false, false), Walk(0));

    [Fact]
    public void With_ADD_1_the_same_walk_shows_interstitials_and_banners() => Assert.Equal((true, true), Walk(1));
}
