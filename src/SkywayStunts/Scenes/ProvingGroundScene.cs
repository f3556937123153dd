/*
 * Lays out a drivable test track and gives it small versions of the game's rules. Build turns the
 * description from Track into a world, puts a car at its start pose and connects the on-screen
 * display to the car. In play, ProvingGroundDriver reacts to the triggers the car enters: it keeps
 * the counts and the respawn pose, and calls Refill on ProvingGroundNitro for a nitro pick-up.
 * ProvingGroundNitro passes pointer presses to the BoostInput on the same object while its gauge
 * has fuel. The driver reaches the texts and the button through public fields that Build fills
 * last, and checks them for null.
 */
using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Physics;
using SkywayStunts.Engine.Rendering;
using SkywayStunts.Engine.Tracks;
using SkywayStunts.Engine.UI;
using SkywayStunts.Engine.Vehicles;

namespace SkywayStunts.Scenes;

/// <summary>
/// Developer scene "ProvingGround": one track with every piece kind (banked turns, a kicker jump,
/// slalom, a descent, a narrow beam, a plaza with hurdles, a climb, a drop jump), items along it,
/// a car, the chase camera and the on-screen controls. Drive it with the keyboard (WASD / arrows,
/// Space handbrake, Shift or N nitro), the mouse on the on-screen controls, or a gamepad. Falling
/// off puts the car back at the last gate.
/// </summary>
public static class ProvingGroundScene
{
    public const string Name = "ProvingGround";

    public static SceneDefinition Definition { get; } = new(Name, Build);

    /// <summary>The proving ground's track.</summary>
    public static TrackDescription Track()
    {
        // The rise is half the ramp's length times tan 15°, about 2.68 m, which suits a slope that
        // grows evenly from level to 15° at the lip. A straight ramp with this rise would climb at
        // under 8°. If the 20 m ramps below change length, the 10 here must change with them.
        float kicker = 10f * MathF.Tan(15f * MathF.PI / 180f);  // a 20 m ramp that leaves at 15°
        var d = new TrackDescription
        {
            Name = "Proving Ground",
            Style = TrackStyle.Racing,
            Width = 10f,
            Height = 30f,
            Pieces =
            {
                TrackPiece.Straight(90f),
                TrackPiece.Turn(left: true, angle: 90f, radius: 40f, bank: 8f),
                TrackPiece.Straight(70f),
                TrackPiece.RampUp(20f, kicker),
                TrackPiece.Gap(18f),
                TrackPiece.Straight(90f),
                TrackPiece.Turn(left: false, angle: 90f, radius: 35f, bank: 10f),
                TrackPiece.Slalom(120f, 3.5f, 3),
                TrackPiece.Straight(40f),
                TrackPiece.RampDown(40f, 6f),
                TrackPiece.Straight(20f),
                TrackPiece.Beam(60f, 4f),
                TrackPiece.Straight(30f),
                TrackPiece.Plaza(60f, 40f),
                TrackPiece.Straight(40f),
                TrackPiece.Turn(left: false, angle: 120f, radius: 45f, bank: 6f),
                TrackPiece.RampUp(50f, 6f),
                TrackPiece.Straight(40f),
                TrackPiece.Turn(left: true, angle: 60f, radius: 60f),
                TrackPiece.Straight(180f),
                TrackPiece.RampUp(20f, kicker),
                TrackPiece.Gap(22f, rise: -2f),
                TrackPiece.Straight(90f),
            },
        };
        // Items are placed by distance along the centre line, so the line is laid out from the
        // finished list of pieces before the items are added.
        var line = TrackLayout.CentreLine(d);
        // Gives the distance where piece i begins. The index is the piece's place in Pieces,
        // counted from 0: 2 is the 70 m straight, 7 the slalom, 11 the beam, 13 the plaza, 19 the
        // 180 m straight. Adding or removing a piece shifts the later numbers, and the items below
        // must follow.
        float Piece(int i) => line.Distance(FirstSample(line, i));
        d.Items.Add(new TrackItem(TrackItemKinds.Coin, 25f, 0f, count: 8, spacing: 5f));
        d.Items.Add(new TrackItem(TrackItemKinds.Nitro, 70f, -2.5f));
        d.Items.Add(new TrackItem(TrackItemKinds.Checkpoint, Piece(2) + 20f));
        d.Items.Add(new TrackItem(TrackItemKinds.Coin, Piece(5) + 20f, 2f, count: 6, spacing: 6f));
        d.Items.Add(new TrackItem(TrackItemKinds.Checkpoint, Piece(5) + 60f));
        d.Items.Add(new TrackItem(TrackItemKinds.Coin, Piece(7) + 10f, 0f, count: 10, spacing: 10f));
        d.Items.Add(new TrackItem(TrackItemKinds.Checkpoint, Piece(10) + 10f));
        d.Items.Add(new TrackItem(TrackItemKinds.Coin, Piece(11) + 8f, 0f, count: 6, spacing: 8f));
        d.Items.Add(new TrackItem(TrackItemKinds.Hurdle, Piece(13) + 20f, -12f));
        d.Items.Add(new TrackItem(TrackItemKinds.Hurdle, Piece(13) + 40f, 12f));
        d.Items.Add(new TrackItem(TrackItemKinds.Nitro, Piece(13) + 30f, 6f));
        d.Items.Add(new TrackItem(TrackItemKinds.Checkpoint, Piece(14) + 20f));
        d.Items.Add(new TrackItem(TrackItemKinds.SpeedPad, Piece(19) + 30f));
        d.Items.Add(new TrackItem(TrackItemKinds.Coin, Piece(19) + 60f, -2f, count: 10, spacing: 8f));
        d.Items.Add(new TrackItem(TrackItemKinds.Checkpoint, Piece(22) + 10f));
        // Counted back from the end of the line, so the finish keeps its 20 m of run-out when
        // pieces change length.
        d.Items.Add(new TrackItem(TrackItemKinds.Finish, line.Length - 20f));
        return d;
    }

    /// <summary>
    /// Returns the sample just before the first one of the piece, so distances are not measured
    /// from inside it. If samples 0 to 44 belong to piece 0 and 45 opens piece 1, piece 1 gives 44,
    /// while piece 0 gives 0 through the Max.
    /// </summary>
    private static int FirstSample(TrackCentreLine line, int piece)
    {
        for (int i = 0; i < line.Count; i++)
            if (line.PieceIndex(i) == piece) return Math.Max(0, i - 1);
        // A piece without samples falls back to the last sample, so its items are measured from
        // the end of the line.
        return line.Count - 1;
    }

    public static void Build(Scene scene)
    {
        RenderSettings.Of(scene).Skybox = Skybox.ClearDay;
        RenderSettings.Of(scene).FogStart = 250f;
        RenderSettings.Of(scene).FogEnd = 1200f;

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.9f, 0f);
        sun.AddComponent<Light>().Intensity = 1.1f;

        var track = TrackBuilder.Build(Track(), new TrackBuildOptions { Ground = true });
        // Carries the look of the ground alone: the object gets a renderer here and no collider.
        var groundLook = new GameObject("Ground look");
        groundLook.AddComponent<MeshRenderer>().Set(
            MeshBuilder.Build("Ground", b => b.Plane(3000f, 3000f, 0.05f)),
            new Material("Grass", new Color(0.36f, 0.55f, 0.3f), TexturePattern.Noise));
        groundLook.GetComponent<MeshRenderer>()!.Static = true;

        var start = track.StartPose;
        // The callback dresses the template before it is instantiated, so the car comes with its
        // tag, look and driver. The start pose is in the track's own space, hence ToWorld for both
        // position and rotation.
        var car = GameObject.Instantiate(CarRig.Template("Car", go =>
        {
            go.Tag = "Player";
            CarRig.AddPlaceholderLook(go, new Color(0.95f, 0.3f, 0.12f));
            go.AddComponent<ProvingGroundDriver>();
        }), track.ToWorld(start.Position), track.ToWorld(start.Rotation));
        var vc = car.GetComponent<VehicleController>()!;
        vc.TopSpeed = 140f;
        vc.SteeringAngle = 40f;
        vc.EngineTorque = 24000f;

        var cam = new GameObject("ChaseCamera");
        cam.AddComponent<Camera>().FieldOfView = 62f;
        var chase = cam.AddComponent<ChaseCamera>();
        chase.Target = car.Transform;
        chase.RestDistance = vc.CameraConfig.Distance;

        DrivingControls.Create();

        // A stand-in for the game's nitro button, so the keyboard, mouse and autopilot can burn nitro here.
        var hud = UiKit.Canvas("ProvingGround HUD", 6);
        var nos = UiKit.Image(hud, NitroButton.ObjectName, UiPlace.BottomRight(440f, 60f, 150f, 150f), UiSprite.Circle, new Color(0.1f, 0.45f, 1f, 0.85f));
        UiKit.Icon(nos, "NOS icon", IconKind.Nitro, UiPlace.Fill(28f));
        // Must sit on the same object as ProvingGroundNitro, which finds it with GetComponent.
        nos.GameObject.AddComponent<BoostInput>();
        var gauge = UiKit.Bar(hud, "NitroGauge", UiPlace.BottomRight(440f, 220f, 150f, 18f), 1f, new Color(0.2f, 0.7f, 1f));
        var button = nos.GameObject.AddComponent<ProvingGroundNitro>();
        button.Gauge = gauge;
        var speed = UiKit.Label(hud, "Speed", "0 km/h", UiPlace.TopRight(40f, 30f, 360f, 60f), 44f);
        var info = UiKit.Label(hud, "Info", "", UiPlace.TopLeft(40f, 30f, 700f, 60f), 32f);
        // The driver was added inside the template callback, so it is fetched from the instance to
        // receive this scene's texts and button.
        var driver = car.GetComponent<ProvingGroundDriver>()!;
        driver.SpeedText = speed;
        driver.InfoText = info;
        driver.Nitro = button;
    }
}

/// <summary>The proving ground's nitro button: burns its gauge while held, refilled by pick-ups.</summary>
public sealed class ProvingGroundNitro : Component, IPointerDownHandler, IPointerUpHandler
{
    public Image? Gauge;
    /// <summary>
    /// Share of the gauge left, from 0 to 1.
    /// </summary>
    private float _fill = 1f;
    private bool _held;

    /// <summary>Presses so far (the autopilot test checks that it uses nitro).</summary>
    public int Presses { get; private set; }

    /// <summary>
    /// Called by the driver for a pick-up. It leaves _held and Pressed as they are, so after a
    /// gauge has run dry in mid-hold, boosting takes a new press.
    /// </summary>
    public void Refill()
    {
        _fill = 1f;
        GameObject.SetActive(true);
    }

    public void OnPointerDown(PointerEventData e)
    {
        _held = true;
        // Counts the press even when the gauge is empty; Pressed below becomes true only with fuel
        // left.
        Presses++;
        var b = GetComponent<BoostInput>();
        if (b != null) b.Pressed = _fill > 0f;
    }

    public void OnPointerUp(PointerEventData e)
    {
        _held = false;
        var b = GetComponent<BoostInput>();
        if (b != null) b.Pressed = false;
    }

    protected override void Update()
    {
        if (_held && _fill > 0f)
        {
            // Drains 0.17 of the gauge per second, so a full one lasts about 5.9 s of holding (1 /
            // 0.17).
            _fill -= 0.17f * Time.DeltaTime;
            if (_fill <= 0f)
            {
                _fill = 0f;
                // An empty gauge acts as a release, clearing _held and Pressed although the
                // pointer may still be down. The blank event is enough because OnPointerUp does
                // not read it.
                OnPointerUp(new PointerEventData());
            }
        }
        if (Gauge != null) Gauge.FillAmount = _fill;
    }
}

/// <summary>
/// The proving ground's stand-in for the game's car logic: counts coins and gates, refills nitro,
/// gives a push on speed pads, puts a fallen car back at the last gate, and times the lap.
/// </summary>
public sealed class ProvingGroundDriver : Component
{
    public Text? SpeedText;
    public Text? InfoText;
    public ProvingGroundNitro? Nitro;

    private Vector3 _respawnPosition;
    private Quaternion _respawnRotation;
    private int _coins;
    private int _gates;
    private float _lapStart;
    /// <summary>
    /// Seconds until the car is put back; negative while no fall is pending.
    /// </summary>
    private float _fallTimer = -1f;
    private VehicleController? _car;
    /// <summary>
    /// The packed value last written to InfoText. No real count gives -1, so the first Update that
    /// has a text fills it in.
    /// </summary>
    private int _shown = -1;

    /// <summary>Times the car fell into the fail zone.</summary>
    public int Falls { get; private set; }

    public bool Finished { get; private set; }

    /// <summary>
    /// The pose the car has here is its respawn pose until it enters a gate, and the lap is timed
    /// from here.
    /// </summary>
    protected override void Start()
    {
        _car = GetComponent<VehicleController>();
        _respawnPosition = Transform.Position;
        _respawnRotation = Transform.Rotation;
        _lapStart = Time.GameTime;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Coins and nitro are switched off once taken, so they cannot count twice. Gates stay
        // active: entering one again adds to _gates and moves the respawn pose back to it.
        switch (other.Tag)
        {
            case "Coins":
                _coins++;
                other.GameObject.SetActive(false);
                break;
            case "checkpoint":
                _gates++;
                _respawnPosition = other.Transform.Position;
                _respawnRotation = other.Transform.Rotation;
                break;
            case "NOS":
                other.GameObject.SetActive(false);
                Nitro?.Refill();
                break;
            case "Finish":
                if (!Finished) Log.Info($"Proving ground: finished in {Time.GameTime - _lapStart:0.0} s with {_coins} coins, {_gates} gates, {Falls} falls.");
                Finished = true;
                break;
            case "gameover":
                Falls++;
                // Entering the fail zone again during the wait adds another fall and restarts the
                // second.
                _fallTimer = 1f;
                Log.Info("Proving ground: fell off; back to the last gate in a second.");
                break;
        }
        // Tested by name after the switch, so it applies whatever the tag. VelocityChange ignores
        // mass: the push adds 4 m/s along the car's heading.
        if (other.Name == "TriggerEnter" && _car != null)
            _car.Rigidbody.AddForce(Transform.Forward * 4f, ForceMode.VelocityChange);
    }

    protected override void Update()
    {
        // The countdown runs from 1 to below 0, and the car is put back in the frame that crosses.
        // The negative value then keeps this block closed until the next fall.
        if (_fallTimer >= 0f)
        {
            _fallTimer -= Time.DeltaTime;
            if (_fallTimer < 0f && _car != null)
            {
                // Both velocities are cleared so the car does not bring its falling speed and spin
                // to the gate. It is set down half a metre above the stored position.
                _car.Rigidbody.Velocity = Vector3.Zero;
                _car.Rigidbody.AngularVelocity = Vector3.Zero;
                _car.Rigidbody.Teleport(_respawnPosition + new Vector3(0f, 0.5f, 0f), _respawnRotation);
            }
        }
        if (_car != null && SpeedText != null) SpeedText.SetNumber((long)MathF.Round(_car.SpeedKmh));
        // Packs what the text depends on into one number, so the string is rebuilt only on a
        // change. With 3 coins and 2 gates it is 3004, and 3005 once finished. Values stay
        // distinct while there are fewer than 500 gates.
        int shown = _coins * 1000 + _gates * 2 + (Finished ? 1 : 0);
        if (InfoText != null && shown != _shown)
        {
            _shown = shown;
            InfoText.Value = Finished ? $"Finished! Coins {_coins}" : $"Coins {_coins}   Gates {_gates}";
        }
    }
}
