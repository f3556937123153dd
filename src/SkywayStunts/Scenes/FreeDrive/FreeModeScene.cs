/*
 * Assembles the free-drive scene in code: light, fog, town, gift places, two cameras and the
 * controller that runs the play. Definition wraps Build, which creates the objects and fills the
 * controller's fields, then hands the controller to FreeModeSceneUi for the screens. That call
 * comes late because the screens read the chase camera from the controller. The gift template, its
 * meshes and its materials are static, so they outlive a single scene build, while the gift's
 * position is looked up through the controller's static instance.
 */
using System.Diagnostics;
using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Physics;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Engine.Tracks;
using SkywayStunts.Engine.Vehicles;
using SkywayStunts.Garage;
using SkywayStunts.Play;

namespace SkywayStunts.Scenes.FreeDrive;

/// <summary>
/// "FreeMode": the stored car in the free-drive town with the chase camera, the driving HUD and
/// controls, the pause, the gift's announcement and the prize panel, and the free-drive controller
/// with its gift places, countdown lengths and prize amounts.
/// </summary>
public static class FreeModeScene
{
    /// <summary>Countdown lengths before a gift appears, seconds.</summary>
    public static readonly float[] GiftTimes = [20f, 30f, 40f];

    public static readonly int[] CoinPrizes = [100, 250, 500];
    public static readonly int[] StarPrizes = [1, 2, 3];
    public static readonly int[] ScorePrizes = [50, 100, 200];

    public static SceneDefinition Definition(LevelSceneParts parts) => new(SceneCatalog.FreeMode, scene => Build(scene, parts));

    /// <summary>How long the last build took, milliseconds (the bench reads it).</summary>
    public static double LastBuildMilliseconds { get; private set; }

    private static void Build(Scene scene, LevelSceneParts parts)
    {
        var watch = Stopwatch.StartNew();
        new GameObject("UpgradeDefaults").AddComponent<UpgardePrefrenceSetter>();
        var settings = RenderSettings.Of(scene);
        settings.FogStart = 350f;
        settings.FogEnd = 1000f;

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(-0.7f, 0.85f, 0f);
        sun.AddComponent<Light>().Intensity = 1.1f;

        TownBuilder.Build();

        var spawn = new GameObject("SpawnPoint");
        spawn.Transform.Position = TownLayout.Spawn;
        spawn.Transform.Rotation = TownLayout.SpawnRotation;

        var root = new GameObject(FreeModeNames.Controller);
        root.AddComponent<LevelSound>().Clip = "music";
        var fm = root.AddComponent<freeModeController>();
        fm.vehicals = parts.Cars();
        fm.skyboxes = parts.Skies();
        fm.giftBox = GiftTemplate();
        // Each spread makes a new collection, so a change to the controller's values leaves the
        // shared static arrays as they are.
        fm.giftApearTime = [.. GiftTimes];
        fm.coins = [.. CoinPrizes];
        fm.stars = [.. StarPrizes];
        fm.scors = [.. ScorePrizes];
        var places = new Transform?[TownLayout.GiftPlaces.Length];
        // Empty objects carry the position and heading of each place; places[i] matches
        // TownLayout.GiftPlaces[i], and Yaw is in radians about the vertical axis.
        for (int i = 0; i < places.Length; i++)
        {
            var p = new GameObject($"GiftPlace{i}");
            p.Transform.Position = TownLayout.GiftPlaces[i].Position;
            p.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, TownLayout.GiftPlaces[i].Yaw);
            places[i] = p.Transform;
        }
        fm.giftPos = places;

        var chase = new GameObject("ChaseCamera");
        chase.AddComponent<Camera>().FieldOfView = 62f;
        chase.AddComponent<ChaseCamera>();
        chase.SetActive(false);
        fm.chaseCamera = chase;

        // The goal is a lambda, not a position, so each call finds the gift that exists then, or
        // null between gifts.
        fm.route = new TownRoute { Goal = static () => GiftPosition() };

        // The map view: the town from above, held on M (or the gamepad's north button).
        var map = new GameObject(FreeModeNames.MapCamera);
        // From 270 up and 205 back from the point looked at, the view slopes down about 53°. That
        // point is some 339 units away, just short of FogStart at 350, so moving the camera
        // farther out brings it into the fog.
        map.Transform.Position = new Vector3(0f, 270f, -200f);
        map.Transform.LookAt(new Vector3(0f, 0f, 5f));
        var mapCam = map.AddComponent<Camera>();
        mapCam.FieldOfView = 60f;
        mapCam.Depth = 5f;
        map.SetActive(false);

        DrivingControls.Create();
        FreeModeSceneUi.Build(fm, map);
        LastBuildMilliseconds = watch.Elapsed.TotalMilliseconds;
        Log.Info($"Free-drive town built in {LastBuildMilliseconds:0} ms.");
    }

    /// <summary>
    /// Null when there is no controller, no gift, or a gift object that is still referenced but
    /// already destroyed.
    /// </summary>
    private static Vector3? GiftPosition()
    {
        var gift = freeModeController.instance?.gift;
        return gift != null && !gift.IsDestroyed ? gift.Transform.Position : null;
    }

    private static Template? _gift;

    /// <summary>The gift box: a wrapped present over a trigger tagged "Gift", turning slowly, under a beam of light seen from afar.</summary>
    public static Template GiftTemplate() => _gift ??= new Template(FreeModeNames.Gift, go =>
    {
        go.Tag = "Gift";
        // The trigger sits on the root while the mesh spins and bobs on a child, so the area to
        // drive into stays still.
        var trigger = go.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(4f, 3f, 4f);
        trigger.IsTrigger = true;

        var look = new GameObject("GiftLook");
        look.Transform.SetParent(go.Transform, false);
        look.AddComponent<MeshRenderer>().Set(GiftMesh, GiftPaper, GiftRibbon);
        look.AddComponent<Spinner>().DegreesPerSecond = 60f;
        look.GetComponent<Spinner>()!.BobHeight = 0.25f;

        var beam = new GameObject("GiftBeam");
        beam.Transform.SetParent(go.Transform, false);
        // The lift of 20 is half the 40 passed to Cylinder for BeamMesh, so change the two
        // together.
        beam.Transform.LocalPosition = new Vector3(0f, 20f, 0f);
        var r = beam.AddComponent<MeshRenderer>();
        r.Set(BeamMesh, Beam);
        r.CastShadows = false;
    });

    private static readonly Mesh GiftMesh = MeshBuilder.Build("gift", b => b.GiftBox(2f));
    private static readonly Mesh BeamMesh = MeshBuilder.Build("gift beam", b => b.Cylinder(0.9f, 0.5f, 40f, 12));
    private static readonly Material GiftPaper = new("gift paper", new Color(0.9f, 0.15f, 0.35f), TexturePattern.Stripes);
    private static readonly Material GiftRibbon = new("gift ribbon", new Color(1f, 0.85f, 0.2f)) { Emissive = new Color(0.4f, 0.3f, 0f) };
    private static readonly Material Beam = new("gift beam", new Color(1f, 0.85f, 0.3f, 0.35f)) { Unlit = true, Transparent = true };
}
