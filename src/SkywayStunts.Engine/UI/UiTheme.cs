/*
 * Fixed colours and pixel-independent sizes shared by the interface, plus the one piece of logic
 * that turns a button style into its three colours. The colours are static readonly values built
 * once when the type initialises, while the sizes are compile-time constants copied into the code
 * that uses them, so a changed size reaches another assembly after that assembly is rebuilt.
 * Nothing here holds mutable state, so ButtonColors gives the same answer for a style on each
 * call.
 */
using SkywayStunts.Engine.Rendering;

namespace SkywayStunts.Engine.UI;

/// <summary>Button colour schemes of the style kit.</summary>
public enum ButtonStyle { Primary, Secondary, Success, Danger, Gold, Dark, Ghost }

/// <summary>
/// The game's palette and measures: a deep night-blue interface with warm orange calls to
/// action, sky-blue secondary actions and gold for coins and stars.
/// </summary>
public static class UiTheme
{
    public static readonly Color Night = ColorMath.Hex("#0E1530");
    public static readonly Color Panel = ColorMath.Hex("#1B2648", 0.96f);
    public static readonly Color PanelLight = ColorMath.Hex("#27365F");
    public static readonly Color PanelStroke = ColorMath.Hex("#41568F");
    public static readonly Color Track = ColorMath.Hex("#0A1024", 0.85f);
    public static readonly Color Dim = ColorMath.Hex("#060A18", 0.72f);

    /// <summary>
    /// Each accent comes as a pair: ButtonColors puts the plain one at the top of the button and
    /// the Deep one at the bottom, so change both together to keep the gradient in one hue.
    /// </summary>
    public static readonly Color Primary = ColorMath.Hex("#FF9A2E");
    public static readonly Color PrimaryDeep = ColorMath.Hex("#E8590C");
    public static readonly Color Secondary = ColorMath.Hex("#33C6F0");
    public static readonly Color SecondaryDeep = ColorMath.Hex("#1673C9");
    public static readonly Color Success = ColorMath.Hex("#4BE08E");
    public static readonly Color SuccessDeep = ColorMath.Hex("#16A155");
    public static readonly Color Danger = ColorMath.Hex("#FF5C6C");
    public static readonly Color DangerDeep = ColorMath.Hex("#C2253B");
    public static readonly Color Gold = ColorMath.Hex("#FFD447");
    public static readonly Color GoldDeep = ColorMath.Hex("#E39A10");

    public static readonly Color TextLight = ColorMath.Hex("#FFFFFF");
    public static readonly Color TextMuted = ColorMath.Hex("#A8B5DA");
    public static readonly Color TextDark = ColorMath.Hex("#1A2242");
    public static readonly Color Shadow = new(0.01f, 0.02f, 0.08f, 0.45f);

    public const float PanelRadius = 32f;
    public const float ButtonRadius = 26f;
    public const float SmallRadius = 16f;

    public const float TitleSize = 76f;
    public const float HeadingSize = 54f;
    public const float BodySize = 38f;
    public const float SmallSize = 30f;
    public const float CaptionSize = 24f;

    /// <summary>Top colour, bottom colour and label colour of a button style.</summary>
    public static void ButtonColors(ButtonStyle style, out Color top, out Color bottom, out Color label)
    {
        // Set before the switch so that a case need only assign top and bottom; Gold alone
        // replaces it, as white would read poorly on bright yellow.
        label = TextLight;
        switch (style)
        {
            case ButtonStyle.Secondary: top = Secondary; bottom = SecondaryDeep; break;
            case ButtonStyle.Success: top = Success; bottom = SuccessDeep; break;
            case ButtonStyle.Danger: top = Danger; bottom = DangerDeep; break;
            case ButtonStyle.Gold: top = Gold; bottom = GoldDeep; label = TextDark; break;
            case ButtonStyle.Dark: top = PanelLight; bottom = ColorMath.Hex("#1A2546"); break;
            // White at 6% fading to 2% opacity, so the button takes its look from whatever lies
            // behind it.
            case ButtonStyle.Ghost: top = new Color(1, 1, 1, 0.06f); bottom = new Color(1, 1, 1, 0.02f); break;
            // Catches Primary and also undefined enum values, so the out colours are assigned for
            // every input.
            default: top = Primary; bottom = PrimaryDeep; break;
        }
    }
}
