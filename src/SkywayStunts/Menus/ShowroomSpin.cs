using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.UI;
using SkywayStunts.Play;

namespace SkywayStunts.Menus;

/// <summary>
/// Keeps the showroom's car turning: while nobody drags it, the orbit camera's turn angle creeps
/// on a little each frame; the gamepad's right stick turns it too. It also keeps the camera on a
/// car that is shown, so the car of the main view turns as well.
/// </summary>
public sealed class ShowroomSpin : Component
{
    /// <summary>Degrees per 60 Hz frame of the idle turn.</summary>
    public float idleStep = 0.25f;
    /// <summary>Seconds after a drag before the idle turn comes back.</summary>
    public float idleDelay = 1.5f;
    /// <summary>Degrees per second at full right-stick deflection.</summary>
    public float stickSpeed = 140f;

    public CameraMove? cm;
    public GameObject?[] cars = [];

    private float _still;

    protected override void Update()
    {
        if (cm == null) return;
        if (cm.target == null || !cm.target.GameObject.ActiveInHierarchy)
        {
            foreach (var car in cars)
                if (car is { ActiveInHierarchy: true }) { cm.target = car.Transform; break; }
        }

        float dt = Time.UnscaledDeltaTime;
        float stick = Input.GetGamepadAxis(GamepadAxis.RightX);
        if (MathF.Abs(stick) > 0.15f)
        {
            cm.x += stick * stickSpeed * dt;
            _still = 0;
        }
        else if (EventSystem.Current.TouchCount > 0) _still = 0;
        else
        {
            _still += dt;
            if (_still >= idleDelay) cm.x += idleStep * dt * 60f;
        }
        if (MathF.Abs(cm.x) > 3600f) cm.x %= 360f;
    }
}
