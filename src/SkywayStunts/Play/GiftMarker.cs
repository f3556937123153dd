using System.Globalization;
using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.UI;

namespace SkywayStunts.Play;

/// <summary>
/// The HUD's pointer to the gift: while a gift stands, a gift badge slides along the top of the
/// screen towards the gift's bearing from the camera, an arrow at the edge shows which way to turn
/// when it is off to a side or behind, and the distance is written under it. Hidden otherwise.
/// </summary>
public sealed class GiftMarker : Component
{
    /// <summary>How far either way the badge slides (reference pixels) for a gift at the edge of <see cref="FieldDegrees"/>.</summary>
    public const float Travel = 380f;
    public const float FieldDegrees = 50f;

    public RectTransform? Badge;
    public GameObject? Left, Right;
    public Text? Distance;
    public Transform? View;

    private int _shownMetres = -1;

    /// <summary>The gift's bearing from the view, degrees, positive to the right (−180..180).</summary>
    public static float Bearing(Vector3 viewPosition, Vector3 viewForward, Vector3 target)
    {
        var f = new Vector2(viewForward.X, viewForward.Z);
        var d = new Vector2(target.X - viewPosition.X, target.Z - viewPosition.Z);
        if (f.LengthSquared() < 1e-8f || d.LengthSquared() < 1e-8f) return 0f;
        // Looking along +z, the right hand points along −x: a positive cross product is to the right.
        float angle = MathF.Atan2(f.X * d.Y - f.Y * d.X, Vector2.Dot(f, d));
        return angle * 180f / MathF.PI;
    }

    protected override void Update()
    {
        var fm = freeModeController.instance;
        var gift = fm?.gift;
        var view = View;
        bool show = gift != null && !gift.IsDestroyed && view != null;
        if (Badge != null && Badge.GameObject.ActiveSelf != show) Badge.GameObject.SetActive(show);
        if (!show) return;

        var target = gift!.Transform.Position;
        float bearing = Bearing(view!.Position, view.Forward, target);
        float x = Math.Clamp(bearing / FieldDegrees, -1f, 1f) * Travel;
        if (Badge != null) Badge.AnchoredPosition = new Vector2(x, Badge.AnchoredPosition.Y);
        bool off = MathF.Abs(bearing) > FieldDegrees;
        SetActive(Left, off && bearing < 0f);
        SetActive(Right, off && bearing > 0f);

        int metres = (int)MathF.Round(Vector3.Distance(fm!.car?.Transform.Position ?? view.Position, target));
        if (Distance == null || metres == _shownMetres) return;
        _shownMetres = metres;
        Span<char> buf = stackalloc char[16];
        metres.TryFormat(buf, out int n, default, CultureInfo.InvariantCulture);
        " m".AsSpan().CopyTo(buf[n..]);
        Distance.SetSpan(buf[..(n + 2)]);
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (go != null && go.ActiveSelf != on) go.SetActive(on);
    }
}
