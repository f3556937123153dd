using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.UI;

namespace SkywayStunts.Ads;

/// <summary>
/// Keeps a screen's controls clear of the banner strips on screen and of each other. Each control of
/// <see cref="Items"/>, in order, moves away from the edge it is anchored to (up from the bottom half,
/// down from the top half) just far enough that it covers no visible strip and no control placed
/// before it (on a narrow window two controls of a row can meet); when the strips go, every control
/// that met nothing is back where the screen put it. Only the position changes: names, sizes
/// and what a press does stay. Nothing is allocated per frame.
/// </summary>
public sealed class BannerClearance : Component
{
    /// <summary>How often, in frames, a screen without an ad overlay looks for one again.</summary>
    private const int LookEvery = 30;

    /// <summary>The controls to keep clear, in the order they are placed.</summary>
    public RectTransform?[] Items = [];

    /// <summary>Space left between a control and what it clears, in reference pixels.</summary>
    public float Gap = 16f;

    private readonly ScreenRect[] _strips = new ScreenRect[BannerViews.MaxStrips];
    private Vector2[] _home = [];
    private Vector2[] _placed = [];
    private ScreenRect[] _rects = [];
    private BannerViews? _banners;
    private int _look;

    /// <summary>How far the control moved from where the screen put it, in reference pixels (0 when it stands there).</summary>
    public float ShiftOf(int item) => item < _placed.Length && item < _home.Length ? _placed[item].Y - _home[item].Y : 0f;

    protected override void Start()
    {
        _home = new Vector2[Items.Length];
        _placed = new Vector2[Items.Length];
        _rects = new ScreenRect[Items.Length];
        for (int i = 0; i < Items.Length; i++)
            if (Items[i] is { } rt) _home[i] = _placed[i] = rt.AnchoredPosition;
    }

    protected override void LateUpdate() => Layout();

    /// <summary>Places every control for the strips on screen now.</summary>
    public void Layout()
    {
        if (_home.Length != Items.Length) return; // not started yet
        int strips = VisibleStrips();
        for (int i = 0; i < Items.Length; i++)
        {
            if (Items[i] is not { } rt) continue;
            // A screen that moved the control itself has put it somewhere new: that is its home now.
            if (rt.AnchoredPosition != _placed[i]) _home[i] = rt.AnchoredPosition;
            rt.AnchoredPosition = _home[i];
            float shift = 0f;
            if (rt.GameObject.ActiveInHierarchy)
            {
                var r = rt.GetScreenRect();
                float scale = rt.ParentRect is { } parent ? PixelScale(parent) : 1f;
                float gap = Gap * scale;
                bool up = rt.AnchorMin.Y + rt.AnchorMax.Y >= 1f;
                // Each move can land on another obstacle; a few passes settle any real screen.
                for (int pass = 0; pass < 4; pass++)
                {
                    float need = 0f;
                    var at = new ScreenRect(r.X, r.Y + (up ? -shift : shift), r.Width, r.Height);
                    for (int s = 0; s < strips; s++) need = MathF.Max(need, Clearance(at, _strips[s], gap, up));
                    for (int k = 0; k < i; k++)
                        if (Items[k] is { } other && other.GameObject.ActiveInHierarchy) need = MathF.Max(need, Clearance(at, _rects[k], gap, up));
                    if (need <= 0f) break;
                    shift += need;
                }
                if (shift > 0f) rt.AnchoredPosition = _home[i] + new Vector2(0f, (up ? -shift : shift) / scale);
            }
            _placed[i] = rt.AnchoredPosition;
            _rects[i] = rt.GetScreenRect();
        }
    }

    /// <summary>
    /// How far <paramref name="r"/> must move (up or down) to stand <paramref name="gap"/> above or below
    /// <paramref name="obstacle"/>; 0 when the two share no column or are that far apart already. Side by
    /// side they may stand close: the gap is kept between rows.
    /// </summary>
    public static float Clearance(ScreenRect r, ScreenRect obstacle, float gap, bool up)
    {
        if (obstacle.Width <= 0 || obstacle.Height <= 0 || r.Right <= obstacle.X || obstacle.Right <= r.X) return 0f;
        float top = obstacle.Y - gap, bottom = obstacle.Bottom + gap;
        if (r.Bottom <= top || r.Y >= bottom) return 0f;
        return up ? r.Bottom - top : bottom - r.Y;
    }

    private static float PixelScale(RectTransform rt)
    {
        rt.GetScreenRect(out float scale);
        return scale > 0 ? scale : 1f;
    }

    private int VisibleStrips()
    {
        if (_banners == null || _banners.GameObject.IsDestroyed)
        {
            _banners = null;
            if (_look-- > 0) return 0;
            _look = LookEvery;
            _banners = GameObject.FindObjectOfType<BannerViews>();
            if (_banners == null) return 0;
        }
        return _banners.VisibleStrips(_strips);
    }
}
