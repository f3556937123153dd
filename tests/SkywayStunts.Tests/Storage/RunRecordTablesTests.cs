/*
 * Checks that best runs written to the database come back whole, and that a damaged row or table
 * costs only what it holds. Tests offer runs through RunRecordTables on top of an open
 * KeyValueStore, dispose both, and then read the file again, after raw SQL has altered it in the
 * damage test. Each test has its own temporary directory, so no state passes between them.
 */
using Microsoft.Data.Sqlite;
using SkywayStunts.Desktop;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Storage;
using Xunit;

namespace SkywayStunts.Tests.Storage;

public class RunRecordTablesTests
{
    /// <summary>
    /// Splits are 30% and 60% of the time, and the ghost's floats count up 0, 0.5, 1 and so on.
    /// Equal arguments therefore give equal contents, which lets a test build the expected run
    /// again instead of keeping it.
    /// </summary>
    private static RunRecord Run(int level, float time, int samples = 3) =>
        new(0, level, time, 3, [time * 0.3f, time * 0.6f], new DateTime(2026, 5, 1, 10, 0, 0, DateTimeKind.Utc),
            new GhostPath(10f, Enumerable.Range(0, samples * GhostPath.FloatsPerSample).Select(i => i * 0.5f).ToArray(), samples));

    private static void Sql(string path, string sql)
    {
        // With pooling off, disposing the connection really closes the file, so the store opened
        // next meets no leftover handle.
        using var db = new SqliteConnection($"Data Source={path};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [Fact]
    public void OnlyAFasterRunReplacesTheRecordAndEverythingComesBackFromTheFile()
    {
        using var dir = new TempDir();
        string path = dir.File("progress.db");
        using (var store = KeyValueStore.Open(path))
        using (var records = RunRecordTables.Open(store))
        {
            Assert.True(records.Offer(Run(0, 40f)));
            Assert.True(records.Offer(Run(0, 35.5f, samples: 5)));
            Assert.False(records.Offer(Run(0, 36f)));   // slower: the record stays
            Assert.False(records.Offer(Run(0, 35.5f))); // a tie is no new record
            Assert.False(records.Offer(Run(0, float.NaN)));
            Assert.True(records.Offer(Run(3, 80f)));
        }
        using var reread = RunRecordTables.ReadOnly(path);
        var best = reread.Best(0, 0)!;
        Assert.Equal(35.5f, best.Time);
        Assert.Equal([35.5f * 0.3f, 35.5f * 0.6f], best.Splits);
        Assert.Equal(5, best.Ghost!.Count);
        Assert.Equal(Run(0, 35.5f, samples: 5).Ghost!.Samples, best.Ghost.Samples);
        Assert.Equal([0, 3], reread.All().Select(r => r.Level));

        var stdout = new StringWriter();
        Assert.Equal(0, RecordsCommand.Run(["--store", path], stdout, new StringWriter()));
        // Levels are printed counting from one, so 0 and 3 appear as 1 and 4; the last two columns
        // are stars and the number of splits.
        Assert.Equal("racing\t1\t35.50\t3\t2\nracing\t4\t80.00\t3\t2\n", stdout.ToString().Replace("\r\n", "\n", StringComparison.Ordinal));
    }

    /// <summary>
    /// The expected values are the records left, whether level 0 keeps its record, and whether
    /// level 1 keeps its ghost. Damage to a ghost row leaves both records, while an unreadable
    /// ghost table takes the ghosts of both levels.
    /// </summary>
    [Theory]
    [InlineData("UPDATE run_ghosts SET samples = x'0102030405' WHERE level = 0", 2, true, true)]     // a torn blob
    [InlineData("UPDATE run_ghosts SET format = 7 WHERE level = 0", 2, true, true)]                  // a later format
    [InlineData("UPDATE run_ghosts SET rate_hz = -1 WHERE level = 0", 2, true, true)]
    [InlineData("UPDATE run_records SET format = 7 WHERE level = 0", 1, false, true)]
    [InlineData("UPDATE run_records SET splits = 'text' WHERE level = 0", 1, false, true)]
    [InlineData("DROP TABLE run_ghosts; CREATE TABLE run_ghosts (x)", 2, true, false)]                // another layout
    [InlineData("DROP TABLE run_records; CREATE TABLE run_records (x)", 0, false, false)]
    public void AnUnreadableRowOrTableIsIgnoredWithOneLogLine(string damage, int recordsLeft, bool level0Kept, bool level1Ghost)
    {
        using var dir = new TempDir();
        string path = dir.File("progress.db");
        using (var store = KeyValueStore.Open(path))
        using (var records = RunRecordTables.Open(store))
        {
            records.Offer(Run(0, 40f));
            records.Offer(Run(1, 50f));
        }
        Sql(path, damage);
        using var log = new LogCapture();
        using (var store = KeyValueStore.Open(path))
        using (var records = RunRecordTables.Open(store))
        {
            Assert.Equal(recordsLeft, records.All().Count);
            Assert.Equal(level0Kept, records.Best(0, 0) != null);
            // Holds in each case, either because the record itself is gone or because only its
            // ghost is.
            Assert.Null(records.Best(0, 0)?.Ghost);
            Assert.Equal(level1Ghost, records.Best(0, 1)?.Ghost != null);
            // A new record still gets in beside what could not be read.
            Assert.True(records.Offer(Run(5, 30f)));
        }
        // The capture starts after the damage is done, so only the second opening counts.
        Assert.Single(log.AtLeast(LogLevel.Warning), l => l.StartsWith("run records:", StringComparison.Ordinal) && l.Contains("cannot be read", StringComparison.Ordinal));
    }
}
