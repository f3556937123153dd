using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.UI;

namespace SkywayStunts.Menus;

/// <summary>
/// Shrinks a wide row (the car row) evenly when its parent is narrower than the row and its margins,
/// as on a 4:3 window, so no button of it ends up past the window's edge; at full size otherwise.
/// </summary>
public sealed class FitWidth : Component
{
    /// <summary>Space kept free on either side, in reference pixels.</summary>
    public float Margin = 20f;

    protected override void LateUpdate()
    {
        if (GameObject.GetComponent<RectTransform>() is not { ParentRect: { } parent } rt) return;
        var area = parent.GetScreenRect(out float scale);
        if (scale <= 0) return;
        float room = area.Width / scale - 2 * Margin;
        float s = rt.SizeDelta.X > 0 && room > 0 ? MathF.Min(1f, room / rt.SizeDelta.X) : 1f;
        if (Transform.LocalScale.X != s) Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
