using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.UI;
using SkywayStunts.Scenes;
using N = SkywayStunts.Menus.MainMenuNames;

namespace SkywayStunts.Menus;

/// <summary>
/// The main menu's tutorial hints M0–M8: each a hint card pointing at the control it asks for,
/// placed clear of it; those that wait for OK carry a "StateOK" button.
/// </summary>
public static partial class MainMenuScene
{
    private readonly record struct HintCard(string Text, bool Ok, UiPlace Place, string[] Targets, HintArrow Arrow);

    // Garage cards stand under the car, between the upgrade panel and the paint panel, clear of both.
    private static readonly UiPlace BesidePanel = UiPlace.Bottom(108, 540, 232, 130);

    private static readonly HintCard[] HintCards =
    [
        new("Welcome to Skyway Stunts! Let's get you on the road. Press OK: click it, or press Enter or gamepad A.", true,
            UiPlace.Center(1000, 380), [N.StateOK], HintArrow.None),
        new("Press PLAY to pick your car: click it, or press Enter or gamepad A.", false,
            UiPlace.BottomRight(70, 380, 620, 150), [N.Play], HintArrow.Above),
        new("You have coins to spend! Go to your car with PLAY, then open UPGRADE.", false,
            UiPlace.BottomRight(70, 380, 620, 150), [N.Upgrade, N.Play], HintArrow.Above),
        new("This is your first car. Press GO to take it for a drive!", false,
            UiPlace.BottomRight(60, 560, 640, 140), [N.BuyVehical], HintArrow.Above),
        new("Buy your first SPEED upgrade! Click its price, or use the arrows or d-pad and Enter or A.", false,
            BesidePanel, [Garage.Upgrader.Speed], HintArrow.Right),
        new("Faster already! Press OK.", true, BesidePanel, [N.StateOK], HintArrow.None),
        new("Now buy a HANDLING upgrade for sharper turns.", false, BesidePanel, [Garage.Upgrader.Steering], HintArrow.Right),
        new("Sharper steering! Press OK.", true, BesidePanel, [N.StateOK], HintArrow.None),
        new("All set! Press DONE and hit the road.", false, BesidePanel, [N.UpgradeExit], HintArrow.Right),
    ];

    private static void BuildHints(Canvas c, MainMenuController mm)
    {
        var hints = new GameObject?[N.HintCount];
        for (int i = 0; i < hints.Length; i++)
        {
            var h = HintCards[i];
            hints[i] = TutorialHint.Card(c, N.Hint(i), h.Text, h.Place, h.Targets, h.Arrow, h.Ok ? N.StateOK : null, b => Wire(b, mm));
        }
        mm.TutStates = hints;
    }
}
