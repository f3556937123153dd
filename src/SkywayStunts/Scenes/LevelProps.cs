/*
 * Turns track item placements into scene objects with their meshes, colliders and behaviours.
 * Create lower-cases the kind, picks an object name, sets position and rotation, then passes the
 * object to the builder for that kind. In the item's numbers a zero means "use the default", and
 * an unreadable colour falls back in the same way. Builders attach scaled copies of a few shared
 * unit meshes as children, so that the root keeps an unscaled space for colliders and further
 * parts.
 */
using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Physics;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Engine.Tracks;
using SkywayStunts.Play;

namespace SkywayStunts.Scenes;

/// <summary>
/// The level props a level file places (see <see cref="TrackItemKinds"/> for each kind's numbers):
/// spinning hurdles, spinning rings, conveyor pads, waterfalls, neon signs and pulsing lights.
/// Every prop stands at its placement, facing along the road and turned by the item's yaw.
/// </summary>
public static class LevelProps
{
    /// <summary>
    /// Built on first use and then shared. Post, cube and ring have unit dimensions (height 1, side
    /// 1, ring diameter 1 at the tube's middle), so a child's scale is directly its size in the
    /// world.
    /// </summary>
    private static readonly Lazy<Mesh> PostMesh = new(() => MeshBuilder.Build("Prop post", b => b.Cylinder(0.2f, 0.2f, 1f, 12)));
    private static readonly Lazy<Mesh> CubeMesh = new(() => MeshBuilder.Build("Prop cube", b => b.Box(Vector3.Zero, Vector3.One)));
    private static readonly Lazy<Mesh> RingMesh = new(() => MeshBuilder.Build("Prop ring", b => b.Torus(0.5f, 0.05f, 40, 10)));
    private static readonly Lazy<Mesh> LampMesh = new(() => MeshBuilder.Build("Prop lamp", b => b.Sphere(0.35f, 16, 8)));
    private static readonly Material HurdleMat = new("Hurdle", new Color(1f, 0.2f, 0.2f), TexturePattern.Stripes) { Gloss = 0.4f };
    private static readonly Material PostMat = new("Prop post", new Color(0.32f, 0.34f, 0.4f)) { Gloss = 0.5f };

    /// <summary>True for the kinds this class builds.</summary>
    public static bool Builds(string kind) => kind.ToLowerInvariant() switch
    {
        TrackItemKinds.Hurdle or TrackItemKinds.Rotator or TrackItemKinds.Conveyor or TrackItemKinds.Waterfall
            or TrackItemKinds.Neon or TrackItemKinds.Light => true,
        _ => false,
    };

    /// <summary>The prop for a placement, or null when <paramref name="p"/> is not a prop.</summary>
    public static GameObject? Create(TrackItemPlacement p)
    {
        var item = p.Item;
        // The name also serves as the test for a known kind: the empty string marks an unknown
        // one. A new kind has to be added here, in the second switch below and in Builds.
        var go = new GameObject(item.Kind.ToLowerInvariant() switch
        {
            TrackItemKinds.Hurdle => "Hurdle",
            TrackItemKinds.Rotator => "Rotator",
            TrackItemKinds.Conveyor => "Conveyor",
            TrackItemKinds.Waterfall => "Waterfall",
            TrackItemKinds.Neon => "NeonSign",
            TrackItemKinds.Light => "PulseLight",
            _ => "",
        });
        if (go.Name.Length == 0)
        {
            // The object already exists by the time the kind turns out to be unknown, so it is
            // destroyed rather than left behind empty.
            GameObject.Destroy(go);
            return null;
        }
        go.Transform.Position = p.Position;
        // The right-hand factor applies first, so the yaw turns the prop about its own up axis
        // before the road's rotation is applied, and it stays upright on a banked road. Yaw is in
        // degrees: 90 becomes about 1.571 radians.
        go.Transform.Rotation = p.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, item.Yaw * MathF.PI / 180f);
        float size = item.Size;
        switch (item.Kind.ToLowerInvariant())
        {
            // The default length follows the road but is at least 2: a road 11 wide gives 4.95,
            // one 4 wide would give 1.8 and gets 2.
            case TrackItemKinds.Hurdle: Hurdle(go, p, Or(size, MathF.Max(p.RoadWidth * 0.45f, 2f)), Or(item.Speed, 4f / 3f)); break;
            case TrackItemKinds.Rotator: Ring(go, item, Or(size, 6f)); break;
            case TrackItemKinds.Conveyor: Conveyor(go, p, Or(size, 12f)); break;
            case TrackItemKinds.Waterfall: Waterfall(go, item, Or(size, 10f)); break;
            case TrackItemKinds.Neon: Neon(go, item, Or(size, 8f)); break;
            case TrackItemKinds.Light: Lamp(go, item, Or(size, 18f)); break;
        }
        return go;
    }

    /// <summary>
    /// Zero counts as not set, so a level file cannot ask for an actual zero: a conveyor with Speed
    /// 0 pushes with 8. Negative values pass through unchanged.
    /// </summary>
    private static float Or(float value, float fallback) => value != 0f ? value : fallback;

    private static Color Tint(TrackItem item, Color fallback) => Color.TryParseHex(item.Color, out var c) ? c : fallback;

    /// <summary>
    /// Adds a visible part in the parent's local space. It gives the part no collider; callers that
    /// need one add it to an unscaled object themselves.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, Vector3 at, Vector3 scale, Mesh mesh, Material material)
    {
        var v = new GameObject(name);
        v.Transform.SetParent(parent.Transform, false);
        v.Transform.LocalPosition = at;
        v.Transform.LocalScale = scale;
        v.AddComponent<MeshRenderer>().Set(mesh, material);
        return v;
    }

    /// <summary>
    /// A fixed post with a bar that moves on its own. The post's collider sits on the root and
    /// covers 0 to 1.2 in height, like its mesh.
    /// </summary>
    private static void Hurdle(GameObject go, TrackItemPlacement p, float length, float speed)
    {
        Child(go, "HurdlePost", new Vector3(0f, 0.6f, 0f), new Vector3(1.2f, 1.2f, 1.2f), PostMesh.Value, HurdleMat);
        var post = go.AddComponent<BoxCollider>();
        post.Size = new Vector3(0.5f, 1.2f, 0.5f);
        post.Center = new Vector3(0f, 0.6f, 0f);
        // The bar is an object of its own, so its mover leaves the post alone. Its look is a
        // further child carrying the scale, because a scale on the bar itself would also stretch
        // the collider, whose size is already given in full.
        var bar = new GameObject("HurdleBar");
        bar.Transform.SetParent(go.Transform, false);
        bar.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        var size = new Vector3(length, 0.5f, 0.5f);
        bar.AddComponent<BoxCollider>().Size = size;
        bar.AddComponent<HurdleMover>().speed = speed;
        Child(bar, "HurdleBar look", Vector3.Zero, size, CubeMesh.Value, HurdleMat);
    }

    /// <summary>
    /// Without a Height in the file the ring is raised along its own up axis, by half its diameter
    /// plus 0.5. A ring of 6 rises 3.5; its tube reaches out to 3.3, so 0.2 stays free below it.
    /// </summary>
    private static void Ring(GameObject go, TrackItem item, float diameter)
    {
        // Centred over the road unless the file lifts it: a ring the car drives through.
        if (item.Height == 0f) go.Transform.Position += go.Transform.Up * (diameter * 0.5f + 0.5f);
        var mat = new Material("Ring neon", Tint(item, new Color(0.2f, 0.95f, 1f))) { Unlit = true };
        var look = Child(go, "Ring look", Vector3.Zero, new Vector3(diameter, diameter, diameter), RingMesh.Value, mat);
        // Stands the ring up so that its axis is the root's Z. The turn is on the child, so the
        // root can spin about Z and the ring revolves in its own plane.
        look.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var r = go.AddComponent<Rotator>();
        r.direction = Vector3.UnitZ;
        r.speed = Or(item.Speed, 1f);
    }

    private static void Conveyor(GameObject go, TrackItemPlacement p, float length)
    {
        var trigger = go.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(p.RoadWidth, 2.5f, length);
        // Half of the height 2.5, so the trigger volume starts at the road and reaches upwards.
        trigger.Center = new Vector3(0f, 1.25f, 0f);
        trigger.IsTrigger = true;
        // The sign gives the direction. The stripes scroll at a fixed 0.8 with the opposite sign,
        // so 8 gives -0.8 and -8 gives 0.8; a stronger push does not scroll faster.
        float push = Or(p.Item.Speed, 8f);
        go.AddComponent<ConveyorPush>().Push = push;
        var mat = new Material("Conveyor belt", Tint(p.Item, new Color(1f, 0.7f, 0.1f)), TexturePattern.Stripes) { Unlit = true };
        var belt = Child(go, "Conveyor look", new Vector3(0f, 0.04f, 0f), new Vector3(p.RoadWidth * 0.85f, 0.06f, length), CubeMesh.Value, mat);
        // Scales the pattern with the belt, so stripes keep their size on any pad: 12 long gives 3
        // repeats, 24 gives 6.
        mat.TextureScale = new Vector2(p.RoadWidth * 0.25f, length * 0.25f);
        // The stripes run the way the belt pushes.
        belt.AddComponent<ScrollTexture>().m_YValue = -MathF.Sign(push) * 0.8f;
    }

    private static void Waterfall(GameObject go, TrackItem item, float width)
    {
        // The drop reaches from the placement down to world height 0, but is at least 4: at y 10
        // it is 10, at y 2 it is 4 and ends below zero.
        float fall = MathF.Max(go.Transform.Position.Y, 4f);
        var mat = new Material("Waterfall", Tint(item, new Color(0.55f, 0.8f, 1f)).WithAlpha(0.8f), TexturePattern.Stripes)
        {
            Unlit = true,
            Transparent = true,
            TextureScale = new Vector2(width * 0.2f, fall * 0.1f),
        };
        // Shifted down by half its height, so the upper edge lies at the placement. The width runs
        // along local Z and the thin side along X.
        var sheet = Child(go, "Waterfall look", new Vector3(0f, -fall * 0.5f, 0f), new Vector3(0.4f, fall, width), CubeMesh.Value, mat);
        sheet.GetComponent<MeshRenderer>()!.CastShadows = false;
        sheet.AddComponent<ScrollTexture>().m_YValue = Or(item.Speed, 1f);
    }

    private static void Neon(GameObject go, TrackItem item, float width)
    {
        // A Height in the file replaces the default stand of 3, so the two do not add up.
        float lift = item.Height != 0f ? 0f : 3f;
        float h = width * 0.35f;
        // The post ends at the middle of the board, hidden by it. With width 8, h is 2.8, the post
        // is 4.4 tall and the board spans 3 to 5.8.
        Child(go, "NeonPost", new Vector3(0f, (lift + h * 0.5f) * 0.5f, 0f), new Vector3(1f, lift + h * 0.5f, 1f), PostMesh.Value, PostMat);
        var color = Tint(item, new Color(1f, 0.2f, 0.85f));
        var mat = new Material("Neon sign", color, TexturePattern.Stripes) { Unlit = true, TextureScale = new Vector2(width * 0.3f, 1f) };
        var board = Child(go, "NeonSign look", new Vector3(0f, lift + h * 0.5f, 0f), new Vector3(width, h, 0.25f), CubeMesh.Value, mat);
        board.AddComponent<ScrollTexture>().m_XValue = Or(item.Speed, 0.5f);
        // Cleared explicitly, so the stripes run sideways along the board and not up or down as
        // well.
        board.GetComponent<ScrollTexture>()!.m_YValue = 0f;
        // The glow at the high quality level: a halo along the board (its space is scaled to the board).
        var glow = board.AddComponent<GlowHalos>().Along([Vector3.Zero], [new Vector3(0.6f, 0f, 0f)]);
        glow.Color = color.WithAlpha(0.5f);
        glow.Size = new Vector2(1f, h * 2.2f);
        glow.Pull = 0.3f;
    }

    private static void Lamp(GameObject go, TrackItem item, float reach)
    {
        float lift = item.Height != 0f ? 0f : 5f;
        var color = Tint(item, new Color(1f, 0.85f, 0.6f));
        // A lamp with its own Height hangs free, since a post of zero length would have nothing to
        // show.
        if (lift > 0f) Child(go, "LampPost", new Vector3(0f, lift * 0.5f, 0f), new Vector3(0.8f, lift, 0.8f), PostMesh.Value, PostMat);
        var lamp = Child(go, "Lamp", new Vector3(0f, lift + 0.2f, 0f), Vector3.One, LampMesh.Value, new Material("Lamp glow", color) { Unlit = true });
        var light = lamp.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = color;
        light.Range = reach;
        light.Shadows = false;
        // The glow at the high quality level, pulsing with the light.
        var glow = lamp.AddComponent<GlowHalos>().At(Vector3.Zero);
        glow.Color = color.WithAlpha(0.75f);
        glow.Size = new Vector2(3.2f, 3.2f);
        // Ties the halo to the light on the same object, so it follows the brightness that the
        // pulse below drives.
        glow.FollowLight = light;
        glow.Pull = 0.45f;
        var pulse = lamp.AddComponent<LightBehaviorAuto>();
        pulse.GraphScaleX = Or(item.Speed, 2f);
        pulse.GraphScaleY = 0.5f;
    }
}
