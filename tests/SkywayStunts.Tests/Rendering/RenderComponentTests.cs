/*
 * Exercises the render components inside a running world: registration, camera order, static
 * batching, particles, projection and per-scene settings. Load puts the objects a test builds into
 * a scene and steps one frame, after which the test reads the world's render registry or the
 * component itself. Batches are rebuilt only where a test calls the batcher's Update, so the state
 * between a change and its rebuild can be checked too.
 */
using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Rendering;
using Xunit;

namespace SkywayStunts.Tests.Rendering;

public sealed class RenderComponentTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test has its own world and
    /// Dispose ends it.
    /// </summary>
    private readonly World _world = new(new WorldOptions());
    /// <summary>
    /// The two meshes are shared by the tests, so a test must not change them.
    /// </summary>
    private static readonly Mesh Cube = MeshBuilder.Build("cube", b => b.Box(Vector3.Zero, Vector3.One));
    private static readonly Mesh TwoSlot = MeshBuilder.Build("wheel", b => b.Wheel(0.4f, 0.3f));

    public void Dispose() => _world.Dispose();

    private void Load(Action<Scene> build)
    {
        _world.AddScene(new SceneDefinition("Test", build));
        Assert.True(_world.LoadFirstScene());
        _world.Step(1 / 60f);
    }

    /// <summary>
    /// Materials are given in slot order, one for each submesh of the mesh.
    /// </summary>
    private static MeshRenderer Renderer(string name, Vector3 at, Mesh mesh, bool isStatic, params Material[] materials)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var r = go.AddComponent<MeshRenderer>().Set(mesh, materials);
        r.Static = isStatic;
        return r;
    }

    [Fact]
    public void Components_join_and_leave_the_registry_with_their_object()
    {
        GameObject? a = null, b = null;
        Load(_ =>
        {
            a = Renderer("a", Vector3.Zero, Cube, false, new Material()).GameObject;
            b = new GameObject("cam");
            b.AddComponent<Camera>();
            b.AddComponent<Light>();
        });
        var reg = RenderRegistry.For(_world);
        Assert.Single(reg.MeshRenderers);
        Assert.Single(reg.Cameras);
        Assert.Single(reg.Lights);
        // Switching off the whole object and disabling one component must both take effect at
        // once, with no step between. Destruction is checked only after a step.
        a!.SetActive(false);
        b!.GetComponent<Camera>()!.Enabled = false;
        Assert.Empty(reg.MeshRenderers);
        Assert.Empty(reg.Cameras);
        a.SetActive(true);
        Assert.Single(reg.MeshRenderers);
        GameObject.Destroy(b);
        _world.Step(1 / 60f);
        Assert.Empty(reg.Lights);
    }

    [Fact]
    public void Cameras_come_in_depth_order_and_main_prefers_the_tag()
    {
        Load(_ =>
        {
            // The cameras are created in the order 5, 0, -1, so the expected order can come only
            // from sorting by depth.
            foreach (var (name, depth) in new[] { ("rear", 5f), ("chase", 0f), ("intro", -1f) })
            {
                var go = new GameObject(name);
                go.AddComponent<Camera>().Depth = depth;
                if (name == "chase") go.Tag = "MainCamera";
            }
        });
        var cams = RenderRegistry.For(_world).Cameras;
        Assert.Equal(["intro", "chase", "rear"], cams.Select(c => c.Name));
        // The tagged camera has neither the lowest nor the highest depth, so only the tag can
        // explain the choice.
        Assert.Equal("chase", Camera.Main!.Name);
        // Moving the first camera from -1 to 10 must put it last the next time the list is read.
        cams[0].Depth = 10;
        Assert.Equal(["chase", "rear", "intro"], RenderRegistry.For(_world).Cameras.Select(c => c.Name));
    }

    [Fact]
    public void Static_renderers_merge_per_material_and_dissolve_when_one_goes()
    {
        var asphalt = new Material("asphalt");
        var paint = new Material("paint");
        var chrome = new Material("chrome");
        MeshRenderer? moving = null, gone = null;
        Load(_ =>
        {
            // Even blocks take asphalt and odd ones paint, five of each. The asphalt blocks stand
            // at x = 0, 4, 8, 12 and 16, so their merged bounds run from -0.5 to 16.5.
            for (int i = 0; i < 10; i++) Renderer("block" + i, new Vector3(i * 2, 0, 0), Cube, true, i % 2 == 0 ? asphalt : paint);
            gone = Renderer("wheel", new Vector3(0, 5, 0), TwoSlot, true, paint, chrome);
            moving = Renderer("car", Vector3.Zero, Cube, false, paint);
        });
        var reg = RenderRegistry.For(_world);
        reg.Batcher.Update();
        var batches = reg.Batcher.Batches;
        // One batch for each of asphalt, paint and chrome; the moving car joins none. Paint has
        // six sources: five blocks and the wheel's first slot.
        Assert.Equal(3, batches.Count);
        var paintBatch = batches.Single(b => b.Material == paint);
        Assert.Equal(6, paintBatch.SourceCount);
        var tyre = TwoSlot.GetSubMesh(0);
        // Only the vertices that the tyre slot's indices use are copied into the paint batch, not
        // the whole wheel's, so the expected count takes each used index once.
        int tyreVertices = TwoSlot.Indices.Skip(tyre.IndexStart).Take(tyre.IndexCount).Distinct().Count();
        Assert.Equal(5 * Cube.VertexCount + tyreVertices, paintBatch.Mesh.VertexCount);
        Assert.Null(paintBatch.Mesh.Validate());
        // Geometry lands in world space.
        var asphaltBatch = batches.Single(b => b.Material == asphalt);
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), asphaltBatch.Mesh.Bounds.Min);
        Assert.Equal(new Vector3(16.5f, 0.5f, 0.5f), asphaltBatch.Mesh.Bounds.Max);
        Assert.False(moving!.IsBatched);
        Assert.True(gone!.IsBatched);

        // The wheel sits in the paint and chrome batches: removing it dissolves both.
        gone.GameObject.SetActive(false);
        Assert.Single(reg.Batcher.Batches);
        // Chrome had no source but the wheel, so only the five paint blocks go back to waiting.
        // The next Update merges them into a new batch beside the untouched asphalt one.
        Assert.Equal(5, reg.Batcher.WaitingCount);
        reg.Batcher.Update();
        Assert.Equal(2, reg.Batcher.Batches.Count);
        Assert.Equal(5, reg.Batcher.Batches.Single(b => b.Material == paint).SourceCount);
    }

    [Fact]
    public void Large_static_sets_split_below_the_vertex_limit()
    {
        var mat = new Material("m");
        var ball = MeshBuilder.Build("ball", b => b.Sphere(1, 48, 24));
        // The division rounds down to the whole balls that fit in one batch. Three times that
        // number therefore needs at least three batches.
        int n = StaticBatcher.MaxVertices / ball.VertexCount * 3;
        Load(_ =>
        {
            for (int i = 0; i < n; i++) Renderer("b", new Vector3(i, 0, 0), ball, true, mat);
        });
        var reg = RenderRegistry.For(_world);
        reg.Batcher.Update();
        Assert.True(reg.Batcher.Batches.Count >= 3);
        Assert.All(reg.Batcher.Batches, b => Assert.InRange(b.Mesh.VertexCount, 1, StaticBatcher.MaxVertices));
        // With the limit checked above, the equal total shows that splitting neither lost nor
        // repeated a vertex.
        Assert.Equal(n * ball.VertexCount, reg.Batcher.Batches.Sum(b => b.Mesh.VertexCount));
    }

    [Theory]
    [InlineData(1, 35)]
    [InlineData(3, 70)]
    [InlineData(5, 100)]
    public void Particle_pool_scales_with_quality_and_recycles(int quality, int capacity)
    {
        ParticleSystem? ps = null;
        Load(_ =>
        {
            var go = new GameObject("nitro");
            ps = go.AddComponent<ParticleSystem>().Configure(ParticleKind.Flame, 100);
            // At 10000 a second, a step of 1/60 asks for about 166 particles, more than the
            // largest pool here, so the pool must hold to its capacity.
            ps.EmissionRate = 10000;
        });
        // The level changes after the pool was configured for 100, so capacity must follow the
        // setting while running: 35, 70 or the full 100.
        QualitySettings.SetQualityLevel(quality);
        for (int i = 0; i < 30; i++) _world.Step(1 / 60f);
        Assert.Equal(capacity, ps!.Capacity);
        Assert.InRange(ps.Count, 1, capacity);
        ps.Stop();
        // Stopping ends emission, and the particles already in flight have two seconds to die out.
        for (int i = 0; i < 120; i++) _world.Step(1 / 60f);
        Assert.Equal(0, ps.Count);
    }

    [Fact]
    public void Confetti_bursts_once_and_stops_by_itself()
    {
        ParticleSystem? ps = null;
        Load(_ => ps = new GameObject("party").AddComponent<ParticleSystem>().Configure(ParticleKind.Confetti, 300));
        // Nothing calls for a start: the single step in Load must be enough to set off the burst.
        Assert.True(ps!.Count > 50);
        Assert.True(ps.IsPlaying);
        for (int i = 0; i < 60 * 6; i++) _world.Step(1 / 60f);
        Assert.Equal(0, ps.Count);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Camera_projects_points_in_front_to_the_screen_centre()
    {
        Camera? cam = null;
        Load(_ =>
        {
            var go = new GameObject("cam");
            go.Transform.Position = new Vector3(0, 2, -10);
            cam = go.AddComponent<Camera>();
        });
        // The camera is not turned, so it looks along +Z from z = -10. A point straight ahead
        // lands in the middle of a 1280 by 720 screen, and Z gives its distance, 10.
        var p = cam!.WorldToScreenPoint(new Vector3(0, 2, 0));
        Assert.Equal(640, p.X, 1);
        Assert.Equal(360, p.Y, 1);
        Assert.Equal(10, p.Z, 2);
        // +X is the camera's left when it looks along +Z.
        Assert.True(cam.WorldToScreenPoint(new Vector3(3, 2, 0)).X < 640);
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(640, 360));
        Assert.True(Vector3.Distance(Vector3.UnitZ, dir) < 1e-3f, $"{dir}");
        // The tolerance of 0.2 lets the ray start a little ahead of the camera's own position.
        Assert.True(Vector3.Distance(new Vector3(0, 2, -10), origin) < 0.2f);
    }

    [Fact]
    public void Each_scene_has_its_own_render_settings()
    {
        Load(scene => RenderSettings.Of(scene).Skybox = Skybox.StarryNight);
        Assert.Same(Skybox.StarryNight, RenderSettings.ActiveSkybox);
        // The scene sets only a skybox, so the fog colour must come from that sky's horizon.
        Assert.Equal(Skybox.StarryNight.HorizonColor, RenderSettings.Active.EffectiveFogColor);
        Assert.True(Skybox.Presets.Count >= 4);
        Assert.Equal(Skybox.Presets.Count, Skybox.Presets.Select(s => s.Name).Distinct().Count());
    }
}
