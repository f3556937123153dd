/*
 * Starts the built game with the dotnet host, under a changed environment, and returns its exit
 * code and output, or throws if it runs for more than two minutes.
 */
using System.Diagnostics;

namespace SkywayStunts.Tests.Hosting;

/// <summary>Runs the game executable as a child process, for faults that end a process (no display, a log that cannot be written).</summary>
internal static class GameProcess
{
    public static (int Code, string Out, string Err) Run(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "skyway-stunts.dll");
        // The dotnet command line tool sets this variable to its own path, so the child runs on
        // the same host. If it is missing or empty, "dotnet" is looked up on PATH.
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (name, value) in environment)
        {
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        using var p = Process.Start(psi)!;
        // Both reads start before the wait. A child that fills a pipe nobody reads would block and
        // look like a timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"skyway-stunts {string.Join(' ', args)} did not end within two minutes");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
