/*
 * Assembles the opening sequence of a level as one object tree and returns the component that runs
 * it. The camera, marker and canvas are parented to one root, so removing that root clears them
 * together. The same number of seconds feeds the fly-over, the first countdown text and the timer,
 * which keeps the three in step. The chase camera is passed on by reference and not changed here.
 */
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Engine.UI;
using SkywayStunts.Play;

namespace SkywayStunts.Scenes;

/// <summary>
/// The level intro's objects: the intro camera with its fly-over, the pulsing marker over the car,
/// and the countdown with its skip line, all under one "LevelIntro" object that the intro removes
/// at the hand-over.
/// </summary>
internal static class LevelIntro
{
    public const string ObjectName = "LevelIntro";

    public static SceneCameraRotator Build(GameObject chaseCamera, int seconds)
    {
        var root = new GameObject(ObjectName);

        var cam = new GameObject("IntroCamera");
        cam.Transform.SetParent(root.Transform, false);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 58f;
        // Set explicitly so that this view ranks above a camera of lower depth while the intro
        // exists.
        camera.Depth = 1f;
        var fly = cam.AddComponent<IntroFlyOver>();
        fly.Seconds = seconds;

        var marker = new GameObject("IntroMarker");
        marker.Transform.SetParent(root.Transform, false);
        var sprite = marker.AddComponent<SpriteRenderer>();
        sprite.Shape = Engine.Rendering.SpriteShape.Ring;
        sprite.Size = new System.Numerics.Vector2(1.8f, 1.8f);
        sprite.Additive = true;
        sprite.Material.Color = Color.White;
        // The fly-over gets the marker's transform, while the intro component below gets the whole
        // object.
        fly.Marker = marker.Transform;

        var ui = UiKit.Canvas("IntroCanvas", sortOrder: 12);
        ui.Transform.SetParent(root.Transform, false);
        var count = UiKit.Title(ui, "IntroCountdown", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            UiPlace.Top(170, 400, 220), UiTheme.TitleSize * 1.6f, UiTheme.Gold);
        UiKit.Label(ui, "IntroSkip", "Press any key to start", UiPlace.Bottom(60, 900, 70), UiTheme.BodySize, UiTheme.TextLight, TextAnchor.MiddleCenter, bold: true);

        // Comes last because it takes references to the marker and the label made above.
        var intro = root.AddComponent<SceneCameraRotator>();
        intro.timer = seconds;
        intro._sprite = marker;
        intro.chase_camera = chaseCamera;
        intro.countdownText = count;
        return intro;
    }
}
