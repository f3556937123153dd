/*
 * Checks how the game's command line ends: its exit codes and what it writes to stderr for bad
 * options, scripts, logs and displays. Most tests call `Program.Run` in process with string
 * writers. Those about a missing display or an unwritable log start the game as a child process
 * through `GameProcess`, since such a fault could take the test run down with it. Store, script
 * and log files go in a temporary folder that `Dispose` deletes.
 */
using SkywayStunts.Desktop;
using SkywayStunts.Engine.Hosting;
using Xunit;

namespace SkywayStunts.Tests.Hosting;

/// <summary>
/// xUnit creates a new instance for each test case, so no two cases share a folder or a store.
/// </summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyway-cli-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Program.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Only a path: the file does not exist until a run creates it, which the display test relies
    /// on.
    /// </summary>
    private string Store => Path.Combine(_dir, "progress.db");

    /// <summary>
    /// The name is fixed because the malformed script test looks for "script.txt:1" in the message.
    /// A second call in one test would overwrite the first script.
    /// </summary>
    private string Script(string text)
    {
        var path = Path.Combine(_dir, "script.txt");
        File.WriteAllText(path, text);
        return path;
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "-3")]
    [InlineData("--seconds")]
    [InlineData("--fixed-dt", "0")]
    [InlineData("--fixed-dt", "1e-30")]
    [InlineData("--fixed-dt", "0.00005")]
    [InlineData("--store", "")]
    [InlineData("--log", "")]
    [InlineData("--script", "")]
    [InlineData("--screenshot", " ")]
    [InlineData("--headless", "--store", "")]
    [InlineData("--size", "1280by720")]
    [InlineData("--seconds", "2", "--frames", "3")]
    [InlineData("stray")]
    [InlineData("--render-icon", "")]
    [InlineData("--icon-size", "8")]
    [InlineData("--icon-size", "4096")]
    public void Unusable_command_lines_give_one_line_and_exit_two(params string[] args)
    {
        var (code, _, err) = Run(args);
        Assert.Equal(2, code);
        // Splitting an empty string also gives one element, so this alone would accept silence;
        // the check of the prefix below rules that out.
        Assert.Single(err.Trim().Split('\n'));
        Assert.StartsWith("skyway-stunts: ", err);
    }

    [Fact]
    public void A_wait_for_that_times_out_ends_the_run_with_exit_three_and_says_why()
    {
        // The wait-for gives up after half a second, so the run ends long before the 30 second
        // limit given below.
        var script = Script("wait 0.2\nwait-for Nothing 0.5\nlog never\n");
        var (code, _, err) = Run("--headless", "--store", Store, "--script", script, "--seconds", "30");
        Assert.Equal(GameHost.ScriptFailedExitCode, code);
        Assert.Contains("wait-for Nothing 0.5", err);
        Assert.Contains("no active object named 'Nothing'", err);
    }

    [Fact]
    public void A_script_that_finds_its_object_and_quits_ends_cleanly()
    {
        var script = Script("# the start-up screen has an object named Startup\nwait-for Startup 1\nkey W down\nwait 0.1\nkey W up\nquit\n");
        var (code, _, err) = Run("--headless", "--store", Store, "--script", script, "--seconds", "30");
        Assert.True(code == 0, err);
    }

    [Theory]
    [InlineData("dance\n", "unknown command 'dance'")]
    [InlineData("wait soon\n", "wait")]
    [InlineData("key W sideways\n", "key")]
    [InlineData("key Hyper down\n", "unknown key")]
    public void A_malformed_script_is_refused_before_the_run_starts(string text, string expected)
    {
        // A script that cannot be parsed gives the same exit code as a bad option, not the one for
        // a script that failed while running. The message names the file and the line.
        var (code, _, err) = Run("--headless", "--store", Store, "--script", Script(text));
        Assert.Equal(2, code);
        Assert.Contains(expected, err);
        Assert.Contains("script.txt:1", err);
    }

    [Fact]
    public void A_headless_run_stops_after_its_frames()
    {
        var (code, _, err) = Run("--headless", "--store", Store, "--frames", "30", "--log", Path.Combine(_dir, "run.log"));
        Assert.True(code == 0, err);
        Assert.Contains("Run ended after 30 frames", File.ReadAllText(Path.Combine(_dir, "run.log")));
    }

    [Fact]
    public void A_log_that_cannot_be_written_is_told_once_and_the_run_goes_on()
    {
        if (!File.Exists("/dev/full")) return;  // a device that refuses every write: Linux only
        // The empty dictionary leaves the inherited environment as it is. Over 120 frames a
        // message repeated for each failed write would appear more than once.
        var (code, _, err) = GameProcess.Run(new Dictionary<string, string?>(),
            "--headless", "--store", Store, "--log", "/dev/full", "--frames", "120");
        Assert.True(code == 0, err);
        var told = err.Split('\n').Where(l => l.Contains("cannot write the log file", StringComparison.Ordinal)).ToList();
        Assert.Single(told);
        Assert.DoesNotContain("Unhandled exception", err);
    }

    [Theory]
    [InlineData(null)]       // no display at all
    [InlineData(":987")]     // a display that is not there
    [InlineData("")]
    public void A_window_run_without_a_usable_display_ends_with_one_line_instead_of_a_crash(string? display)
    {
        if (!OperatingSystem.IsLinux()) return;  // other systems bring their own window system
        // A null removes the variable from the child's environment, while an empty string sets it
        // to nothing, so these are separate cases. The Wayland variable is removed each time, or a
        // desktop session could still offer a display.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null };
        var (code, _, err) = GameProcess.Run(env, "--store", Store, "--frames", "5");
        Assert.Equal(Program.NoDisplayExitCode, code);
        Assert.Equal(DisplayCheck.NoDisplay, err.Trim());
        Assert.False(File.Exists(Store), "nothing is opened before the check");
    }

    [Fact]
    public async Task A_display_without_opengl_ends_with_one_line_instead_of_a_crash()
    {
        // Looks for the X server in each folder of PATH. The result is null when it is not
        // installed, and the test then returns without checking anything.
        var xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);
        if (!OperatingSystem.IsLinux() || xvfb == null) return;  // needs an X server to start without GLX
        var start = new System.Diagnostics.ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true };
        // With "-displayfd 1" the server picks a free display number and writes it to its standard
        // output, so the test cannot collide with a display in use. "-extension GLX" switches off
        // the extension OpenGL needs.
        foreach (var a in new[] { "-displayfd", "1", "-extension", "GLX", "-nolisten", "tcp", "-screen", "0", "640x480x24" }) start.ArgumentList.Add(a);
        using var server = System.Diagnostics.Process.Start(start)!;
        try
        {
            // The number is written once the server is ready for clients, so reading it is also
            // the wait for start-up. The time limit keeps a server that stays silent from hanging
            // the test.
            var number = await server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
            var env = new Dictionary<string, string?> { ["DISPLAY"] = ":" + number!.Trim(), ["WAYLAND_DISPLAY"] = null };
            var (code, _, err) = GameProcess.Run(env, "--store", Store, "--frames", "5");
            Assert.Equal(Program.NoDisplayExitCode, code);
            Assert.Equal(DisplayCheck.NoOpenGl, err.Trim());
        }
        finally
        {
            // In the finally block, so that a failed assertion does not leave the server running.
            server.Kill();
            server.WaitForExit();
        }
    }
}
