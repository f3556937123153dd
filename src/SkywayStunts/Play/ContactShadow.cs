using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Physics;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Engine.Vehicles;
using SkywayStunts.Garage;

namespace SkywayStunts.Play;

/// <summary>
/// A soft dark patch on the road under the car, for the low quality level, which has no shadow
/// map: three stacked rounded discs that darken towards the middle. It lies where the wheels touch
/// the road, and in the air on whatever solid surface is below the car, fading with the height so a
/// jump still shows how high the car is. Over water or the void, with nothing solid within
/// <see cref="Reach"/>, it fades out instead of hanging at the height of the last road.
/// </summary>
public sealed class ContactShadow : Component
{
    private static readonly Dictionary<int, Mesh> Meshes = new();
    private VehicleController? _car;
    private MeshRenderer? _renderer;
    private readonly Material _material = new("contact shadow", new Color(0f, 0f, 0f, 0.28f)) { Transparent = true, Unlit = true };
    private float _groundY;
    private float _shown;

    /// <summary>How far below the car a surface still takes the shadow, metres (it is gone by then).</summary>
    public const float Reach = 8f;

    /// <summary>Adds the patch as a child "ContactShadow" of the car, sized to its design.</summary>
    public static void AddTo(GameObject car, CarDesign d)
    {
        var go = new GameObject("ContactShadow");
        go.Transform.SetParent(car.Transform, false);
        var shadow = go.AddComponent<ContactShadow>();
        Mesh mesh;
        lock (Meshes)
        {
            if (!Meshes.TryGetValue((int)d.Style, out mesh!))
                Meshes[(int)d.Style] = mesh = MeshBuilder.Build("contact shadow", b =>
                {
                    for (int i = 0; i < 3; i++)
                    {
                        float k = 1f - i * 0.22f;
                        b.Transform = Matrix4x4.CreateScale(d.Width * 0.62f * k, 1f, d.Length * 0.56f * k) * Matrix4x4.CreateTranslation(0, i * 0.004f, 0);
                        b.Cylinder(1f, 1f, 0.002f, 20);
                    }
                });
        }
        shadow._renderer = go.AddComponent<MeshRenderer>().Set(mesh, shadow._material);
    }

    /// <summary>The patch's strength for a car <paramref name="height"/> metres over the surface below: whole on it, gone at <see cref="Reach"/>.</summary>
    public static float FadeWithHeight(float height) => Math.Clamp(1f - MathF.Max(0f, height) / Reach, 0f, 1f);

    protected override void Start() => _car = GetComponentInParent();

    private VehicleController? GetComponentInParent() => Transform.Parent?.GameObject.GetComponent<VehicleController>();

    protected override void LateUpdate()
    {
        if (_renderer == null) return;
        bool low = QualitySettings.Level <= 1;
        _renderer.Enabled = low && _car != null;
        if (!_renderer.Enabled || _car == null) return;
        int touching = 0;
        float y = 0;
        for (int i = 0; i < 4; i++)
        {
            var w = _car.GetWheel(i);
            if (!w.Grounded) continue;
            y += w.ContactPoint.Y;
            touching++;
        }
        var car = _car.Transform.Position;
        float target;
        if (touching > 0)
        {
            _groundY = y / touching;
            target = 1f;
        }
        else if (PhysicsWorld.For(GameObject.World).Raycast(car + Vector3.UnitY * 0.5f, -Vector3.UnitY, out var hit, Reach + 0.5f, ignore: _car.Rigidbody))
        {
            _groundY = hit.Point.Y;
            target = FadeWithHeight(car.Y - _groundY);
        }
        else
        {
            target = 0f;
        }
        // Eased, so a gap between two road pieces does not blink the patch off for a frame.
        _shown += (target - _shown) * MathF.Min(1f, Time.UnscaledDeltaTime * 12f);
        _material.Color = new Color(0f, 0f, 0f, 0.3f * _shown);
        var fwd = _car.Transform.Forward;
        float yaw = MathF.Atan2(fwd.X, fwd.Z);
        Transform.Position = new Vector3(car.X, _groundY + 0.03f, car.Z);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
    }
}
