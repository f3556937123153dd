using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.UI;
using SkywayStunts.Garage;
using SkywayStunts.Scenes;
using N = SkywayStunts.Menus.MainMenuNames;

namespace SkywayStunts.Menus;

/// <summary>
/// The scene "Main": a small lit showroom with the eleven cars in a row and the orbit camera on
/// the shown car; the main view (title, totals, play, settings, exit, free coins, games services,
/// more games) and the car view (the row's buttons, name strip, stats, lock and price, go on or
/// buy); over them the settings, exit, free-coins, purchase and not-enough panels, the tutorial
/// hints and the loading panel.
/// </summary>
public static partial class MainMenuScene
{
    public static SceneDefinition Definition { get; } = new(SceneCatalog.Main, Build);

    public static void Build(Scene scene)
    {
        // The upgrade defaults start first, so a fresh store has its cars' stats for the bars.
        new GameObject("UpgradeDefaults").AddComponent<UpgardePrefrenceSetter>();

        var root = new GameObject("MainMenuController");
        var mm = root.AddComponent<MainMenuController>();
        var paintSections = BuildShowroom(scene, mm);

        var views = UiKit.Canvas("MenuCanvas", sortOrder: 10);
        BuildMainView(views, mm);
        BuildCarView(views, mm);
        var panels = UiKit.Canvas("MenuPanels", sortOrder: 20);
        BuildSettings(panels, mm);
        BuildSettingsPages(panels, mm);
        BuildExit(panels, mm);
        BuildFreeCoins(panels, mm);
        BuildPurchasePanels(panels, mm);
        BuildUpgradePanel(panels, mm, paintSections);
        // The hints lie over the panels: the upgrade tutorial's OK stands over the upgrade notice.
        var hints = UiKit.Canvas("MenuHints", sortOrder: 25);
        BuildHints(hints, mm);
        var overlay = UiKit.Canvas("MenuLoading", sortOrder: 30);
        BuildLoading(overlay, mm);
    }

    /// <summary>The buttons that Esc and the gamepad's east button press: each panel's close or "no", the car view's back, and on the main view the exit prompt.</summary>
    private static readonly HashSet<string> BackButtons =
        [N.SettingExit, N.ControlsExit, N.DisplayExit, N.No, N.Back, N.UnlockNo, N.LockOk, N.ExitUpgradePanel, N.CarViewBack, N.Exit];

    private static void Wire(Button b, MainMenuController mm)
    {
        b.OnClick += mm.ButtonClick;
        if (BackButtons.Contains(b.GameObject.Name)) b.Cancel = true;
    }

    private static GameObject PanelOf(Image card) => card.Transform.Parent!.GameObject;
}
