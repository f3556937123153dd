using System.Numerics;
using SkywayStunts.Engine.Core;

namespace SkywayStunts.Engine.UI;

/// <summary>
/// The user interface of one world: its canvases, the layout pass that places every object in
/// window pixels, and the resulting draw list (bottom to top) that the renderer draws and the
/// event system hit-tests. Allocation-free once the lists have grown.
/// </summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Graphic> _graphics = new();
    private long _sequence;
    private bool _orderDirty;
    private int _layoutFrame = -1;
    private int _layoutWidth, _layoutHeight;

    private UiSystem(World world) => _world = world;

    /// <summary>The UI of <paramref name="world"/> (made on first use).</summary>
    public static UiSystem For(World world) => world.GetOrAddService(static w => new UiSystem(w));

    /// <summary>The UI of the current world.</summary>
    public static UiSystem Current => For(World.Current);

    /// <summary>Measures text; the window backend replaces the headless default.</summary>
    public ITextMeasurer Measurer { get; set; } = HeadlessTextMeasurer.Instance;

    /// <summary>Enabled canvases in draw order (after the last layout pass).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Every visible graphic in draw order, bottom first (after the last layout pass).</summary>
    public IReadOnlyList<Graphic> Graphics => _graphics;

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.Sequence = ++_sequence;
        _canvases.Add(c);
        _orderDirty = true;
        _layoutFrame = -1;
    }

    internal void Unregister(Canvas c)
    {
        _canvases.Remove(c);
        _layoutFrame = -1;
    }

    internal void MarkCanvasOrderDirty()
    {
        _orderDirty = true;
        _layoutFrame = -1;
    }

    /// <summary>Lays everything out now (always; <see cref="EnsureLayout"/> skips when already done this frame).</summary>
    public void Layout()
    {
        if (_orderDirty) SortCanvases();
        _graphics.Clear();
        int sw = _world.ScreenWidth, sh = _world.ScreenHeight;
        var screen = new ScreenRect(0, 0, sw, sh);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var rt = canvas.RectTransform;
            float scale = canvas.ScaleFor(sw, sh);
            rt.Rect = screen;
            rt.PixelScale = scale;
            var g = canvas.GameObject.GetComponent<Graphic>();
            if (g != null && g.IsActiveAndEnabled) Add(g, screen, scale, screen, false);
            Visit(canvas.Transform, screen, scale, screen, false);
        }
        _layoutFrame = _world.FrameCount;
        _layoutWidth = sw;
        _layoutHeight = sh;
    }

    /// <summary>Lays out unless that already happened this frame for this window size.</summary>
    public void EnsureLayout()
    {
        if (_layoutFrame != _world.FrameCount || _layoutWidth != _world.ScreenWidth || _layoutHeight != _world.ScreenHeight) Layout();
    }

    /// <summary>Forces the next <see cref="EnsureLayout"/> to lay out again (after a change within the frame).</summary>
    public void Invalidate() => _layoutFrame = -1;

    private void Visit(Transform parent, ScreenRect parentRect, float parentScale, ScreenRect clip, bool clipped)
    {
        int n = parent.ChildCount;
        for (int i = 0; i < n; i++)
        {
            var t = parent.GetChild(i);
            var go = t.GameObject;
            if (!go.ActiveSelf || go.IsDestroyed) continue;
            if (go.GetComponent<Canvas>() != null) continue; // a canvas of its own draws in its own pass
            var rt = go.GetComponent<RectTransform>();
            ScreenRect rect;
            float scale;
            if (rt != null)
            {
                rect = rt.ComputeRect(parentRect, parentScale, out scale);
                rt.Rect = rect;
                rt.PixelScale = scale;
            }
            else
            {
                rect = parentRect;
                scale = parentScale;
            }
            var g = go.GetComponent<Graphic>();
            if (g != null && g.Enabled) Add(g, rect, scale, clip, clipped);
            if (rt != null && rt.ClipChildren)
            {
                Visit(t, rect, scale, clip.Intersect(rect), true);
            }
            else
            {
                Visit(t, rect, scale, clip, clipped);
            }
        }
    }

    private void Add(Graphic g, ScreenRect rect, float scale, ScreenRect clip, bool clipped)
    {
        g.Rect = rect;
        g.PixelScale = scale;
        g.ClipRect = clip;
        g.IsClipped = clipped;
        g.DrawOrder = _graphics.Count;
        _graphics.Add(g);
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list is short.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
        _orderDirty = false;

        static bool Before(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.Sequence < b.Sequence;
    }

    /// <summary>The topmost graphic under the window point that catches the pointer, or null.</summary>
    public Graphic? Raycast(Vector2 point)
    {
        EnsureLayout();
        for (int i = _graphics.Count - 1; i >= 0; i--)
        {
            var g = _graphics[i];
            if (!g.RaycastTarget || g.IsDestroyed || !g.IsActiveAndEnabled) continue;
            if (g.DrawColor.A <= 0 && g is Text) continue;
            if (g.HitTest(point)) return g;
        }
        return null;
    }

    // ---- event routing ----

    /// <summary>The nearest object from <paramref name="start"/> up its parents with a live, enabled component implementing <typeparamref name="T"/>.</summary>
    public static GameObject? FindHandler<T>(GameObject start) where T : class => FindHandlerComponent<T>(start)?.GameObject;

    /// <summary>As <see cref="FindHandler{T}"/>, giving the first such component.</summary>
    public static Component? FindHandlerComponent<T>(GameObject start) where T : class
    {
        for (Transform? t = start.Transform; t != null; t = t.Parent)
        {
            var list = t.GameObject.Components;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c is T && c.IsActiveAndEnabled) return c;
            }
        }
        return null;
    }

    /// <summary>Calls <paramref name="call"/> on every live, enabled component of <paramref name="target"/> that implements <typeparamref name="T"/>; a handler that throws is logged (or rethrown when the world says so).</summary>
    public static void Send<T>(GameObject target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var list = target.Components;
        var world = target.World;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is not T || !c.IsActiveAndEnabled) continue;
            var d = Dispatch<T>.Instance;
            d.Call = call;
            d.Data = data;
            world.Guard(c, d, static (comp, st) => ((Dispatch<T>)st!).Run(comp));
            if (list.Count <= i) break;
        }
    }

    private sealed class Dispatch<T> where T : class
    {
        public static readonly Dispatch<T> Instance = new();
        public Action<T, PointerEventData>? Call;
        public PointerEventData? Data;

        public void Run(Component c)
        {
            var call = Call!;
            var data = Data!;
            call((c as T)!, data);
        }
    }
}
