using System.Diagnostics;
using System.Globalization;
using SkywayStunts.Engine.Storage;
using Xunit;
using Xunit.Abstractions;

namespace SkywayStunts.Tests.Storage;

/// <summary>
/// A child process writes keys in a loop and acknowledges each write on stdout; it is killed with
/// SIGKILL at random moments. After each kill every acknowledged write must be on disk and the file
/// must open cleanly.
/// </summary>
public class KillTest(ITestOutputHelper output)
{
    private const int Rounds = 24;

    [Fact]
    public void Every_acknowledged_write_survives_sigkill()
    {
        using var dir = new TempDir();
        string path = dir.File("progress.db");
        string writer = FindWriter();
        int seed = Environment.TickCount;
        var random = new Random(seed);
        output.WriteLine($"seed {seed}");

        var acked = new Dictionary<string, int>(); // prefix -> highest acknowledged step
        int lastCounter = -1;
        for (int round = 0; round < Rounds; round++)
        {
            string prefix = "r" + round.ToString(CultureInfo.InvariantCulture) + "_";
            // Some kills land while the child starts up and opens the store, most while it writes.
            int killAfterMs = random.Next(40, 450);
            int last = RunAndKill(writer, path, prefix, killAfterMs);
            output.WriteLine($"round {round}: killed after {killAfterMs} ms, last ack {last}");
            if (last >= 0)
            {
                acked[prefix] = last;
                lastCounter = last;
            }

            if (!File.Exists(path))
            {
                // Killed before it could even create the file: then it cannot have acknowledged anything.
                Assert.Equal(-1, last);
                Assert.Empty(acked);
                continue;
            }
            Assert.Equal("ok", KeyValueStoreTests.IntegrityCheck(path));
            using var store = KeyValueStore.OpenExisting(path, readOnly: false);
            foreach (var (p, upTo) in acked)
                for (int i = 0; i <= upTo; i++) AssertWritten(store, p, i);
            if (last >= 0) Assert.True(store.GetInt("counter") >= lastCounter, $"counter {store.GetInt("counter")} < acknowledged {lastCounter}");
            // A group is all or nothing: the three totals always come from the same step.
            int g = store.GetInt("g_earn");
            Assert.Equal((2 * g, 3 * g), (store.GetInt("g_score"), store.GetInt("g_stars")));
            if (last >= 0) Assert.True(g >= last, $"group of step {g} < acknowledged {last}");
            // The killed writer's lock on the store went with it.
            using (var gate = StoreLock.TryAcquire(path, out _)) Assert.True(gate is { Held: true }, "the killed writer still holds the store's lock");
            Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
        }
        Assert.NotEmpty(acked);
    }

    private static void AssertWritten(KeyValueStore store, string prefix, int i)
    {
        string key = prefix + i.ToString(CultureInfo.InvariantCulture);
        switch (i % 3)
        {
            case 0: Assert.Equal(i, store.GetInt(key)); Assert.Equal(ValueKind.Int, store.KindOf(key)); break;
            case 1: Assert.Equal(i + 0.5f, store.GetFloat(key)); Assert.Equal(ValueKind.Float, store.KindOf(key)); break;
            default: Assert.Equal("v" + i.ToString(CultureInfo.InvariantCulture), store.GetString(key)); break;
        }
        if (i % 10 == 9)
        {
            Assert.Equal(i, store.GetInt(key + "b0"));
            Assert.Equal(i * 2f, store.GetFloat(key + "b1"));
            Assert.Equal("b" + i.ToString(CultureInfo.InvariantCulture), store.GetString(key + "b2"));
        }
    }

    /// <summary>Runs the writer, SIGKILLs it after the delay and returns the last acknowledged step (-1 for none).</summary>
    private static int RunAndKill(string writer, string path, string prefix, int killAfterMs)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(path);
        start.ArgumentList.Add(prefix);

        int last = -1;
        var gate = new object();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && line.StartsWith("ack ", StringComparison.Ordinal))
                lock (gate) last = int.Parse(line.AsSpan(4), CultureInfo.InvariantCulture);
        };
        process.ErrorDataReceived += (_, _) => { };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        bool exited = process.WaitForExit(killAfterMs);
        Assert.False(exited, $"the writer exited by itself with code {(exited ? process.ExitCode : 0)}");
        process.Kill(); // SIGKILL on Unix: no handlers, no flush, no clean close
        process.WaitForExit(); // also drains what the child had acknowledged before dying
        lock (gate) return last;
    }

    private static string FindWriter()
    {
        var baseDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = baseDir.Name;
        string configuration = baseDir.Parent!.Name;
        var root = baseDir;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "SkywayStunts.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        string dll = Path.Combine(root.FullName, "tests", "SkywayStunts.StoreWriter", "bin", configuration, tfm, "SkywayStunts.StoreWriter.dll");
        Assert.True(File.Exists(dll), $"the kill test's writer is not built: {dll}");
        return dll;
    }
}
