using System.Numerics;
using Jitter2.Collision.Shapes;
using SkywayStunts.Engine.Core;

namespace SkywayStunts.Engine.Physics;

/// <summary>
/// A collision shape of an object. Without a <see cref="Rigidbody"/> on the object or a parent it is
/// static scenery (moving its transform moves it). A trigger does not collide: it reports overlaps
/// through <see cref="Component.OnTriggerEnter"/> and <see cref="Component.OnTriggerExit"/>, sent to
/// the components of both objects (and of their rigidbodies' objects).
/// </summary>
public abstract class Collider : Component
{
    private static int _nextId;
    private bool _isTrigger;
    private Vector3 _center;

    internal readonly int Id = Interlocked.Increment(ref _nextId);
    internal readonly List<RigidBodyShape> Shapes = new(1);
    internal PhysicsBody? Owner;       // the body this collider's shapes are on
    internal bool Registered;
    internal Matrix4x4 LastPose;       // world pose of a static collider when it was placed

    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; Invalidate(); } }
    }

    /// <summary>Offset of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center != value) { _center = value; Invalidate(); } }
    }

    /// <summary>The rigidbody whose body carries this collider, or null for static scenery.</summary>
    public Rigidbody? AttachedRigidbody => Owner?.Rigidbody;

    /// <summary>Static colliders are checked for movement each step unless they are marked immovable (track meshes).</summary>
    internal virtual bool CanMove => true;

    /// <summary>Adds this collider's shapes, placed by <paramref name="toBody"/> (collider space to body space).</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, in Matrix4x4 toBody);

    /// <summary>Rebuilds the shapes at the next physics step (after a size change).</summary>
    protected void Invalidate()
    {
        if (Registered) PhysicsWorld.For(GameObject.World).MarkDirty(this);
    }

    protected internal override void OnEnable() => PhysicsWorld.For(GameObject.World).Register(this);

    protected internal override void OnDisable()
    {
        var w = GameObject.World.GetService<PhysicsWorld>();
        w?.Unregister(this);
    }

    /// <summary>Splits a collider-to-body matrix into a rotation, a translation and a scale.</summary>
    internal static void Decompose(in Matrix4x4 m, out Vector3 scale, out Quaternion rotation, out Vector3 translation)
    {
        if (!Matrix4x4.Decompose(m, out scale, out rotation, out translation))
        {
            scale = Vector3.One;
            rotation = Quaternion.Identity;
            translation = m.Translation;
        }
    }

    /// <summary>Wraps a shape in its placement unless it sits at the body's origin unrotated.</summary>
    internal static RigidBodyShape Place(RigidBodyShape shape, Vector3 translation, Quaternion rotation)
    {
        bool moved = translation.LengthSquared() > 1e-12f;
        bool turned = MathF.Abs(rotation.W) < 0.999999f;
        if (!moved && !turned) return shape;
        return new TransformedShape(shape, translation.ToJ(), rotation.ToJMatrix());
    }
}

/// <summary>A box of <see cref="Size"/> (full edge lengths, scaled by the object's scale).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set { if (_size != value) { _size = value; Invalidate(); } }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, in Matrix4x4 toBody)
    {
        Decompose(Matrix4x4.CreateTranslation(Center) * toBody, out var s, out var r, out var t);
        var size = Vector3.Max(Vector3.Abs(_size * s), new Vector3(0.01f));
        into.Add(Place(new BoxShape(size.X, size.Y, size.Z), t, r));
    }
}

/// <summary>A sphere of <see cref="Radius"/> (scaled by the largest axis of the object's scale).</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; Invalidate(); } }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, in Matrix4x4 toBody)
    {
        Decompose(Matrix4x4.CreateTranslation(Center) * toBody, out var s, out var r, out var t);
        float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        into.Add(Place(new SphereShape(MathF.Max(_radius * scale, 0.005f)), t, r));
    }
}

/// <summary>A capsule along the object's up axis: <see cref="Height"/> from end to end, <see cref="Radius"/> round.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; Invalidate(); } }
    }

    public float Height
    {
        get => _height;
        set { if (_height != value) { _height = value; Invalidate(); } }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, in Matrix4x4 toBody)
    {
        Decompose(Matrix4x4.CreateTranslation(Center) * toBody, out var s, out var r, out var t);
        float radius = MathF.Max(_radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)), 0.005f);
        float length = MathF.Max(_height * MathF.Abs(s.Y) - 2f * radius, 0.001f);
        into.Add(Place(new CapsuleShape(radius, length), t, r));
    }
}

/// <summary>
/// A static triangle mesh (road surfaces, ramps): vertices in the object's local space and three
/// indices per triangle. Always static, even under a rigidbody; degenerate triangles are dropped.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _indices = Array.Empty<int>();

    public IReadOnlyList<Vector3> Vertices => _vertices;

    public IReadOnlyList<int> Indices => _indices;

    /// <summary>Replaces the mesh; the arrays are copied.</summary>
    public void SetMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException("Triangle indices come in threes.", nameof(indices));
        foreach (int i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentOutOfRangeException(nameof(indices), $"Index {i} is outside the {vertices.Length} vertices.");
        _vertices = vertices.ToArray();
        _indices = indices.ToArray();
        Invalidate();
    }

    internal override bool CanMove => false;

    internal override void BuildShapes(List<RigidBodyShape> into, in Matrix4x4 toBody)
    {
        if (_indices.Length == 0) return;
        var tris = new List<Jitter2.LinearMath.JTriangle>(_indices.Length / 3);
        for (int i = 0; i + 2 < _indices.Length; i += 3)
        {
            var a = Vector3.Transform(_vertices[_indices[i]] + Center, toBody);
            var b = Vector3.Transform(_vertices[_indices[i + 1]] + Center, toBody);
            var c = Vector3.Transform(_vertices[_indices[i + 2]] + Center, toBody);
            if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-12f) continue;
            tris.Add(new Jitter2.LinearMath.JTriangle(a.ToJ(), b.ToJ(), c.ToJ()));
        }
        if (tris.Count == 0) return;
        var mesh = new TriangleMesh(tris.ToArray(), true);
        into.AddRange(TriangleShape.CreateAllShapes(mesh));
    }
}
