/*
 * Assembles the splash screen in one pass: background layers, towers, title, progress display and
 * music object. Build puts a SplashScript on the canvas first, then hands it the bar, the
 * percentage text and the music object as each is made. Skyline is its helper for the row of
 * towers, laid out for a canvas 1920 units wide.
 */
using System.Numerics;
using SkywayStunts.Engine.Audio;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.UI;
using SkywayStunts.Menus;
using Color = SkywayStunts.Engine.Rendering.Color;

namespace SkywayStunts.Scenes;

/// <summary>
/// The start-up screen (position 0 of the scene list): the splash picture with the game's title,
/// a progress bar with its percentage, and the music player that plays from here to the end of
/// the run. After 6 s of real time it loads "Main".
/// </summary>
public static class StartupScene
{
    public static void Build(Scene scene)
    {
        var canvas = UiKit.Canvas("SplashCanvas");
        var splash = canvas.GameObject.AddComponent<SplashScript>();
        // The canvas object ends up with this name, so a search for "SplashCanvas" will not find
        // it.
        canvas.GameObject.Name = StartupNames.Splash;

        var sky = UiKit.Image(canvas, "Sky", UiPlace.Fill(), UiSprite.Rect, Color.FromHex("#101B45"), raycast: false);
        sky.Gradient = GradientDirection.Vertical;
        sky.GradientColor = Color.FromHex("#E8590C");
        // Both ends of the gradient use the same colour and differ in opacity, 0 against 0.9, so
        // the strip fades without a change of hue.
        var haze = UiKit.Image(canvas, "Haze", UiPlace.BottomStrip(420), UiSprite.Rect, ColorMath.WithAlpha(UiTheme.Night, 0f), raycast: false);
        haze.Gradient = GradientDirection.Vertical;
        haze.GradientColor = ColorMath.WithAlpha(UiTheme.Night, 0.9f);
        Skyline(canvas);

        var sun = UiKit.Image(canvas, "Sun", UiPlace.Center(360, 360, 0, 40), UiSprite.Circle, ColorMath.WithAlpha(UiTheme.Gold, 0.9f), raycast: false);
        sun.Gradient = GradientDirection.Vertical;
        sun.GradientColor = ColorMath.WithAlpha(UiTheme.Primary, 0.4f);
        // Offsets from the centre grow downwards: the car at -250 stands above the title at -90,
        // and the tagline at 40 below it.
        UiKit.Icon(canvas, "Car", IconKind.Car, UiPlace.Center(220, 220, 0, -250), UiTheme.TextLight).ShadowOffset = new Vector2(0, 8);
        UiKit.Title(canvas, "Title", "SKYWAY STUNTS", UiPlace.Center(1500, 200, 0, -90), 150, UiTheme.TextLight);
        UiKit.Label(canvas, "Tagline", "Ramps in the sky. Stars for the brave.", UiPlace.Center(1200, 70, 0, 40), UiTheme.BodySize, UiTheme.Gold, TextAnchor.MiddleCenter, bold: true);

        // The progress block stacks up from the bottom edge: percentage from 76 to 136, bar from
        // 150 to 196, "LOADING" from 206 to 250. Changing one height means moving its neighbours.
        var bar = UiKit.Bar(canvas, StartupNames.Bar, UiPlace.Bottom(150, 1000, 46), 0f, UiTheme.Primary);
        var percent = UiKit.Label(canvas, StartupNames.Percent, "0%", UiPlace.Bottom(76, 300, 60), UiTheme.BodySize, UiTheme.TextLight, TextAnchor.MiddleCenter, bold: true);
        UiKit.Label(canvas, "Loading", "LOADING", UiPlace.Bottom(206, 400, 44), UiTheme.SmallSize, UiTheme.TextMuted, TextAnchor.MiddleCenter, bold: true);
        splash.slider = bar;
        splash.ProgressText = percent;

        var music = new GameObject(StartupNames.MusicPlayer);
        var source = music.AddComponent<AudioSource>();
        source.Clip = AudioClips.MusicLoop;
        source.Loop = true;
        source.Volume = 0.5f;
        source.PlayOnAwake = true;
        splash.music = music;
    }

    /// <summary>Towers of the sky city against the sunset.</summary>
    private static void Skyline(Canvas canvas)
    {
        ReadOnlySpan<float> heights = [220, 340, 180, 420, 260, 150, 380, 240, 300, 200, 460, 170, 280, 360, 210, 320];
        // Each tower gets an equal slot: 1920 / 16 = 120 units. Its image is inset by 6 on both
        // sides, so tower 3 runs from 366 to 474 and tower 4 starts at 486. Adding a height
        // narrows all the slots.
        float w = 1920f / heights.Length;
        for (int i = 0; i < heights.Length; i++)
        {
            var tower = UiKit.Image(canvas, "Tower", UiPlace.BottomLeft(i * w + 6, 0, w - 12, heights[i]), UiSprite.Rounded(10), ColorMath.Hex("#0B1231", 0.92f), raycast: false);
            tower.Gradient = GradientDirection.Vertical;
            tower.GradientColor = Color.FromHex("#060A18");
        }
    }
}
