namespace SkywayStunts.Desktop;

/// <summary>
/// What a quality level changes in the window: 0–1 low, 2–3 medium, 4–5 high (the game offers 1,
/// 3 and 5). <see cref="Detail"/> scales the distance at which meshes with a far stand-in switch to it.
/// </summary>
public sealed record QualityProfile(string Name, int ShadowMapSize, bool Msaa, float DrawDistance, bool Anisotropic, int PointLights, float Detail)
{
    public static readonly QualityProfile Low = new("low", 0, false, 260f, false, 0, 0.6f);
    public static readonly QualityProfile Medium = new("medium", 1024, false, 480f, false, 2, 1f);
    public static readonly QualityProfile High = new("high", 2048, true, 900f, true, 4, 2f);

    public bool Shadows => ShadowMapSize > 0;

    public static QualityProfile For(int level) => level <= 1 ? Low : level <= 3 ? Medium : High;
}
