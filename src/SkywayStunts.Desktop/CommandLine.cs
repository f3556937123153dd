/*
 * Turns the game's arguments into one LaunchOptions object, or stops with a UsageException whose
 * message names the option or value at fault. Parse walks the list once with a single index, and
 * the helpers that read values move that index past what they consume, so the next turn starts at
 * the next option. Numbers are read in the invariant culture, so a decimal point means the same on
 * every system. An option that was not given keeps its default, and a repeated one takes the last
 * value.
 */
using System.Globalization;

namespace SkywayStunts.Desktop;

/// <summary>Everything the command line can set for a run of the game.</summary>
public sealed class LaunchOptions
{
    public bool Headless { get; set; }
    public string? Scene { get; set; }
    /// <summary>
    /// Null means no limit was given. Parse refuses Seconds together with Frames, so at most one of
    /// the two is set in what it returns.
    /// </summary>
    public float? Seconds { get; set; }
    public int? Frames { get; set; }
    /// <summary>
    /// In seconds; Parse keeps a given value between MinFixedDt and 1.
    /// </summary>
    public float FixedDt { get; set; } = 1f / 60f;
    public string? StorePath { get; set; }
    public string? LogPath { get; set; }
    public string? ScriptPath { get; set; }
    public bool Autopilot { get; set; }
    public string? Screenshot { get; set; }
    public string? AudioCapture { get; set; }
    /// <summary>
    /// Null when neither --windowed nor --fullscreen was given, so a reader can tell a choice from
    /// no choice; if both are given, the later one wins.
    /// </summary>
    public bool? Fullscreen { get; set; }
    /// <summary>
    /// Set together with Height or not at all, since Parse stores the two only after both halves of
    /// --size have passed.
    /// </summary>
    public int? Width { get; set; }
    public int? Height { get; set; }
    public bool Vsync { get; set; } = true;
    public bool Verbose { get; set; }
    public bool Help { get; set; }
    public bool Version { get; set; }

    /// <summary>Print a line to stdout at the first drawn frame of each scene (start-up measurements).</summary>
    public bool StartupTrace { get; set; }

    /// <summary>Throw from the frame loop once the first scene has run a few frames (tests the crash report).</summary>
    public bool CrashTest { get; set; }

    /// <summary>Draw the game's icon into this PNG and exit.</summary>
    public string? RenderIcon { get; set; }

    public int IconSize { get; set; } = 256;
}

/// <summary>A command line that cannot be used: one clear line for the player.</summary>
public sealed class UsageException : Exception
{
    public UsageException(string message) : base(message) { }
}

/// <summary>Reads the game's command line.</summary>
public static class CommandLine
{
    /// <summary>The shortest headless frame time (0.1 ms, 10,000 frames a simulated second).</summary>
    public const float MinFixedDt = 1e-4f;

    /// <summary>
    /// Parse has no case for the bare words store and services shown here and would refuse them as
    /// unexpected arguments, so those forms have to be handled before it is called. --crash-test
    /// and the short -h are accepted without being listed.
    /// </summary>
    public const string Usage = """
        usage: skyway-stunts [options]
               skyway-stunts store dump|get KEY|set KEY int|float|string VALUE [--store PATH]
               skyway-stunts services dump [--store PATH]

        options:
          --headless            run without a window at a fixed frame time, as fast as possible
          --fixed-dt SECONDS    frame time of headless runs (default 0.016667, at least 0.0001)
          --scene NAME          start in this scene (default: the start-up screen)
          --seconds S           stop after S seconds (headless: simulated seconds)
          --frames N            stop after N frames
          --store PATH          progress database (default $XDG_DATA_HOME/skyway-stunts/progress.db)
          --log PATH            log file (default: skyway-stunts.log beside the store)
          --script FILE         scripted input, one command a line
          --autopilot           let the autopilot drive the player's car
          --screenshot FILE     save a PNG when --seconds or --frames runs out (window only)
          --audio-capture FILE  write the game's mixed sound of the run to a WAV file (window or headless)
          --windowed | --fullscreen
          --size WxH            window size (default 1280x720)
          --no-vsync            do not wait for the display (benchmarks)
          --verbose             echo info lines of the log to stderr
          --startup-trace       print a line at the first drawn frame of each scene
          --render-icon FILE    draw the game's icon into a PNG (--icon-size N, default 256) and exit
          --version             the version and the commit of this build
          --help                this text
        """;

    /// <summary>
    /// Throws on the first bad argument, so a caller never gets half-read options. --help and
    /// --version only set a flag and the rest of the line is still checked: --help --foo throws.
    /// </summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--fixed-dt":
                    // The value is already a float when it is compared with MinFixedDt, so 0.0001
                    // passes exactly at the limit, while 0.00005 and 1.5 are refused.
                    o.FixedDt = PositiveFloat(a, Value(args, ref i));
                    if (o.FixedDt > 1f) throw new UsageException($"--fixed-dt {o.FixedDt.ToString(CultureInfo.InvariantCulture)} is longer than a second.");
                    // Shorter frames would make a run of any length take practically forever.
                    if (o.FixedDt < MinFixedDt) throw new UsageException($"--fixed-dt {o.FixedDt.ToString(CultureInfo.InvariantCulture)} is shorter than {MinFixedDt.ToString(CultureInfo.InvariantCulture)} s.");
                    break;
                case "--scene": o.Scene = Value(args, ref i); break;
                case "--seconds": o.Seconds = PositiveFloat(a, Value(args, ref i)); break;
                case "--frames": o.Frames = PositiveInt(a, Value(args, ref i)); break;
                case "--store": o.StorePath = PathValue(args, ref i); break;
                case "--log": o.LogPath = PathValue(args, ref i); break;
                case "--script": o.ScriptPath = PathValue(args, ref i); break;
                case "--autopilot": o.Autopilot = true; break;
                case "--screenshot": o.Screenshot = PathValue(args, ref i); break;
                case "--audio-capture": o.AudioCapture = PathValue(args, ref i); break;
                case "--windowed": o.Fullscreen = false; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--size":
                {
                    var v = Value(args, ref i);
                    var parts = v.Split('x', 'X');
                    // NumberStyles.None lets only digits through, so signs and spaces fail. The
                    // tests stop at the first failure: the length check guards parts[0] and
                    // parts[1], and w and h are set before their ranges are compared. 1280x720
                    // passes; 1280x720x2 has three parts and 320x200 is too low.
                    if (parts.Length != 2
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                        || w < 320 || h < 240 || w > 16384 || h > 16384)
                        throw new UsageException($"--size expects WIDTHxHEIGHT of at least 320x240, not '{v}'.");
                    o.Width = w;
                    o.Height = h;
                    break;
                }
                case "--no-vsync": o.Vsync = false; break;
                case "--verbose": o.Verbose = true; break;
                case "--help" or "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                case "--startup-trace": o.StartupTrace = true; break;
                case "--crash-test": o.CrashTest = true; break;
                case "--render-icon": o.RenderIcon = PathValue(args, ref i); break;
                case "--icon-size":
                    o.IconSize = PositiveInt(a, Value(args, ref i));
                    if (o.IconSize < 16 || o.IconSize > 1024) throw new UsageException($"--icon-size expects 16 to 1024 pixels, not {o.IconSize}.");
                    break;
                default:
                    // A leading dash only picks the wording: --foo and -x are unknown options, a
                    // bare word is an unexpected argument.
                    throw new UsageException(a.StartsWith('-') ? $"unknown option '{a}'." : $"unexpected argument '{a}'.");
            }
        }
        // Checked after the loop because the two can come in either order, with other options
        // between them.
        if (o.Seconds != null && o.Frames != null) throw new UsageException("give --seconds or --frames, not both.");
        return o;
    }

    /// <summary>
    /// Returns the argument after the option at i and leaves i on it, so the loop's own i++ goes on
    /// to the next option.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        var flag = args[i];
        // A following option is not swallowed as a value: --scene --headless reports that --scene
        // needs one. A single dash is let through, so --seconds -5 reaches PositiveFloat and gets
        // its message about positive numbers.
        if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
            throw new UsageException($"{flag} needs a value.");
        return args[++i];
    }

    /// <summary>A file path: an empty or blank one names no file and is refused here, not deep in the run.</summary>
    private static string PathValue(IReadOnlyList<string> args, ref int i)
    {
        // Read before Value moves i, or the messages would name the path instead of the option.
        var flag = args[i];
        var v = Value(args, ref i);
        if (string.IsNullOrWhiteSpace(v)) throw new UsageException($"{flag} needs a file path, not an empty one.");
        if (v.Contains('\0')) throw new UsageException($"{flag}: a file path cannot hold a NUL character.");
        return v;
    }

    private static float PositiveFloat(string flag, string v)
    {
        // NumberStyles.Float takes a point and an exponent but no thousands separator, so 0.5 and
        // 1e-3 pass and 1,5 fails. NaN and infinity can parse as floats, hence the finite test; a
        // number too small for a float becomes 0 and fails the last one.
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f) || f <= 0)
            throw new UsageException($"{flag} expects a positive number, not '{v}'.");
        return f;
    }

    private static int PositiveInt(string flag, string v)
    {
        // Digits only, so +5 and 5.0 fail, as does 2147483648, which does not fit an int. With no
        // sign allowed, the last test has only zero to catch.
        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
            throw new UsageException($"{flag} expects a positive whole number, not '{v}'.");
        return n;
    }
}
