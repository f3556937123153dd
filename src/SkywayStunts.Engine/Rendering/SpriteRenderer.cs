using System.Numerics;
using SkywayStunts.Engine.Core;

namespace SkywayStunts.Engine.Rendering;

/// <summary>The pictures a sprite can show without an image file.</summary>
public enum SpriteShape { Square, Circle, Glow, Ring, Star, Arrow, Picture }

/// <summary>
/// A flat picture in the 3D scene, centred on its object: facing the camera (billboard) or lying in
/// the object's XY plane. Its colour (with alpha) lives in its own material so fades work the way
/// the game expects (reading and writing the material's colour).
/// </summary>
public sealed class SpriteRenderer : Component, IRegistered
{
    private World? _world;

    int IRegistered.RegistryIndex { get; set; } = -1;

    public SpriteShape Shape { get; set; } = SpriteShape.Circle;

    /// <summary>The picture for <see cref="SpriteShape.Picture"/>.</summary>
    public TextureImage? Picture { get; set; }

    /// <summary>Size in metres (before the object's scale).</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Turns to face the camera; otherwise lies in the object's XY plane, seen from both sides.</summary>
    public bool Billboard { get; set; } = true;

    /// <summary>Added to what is behind it (glows, flares) instead of covering it.</summary>
    public bool Additive { get; set; }

    /// <summary>The sprite's material: unlit and transparent.</summary>
    public Material Material { get; set; } = new("sprite") { Unlit = true, Transparent = true };

    /// <summary>The material's colour, alpha included.</summary>
    public Color Color
    {
        get => Material.Color;
        set => Material.Color = value;
    }

    protected internal override void OnEnable()
    {
        _world = GameObject.World;
        RenderRegistry.For(_world).Add(this);
    }

    protected internal override void OnDisable()
    {
        if (_world != null) RenderRegistry.For(_world).Remove(this);
    }
}
