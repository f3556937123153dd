using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Services;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Progress;
using SkywayStunts.Services;

namespace SkywayStunts.Desktop;

/// <summary>
/// <c>skyway-stunts services dump [--store PATH]</c>: the local games-services account, for support
/// and tests. Lines, tab-separated: <c>GPGLoggedIn VALUE</c>; <c>leaderboard ID SCORE POSTED-AT</c>
/// (or <c>leaderboard ID none</c>); then one line per achievement in order 1–23, <c>ID UNLOCKED-AT</c>
/// or <c>ID locked</c>. Times are UTC (2026-12-23T20:34:07Z). The ids come from the configuration
/// (the defaults and a config.json beside the store). Nothing is written. Exit codes: 0 done,
/// 1 the store could not be opened, 2 bad usage or a damaged store.
/// </summary>
public static class ServicesCommand
{
    private const string Name = "skyway-stunts services";
    private const string UsageText = "usage: skyway-stunts services [--store PATH] dump";

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        string? storePath = null;
        var words = new List<string>();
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
            else if (a.StartsWith("--", StringComparison.Ordinal)) return Fail(stderr, $"unknown option '{a}'");
            else words.Add(a);
        }
        if (words.Count != 1 || words[0] != "dump") return Fail(stderr, words.Count == 0 ? "missing command (dump)" : $"unknown command '{string.Join(' ', words)}' (dump)");
        storePath ??= StorePaths.DefaultStorePath();
        try
        {
            return Dump(storePath, stdout);
        }
        catch (StoreCorruptException e)
        {
            stderr.WriteLine($"{Name}: {OneLine.Of(e.Message)}; the file was left as it is");
            return 2;
        }
        catch (StoreUnavailableException e)
        {
            stderr.WriteLine($"{Name}: {OneLine.Of(e.Message)}");
            return 1;
        }
    }

    private static int Dump(string path, TextWriter stdout)
    {
        int loggedIn;
        using (var store = KeyValueStore.OpenExisting(path, readOnly: true)) loggedIn = Keys.GPGLoggedIn.Get(store);
        var config = GameConfig.Load(Path.GetDirectoryName(Path.GetFullPath(path)));
        using var account = GamesAccount.ReadOnly(path);
        stdout.WriteLine($"GPGLoggedIn\t{loggedIn}");
        string board = config.GamesServices.LeaderboardId;
        stdout.WriteLine(account.Best(board) is { } best
            ? $"leaderboard\t{board}\t{best.Score}\t{GamesAccount.Stamp(best.PostedAtUtc)}"
            : $"leaderboard\t{board}\tnone");
        foreach (var a in config.GamesServices.Achievements)
            stdout.WriteLine(account.UnlockedAt(a.Id) is { } at ? $"{a.Id}\t{GamesAccount.Stamp(at)}" : $"{a.Id}\tlocked");
        return 0;
    }

    private static int Fail(TextWriter stderr, string message)
    {
        stderr.WriteLine($"{Name}: {OneLine.Of(message)}");
        return 2;
    }
}
