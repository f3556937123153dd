using System.Globalization;
using SkywayStunts.Engine.Storage;

namespace SkywayStunts.Desktop;

/// <summary>
/// <c>skyway-stunts records [--store PATH]</c>: one line per level with a best run, tab-separated:
/// mode (racing or stunt), level number (1–15), best time in seconds, stars, number of splits.
/// Sorted by mode, then level. Nothing is written. Exit codes: 0 done, 2 bad usage.
/// </summary>
public static class RecordsCommand
{
    private const string Name = "skyway-stunts records";
    private const string UsageText = "usage: skyway-stunts records [--store PATH]";

    /// <summary>The mode's word: 0 the racing levels, 1 the stunt levels.</summary>
    public static string ModeName(int mode) => mode switch
    {
        0 => "racing",
        1 => "stunt",
        _ => "mode" + mode.ToString(CultureInfo.InvariantCulture),
    };

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        string? storePath = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (a == "--store")
            {
                if (StoreOption.Take(args, ref i, ref storePath) is { } refusal) return Fail(stderr, refusal);
            }
            else if (a is "--help" or "-h" or "help")
            {
                stdout.WriteLine(UsageText);
                return 0;
            }
            else return Fail(stderr, $"unknown argument '{a}'");
        }
        storePath ??= StorePaths.DefaultStorePath();
        if (Directory.Exists(storePath)) return Fail(stderr, $"{storePath} is a folder, not a store file");
        using var records = RunRecordTables.ReadOnly(Path.GetFullPath(storePath));
        foreach (var r in records.All())
        {
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{ModeName(r.Mode)}\t{r.Level + 1}\t{r.Time:0.00}\t{r.Stars}\t{r.Splits.Length}"));
        }
        return 0;
    }

    private static int Fail(TextWriter stderr, string message)
    {
        stderr.WriteLine($"{Name}: {message}");
        return 2;
    }
}
