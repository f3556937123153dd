namespace SkywayStunts.Progress;

/// <summary>First-run upgrade record of one car (cars 0–9): stats, range texts, next-step prices and bar fills. Counts start at 0.</summary>
public sealed record CarFirstRunValues(
    int Speed, string SpeedText, int SpeedCoins,
    int Nitro, string NitroText, int NitroCoins,
    int Accel, string AccelText, int AccelCoins,
    float Steering, string SteeringText, int SteeringCoins,
    float SpeedFillBar, float NitroFillBar, float AccelFillBar, float StrFillBar)
{
    /// <summary>The record of every car 0–9, by car index.</summary>
    public static IReadOnlyList<CarFirstRunValues> Cars { get; } =
    [
        new(100, "200 - 210", 300, 180, "15 - 16", 500, 20000, "1.5 - 2.5", 200, 32f, "20 - 21.5", 500, 0.25f, 0.4f, 0.52f, 0.4f),
        new(100, "220 - 230", 400, 180, "18 - 19", 700, 20000, "2.5 - 3.5", 200, 32f, "22.5 - 23", 600, 0.3f, 0.45f, 0.53f, 0.5f),
        new(100, "240 - 250", 500, 180, "16 - 17", 800, 21000, "4.5 - 5.5", 300, 33f, "22 - 23.5", 700, 0.37f, 0.5f, 0.54f, 0.6f),
        new(110, "260 - 270", 600, 180, "19 - 20", 800, 21000, "6.5 - 7.5", 300, 34f, "21 - 22.5", 500, 0.41f, 0.5f, 0.55f, 0.5f),
        new(110, "270 - 280", 700, 190, "21 - 22", 900, 22000, "8.5 - 9.5", 400, 35f, "23 - 25.5", 400, 0.45f, 0.55f, 0.52f, 0.45f),
        new(110, "280 - 290", 800, 190, "14 - 15", 1000, 22000, "5.5 - 6.5", 400, 35f, "24 - 26.5", 500, 0.5f, 0.55f, 0.53f, 0.55f),
        new(110, "290 - 300", 900, 190, "21 - 22", 1500, 23000, "3.5 - 4.5", 500, 37f, "24.5 - 26", 600, 0.55f, 0.6f, 0.52f, 0.56f),
        new(110, "300 - 310", 1000, 200, "22 - 23", 2000, 24000, "7.5 - 8.5", 500, 38f, "25 - 26", 700, 0.57f, 0.6f, 0.54f, 0.5f),
        new(115, "310 - 320", 1100, 200, "23 - 24", 2200, 24000, "9.5 - 10.5", 600, 39f, "26.5 - 28", 800, 0.6f, 0.61f, 0.51f, 0.61f),
        new(120, "320 - 330", 1200, 200, "27 - 28", 2500, 25000, "10.5 - 11.5", 600, 40f, "29 - 30", 1000, 0.63f, 0.62f, 0.6f, 0.63f),
    ];
}
