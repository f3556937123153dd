/*
 * Drives the store command line in-process and checks its exit code, standard output and standard
 * error. Run hands the arguments to StoreCommand.Run with fresh writers, and each test takes its
 * paths from a TempDir so that it can also look at what is left on disk. State passes between
 * calls only through the store file, so a set followed by a get shows that the value was written
 * out and read back. The codes expected are 0 for success, 2 for malformed usage or a damaged
 * store, and 1 for a folder given as the store.
 */
using SkywayStunts.Desktop;
using SkywayStunts.Engine.Storage;
using Xunit;

namespace SkywayStunts.Tests.Storage;

public class StoreCommandTests
{
    /// <summary>
    /// Line ends are normalised in standard output only, so expected text can use \n on any
    /// platform.
    /// </summary>
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = StoreCommand.Run(args, stdout, stderr);
        return (code, stdout.ToString().Replace("\r\n", "\n", StringComparison.Ordinal), stderr.ToString());
    }

    [Fact]
    public void Set_get_and_dump_round_trip()
    {
        using var dir = new TempDir();
        // TempDir.File only builds the path, so the first set has to create the "nested" folder as
        // well as the store.
        string path = dir.File("nested/progress.db");
        // The six writes place the option after the command, before it, joined with =, and among
        // the command's own arguments.
        Assert.Equal(0, Run("set", "earn", "int", "650", "--store", path).Code);
        Assert.Equal(0, Run("--store", path, "set", "carNameContainer", "float", "751.801").Code);
        Assert.Equal(0, Run($"--store={path}", "set", "Sound", "float", "0.1").Code);
        Assert.Equal(0, Run("set", "--store", path, "CarColor3", "string", "#FF00AA").Code);
        Assert.Equal(0, Run("--store", path, "set", "odd", "string", "a\tb\\c\nd").Code);
        Assert.Equal(0, Run("--store", path, "set", "Quality", "int", "-2").Code);

        Assert.Equal((0, "int\t650\n", ""), Run("get", "earn", "--store", path));
        Assert.Equal((0, "float\t751.801\n", ""), Run("--store", path, "get", "carNameContainer"));
        Assert.Equal((0, "float\t0.1\n", ""), Run("--store", path, "get", "Sound"));
        // Keys are case-sensitive: "earn" is set but "Earn" is not. An absent key is an answer,
        // not an error, so the code stays 0.
        Assert.Equal((0, "absent\n", ""), Run("--store", path, "get", "Earn"));

        var dump = Run("--store", path, "dump");
        Assert.Equal(0, dump.Code);
        // Keys come in ordinal order, capitals before lower case. Tab, backslash and newline are
        // escaped, which keeps an entry on one line of three tab-separated fields.
        Assert.Equal(
            "CarColor3\tstring\t#FF00AA\n" +
            "Quality\tint\t-2\n" +
            "Sound\tfloat\t0.1\n" +
            "carNameContainer\tfloat\t751.801\n" +
            "earn\tint\t650\n" +
            "odd\tstring\ta\\tb\\\\c\\nd\n", dump.Out);

        // Reading through KeyValueStore shows that the escapes belong to the dump and are not part
        // of the stored value.
        using var store = KeyValueStore.Open(path);
        Assert.Equal("a\tb\\c\nd", store.GetString("odd"));
        Assert.Equal(751.801f, store.GetFloat("carNameContainer"));
    }

    /// <summary>
    /// Among the numbers, 99999999999 is above int.MaxValue (2147483647) and 1e40 is above the
    /// largest float (about 3.4e38).
    /// </summary>
    [Theory]
    [InlineData()]
    [InlineData("frobnicate")]
    [InlineData("get")]
    [InlineData("get", "a", "b")]
    [InlineData("get", "")]
    [InlineData("dump", "extra")]
    [InlineData("dump", "--bogus")]
    [InlineData("set", "k", "int")]
    [InlineData("set", "", "int", "1")]
    [InlineData("set", "k", "int", "abc")]
    [InlineData("set", "k", "int", "99999999999")]
    [InlineData("set", "k", "int", "1.5")]
    [InlineData("set", "k", "float", "1,5")]
    [InlineData("set", "k", "float", "NaN")]
    [InlineData("set", "k", "float", "1e40")]
    [InlineData("set", "k", "double", "1")]
    [InlineData("dump", "--store")]
    [InlineData("dump", "--store=")]
    public void Malformed_usage_gives_one_line_and_exit_code_2(params string[] args)
    {
        using var dir = new TempDir();
        string path = dir.File("progress.db");
        // A second --store is itself an error, so only add one when the case has none.
        var full = args.Any(a => a.StartsWith("--store", StringComparison.Ordinal)) ? args : [.. args, "--store", path];
        var (code, output, error) = Run(full);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Single(error.TrimEnd('\n').Split('\n'));
        Assert.StartsWith("skyway-stunts store: ", error, StringComparison.Ordinal);
        // Even a set must be rejected before it creates the store.
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void Two_store_options_are_refused()
    {
        using var dir = new TempDir();
        Assert.Equal(2, Run("--store", dir.File("a.db"), "--store", dir.File("b.db"), "dump").Code);
    }

    [Fact]
    public void A_missing_store_dumps_nothing_and_is_not_created()
    {
        using var dir = new TempDir();
        string path = dir.File("progress.db");
        Assert.Equal((0, "", ""), Run("--store", path, "dump"));
        Assert.Equal((0, "absent\n", ""), Run("--store", path, "get", "earn"));
        Assert.False(File.Exists(path));
    }

    [Theory]
    [InlineData("dump")]
    [InlineData("get", "earn")]
    [InlineData("set", "earn", "int", "5")]
    public void A_damaged_store_exits_2_and_is_left_in_place(params string[] command)
    {
        using var dir = new TempDir();
        string path = dir.File("progress.db");
        // These bytes lack the SQLite header, so the file cannot be opened as a database.
        byte[] junk = "this is not a database, just some text that got written here"u8.ToArray();
        File.WriteAllBytes(path, junk);

        var (code, output, error) = Run(["--store", path, .. command]);

        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Contains(path, error, StringComparison.Ordinal);
        Assert.Equal(junk, File.ReadAllBytes(path));
        // No renamed copy or journal may appear beside the damaged file, not even after a set.
        Assert.Equal([path], Directory.GetFiles(dir.Path));
    }

    [Fact]
    public void A_folder_is_not_a_store()
    {
        using var dir = new TempDir();
        var (code, output, error) = Run("--store", dir.Path, "dump");
        Assert.Equal(1, code);
        Assert.Equal("", output);
        Assert.Contains("folder", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Setting_a_game_key_with_another_kind_warns_but_writes()
    {
        using var dir = new TempDir();
        string path = dir.File("progress.db");
        var (code, _, error) = Run("--store", path, "set", "earn", "float", "2.5");
        Assert.Equal(0, code);
        // The warning goes to standard error while the write succeeds, and the next get reports
        // the new kind, float.
        Assert.Contains("\"earn\" as int", error, StringComparison.Ordinal);
        Assert.Equal((0, "float\t2.5\n", ""), Run("--store", path, "get", "earn"));
    }
}
