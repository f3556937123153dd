using System.Reflection;
using System.Runtime.InteropServices;

namespace SkywayStunts.Desktop;

/// <summary>Which build this is: the version from the project and the commit it was built from.</summary>
public static class BuildInfo
{
    private static readonly (string Version, string Commit) Parsed = Parse(
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>The game's version, e.g. "1.0.0".</summary>
    public static string Version => Parsed.Version;

    /// <summary>The full commit hash the build was made from, or "unknown" for a build outside git.</summary>
    public static string Commit => Parsed.Commit;

    /// <summary>One line naming the build, for --version, the log's first line and crash reports.</summary>
    public static string Describe => $"Skyway Stunts {Version} (commit {Commit}; {RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version})";

    /// <summary>Splits an informational version "1.0.0+abcdef…" into the version and the commit.</summary>
    public static (string Version, string Commit) Parse(string? informational)
    {
        if (string.IsNullOrWhiteSpace(informational)) return ("0.0.0", "unknown");
        var plus = informational.IndexOf('+');
        if (plus < 0) return (informational.Trim(), "unknown");
        var version = informational[..plus].Trim();
        var commit = informational[(plus + 1)..].Trim();
        return (version.Length == 0 ? "0.0.0" : version, commit.Length == 0 ? "unknown" : commit);
    }
}
