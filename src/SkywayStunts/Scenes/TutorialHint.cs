using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Engine.UI;

namespace SkywayStunts.Scenes;

/// <summary>
/// The tutorial's hint card, the same on every screen: a readable card with the hint's text, and a
/// pulsing ring with an arrow round the control it asks for (<see cref="HintPointer"/>). The card
/// never takes a pointer press (only its own OK button does), and each screen places it clear of
/// its control, so the control stays in sight and pressable. Starts hidden; the tutorial's hooks
/// show and hide it.
/// </summary>
public static class TutorialHint
{
    /// <summary>
    /// A hint card named <paramref name="name"/> at <paramref name="place"/> pointing at the first
    /// shown object among <paramref name="targets"/>; with <paramref name="ok"/> it carries an OK button
    /// of that name (which <paramref name="wire"/> connects to its handler).
    /// </summary>
    public static GameObject Card(Component parent, string name, string text, UiPlace place, string[] targets, HintArrow arrow,
        string? ok = null, Action<Button>? wire = null)
    {
        var card = UiKit.Panel(parent, name, place, UiTheme.PanelLight);
        card.RaycastTarget = false;
        card.OutlineColor = UiTheme.Gold;
        card.OutlineWidth = 4f;
        UiKit.Icon(card, "Badge", IconKind.Info, UiPlace.TopLeft(26, 26, 74, 74), UiTheme.Gold);
        float bottom = ok != null ? 120f : 14f;
        var t = UiKit.Label(card, "Text", text, UiPlace.Fill(120, 14, 28, bottom), UiTheme.BodySize, UiTheme.TextLight, TextAnchor.MiddleLeft, bold: true);
        t.ShrinkToFit = true;
        if (ok != null)
        {
            var button = UiKit.Button(card, ok, "OK", UiPlace.Bottom(24, 260, 90), ButtonStyle.Success, IconKind.Check);
            wire?.Invoke(button);
        }

        var pointer = card.GameObject.AddComponent<HintPointer>();
        pointer.Targets = targets;
        pointer.Side = arrow;
        var ring = UiKit.Image(card, "HintRing", new UiPlace(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, new Vector2(100)),
            UiSprite.Rounded(UiTheme.ButtonRadius + 12f), new Color(1f, 0.83f, 0.28f, 0.14f), raycast: false);
        ring.OutlineColor = UiTheme.Gold;
        ring.OutlineWidth = 7f;
        pointer.Ring = ring.GetComponent<RectTransform>();
        var arrows = new RectTransform?[4];
        IconKind[] kinds = [IconKind.ArrowDown, IconKind.ArrowUp, IconKind.ArrowRight, IconKind.ArrowLeft];
        for (int i = 0; i < 4; i++)
        {
            var a = UiKit.Icon(card, "HintArrow" + i, kinds[i], new UiPlace(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, new Vector2(80)), UiTheme.Gold);
            a.RaycastTarget = false;
            a.ShadowOffset = new Vector2(0, 5);
            a.ShadowColor = UiTheme.Shadow;
            a.GameObject.SetActive(false);
            arrows[i] = a.GetComponent<RectTransform>();
        }
        pointer.Arrows = arrows;
        ring.GameObject.SetActive(false);
        card.GameObject.SetActive(false);
        return card.GameObject;
    }
}

/// <summary>
/// Keeps a hint's ring round the control it asks for, with an arrow on the side that faces the
/// card, bobbing gently (in real time: the hint may stand in slow motion). The first shown object
/// among <see cref="Targets"/> is the one pointed at; with none shown, ring and arrow hide.
/// </summary>
public sealed class HintPointer : Component
{
    private const float Pad = 22f, ArrowGap = 48f;

    public string[] Targets = [];

    /// <summary>Where the arrow stands by the control (none: the ring alone marks it).</summary>
    public HintArrow Side;
    public RectTransform? Ring;
    /// <summary>Arrows pointing down, up, right and left.</summary>
    public RectTransform?[] Arrows = [];

    private RectTransform? _card;
    private RectTransform? _target;
    private float _t;

    /// <summary>The control pointed at now, or null.</summary>
    public RectTransform? Target => _target;

    protected override void Awake() => _card = GetComponent<RectTransform>();

    protected override void LateUpdate()
    {
        _t += Time.UnscaledDeltaTime;
        if (_target == null || _target.GameObject.IsDestroyed || !_target.GameObject.ActiveInHierarchy) _target = FindTarget();
        if (_target == null || _card == null || Ring == null)
        {
            Show(-1);
            Ring?.GameObject.SetActive(false);
            return;
        }
        var card = _card.GetScreenRect(out float scale);
        var target = _target.GetScreenRect();
        if (scale <= 0f) return;
        var origin = new Vector2(card.X, card.Y);
        var centre = (target.Center - origin) / scale;
        var size = target.Size / scale;
        float pulse = 1f + 0.06f * MathF.Sin(_t * 6f);
        Ring.GameObject.SetActive(true);
        Ring.AnchoredPosition = centre;
        Ring.SizeDelta = (size + new Vector2(Pad * 2f)) * pulse;

        // The arrow stands on its side of the control, pointing at it.
        float bob = MathF.Abs(MathF.Sin(_t * 4f)) * 14f;
        int which = (int)Side - 1;
        Vector2 at = centre;
        switch (Side)
        {
            case HintArrow.Above: at += new Vector2(0f, -(size.Y * 0.5f + Pad + ArrowGap + bob)); break;
            case HintArrow.Below: at += new Vector2(0f, size.Y * 0.5f + Pad + ArrowGap + bob); break;
            case HintArrow.Left: at += new Vector2(-(size.X * 0.5f + Pad + ArrowGap + bob), 0f); break;
            case HintArrow.Right: at += new Vector2(size.X * 0.5f + Pad + ArrowGap + bob, 0f); break;
        }
        Show(which);
        if (which >= 0 && which < Arrows.Length && Arrows[which] is { } arrow) arrow.AnchoredPosition = at;
    }

    private void Show(int which)
    {
        for (int i = 0; i < Arrows.Length; i++)
            if (Arrows[i] is { } a && a.GameObject.ActiveSelf != (i == which)) a.GameObject.SetActive(i == which);
    }

    private RectTransform? FindTarget()
    {
        foreach (var name in Targets)
            if (GameObject.Find(name)?.GetComponent<RectTransform>() is { } rt) return rt;
        return null;
    }
}

/// <summary>Where a hint's arrow stands by its control: above it pointing down, below it pointing up, to its left pointing right, to its right pointing left.</summary>
public enum HintArrow { None, Above, Below, Left, Right }
