/*
 * Builds the car selection screen and hands its parts to one VehicalSelection component, which
 * controls them once the scene runs. Build makes the stage, the cars, the camera and the sounds,
 * then calls BuildUi for the controls and dialogs. Cars, property cards and prices are parallel
 * lists of VehicalSelection.CarCount entries, and the same index means the same car in each. Cars,
 * cards, price parts and dialogs start hidden, so what appears is up to the component. Button
 * clicks go through Wire to its single ButtonClick handler.
 */
using System.Numerics;
using SkywayStunts.Engine.Audio;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Engine.UI;
using SkywayStunts.Garage;
using SkywayStunts.Menus;
using SkywayStunts.Progress;
using N = SkywayStunts.Garage.VehicalSelectionNames;

namespace SkywayStunts.Scenes;

/// <summary>
/// "VehicalSelection": the stand-alone car screen. One turntable under a spot light, the ten cars
/// 0–9 on it (one shown at a time), the arrows, the coin total, lock and price, the go-on button,
/// "Next" (build position 2, mode selection) and "Back" (build position 0, the start-up screen),
/// the purchase and not-enough panels, and its own music. Reached with <c>--scene VehicalSelection</c>.
/// </summary>
public static class VehicalSelectionScene
{
    public static SceneDefinition Definition { get; } = new(SceneCatalog.VehicalSelection, Build);

    /// <summary>
    /// The three materials are static, so repeated builds of this scene share them, and a change
    /// made to one at run time would carry over to the next build.
    /// </summary>
    private static readonly Material Floor = new("car screen floor", Color.FromHex("#1B2240"), TexturePattern.Panels) { Gloss = 0.6f, TextureScale = new(0.25f, 0.25f) };
    private static readonly Material Turntable = new("car screen turntable", Color.FromHex("#3A4566")) { Gloss = 0.85f };
    private static readonly Material Glow = new("car screen glow", Color.FromHex("#33C6F0")) { Unlit = true };

    public static void Build(Scene scene)
    {
        var root = new GameObject("VehicalSelection");
        // Added before the objects it works with; its fields are filled step by step below and in
        // BuildUi, so code that runs as it is added cannot count on them.
        var vs = root.AddComponent<VehicalSelection>();
        var settings = RenderSettings.Of(scene);
        settings.Skybox = Skybox.StarryNight;
        // The camera stands under 10 units from the turntable, so fog starting at 25 leaves the
        // car clear and thickens over the far floor.
        settings.FogStart = 25;
        settings.FogEnd = 70;
        settings.FogColor = Color.FromHex("#0E1530");
        settings.AmbientColor = Color.FromHex("#5A6690");

        var sun = new GameObject("KeyLight");
        // The light object stands at the origin, so the point it looks at is also the direction it
        // shines: mostly down, with a slight slant.
        sun.Transform.LookAt(new Vector3(-0.5f, -1f, -0.4f));
        sun.AddComponent<Light>().Color = Color.FromHex("#FFF3DC");
        Prop("Floor", MeshBuilder.Build("car screen floor", b => b.Plane(60, 60, 0.5f)), Vector3.Zero, Floor);
        // The disc is 0.16 high and centred at 0.08, so its top lies at 0.16. The glow ring and
        // the cars use that same height; change them together.
        Prop("Turntable", MeshBuilder.Build("car screen turntable", b => b.Cylinder(3.1f, 3.2f, 0.16f, 48)), new Vector3(0, 0.08f, 0), Turntable);
        var ring = Prop("Glow", MeshBuilder.Build("car screen glow", b => b.Torus(3.2f, 0.05f, 48, 8)), new Vector3(0, 0.16f, 0), Glow);
        ring.AddComponent<GarageRotator>().speed = 0.4f;

        // The index is the car's number, used below for its design, body and wheels as well.
        var cars = new GameObject?[VehicalSelection.CarCount];
        for (int i = 0; i < cars.Length; i++)
        {
            var d = CarDesigns.Get(i);
            var car = new GameObject($"Car{i}");
            car.Transform.LocalPosition = new Vector3(0, 0.16f, 0);
            car.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2.3f);
            CarModels.AddBody(car, i);
            var wheels = new Transform?[4];
            for (int w = 0; w < 4; w++)
            {
                var wheel = new GameObject($"Wheel{w}");
                wheel.Transform.SetParent(car.Transform, false);
                // Even wheels go to +x and odd ones to -x; the first two go to +z and the last two
                // to -z. Wheel 1 is therefore at -x, +z and wheel 2 at +x, -z. AddWheels receives
                // them in this order.
                float side = w % 2 == 0 ? 1f : -1f, end = w < 2 ? 1f : -1f;
                // Half the track and half the wheelbase put the wheel at its corner. Raising it by
                // its radius makes the tyre touch the car's own zero height, which is the top of
                // the turntable.
                wheel.Transform.LocalPosition = new Vector3(side * d.Track * 0.5f, d.WheelRadius, end * d.WheelBase * 0.5f);
                wheels[w] = wheel.Transform;
            }
            CarModels.AddWheels(wheels, i);
            car.AddComponent<GarageRotator>().speed = 0.25f;
            // Every car is built up front and hidden, since they all stand on the same spot.
            car.SetActive(false);
            cars[i] = car;
        }
        vs.vehicalList = cars;

        var cam = new GameObject("CarScreenCamera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0, 2.6f, 9.5f);
        cam.Transform.LookAt(new Vector3(0, 0.8f, 0));
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.FarClip = 150f;

        var music = new GameObject("CarScreenMusic");
        var src = music.AddComponent<AudioSource>();
        src.Clip = AudioClips.GarageMusic;
        src.Loop = true;
        vs.music = src;
        var click = new GameObject("ClickSound");
        click.AddComponent<AudioSource>().Clip = AudioClips.Click;
        vs.SoundPlay = click;

        BuildUi(vs);
    }

    /// <summary>
    /// Creates the controls on one canvas and the two dialogs on another, storing in the component
    /// the parts it has to show, hide or rewrite. It needs nothing from Build but the component
    /// itself.
    /// </summary>
    private static void BuildUi(VehicalSelection vs)
    {
        var c = UiKit.Canvas("CarScreenCanvas", sortOrder: 10);
        UiKit.Title(c, "Heading", "CHOOSE YOUR CAR", UiPlace.Top(40, 1200, 110), UiTheme.TitleSize);
        vs.totalCoins = UiKit.CounterPill(c, "Coins", IconKind.Coin, UiPlace.TopRight(40, 40, 300, 84));
        Wire(UiKit.IconButton(c, N.Back, IconKind.ArrowLeft, UiPlace.TopLeft(40, 40, 110, 110), ButtonStyle.Dark), vs);
        var left = UiKit.IconButton(c, N.LeftArrow, IconKind.ArrowLeft, UiPlace.Left(60, 150, 150), ButtonStyle.Secondary);
        Wire(left, vs);
        // The arrows are stored as objects besides being wired, so the component can reach them
        // for more than their clicks.
        vs.leftArrow = left.GameObject;
        var right = UiKit.IconButton(c, N.RightArrow, IconKind.ArrowRight, UiPlace.Right(60, 150, 150), ButtonStyle.Secondary);
        Wire(right, vs);
        vs.rightArow = right.GameObject;

        // One card per car, all in the same corner and hidden, so two shown at once would overlap.
        var props = new GameObject?[VehicalSelection.CarCount];
        for (int i = 0; i < props.Length; i++)
        {
            var d = CarDesigns.Get(i);
            var card = UiKit.Panel(c, $"Properties{i}", UiPlace.BottomLeft(60, 60, 560, 300), UiTheme.Panel);
            UiKit.Title(card, "Name", d.Name.ToUpperInvariant(), UiPlace.TopLeft(30, 16, 500, 70), UiTheme.HeadingSize, UiTheme.TextLight);
            UiKit.Label(card, "Top", $"SPEED {CarFirstRunValues.Cars[i].SpeedText}", UiPlace.TopLeft(30, 100, 500, 44), UiTheme.SmallSize, UiTheme.Secondary, TextAnchor.MiddleLeft, bold: true);
            // Car 0 gets a fixed text in place of its price. The other prices come from the main
            // menu's list, the same source as vs.price below, so card and component agree.
            UiKit.Label(card, "Price", i == 0 ? "YOURS FROM THE START" : $"{MainMenuScene.CarPrices[i]} COINS", UiPlace.TopLeft(30, 160, 500, 44), UiTheme.SmallSize, UiTheme.Gold, TextAnchor.MiddleLeft, bold: true);
            card.GameObject.SetActive(false);
            props[i] = card.GameObject;
        }
        vs.properties = props;
        // Cut to the number of cars on this screen. The main menu's list must hold at least
        // CarCount prices, or the range throws.
        vs.price = MainMenuScene.CarPrices[..VehicalSelection.CarCount];

        // Groups the lock, the label and the amount so that they are placed together. Each is
        // hidden and handed over separately, so the component can show them independently.
        var area = UiKit.Group(c, "PriceArea", UiPlace.Bottom(200, 700, 120));
        var badge = UiKit.Image(area, "Lock", UiPlace.Left(0, 110, 110), UiSprite.Circle, ColorMath.WithAlpha(UiTheme.Night, 0.85f), raycast: false);
        UiKit.Icon(badge, "Icon", IconKind.Lock, UiPlace.Center(60, 60), UiTheme.Gold);
        badge.GameObject.SetActive(false);
        vs._lock = badge.GameObject;
        var label = UiKit.Label(area, "PriceLabel", "PRICE", UiPlace.TopLeft(140, 0, 300, 40), UiTheme.SmallSize, UiTheme.TextMuted, TextAnchor.MiddleLeft, bold: true);
        label.GameObject.SetActive(false);
        vs.priceLabel = label.GameObject;
        var price = UiKit.Title(area, "PriceText", "0", UiPlace.TopLeft(140, 40, 400, 76), UiTheme.HeadingSize, UiTheme.Gold);
        price.Alignment = TextAnchor.MiddleLeft;
        price.GameObject.SetActive(false);
        vs.priceText = price;

        Wire(UiKit.BigButton(c, N.BuyVehical, "GO", IconKind.ArrowRight, UiPlace.BottomRight(60, 60, 380, 130), ButtonStyle.Success), vs);
        Wire(UiKit.Button(c, N.Next, "MODES", UiPlace.BottomRight(60, 220, 380, 96), ButtonStyle.Secondary, IconKind.Play), vs);

        // Sort order 20 against 10 keeps the dialogs in front of the screen's other controls.
        var panels = UiKit.Canvas("CarScreenPanels", sortOrder: 20);
        var offer = UiKit.Modal(panels, "UnlockPanel", 900, 460, "BUY THIS CAR?");
        UiKit.Label(offer, "UnlockText", "Spend your coins on this car?", UiPlace.Top(150, 800, 80));
        // The two buttons are 300 wide and centred 190 to either side of the middle, which leaves
        // a gap of 80 between them.
        Wire(UiKit.Button(offer, N.UnlockYes, "BUY", UiPlace.Bottom(50, 300, 110, -190), ButtonStyle.Success, IconKind.Check), vs);
        Wire(UiKit.Button(offer, N.UnlockNo, "NOT NOW", UiPlace.Bottom(50, 300, 110, 190), ButtonStyle.Dark, IconKind.Close), vs);
        // Modal returns the inner box that holds the content. The component gets the box's parent,
        // so hiding it takes the whole dialog away, not just the box.
        vs.UnlockPanel = offer.Transform.Parent!.GameObject;
        vs.UnlockPanel.SetActive(false);
        var low = UiKit.Modal(panels, "lockPanel", 900, 460, "NOT YET!");
        UiKit.Label(low, "Insufficient", MainMenuController.InsufficientCoins, UiPlace.Top(150, 800, 80), UiTheme.HeadingSize * 0.8f, UiTheme.Gold, TextAnchor.MiddleCenter, bold: true);
        Wire(UiKit.Button(low, N.LockOk, "OK", UiPlace.Bottom(50, 300, 110), ButtonStyle.Primary, IconKind.Check), vs);
        vs.lockPanel = low.Transform.Parent!.GameObject;
        vs.lockPanel.SetActive(false);
    }

    /// <summary>
    /// Subscribes the shared handler without telling it which button this is in the call here, so
    /// ButtonClick has to tell the buttons apart itself.
    /// </summary>
    private static void Wire(Button b, VehicalSelection vs) => b.OnClick += vs.ButtonClick;

    /// <summary>
    /// Makes a plain scenery object with a mesh and a material, and returns it so the caller can
    /// add more, as the glow ring does with its rotator.
    /// </summary>
    private static GameObject Prop(string name, Mesh mesh, Vector3 at, Material material)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<MeshRenderer>().Set(mesh, material);
        return go;
    }
}
