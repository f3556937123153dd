/*
 * Checks the view culling of Frustum: the six planes it extracts from a view-projection matrix,
 * and the sphere and box tests built on them. Most tests share the perspective view from Camera,
 * whose edges have simple slopes, so expected results can be worked out by hand; the orthographic
 * test builds its own matrix. Changing Camera's angle, aspect or depth range means reworking the
 * theory data.
 */
using System.Numerics;
using SkywayStunts.Engine.Rendering;
using Xunit;

namespace SkywayStunts.Desktop.Tests;

public class FrustumTests
{
    /// <summary>
    /// Camera and the near and far rows of Planes use these constants, but Spheres and Boxes have
    /// the distances written out as numbers.
    /// </summary>
    private const float Near = 0.5f;
    private const float Far = 100f;

    // A camera at the origin looking down -Z, 90° vertically and 2:1 wide: at depth d the view spans
    // x in [-2d, 2d] and y in [-d, d].
    private static Frustum Camera()
    {
        var f = new Frustum();
        // System.Numerics multiplies row vectors from the left, so the view comes first and the
        // projection second.
        f.Extract(Matrix4x4.CreateLookAt(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY) * Projection.Perspective(90, 2, Near, Far));
        return f;
    }

    /// <summary>
    /// A sphere is rejected once its centre lies further than its radius outside one plane. For the
    /// right plane, x = 25 at depth 10 gives (20 - 25) / √5 = -2.24, beyond radius 2. At (20.6,
    /// 10.6) the right and top distances are -0.27 and -0.42, both within radius 0.5, so it is
    /// kept.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool> Spheres => new()
    {
        { "inside, mid-view", new(0, 0, -10), 1, true },
        { "inside, near a corner", new(18, 9, -10), 0.5f, true },
        { "behind the eye", new(0, 0, 10), 1, false },
        { "nearer than the near plane", new(0, 0, -0.2f), 0.1f, false },
        { "across the near plane", new(0, 0, -0.2f), 0.5f, true },
        { "beyond the far plane", new(0, 0, -102), 1, false },
        { "across the far plane", new(0, 0, -100.5f), 1, true },
        { "left of the view", new(-25, 0, -10), 2, false },
        { "across the left plane", new(-21, 0, -10), 2, true },
        { "right of the view", new(25, 0, -10), 2, false },
        { "above the view", new(0, 12, -10), 1, false },
        { "across the top plane", new(0, 10.5f, -10), 1, true },
        { "below the view", new(0, -12, -10), 1, false },
        { "past the top-right edge, wholly outside the top plane", new(21, 11, -10), 0.5f, false },
        { "just past the top-right edge, outside neither plane alone: kept", new(20.6f, 10.6f, -10), 0.5f, true },
    };

    [Theory]
    [MemberData(nameof(Spheres))]
    public void A_sphere_is_visible_unless_wholly_outside_a_plane(string _, Vector3 center, float radius, bool visible)
    {
        Assert.Equal(visible, Camera().SphereVisible(center, radius));
    }

    /// <summary>
    /// The index order expected of Frustum.Planes; reordering the planes there fails the test
    /// below.
    /// </summary>
    private static readonly string[] PlaneOrder = ["left", "right", "bottom", "top", "near", "far"];

    public static TheoryData<string, Vector3, Vector3> Planes => new()
    {
        // Each plane as its inward normal and a point on it.
        { "left", Vector3.Normalize(new(1, 0, -2)), new(-2, 0, -1) },
        { "right", Vector3.Normalize(new(-1, 0, -2)), new(2, 0, -1) },
        { "bottom", Vector3.Normalize(new(0, 1, -1)), new(0, -1, -1) },
        { "top", Vector3.Normalize(new(0, -1, -1)), new(0, 1, -1) },
        { "near", -Vector3.UnitZ, new(0, 0, -Near) },
        { "far", Vector3.UnitZ, new(0, 0, -Far) },
    };

    [Theory]
    [MemberData(nameof(Planes))]
    public void Extracted_planes_face_inwards_with_unit_normals_through_the_view_edges(string name, Vector3 normal, Vector3 onPlane)
    {
        var p = Camera().Planes[Array.IndexOf(PlaneOrder, name)];
        // X, Y, Z hold the normal and W the offset, so a point on the plane gives dot + W = 0. For
        // the near plane the dot is 0.5, so W must be -0.5.
        var n = new Vector3(p.X, p.Y, p.Z);
        Assert.Equal(normal.X, n.X, 4);
        Assert.Equal(normal.Y, n.Y, 4);
        Assert.Equal(normal.Z, n.Z, 4);
        Assert.Equal(0, Vector3.Dot(n, onPlane) + p.W, 3);
    }

    // The shadow pass's box: seen from 100 m up, 20 m square, from 1 m to 200 m below the eye.
    [Theory]
    [InlineData(9.5f, -99f, 9.5f, 0.1f, true)]
    [InlineData(10.5f, 0f, 0f, 0.4f, false)]
    [InlineData(10.5f, 0f, 0f, 0.6f, true)]
    [InlineData(0f, 0f, -10.5f, 0.4f, false)]
    [InlineData(0f, 100.5f, 0f, 0.4f, false)]
    [InlineData(0f, -101f, 0f, 0.5f, false)]
    [InlineData(0f, -100.4f, 0f, 0.5f, true)]
    public void An_orthographic_view_is_a_box(float x, float y, float z, float radius, bool visible)
    {
        var f = new Frustum();
        // Z serves as the up vector because the view looks straight down Y, and an up vector
        // parallel to it gives no valid view. The box spans -10 to 10 in x and z, and y from 99
        // down to -100; so y = -100.4 with radius 0.5 still touches it.
        var view = Matrix4x4.CreateLookAt(new Vector3(0, 100, 0), Vector3.Zero, Vector3.UnitZ);
        f.Extract(view * Projection.Orthographic(-10, 10, -10, 10, 1, 200));
        Assert.Equal(visible, f.SphereVisible(new Vector3(x, y, z), radius));
    }

    /// <summary>
    /// The sphere radius grows with the largest scale. At x = 22.5 the centre is 2.5 / √5 = 1.12
    /// outside the right plane: 0.866 falls short, while 4 × 0.866 = 3.46 reaches in.
    /// </summary>
    public static TheoryData<string, Matrix4x4, bool> Boxes => new()
    {
        // A unit box (half-diagonal 0.866) around the origin, moved by a model matrix.
        { "in front", Matrix4x4.CreateTranslation(0, 0, -10), true },
        { "behind", Matrix4x4.CreateTranslation(0, 0, 10), false },
        { "past the right edge", Matrix4x4.CreateTranslation(22.5f, 0, -10), false },
        { "past the right edge, scaled up to reach in", Matrix4x4.CreateScale(4) * Matrix4x4.CreateTranslation(22.5f, 0, -10), true },
        { "behind, stretched along one axis to reach in", Matrix4x4.CreateScale(1, 1, 6) * Matrix4x4.CreateTranslation(0, 0, 2), true },
        { "turned and moved beyond the far plane", Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(0, 0, -102), false },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_moved_box_is_tested_through_its_grown_sphere(string _, Matrix4x4 model, bool visible)
    {
        var box = new Bounds(new Vector3(-0.5f), new Vector3(0.5f));
        Assert.Equal(visible, Camera().BoxVisible(box, model, out var center));
        // Holds because the box is centred on the origin; an off-centre box would have its centre
        // moved by the rotation and scale too.
        Assert.Equal(model.Translation, center);
    }

    [Theory]
    [InlineData(-0.5f, 0.5f, -10f, true)]
    [InlineData(-0.5f, 0.5f, 10f, false)]
    [InlineData(-3f, 3f, 3f, true)]
    public void A_world_box_is_tested_through_its_sphere(float min, float max, float z, bool visible)
    {
        // The sphere makes the test generous: the last case spans z from 0 to 6, wholly behind the
        // eye, yet its radius of 3√3 = 5.2 exceeds the 3.5 from its centre to the near plane, so
        // it is kept.
        var box = new Bounds(new Vector3(min, min, min + z), new Vector3(max, max, max + z));
        Assert.Equal(visible, Camera().BoxVisible(box));
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(2f, 3f, 0.5f, 3f)]
    [InlineData(-4f, 1f, 1f, 4f)]
    public void The_largest_scale_of_a_model_matrix_is_its_longest_axis(float sx, float sy, float sz, float expected)
    {
        // Scaling first makes the matrix's three axis rows as long as the scale factors, and
        // rotation keeps those lengths. A mirrored axis counts by its size, so -4 gives 4, and the
        // translation must not affect the result.
        var m = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateFromYawPitchRoll(0.3f, 1.1f, -0.4f) * Matrix4x4.CreateTranslation(5, 6, 7);
        Assert.Equal(expected, Frustum.MaxScale(m), 4);
    }
}
