using SkywayStunts.Composition;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Scenes;
using Xunit;

namespace SkywayStunts.Tests.Hardening;

/// <summary>A scene loaded again and again holds on to nothing of its earlier loads.</summary>
public class SceneReloadTests
{
    [Theory]
    [InlineData(SceneCatalog.Main)]
    [InlineData(SceneCatalog.LevelsScene)]
    [InlineData(SceneCatalog.FreeMode)]
    public void Static_renderers_of_unloaded_scenes_do_not_pile_up_waiting_for_a_merge_that_never_comes(string scene)
    {
        // Headless: no renderer merges the static geometry, so only what is in the scene may wait.
        using var world = new World(new WorldOptions { Headless = true, RethrowExceptions = true, Store = KeyValueStore.InMemory() });
        new GameComposition().Assemble(world);
        world.MakeCurrent();
        Assert.True(world.LoadFirstScene(scene));
        for (int f = 0; f < 10; f++) world.Step(1f / 60f);
        var batcher = RenderRegistry.For(world).Batcher;
        int once = batcher.WaitingCount;
        for (int load = 0; load < 8; load++)
        {
            Assert.True(SceneManager.LoadScene(scene));
            for (int f = 0; f < 10; f++) world.Step(1f / 60f);
        }
        Assert.Equal(once, batcher.WaitingCount);
    }
}
