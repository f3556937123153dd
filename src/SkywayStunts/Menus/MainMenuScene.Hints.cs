using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.UI;
using N = SkywayStunts.Menus.MainMenuNames;

namespace SkywayStunts.Menus;

/// <summary>The main menu's tutorial hints M0–M8; those that wait for OK carry a "StateOK" button.</summary>
public static partial class MainMenuScene
{
    private readonly record struct HintCard(string Text, bool Ok, UiPlace Place);

    private static readonly HintCard[] HintCards =
    [
        new("Welcome to Skyway Stunts! Drive the sky tracks, earn stars and coins, and collect the whole garage.", true, UiPlace.Center(1000, 360)),
        new("Press PLAY to choose your car.", false, UiPlace.BottomRight(70, 240, 620, 130)),
        new("You have coins to spend! Open the car's UPGRADES.", false, UiPlace.BottomLeft(60, 390, 620, 130)),
        new("This is your first car. Press GO to take it for a drive!", false, UiPlace.BottomRight(60, 400, 640, 130)),
        new("Buy your first SPEED upgrade.", false, UiPlace.Top(130, 800, 120)),
        new("Faster already! Press OK.", true, UiPlace.Center(800, 300)),
        new("Now buy a HANDLING upgrade.", false, UiPlace.Top(130, 800, 120)),
        new("Sharper steering! Press OK.", true, UiPlace.Center(800, 300)),
        new("All set! Press DONE and hit the road.", false, UiPlace.Bottom(160, 800, 120)),
    ];

    private static void BuildHints(Canvas c, MainMenuController mm)
    {
        var hints = new GameObject?[N.HintCount];
        for (int i = 0; i < hints.Length; i++)
        {
            var h = HintCards[i];
            var card = UiKit.Panel(c, N.Hint(i), h.Place, UiTheme.PanelLight);
            card.OutlineColor = UiTheme.Primary;
            card.OutlineWidth = 4f;
            UiKit.Icon(card, "Icon", IconKind.Info, UiPlace.TopLeft(30, 30, 70, 70), UiTheme.Primary);
            var bottom = h.Ok ? 130f : 20f;
            var t = UiKit.Label(card, "Text", h.Text, UiPlace.Fill(120, 20, 30, bottom), UiTheme.BodySize, UiTheme.TextLight, TextAnchor.MiddleLeft, bold: true);
            t.ShrinkToFit = true;
            if (h.Ok)
            {
                var ok = UiKit.Button(card, N.StateOK, "OK", UiPlace.Bottom(30, 260, 96), ButtonStyle.Success, IconKind.Check);
                Wire(ok, mm);
            }
            else card.RaycastTarget = false; // a pointer hint: the control it names stays pressable
            card.GameObject.SetActive(false);
            hints[i] = card.GameObject;
        }
        mm.TutStates = hints;
    }
}
