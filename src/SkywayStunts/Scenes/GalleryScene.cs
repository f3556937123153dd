/*
 * Assembles a complete showcase scene in code, from fog and sunlight to meshes, particles, sound,
 * cameras and interface. Build is the entry point and is handed out as a delegate through
 * Definition. It calls the private builders in an order that carries data forward: the road
 * builder returns its centre line, the car builder drives along that same list, and the camera
 * builder follows the car it gets back. Meshes are shaped in MeshBuilder callbacks and placed
 * through two helpers, one for fixed scenery and one for things that move or are looked up later.
 * Material lists follow the sub-mesh numbering of the mesh they are paired with.
 */
using System.Numerics;
using SkywayStunts.Engine.Audio;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Engine.Tracks;
using SkywayStunts.Scenes.Gallery;

namespace SkywayStunts.Scenes;

/// <summary>
/// The developer gallery: a floating island with every procedural mesh, the sky, lights, sprites,
/// particles and a rear-view picture-in-picture camera. Keys 1–5 switch the sky, Q the quality.
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    /// <summary>
    /// Build is passed as a delegate, so creating the definition builds nothing; the scene appears
    /// when the holder of the definition invokes it.
    /// </summary>
    public static SceneDefinition Definition { get; } = new(Name, Build);

    /// <summary>Where the set is centred (the orbit camera looks here).</summary>
    public static readonly Vector3 Focus = new(0, 2, 0);

    /// <summary>
    /// One shared palette for the set. Several entries serve more than one object, so a change here
    /// shows in more places than the name suggests: Pad covers the ramp pad and the plinth, Frame
    /// the gate and the pedestal, Nitro the canisters and the stunt ring, Paint the car and the
    /// ball.
    /// </summary>
    private static class M
    {
        public static readonly Material Asphalt = new("asphalt", Color.FromHex("#60656d"), TexturePattern.RoadMarkings) { Gloss = 0.15f };
        public static readonly Material Curb = new("curb", Color.White) { Gloss = 0.25f };
        public static readonly Material Slab = new("slab", Color.FromHex("#d8d0c4"), TexturePattern.Panels) { Gloss = 0.1f, TextureScale = new(0.6f, 0.6f) };
        public static readonly Material Grass = new("grass", Color.FromHex("#79c850"), TexturePattern.Noise) { Gloss = 0.05f, TextureScale = new(3, 3) };
        public static readonly Material Rock = new("rock", Color.FromHex("#a08466"), TexturePattern.Noise) { Gloss = 0.05f, TextureScale = new(4, 2) };
        public static readonly Material Paint = new("paint", Color.FromHex("#e8322e")) { Gloss = 0.9f };
        public static readonly Material Trim = new("trim", Color.FromHex("#24272d")) { Gloss = 0.4f };
        /// <summary>
        /// The alpha of 0.78 and the Transparent flag belong together: one says how much shows
        /// through, the other marks the material as see-through.
        /// </summary>
        public static readonly Material Glass = new("glass", Color.FromHex("#1d3550").WithAlpha(0.78f)) { Gloss = 1f, Transparent = true };
        public static readonly Material HeadLight = new("head light", Color.FromHex("#fff6d8")) { Unlit = true };
        public static readonly Material TailLight = new("tail light", Color.FromHex("#ff2a2a")) { Unlit = true };
        public static readonly Material Tyre = new("tyre", Color.FromHex("#1c1d20")) { Gloss = 0.05f };
        public static readonly Material Rim = new("rim", Color.FromHex("#dfe3ea")) { Gloss = 0.95f };
        public static readonly Material Gold = new("gold", Color.FromHex("#ffc82e")) { Gloss = 0.95f, Emissive = new Color(0.22f, 0.14f, 0f) };
        public static readonly Material Nitro = new("nitro", Color.FromHex("#1e88ff")) { Gloss = 0.85f, Emissive = new Color(0.02f, 0.08f, 0.2f) };
        public static readonly Material Steel = new("steel", Color.FromHex("#e9edf2")) { Gloss = 0.8f };
        public static readonly Material GiftBox = new("gift", Color.FromHex("#9b4dff")) { Gloss = 0.5f };
        public static readonly Material Ribbon = new("ribbon", Color.FromHex("#ffd23f")) { Gloss = 0.7f };
        public static readonly Material Ramp = new("ramp", Color.FromHex("#ff9a1f"), TexturePattern.Stripes) { Gloss = 0.3f, TextureScale = new(0.5f, 0.5f) };
        public static readonly Material Frame = new("frame", Color.FromHex("#2e3644"), TexturePattern.Panels) { Gloss = 0.5f };
        public static readonly Material Banner = new("banner", Color.White, TexturePattern.Checker) { Gloss = 0.2f, TextureScale = new(3, 1) };
        public static readonly Material Cone = new("cone", Color.FromHex("#ff6a13")) { Gloss = 0.4f };
        public static readonly Material Leaves = new("leaves", Color.FromHex("#3aa655"), TexturePattern.Noise) { Gloss = 0.05f };
        public static readonly Material Bark = new("bark", Color.FromHex("#7a5236")) { Gloss = 0.05f };
        public static readonly Material Pole = new("pole", Color.FromHex("#3a4049")) { Gloss = 0.6f };
        public static readonly Material Bulb = new("bulb", Color.FromHex("#fff1b8")) { Unlit = true };
        public static readonly Material Pad = new("pad", Color.FromHex("#f2f4f7"), TexturePattern.Grid) { Gloss = 0.3f, TextureScale = new(0.5f, 0.5f) };
    }

    /// <summary>
    /// The order matters in the middle: BuildRoad must run before BuildCar, which needs the centre
    /// line, and BuildCar before BuildCameras, which needs the car. The scene argument serves just
    /// to reach the render settings; new objects are created without being handed it.
    /// </summary>
    public static void Build(Scene scene)
    {
        var settings = RenderSettings.Of(scene);
        settings.Skybox = Skybox.ClearDay;
        // The orbit camera is set to radius 44 and height 17, so the far edge of the main island,
        // radius 40, is about 86 units away and stays in front of the fog. The nearest islet
        // centre lies about 143 from the middle, at least 99 from the camera, and so falls inside
        // it.
        settings.FogStart = 90;
        settings.FogEnd = 420;

        var keys = new GameObject("Gallery");
        keys.AddComponent<GalleryKeys>();

        var sun = new GameObject("Sun");
        // No position is set on this object, so the negated sun direction works as a point to look
        // at: the light faces away from the sun's place in the sky. Taking the vector from the
        // skybox keeps light and sky in agreement.
        sun.Transform.LookAt(-Skybox.ClearDay.SunDirection);
        var light = sun.AddComponent<Light>();
        light.Color = Color.FromHex("#fff3dc");
        light.Intensity = 1.15f;

        BuildIslands();
        var path = BuildRoad();
        BuildProps();
        var car = BuildCar(path);
        BuildCameras(car);
        GalleryUi.Build();

        var music = new GameObject("Music");
        // Clip, looping and volume are set before Play, so playback starts with these values.
        var src = music.AddComponent<AudioSource>();
        src.Clip = AudioClips.MusicLoop;
        src.Loop = true;
        src.Volume = 0.35f;
        src.Play();
    }

    /// <summary>
    /// Places a mesh that is flagged as static. It returns the renderer because several callers
    /// still set rotation or scale through it, so the transform is not final when this method
    /// returns. The order of the materials must match the sub-mesh numbers of the mesh.
    /// </summary>
    private static MeshRenderer Static(string name, Mesh mesh, Vector3 at, params Material[] materials)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var r = go.AddComponent<MeshRenderer>().Set(mesh, materials);
        r.Static = true;
        return r;
    }

    /// <summary>
    /// Counterpart of Static for objects that spin, drive or may be moved: the static flag is left
    /// alone, and the GameObject is returned so that callers can add behaviours or a tag.
    /// </summary>
    private static GameObject Dynamic(string name, Mesh mesh, Vector3 at, params Material[] materials)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<MeshRenderer>().Set(mesh, materials);
        return go;
    }

    /// <summary>
    /// The ground of the set is y = 0, and the parts below are stacked downwards from there.
    /// </summary>
    private static void BuildIslands()
    {
        // The cylinder is 3 high and centred on its origin, so placing it at y -1.5 puts its upper
        // face at 0 and its underside at -3.
        var top = MeshBuilder.Build("island top", b => b.Cylinder(40, 38, 3, 48));
        var under = MeshBuilder.Build("island rock", b =>
        {
            // The profile runs from the tip on the axis up to the rim, with x as radius and y as
            // height. Placed at y -3, its rim at height 0 meets the underside of the grass slab,
            // and the tip hangs at -29. A change to the slab's thickness needs a matching change
            // in that placement.
            Span<Vector2> p = [new(0, -26), new(8, -20), new(22, -10), new(33, -4), new(37.6f, 0)];
            b.Lathe(p, 48, 25);
        });
        Static("Island", top, new Vector3(0, -1.5f, 0), M.Grass);
        Static("Island rock", under, new Vector3(0, -3f, 0), M.Rock);
        // Far islands give the sky depth.
        var smallRock = MeshBuilder.Build("islet", b =>
        {
            // Sub-mesh 0 is the grass disc and sub-mesh 1 the rock, matching the M.Grass, M.Rock
            // order in the calls below.
            b.SubMesh(0).Cylinder(12, 11, 2, 28);
            b.SubMesh(1);
            // Set after the disc is added, so it moves just the rock. The disc is 2 high and
            // centred, so its underside is at -1, where the rock's rim now sits.
            b.Transform = Matrix4x4.CreateTranslation(0, -1, 0);
            Span<Vector2> p = [new(0, -12), new(5, -8), new(11, 0)];
            b.Lathe(p, 28, 30);
        });
        Static("Islet A", smallRock, new Vector3(-95, -14, -120), M.Grass, M.Rock);
        // The three islets share one mesh and differ in size through the transform, so no further
        // geometry is built.
        Static("Islet B", smallRock, new Vector3(130, 8, -60), M.Grass, M.Rock).Transform.LocalScale = new Vector3(1.4f);
        Static("Islet C", smallRock, new Vector3(60, -30, 150), M.Grass, M.Rock).Transform.LocalScale = new Vector3(0.8f);
    }

    /// <summary>
    /// Samples a smooth curve, sweeps the road mesh along it and sets pillars below its outer part.
    /// The sampled centre line is returned so that the car follows the same points the road was
    /// drawn from.
    /// </summary>
    private static List<Vector3> BuildRoad()
    {
        // The curve climbs from 0.35 to 6, and its last control point, about 49 from the middle,
        // lies beyond the island's edge at 40.
        var centre = Curves.CatmullRom(
        [
            new(-34, 0.35f, -6), new(-18, 0.35f, -16), new(2, 0.35f, -17), new(18, 0.6f, -8),
            new(22, 1.4f, 8), new(12, 2.6f, 20), new(-6, 3.6f, 24), new(-28, 5f, 20), new(-48, 6f, 8),
        ], 10);
        // One bank value per centre point; the two lists have to stay the same length and order.
        var bank = new float[centre.Count];
        for (int i = 0; i < bank.Length; i++)
        {
            // Runs from 0 at the first point to 1 at the last, which needs at least two points
            // because the divisor is the count minus one.
            float t = (float)i / (bank.Length - 1);
            // Flat for the first 30 percent, then half a sine wave. At t = 0.3 the value is 0, at
            // t = 0.65 the sine reaches 1 and the bank its peak of 12, and at t = 1 it is back to
            // practically 0, so the road starts and ends level.
            bank[i] = MathF.Sin(MathF.Max(0, t - 0.3f) / 0.7f * MathF.PI) * 12f;
        }
        var road = MeshBuilder.Build("road", b => b.Road(centre, new RoadStyle { Width = 11, Thickness = 0.9f }, bank));
        // The centre points are already in world coordinates, so the mesh is placed at the origin;
        // another position would part the road from the car's path.
        Static("Road", road, Vector3.Zero, M.Asphalt, M.Curb, M.Slab);

        // Pillars under the part that leaves the island.
        var pillar = MeshBuilder.Build("pillar", b => b.Cylinder(0.9f, 0.7f, 1, 16));
        // Starts halfway along the curve and takes every sixth sample, which spaces the pillars by
        // samples and not by exact distance.
        for (int i = centre.Count / 2; i < centre.Count; i += 6)
        {
            var p = centre[i];
            // Measures the horizontal distance from the island's middle and skips points above its
            // ground. The control point (-6, 24) is about 24.7 out and gets no pillar, while (-28,
            // 20) is about 34.4 out and is far enough.
            if (new Vector2(p.X, p.Z).Length() < 34) continue;
            // The height grows with the road so that the pillars end at one depth. For p.Y = 6, h
            // is 24 and the centre -6.9, so the pillar spans 5.1, the road's underside at
            // thickness 0.9, down to -18.9. The bottom is -18.9 for other heights too.
            float h = p.Y + 18;
            var r = Static("Pillar", pillar, new Vector3(p.X, p.Y - 0.9f - h / 2, p.Z), M.Slab);
            // The pillar mesh is 1 unit high, so the y scale is the height itself.
            r.Transform.LocalScale = new Vector3(1, h, 1);
        }
        return centre;
    }

    /// <summary>
    /// Fills the island with the props. Positions are world coordinates with the ground at y = 0,
    /// so an object that stands on another has that object's height worked into its own y.
    /// </summary>
    private static void BuildProps()
    {
        // Ramps: a straight kicker and a curved launch ramp on a pad.
        Static("Pad", MeshBuilder.Build("pad", b => b.Box(Vector3.Zero, new Vector3(22, 0.3f, 12), 0.5f)), new Vector3(-6, 0.15f, 6), M.Pad);
        // The pad is 0.3 thick and centred at 0.15, so its upper face is at 0.3. The ramps and the
        // row of cones use that y and have to follow if the pad changes.
        var kicker = Static("Kicker", MeshBuilder.Build("ramp", b => b.Ramp(5, 7, 1.8f)), new Vector3(-12, 0.3f, 3), M.Ramp);
        kicker.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        Static("Launch ramp", MeshBuilder.Build("curved ramp", b => b.Ramp(6, 8, 3.2f, 10)), new Vector3(-1, 0.3f, 2), M.Ramp);

        // The finish gate over the road.
        var gate = Static("Finish gate", MeshBuilder.Build("arch", b => b.Arch(14, 7.5f, 0.9f, 1.6f)), new Vector3(-26.5f, 0.3f, -11.5f), M.Frame, M.Banner);
        // Turning by -1 radian carries local +Z to about (-0.84, 0, 0.54). The road between its
        // first two control points runs along (0.85, 0, -0.53), the same line in the other
        // direction, so the gate stands square across it.
        gate.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -1.0f);
        var party = new GameObject("Confetti");
        party.Transform.Position = new Vector3(-26.5f, 7.2f, -11.5f);
        // A quarter turn of -90 degrees about X points local +Z straight up, so the emitter faces
        // the sky above the gate.
        party.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var confetti = party.AddComponent<ParticleSystem>().Configure(ParticleKind.Confetti, 300);
        // Keeps the burst from starting by itself when the object is enabled; it waits for an
        // explicit start.
        confetti.PlayOnEnable = false;
        party.AddComponent<AudioSource>();
        party.AddComponent<GalleryCelebration>();

        // Coins along the road, spinning.
        var coin = MeshBuilder.Build("coin", b => b.Coin(0.55f, 0.14f));
        for (int i = 0; i < 7; i++)
        {
            // The row runs from x = -14 to 5.2 and sways by up to 0.8 in z around -16.5, close to
            // the road's control points at z -16 and -17.
            var go = Dynamic("Coin", coin, new Vector3(-14 + i * 3.2f, 1.6f, -16.5f + MathF.Sin(i * 0.6f) * 0.8f), M.Gold);
            var s = go.AddComponent<Spinner>();
            s.DegreesPerSecond = 160;
            s.BobHeight = 0.18f;
        }

        // Nitro canisters on a plinth.
        var canister = MeshBuilder.Build("canister", b => b.Canister(0.45f, 1.5f));
        var plinth = MeshBuilder.Build("plinth", b => b.Cylinder(2.6f, 2.8f, 0.5f, 32));
        Static("Plinth", plinth, new Vector3(10, 0.25f, 6), M.Pad);
        for (int i = 0; i < 3; i++)
        {
            // Splits the circle into three: angles of 0, 120 and 240 degrees at radius 1.4, well
            // inside the plinth's. For i = 1 the canister lands at about (11.21, 0.55, 5.3), just
            // above the plinth's upper face at 0.5.
            float a = i * MathF.Tau / 3;
            var go = Dynamic("NOS", canister, new Vector3(10 + MathF.Sin(a) * 1.4f, 0.55f, 6 + MathF.Cos(a) * 1.4f), M.Nitro, M.Steel);
            go.Tag = "NOS";
            go.AddComponent<Spinner>().DegreesPerSecond = 45;
        }

        // The gift box on its own pedestal with a star above.
        Static("Pedestal", MeshBuilder.Build("pedestal", b => b.Cylinder(1.1f, 1.3f, 1.2f, 24)), new Vector3(4, 0.6f, 12), M.Frame);
        var gift = Dynamic("Gift", MeshBuilder.Build("gift", b => b.GiftBox(1.5f)), new Vector3(4, 2.2f, 12), M.GiftBox, M.Ribbon);
        var gs = gift.AddComponent<Spinner>();
        gs.DegreesPerSecond = 35;
        gs.BobHeight = 0.15f;
        // The star and the glow are objects of their own and not children of the gift, so its
        // Spinner neither turns nor bobs them. Moving the gift means moving these positions as
        // well.
        var star = new GameObject("Gift star");
        star.Transform.Position = new Vector3(4, 4.2f, 12);
        var sr = star.AddComponent<SpriteRenderer>();
        sr.Shape = SpriteShape.Star;
        sr.Size = new Vector2(1.1f, 1.1f);
        sr.Color = Color.FromHex("#ffe14d");
        var glow = new GameObject("Gift glow");
        glow.Transform.Position = new Vector3(4, 2.2f, 12);
        var gl = glow.AddComponent<SpriteRenderer>();
        gl.Shape = SpriteShape.Glow;
        gl.Additive = true;
        gl.Size = new Vector2(4.5f, 4.5f);
        gl.Color = Color.FromHex("#b57dff").WithAlpha(0.55f);

        // A grind rail throwing sparks.
        Static("Rail", MeshBuilder.Build("rail", b =>
        {
            // The bar is added before any transform is set, so its centre is in the rail's own
            // space. Each post then assigns a fresh translation instead of adding to the last one,
            // giving posts at z -3.5, 0 and 3.5 that reach from the ground up to the bar's middle.
            b.Box(new Vector3(0, 0.9f, 0), new Vector3(0.25f, 0.12f, 9));
            for (int i = -1; i <= 1; i++)
            {
                b.Transform = Matrix4x4.CreateTranslation(0, 0.45f, i * 3.5f);
                b.Cylinder(0.08f, 0.08f, 0.9f, 8);
            }
        }), new Vector3(16, 0, -2), M.Steel);
        var sparks = new GameObject("Sparks");
        // The rail lies at x = 16 and spans z -6.5 to 2.5, so the sparks start on top of it near
        // one end. The rotation by -0.9 radians tips local +Z upwards by about 52 degrees.
        sparks.Transform.Position = new Vector3(16, 1.0f, 1.8f);
        sparks.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.9f);
        sparks.AddComponent<ParticleSystem>().Configure(ParticleKind.Sparks, 160);

        // Cones, trees and lamps.
        var cone = MeshBuilder.Build("cone", b =>
        {
            b.Box(new Vector3(0, 0.04f, 0), new Vector3(0.7f, 0.08f, 0.7f));
            // Set after the square foot has been added, so it lifts just the body, which then
            // spans 0.05 to 0.85. Both shapes stay in one sub-mesh and take one material.
            b.Transform = Matrix4x4.CreateTranslation(0, 0.45f, 0);
            b.Cylinder(0.3f, 0.05f, 0.8f, 16);
        });
        for (int i = 0; i < 6; i++) Static("Cone", cone, new Vector3(-16 + i * 1.6f, 0.3f, 10.5f), M.Cone);
        var tree = MeshBuilder.Build("tree", b =>
        {
            // Sub-mesh 0 is the trunk and 1 the crown, in the order M.Bark, M.Leaves. The trunk
            // ends at 2, inside the lower crown part (1.6 to 4.8), which in turn overlaps the
            // upper one (3.6 to 6), so no gaps show.
            b.SubMesh(0);
            b.Transform = Matrix4x4.CreateTranslation(0, 1, 0);
            b.Cylinder(0.28f, 0.2f, 2, 8);
            b.SubMesh(1);
            b.Transform = Matrix4x4.CreateTranslation(0, 3.2f, 0);
            b.Cylinder(1.9f, 0.05f, 3.2f, 9);
            b.Transform = Matrix4x4.CreateTranslation(0, 4.8f, 0);
            b.Cylinder(1.4f, 0.02f, 2.4f, 9);
        });
        Vector3[] trees = [new(-30, 0, 12), new(-24, 0, 22), new(26, 0, -20), new(30, 0, -6), new(-4, 0, -30), new(8, 0, -28), new(28, 0, 14), new(-32, 0, -20)];
        for (int i = 0; i < trees.Length; i++)
        {
            var t = Static("Tree", tree, trees[i], M.Bark, M.Leaves);
            // The remainder cycles through scales of 0.8, 0.95 and 1.1, and the rotation grows by
            // 1.3 radians per tree, so copies of one mesh look less alike.
            t.Transform.LocalScale = new Vector3(0.8f + 0.15f * (i % 3));
            t.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 1.3f);
        }
        var lamp = MeshBuilder.Build("lamp", b =>
        {
            b.SubMesh(0);
            b.Transform = Matrix4x4.CreateTranslation(0, 3, 0);
            b.Cylinder(0.12f, 0.09f, 6, 10);
            // The arm is 1.4 long and centred at z 0.6, so it reaches from just behind the pole to
            // z 1.3, above the bulb.
            b.Transform = Matrix4x4.CreateTranslation(0, 6.05f, 0.6f);
            b.Box(Vector3.Zero, new Vector3(0.25f, 0.12f, 1.4f));
            b.SubMesh(1);
            b.Transform = Matrix4x4.CreateTranslation(0, 5.9f, 1.15f);
            b.Sphere(0.22f, 12, 6);
        });
        Vector3[] lamps = [new(-8, 0, -22), new(12, 0, -21)];
        foreach (var at in lamps)
        {
            Static("Lamp", lamp, at, M.Pole, M.Bulb);
            var bulb = new GameObject("Lamp light");
            // Repeats the bulb's offset from the lamp mesh, so light and halo sit at the bulb. The
            // lamps are not rotated, which is why a plain sum is enough; move the bulb in the mesh
            // and this has to change too.
            bulb.Transform.Position = at + new Vector3(0, 5.9f, 1.15f);
            var pl = bulb.AddComponent<Light>();
            pl.Type = LightType.Point;
            pl.Color = Color.FromHex("#ffd68a");
            pl.Intensity = 1.6f;
            pl.Range = 9;
            var halo = bulb.AddComponent<SpriteRenderer>();
            halo.Shape = SpriteShape.Glow;
            halo.Additive = true;
            halo.Size = new Vector2(2.2f, 2.2f);
            halo.Color = Color.FromHex("#ffd68a").WithAlpha(0.7f);
        }

        // A ring and a ball: the torus and the sphere.
        var ring = Dynamic("Stunt ring", MeshBuilder.Build("ring", b => b.Torus(3.2f, 0.35f, 40, 12)), new Vector3(-20, 4.2f, 3), M.Nitro);
        // The quarter turn about X carries the mesh's Y axis onto +Z, which stands the ring up
        // instead of leaving it flat.
        ring.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        ring.AddComponent<Spinner>().Axis = Vector3.UnitY;
        Dynamic("Ball", MeshBuilder.Build("ball", b => b.Sphere(1.1f, 32, 16)), new Vector3(-20, 1.4f, 15), M.Paint);
    }

    /// <summary>
    /// Builds the car with its front towards +Z and the ground at local y = 0, which the lights,
    /// wheels, exhaust effects and rear camera rely on. The path must hold at least one point,
    /// since the car is placed on the first.
    /// </summary>
    private static GameObject BuildCar(List<Vector3> path)
    {
        var body = MeshBuilder.Build("car body", b =>
        {
            // The five sub-meshes are body, trim, cabin, front lights and rear lights, and the
            // material list of the Dynamic call below follows that order.
            b.SubMesh(0);
            b.Box(new Vector3(0, 0.72f, 0), new Vector3(2.0f, 0.55f, 4.3f));
            b.Box(new Vector3(0, 1.02f, 0.9f), new Vector3(1.9f, 0.12f, 1.6f));
            // Tilts the wing about its own middle first and then moves it to the tail. In the
            // reverse order the rotation would swing the offset about the car's origin, so the
            // wing would end up elsewhere.
            b.Transform = Matrix4x4.CreateRotationX(-0.1f) * Matrix4x4.CreateTranslation(0, 1.05f, -2.05f);
            b.Box(Vector3.Zero, new Vector3(2.1f, 0.08f, 0.45f));
            // Returns to plain car coordinates, in which the centres of the boxes that follow are
            // given.
            b.Transform = Matrix4x4.Identity;
            b.SubMesh(1);
            b.Box(new Vector3(0, 0.42f, 0), new Vector3(2.06f, 0.22f, 4.36f));
            b.Box(new Vector3(0.7f, 0.9f, -2.0f), new Vector3(0.1f, 0.3f, 0.1f));
            b.Box(new Vector3(-0.7f, 0.9f, -2.0f), new Vector3(0.1f, 0.3f, 0.1f));
            b.SubMesh(2);
            b.Box(new Vector3(0, 1.27f, -0.35f), new Vector3(1.7f, 0.5f, 1.9f));
            b.SubMesh(3);
            // The lights span z 2.14 to 2.18 while the painted body ends at 2.15, so they stand
            // out by 0.03 and are not hidden in its face. The rear lights mirror this.
            b.Box(new Vector3(0.65f, 0.78f, 2.16f), new Vector3(0.45f, 0.16f, 0.04f));
            b.Box(new Vector3(-0.65f, 0.78f, 2.16f), new Vector3(0.45f, 0.16f, 0.04f));
            b.SubMesh(4);
            b.Box(new Vector3(0.7f, 0.8f, -2.16f), new Vector3(0.5f, 0.14f, 0.04f));
            b.Box(new Vector3(-0.7f, 0.8f, -2.16f), new Vector3(0.5f, 0.14f, 0.04f));
        });
        var car = Dynamic("Player", body, path[0], M.Paint, M.Trim, M.Glass, M.HeadLight, M.TailLight);
        car.Tag = "Player";
        var wheelMesh = MeshBuilder.Build("wheel", b => b.Wheel(0.4f, 0.34f));
        var wheels = new Transform[4];
        // Hub height 0.4 equals the wheel mesh's radius, so the wheels touch local y = 0. The same
        // number goes to WheelRadius below; the three have to change together.
        Vector3[] at = [new(0.98f, 0.4f, 1.35f), new(-0.98f, 0.4f, 1.35f), new(0.98f, 0.4f, -1.35f), new(-0.98f, 0.4f, -1.35f)];
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject("Wheel");
            w.Transform.SetParent(car.Transform, false);
            w.Transform.LocalPosition = at[i];
            // One wheel mesh serves both sides: on the negative X side it is mirrored, so its
            // outer face points away from the car there as well.
            if (at[i].X < 0) w.Transform.LocalScale = new Vector3(-1, 1, 1);
            w.AddComponent<MeshRenderer>().Set(wheelMesh, M.Tyre, M.Rim);
            wheels[i] = w.Transform;
        }
        var drive = car.AddComponent<GalleryCarPath>();
        // The same list the road was built from, so the car's route and the road surface agree.
        drive.Path = path;
        drive.Wheels = wheels;
        drive.WheelRadius = 0.4f;

        var flame = new GameObject("NosPartical");
        flame.Transform.SetParent(car.Transform, false);
        flame.Transform.LocalPosition = new Vector3(0.45f, 0.45f, -2.25f);
        // A half turn about Y points the emitter's +Z at the car's rear. The position at z -2.25
        // lies just behind the body, which ends at -2.15, so the flame starts outside it. The
        // smoke below is turned the same way.
        flame.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        flame.AddComponent<ParticleSystem>().Configure(ParticleKind.Flame, 220);
        var smoke = new GameObject("Tyre smoke");
        smoke.Transform.SetParent(car.Transform, false);
        smoke.Transform.LocalPosition = new Vector3(0, 0.2f, -1.6f);
        smoke.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        smoke.AddComponent<ParticleSystem>().Configure(ParticleKind.Smoke, 80);

        var engine = car.AddComponent<AudioSource>();
        engine.Clip = AudioClips.EngineLoop;
        engine.Loop = true;
        engine.Volume = 0.25f;
        engine.Pitch = AudioClips.EnginePitch(3200);
        engine.Play();
        return car;
    }

    /// <summary>
    /// Creates the orbiting main view and a small inset view that follows the car. Needs the
    /// finished car, because the inset keeps its transform as a target.
    /// </summary>
    private static void BuildCameras(GameObject car)
    {
        var main = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = main.AddComponent<Camera>();
        cam.FieldOfView = 55;
        var orbit = main.AddComponent<GalleryOrbit>();
        orbit.Target = Focus;
        // Slightly more than the island's radius of 40, so the orbit runs outside its edge.
        orbit.Radius = 44;
        orbit.Height = 17;

        var rear = new GameObject("Rear Camera");
        var rc = rear.AddComponent<Camera>();
        // Ranks the inset after the main camera, whose Depth is left at its default, so that the
        // small picture lies over the large one.
        rc.Depth = 1;
        rc.FieldOfView = 60;
        // Fractions of the screen: a quarter of the width starting at 0.375 puts the middle at
        // 0.5, so the inset is centred horizontally.
        rc.Viewport = new ViewportRect(0.375f, 0.035f, 0.25f, 0.2f);
        rc.FrameColor = Color.FromHex("#f4f6fb");
        var follow = rear.AddComponent<GalleryFollow>();
        follow.Target = car.Transform;
        // The car's front is +Z, so the negative z places the camera behind it and the 2.4 raises
        // it above the roof.
        follow.Offset = new Vector3(0, 2.4f, -6.5f);
    }
}
