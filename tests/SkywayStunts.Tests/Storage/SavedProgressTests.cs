/*
 * Runs the store and its commands against SQLite files on disk, to check that progress survives
 * migration, launch copies, export and import. Helpers call the command classes inside the test
 * process and return their text, and a test compares that text before and after an operation or
 * between two stores. Tests that need old data work on a copy of the first-layout database,
 * because opening one migrates it in place; StoreWithRecords adds best runs to such a copy. A
 * refused import is judged by its exit code, its message and the unchanged contents of the store.
 */
using Microsoft.Data.Sqlite;
using SkywayStunts.Desktop;
using SkywayStunts.Engine.Storage;
using Xunit;

namespace SkywayStunts.Tests.Storage;

/// <summary>Progress written by earlier versions opens whole; copies beside the store; export and import.</summary>
public class SavedProgressTests
{
    /// <summary>
    /// The fixtures are looked up beside the test assembly, so the build has to place them in its
    /// output directory.
    /// </summary>
    private static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "Storage", "Fixtures");

    /// <summary>
    /// Runs one store command and returns its exit code and both streams. Only stdout has its line
    /// ends made uniform, so checks on stderr look for a fragment, for emptiness or for the count
    /// of '\n'.
    /// </summary>
    private static (int Code, string Out, string Err) Store(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = StoreCommand.Run(args, stdout, stderr);
        return (code, stdout.ToString().Replace("\r\n", "\n", StringComparison.Ordinal), stderr.ToString());
    }

    /// <summary>
    /// Gives the test its own first-layout database, since opening the fixture itself would migrate
    /// it for the tests that follow. The copy does not overwrite, so a name can be used once per
    /// directory.
    /// </summary>
    private static string CopyFixture(TempDir dir, string name = "progress.db")
    {
        string path = dir.File(name);
        File.Copy(Path.Combine(Fixtures, "progress-v1.db"), path);
        return path;
    }

    /// <summary>
    /// Reads the layout number over a plain read-only connection, because going through
    /// KeyValueStore.Open could migrate the file and change the very number being checked. SQLite
    /// hands integers back as long, hence the cast.
    /// </summary>
    private static long UserVersion(string path)
    {
        using var db = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "PRAGMA user_version";
        return (long)cmd.ExecuteScalar()!;
    }

    [Fact]
    public void ADatabaseOfTheFirstLayoutOpensWithEveryValueAndIsMigratedWithACopyKept()
    {
        using var dir = new TempDir();
        string path = CopyFixture(dir);
        // The expected dump is a fixture as well, with its line ends made uniform because a
        // checkout may have changed them and Store does the same to the actual output.
        string expected = File.ReadAllText(Path.Combine(Fixtures, "progress-v1.dump.tsv")).Replace("\r\n", "\n", StringComparison.Ordinal);

        using (var store = KeyValueStore.Open(path))
        {
            Assert.True(store.IsPersistent);
            Assert.Equal(123456, store.GetInt("TotalCoins"));
            Assert.Equal("tab\tand\nnewline, ünïcödé, \\ backslash", store.GetString("name with space"));
            Assert.True(float.IsNaN(store.GetFloat("nan_float")));
            Assert.Equal(int.MinValue, store.GetInt("small"));
        }
        // The store is disposed by now, so the dump comes from what reached the file and not from
        // values held in memory.
        Assert.Equal(expected, Store("--store", path, "dump").Out);
        Assert.Equal(2, UserVersion(path));

        // The file as it was sits beside it, still of the first layout, with the same values.
        var copies = Directory.GetFiles(dir.Path, "progress.db.v1-*.bak");
        // The pattern carries the layout the copy was made from, v1, and the version is read
        // before the dump command touches the copy.
        Assert.Single(copies);
        Assert.Equal(1, UserVersion(copies[0]));
        Assert.Equal(expected, Store("--store", copies[0], "dump").Out);

        // The games account beside the key table came through too.
        var services = new StringWriter();
        // This data lives outside the key table, so the dump compared above would not show its
        // loss.
        Assert.Equal(0, ServicesCommand.Run(["--store", path, "dump"], services, new StringWriter()));
        Assert.Equal(File.ReadAllText(Path.Combine(Fixtures, "progress-v1.services.txt")).Replace("\r\n", "\n", StringComparison.Ordinal),
            services.ToString().Replace("\r\n", "\n", StringComparison.Ordinal));

        // A second open migrates nothing more.
        KeyValueStore.Open(path).Dispose();
        // The pattern is wider than the one above: v* would also catch a copy made from layout 2,
        // so the single match proves that the second opening took no copy of any layout.
        Assert.Single(Directory.GetFiles(dir.Path, "progress.db.v*.bak"));
    }

    /// <summary>
    /// Layout 9 stands for a file from a newer program, as migration ends at 2. Its values must be
    /// readable, its number must not be lowered, and no copy may appear, since nothing was
    /// migrated.
    /// </summary>
    [Fact]
    public void AFileOfALaterLayoutIsReadAndLeftAtItsVersion()
    {
        using var dir = new TempDir();
        string path = CopyFixture(dir);
        using (var db = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "PRAGMA user_version = 9";
            cmd.ExecuteNonQuery();
        }
        using (var store = KeyValueStore.Open(path)) Assert.Equal(123456, store.GetInt("TotalCoins"));
        Assert.Equal(9, UserVersion(path));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.bak"));
    }

    [Fact]
    public void LaunchCopiesKeepTheLastThreeAndEachOpensWhole()
    {
        using var dir = new TempDir();
        string path = dir.File("progress.db");
        var start = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        // A missing store gives null rather than an exception, which is what a first launch meets.
        Assert.Null(StoreBackups.RollLaunchCopy(path, start)); // no store yet
        using (var store = KeyValueStore.Open(path))
        {
            for (int launch = 0; launch < 5; launch++)
            {
                // The game is open on the file while the copy is taken.
                store.SetInt("launch", launch);
                // Times one minute apart give each copy a different stamp, so no copy can take the
                // name of another.
                Assert.NotNull(StoreBackups.RollLaunchCopy(path, start.AddMinutes(launch)));
            }
        }
        var copies = StoreBackups.LaunchCopiesOf(path);
        Assert.Equal(3, copies.Count);
        for (int i = 0; i < 3; i++)
        {
            // The list runs from newest to oldest. Launches 0 to 4 were copied at minutes 0 to 4,
            // so i = 0 is minute 4 holding launch 4, and i = 2 is minute 2 holding launch 2;
            // minutes 0 and 1 have been removed.
            Assert.EndsWith(StoreBackups.Stamp(start.AddMinutes(4 - i)) + ".bak", copies[i], StringComparison.Ordinal);
            using var copy = KeyValueStore.OpenExisting(copies[i], readOnly: true);
            // The value was set just before the copy was taken, with the store still open, so
            // finding it here shows that a copy includes the latest write.
            Assert.Equal(4 - i, copy.GetInt("launch"));
        }
        // No partly written copy may stay behind under a temporary name.
        Assert.Empty(Directory.GetFiles(dir.Path, "*.part"));
    }

    [Fact]
    public void ExportThenImportIntoAFreshStoreGivesTheSameDump()
    {
        using var dir = new TempDir();
        string path = CopyFixture(dir);
        string json = dir.File("moved.json");
        Assert.Equal(0, Store("--store", path, "export", json).Code);
        // Nothing has written to this store before the import, so each line of its dump has to
        // come from the JSON file.
        string fresh = dir.File("other/progress.db");
        var import = Store("--store", fresh, "import", json);
        // Comparing the code and the error text as a pair makes a failed test print the message as
        // well as the number.
        Assert.Equal((0, ""), (import.Code, import.Err));
        Assert.Equal(Store("--store", path, "dump").Out, Store("--store", fresh, "dump").Out);
    }

    /// <summary>
    /// Each row pairs a broken file with a fragment its message must contain. The number rows sit
    /// just past or far past a limit: 2147483648 is one more than the largest int, and 1e300 does
    /// not fit a float. Versions 0 and 3 are refused, while 1 and 2 are the ones other tests
    /// import.
    /// </summary>
    [Theory]
    [InlineData("not json at all", "not valid JSON")]
    [InlineData("[1, 2]", "no JSON object")]
    [InlineData("""{"format":"something-else","version":1,"entries":[]}""", "not a progress file")]
    [InlineData("""{"format":"skyway-stunts-progress","version":3,"entries":[]}""", "version 3")]
    [InlineData("""{"format":"skyway-stunts-progress","version":0,"entries":[]}""", "version 0")]
    [InlineData("""{"format":"skyway-stunts-progress","version":1}""", "\"entries\"")]
    [InlineData("""{"format":"skyway-stunts-progress","version":1,"entries":[{"key":"TotalCoins","kind":"int","value":1.5}]}""", "whole number")]
    [InlineData("""{"format":"skyway-stunts-progress","version":1,"entries":[{"key":"TotalCoins","kind":"int","value":2147483648}]}""", "whole number")]
    [InlineData("""{"format":"skyway-stunts-progress","version":1,"entries":[{"key":"Sound","kind":"float","value":"loud"}]}""", "a float needs")]
    [InlineData("""{"format":"skyway-stunts-progress","version":1,"entries":[{"key":"Sound","kind":"float","value":1e300}]}""", "a float needs")]
    [InlineData("""{"format":"skyway-stunts-progress","version":1,"entries":[{"key":"Name","kind":"string","value":5}]}""", "JSON string")]
    [InlineData("""{"format":"skyway-stunts-progress","version":1,"entries":[{"key":"","kind":"int","value":5}]}""", "\"key\"")]
    [InlineData("""{"format":"skyway-stunts-progress","version":1,"entries":[{"key":"A","kind":"bool","value":true}]}""", "unknown kind")]
    [InlineData("""{"format":"skyway-stunts-progress","version":1,"entries":[{"key":"A","kind":"int"}]}""", "\"value\" is missing")]
    [InlineData("""{"format":"skyway-stunts-progress","version":1,"entries":[{"key":"A","kind":"int","value":1},{"key":"A","kind":"int","value":2}]}""", "appears twice")]
    [InlineData("""{"format":"skyway-stunts-progress","version":1,"entries":[{"key":"A","kind":"int","value":1},""", "not valid JSON")]
    public void AMalformedImportIsRefusedWithAMessageAndChangesNothing(string text, string message)
    {
        using var dir = new TempDir();
        string path = CopyFixture(dir);
        KeyValueStore.Open(path).Dispose(); // as the game leaves it
        string before = Store("--store", path, "dump").Out;
        // The bytes are taken after the store has been opened once. Without that opening the file
        // would still be of the first layout, and a migration could change the bytes even though
        // the import had refused.
        byte[] bytes = File.ReadAllBytes(path);
        string file = dir.File("bad.json");
        File.WriteAllText(file, text);

        var run = Store("--store", path, "import", file);
        // Exit code 2 means the file was at fault; a held lock or a database error gives 1 in the
        // tests below.
        Assert.Equal(2, run.Code);
        Assert.Contains(message, run.Err, StringComparison.Ordinal);
        Assert.Contains("not changed", run.Err, StringComparison.Ordinal);
        Assert.Equal(before, Store("--store", path, "dump").Out);
        Assert.Equal(bytes, File.ReadAllBytes(path));
        // The copy made ahead of an import must not exist either, so the file has to be checked in
        // full before the store is touched.
        Assert.Empty(Directory.GetFiles(dir.Path, "*pre-import*"));
    }

    [Fact]
    public void ImportIsRefusedWhileAGameHoldsTheStoreAndKeepsACopyOtherwise()
    {
        using var dir = new TempDir();
        string path = CopyFixture(dir);
        string file = dir.File("in.json");
        // JSON has no literal for NaN, so the float is written as a string and must still be read
        // as a float.
        File.WriteAllText(file, """{"format":"skyway-stunts-progress","version":1,"entries":[{"key":"TotalCoins","kind":"int","value":5},{"key":"Fresh","kind":"float","value":"NaN"}]}""");
        // Holding the lock here plays the part of the running game. It has to be released at the
        // end of this block, or the second import of the same file would be refused too.
        using (var gate = StoreLock.TryAcquire(path, out _))
        {
            Assert.True(gate!.Held);
            var refused = Store("--store", path, "import", file);
            Assert.Equal(1, refused.Code);
            Assert.Contains("running game", refused.Err, StringComparison.Ordinal);
        }
        // The first import offered 5 for this key, so the old value shows that the refusal came
        // before any write.
        Assert.Equal("int\t123456\n", Store("--store", path, "get", "TotalCoins").Out);

        Assert.Equal(0, Store("--store", path, "import", file).Code);
        Assert.Equal("int\t5\n", Store("--store", path, "get", "TotalCoins").Out);
        Assert.Equal("float\tNaN\n", Store("--store", path, "get", "Fresh").Out);
        // Keys the file does not name are kept, and the store as it was is beside it.
        Assert.Equal("int\t7\n", Store("--store", path, "get", "Unlock").Out);
        var copy = Assert.Single(Directory.GetFiles(dir.Path, "progress.db.pre-import-*.bak"));
        // The copy must hold the value from before the import, which makes it usable for going
        // back.
        Assert.Equal("int\t123456\n", Store("--store", copy, "get", "TotalCoins").Out);
    }

    /// <summary>
    /// Returns the listing of best runs and fails the test on a non-zero exit code. Line ends stay
    /// as written, so a caller that compares with a literal must replace them, while two listings
    /// can be compared directly.
    /// </summary>
    private static string Records(string path)
    {
        var stdout = new StringWriter();
        Assert.Equal(0, RecordsCommand.Run(["--store", path], stdout, new StringWriter()));
        return stdout.ToString();
    }

    /// <summary>
    /// Dumps the account kept beside the keys, again with the line ends as written.
    /// </summary>
    private static string Services(string path)
    {
        var stdout = new StringWriter();
        Assert.Equal(0, ServicesCommand.Run(["--store", path, "dump"], stdout, new StringWriter()));
        return stdout.ToString();
    }

    /// <summary>
    /// Builds a run with splits at a quarter, half and three quarters of its time. The sample count
    /// comes from an integer division, so the ghost array must be a whole multiple of
    /// FloatsPerSample; a null array gives a run without a path.
    /// </summary>
    private static RunRecord BestRun(int mode, int level, float time, float[]? ghost) =>
        new(mode, level, time, 2, [time * 0.25f, time * 0.5f, time * 0.75f], new DateTime(2026, 4, 5, 6, 7, 8, DateTimeKind.Utc),
            ghost == null ? null : new GhostPath(10f, ghost, ghost.Length / GhostPath.FloatsPerSample));

    /// <summary>The first-layout fixture as the game leaves it, with two best runs (one with a path, one without) beside its keys and account.</summary>
    private static string StoreWithRecords(TempDir dir)
    {
        string path = CopyFixture(dir);
        using var store = KeyValueStore.Open(path);
        // The two ends of the float range check that the text form used for keys neither overflows
        // nor rounds.
        store.SetFloat("largest float", float.MaxValue);
        store.SetFloat("smallest float", -float.MaxValue);
        using var records = RunRecordTables.Open(store);
        // Values that a short float form would not bring back exactly.
        float[] path3 = [0.1f, -1e-7f, 123456.79f, 0f, 0.70710677f, 0f, 0.70710677f,
                         1.1f, float.Epsilon, -123456.79f, 0.5f, 0.5f, 0.5f, 0.5f,
                         2.2f, 3.4028235e38f, -0f, 0f, 0f, 0f, 1f];
        // The 21 floats make three samples of seven. Both runs are the first for their mode and
        // level, so each offer has to be accepted; a refusal here would leave later tests
        // comparing empty lists.
        Assert.True(records.Offer(BestRun(0, 0, 31.45f, path3)));
        Assert.True(records.Offer(BestRun(1, 14, 77.123f, null)));
        return path;
    }

    [Fact]
    public void Export_then_import_into_a_fresh_store_gives_the_same_keys_best_runs_ghosts_and_account()
    {
        using var dir = new TempDir();
        string path = StoreWithRecords(dir);
        string json = dir.File("moved.json");
        var export = Store("--store", path, "export", json);
        Assert.Equal(0, export.Code);
        // The counts in the summary show that the fixture's account was exported along with the
        // two runs added here.
        Assert.Contains("2 best runs, 1 achievement, 1 leaderboard score", export.Out, StringComparison.Ordinal);

        // The records sit in a section of their own, with its format.
        using (var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(json)))
        {
            // The file's version and the format of the records section are separate numbers, so
            // either can change without the other.
            Assert.Equal(StoreTransfer.Version, doc.RootElement.GetProperty("version").GetInt32());
            var records = doc.RootElement.GetProperty("records");
            Assert.Equal(1, records.GetProperty("format").GetInt32());
            Assert.Equal(2, records.GetProperty("runs").GetArrayLength());
        }

        string fresh = dir.File("other/progress.db");
        var import = Store("--store", fresh, "import", json);
        // The error text is passed as the assertion message, so a failure shows why the import was
        // refused.
        Assert.True(import.Code == 0 && import.Err.Length == 0, import.Err);
        Assert.Equal(Store("--store", path, "dump").Out, Store("--store", fresh, "dump").Out);
        Assert.Equal(Records(path), Records(fresh));
        // Level 14 is listed as 15 and 77.123 as 77.12. The listing rounds, so equal listings do
        // not prove equal times, which is why the runs are also compared value by value below.
        Assert.Equal("racing\t1\t31.45\t2\t3\nstunt\t15\t77.12\t2\t3\n", Records(fresh).Replace("\r\n", "\n", StringComparison.Ordinal));
        Assert.Equal(Services(path), Services(fresh));

        // Every split and every float of the path comes back to the bit.
        using var before = RunRecordTables.ReadOnly(path);
        using var after = RunRecordTables.ReadOnly(fresh);
        // Zip stops at the shorter list, so without this check a lost run would go unnoticed.
        Assert.Equal(before.All().Count, after.All().Count);
        foreach (var (a, b) in before.All().Zip(after.All()))
        {
            Assert.Equal((a.Mode, a.Level, a.Time, a.Stars, a.RecordedAtUtc), (b.Mode, b.Level, b.Time, b.Stars, b.RecordedAtUtc));
            Assert.Equal(a.Splits, b.Splits);
            Assert.Equal(a.Ghost?.RateHz, b.Ghost?.RateHz);
            // Comparing bits tells -0 from 0, which compare equal as floats. For the run without a
            // path both sides are null, and that counts as equal.
            Assert.Equal(a.Ghost?.Samples.Select(BitConverter.SingleToInt32Bits), b.Ghost?.Samples.Select(BitConverter.SingleToInt32Bits));
        }
        // The comparison above would also pass if neither store had the path, so its presence is
        // checked on its own.
        Assert.NotNull(after.Best(0, 0)!.Ghost);
        Assert.Null(after.Best(1, 14)!.Ghost);
    }

    /// <summary>
    /// The same keys-only file goes into an empty store and then into one with best runs. A missing
    /// records section must mean that there is nothing to say about records, not that they should
    /// be cleared.
    /// </summary>
    [Fact]
    public void An_export_of_the_first_version_with_keys_only_still_imports_and_leaves_the_records_alone()
    {
        using var dir = new TempDir();
        string path = StoreWithRecords(dir);
        string recordsBefore = Records(path);
        string fresh = dir.File("fresh/progress.db");
        string export = Path.Combine(Fixtures, "progress-v1.export.json");

        Assert.Equal(0, Store("--store", fresh, "import", export).Code);
        Assert.Equal(File.ReadAllText(Path.Combine(Fixtures, "progress-v1.dump.tsv")).Replace("\r\n", "\n", StringComparison.Ordinal),
            Store("--store", fresh, "dump").Out);
        Assert.Equal("", Records(fresh));

        Assert.Equal(0, Store("--store", path, "import", export).Code);
        Assert.Equal(recordsBefore, Records(path));
    }

    /// <summary>
    /// Traced for the first row: the target holds 30 and the file brings 40, so 30 stays with the
    /// target's path. In the second row 40 gives way to 30 and the path follows the time, so a
    /// record never pairs one run's time with the other's path.
    /// </summary>
    [Theory]
    [InlineData(30f, 40f, 30f, false)] // the file's run is slower: the faster record on this machine stays, with its path
    [InlineData(40f, 30f, 30f, true)]  // the file's run is faster: it replaces the record, and its path goes with it
    public void An_imported_best_run_replaces_the_record_only_when_it_is_faster(float onFile, float imported, float kept, bool importedPathKept)
    {
        using var dir = new TempDir();
        string source = dir.File("source/progress.db");
        string target = dir.File("target/progress.db");
        float[] sourcePath = [1, 2, 3, 0, 0, 0, 1];
        // Two samples against one in the source, so the arrays differ in length as well as content
        // and cannot be mistaken for each other.
        float[] targetPath = [9, 9, 9, 0, 0, 0, 1, 8, 8, 8, 0, 0, 0, 1];
        foreach (var (file, time, ghost) in new[] { (source, imported, sourcePath), (target, onFile, targetPath) })
        {
            using var store = KeyValueStore.Open(file);
            using var records = RunRecordTables.Open(store);
            // Each store is new, so its only offer must be accepted whatever the time.
            Assert.True(records.Offer(BestRun(0, 2, time, ghost)));
        }
        string json = dir.File("moved.json");
        Assert.Equal(0, Store("--store", source, "export", json).Code);

        // An import whose run loses to the faster record still succeeds with code 0.
        Assert.Equal(0, Store("--store", target, "import", json).Code);

        using var result = RunRecordTables.ReadOnly(target);
        var best = result.Best(0, 2)!;
        Assert.Equal(kept, best.Time);
        Assert.Equal(importedPathKept ? sourcePath : targetPath, best.Ghost!.Samples);
    }

    /// <summary>
    /// A valid beginning that stops after the comma, so each use must add a section and close the
    /// object. Its value of 5 differs from the fixture's 123456, so keys written before a bad
    /// section was noticed would show up in the dump.
    /// </summary>
    private const string Head = """{"format":"skyway-stunts-progress","version":2,"entries":[{"key":"TotalCoins","kind":"int","value":5}],""";
    /// <summary>
    /// A complete run without a ghost, which is allowed. Using it twice in one list makes the
    /// duplicate case.
    /// </summary>
    private const string GoodRun = """{"mode":0,"level":3,"time":30.5,"stars":3,"splits":[10,20],"recorded_at":"2026-03-01T12:00:00Z"}""";
    /// <summary>
    /// An empty but valid account that also closes the outer object, so it has to be the last piece
    /// added.
    /// </summary>
    private const string GoodAccount = """ "account":{"format":1,"achievements":[],"leaderboards":[]}}""";

    /// <summary>
    /// Each row breaks one thing in a file whose keys are valid. Positions in messages count from
    /// one: in [1,"x"] the bad entry is split 2. A duplicate run is recognised by mode and level
    /// together. The last row has good sections followed by a stray x, so even text after the
    /// closing brace refuses the file.
    /// </summary>
    [Theory]
    [InlineData("""{"format":"skyway-stunts-progress","version":2,"entries":[],"records":[]}""", "\"records\" is not an object")]
    [InlineData(Head + """ "records":{"runs":[]}}""", "records: \"format\" is missing")]
    [InlineData(Head + """ "records":{"format":2,"runs":[]}}""", "records: it is of format 2")]
    [InlineData(Head + """ "records":{"format":1}}""", "records: \"runs\" is missing")]
    [InlineData(Head + """ "records":{"format":1,"runs":[5]}}""", "run 1 is not an object")]
    [InlineData(Head + """ "records":{"format":1,"runs":[{"level":3,"time":30,"stars":3,"splits":[],"recorded_at":"2026-03-01T12:00:00Z"}]}}""", "\"mode\" is missing")]
    [InlineData(Head + """ "records":{"format":1,"runs":[{"mode":0,"level":1.5,"time":30,"stars":3,"splits":[],"recorded_at":"2026-03-01T12:00:00Z"}]}}""", "\"level\" needs a whole number")]
    [InlineData(Head + """ "records":{"format":1,"runs":[{"mode":0,"level":3,"time":"fast","stars":3,"splits":[],"recorded_at":"2026-03-01T12:00:00Z"}]}}""", "\"time\" needs a finite number")]
    [InlineData(Head + """ "records":{"format":1,"runs":[{"mode":0,"level":3,"time":1e300,"stars":3,"splits":[],"recorded_at":"2026-03-01T12:00:00Z"}]}}""", "\"time\" needs a finite number")]
    [InlineData(Head + """ "records":{"format":1,"runs":[{"mode":0,"level":3,"time":-1,"stars":3,"splits":[],"recorded_at":"2026-03-01T12:00:00Z"}]}}""", "negative")]
    [InlineData(Head + """ "records":{"format":1,"runs":[{"mode":0,"level":3,"time":30,"stars":4,"splits":[],"recorded_at":"2026-03-01T12:00:00Z"}]}}""", "0 to 3")]
    [InlineData(Head + """ "records":{"format":1,"runs":[{"mode":0,"level":3,"time":30,"stars":3,"splits":{},"recorded_at":"2026-03-01T12:00:00Z"}]}}""", "\"splits\" is not a list")]
    [InlineData(Head + """ "records":{"format":1,"runs":[{"mode":0,"level":3,"time":30,"stars":3,"splits":[1,"x"],"recorded_at":"2026-03-01T12:00:00Z"}]}}""", "split 2 needs a finite number")]
    [InlineData(Head + """ "records":{"format":1,"runs":[{"mode":0,"level":3,"time":30,"stars":3,"splits":[],"recorded_at":"yesterday"}]}}""", "\"recorded_at\" needs a UTC time")]
    [InlineData(Head + """ "records":{"format":1,"runs":[{"mode":0,"level":3,"time":30,"stars":3,"splits":[]}]}}""", "\"recorded_at\" is missing")]
    [InlineData(Head + """ "records":{"format":1,"runs":[""" + GoodRun + "," + GoodRun + """]}}""", "(mode 0, level 3) appears twice")]
    [InlineData(Head + """ "records":{"format":1,"runs":[{"mode":0,"level":3,"time":30,"stars":3,"splits":[],"recorded_at":"2026-03-01T12:00:00Z","ghost":7}]}}""", "ghost is not an object")]
    [InlineData(Head + """ "records":{"format":1,"runs":[{"mode":0,"level":3,"time":30,"stars":3,"splits":[],"recorded_at":"2026-03-01T12:00:00Z","ghost":{"rate_hz":0,"samples":[]}}]}}""", "\"rate_hz\" needs a number")]
    [InlineData(Head + """ "records":{"format":1,"runs":[{"mode":0,"level":3,"time":30,"stars":3,"splits":[],"recorded_at":"2026-03-01T12:00:00Z","ghost":{"rate_hz":10}}]}}""", "\"samples\" is missing")]
    [InlineData(Head + """ "records":{"format":1,"runs":[{"mode":0,"level":3,"time":30,"stars":3,"splits":[],"recorded_at":"2026-03-01T12:00:00Z","ghost":{"rate_hz":10,"samples":[[1,2,3,0,0,0]]}}]}}""", "sample 1 is not a list of 7 numbers")]
    [InlineData(Head + """ "records":{"format":1,"runs":[{"mode":0,"level":3,"time":30,"stars":3,"splits":[],"recorded_at":"2026-03-01T12:00:00Z","ghost":{"rate_hz":10,"samples":[[1,2,3,0,0,0,1],[1,2,null,0,0,0,1]]}}]}}""", "sample 2 needs a finite number")]
    [InlineData(Head + """ "account":[]}""", "\"account\" is not an object")]
    [InlineData(Head + """ "account":{"format":1,"achievements":[{"id":"","unlocked_at":"2026-03-01T12:00:00Z"}],"leaderboards":[]}}""", "achievement 1: \"id\" is missing, empty")]
    [InlineData(Head + """ "account":{"format":1,"achievements":[{"id":"A","unlocked_at":"2026-03-01T12:00:00Z"},{"id":"A","unlocked_at":"2026-03-01T12:00:00Z"}],"leaderboards":[]}}""", "achievement 2 (\"A\") appears twice")]
    [InlineData(Head + """ "account":{"format":1,"achievements":[{"id":"A"}],"leaderboards":[]}}""", "\"unlocked_at\" is missing")]
    [InlineData(Head + """ "account":{"format":1,"achievements":[]}}""", "\"leaderboards\" is missing")]
    [InlineData(Head + """ "account":{"format":1,"achievements":[],"leaderboards":[{"id":"B","score":1.5,"posted_at":"2026-03-01T12:00:00Z"}]}}""", "\"score\" needs a whole number")]
    [InlineData(Head + """ "records":{"format":1,"runs":[""" + GoodRun + """]},""" + GoodAccount + "x", "not valid JSON")]
    public void A_malformed_records_or_account_section_refuses_the_whole_file_and_changes_nothing(string text, string message)
    {
        using var dir = new TempDir();
        string path = StoreWithRecords(dir);
        string before = Store("--store", path, "dump").Out;
        string recordsBefore = Records(path);
        string servicesBefore = Services(path);
        // StoreWithRecords has already opened and migrated the store, so these bytes can differ
        // later only if the refused import wrote something.
        byte[] bytes = File.ReadAllBytes(path);
        string file = dir.File("bad.json");
        File.WriteAllText(file, text);

        var run = Store("--store", path, "import", file);

        Assert.Equal(2, run.Code);
        Assert.Contains(message, run.Err, StringComparison.Ordinal);
        Assert.Contains("the store was not changed", run.Err, StringComparison.Ordinal);
        // One line end means one message on one line, with no stack trace; counting '\n' also
        // works where lines end in "\r\n".
        Assert.Equal(1, run.Err.Count(c => c == '\n'));
        Assert.Equal(before, Store("--store", path, "dump").Out);
        Assert.Equal(recordsBefore, Records(path));
        Assert.Equal(servicesBefore, Services(path));
        Assert.Equal(bytes, File.ReadAllBytes(path));
    }

    /// <summary>
    /// Guards the theory above: it joins the same pieces without a fault, so the refusals there
    /// come from the broken part and not from Head, GoodRun or GoodAccount.
    /// </summary>
    [Fact]
    public void A_file_with_good_sections_imports_its_run_and_account_beside_the_keys()
    {
        using var dir = new TempDir();
        string file = dir.File("good.json");
        File.WriteAllText(file, Head + """ "records":{"format":1,"runs":[""" + GoodRun + """]},""" + GoodAccount);
        string path = dir.File("progress.db");
        Assert.Equal(0, Store("--store", path, "import", file).Code);
        // Level 3 is listed as 4 and 30.5 as 30.50, followed by three stars and the two splits.
        Assert.Equal("racing\t4\t30.50\t3\t2\n", Records(path).Replace("\r\n", "\n", StringComparison.Ordinal));
        Assert.Equal("int\t5\n", Store("--store", path, "get", "TotalCoins").Out);
    }

    [Fact]
    public void An_import_that_the_database_refuses_part_way_leaves_keys_and_records_as_they_were()
    {
        using var dir = new TempDir();
        string source = StoreWithRecords(dir);
        string json = dir.File("moved.json");
        Assert.Equal(0, Store("--store", source, "export", json).Code);
        string target = dir.File("target/progress.db");
        // The value 7 differs from the 123456 in the imported file, so a key that was overwritten
        // and not rolled back would be seen.
        using (var store = KeyValueStore.Open(target)) store.SetInt("TotalCoins", 7);
        // The keys are written first; the best runs after them fail.
        using (var db = new SqliteConnection($"Data Source={target};Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            // The trigger makes each insert into run_records fail with this text. ABORT undoes
            // only the failing statement, not earlier ones in the transaction, so the keys go back
            // to their old values only if the import rolls everything back itself. Creating it
            // needs the table to exist already, though only KeyValueStore has opened this file.
            cmd.CommandText = "CREATE TRIGGER refuse BEFORE INSERT ON run_records BEGIN SELECT RAISE(ABORT, 'the disk said no'); END";
            cmd.ExecuteNonQuery();
        }

        var run = Store("--store", target, "import", json);

        // The file is valid and the database is what failed, hence 1 and not the 2 of a malformed
        // file.
        Assert.True(run.Code == 1, run.Err);
        Assert.Contains("the disk said no", run.Err, StringComparison.Ordinal);
        Assert.Contains("the store was not changed", run.Err, StringComparison.Ordinal);
        // The dump is compared whole, so a new key left over from the import would fail the test
        // just as a changed one would.
        Assert.Equal("TotalCoins\tint\t7\n", Store("--store", target, "dump").Out);
        Assert.Equal("", Records(target));
    }
}
