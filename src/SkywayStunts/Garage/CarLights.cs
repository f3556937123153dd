using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Engine.Vehicles;

namespace SkywayStunts.Garage;

/// <summary>
/// The tail and reversing lights of one car: the tail lights glow dim red and flare when the brakes
/// are on, the reversing lights come on in reverse. A showroom car, which has no vehicle, keeps its
/// tail lights at their dim glow.
/// </summary>
public sealed class CarLights : Component
{
    private static readonly Color TailDim = new(0.22f, 0.01f, 0.01f);
    private static readonly Color TailBright = new(1.6f, 0.12f, 0.06f);
    private static readonly Color ReverseOff = new(0.05f, 0.05f, 0.05f);
    private static readonly Color ReverseOn = new(1.1f, 1.1f, 1.05f);

    private VehicleController? _car;

    public Material Tail { get; } = new("car tail lights", new Color(0.4f, 0.03f, 0.03f)) { Emissive = TailDim, Gloss = 0.7f };

    public Material Reverse { get; } = new("car reversing lights", new Color(0.75f, 0.75f, 0.78f)) { Emissive = ReverseOff, Gloss = 0.7f };

    public bool BrakeLightsOn { get; private set; }

    public bool ReversingLightsOn { get; private set; }

    protected override void Start() => _car = GetComponent<VehicleController>();

    protected override void LateUpdate()
    {
        if (_car == null) return;
        bool brake = _car.Braking, reverse = _car.IsReversing;
        if (brake != BrakeLightsOn)
        {
            BrakeLightsOn = brake;
            Tail.Emissive = brake ? TailBright : TailDim;
        }
        if (reverse != ReversingLightsOn)
        {
            ReversingLightsOn = reverse;
            Reverse.Emissive = reverse ? ReverseOn : ReverseOff;
        }
    }
}
