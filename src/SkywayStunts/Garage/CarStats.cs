using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Progress;

namespace SkywayStunts.Garage;

/// <summary>The three driving settings a level hands to the car's vehicle controller.</summary>
public readonly record struct DriveStats(float TopSpeed, float SteeringAngle, float EngineTorque);

/// <summary>
/// How a car's stored upgrades reach its vehicle controller. At a level or free-drive start the
/// car gets "speed"v as top speed, "steering"v as steering angle and "accel"v as engine torque,
/// exactly as stored; while the nitro is held its top speed is "Nitro"v; when the nitro ends,
/// top speed and torque return to "speed"v and "accel"v.
/// <para>
/// Car 10 has no stored record. It drives on built-in stats instead — top speed 125, steering
/// angle 36°, engine torque 23000: a notch above car 9's base record, as the dearest car of the
/// row should be, without the upgrades of the others. Its nitro leaves the top speed unchanged.
/// </para>
/// </summary>
public static class CarStats
{
    /// <summary>The car without a stored record.</summary>
    public const int BuiltInCar = 10;

    /// <summary>Car 10's built-in stats.</summary>
    public static readonly DriveStats BuiltIn = new(125f, 36f, 23000f);

    /// <summary>Cars in the row: 0 to 10.</summary>
    public const int CarCount = 11;

    public static bool HasRecord(int car) => (uint)car < Keys.UpgradeCarCount;

    /// <summary>The stats a level run starts with for car <paramref name="car"/>.</summary>
    public static DriveStats AtStart(KeyValueStore store, int car)
    {
        if (!HasRecord(car)) return BuiltIn;
        return new DriveStats(Speed(store, car), Steering(store, car), Accel(store, car));
    }

    /// <summary>The top speed while the nitro burns; null (leave it as it is) for a car without a record.</summary>
    public static float? NitroTopSpeed(KeyValueStore store, int car) =>
        HasRecord(car) ? Positive(store, Keys.Nitro(car), CarFirstRunValues.Cars[car].Nitro) : null;

    /// <summary>Top speed and torque once the nitro ends; null (leave them) for a car without a record.</summary>
    public static (float TopSpeed, float EngineTorque)? AfterNitro(KeyValueStore store, int car) =>
        HasRecord(car) ? (Speed(store, car), Accel(store, car)) : null;

    private static float Speed(KeyValueStore store, int car) => Positive(store, Keys.Speed(car), CarFirstRunValues.Cars[car].Speed);

    private static float Accel(KeyValueStore store, int car) => Positive(store, Keys.Accel(car), CarFirstRunValues.Cars[car].Accel);

    private static float Steering(KeyValueStore store, int car)
    {
        var key = Keys.Steering(car);
        float stored = key.Get(store);
        if (float.IsFinite(stored) && stored > 0) return stored;
        float base_ = CarFirstRunValues.Cars[car].Steering;
        StoredRange.Report(store, key.Name, stored, base_, "not a steering angle a car can drive with");
        return base_;
    }

    /// <summary>
    /// A stat as stored, but one no upgrade can give (0 or below, as a damaged or hand-edited store may
    /// hold) is read as the car's first-run value, so the car still drives; the store is left alone.
    /// </summary>
    private static float Positive(KeyValueStore store, IntKey key, int firstRun)
    {
        int stored = key.Get(store);
        if (stored > 0) return stored;
        StoredRange.Report(store, key.Name, stored, firstRun, "not a value a car can drive with");
        return firstRun;
    }

    /// <summary>
    /// The stored car index, brought into 0–10 when the store holds something else (a damaged
    /// store): the nearest car is used and stored, with a log line.
    /// </summary>
    public static int SelectedCar(KeyValueStore store)
    {
        int stored = Keys.Vehical.Get(store);
        if ((uint)stored < CarCount) return stored;
        int car = Math.Clamp(stored, 0, CarCount - 1);
        Log.Warn($"The stored car index {stored} is out of range; driving car {car} instead.");
        Keys.Vehical.Set(store, car);
        return car;
    }
}
