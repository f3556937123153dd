using System.Numerics;
using SkywayStunts.Engine.Rendering;

namespace SkywayStunts.Engine.Tracks;

/// <summary>The kind of place a track stands in: what the ground is made of and what stands on it.</summary>
public enum SettingTheme
{
    /// <summary>Open sea with green islands, palms and rocks.</summary>
    Sea,
    /// <summary>Sand dunes and terraced mesas with cacti.</summary>
    Desert,
    /// <summary>Flat blocks of towers with lit windows.</summary>
    City,
    /// <summary>Snowy peaks with pine woods.</summary>
    Snow,
    /// <summary>Black rock on a lava sea around a glowing cone.</summary>
    Volcano,
    /// <summary>A sea of cloud far below, floating islands.</summary>
    SkyIslands,
    /// <summary>Rolling hills covered in trees, a lake.</summary>
    Forest,
    /// <summary>A frozen sea with icebergs and glowing ice spires.</summary>
    Ice,
    /// <summary>Red rock walls cut by a river.</summary>
    Canyon,
    /// <summary>Grey craters and crystals under a black sky.</summary>
    Moon,
    /// <summary>A turquoise lagoon with a jungle shore.</summary>
    Lagoon,
    /// <summary>A dark grid floor with glowing pylons.</summary>
    Neon,
}

/// <summary>The sky of a setting: its gradient, sun, clouds and stars.</summary>
public sealed class SettingSky
{
    public string Zenith { get; set; } = "#3873D9";
    public string Horizon { get; set; } = "#B8D9F5";
    public string Ground { get; set; } = "#6B8094";
    public string Sun { get; set; } = "#FFF2D9";
    /// <summary>Degrees above the horizon.</summary>
    public float SunElevation { get; set; } = 40f;
    /// <summary>Degrees clockwise from +z, seen from above.</summary>
    public float SunAzimuth { get; set; } = 30f;
    public float SunSize { get; set; } = 2.2f;
    public float SunIntensity { get; set; } = 1.1f;
    public float Clouds { get; set; } = 0.35f;
    public string Cloud { get; set; } = "#FFFFFF";
    public float Stars { get; set; }
    public string Ambient { get; set; } = "#6B7890";
}

/// <summary>
/// Where a track stands: the theme of the ground and scenery, the palette of ground, water,
/// scenery, glow and the track itself, the sky and the fog. Colours are "#RRGGBB".
/// </summary>
public sealed class TrackSetting
{
    public SettingTheme Theme { get; set; } = SettingTheme.Sea;
    public SettingSky Sky { get; set; } = new();
    /// <summary>The low ground (sand, grass, rock).</summary>
    public string Ground { get; set; } = "#7A9A50";
    /// <summary>The high ground (snow caps, rock faces).</summary>
    public string High { get; set; } = "#8A8378";
    /// <summary>Water, lava, cloud or ice at <see cref="WaterLevel"/>; empty for none.</summary>
    public string Water { get; set; } = "";
    public float WaterLevel { get; set; } = 2f;
    /// <summary>The main colour of trees, towers, rocks.</summary>
    public string Scenery { get; set; } = "#3F7A3A";
    /// <summary>A second colour of the scenery (trunks, roofs, crystals).</summary>
    public string Accent { get; set; } = "#7A5A3A";
    /// <summary>What glows: windows, lava, neon; empty for nothing.</summary>
    public string Glow { get; set; } = "";
    /// <summary>The track's palette: deck, edges and trim, pillars (empty keeps the style's).</summary>
    public string Road { get; set; } = "";
    public string Side { get; set; } = "";
    public string Trim { get; set; } = "";
    public string Pillar { get; set; } = "";
    public float FogStart { get; set; } = 160f;
    public float FogEnd { get; set; } = 700f;
    /// <summary>0 takes the sky's horizon.</summary>
    public string Fog { get; set; } = "";
    /// <summary>How much stands around: 0 bare to 2 crowded.</summary>
    public float Density { get; set; } = 1f;
    public int Seed { get; set; } = 1;

    /// <summary>The first problem of the setting, or null.</summary>
    public string? Validate()
    {
        foreach (var (name, value, optional) in Colours())
        {
            if (optional && string.IsNullOrEmpty(value)) continue;
            if (!Color.TryParseHex(value, out _)) return $"setting: {name} must be a colour \"#RRGGBB\" (got \"{value}\")";
        }
        if (Sky == null) return "setting: sky is missing";
        if (!(FogStart >= 0f && FogEnd > FogStart && FogEnd <= 5000f)) return $"setting: fog must run from 0 or more to at most 5000 m, start before end (got {FogStart}..{FogEnd})";
        if (!(Density >= 0f && Density <= 2f)) return $"setting: density must be between 0 and 2 (got {Density})";
        if (!(WaterLevel >= -50f && WaterLevel <= 100f)) return $"setting: water level must be between -50 and 100 m (got {WaterLevel})";
        if (!(Sky.SunElevation >= -10f && Sky.SunElevation <= 90f)) return $"setting: sun elevation must be between -10 and 90 degrees (got {Sky.SunElevation})";
        if (!float.IsFinite(Sky.SunAzimuth)) return "setting: sun azimuth must be a number";
        if (!(Sky.SunSize >= 0f && Sky.SunSize <= 20f)) return $"setting: sun size must be between 0 and 20 degrees (got {Sky.SunSize})";
        if (!(Sky.SunIntensity >= 0f && Sky.SunIntensity <= 3f)) return $"setting: sun intensity must be between 0 and 3 (got {Sky.SunIntensity})";
        if (!(Sky.Clouds >= 0f && Sky.Clouds <= 1f) || !(Sky.Stars >= 0f && Sky.Stars <= 1f)) return "setting: clouds and stars must be between 0 and 1";
        return null;
    }

    private IEnumerable<(string, string, bool)> Colours()
    {
        yield return ("ground", Ground, false);
        yield return ("high", High, false);
        yield return ("water", Water, true);
        yield return ("scenery", Scenery, false);
        yield return ("accent", Accent, false);
        yield return ("glow", Glow, true);
        yield return ("road", Road, true);
        yield return ("side", Side, true);
        yield return ("trim", Trim, true);
        yield return ("pillar", Pillar, true);
        yield return ("fog", Fog, true);
        if (Sky == null) yield break;
        yield return ("sky zenith", Sky.Zenith, false);
        yield return ("sky horizon", Sky.Horizon, false);
        yield return ("sky ground", Sky.Ground, false);
        yield return ("sky sun", Sky.Sun, false);
        yield return ("sky cloud", Sky.Cloud, false);
        yield return ("sky ambient", Sky.Ambient, false);
    }

    /// <summary>Direction towards the sun.</summary>
    public Vector3 SunDirection
    {
        get
        {
            float el = Sky.SunElevation * MathF.PI / 180f, az = Sky.SunAzimuth * MathF.PI / 180f;
            return Vector3.Normalize(new Vector3(MathF.Sin(az) * MathF.Cos(el), MathF.Sin(el), MathF.Cos(az) * MathF.Cos(el)));
        }
    }

    /// <summary>The sky of this setting.</summary>
    public Skybox ToSkybox(string name) => new(name)
    {
        ZenithColor = Color.FromHex(Sky.Zenith),
        HorizonColor = Color.FromHex(Sky.Horizon),
        GroundColor = Color.FromHex(Sky.Ground),
        SunColor = Color.FromHex(Sky.Sun),
        SunDirection = SunDirection,
        SunSize = Sky.SunSize,
        SunIntensity = Sky.SunIntensity,
        CloudCover = Sky.Clouds,
        CloudColor = Color.FromHex(Sky.Cloud),
        Stars = Sky.Stars,
        Ambient = Color.FromHex(Sky.Ambient),
    };

    /// <summary>The style's track materials recoloured with this setting's palette.</summary>
    public TrackMaterials Recolour(TrackMaterials m)
    {
        if (Opt(Road) is { } road) m.Road.Color = road;
        if (Opt(Side) is { } side) m.Side.Color = side;
        if (Opt(Trim) is { } trim)
        {
            m.Trim.Color = trim;
            if (m.Trim.Unlit) m.Trim.Emissive = trim.Scaled(0.6f);
        }
        if (Opt(Pillar) is { } pillar) m.Pillar.Color = pillar;
        return m;
    }

    /// <summary>Puts the sky's light and this setting's fog into <paramref name="settings"/>.</summary>
    public void ApplyFog(RenderSettings settings)
    {
        settings.FogEnabled = true;
        settings.FogStart = FogStart;
        settings.FogEnd = FogEnd;
        settings.FogColor = Opt(Fog);
    }

    internal static Color? Opt(string hex) => string.IsNullOrEmpty(hex) ? null : Color.FromHex(hex);
}
