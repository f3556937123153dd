using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Garage;
using SkywayStunts.Play;

namespace SkywayStunts.Menus;

/// <summary>The showroom: floor, back wall, a turntable and spot light per car, the car row and the orbit camera.</summary>
public static partial class MainMenuScene
{
    /// <summary>Metres between two cars of the row; car n stands at −n × this along the row.</summary>
    public const float CarSpacing = 10f;

    /// <summary>The row position that puts car <paramref name="car"/> in front of the camera.</summary>
    public static float RowPositionOf(int car) => car * CarSpacing;

    private static class Stage
    {
        // Floor and wall fill most of the screen: lit at their corners, which costs a software
        // rasteriser a fraction of per-pixel lighting; their fine meshes keep the spot pools round.
        public static readonly Material Floor = new("showroom floor", Color.FromHex("#1B2240"), TexturePattern.Panels) { Gloss = 0.7f, TextureScale = new(0.25f, 0.25f), VertexLit = true };
        public static readonly Material Wall = new("showroom wall", Color.FromHex("#222D55"), TexturePattern.Panels) { Gloss = 0.25f, TextureScale = new(0.3f, 0.3f), VertexLit = true };
        public static readonly Material Neon = new("wall neon", Color.FromHex("#33C6F0")) { Unlit = true };
        public static readonly Material Turntable = new("turntable", Color.FromHex("#3A4566")) { Gloss = 0.85f };
        public static readonly Material Glow = new("turntable glow", Color.FromHex("#FF9A2E")) { Unlit = true };
    }

    /// <summary>Builds the showroom; returns each car's paintable sections (body, rims) for its paint picker.</summary>
    private static Array2D[][] BuildShowroom(Scene scene, MainMenuController mm)
    {
        var settings = RenderSettings.Of(scene);
        settings.Skybox = Skybox.StarryNight;
        settings.FogStart = 30;
        settings.FogEnd = 90;
        settings.FogColor = Color.FromHex("#0E1530");
        settings.AmbientColor = Color.FromHex("#5A6690");

        var sun = new GameObject("KeyLight");
        sun.Transform.LookAt(new Vector3(-0.55f, -1f, -0.35f));
        var key = sun.AddComponent<Light>();
        key.Color = Color.FromHex("#FFF3DC");
        key.Intensity = 1.05f;

        // The camera stands still (a drag turns the car), so only the floor and wall in front of
        // it are meshed finely; both cast no shadow anything could catch.
        var floor = MeshBuilder.Build("showroom floor", b =>
        {
            Grid(b, new Vector3(-20, 0, -200), Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, 40, 176, 40, 22);
            Grid(b, new Vector3(-20, 0, -24), Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, 40, 48, 40, 48);
            Grid(b, new Vector3(-20, 0, 24), Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, 40, 16, 40, 2);
        });
        Static("Floor", floor, Vector3.Zero, Stage.Floor).CastShadows = false;
        var wall = MeshBuilder.Build("showroom wall", b =>
        {
            Grid(b, new Vector3(-8.7f, 0, 40), -Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, 16, 9, 8, 5);
            Grid(b, new Vector3(-8.7f, 0, 24), -Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, 48, 9, 48, 9);
            Grid(b, new Vector3(-8.7f, 0, -24), -Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, 176, 9, 22, 5);
        });
        Static("BackWall", wall, Vector3.Zero, Stage.Wall).CastShadows = false;
        var neon = MeshBuilder.Build("wall neon", b => b.Box(Vector3.Zero, new Vector3(0.1f, 0.12f, 240f)));
        Static("NeonLow", neon, new Vector3(-8.65f, 1.2f, -80), Stage.Neon);
        Static("NeonHigh", neon, new Vector3(-8.65f, 5.8f, -80), Stage.Neon);

        var row = new GameObject("CarParent");
        var mover = new GameObject("CarParentMover");
        var turntable = MeshBuilder.Build("turntable", b => b.Cylinder(3.1f, 3.2f, 0.16f, 48));
        var glow = MeshBuilder.Build("turntable glow", b => b.Torus(3.2f, 0.05f, 48, 8));
        var cars = new GameObject?[CarDesigns.All.Count];
        var sections = new Array2D[cars.Length][];
        for (int i = 0; i < cars.Length; i++)
        {
            float z = -RowPositionOf(i);
            var stand = new GameObject($"Stand{i}");
            stand.Transform.SetParent(row.Transform, false);
            stand.Transform.LocalPosition = new Vector3(0, 0, z);
            Part(stand, "Turntable", turntable, new Vector3(0, 0.08f, 0), Stage.Turntable);
            Part(stand, "Glow", glow, new Vector3(0, 0.16f, 0), Stage.Glow);
            var spot = new GameObject("Spot");
            spot.Transform.SetParent(stand.Transform, false);
            spot.Transform.LocalPosition = new Vector3(2.5f, 5.5f, 0);
            var light = spot.AddComponent<Light>();
            light.Type = LightType.Point;
            light.Range = 12f;
            light.Intensity = 1.2f;
            light.Color = Color.FromHex("#FFE2B8");

            cars[i] = ShowroomCar(stand, i, mm, out sections[i]);
            RimShowcase(stand, i);
        }
        mm.vehicalList = cars;
        mm.CarParent = row.Transform;
        mm.CarParentMover = mover.Transform;
        mm.speed = 45f;

        var cam = new GameObject(MainMenuNames.OrbitCamera);
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(11.5f, 3.1f, 0.2f);
        cam.Transform.LookAt(new Vector3(0, 0.9f, 0.7f)); // the car stands a little right of centre, clear of the side panels
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 36f;
        camera.FarClip = 200f;
        // The wall fills the view behind the cars: no sky to draw under it.
        camera.Clear = CameraClear.SolidColor;
        camera.BackgroundColor = settings.EffectiveFogColor;
        var orbit = cam.AddComponent<CameraMove>();
        orbit.isGarage = true;
        orbit.canDrag = true;
        orbit.xSpeed = 20f; // a mouse drag: 100 pixels turn the car by 40°
        orbit.newXValue = -25f;
        cam.AddComponent<DragCamera>().cm = orbit;
        var spin = cam.AddComponent<ShowroomSpin>();
        spin.cm = orbit;
        spin.cars = cars;
        return sections;
    }

    /// <summary>
    /// A car model of the row: body and wheels, no physics; inactive until the row shows it, so its
    /// body takes the stored colour of the car shown at that moment. Each car has its own rims.
    /// </summary>
    private static GameObject ShowroomCar(GameObject stand, int car, MainMenuController mm, out Array2D[] sections)
    {
        var d = CarDesigns.Get(car);
        var go = new GameObject($"ShowCar{car}");
        go.Transform.SetParent(stand.Transform, false);
        go.Transform.LocalPosition = new Vector3(0, 0.16f, 0);
        CarModels.AddBody(go, car);
        var body = go.Transform.Find("Body")!.GameObject;
        body.AddComponent<hexColorGetter>().menu = mm;
        var wheels = new Transform?[4];
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject($"Wheel{i}");
            w.Transform.SetParent(go.Transform, false);
            float side = i % 2 == 0 ? 1f : -1f, end = i < 2 ? 1f : -1f;
            w.Transform.LocalPosition = new Vector3(side * d.WheelTrack * 0.5f, d.WheelRadius, end * d.WheelBase * 0.5f);
            wheels[i] = w.Transform;
        }
        var rims = CarModels.AddWheels(wheels, car, CarModels.Rim.Clone($"{d.Name} rims"));
        sections =
        [
            new Array2D { pickerRenderer = [body.GetComponent<MeshRenderer>()], _materialNumbers = [0] },
            new Array2D { pickerRenderer = rims, _materialNumbers = [1, 1, 1, 1] },
        ];
        go.SetActive(false);
        return go;
    }

    /// <summary>A rim on a pedestal by the wall, slowly turning: the showroom's display piece of each stand.</summary>
    private static void RimShowcase(GameObject stand, int car)
    {
        var pedestal = new GameObject("RimPedestal");
        pedestal.Transform.SetParent(stand.Transform, false);
        pedestal.Transform.LocalPosition = new Vector3(-5.2f, 0, -3.2f);
        Part(pedestal, "Column", PedestalMesh.Value, new Vector3(0, 0.45f, 0), Stage.Turntable);
        var turn = new GameObject("Rim");
        turn.Transform.SetParent(pedestal.Transform, false);
        turn.Transform.LocalPosition = new Vector3(0, 0.9f + CarDesigns.Get(car).WheelRadius, 0);
        turn.AddComponent<GarageRotator>().speed = 0.6f;
        var wheel = new GameObject("Wheel");
        wheel.Transform.SetParent(turn.Transform, false);
        CarModels.AddWheels([wheel.Transform], car);
    }

    private static readonly Lazy<Mesh> PedestalMesh = new(() => MeshBuilder.Build("rim pedestal", b => b.Cylinder(0.45f, 0.55f, 0.9f, 24)));

    private static MeshRenderer Static(string name, Mesh mesh, Vector3 at, params Material[] materials)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Set(mesh, materials).Static = true;
        return r;
    }

    /// <summary>
    /// A flat grid of <paramref name="cellsU"/> × <paramref name="cellsV"/> quads from a corner along
    /// two edges, facing <paramref name="normal"/>, textured half a repeat per metre from the world origin so pieces meet.
    /// </summary>
    private static void Grid(MeshBuilder b, Vector3 corner, Vector3 u, Vector3 v, Vector3 normal, float lengthU, float lengthV, int cellsU, int cellsV)
    {
        float du = lengthU / cellsU, dv = lengthV / cellsV;
        for (int i = 0; i < cellsU; i++)
            for (int j = 0; j < cellsV; j++)
            {
                Vector3 p0 = corner + u * (i * du) + v * (j * dv), p1 = p0 + u * du, p2 = p1 + v * dv, p3 = p0 + v * dv;
                b.Quad(p0, p1, p2, p3, normal, Uv(p0, u, v), Uv(p1, u, v), Uv(p2, u, v), Uv(p3, u, v));
            }
    }

    private static Vector2 Uv(Vector3 p, Vector3 u, Vector3 v) => new(Vector3.Dot(p, u) * 0.5f, Vector3.Dot(p, v) * 0.5f);

    private static void Part(GameObject parent, string name, Mesh mesh, Vector3 at, Material material)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = at;
        go.AddComponent<MeshRenderer>().Set(mesh, material);
    }
}
