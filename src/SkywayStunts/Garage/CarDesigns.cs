using SkywayStunts.Engine.Rendering;

namespace SkywayStunts.Garage;

/// <summary>The body shapes the car models are built from.</summary>
public enum BodyStyle { Hatchback, Coupe, Sedan, Roadster, Suv, OffRoader, Muscle, LuxurySuv, Pickup, Supercar, Hypercar }

/// <summary>
/// One car of the row: its name, body style, size (metres), wheels, paint and chase-camera set-up.
/// Lengths run along the car (+Z forward), widths across it.
/// </summary>
public sealed record CarDesign(
    string Name, BodyStyle Style, float Length, float Width, float BodyHeight, float CabinHeight,
    float WheelRadius, float WheelBase, float Track, string Paint, float CameraDistance, float CameraHeight)
{
    public Color PaintColor => Color.FromHex(Paint);

    /// <summary>Distance between the wheel centres across the car: the tyres stand a little out of the body.</summary>
    public float WheelTrack => MathF.Max(Track, Width - 0.12f);

    /// <summary>Tyre width: chunky on the off-roaders, the pickup and the muscle car.</summary>
    public float WheelWidth => Style is BodyStyle.OffRoader or BodyStyle.Pickup or BodyStyle.Muscle ? 0.32f : 0.26f;

    /// <summary>Height of the sills above the road.</summary>
    public float SillHeight => WheelRadius * (Style is BodyStyle.OffRoader or BodyStyle.Pickup or BodyStyle.Suv or BodyStyle.LuxurySuv ? 0.8f : 0.55f);
}

/// <summary>The eleven cars, by car index 0–10. Names are this game's own.</summary>
public static class CarDesigns
{
    public static IReadOnlyList<CarDesign> All { get; } =
    [
        new("Pipit", BodyStyle.Hatchback, 3.9f, 1.75f, 0.62f, 0.62f, 0.33f, 2.45f, 1.50f, "#E8452C", 6.0f, 2.3f),
        new("Cordell", BodyStyle.Coupe, 4.3f, 1.82f, 0.58f, 0.48f, 0.35f, 2.60f, 1.56f, "#2F7DE1", 6.3f, 2.3f),
        new("Vantor", BodyStyle.Sedan, 4.7f, 1.85f, 0.62f, 0.55f, 0.36f, 2.80f, 1.58f, "#3A3F4B", 6.6f, 2.4f),
        new("Bramble", BodyStyle.Roadster, 4.0f, 1.72f, 0.56f, 0.32f, 0.34f, 2.40f, 1.46f, "#1F8A5B", 6.0f, 2.1f),
        new("Tarnvale", BodyStyle.Suv, 4.8f, 1.95f, 0.82f, 0.62f, 0.42f, 2.85f, 1.66f, "#C9CCD2", 7.0f, 2.7f),
        new("Quarrow", BodyStyle.OffRoader, 4.5f, 1.92f, 0.86f, 0.70f, 0.46f, 2.70f, 1.64f, "#D9A031", 6.9f, 2.8f),
        new("Thunderhoof", BodyStyle.Muscle, 4.8f, 1.92f, 0.64f, 0.46f, 0.38f, 2.85f, 1.62f, "#B3122E", 6.6f, 2.3f),
        new("Solvane", BodyStyle.LuxurySuv, 4.9f, 1.98f, 0.84f, 0.58f, 0.42f, 2.95f, 1.68f, "#F1F1EE", 7.1f, 2.7f),
        new("Haulbeck", BodyStyle.Pickup, 5.4f, 2.0f, 0.88f, 0.66f, 0.45f, 3.30f, 1.70f, "#2B5F8A", 7.6f, 2.9f),
        new("Zephyra", BodyStyle.Supercar, 4.5f, 1.98f, 0.46f, 0.40f, 0.36f, 2.70f, 1.68f, "#F5C518", 6.2f, 2.0f),
        new("Nimbrix", BodyStyle.Hypercar, 4.7f, 2.02f, 0.42f, 0.36f, 0.37f, 2.80f, 1.72f, "#7B2FF2", 6.4f, 2.0f),
    ];

    public static CarDesign Get(int car) => All[Math.Clamp(car, 0, All.Count - 1)];
}
