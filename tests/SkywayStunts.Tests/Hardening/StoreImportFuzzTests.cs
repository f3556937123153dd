/*
 * Exports a small store to JSON through the store command, damages the file and imports it again,
 * comparing the exit code, stderr and the store's contents. The first test makes 80 random
 * mutations per seed and allows either a refusal or an import. The other two make one precise
 * fault each, a broken byte or a version of the wrong JSON type, and demand exit code 2.
 */
using SkywayStunts.Desktop;
using SkywayStunts.Tests.Storage;
using Xunit;

namespace SkywayStunts.Tests.Hardening;

/// <summary>`store import` of damaged export files: refused whole in one line with the store unchanged, or imported.</summary>
public class StoreImportFuzzTests
{
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = StoreCommand.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void A_damaged_export_is_refused_in_one_line_and_changes_nothing(int seed, bool tree)
    {
        using var dir = new TempDir();
        string path = dir.File("progress.db");
        // The entries cover the three kinds, and the last value holds a tab and a line break,
        // which JSON can carry only in escaped form.
        foreach (var (key, kind, value) in new[] { ("earn", "int", "650"), ("Sound", "float", "0.5"), ("CarColor0", "string", "#FF00AA"), ("odd", "string", "a\tb\nc") })
            Assert.Equal(0, Run("--store", path, "set", key, kind, value).Code);
        string export = dir.File("export.json");
        Assert.Equal(0, Run("--store", path, "export", export).Code);
        // Each round damages this same intact text, so faults do not pile up from one round to the
        // next.
        string good = File.ReadAllText(export);
        var rng = new Random(seed);
        int refused = 0;
        for (int i = 0; i < 80; i++)
        {
            string damaged = dir.File($"damaged{i}.json");
            Mutator.Write(damaged, tree ? Mutator.Tree(good, rng) : Mutator.Text(good, rng), rng);
            // An import that was accepted in an earlier round may have changed the store, so the
            // state to compare with is read each time.
            string before = Run("--store", path, "dump").Out;
            var (code, _, err) = Run("--store", path, "import", damaged);
            Assert.True(code is 0 or 1 or 2, $"exit {code}");
            if (code != 0)
            {
                refused++;
                Assert.Equal(1, err.Count(c => c == '\n'));
                Assert.Equal(before, Run("--store", path, "dump").Out);
            }
            // Also reached after an accepted import: whatever was taken in must leave a store that
            // can still be read.
            Assert.Equal(0, Run("--store", path, "dump").Code);
        }
        // Without this the test would pass even if no mutation was ever refused, and the checks
        // above had not run.
        Assert.True(refused > 0);
    }

    [Theory]
    [InlineData(0xFF)]
    [InlineData(0xC0)]
    [InlineData(0xED)]   // the start of an encoded surrogate
    public void An_export_with_a_byte_that_is_not_utf8_inside_a_value_is_refused_in_one_line(int bad)
    {
        using var dir = new TempDir();
        string path = dir.File("progress.db");
        Assert.Equal(0, Run("--store", path, "set", "CarColor0", "string", "#FF00AA").Code);
        string export = dir.File("export.json");
        Assert.Equal(0, Run("--store", path, "export", export).Code);
        var bytes = File.ReadAllBytes(export);
        // The colour is the one stored value, and its '#' is found as a raw byte. If the export
        // wrote it escaped, the index would be -1 and the next line would throw.
        int at = Array.IndexOf(bytes, (byte)'#');
        // 0xFF and 0xC0 occur nowhere in valid UTF-8. 0xED does, but needs a continuation byte
        // after it, and here the letter F follows.
        bytes[at] = (byte)bad;
        File.WriteAllBytes(export, bytes);
        // The store now differs from the export, so an import that went through by mistake would
        // show as a changed colour.
        Assert.Equal(0, Run("--store", path, "set", "CarColor0", "string", "#00FF00").Code);

        var (code, _, err) = Run("--store", path, "import", export);

        Assert.Equal(2, code);
        Assert.Equal(1, err.Count(c => c == '\n'));
        Assert.Contains("the store was not changed", err, StringComparison.Ordinal);
        Assert.Equal("string\t#00FF00\n", Run("--store", path, "get", "CarColor0").Out.Replace("\r\n", "\n", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("null")]
    [InlineData("\"1\"")]
    [InlineData("[1]")]
    [InlineData("true")]
    public void An_export_whose_version_is_not_a_number_is_refused_in_one_line(string version)
    {
        using var dir = new TempDir();
        string path = dir.File("progress.db");
        Assert.Equal(0, Run("--store", path, "set", "earn", "int", "650").Code);
        string file = dir.File("export.json");
        // The version is spliced in as raw JSON, so the cases give a null, a string, an array and
        // a boolean while the rest of the file stays the same.
        File.WriteAllText(file, "{\"format\": \"skyway-stunts-progress\", \"version\": " + version + ", \"entries\": []}");
        var (code, _, err) = Run("--store", path, "import", file);
        Assert.Equal(2, code);
        Assert.Equal(1, err.Count(c => c == '\n'));
        Assert.Contains("version", err, StringComparison.Ordinal);
    }
}
