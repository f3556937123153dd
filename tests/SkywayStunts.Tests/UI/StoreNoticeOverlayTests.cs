/*
 * Checks how a notice raised in the key-value store reaches the screen overlay of a headless
 * world. The store hands a notice over once: the first step moves it to the overlay, and later
 * reads of the store give null.
 */
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Engine.UI;
using Xunit;

namespace SkywayStunts.Tests.UI;

public class StoreNoticeOverlayTests
{
    [Fact]
    public void A_store_notice_is_shown_once_kept_through_a_scene_load_and_hidden_after_its_time()
    {
        var store = KeyValueStore.InMemory();
        store.Notify(KeyValueStore.CannotSaveNotice);
        using var world = new World(new WorldOptions { Headless = true, RethrowExceptions = true, Store = store });
        world.AddScene(new SceneDefinition("A", _ => new GameObject("a")));
        world.AddScene(new SceneDefinition("B", _ => new GameObject("b")));
        world.LoadFirstScene("A");
        var overlay = StoreNoticeOverlay.For(world);
        Assert.Null(overlay.Shown);

        world.Step(1 / 60f);
        Assert.Equal(KeyValueStore.CannotSaveNotice, overlay.Shown);
        Assert.Null(store.TakeNotice());

        SceneManager.LoadScene("B");
        for (int i = 0; i < 3; i++) world.Step(1 / 60f);
        Assert.Equal("B", world.ActiveScene.Name);
        Assert.Equal(KeyValueStore.CannotSaveNotice, overlay.Shown);

        Time.TimeScale = 0f; // a paused level does not hold the notice up
        // Half-second steps add up to at least ShowSeconds, on top of the frames already run.
        // TimeScale is static, so it goes back to 1 before the assertion can throw.
        for (float t = 0; t < StoreNoticeOverlay.ShowSeconds; t += 0.5f) world.Step(0.5f);
        Time.TimeScale = 1f;
        Assert.Null(overlay.Shown);
    }
}
