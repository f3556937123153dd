/*
 * Sends presses, moves and clicks through a UiFixture and checks which element receives them and
 * how it looks afterwards. In PointerDispatchTests most tests build a canvas, wire its buttons to
 * one shared Screen handler, act with the pointer and compare the recorded names.
 * TouchEmulationTests follows a mouse press outside the interface as it is reported as a single
 * touch, frame by frame. DisabledLookTests checks that switching a button off also fades the label
 * and icon inside it.
 */
using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.UI;
using Xunit;

namespace SkywayStunts.Tests.UI;

public class PointerDispatchTests
{
    /// <summary>The per-screen handler pattern: one handler for every button, switching on the object name.</summary>
    private sealed class Screen
    {
        public readonly List<string> Pressed = new();

        public void ButtonClick(Button b) => Pressed.Add(b.GameObject.Name);

        /// <summary>
        /// Subscribes to the buttons that exist under root at this moment, so call it after they
        /// are made. Inactive ones are included, which lets a test notice a hidden button that
        /// wrongly reacts. A second call on the same root would record each press twice.
        /// </summary>
        public void Wire(Component root)
        {
            var list = new List<Button>();
            root.GameObject.GetComponentsInChildren(list, includeInactive: true);
            foreach (var b in list) b.OnClick += ButtonClick;
        }
    }

    /// <summary>
    /// The centre of a 1920x1080 window. Tests that leave the fixture's size at its default rely on
    /// centred widgets lying under this point.
    /// </summary>
    private static readonly Vector2 Middle = new(960, 540);

    /// <summary>
    /// Each value selects one arrangement in the switch below. That switch has no default, so a
    /// value without a case would build no interface at all.
    /// </summary>
    public enum Layout { SiblingsLaterOnTop, HigherCanvasWins, HigherCanvasWinsWhenMadeFirst, DisabledTopBlocks, PanelBlocks, DecorationPassesThrough, HiddenTopIgnored, IconChildReachesButton }

    /// <summary>
    /// Over and Under share one rectangle, so only the stacking decides who gets the click. A null
    /// expectation means that no button may be pressed.
    /// </summary>
    [Theory]
    [InlineData(Layout.SiblingsLaterOnTop, "Over")]
    [InlineData(Layout.HigherCanvasWins, "Over")]
    [InlineData(Layout.HigherCanvasWinsWhenMadeFirst, "Over")]
    [InlineData(Layout.DisabledTopBlocks, null)]
    [InlineData(Layout.PanelBlocks, null)]
    [InlineData(Layout.DecorationPassesThrough, "Under")]
    [InlineData(Layout.HiddenTopIgnored, "Under")]
    [InlineData(Layout.IconChildReachesButton, "Under")]
    public void A_click_goes_to_the_topmost_element_under_the_pointer(Layout layout, string? expected)
    {
        var screen = new Screen();
        using var f = new UiFixture(_ =>
        {
            var place = UiPlace.Center(400, 200);
            switch (layout)
            {
                case Layout.SiblingsLaterOnTop:
                {
                    var c = UiKit.Canvas("C");
                    UiKit.Button(c, "Under", "UNDER", place);
                    // Made later on the same canvas, so it lies on top.
                    UiKit.Button(c, "Over", "OVER", place);
                    screen.Wire(c);
                    break;
                }
                case Layout.HigherCanvasWins:
                case Layout.HigherCanvasWinsWhenMadeFirst:
                {
                    bool first = layout == Layout.HigherCanvasWinsWhenMadeFirst;
                    // Creates the high canvas before or after the low one; the ??= below makes it
                    // only if it is still missing. Expecting Over both ways shows that sort order
                    // decides and creation order does not.
                    Canvas? hi = first ? UiKit.Canvas("Hi", sortOrder: 5) : null;
                    var lo = UiKit.Canvas("Lo", sortOrder: 0);
                    hi ??= UiKit.Canvas("Hi", sortOrder: 5);
                    UiKit.Button(hi, "Over", "OVER", place);
                    UiKit.Button(lo, "Under", "UNDER", place);
                    // Both canvases are wired, so a click going to the wrong one is recorded as
                    // Under instead of passing unnoticed.
                    screen.Wire(hi); screen.Wire(lo);
                    break;
                }
                case Layout.DisabledTopBlocks:
                {
                    var c = UiKit.Canvas("C");
                    UiKit.Button(c, "Under", "UNDER", place);
                    // A disabled button still catches the pointer: the click ends there and does
                    // not fall through to Under.
                    UiKit.Button(c, "Over", "OVER", place).Interactable = false;
                    screen.Wire(c);
                    break;
                }
                case Layout.PanelBlocks:
                {
                    var c = UiKit.Canvas("C");
                    UiKit.Button(c, "Under", "UNDER", place);
                    // The panel is larger than the 400x200 button on both sides, so it covers it
                    // completely and swallows the click.
                    UiKit.Modal(c, "lockPanel", 800, 500);
                    screen.Wire(c);
                    break;
                }
                case Layout.DecorationPassesThrough:
                {
                    var c = UiKit.Canvas("C");
                    UiKit.Button(c, "Under", "UNDER", place);
                    // The icon and the label are drawn over the button, but neither catches the
                    // pointer by default, so the click reaches what lies beneath.
                    UiKit.Icon(c, "Lock", IconKind.Lock, place);
                    UiKit.Label(c, "Caption", "caption", place);
                    screen.Wire(c);
                    break;
                }
                case Layout.HiddenTopIgnored:
                {
                    var c = UiKit.Canvas("C");
                    UiKit.Button(c, "Under", "UNDER", place);
                    // Hidden after creation but still wired, so a press on it would show up as
                    // Over.
                    UiKit.Button(c, "Over", "OVER", place).GameObject.SetActive(false);
                    screen.Wire(c);
                    break;
                }
                case Layout.IconChildReachesButton:
                {
                    var c = UiKit.Canvas("C");
                    var b = UiKit.Button(c, "Under", "", place, icon: IconKind.Play);
                    // Makes the icon itself catch the pointer. The click then lands on the child
                    // and has to be passed up to the button that holds it.
                    b.GameObject.Transform.Find("Icon")!.GameObject.GetComponent<Image>()!.RaycastTarget = true;
                    screen.Wire(c);
                    break;
                }
            }
        });

        f.Click(Middle);

        // Compares the whole list, so a second button reacting to the same click fails the test
        // too.
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, screen.Pressed);
    }

    [Fact]
    public void Each_button_reports_its_own_name_to_the_shared_handler()
    {
        var screen = new Screen();
        using var f = new UiFixture(_ =>
        {
            var c = UiKit.Canvas("C");
            UiKit.Button(c, "Claim", "CLAIM", UiPlace.Center(300, 120, -400));
            UiKit.Button(c, "Claim*2", "CLAIM x2", UiPlace.Center(300, 120, 0));
            UiKit.IconButton(c, "Home", IconKind.Home, UiPlace.Center(120, 120, 400));
            screen.Wire(c);
        }, 1280, 720);

        // Clicked in a different order from their creation, so the names must come from the
        // buttons actually hit. CenterOf is used because the window is not the default size and
        // Middle would be off.
        f.Click(f.CenterOf("Claim*2"));
        f.Click(f.CenterOf("Home"));
        f.Click(f.CenterOf("Claim"));
        f.Click(new Vector2(5, 5)); // nothing there

        Assert.Equal(new[] { "Claim*2", "Home", "Claim" }, screen.Pressed);
    }

    [Fact]
    public void Releasing_away_from_the_button_cancels_the_click()
    {
        var screen = new Screen();
        using var f = new UiFixture(_ =>
        {
            var c = UiKit.Canvas("C");
            UiKit.Button(c, "Play", "PLAY", UiPlace.Center(300, 120));
            screen.Wire(c);
        });
        var b = f.Get<Button>("Play");
        // Press and release are sent separately here. A click needs both on the same button, and
        // as the pointer ends far away the look returns to Normal, not Highlighted.
        f.Down(Middle);
        Assert.Equal(SelectionState.Pressed, b.State);
        f.Up(new Vector2(10, 10));
        Assert.Empty(screen.Pressed);
        Assert.Equal(SelectionState.Normal, b.State);
    }

    [Fact]
    public void Hover_and_press_show_their_looks_and_disabled_greys_out()
    {
        using var f = new UiFixture(_ => UiKit.Button(UiKit.Canvas("C"), "Play", "PLAY", UiPlace.Center(300, 120)));
        var b = f.Get<Button>("Play");
        var face = f.Get<Image>("Play");
        f.MoveTo(Middle);
        Assert.Equal(SelectionState.Highlighted, b.State);
        f.Down(Middle);
        Assert.Equal(SelectionState.Pressed, b.State);
        // The state changes at once but the tint fades towards its target, so frames have to pass
        // before the colours are compared.
        f.Frame(20);
        Assert.Equal(b.Tints.Pressed, face.Tint);
        f.Up(Middle);
        // No frame runs between this and the checks, so the disabled look must apply immediately,
        // without a fade.
        b.Interactable = false;
        Assert.Equal(SelectionState.Disabled, b.State);
        Assert.Equal(b.Tints.Disabled, face.Tint);
    }

    /// <summary>
    /// Calls the click handlers directly and so skips the search for what lies under the pointer.
    /// Both buttons receive the call, which means the button's own handler has to refuse it while
    /// Interactable is false.
    /// </summary>
    [Fact]
    public void Scripted_clicks_obey_interactable_like_the_mouse()
    {
        var screen = new Screen();
        using var f = new UiFixture(_ =>
        {
            var c = UiKit.Canvas("C");
            UiKit.Button(c, "Level1", "1", UiPlace.Center(100, 100, -200));
            UiKit.Button(c, "Level2", "2", UiPlace.Center(100, 100, 200)).Interactable = false;
            screen.Wire(c);
        });
        // What the host's "click NAME" does: every pointer-click handler on the named object.
        foreach (var name in new[] { "Level1", "Level2" })
            foreach (var h in f.Find(name).Components.OfType<IPointerClickHandler>())
                h.OnPointerClick(new PointerEventData { Scripted = true });
        Assert.Equal(new[] { "Level1" }, screen.Pressed);
    }

    /// <summary>A component asking for pointer down and up, like the nitro button.</summary>
    private sealed class HoldProbe : Component, IPointerDownHandler, IPointerUpHandler
    {
        /// <summary>
        /// Keeps the calls in order, so a test can tell a missing release from a repeated press.
        /// </summary>
        public readonly List<string> Log = new();
        public void OnPointerDown(PointerEventData e) => Log.Add("down");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
    }

    [Fact]
    public void Pointer_down_and_up_reach_components_that_ask_for_them_even_when_released_elsewhere()
    {
        using var f = new UiFixture(_ =>
        {
            var c = UiKit.Canvas("C");
            // A plain image with the probe and no button, so the events have to reach any
            // component implementing the handler interfaces.
            UiKit.Image(c, "Boost", UiPlace.BottomRight(40, 40, 200, 200), UiSprite.Circle, UiTheme.Danger).GameObject.AddComponent<HoldProbe>();
        });
        var probe = f.Get<HoldProbe>("Boost");
        var at = f.CenterOf("Boost");
        f.Down(at);
        // A small move while held must add nothing to the log.
        f.MoveTo(at + new Vector2(3, 0));
        Assert.Equal(new[] { "down" }, probe.Log);
        // Released well outside the image: the release goes to the component that took the press,
        // not to whatever lies under the pointer. A held control would otherwise stay stuck on.
        f.Up(new Vector2(100, 100));
        Assert.Equal(new[] { "down", "up" }, probe.Log);
        // Round images catch the pointer only inside the circle: the box corner misses.
        var r = f.Get<RectTransform>("Boost").Rect;
        // The point is 3 pixels in from the corner of a 200-pixel box, about 97 x 1.414 = 137 from
        // the centre and so outside the radius of 100. The log stays at two entries.
        f.Click(new Vector2(r.X + 3, r.Y + 3));
        Assert.Equal(2, probe.Log.Count);
    }

    /// <summary>
    /// The panel covers the window's first 500x500 pixels: (100, 100) lies on it and (1000, 800)
    /// lies clear of it.
    /// </summary>
    [Fact]
    public void Pointer_over_ui_is_reported_for_the_camera_drag()
    {
        using var f = new UiFixture(_ => UiKit.Panel(UiKit.Canvas("C"), "P", UiPlace.TopLeft(0, 0, 500, 500)));
        f.MoveTo(new Vector2(100, 100));
        Assert.True(EventSystem.For(f.World).IsPointerOverUi);
        f.MoveTo(new Vector2(1000, 800));
        Assert.False(EventSystem.For(f.World).IsPointerOverUi);
    }

    [Fact]
    public void The_event_system_survives_scene_loads()
    {
        var screen = new Screen();
        using var f = new UiFixture(_ => UiKit.Canvas("C"));
        f.World.AddScene(new SceneDefinition("Next", _ =>
        {
            var c = UiKit.Canvas("C2");
            UiKit.Button(c, "Go", "GO", UiPlace.Center(300, 120));
            screen.Wire(c);
        }));
        // Taken before the load, so that the check below compares the same instance and not merely
        // an equal one.
        var es = EventSystem.For(f.World);
        SceneManager.LoadScene("Next");
        // Gives the load time to take effect. The click that follows shows that the surviving
        // event system also serves the new scene's canvas.
        f.Frame(2);
        Assert.Same(es, EventSystem.For(f.World));
        f.Click(Middle);
        Assert.Equal(new[] { "Go" }, screen.Pressed);
    }
}

public class TouchEmulationTests
{
    [Fact]
    public void A_press_off_the_interface_is_one_touch_with_its_movement()
    {
        using var f = new UiFixture(_ => UiKit.Button(UiKit.Canvas("C"), "Boost", "NOS", UiPlace.TopLeft(0, 0, 300, 300)));
        var es = EventSystem.For(f.World);
        var seen = new List<(int Count, TouchPhase Phase, float Dx)>();
        // Records the touch as it stands after the step just made. It also reads touch 0 when the
        // count is zero, so that call must not throw.
        void Note() { var t = es.GetTouch(0); seen.Add((es.TouchCount, t.Phase, t.DeltaPosition.X)); }

        // The button covers only the top-left 300x300, so these points miss the interface.
        f.Down(new Vector2(1000, 600)); Note();
        f.MoveTo(new Vector2(1030, 600)); Note();
        f.Frame(); Note();
        f.Up(new Vector2(1040, 600)); Note();
        f.Frame(); Note();

        // Movement is counted from the previous step: 1030 - 1000 = 30, then nothing while still,
        // then 1040 - 1030 = 10 on release. The ended touch is still counted in its own frame and
        // is gone one frame later.
        Assert.Equal(new[]
        {
            (1, TouchPhase.Began, 0f), (1, TouchPhase.Moved, 30f), (1, TouchPhase.Stationary, 0f), (1, TouchPhase.Ended, 10f), (0, TouchPhase.Began, 0f),
        }, seen);

        f.Down(f.CenterOf("Boost")); // a press on a widget is the widget's
        f.MoveTo(f.CenterOf("Boost") + new Vector2(5, 0));
        // Dragging on the widget must not turn the press into a touch either.
        Assert.Equal(0, es.TouchCount);
        f.Up(f.CenterOf("Boost"));
    }
}

public class DisabledLookTests
{
    [Fact]
    public void A_disabled_button_fades_its_label_and_icon_and_restores_them()
    {
        using var f = new UiFixture(_ => UiKit.Button(UiKit.Canvas("C"), "Level5", "5", UiPlace.Center(200, 200), icon: IconKind.Star));
        var b = f.Get<Button>("Level5");
        var label = f.Get<Text>("Label");
        // The label and the icon are separate graphics under the button, so disabling it has to
        // reach its children. No frame runs before the checks, in either direction.
        b.Interactable = false;
        Assert.True(label.Tint.A < 1f);
        Assert.True(f.Get<Image>("Icon").Tint.A < 1f);
        b.Interactable = true;
        Assert.Equal(SkywayStunts.Engine.Rendering.Color.White, label.Tint);
    }
}
