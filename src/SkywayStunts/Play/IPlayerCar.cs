using System.Numerics;

namespace SkywayStunts.Play;

/// <summary>
/// What the level logic needs of the player's car: the three driving settings, switching its
/// vehicle controller and engine, putting it somewhere without momentum, and what the HUD and
/// the tutorial read back. The car's drive component implements it over the vehicle package.
/// </summary>
public interface IPlayerCar
{
    /// <summary>Top speed, in the vehicle controller's units (km/h).</summary>
    float TopSpeed { get; set; }

    /// <summary>Maximum steering angle, degrees.</summary>
    float SteeringAngle { get; set; }

    /// <summary>Engine torque, in the vehicle controller's units.</summary>
    float EngineTorque { get; set; }

    /// <summary>While false the car takes no input and its engine does not drive.</summary>
    bool ControllerEnabled { get; set; }

    /// <summary>Switches the engine off (the car rolls on).</summary>
    void KillEngine();

    /// <summary>A kinematic body ignores forces and keeps still.</summary>
    bool IsKinematic { get; set; }

    /// <summary>Places the car, dropping its momentum.</summary>
    void Teleport(Vector3 position, Quaternion rotation);

    /// <summary>Current speed in km/h, for the HUD.</summary>
    float SpeedKmh { get; }

    /// <summary>The gas input this frame, 0–1 (the tutorial waits for the first press).</summary>
    float GasInput { get; }

    /// <summary>The follow distance of the car's own camera configuration.</summary>
    float CameraDistance { get; }
}
