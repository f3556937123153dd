/*
 * Crashes the game on purpose, in process, and checks what is left behind: the exit code, the line
 * on stderr, the report file, the log and the store. Store, log and reports share one temporary
 * folder per test case, as the runs are given only a store path and the tests find the other files
 * beside it. The remaining tests cover the build's version and commit, in the log, in the
 * --version output and as parsed from text, and the start-up trace.
 */
using SkywayStunts.Desktop;
using Xunit;

namespace SkywayStunts.Tests.Hosting;

/// <summary>
/// A run that crashes (the --crash-test hook throws from the frame loop, where no component guard
/// catches it) writes a report beside the log, tells the player in one line, and leaves the store
/// as it was.
/// </summary>
public sealed class CrashReportTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyway-crash-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Store => Path.Combine(_dir, "progress.db");

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Program.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Insists on exit code 0, so a store that can no longer be read fails here instead of yielding
    /// two empty dumps that compare equal.
    /// </summary>
    private string Dump()
    {
        var (code, output, err) = Run("store", "dump", "--store", Store);
        Assert.True(code == 0, err);
        return output;
    }

    [Theory]
    [InlineData("Startup")]
    [InlineData("Main")]
    [InlineData("LevelsScene")]
    public void A_crash_writes_the_report_beside_the_log_says_where_in_one_line_and_keeps_the_store(string scene)
    {
        // A player with progress: a normal run of the scene, and a value of their own.
        Assert.Equal(0, Run("--headless", "--scene", scene, "--frames", "30", "--store", Store).Code);
        // The value is easy to recognise, so its absence from the report further down shows that
        // stored text is not copied there.
        Assert.Equal(0, Run("store", "set", "PlayerName", "string", "hunter2-secret", "--store", Store).Code);
        var before = Dump();

        var (code, _, err) = Run("--headless", "--scene", scene, "--crash-test", "--store", Store);

        Assert.Equal(CrashReporter.ExitCode, code);
        var line = Assert.Single(err.Trim().Split('\n'));
        var reports = Directory.GetFiles(_dir, "crash-*.txt");
        var report = Assert.Single(reports);
        // The line must hold the full path of the report, so the player can find the file from the
        // message alone.
        Assert.Contains(report, line);
        Assert.Contains("crashed", line);

        var text = File.ReadAllText(report);
        Assert.Contains($"version: {BuildInfo.Version}", text);
        Assert.Contains($"commit: {BuildInfo.Commit}", text);
        // Stops after "(frame", which leaves the frame number open.
        Assert.Contains($"scene: {scene} (frame", text);
        Assert.Contains("Crash test: thrown on purpose by --crash-test.", text);
        Assert.Contains("music volume", text);
        // The log's lines up to the crash, its first line naming the build.
        Assert.Contains(BuildInfo.Describe, text);
        Assert.Contains($"Scene '{scene}' loaded", text);
        Assert.DoesNotContain("hunter2-secret", text);

        Assert.Equal(before, Dump());
        // The log must have reached the disk despite the crash, with the type of the exception in
        // it.
        Assert.Contains("Crashed: InvalidOperationException", File.ReadAllText(Path.Combine(_dir, "skyway-stunts.log")));
    }

    [Fact]
    public void Each_crash_gets_a_report_of_its_own_and_none_is_overwritten()
    {
        // The two runs follow each other at once, so a report name made only of a time in whole
        // seconds could repeat.
        Assert.Equal(CrashReporter.ExitCode, Run("--headless", "--crash-test", "--store", Store).Code);
        Assert.Equal(CrashReporter.ExitCode, Run("--headless", "--crash-test", "--store", Store).Code);
        Assert.Equal(2, Directory.GetFiles(_dir, "crash-*.txt").Length);
    }

    [Fact]
    public void The_log_of_a_run_starts_with_the_version_and_the_commit()
    {
        Assert.Equal(0, Run("--headless", "--frames", "3", "--store", Store).Code);
        var first = File.ReadLines(Path.Combine(_dir, "skyway-stunts.log")).First();
        // Compares the end of the line, leaving open what the log writes before the level.
        Assert.EndsWith($"info {BuildInfo.Describe}", first);
    }

    [Fact]
    public void Version_prints_the_version_and_the_commit()
    {
        var (code, output, _) = Run("--version");
        Assert.Equal(0, code);
        // The closing bracket is left out of the expected text, so more may follow the commit
        // inside the brackets.
        Assert.StartsWith($"Skyway Stunts {BuildInfo.Version} (commit {BuildInfo.Commit}", output);
        Assert.Matches(@"^\d+\.\d+\.\d+", BuildInfo.Version);
    }

    /// <summary>
    /// The text before the '+' is the version and the text after it the commit:
    /// "2.0.0-beta.1+feedbeef" gives "2.0.0-beta.1" and "feedbeef". With no '+', or nothing after
    /// it, the commit is "unknown". Empty or null text gives version "0.0.0".
    /// </summary>
    [Theory]
    [InlineData("1.0.0+0123abcd", "1.0.0", "0123abcd")]
    [InlineData("1.2.3", "1.2.3", "unknown")]
    [InlineData("1.2.3+", "1.2.3", "unknown")]
    [InlineData("2.0.0-beta.1+feedbeef", "2.0.0-beta.1", "feedbeef")]
    [InlineData("", "0.0.0", "unknown")]
    [InlineData(null, "0.0.0", "unknown")]
    public void The_informational_version_splits_into_version_and_commit(string? informational, string version, string commit)
        => Assert.Equal((version, commit), BuildInfo.Parse(informational));

    [Fact]
    public void The_startup_trace_names_the_first_frame_of_the_splash_and_then_of_the_main_menu()
    {
        // The simulated 7.5 seconds must outlast the splash screen, or the main menu's line would
        // be missing.
        var (code, output, _) = Run("--headless", "--startup-trace", "--seconds", "7.5", "--store", Store);
        Assert.Equal(0, code);
        var scenes = output.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(l => l.StartsWith("startup-trace ", StringComparison.Ordinal))
            .Select(l => l.Split(' ')[1])
            .ToArray();
        // Compares the whole list, so a scene traced twice or in the wrong order fails too.
        Assert.Equal(new[] { "scene=Startup", "scene=Main" }, scenes);
        Assert.Matches(@"startup-trace scene=Startup uptime-ms=\d+ unix-ms=\d+ build-ms=\d+\.\d", output);
    }
}
