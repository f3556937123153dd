using SkywayStunts.Composition;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.UI;
using SkywayStunts.Menus;
using SkywayStunts.Scenes;
using Xunit;

namespace SkywayStunts.Tests.Scenes;

/// <summary>
/// Every tutorial hint on every screen: it takes no pointer press but its own OK, it points at
/// controls that exist, and its card stays clear of each control it points at (and of the focus
/// ring round it), so the control is seen and can be pressed.
/// </summary>
public class HintPlacementTests
{
    /// <summary>How far the focus ring and a pressed button's glow reach beyond a control, reference pixels.</summary>
    private const float Margin = 14f;

    public static TheoryData<string> Screens => new(
        SceneCatalog.Main, SceneCatalog.ModeSelection, SceneCatalog.LevelSelection, SceneCatalog.LevelSelectionStunts,
        SceneCatalog.LevelsScene, SceneCatalog.ImpossibleStunts);

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_hint_stands_clear_of_the_controls_it_points_at(string scene)
    {
        using var world = new GameComposition().Assemble(new World(new WorldOptions { Headless = true, RethrowExceptions = true }));
        try
        {
            Assert.True(world.LoadFirstScene(scene));
            world.Step(1f / 60f);
            var pointers = world.Objects.Select(o => o.GetComponent<HintPointer>()).OfType<HintPointer>().ToList();
            Assert.NotEmpty(pointers);
            float toPixels = Screen.Width / 1920f;
            foreach (var p in pointers)
            {
                var card = p.GetComponent<RectTransform>()!;
                Assert.False(p.GetComponent<Image>()!.RaycastTarget, $"hint '{p.GameObject.Name}' would catch the pointer");
                var cardRect = card.GetScreenRect();
                int found = 0;
                foreach (var name in p.Targets)
                    foreach (var target in world.Objects.Where(o => o.Name == name).Select(o => o.GetComponent<RectTransform>()).OfType<RectTransform>())
                    {
                        found++;
                        if (pointers.Any(h => Within(target.Transform, h.Transform))) continue; // a hint's own OK (one hint shows at a time)
                        var r = target.GetScreenRect();
                        var grown = new ScreenRect(r.X - Margin * toPixels, r.Y - Margin * toPixels, r.Width + 2 * Margin * toPixels, r.Height + 2 * Margin * toPixels);
                        var overlap = cardRect.Intersect(grown);
                        Assert.True(overlap.Width <= 0 || overlap.Height <= 0, $"hint '{p.GameObject.Name}' covers '{name}' ({cardRect} over {r})");
                    }
                Assert.True(found > 0, $"hint '{p.GameObject.Name}' points at nothing on its screen");
            }
        }
        finally
        {
            Time.TimeScale = 1f;
        }
    }

    private static bool Within(Transform t, Transform ancestor)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
            if (ReferenceEquals(p, ancestor)) return true;
        return false;
    }
}
