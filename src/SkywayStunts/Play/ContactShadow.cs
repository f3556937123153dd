using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Engine.Vehicles;
using SkywayStunts.Garage;

namespace SkywayStunts.Play;

/// <summary>
/// A soft dark patch on the road under the car, for the low quality level, which has no shadow
/// map: three stacked rounded discs that darken towards the middle. It lies where the wheels touch
/// the road and fades as the car leaves it, so a jump still shows how high the car is.
/// </summary>
public sealed class ContactShadow : Component
{
    private static readonly Dictionary<int, Mesh> Meshes = new();
    private VehicleController? _car;
    private MeshRenderer? _renderer;
    private readonly Material _material = new("contact shadow", new Color(0f, 0f, 0f, 0.28f)) { Transparent = true, Unlit = true };
    private float _groundY;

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
        if (touching > 0) _groundY = y / touching;
        float height = MathF.Max(0f, car.Y - _groundY);
        float fade = Math.Clamp(1f - height / 8f, 0f, 1f);
        _material.Color = new Color(0f, 0f, 0f, 0.3f * fade);
        var fwd = _car.Transform.Forward;
        float yaw = MathF.Atan2(fwd.X, fwd.Z);
        Transform.Position = new Vector3(car.X, _groundY + 0.03f, car.Z);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
    }
}
