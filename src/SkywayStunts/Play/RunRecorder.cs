using System.Numerics;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Engine.UI;

namespace SkywayStunts.Play;

/// <summary>
/// Races the player against their best run of the level: records this run's path (10 samples a
/// second of the car's position and rotation) and its time at each checkpoint, shows the gap to
/// the best run for a few seconds at each checkpoint and at the finish, lets the ghost car drive the
/// best run, and keeps a faster finished run as the new best. Lives beside the level controller.
/// Recording never allocates: the buffers are made once, room for ten minutes.
/// </summary>
public sealed class RunRecorder : Component
{
    public const float SampleRateHz = 10f;
    public const int MaxSamples = 10 * 60 * 10;
    public const int MaxSplits = 64;

    /// <summary>The recorder of the running level, or null.</summary>
    public static RunRecorder? instance;

    // ---- scene data ----
    /// <summary>The ghost templates by car index; the ghost is the car the player drives.</summary>
    public Template?[] Ghosts = [];
    public GhostCar? Ghost;
    public Text? Gap;
    public Text? BestText;
    /// <summary>Real seconds a gap stays on screen.</summary>
    public float GapSeconds = 3f;

    private readonly float[] _samples = new float[MaxSamples * GhostPath.FloatsPerSample];
    private readonly float[] _splits = new float[MaxSplits];
    private int _count, _splitCount;
    private bool _started, _done;
    private float _gapLeft;
    private int _mode = -1, _level;
    private RunRecord? _best;
    private RunRecordTables? _tables;

    /// <summary>The level's best run as it was when this run started (null for none).</summary>
    public RunRecord? Best => _best;

    /// <summary>Samples recorded so far.</summary>
    public int SampleCount => _count;

    /// <summary>Whether this run became the level's record (known at the finish).</summary>
    public bool BeatBest { get; private set; }

    /// <summary>The mode of a level scene: 0 racing, 1 stunts.</summary>
    public static int ModeOf(string sceneName) => sceneName == SceneNames.ImpossibleStunts ? 1 : 0;

    protected override void Start() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Update()
    {
        var gp = GamePlayController.instance;
        if (gp == null) return;
        if (!_started && gp.car != null) Begin(gp);
        if (_gapLeft > 0f)
        {
            _gapLeft -= Time.UnscaledDeltaTime;
            if (_gapLeft <= 0f) Gap?.GameObject.SetActive(false);
        }
        if (!_started || _done || !gp.istimerRuning || gp.car == null) return;
        var t = gp.car.Transform;
        while (_count < MaxSamples && _count / SampleRateHz <= gp.timer)
        {
            Write(_count++, t.Position, t.Rotation);
        }
    }

    private void Begin(GamePlayController gp)
    {
        _started = true;
        _mode = ModeOf(SceneManager.GetActiveScene().Name);
        _level = gp.level;
        _tables = GameObject.World.GetOrAddService(static w => RunRecordTables.Open(w.Store));
        _best = _tables.Best(_mode, _level);
        Gap?.GameObject.SetActive(false);
        if (Ghost == null && _best?.Ghost is { Count: > 0 })
        {
            int car = Math.Max(0, Array.IndexOf(gp.vehicals, gp.vehical));
            if (car < Ghosts.Length && Ghosts[car] is { } template)
                Ghost = GameObject.Instantiate(template, gp.car!.Transform.Position, gp.car.Transform.Rotation).GetComponent<GhostCar>();
        }
        if (Ghost != null)
        {
            if (_best?.Ghost is { Count: > 0 } path) Ghost.Play(path);
            else Ghost.GameObject.SetActive(false);
        }
    }

    private void Write(int i, Vector3 p, Quaternion q)
    {
        int o = i * GhostPath.FloatsPerSample;
        _samples[o] = p.X; _samples[o + 1] = p.Y; _samples[o + 2] = p.Z;
        _samples[o + 3] = q.X; _samples[o + 4] = q.Y; _samples[o + 5] = q.Z; _samples[o + 6] = q.W;
    }

    /// <summary>The car reached a checkpoint: keep the split, show the gap to the best run's split there.</summary>
    public void Checkpoint()
    {
        var gp = GamePlayController.instance;
        if (gp == null || _done || _splitCount >= MaxSplits) return;
        float now = gp.timer;
        int i = _splitCount++;
        _splits[i] = now;
        if (_best != null && i < _best.Splits.Length) ShowGap(now - _best.Splits[i]);
    }

    /// <summary>The run is finished: show the gap at the finish and keep the run when it is the fastest.</summary>
    public void Finish()
    {
        var gp = GamePlayController.instance;
        if (gp == null || _done || !_started) return;
        _done = true;
        float time = gp.timer;
        var car = gp.car?.Transform;
        if (car != null && _count < MaxSamples) Write(_count++, car.Position, car.Rotation);
        if (_best != null) ShowGap(time - _best.Time);
        var run = new RunRecord(_mode, _level, time, LevelRules.Grade(time), _splits[.._splitCount], DateTime.UtcNow,
            new GhostPath(SampleRateHz, _samples[..(_count * GhostPath.FloatsPerSample)], _count));
        BeatBest = _tables?.Offer(run) == true;
        if (BeatBest) Log.Info($"New best run of level {_level + 1}: {time:0.00} s.");
        BestText?.SetSpan(BestLine(_best?.Time, time, BeatBest));
    }

    /// <summary>The completion panel's line: "NEW BEST 0:41.3 (−1.07)", "BEST 0:39.2 (+2.10)", or "FIRST BEST 0:41.3".</summary>
    public static string BestLine(float? best, float time, bool beat)
    {
        if (best is not { } b) return "FIRST BEST " + TimeText(time);
        return beat ? $"NEW BEST {TimeText(time)} ({GapText(time - b)})" : $"BEST {TimeText(b)} ({GapText(time - b)})";
    }

    /// <summary>"m:ss.t".</summary>
    public static string TimeText(float seconds)
    {
        Span<char> buf = stackalloc char[16];
        int n = LevelHud.FormatTime(buf, seconds);
        return new string(buf[..n]);
    }

    /// <summary>"+0.42" behind the best, "−1.07" ahead of it (a real minus sign).</summary>
    public static string GapText(float gap)
    {
        Span<char> buf = stackalloc char[16];
        return new string(buf[..FormatGap(buf, gap)]);
    }

    /// <summary>Writes the gap into <paramref name="buf"/>; returns its length.</summary>
    public static int FormatGap(Span<char> buf, float gap)
    {
        if (!float.IsFinite(gap)) gap = 0;
        int hundredths = (int)MathF.Round(MathF.Abs(gap) * 100f);
        int n = 0;
        buf[n++] = gap < 0 && hundredths > 0 ? '\u2212' : '+';
        (hundredths / 100).TryFormat(buf[n..], out int w, default, System.Globalization.CultureInfo.InvariantCulture);
        n += w;
        buf[n++] = '.';
        buf[n++] = (char)('0' + hundredths / 10 % 10);
        buf[n++] = (char)('0' + hundredths % 10);
        return n;
    }

    private void ShowGap(float gap)
    {
        if (Gap == null) return;
        Span<char> buf = stackalloc char[16];
        Gap.SetSpan(buf[..FormatGap(buf, gap)]);
        Gap.Color = gap < 0 ? UiTheme.Success : gap > 0 ? UiTheme.Danger : UiTheme.TextLight;
        Gap.GameObject.SetActive(true);
        _gapLeft = GapSeconds;
    }
}
