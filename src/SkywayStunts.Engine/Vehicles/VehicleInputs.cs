using SkywayStunts.Engine.Core;

namespace SkywayStunts.Engine.Vehicles;

/// <summary>What the driver asks of the car: pedals 0..1, steering -1 (left) .. 1 (right), handbrake.</summary>
public struct VehicleInputs
{
    public float Gas;
    public float Brake;
    public float Steer;
    public bool Handbrake;

    public VehicleInputs(float gas, float brake, float steer, bool handbrake = false)
    {
        Gas = gas;
        Brake = brake;
        Steer = steer;
        Handbrake = handbrake;
    }

    internal void Clamp()
    {
        Gas = float.IsFinite(Gas) ? Math.Clamp(Gas, 0f, 1f) : 0f;
        Brake = float.IsFinite(Brake) ? Math.Clamp(Brake, 0f, 1f) : 0f;
        Steer = float.IsFinite(Steer) ? Math.Clamp(Steer, -1f, 1f) : 0f;
    }

    public override readonly string ToString() => $"gas {Gas:0.##} brake {Brake:0.##} steer {Steer:0.##}{(Handbrake ? " handbrake" : "")}";
}

/// <summary>
/// The package's global input settings; they live for the whole program run. With both off the car
/// steers with the on-screen left/right buttons; keyboard and gamepad always work as well.
/// </summary>
public static class VehicleInputSettings
{
    private static bool _accelerometer;
    private static bool _steeringWheel;

    /// <summary>Steer by tilting (on the desktop the host feeds the tilt from the mouse or the gamepad).</summary>
    public static bool Accelerometer
    {
        get => _accelerometer;
        set { if (_accelerometer != value) { _accelerometer = value; Changed?.Invoke(); } }
    }

    /// <summary>Steer with the draggable on-screen steering wheel.</summary>
    public static bool SteeringWheel
    {
        get => _steeringWheel;
        set { if (_steeringWheel != value) { _steeringWheel = value; Changed?.Invoke(); } }
    }

    /// <summary>Raised when either setting changes (the on-screen controls re-arrange themselves).</summary>
    public static event Action? Changed;
}

/// <summary>
/// The on-screen controls' channel of one world: the pedals, the left/right buttons and the
/// steering wheel write here, and so does the autopilot, which drives with exactly what a player
/// can touch. A world service, so a new world starts with everything let go.
/// </summary>
public sealed class DrivingInput
{
    public float Gas;
    public float Brake;
    /// <summary>From the left/right buttons or the wheel, -1..1.</summary>
    public float Steer;
    public bool Handbrake;

    /// <summary>Set while the autopilot drives: its steering wins over tilt and devices stay usable.</summary>
    public bool AutopilotDriving;

    /// <summary>The channel of <paramref name="world"/>, made on first use.</summary>
    public static DrivingInput Of(World world) => world.GetOrAddService(static _ => new DrivingInput());

    /// <summary>The channel of the current world.</summary>
    public static DrivingInput Current => Of(World.Current);

    /// <summary>Lets go of everything (scene change, controls hidden).</summary>
    public void Release()
    {
        Gas = 0f;
        Brake = 0f;
        Steer = 0f;
        Handbrake = false;
    }
}
