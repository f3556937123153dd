using System.Globalization;
using Microsoft.Data.Sqlite;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Storage;

namespace SkywayStunts.Engine.Services;

/// <summary>An unlocked achievement: its id and when it was first unlocked (UTC).</summary>
public readonly record struct UnlockedAchievement(string Id, DateTime UnlockedAtUtc);

/// <summary>A leaderboard entry: the best score posted and when it was posted (UTC).</summary>
public readonly record struct LeaderboardEntry(string Leaderboard, long Score, DateTime PostedAtUtc);

/// <summary>
/// The local games-services account that stands in for the phone's games app: sign-in, one best
/// score per leaderboard, and achievements with the time they were first unlocked. It lives in the
/// progress database in two tables of its own beside the key-value table (which it never touches);
/// with a store that is not on disk it lives in memory. A score only ever rises and an unlock time
/// never changes once written. Nothing here throws: a database failure is logged and the account
/// carries on in memory.
/// </summary>
public sealed class GamesAccount : IDisposable
{
    internal const string Schema =
        "CREATE TABLE IF NOT EXISTS gs_achievements (id TEXT PRIMARY KEY NOT NULL, unlocked_at TEXT NOT NULL) WITHOUT ROWID;" +
        "CREATE TABLE IF NOT EXISTS gs_leaderboards (id TEXT PRIMARY KEY NOT NULL, score INTEGER NOT NULL, posted_at TEXT NOT NULL) WITHOUT ROWID;";

    private readonly Dictionary<string, DateTime> _unlocked = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LeaderboardEntry> _scores = new(StringComparer.Ordinal);
    private SqliteConnection? _db;

    private GamesAccount() { }

    /// <summary>The clock of unlock and post times.</summary>
    public Func<DateTime> UtcNow { get; set; } = static () => DateTime.UtcNow;

    /// <summary>Whether a sign-in attempt succeeds (configuration stands in for the player's answer).</summary>
    public bool SignInSucceeds { get; set; } = true;

    /// <summary>Signed in during this run of the game.</summary>
    public bool IsAuthenticated { get; private set; }

    /// <summary>The account of <paramref name="store"/>: in its database when the store is a writable file, else in memory.</summary>
    public static GamesAccount Open(KeyValueStore store)
    {
        var account = new GamesAccount();
        if (store.IsPersistent && store.FilePath is { } path) account.Attach(path);
        return account;
    }

    /// <summary>Reads the account of the database at <paramref name="path"/> without changing it (support dumps).</summary>
    public static GamesAccount ReadOnly(string path)
    {
        var account = new GamesAccount();
        try
        {
            using var db = SideTables.Connect(path, SqliteOpenMode.ReadOnly);
            account.Load(db);
        }
        catch (SqliteException e)
        {
            Log.Warn($"games account: {path} cannot be read ({e.Message})");
        }
        return account;
    }

    /// <summary>Signs in; <paramref name="done"/> gets the outcome.</summary>
    public void Authenticate(Action<bool> done)
    {
        if (SignInSucceeds) IsAuthenticated = true;
        done(SignInSucceeds);
    }

    /// <summary>Posts <paramref name="score"/>; the board keeps the best. False when not signed in.</summary>
    public bool ReportScore(string leaderboard, long score)
    {
        if (!IsAuthenticated) return false;
        if (_scores.TryGetValue(leaderboard, out var best) && best.Score >= score) return true;
        var entry = new LeaderboardEntry(leaderboard, score, UtcNow());
        _scores[leaderboard] = entry;
        Write("INSERT INTO gs_leaderboards(id, score, posted_at) VALUES ($id, $a, $b) " +
              "ON CONFLICT(id) DO UPDATE SET score = excluded.score, posted_at = excluded.posted_at WHERE excluded.score > score",
              leaderboard, score, Stamp(entry.PostedAtUtc));
        return true;
    }

    /// <summary>Reports progress on an achievement; 100 or more unlocks it (once). False when not signed in.</summary>
    public bool ReportProgress(string achievementId, double percent)
    {
        if (!IsAuthenticated) return false;
        if (percent < 100.0 || _unlocked.ContainsKey(achievementId)) return true;
        var at = UtcNow();
        _unlocked[achievementId] = at;
        Write("INSERT INTO gs_achievements(id, unlocked_at) VALUES ($id, $b) ON CONFLICT(id) DO NOTHING", achievementId, null, Stamp(at));
        return true;
    }

    /// <summary>When the achievement was unlocked, or null while it is locked.</summary>
    public DateTime? UnlockedAt(string achievementId) => _unlocked.TryGetValue(achievementId, out var at) ? at : null;

    /// <summary>The best score of the leaderboard, or null when none was posted.</summary>
    public LeaderboardEntry? Best(string leaderboard) => _scores.TryGetValue(leaderboard, out var e) ? e : null;

    /// <summary>Every unlocked achievement, by id (ordinal).</summary>
    public IReadOnlyList<UnlockedAchievement> Achievements()
    {
        var list = new List<UnlockedAchievement>(_unlocked.Count);
        foreach (var pair in _unlocked) list.Add(new UnlockedAchievement(pair.Key, pair.Value));
        list.Sort(static (a, b) => string.CompareOrdinal(a.Id, b.Id));
        return list;
    }

    /// <summary>Every leaderboard's best score, by leaderboard id (ordinal).</summary>
    public IReadOnlyList<LeaderboardEntry> Scores()
    {
        var list = new List<LeaderboardEntry>(_scores.Values);
        list.Sort(static (a, b) => string.CompareOrdinal(a.Leaderboard, b.Leaderboard));
        return list;
    }

    /// <summary>
    /// Writes imported achievements and scores inside <paramref name="tx"/> by the account's own rules:
    /// an unlock time already on file is kept, and a score replaces one on file only when higher.
    /// </summary>
    internal static void WriteImported(SqliteConnection db, SqliteTransaction tx, IReadOnlyList<UnlockedAchievement> achievements, IReadOnlyList<LeaderboardEntry> scores)
    {
        using (var schema = db.CreateCommand())
        {
            schema.Transaction = tx;
            schema.CommandText = Schema;
            schema.ExecuteNonQuery();
        }
        using (var cmd = db.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT INTO gs_achievements(id, unlocked_at) VALUES ($id, $b) ON CONFLICT(id) DO NOTHING";
            var id = cmd.Parameters.Add("$id", SqliteType.Text);
            var at = cmd.Parameters.Add("$b", SqliteType.Text);
            foreach (var a in achievements)
            {
                id.Value = a.Id;
                at.Value = Stamp(a.UnlockedAtUtc);
                cmd.ExecuteNonQuery();
            }
        }
        using (var cmd = db.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT INTO gs_leaderboards(id, score, posted_at) VALUES ($id, $a, $b) " +
                              "ON CONFLICT(id) DO UPDATE SET score = excluded.score, posted_at = excluded.posted_at WHERE excluded.score > score";
            var id = cmd.Parameters.Add("$id", SqliteType.Text);
            var score = cmd.Parameters.Add("$a", SqliteType.Integer);
            var at = cmd.Parameters.Add("$b", SqliteType.Text);
            foreach (var s in scores)
            {
                id.Value = s.Leaderboard;
                score.Value = s.Score;
                at.Value = Stamp(s.PostedAtUtc);
                cmd.ExecuteNonQuery();
            }
        }
    }

    /// <summary>The UTC form the account writes and prints: 2026-12-23T20:34:07Z.</summary>
    public static string Stamp(DateTime utc) => utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    public void Dispose()
    {
        _db?.Dispose();
        _db = null;
    }

    private void Attach(string path)
    {
        try
        {
            var db = SideTables.ConnectWith(path, Schema);
            Load(db);
            _db = db;
        }
        catch (SqliteException e)
        {
            Log.Warn($"games account: the tables in {path} cannot be used ({e.Message}); the account is kept in memory for this run");
        }
    }

    private void Load(SqliteConnection db)
    {
        if (!SideTables.HasTable(db, "gs_achievements")) return;
        using (var cmd = db.CreateCommand())
        {
            cmd.CommandText = "SELECT id, unlocked_at FROM gs_achievements";
            using var r = cmd.ExecuteReader();
            while (r.Read())
                if (!r.IsDBNull(0) && ParseStamp(r.GetValue(1)) is { } at) _unlocked[r.GetString(0)] = at;
        }
        using (var cmd = db.CreateCommand())
        {
            cmd.CommandText = "SELECT id, score, posted_at FROM gs_leaderboards";
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                if (r.IsDBNull(0) || r.GetValue(1) is not long score) continue;
                var at = ParseStamp(r.GetValue(2)) ?? DateTime.UnixEpoch;
                _scores[r.GetString(0)] = new LeaderboardEntry(r.GetString(0), score, at);
            }
        }
    }

    private static DateTime? ParseStamp(object value) =>
        value is string s && DateTime.TryParse(s, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at)
            ? at : null;

    private void Write(string sql, string id, long? a, string b)
    {
        if (_db == null) return;
        try
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = sql;
            cmd.Parameters.AddWithValue("$id", id);
            if (a is { } value) cmd.Parameters.AddWithValue("$a", value);
            cmd.Parameters.AddWithValue("$b", b);
            cmd.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            Log.Warn($"games account: could not save {id} ({e.Message}); it is kept for this run");
        }
    }
}
