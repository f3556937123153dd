using System.Numerics;

namespace SkywayStunts.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour, an optional generated texture pattern (tinted by the colour) with
/// offset and scale, glow, and whether lighting and blending apply. Materials are shared by
/// reference: recolouring one recolours every renderer that uses it, as the garage paint does.
/// </summary>
public sealed class Material
{
    private Color _color = Color.White;
    private Vector2 _offset;
    private Vector2 _scale = Vector2.One;

    public Material(string name = "material")
    {
        Name = name;
    }

    public Material(string name, Color color, TexturePattern pattern = TexturePattern.None)
    {
        Name = name;
        _color = color;
        Pattern = pattern;
    }

    public string Name { get; set; }

    /// <summary>Base colour; its alpha is used when <see cref="Transparent"/> is set.</summary>
    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>The generated texture multiplied with <see cref="Color"/>.</summary>
    public TexturePattern Pattern { get; set; }

    /// <summary>Texture coordinate offset (the scrolling-texture prop writes this every frame).</summary>
    public Vector2 TextureOffset
    {
        get => _offset;
        set => _offset = value;
    }

    /// <summary>Texture repeats per unit of texture coordinate.</summary>
    public Vector2 TextureScale
    {
        get => _scale;
        set => _scale = value;
    }

    /// <summary>Light the surface gives off by itself, added after lighting (black = none).</summary>
    public Color Emissive { get; set; } = Color.Black;

    /// <summary>Shown at full colour, ignoring lights and fog's darkening (signs, sky props, effects).</summary>
    public bool Unlit { get; set; }

    /// <summary>
    /// Lit at its corners and shaded smoothly in between: sun, ambient and point lights, but no
    /// shadows and no highlights. For wide backdrops (a showroom's floor and wall) that fill the
    /// screen, where per-pixel lighting costs most; mesh them finely enough (about a metre) for a
    /// point light's pool to stay round.
    /// </summary>
    public bool VertexLit { get; set; }

    /// <summary>Blended by the colour's alpha and drawn after opaque surfaces.</summary>
    public bool Transparent { get; set; }

    /// <summary>Shine of highlights, 0 = matte, 1 = glossy paint.</summary>
    public float Gloss { get; set; } = 0.2f;

    /// <summary>A copy with the same settings (for a per-object tint that must not touch the shared one).</summary>
    public Material Clone(string? name = null) => new(name ?? Name)
    {
        _color = _color,
        Pattern = Pattern,
        _offset = _offset,
        _scale = _scale,
        Emissive = Emissive,
        Unlit = Unlit,
        VertexLit = VertexLit,
        Transparent = Transparent,
        Gloss = Gloss,
    };

    public override string ToString() => $"{Name} {Color.ToHex(true)} {Pattern}";
}
