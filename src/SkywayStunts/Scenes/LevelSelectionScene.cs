using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Engine.UI;
using SkywayStunts.Menus;
using SkywayStunts.Play;
using N = SkywayStunts.Menus.LevelSelectionNames;

namespace SkywayStunts.Scenes;

/// <summary>
/// "LevelSelction" (racing) and "LevelSelctionImpossibe" (stunts): the header with the back
/// button and the totals, a strip of fifteen level cards that scrolls sideways (drag, wheel, or
/// the focus moving along it), a lock over each card not yet open, the tutorial hint and the
/// loading panel.
/// </summary>
public static class LevelSelectionScene
{
    /// <summary>Reference pixels from one level card to the next, and the strip's padding at each end.</summary>
    public const float CardPitch = 530f, StripPadding = 60f;

    private const float CardWidth = 470f, CardHeight = 560f, Lip = 16f;

    public static SceneDefinition Racing { get; } = new(SceneCatalog.LevelSelection, scene => Build(scene, stunts: false));

    public static SceneDefinition Stunts { get; } = new(SceneCatalog.LevelSelectionStunts, scene => Build(scene, stunts: true));

    /// <summary>Builds the screen in the current scene, whatever its name (the controller reads the mode from it).</summary>
    public static void Build(Scene scene, bool stunts)
    {
        MenuLook.Backdrop(scene, stunts ? Skybox.StarryNight : Skybox.GoldenHour, stunts ? -0.05f : -0.1f);
        var screen = new GameObject(N.Controller).AddComponent<levelselection>();

        var canvas = MenuLook.Screen("LevelCanvas");
        MenuLook.Header(canvas, N.LevelBack, stunts ? "STUNT LEVELS" : "RACING LEVELS", out var totals).OnClick += screen.ButtonClick;
        screen.upperlayerText = totals;

        var style = stunts ? ButtonStyle.Danger : ButtonStyle.Primary;
        float contentWidth = StripPadding * 2 + CardPitch * (LevelRules.LevelCount - 1) + CardWidth;
        var strip = UiKit.ScrollStrip(canvas, N.Strip, UiPlace.Fill(70, 190, 70, 170), contentWidth);
        var content = strip.Content!;
        screen.container = content;
        var levels = new GameObject?[LevelRules.LevelCount];
        var locks = new GameObject?[LevelRules.LevelCount];
        for (int i = 0; i < levels.Length; i++)
        {
            float x = StripPadding + i * CardPitch;
            var card = LevelCard(content, N.Levels[i], i, x, style, stunts);
            card.OnClick += screen.ButtonClick;
            card.Interactable = false; // locked until the screen's start has read the mode's progress
            levels[i] = card.GameObject;
            locks[i] = Lock(content, N.Lock(i), x);
        }
        screen.levels = levels;
        screen.locked = locks;

        // Below the level cards and their focus ring; the ring round LEVEL 1 marks it.
        screen.Tutstates = TutorialHint.Card(canvas, N.LevelHint, "Pick LEVEL 1 to start driving: click it, or press Enter or gamepad A.",
            UiPlace.Bottom(92, 1000, 110, -250), [N.Levels[0]], HintArrow.None);
        MenuLook.KeyHelp(canvas, "Arrows / stick: choose     Enter / A: drive     Drag or wheel: scroll     Esc / B: back");

        var tint = stunts ? UiTheme.Danger : UiTheme.Primary;
        screen.loadingfill = MenuLook.Loading(N.Loading, stunts ? "Tip: keep the nitro for the long ramps." : "Tip: under 50 seconds earns all three stars.", tint, out var loading);
        screen.loading = loading;
    }

    /// <summary>A level card: "LEVEL" over the big number, a row of track marks below.</summary>
    private static Button LevelCard(RectTransform content, string name, int index, float x, ButtonStyle style, bool stunts)
    {
        var card = UiKit.Button(content, name, "", UiPlace.Left(x, CardWidth, CardHeight), style);
        card.GameObject.GetComponent<Image>()!.ShadowOffset = new Vector2(0, Lip);
        UiKit.Label(card, "Caption", "LEVEL", UiPlace.Top(70, 400, 60), UiTheme.BodySize, UiTheme.TextLight, TextAnchor.MiddleCenter, bold: true);
        UiKit.Title(card, "Number", (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), UiPlace.Top(130, 400, 240), 220f);
        var mark = UiKit.Image(card, "Track", UiPlace.Bottom(70, 300, 70), UiSprite.Pill, new Color(0.04f, 0.06f, 0.18f, 0.3f), raycast: false);
        UiKit.Icon(mark, "Icon", stunts ? IconKind.Nitro : IconKind.Flag, UiPlace.Center(50, 50), UiTheme.TextLight);
        return card;
    }

    /// <summary>The lock over a card (and its lip): a dark veil with a gold padlock; it lets the pointer through to the card.</summary>
    private static GameObject Lock(RectTransform content, string name, float x)
    {
        var veil = UiKit.Image(content, name, UiPlace.Left(x, CardWidth, CardHeight + Lip, Lip * 0.5f), UiSprite.Rounded(UiTheme.ButtonRadius), ColorMath.Hex("#0A1024", 0.8f), raycast: false);
        veil.OutlineWidth = 2f;
        veil.OutlineColor = new Color(1, 1, 1, 0.1f);
        var pad = UiKit.Icon(veil, "Padlock", IconKind.Lock, UiPlace.Center(150, 150, 0, -40), UiTheme.Gold);
        pad.ShadowOffset = new Vector2(0, 8);
        pad.ShadowColor = UiTheme.Shadow;
        UiKit.Label(veil, "Locked", "LOCKED", UiPlace.Center(400, 60, 0, 85), UiTheme.BodySize, UiTheme.TextMuted, TextAnchor.MiddleCenter, bold: true);
        veil.GameObject.SetActive(false);
        return veil.GameObject;
    }
}
