/*
 * Runs the store command in process, with string writers for its output, against a real store file
 * in a temporary folder. One test builds 300 random command lines per seed, and after each it
 * checks the exit code, stderr, and a dump of the store against one taken just before. The other
 * two use fixed arguments or a file name with line breaks in them, to see that a message quoting
 * them still takes one line. Dumps go through the same command as the lines under test.
 */
using SkywayStunts.Desktop;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Tests.Storage;
using Xunit;

namespace SkywayStunts.Tests.Hardening;

/// <summary>
/// `skyway-stunts store` under random argument lists: exit 0, 1 or 2; a refusal is one line on
/// stderr and leaves the store exactly as it was.
/// </summary>
public class StoreCliFuzzTests
{
    /// <summary>
    /// Near misses stand beside plain verbs: another case, an empty string, a trailing line break
    /// and a tab.
    /// </summary>
    private static readonly string[] Verbs = ["dump", "get", "set", "help", "", "DUMP", "frobnicate", "--bogus", "-h", "--help", "get\n", "set\tx"];

    /// <summary>
    /// The numbers sit at the edges of the stored kinds: 2147483647 is the largest int, -2147483649
    /// is one below the smallest, and 1e39 is beyond the range of a float.
    /// </summary>
    private static readonly string[] Words =
    [
        "earn", "Sound", "CarColor0", "TutStates", "", " ", "int", "float", "string", "INT", "650", "-1", "0.5", "1e39", "NaN",
        "Infinity", "-2147483649", "2147483647", "99999999999", "0x10", "1,5", "#FF00AA", "a\nb", "a\r\nb", "\t", "\u0000",
        "\ud800", "é😀", "--", "-", "--store", "--store=", "--verbose", new string('k', 5000), "'", "\"", "\\", "%s", "; DROP TABLE kv;",
    ];

    private static (int Code, string Out, string Err) Run(string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = StoreCommand.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    private static string Dump(string path) => Run(["--store", path, "dump"]).Out;

    /// <summary>A random command line; the store option always comes before any "--", so the run never reaches the player's own store.</summary>
    private static string[] Arguments(Random rng, string path, string otherPath)
    {
        var args = new List<string> { Verbs[rng.Next(Verbs.Length)] };
        // The upper bound is exclusive, so zero to five words follow the verb.
        for (int n = rng.Next(0, 6); n > 0; n--) args.Add(Words[rng.Next(Words.Length)]);
        int firstEnd = args.IndexOf("--");
        // The result may equal the index of the first "--", which inserts the option just before
        // it. For "get earn -- x" that index is 2, so the option goes in at 0, 1 or 2. Without a
        // "--" it may also go at the very end.
        int at = rng.Next(0, (firstEnd < 0 ? args.Count : firstEnd) + 1);
        // A bare "--store" before the real option would take it as its value: the store comes first then.
        if (args.Take(at).Any(a => a == "--store")) at = 0;
        if (rng.Next(2) == 0) args.InsertRange(at, ["--store", path]);
        else args.Insert(at, "--store=" + path);
        if (rng.Next(10) == 0) args.Insert(0, "--store=" + otherPath); // twice: refused
        return args.ToArray();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(22)]
    [InlineData(333)]
    public void Random_argument_lists_exit_0_1_or_2_and_a_refusal_is_one_line_that_changes_nothing(int seed)
    {
        using var dir = new TempDir();
        string path = dir.File("progress.db");
        string other = dir.File("other.db");
        Assert.Equal(0, Run(["--store", path, "set", "earn", "int", "650"]).Code);
        Assert.Equal(0, Run(["--store", path, "set", "CarColor0", "string", "#FF0000"]).Code);
        var rng = new Random(seed);
        for (int i = 0; i < 300; i++)
        {
            var args = Arguments(rng, path, other);
            // Taken anew in each round, because a "set" that succeeded earlier has rightly changed
            // the store.
            string before = Dump(path);
            var (code, _, err) = Run(args);
            // One of the words is 5000 characters long, so each argument is cut to 40 to keep a
            // failure message readable.
            string shown = string.Join(" ", args.Select(a => a.Length > 40 ? a[..40] + "…" : a));
            Assert.True(code is 0 or 1 or 2, $"exit {code} for: {shown}");
            if (code != 0)
            {
                // Exactly one '\n', and it at the end, rules out silence as well as a quoted
                // argument that breaks the line. A Windows line ending also counts once.
                Assert.True(err.EndsWith(Environment.NewLine, StringComparison.Ordinal) && err.Count(c => c == '\n') == 1,
                    $"a refusal should be one line, got {err.Length} characters for: {shown}\n{err}");
                Assert.Equal(before, Dump(path));
            }
            else if (!args.Contains("set")) Assert.Equal(before, Dump(path));
            Assert.False(File.Exists(other), "a refused second store was created");
        }
        // Opened directly, not through the command. Only the key is checked, since a random "set"
        // may have given it another value.
        using var store = KeyValueStore.Open(path);
        Assert.True(store.HasKey("earn"));
    }

    [Theory]
    [InlineData("get\n")]
    [InlineData("set", "k", "int", "1\n2")]
    [InlineData("set", "k", "float", "0.5\r\nx")]
    [InlineData("set", "k", "kind\nof", "1")]
    [InlineData("--bo\ngus", "dump")]
    [InlineData("dump", "more\nwords")]
    public void A_refusal_that_quotes_what_was_typed_stays_on_one_line(params string[] command)
    {
        using var dir = new TempDir();
        string path = dir.File("progress.db");
        Assert.Equal(0, Run(["--store", path, "set", "earn", "int", "650"]).Code);
        string before = Dump(path);
        // The store option follows the command here, so the text with the line break is met first.
        var (code, _, err) = Run([.. command, "--store", path]);
        Assert.Equal(2, code);
        Assert.Equal(1, err.Count(c => c == '\n'));
        Assert.EndsWith(Environment.NewLine, err, StringComparison.Ordinal);
        Assert.Equal(before, Dump(path));
    }

    [Fact]
    public void A_store_path_with_a_line_break_is_named_on_one_line()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("bad\nname.db"), "this is not a database, it only has a name with a line break in it");
        var (code, _, err) = Run(["--store", dir.File("bad\nname.db"), "dump"]);
        // The file holds plain text, so the dump must fail, and its path would split the message
        // if it were printed raw.
        Assert.NotEqual(0, code);
        Assert.Equal(1, err.Count(c => c == '\n'));
    }
}
