using SkywayStunts.Engine.Core;

namespace SkywayStunts.Engine.Vehicles;

/// <summary>
/// The package's on-screen boost input. The game's nitro button sets <see cref="Pressed"/>; while any
/// boost input is pressed, the player's car gets its own nitro thrust on top of the game's settings.
/// </summary>
public sealed class BoostInput : Component
{
    private static readonly List<BoostInput> Instances = new();

    /// <summary>True while any active boost input of the current world is pressed.</summary>
    public static bool AnyPressed
    {
        get
        {
            for (int i = 0; i < Instances.Count; i++)
            {
                var b = Instances[i];
                if (b.Pressed && b.IsActiveAndEnabled && ReferenceEquals(b.GameObject.World, World.Current)) return true;
            }
            return false;
        }
    }

    /// <summary>Set by the game's nitro button on pointer down, cleared on pointer up.</summary>
    public bool Pressed { get; set; }

    protected internal override void OnEnable()
    {
        if (!Instances.Contains(this)) Instances.Add(this);
    }

    protected internal override void OnDisable() => Instances.Remove(this);

    protected internal override void OnDestroy() => Instances.Remove(this);
}

/// <summary>Per-car settings of the chase camera: how far behind and how high above it sits.</summary>
public sealed class CameraConfig
{
    public float Distance { get; set; } = 6.5f;
    public float Height { get; set; } = 2.4f;
    /// <summary>Height above the car's origin that the camera looks at.</summary>
    public float LookHeight { get; set; } = 1.1f;
}
