/*
 * Builds the upgrade panel, its paint pickers and two notices. BuildUpgradePanel makes a hidden
 * page per car and collects the widgets in arrays indexed by track, then car, which it shares out
 * among the controller, the Upgrader and the UpgradeLevelInc. It then has the pickers built under
 * the same root, using the paintable sections handed in by the caller, and switches that root off.
 * The notices hang on the canvas instead, so they can be shown whatever the state of the root.
 */
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.UI;
using SkywayStunts.Garage;
using SkywayStunts.Progress;
using N = SkywayStunts.Menus.MainMenuNames;

namespace SkywayStunts.Menus;

/// <summary>
/// The upgrade panel of the car view: on the left a page per car with its four tracks (name,
/// level pips, range text, bar, and the buy button with the next price), on the right the car's
/// paint picker; the shown car stays visible between them. Two notices lie over it.
/// </summary>
public static partial class MainMenuScene
{
    /// <summary>
    /// The order is the track index used throughout: 0 speed, 1 nitro, 2 acceleration, 3 steering.
    /// StatNames, StatColor and the assignments that hand out the arrays must keep to it, or a row
    /// would show one track and buy another.
    /// </summary>
    private static readonly string[] TrackNames = [N.Speed, N.Nitro, N.Accelarator, N.Steering];

    /// <summary>
    /// Needs sections indexed by car, with an entry for each car that gets a paint picker; the
    /// showroom builder returns them in that form.
    /// </summary>
    private static void BuildUpgradePanel(Canvas c, MainMenuController mm, Array2D[][] sections)
    {
        int cars = CarDesigns.All.Count;
        var root = UiKit.Group(c, "upgradeParent", UiPlace.Fill());
        mm.upgradeParent = root.GameObject;
        var upgrader = root.GameObject.AddComponent<Upgrader>();
        upgrader.menu = mm;
        mm.upgrader = upgrader;
        var pips = root.GameObject.AddComponent<UpgradeLevelInc>();
        mm.levelInc = pips;

        var card = UiKit.Panel(root, "UpgradeCard", UiPlace.TopLeft(40, 200, 790, 800));
        var ribbon = UiKit.Image(card, "Ribbon", UiPlace.Top(-34, 520, 90), UiSprite.Rounded(28), UiTheme.Primary, raycast: false);
        ribbon.Gradient = GradientDirection.Vertical;
        ribbon.GradientColor = UiTheme.PrimaryDeep;
        UiKit.Title(ribbon, "Title", "UPGRADES", UiPlace.Fill(10, 0, 10, 0), UiTheme.HeadingSize);
        var pages = UiKit.Group(card, "upgradeParentPanel", UiPlace.Fill(30, 80, 30, 150));
        mm.upgradeParentPanel = pages.GameObject;

        // Pages are counted by car design, but the track arrays by Keys.UpgradeCarCount. A car
        // with a record must therefore have an index below that count, or storing its widgets runs
        // out of range.
        var panels = new GameObject?[cars];
        var texts = NewTrackArrays<Text>();
        var prices = NewTrackArrays<Text>();
        var bars = NewTrackArrays<Image>();
        // One level deeper than the other arrays: track, car, then upgrade level. levels[1][0][3]
        // is the group that lights three nitro pips for car 0.
        var levels = new GameObject?[4][][];
        for (int t = 0; t < 4; t++) levels[t] = new GameObject?[Keys.UpgradeCarCount][];
        for (int i = 0; i < cars; i++)
        {
            var page = UiKit.Group(pages, $"UpgradePage{i}", UiPlace.Fill());
            // A car without a record gets a single line of text and no rows, so its places in the
            // track arrays, if it has any, stay null and readers must allow for that.
            if (CarStats.HasRecord(i))
            {
                for (int t = 0; t < 4; t++)
                {
                    // Rows are 132 high and 144 apart, so the fourth ends at 564. The pages group
                    // has 800 - 80 - 150 = 570, which leaves no room for a fifth.
                    var row = UiKit.Panel(page, "Track" + t, UiPlace.Top(t * 144, 730, 132), UiTheme.PanelLight, UiTheme.SmallRadius, shadow: false);
                    UiKit.Label(row, "Name", StatNames[t], UiPlace.TopLeft(24, 12, 300, 40), UiTheme.SmallSize, StatColor(t), TextAnchor.MiddleLeft, bold: true);
                    levels[t][i] = LevelPips(row, StatColor(t));
                    texts[t][i] = UiKit.Label(row, "Range", "", UiPlace.TopLeft(24, 52, 440, 40), UiTheme.BodySize, UiTheme.TextLight, TextAnchor.MiddleLeft, bold: true);
                    bars[t][i] = UiKit.Bar(row, "Bar", UiPlace.TopLeft(24, 98, 440, 20), 0f, StatColor(t));
                    // The button's name tells the track but not the car, since it repeats on the
                    // pages of other cars. Whatever handles the press has to know which car is
                    // shown.
                    var buy = UiKit.Button(row, TrackNames[t], "", UiPlace.Right(18, 220, 100), ButtonStyle.Gold);
                    Wire(buy, mm);
                    UiKit.Icon(buy, "Coin", IconKind.Coin, UiPlace.Left(18, 50, 50));
                    // The left inset of 76 clears the coin, which ends at 68. Without wrapping, a
                    // long price shrinks on one line instead of breaking into two.
                    var price = UiKit.Label(buy, "Price", "", UiPlace.Fill(76, 6, 14, 12), UiTheme.BodySize, UiTheme.TextDark, TextAnchor.MiddleCenter, bold: true);
                    price.ShrinkToFit = true;
                    price.Wrap = false;
                    prices[t][i] = price;
                }
            }
            else UiKit.Label(page, "Tuned", "This car leaves the factory fully tuned.", UiPlace.Center(700, 120), UiTheme.BodySize);
            // Pages overlap in the same area, so they start hidden and one at a time should be
            // shown, picked from the array by car index.
            page.GameObject.SetActive(false);
            panels[i] = page.GameObject;
        }
        // The assignments that follow unpack the arrays by track index, so a reordered track has
        // to be moved in all four of them. Texts and prices go to the controller, bars to the
        // Upgrader and pip groups to the UpgradeLevelInc.
        mm.upgradePanel = panels;
        (mm.speedText, mm.nitroText, mm.accelText, mm.steeringText) = (texts[0], texts[1], texts[2], texts[3]);
        (mm.speedCoinsText, mm.nitroCoinsText, mm.accelCoinsText, mm.steeringCoinsText) = (prices[0], prices[1], prices[2], prices[3]);
        (upgrader.speedFillBar, upgrader.nitroFillBar, upgrader.accelFillBar, upgrader.strFillBar) = (bars[0], bars[1], bars[2], bars[3]);
        (pips.speedLevel, pips.nitroLevel, pips.accelLevel, pips.strLevel) = (levels[0], levels[1], levels[2], levels[3]);

        var close = UiKit.IconButton(card, N.ExitUpgradePanel, IconKind.Close, UiPlace.TopRight(-30, -30, 100, 100), ButtonStyle.Danger);
        Wire(close, mm);
        mm.ExitUpgradePanel = close;
        var done = UiKit.Button(card, N.UpgradeExit, "DONE", UiPlace.Bottom(36, 340, 100), ButtonStyle.Success, IconKind.Check);
        Wire(done, mm);
        mm.ExitUpgradeMain = done;
        // Both exit buttons are switched off on their own, apart from the root, so showing the
        // root does not bring them back; they need their own SetActive call.
        close.GameObject.SetActive(false);
        done.GameObject.SetActive(false);

        // The pickers are built under the root and so disappear with it in the next step.
        BuildPaintPickers(root, mm, sections);
        root.GameObject.SetActive(false);
        BuildUpgradeNotices(c, mm);
    }

    /// <summary>
    /// Makes four arrays, one per track, with a null place per upgradable car. The caller fills
    /// them as [track][car], so [3][1] is steering of car 1.
    /// </summary>
    private static T?[][] NewTrackArrays<T>() where T : class
    {
        var arrays = new T?[4][];
        for (int t = 0; t < 4; t++) arrays[t] = new T?[Keys.UpgradeCarCount];
        return arrays;
    }

    /// <summary>Four dim pips and, per level 0–4, a group lighting that many; only the stored level's group is shown.</summary>
    private static GameObject?[] LevelPips(Component row, Engine.Rendering.Color color)
    {
        var strip = UiKit.Group(row, "Pips", UiPlace.TopRight(262, 18, 200, 30));
        for (int k = 0; k < UpgradeLevelInc.TopLevel; k++)
            UiKit.Image(strip, "Pip" + k, UiPlace.Left(k * 50, 42, 22), UiSprite.Pill, UiTheme.Track, raycast: false);
        // There is one group more than there are pips, because level 0 has a group too, an empty
        // one. That lets the stored level serve directly as the index.
        var levels = new GameObject?[UpgradeLevelInc.TopLevel + 1];
        for (int level = 0; level <= UpgradeLevelInc.TopLevel; level++)
        {
            var lit = UiKit.Group(strip, "Level" + level, UiPlace.Fill());
            // Lit pips use the same offsets and size as the dim ones, so they cover them exactly;
            // change both together. Level 3 lights those at 0, 50 and 100.
            for (int k = 0; k < level; k++)
                UiKit.Image(lit, "Lit" + k, UiPlace.Left(k * 50, 42, 22), UiSprite.Pill, color, raycast: false);
            lit.GameObject.SetActive(false);
            levels[level] = lit.GameObject;
        }
        return levels;
    }

    /// <summary>A paint picker per car with a record: body and rim sections, the colour square and strip, the hex field.</summary>
    private static void BuildPaintPickers(RectTransform root, MainMenuController mm, Array2D[][] sections)
    {
        int cars = CarDesigns.All.Count;
        var pickers = new GameObject?[cars];
        var testers = new ColorPickerTester?[cars];
        // Labels follow the order of the car's sections, body at 0 and rims at 1, and there must
        // be at least N.SectionCount of them.
        string[] sectionLabels = ["BODY", "RIMS"];
        // The loop stops at the smaller of the two counts, while the arrays have a place for every
        // car. Cars beyond Keys.UpgradeCarCount keep null for both picker and tester.
        for (int i = 0; i < cars && i < Keys.UpgradeCarCount; i++)
        {
            var card = UiKit.Panel(root, $"ColorPicker{i}", UiPlace.TopRight(40, 340, 520, 660));
            UiKit.Label(card, "Heading", "PAINT", UiPlace.TopLeft(30, 18, 300, 50), UiTheme.SmallSize, UiTheme.TextMuted, TextAnchor.MiddleLeft, bold: true);
            var marks = new GameObject?[N.SectionCount];
            for (int s = 0; s < N.SectionCount; s++)
            {
                var b = UiKit.Button(card, N.Section(s), sectionLabels[s], UiPlace.TopLeft(30 + s * 235, 76, 225, 80), ButtonStyle.Dark, IconKind.None, UiTheme.SmallSize);
                Wire(b, mm);
                // The inset of -6 makes the mark stand out 6 beyond the button on each side, and
                // with raycast off it does not take the press meant for the button. The body's
                // mark starts visible, as the section chosen first.
                var mark = UiKit.Image(b, "Chosen", UiPlace.Fill(-6), UiSprite.Rounded(UiTheme.ButtonRadius + 4), ColorMath.WithAlpha(UiTheme.Primary, 0.22f), raycast: false);
                mark.OutlineWidth = 5f;
                mark.OutlineColor = UiTheme.Primary;
                mark.GameObject.SetActive(s == 0);
                marks[s] = mark.GameObject;
            }
            var picker = UiKit.ColorPicker(card, "Picker", UiPlace.TopLeft(30, 180, 460, 350));
            UiKit.Label(card, "HexLabel", "HEX", UiPlace.TopLeft(30, 560, 100, 70), UiTheme.SmallSize, UiTheme.TextMuted, TextAnchor.MiddleLeft, bold: true);
            var field = UiKit.InputField(card, N.PaintHex, UiPlace.TopLeft(130, 560, 360, 70), "#RRGGBB", InputContentType.Hex, 9);
            var hex = field.GameObject.AddComponent<HexColorField>();
            hex.ColorPicker = picker;
            hex.menu = mm;
            // The tester links the parts: the picker as source of the colour, the car's sections
            // as its target and the marks for the chosen section. Its fields are set before the
            // card is switched off.
            var tester = card.GameObject.AddComponent<ColorPickerTester>();
            tester.picker = picker;
            tester.colorSections = sections[i];
            tester.sectionMarks = marks;
            card.GameObject.SetActive(false);
            pickers[i] = card.GameObject;
            testers[i] = tester;
        }
        mm.colorPickerList = pickers;
        mm.paintTesters = testers;
    }

    /// <summary>
    /// Takes the canvas and not the upgrade root, so hiding the upgrade panel leaves a notice on
    /// screen until its own panel is switched off.
    /// </summary>
    private static void BuildUpgradeNotices(Canvas c, MainMenuController mm)
    {
        var done = UiKit.Modal(c, "upGradedPanel", 860, 440, "UPGRADE DONE!");
        UiKit.Icon(done, "Icon", IconKind.Speed, UiPlace.Top(90, 110, 110), UiTheme.Success);
        UiKit.Label(done, "Text", "Your car got better. Feel it on the next track!", UiPlace.Top(210, 760, 80));
        Wire(UiKit.Button(done, N.UpgradedOk, "GREAT", UiPlace.Bottom(44, 300, 104), ButtonStyle.Success, IconKind.Check), mm);
        mm.upGradedPanel = PanelOf(done);
        mm.upGradedPanel.SetActive(false);

        var low = UiKit.Modal(c, "lowBalancePanel", 860, 440, "NOT ENOUGH COINS");
        UiKit.Icon(low, "Icon", IconKind.Coin, UiPlace.Top(90, 110, 110), UiTheme.Gold);
        UiKit.Label(low, "Text", "Finish levels to earn the coins for this upgrade.", UiPlace.Top(210, 760, 80));
        Wire(UiKit.Button(low, N.LowBalanceOk, "OK", UiPlace.Bottom(44, 300, 104), ButtonStyle.Primary, IconKind.Check), mm);
        mm.lowBalancePanel = PanelOf(low);
        mm.lowBalancePanel.SetActive(false);
    }
}
