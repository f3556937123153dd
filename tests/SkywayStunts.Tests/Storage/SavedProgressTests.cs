using Microsoft.Data.Sqlite;
using SkywayStunts.Desktop;
using SkywayStunts.Engine.Storage;
using Xunit;

namespace SkywayStunts.Tests.Storage;

/// <summary>Progress written by earlier versions opens whole; copies beside the store; export and import.</summary>
public class SavedProgressTests
{
    private static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "Storage", "Fixtures");

    private static (int Code, string Out, string Err) Store(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = StoreCommand.Run(args, stdout, stderr);
        return (code, stdout.ToString().Replace("\r\n", "\n", StringComparison.Ordinal), stderr.ToString());
    }

    private static string CopyFixture(TempDir dir, string name = "progress.db")
    {
        string path = dir.File(name);
        File.Copy(Path.Combine(Fixtures, "progress-v1.db"), path);
        return path;
    }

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
        string expected = File.ReadAllText(Path.Combine(Fixtures, "progress-v1.dump.tsv")).Replace("\r\n", "\n", StringComparison.Ordinal);

        using (var store = KeyValueStore.Open(path))
        {
            Assert.True(store.IsPersistent);
            Assert.Equal(123456, store.GetInt("TotalCoins"));
            Assert.Equal("tab\tand\nnewline, ünïcödé, \\ backslash", store.GetString("name with space"));
            Assert.True(float.IsNaN(store.GetFloat("nan_float")));
            Assert.Equal(int.MinValue, store.GetInt("small"));
        }
        Assert.Equal(expected, Store("--store", path, "dump").Out);
        Assert.Equal(2, UserVersion(path));

        // The file as it was sits beside it, still of the first layout, with the same values.
        var copies = Directory.GetFiles(dir.Path, "progress.db.v1-*.bak");
        Assert.Single(copies);
        Assert.Equal(1, UserVersion(copies[0]));
        Assert.Equal(expected, Store("--store", copies[0], "dump").Out);

        // The games account beside the key table came through too.
        var services = new StringWriter();
        Assert.Equal(0, ServicesCommand.Run(["--store", path, "dump"], services, new StringWriter()));
        Assert.Equal(File.ReadAllText(Path.Combine(Fixtures, "progress-v1.services.txt")).Replace("\r\n", "\n", StringComparison.Ordinal),
            services.ToString().Replace("\r\n", "\n", StringComparison.Ordinal));

        // A second open migrates nothing more.
        KeyValueStore.Open(path).Dispose();
        Assert.Single(Directory.GetFiles(dir.Path, "progress.db.v*.bak"));
    }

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
        Assert.Null(StoreBackups.RollLaunchCopy(path, start)); // no store yet
        using (var store = KeyValueStore.Open(path))
        {
            for (int launch = 0; launch < 5; launch++)
            {
                // The game is open on the file while the copy is taken.
                store.SetInt("launch", launch);
                Assert.NotNull(StoreBackups.RollLaunchCopy(path, start.AddMinutes(launch)));
            }
        }
        var copies = StoreBackups.LaunchCopiesOf(path);
        Assert.Equal(3, copies.Count);
        for (int i = 0; i < 3; i++)
        {
            Assert.EndsWith(StoreBackups.Stamp(start.AddMinutes(4 - i)) + ".bak", copies[i], StringComparison.Ordinal);
            using var copy = KeyValueStore.OpenExisting(copies[i], readOnly: true);
            Assert.Equal(4 - i, copy.GetInt("launch"));
        }
        Assert.Empty(Directory.GetFiles(dir.Path, "*.part"));
    }

    [Fact]
    public void ExportThenImportIntoAFreshStoreGivesTheSameDump()
    {
        using var dir = new TempDir();
        string path = CopyFixture(dir);
        string json = dir.File("moved.json");
        Assert.Equal(0, Store("--store", path, "export", json).Code);
        string fresh = dir.File("other/progress.db");
        var import = Store("--store", fresh, "import", json);
        Assert.Equal((0, ""), (import.Code, import.Err));
        Assert.Equal(Store("--store", path, "dump").Out, Store("--store", fresh, "dump").Out);
    }

    [Theory]
    [InlineData("not json at all", "not valid JSON")]
    [InlineData("[1, 2]", "no JSON object")]
    [InlineData("""{"format":"something-else","version":1,"entries":[]}""", "not a progress file")]
    [InlineData("""{"format":"skyway-stunts-progress","version":2,"entries":[]}""", "version 2")]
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
        byte[] bytes = File.ReadAllBytes(path);
        string file = dir.File("bad.json");
        File.WriteAllText(file, text);

        var run = Store("--store", path, "import", file);
        Assert.Equal(2, run.Code);
        Assert.Contains(message, run.Err, StringComparison.Ordinal);
        Assert.Contains("not changed", run.Err, StringComparison.Ordinal);
        Assert.Equal(before, Store("--store", path, "dump").Out);
        Assert.Equal(bytes, File.ReadAllBytes(path));
        Assert.Empty(Directory.GetFiles(dir.Path, "*pre-import*"));
    }

    [Fact]
    public void ImportIsRefusedWhileAGameHoldsTheStoreAndKeepsACopyOtherwise()
    {
        using var dir = new TempDir();
        string path = CopyFixture(dir);
        string file = dir.File("in.json");
        File.WriteAllText(file, """{"format":"skyway-stunts-progress","version":1,"entries":[{"key":"TotalCoins","kind":"int","value":5},{"key":"Fresh","kind":"float","value":"NaN"}]}""");
        using (var gate = StoreLock.TryAcquire(path, out _))
        {
            Assert.True(gate!.Held);
            var refused = Store("--store", path, "import", file);
            Assert.Equal(1, refused.Code);
            Assert.Contains("running game", refused.Err, StringComparison.Ordinal);
        }
        Assert.Equal("int\t123456\n", Store("--store", path, "get", "TotalCoins").Out);

        Assert.Equal(0, Store("--store", path, "import", file).Code);
        Assert.Equal("int\t5\n", Store("--store", path, "get", "TotalCoins").Out);
        Assert.Equal("float\tNaN\n", Store("--store", path, "get", "Fresh").Out);
        // Keys the file does not name are kept, and the store as it was is beside it.
        Assert.Equal("int\t7\n", Store("--store", path, "get", "Unlock").Out);
        var copy = Assert.Single(Directory.GetFiles(dir.Path, "progress.db.pre-import-*.bak"));
        Assert.Equal("int\t123456\n", Store("--store", copy, "get", "TotalCoins").Out);
    }
}
