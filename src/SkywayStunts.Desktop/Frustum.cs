using System.Numerics;
using SkywayStunts.Engine.Rendering;

namespace SkywayStunts.Desktop;

/// <summary>
/// The six planes of a view-projection (left, right, bottom, top, near, far), normalised and facing
/// inwards, and the sphere tests the passes cull with. A mesh's box is tested through the sphere
/// around it, grown by the largest scale of its model matrix.
/// </summary>
internal sealed class Frustum
{
    private readonly Vector4[] _planes = new Vector4[6];

    /// <summary>The planes as (inward unit normal, distance): a point p is inside a plane when dot(n, p) + d >= 0.</summary>
    public ReadOnlySpan<Vector4> Planes => _planes;

    /// <summary>
    /// Takes the planes of a view-projection in System.Numerics' row-vector layout (view * projection,
    /// clip space -w..w on every axis as OpenGL's).
    /// </summary>
    public void Extract(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = c4 + c1;
        _planes[1] = c4 - c1;
        _planes[2] = c4 + c2;
        _planes[3] = c4 - c2;
        _planes[4] = c4 + c3;
        _planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            _planes[i] = len > 0 ? p / len : p;
        }
    }

    /// <summary>False only when the sphere lies wholly outside one of the planes.</summary>
    public bool SphereVisible(Vector3 c, float r)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -r) return false;
        }
        return true;
    }

    /// <summary>Whether a box given in world space can be seen.</summary>
    public bool BoxVisible(in Bounds box) => SphereVisible(box.Center, Radius(box));

    /// <summary>Whether a mesh's box moved by <paramref name="model"/> can be seen; <paramref name="center"/> is its moved centre.</summary>
    public bool BoxVisible(in Bounds box, in Matrix4x4 model, out Vector3 center) => BoxVisible(box, model, out center, out _);

    /// <summary>As above, with the radius of the sphere tested around the moved box.</summary>
    public bool BoxVisible(in Bounds box, in Matrix4x4 model, out Vector3 center, out float radius)
    {
        center = Vector3.Transform(box.Center, model);
        radius = Radius(box) * MaxScale(model);
        return SphereVisible(center, radius);
    }

    /// <summary>The radius of the sphere around a box.</summary>
    public static float Radius(in Bounds box) => box.Size.Length() * 0.5f;

    /// <summary>The largest length of a model matrix's three axes.</summary>
    public static float MaxScale(in Matrix4x4 m)
    {
        float x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }
}
