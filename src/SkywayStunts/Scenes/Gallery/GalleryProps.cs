/*
 * Small components that keep the gallery scene moving and let a developer change its look. They
 * work independently: each reads its public fields and the engine's clock or input, then moves its
 * own object, plays its effects or changes a global setting. The two camera components place their
 * object in LateUpdate, while the car moves in Update. The car path also needs its points filled
 * in before Start, which measures them once.
 */
using System.Numerics;
using SkywayStunts.Engine.Audio;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Rendering;

namespace SkywayStunts.Scenes.Gallery;

/// <summary>Circles its camera round a point, looking at it.</summary>
public sealed class GalleryOrbit : Component
{
    public Vector3 Target;
    public float Radius = 30f;
    public float Height = 10f;
    public float DegreesPerSecond = 6f;
    public float StartDegrees = 200f;
    public bool Drive = true;

    /// <summary>
    /// The angle comes straight from the game time rather than a running sum, so frame rate does
    /// not affect it. At 6 degrees a second a circle takes 60 seconds; with Drive off the camera
    /// holds StartDegrees, measured from +z towards +x.
    /// </summary>
    protected override void LateUpdate()
    {
        float a = (StartDegrees + (Drive ? Time.GameTime * DegreesPerSecond : 0)) * MathF.PI / 180f;
        Transform.Position = Target + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        Transform.LookAt(Target);
    }
}

/// <summary>Keeps its object a fixed offset behind another, looking back at it (the rear view).</summary>
public sealed class GalleryFollow : Component
{
    public Transform? Target;
    public Vector3 Offset = new(0, 2.2f, 5.5f);
    public Vector3 LookOffset = new(0, 0.8f, 0);

    protected override void LateUpdate()
    {
        if (Target == null) return;
        // The offset is in the target's own space, so the view swings round as the target turns.
        Transform.Position = Target.TransformPoint(Offset);
        Transform.LookAt(Target.TransformPoint(LookOffset));
    }
}

/// <summary>Fires its confetti every few seconds, with a pop.</summary>
public sealed class GalleryCelebration : Component
{
    public float Every = 4f;
    private float _next = 0.5f;

    protected override void Update()
    {
        if (Time.GameTime < _next) return;
        // Counted from the moment it fires, so after a long frame there is one burst and a full
        // wait, not several to catch up.
        _next = Time.GameTime + Every;
        GetComponent<ParticleSystem>()?.Play();
        GetComponent<AudioSource>()?.PlayOneShot(AudioClips.StarPop, 0.5f);
    }
}

/// <summary>Drives the show car round the road's loop, wheels turning.</summary>
public sealed class GalleryCarPath : Component
{
    public List<Vector3> Path = new();
    public float Speed = 9f;
    public Transform[] Wheels = [];
    public float WheelRadius = 0.38f;
    private float _distance;
    private float[] _cumulative = [];

    protected override void Start()
    {
        // Entry i is the path length from the first point to point i. It is not measured again, so
        // later changes to Path are not picked up.
        _cumulative = new float[Path.Count];
        for (int i = 1; i < Path.Count; i++) _cumulative[i] = _cumulative[i - 1] + Vector3.Distance(Path[i], Path[i - 1]);
    }

    protected override void Update()
    {
        if (Path.Count < 2) return;
        float total = _cumulative[^1];
        // Runs over a there-and-back trip of twice the length. On a 100 m path, 130 gives d = 70
        // with the car heading back.
        _distance = (_distance + Speed * Time.DeltaTime) % (2 * total);
        // Out and back along the ribbon.
        float d = _distance <= total ? _distance : 2 * total - _distance;
        bool back = _distance > total;
        int i = 1;
        while (i < _cumulative.Length - 1 && _cumulative[i] < d) i++;
        // The search stopped at the first point at or beyond d: with lengths 0, 10, 25 and d = 12,
        // i is 2 and t is 2 / 15.
        float seg = _cumulative[i] - _cumulative[i - 1];
        float t = seg > 0 ? (d - _cumulative[i - 1]) / seg : 0;
        var p = Vector3.Lerp(Path[i - 1], Path[i], t);
        var dir = Vector3.Normalize(Path[i] - Path[i - 1]) * (back ? -1 : 1);
        Transform.Position = p;
        Transform.LookAt(p + dir);
        // Distance over radius gives the turn in radians. It keeps its sign on the way back
        // because the car itself faces about.
        float spin = Speed * Time.DeltaTime / WheelRadius;
        foreach (var w in Wheels) w.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, spin);
    }
}

/// <summary>Developer keys of the gallery: 1–5 pick a sky, Q cycles the quality level.</summary>
public sealed class GalleryKeys : Component
{
    protected override void Update()
    {
        // Relies on the digit keys having consecutive values, and stops at nine or at the last
        // preset.
        for (int i = 0; i < Skybox.Presets.Count && i < 9; i++)
            if (Input.GetKeyDown(Key.Alpha1 + i)) RenderSettings.ActiveSkybox = Skybox.Presets[i];
        if (Input.GetKeyDown(Key.Q))
        {
            // Goes 1, 3, 5 and back to 1; a level in between moves up, so 2 goes to 3 and 4 to 5.
            int next = QualitySettings.Level >= 5 ? 1 : QualitySettings.Level >= 3 ? 5 : 3;
            QualitySettings.SetQualityLevel(next);
        }
    }
}
