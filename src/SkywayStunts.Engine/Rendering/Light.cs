using SkywayStunts.Engine.Core;

namespace SkywayStunts.Engine.Rendering;

public enum LightType { Directional, Point }

/// <summary>
/// A light. Directional lights shine along their object's forward (the brightest is the sun, which
/// casts the shadows); point lights glow round their object up to <see cref="Range"/> metres.
/// </summary>
public sealed class Light : Component, IRegistered
{
    private World? _world;

    int IRegistered.RegistryIndex { get; set; } = -1;

    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;

    /// <summary>Brightness multiplier (the pulsing-light prop writes this every frame).</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of a point light in metres.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Whether this light casts shadows (the sun only, at the higher quality levels).</summary>
    public bool Shadows { get; set; } = true;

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
