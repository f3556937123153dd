/*
 * Runs one wiring check over a table of screens, each entry pairing a scene with its names and a
 * function that presses a button by name. The test assembles a world, loads the scene and steps
 * one frame, then compares the live objects with the table. Objects and buttons are checked first
 * and the presses come last, because a press may change the scene. Static settings outlive the
 * world, so they are put back at the end.
 */
using System.Reflection;
using SkywayStunts.Ads;
using SkywayStunts.Composition;
using SkywayStunts.Engine.Audio;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.UI;
using SkywayStunts.Engine.Vehicles;
using SkywayStunts.Garage;
using SkywayStunts.Menus;
using SkywayStunts.Play;
using SkywayStunts.Scenes;
using Xunit;

namespace SkywayStunts.Tests.Scenes;

/// <summary>
/// Every screen's wiring, checked on the scene the game builds: each name its names class declares
/// names an object, each button reaches a handler that knows its name, and each name a handler
/// lists is one it really handles. A screen joins the table with one entry.
/// </summary>
public class ScreenWiringTests
{
    /// <summary>A screen's wiring: its names class, the names its click handlers take, the held (not clicked) buttons, and the handlers.</summary>
    private sealed record Wiring(Type Names, IReadOnlyList<string> Clicked, IReadOnlyList<string> Held, Func<string, bool> Press);

    /// <summary>
    /// The key is both the scene to load and the test case. The press functions look their
    /// controller up when called, since it exists only once the scene is loaded.
    /// </summary>
    private static readonly Dictionary<string, Wiring> Screens = new()
    {
        [SceneCatalog.LevelsScene] = LevelWiring(),
        [SceneCatalog.ImpossibleStunts] = LevelWiring(),
        [SceneCatalog.Main] = new(typeof(MainMenuNames), MainMenuNames.Buttons, [], name => MainMenuController.instance!.ButtonClick(name)),
        [SceneCatalog.VehicalSelection] = new(typeof(VehicalSelectionNames), VehicalSelectionNames.Buttons, [],
            name => GameObject.FindObjectOfType<VehicalSelection>()!.ButtonClick(name)),
        [SceneCatalog.ModeSelection] = new(typeof(ModeSelectionNames), ModeSelectionNames.Buttons, [],
            name => GameObject.Find(ModeSelectionNames.Controller)!.GetComponent<modeselection>()!.ButtonClick(name)),
        [SceneCatalog.LevelSelection] = LevelSelectionWiring(),
        [SceneCatalog.LevelSelectionStunts] = LevelSelectionWiring(),
        [SceneCatalog.FreeMode] = new(typeof(FreeModeNames), [.. FreeModeNames.Buttons, .. FreeModeNames.Confirmations], FreeModeNames.HeldButtons,
            name => freeModeController.instance!.ButtonClick(name) || freeModeController.instance!.ConfirmClick(name)),
    };

    private static Wiring LevelSelectionWiring() => new(typeof(LevelSelectionNames), LevelSelectionNames.Buttons, [],
        name => GameObject.Find(LevelSelectionNames.Controller)!.GetComponent<levelselection>()!.ButtonClick(name));

    /// <summary>
    /// The second handler is tried only when the first returns false, so a name passes if either
    /// takes it. Both level scenes share this entry.
    /// </summary>
    private static Wiring LevelWiring() => new(
        typeof(LevelSceneNames),
        [.. LevelSceneNames.PanelButtons, .. LevelSceneNames.PromoButtons],
        LevelSceneNames.HeldButtons,
        name => GamePlayController.instance!.PanelButtonClick(name) || GamePlayController.instance!.ButtonClick(name));

    /// <summary>
    /// The cases come from the table's keys, so a new entry is tested with no further change.
    /// </summary>
    public static TheoryData<string> ScreenScenes => new(Screens.Keys);

    [Theory]
    [MemberData(nameof(ScreenScenes))]
    public void Every_name_has_its_object_and_every_button_reaches_a_handler(string scene)
    {
        var wiring = Screens[scene];
        // These two are saved because the presses below may change them, and their values before
        // the test are not known in advance. The other settings go back to fixed values.
        bool accelerometer = VehicleInputSettings.Accelerometer, wheel = VehicleInputSettings.SteeringWheel;
        using var world = new GameComposition().Assemble(new World(new WorldOptions { Headless = true, RethrowExceptions = true }));
        try
        {
            Assert.True(world.LoadFirstScene(scene));
            world.Step(1f / 60f);
            var objects = world.Objects.Select(o => o.Name).ToHashSet();

            // IsLiteral picks out the const strings, so the static lists of names, which are not
            // constants, are passed over.
            var declared = wiring.Names.GetFields(BindingFlags.Public | BindingFlags.Static)
                .Where(f => f.IsLiteral && f.FieldType == typeof(string))
                .Select(f => (string)f.GetRawConstantValue()!);
            // The clicked names are added because a list may hold a name that is not declared as a
            // constant.
            foreach (var name in declared.Concat(wiring.Clicked))
                Assert.True(objects.Contains(name), $"'{name}' is declared but the scene has no object of that name");

            foreach (var button in world.Objects.Select(o => o.GetComponent<Button>()).OfType<Button>())
            {
                var name = button.GameObject.Name;
                // Held buttons are exempt from the click checks, so they need no click handler.
                if (wiring.Held.Contains(name)) continue;
                Assert.True(wiring.Clicked.Contains(name), $"button '{name}' is not a name any handler takes");
                Assert.True(button.HasClickHandler, $"button '{name}' is wired to no handler");
            }

            // This is the reverse of the button check: each listed name must be accepted. The
            // presses share one world, so a handler must still answer after the earlier ones have
            // taken effect.
            foreach (var name in wiring.Clicked)
                Assert.True(wiring.Press(name), $"the handlers list '{name}' but do not handle it");
        }
        finally
        {
            // Paused time or sound, a chosen reward or a loading index would otherwise carry over
            // into later tests, even when a check here fails.
            Time.TimeScale = 1f;
            AudioListener.Pause = false;
            LoadingScript.Loading_Index = 0;
            RewardManager.RewardType = 0;
            VehicleInputSettings.Accelerometer = accelerometer;
            VehicleInputSettings.SteeringWheel = wheel;
        }
    }
}
