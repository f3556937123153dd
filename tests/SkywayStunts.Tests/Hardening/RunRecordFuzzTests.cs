/*
 * Builds a small database of runs through RunRecordTables, damages copies of it with plain SQL,
 * and reads each copy back by the routes the game uses: the tables themselves, the records command
 * and, for some copies, a race on autopilot. Damage makes random edits from the lists of columns,
 * values and statements, and RowExists checks the reader's answers against the file over its own
 * connection. The last test replaces chance with four exact edits and pins down what the reader
 * returns. Connections have to be closed between these steps, because the same file is copied,
 * edited and reopened.
 */
using Microsoft.Data.Sqlite;
using SkywayStunts.Composition;
using SkywayStunts.Desktop;
using SkywayStunts.Engine.Core;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Engine.Vehicles;
using SkywayStunts.Play;
using SkywayStunts.Scenes;
using SkywayStunts.Tests.Storage;
using Xunit;

namespace SkywayStunts.Tests.Hardening;

/// <summary>
/// The best-run and ghost tables damaged at random, row by row and value by value: what cannot be
/// read is ignored with one log line per table, what is read is usable, and a level races on.
/// </summary>
public class RunRecordFuzzTests
{
    /// <summary>
    /// The key columns mode and level are included, so an edit can move a row to another level as
    /// well as spoil its contents.
    /// </summary>
    private static readonly string[] RecordColumns = ["mode", "level", "format", "time", "stars", "splits", "recorded_at"];
    private static readonly string[] GhostColumns = ["mode", "level", "format", "rate_hz", "samples"];

    /// <summary>
    /// These are pasted into the SQL as they stand, so the quotes and the blob prefix are part of
    /// each entry. They cover wrong types, numbers beyond 32 bits such as 4294967296, infinities,
    /// and blobs that are empty, of odd length or very large.
    /// </summary>
    private static readonly string[] Values =
    [
        "NULL", "-1", "0", "1", "2", "9", "15", "4294967296", "-4294967296", "9223372036854775807", "1e308", "9e999", "-9e999", "2.5",
        "'text'", "''", "'2026-13-45T99:00:00Z'", "x''", "x'00'", "x'0000c07f'", "x'0000807f0000807f'", "randomblob(7)", "randomblob(28)",
        "randomblob(2800)", "zeroblob(400000)", "x'0000c07f0000c07f0000c07f0000c07f0000c07f0000c07f0000c07f'",
    ];

    /// <summary>
    /// Edits of whole tables or rows. The CREATE takes effect only if an earlier edit in the same
    /// round dropped run_ghosts, and then leaves a table with the wrong columns.
    /// </summary>
    private static readonly string[] Statements =
    [
        "DROP TABLE run_ghosts", "DROP TABLE run_records", "DELETE FROM run_ghosts", "CREATE TABLE IF NOT EXISTS run_ghosts (x)",
        "INSERT OR REPLACE INTO run_records VALUES (0, 7, 1, 'fast', 2, x'', 'never')",
        "INSERT OR REPLACE INTO run_ghosts VALUES (0, 1, 1, 0.0001, zeroblob(28))",
        "INSERT OR REPLACE INTO run_ghosts VALUES (1, 0, 1, 1000, randomblob(2800))",
        "INSERT OR REPLACE INTO run_records VALUES (-3, -3, 1, 10.0, 3, x'', '')",
    ];

    /// <summary>
    /// Makes a valid run with splits at 30% and 60% of the time, so 40 s gives 12 and 24. The
    /// sample array is sized to the count, and its values cycle from 0 to 1.5, all finite.
    /// </summary>
    private static RunRecord Run(int mode, int level, float time, int samples) =>
        new(mode, level, time, 3, [time * 0.3f, time * 0.6f], new DateTime(2026, 5, 1, 10, 0, 0, DateTimeKind.Utc),
            new GhostPath(10f, Enumerable.Range(0, samples * GhostPath.FloatsPerSample).Select(i => (i % 7) * 0.25f).ToArray(), samples));

    private static void Damage(string path, Random rng)
    {
        // Without pooling, disposing the connection really closes the file before the store opens
        // it.
        using var db = new SqliteConnection($"Data Source={path};Pooling=False");
        db.Open();
        // One to three edits, as the upper bound of Next is exclusive.
        for (int n = rng.Next(1, 4); n > 0; n--)
        {
            using var cmd = db.CreateCommand();
            // Drawn even when a whole statement is chosen below; moving it would change the
            // sequence of damage a seed stands for.
            bool ghosts = rng.Next(2) == 0;
            // About one edit in six is a whole statement, the rest set one column. The filter is
            // on level alone, so level 0 touches the rows of both modes.
            cmd.CommandText = rng.Next(6) == 0
                ? Statements[rng.Next(Statements.Length)]
                : ghosts
                    ? $"UPDATE run_ghosts SET {GhostColumns[rng.Next(GhostColumns.Length)]} = {Values[rng.Next(Values.Length)]} WHERE level = {rng.Next(3)}"
                    : $"UPDATE run_records SET {RecordColumns[rng.Next(RecordColumns.Length)]} = {Values[rng.Next(Values.Length)]} WHERE level = {rng.Next(3)}";
            try
            {
                cmd.ExecuteNonQuery();
            }
            catch (SqliteException)
            {
                // A constraint the damage itself broke (a NULL key, a table already gone): the file stays as it was.
            }
        }
    }

    /// <summary>
    /// Asks SQLite with the full 64-bit column values, which exposes a reader that narrows them: a
    /// row moved to level 4294967296 would come back as level 0, where the table holds no row.
    /// </summary>
    private static bool RowExists(string path, int mode, int level)
    {
        using var db = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM run_records WHERE mode = $m AND level = $l";
        cmd.Parameters.AddWithValue("$m", mode);
        cmd.Parameters.AddWithValue("$l", level);
        return (long)cmd.ExecuteScalar()! == 1;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Damaged_rows_are_ignored_with_one_line_and_what_is_read_is_usable(int seed)
    {
        using var dir = new TempDir();
        string pristine = dir.File("pristine.db");
        using (var store = KeyValueStore.Open(pristine))
        using (var records = RunRecordTables.Open(store))
        {
            // The long ghost belongs to the level that RaceOn races: 400 samples at 10 per second
            // last 40 s, beyond its 30 s of play.
            records.Offer(Run(0, 0, 40f, 400));
            records.Offer(Run(0, 1, 50f, 5));
            records.Offer(Run(0, 2, 60f, 5));
            records.Offer(Run(1, 0, 30f, 5));
        }
        // Pooled connections can keep the file open after they are disposed, so they are closed
        // before it is copied.
        SqliteConnection.ClearAllPools();
        var rng = new Random(seed);
        for (int i = 0; i < 60; i++)
        {
            string path = dir.File($"case{i}.db");
            File.Copy(pristine, path);
            Damage(path, rng);
            using var log = new LogCapture();
            // Records are disposed before the store they were opened on, and both are closed
            // before the command and the race below open the file again.
            using (var store = KeyValueStore.Open(path))
            using (var records = RunRecordTables.Open(store))
            {
                foreach (var r in records.All())
                {
                    Assert.True(RowExists(path, r.Mode, r.Level), $"a record for mode {r.Mode} level {r.Level} that the table does not hold");
                    Assert.True(float.IsFinite(r.Time) && r.Time >= 0, $"time {r.Time}");
                    Assert.InRange(r.Stars, 0, 3);
                    Assert.All(r.Splits, s => Assert.True(float.IsFinite(s), $"split {s}"));
                    if (r.Ghost is { } g)
                    {
                        Assert.True(g.RateHz > 0 && g.Count >= 0 && g.Samples.Length >= g.Count * GhostPath.FloatsPerSample);
                        Assert.All(g.Samples, s => Assert.True(float.IsFinite(s)));
                    }
                }
                // No pristine row has level 9, but an edit can move one there, as 9 is among
                // Values. The offered 20 s beats each of the pristine times.
                Assert.True(records.Offer(Run(0, 9, 20f, 3)), "a new record did not get in beside the damage");
            }
            // Two tables with one line each give the limit of 2, however many rows are damaged.
            Assert.True(log.AtLeast(LogLevel.Warning).Count(l => l.StartsWith("run records:", StringComparison.Ordinal)) <= 2);
            var stdout = new StringWriter();
            Assert.Equal(0, RecordsCommand.Run(["--store", path], stdout, new StringWriter()));
            // Each printed line must have five tab-separated fields. A file with no readable
            // records may print nothing and still pass.
            Assert.All(stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => Assert.Equal(5, l.TrimEnd('\r').Split('\t').Length));

            // Races only rounds 0, 12, 24, 36 and 48, since each one steps 1800 frames.
            if (i % 12 == 0) RaceOn(path);
        }
    }

    /// <summary>Racing level 1 against whatever the damaged tables still give, for a while.</summary>
    private static void RaceOn(string path)
    {
        using var store = KeyValueStore.Open(path);
        using var world = new World(new WorldOptions { Headless = true, RethrowExceptions = true, Store = store });
        new GameComposition().Assemble(world);
        try
        {
            Assert.True(world.LoadFirstScene(SceneCatalog.LevelsScene));
            // The autopilot switch is static and outlives this world, so the finally block turns
            // it off even when a step throws; otherwise later tests would be driven too.
            Autopilot.Enable(true);
            for (int f = 0; f < 60 * 30; f++) world.Step(1f / 60f);
            Assert.Equal(0, world.ExceptionCount);
        }
        finally
        {
            Autopilot.Enable(false);
        }
    }

    [Theory]
    [InlineData("UPDATE run_records SET time = 1e300 WHERE level = 0")]                     // finite as a double, infinite as the float it is kept in
    [InlineData("UPDATE run_records SET splits = x'0000807f0000807f' WHERE level = 0")]     // infinite splits
    [InlineData("UPDATE run_records SET splits = x'0000c07f' WHERE level = 0")]             // a NaN split
    [InlineData("UPDATE run_records SET level = 4294967297 WHERE level = 0")]              // wraps onto level 1 as an int
    public void A_row_whose_values_do_not_fit_is_ignored_with_one_line(string damage)
    {
        using var dir = new TempDir();
        string path = dir.File("progress.db");
        using (var store = KeyValueStore.Open(path))
        using (var records = RunRecordTables.Open(store))
        {
            records.Offer(Run(0, 0, 40f, 5));
            records.Offer(Run(0, 1, 50f, 5));
        }
        // The store is closed by now, and this edit is finished before the log capture begins, so
        // the capture holds only what the reading reports.
        using (var db = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = damage;
            cmd.ExecuteNonQuery();
        }
        using var log = new LogCapture();
        using var reread = RunRecordTables.ReadOnly(path);
        Assert.Null(reread.Best(0, 0));
        // 4294967297 is 2^32 + 1 and becomes 1 when cut to 32 bits. A reader that did so could
        // return the 40 s run for level 1 in place of its own 50 s.
        Assert.Equal(50f, reread.Best(0, 1)!.Time);
        Assert.Single(reread.All());
        // Exactly one matching warning is allowed; none at all fails as well.
        Assert.Single(log.AtLeast(LogLevel.Warning), l => l.StartsWith("run records:", StringComparison.Ordinal) && l.Contains("cannot be read", StringComparison.Ordinal));
    }
}
