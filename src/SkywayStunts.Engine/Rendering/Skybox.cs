using System.Numerics;
using SkywayStunts.Engine.Core;

namespace SkywayStunts.Engine.Rendering;

/// <summary>
/// A procedural sky: a gradient from the zenith to the horizon to the ground, a sun disc with a
/// halo, and drifting clouds. It also suggests the light of its scene (sun colour, ambient, fog),
/// which <see cref="RenderSettings"/> uses unless the scene sets its own.
/// </summary>
public sealed class Skybox
{
    public Skybox(string name)
    {
        Name = name;
    }

    public string Name { get; }
    public Color ZenithColor { get; init; } = new(0.22f, 0.45f, 0.85f);
    public Color HorizonColor { get; init; } = new(0.72f, 0.85f, 0.96f);
    public Color GroundColor { get; init; } = new(0.42f, 0.5f, 0.58f);

    /// <summary>Direction towards the sun (normalised when used).</summary>
    public Vector3 SunDirection { get; init; } = Vector3.Normalize(new Vector3(-0.4f, 0.6f, 0.5f));
    public Color SunColor { get; init; } = new(1f, 0.95f, 0.85f);

    /// <summary>Angular radius of the disc in degrees.</summary>
    public float SunSize { get; init; } = 2.2f;

    /// <summary>0 = clear, 1 = overcast.</summary>
    public float CloudCover { get; init; } = 0.35f;
    public Color CloudColor { get; init; } = new(1f, 1f, 1f);

    /// <summary>Cloud drift in sky widths per minute.</summary>
    public float CloudSpeed { get; init; } = 0.25f;

    /// <summary>0..1 brightness of stars on the dark part of the sky.</summary>
    public float Stars { get; init; }

    /// <summary>Sunlight this sky suggests for the directional light.</summary>
    public float SunIntensity { get; init; } = 1.1f;

    /// <summary>Ambient light this sky suggests.</summary>
    public Color Ambient { get; init; } = new(0.42f, 0.47f, 0.56f);

    public static Skybox ClearDay { get; } = new("Clear Day");

    public static Skybox GoldenHour { get; } = new("Golden Hour")
    {
        ZenithColor = new(0.2f, 0.27f, 0.55f),
        HorizonColor = new(1f, 0.62f, 0.36f),
        GroundColor = new(0.36f, 0.26f, 0.28f),
        SunDirection = Vector3.Normalize(new Vector3(0.7f, 0.14f, 0.7f)),
        SunColor = new(1f, 0.72f, 0.45f),
        SunSize = 3.2f,
        CloudCover = 0.45f,
        CloudColor = new(1f, 0.78f, 0.66f),
        SunIntensity = 1.0f,
        Ambient = new(0.5f, 0.38f, 0.4f),
    };

    public static Skybox Overcast { get; } = new("Overcast")
    {
        ZenithColor = new(0.46f, 0.5f, 0.56f),
        HorizonColor = new(0.74f, 0.76f, 0.78f),
        GroundColor = new(0.4f, 0.42f, 0.44f),
        SunDirection = Vector3.Normalize(new Vector3(0.2f, 0.8f, 0.3f)),
        SunColor = new(0.9f, 0.92f, 0.95f),
        SunSize = 0f,
        CloudCover = 0.9f,
        CloudColor = new(0.86f, 0.87f, 0.9f),
        SunIntensity = 0.55f,
        Ambient = new(0.58f, 0.6f, 0.64f),
    };

    public static Skybox StarryNight { get; } = new("Starry Night")
    {
        ZenithColor = new(0.02f, 0.03f, 0.1f),
        HorizonColor = new(0.12f, 0.16f, 0.32f),
        GroundColor = new(0.05f, 0.06f, 0.1f),
        SunDirection = Vector3.Normalize(new Vector3(-0.5f, 0.45f, -0.6f)),
        SunColor = new(0.75f, 0.82f, 1f),
        SunSize = 1.6f,
        CloudCover = 0.2f,
        CloudColor = new(0.3f, 0.34f, 0.5f),
        Stars = 1f,
        SunIntensity = 0.45f,
        Ambient = new(0.18f, 0.22f, 0.36f),
    };

    public static Skybox CandyDusk { get; } = new("Candy Dusk")
    {
        ZenithColor = new(0.36f, 0.22f, 0.62f),
        HorizonColor = new(1f, 0.55f, 0.68f),
        GroundColor = new(0.3f, 0.2f, 0.38f),
        SunDirection = Vector3.Normalize(new Vector3(-0.6f, 0.22f, 0.75f)),
        SunColor = new(1f, 0.8f, 0.7f),
        SunSize = 2.8f,
        CloudCover = 0.4f,
        CloudColor = new(1f, 0.74f, 0.86f),
        Stars = 0.35f,
        SunIntensity = 0.9f,
        Ambient = new(0.48f, 0.38f, 0.55f),
    };

    /// <summary>The built-in skies, in a fixed order.</summary>
    public static IReadOnlyList<Skybox> Presets { get; } = [ClearDay, GoldenHour, Overcast, StarryNight, CandyDusk];

    /// <summary>The sky colour seen in direction <paramref name="dir"/> (without clouds or stars): also what fog blends to.</summary>
    public Color Sample(Vector3 dir)
    {
        dir = Vector3.Normalize(dir);
        float y = dir.Y;
        Color c = y >= 0
            ? Color.Lerp(HorizonColor, ZenithColor, MathF.Pow(y, 0.55f))
            : Color.Lerp(HorizonColor, GroundColor, MathF.Min(1, -y * 4));
        if (SunSize > 0)
        {
            float d = Vector3.Dot(dir, Vector3.Normalize(SunDirection));
            float halo = MathF.Pow(MathF.Max(d, 0), 64) * 0.5f;
            float disc = d > MathF.Cos(SunSize * MathF.PI / 180f) ? 1 : 0;
            c = c + SunColor * (halo + disc);
        }
        return c.WithAlpha(1);
    }
}

/// <summary>
/// Per-scene look: the sky, ambient light and distance fog. Each scene has its own settings;
/// the static members read and write those of the active scene.
/// </summary>
public sealed class RenderSettings
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Scene, RenderSettings> PerScene = new();

    /// <summary>The sky; null shows a plain <see cref="Camera.BackgroundColor"/>.</summary>
    public Skybox? Skybox { get; set; } = Skybox.ClearDay;

    /// <summary>Ambient light; null takes the sky's.</summary>
    public Color? AmbientColor { get; set; }

    public bool FogEnabled { get; set; } = true;

    /// <summary>Fog colour; null takes the sky's horizon colour.</summary>
    public Color? FogColor { get; set; }

    /// <summary>Distance where fog starts, metres.</summary>
    public float FogStart { get; set; } = 120f;

    /// <summary>Distance where fog hides everything, metres.</summary>
    public float FogEnd { get; set; } = 600f;

    public Color EffectiveAmbient => AmbientColor ?? Skybox?.Ambient ?? new Color(0.45f, 0.45f, 0.5f);
    public Color EffectiveFogColor => FogColor ?? Skybox?.HorizonColor ?? new Color(0.7f, 0.75f, 0.8f);

    /// <summary>The settings of <paramref name="scene"/>, made with defaults on first use.</summary>
    public static RenderSettings Of(Scene scene) => PerScene.GetValue(scene, static _ => new RenderSettings());

    /// <summary>The settings of the active scene.</summary>
    public static RenderSettings Active => Of(World.Current.ActiveScene);

    /// <summary>The active scene's sky (what the level controllers switch).</summary>
    public static Skybox? ActiveSkybox
    {
        get => Active.Skybox;
        set => Active.Skybox = value;
    }
}
