/*
 * Times one store file through its life: single sets, grouped sets and gets on one open store,
 * then repeated opens of the same file after that store is disposed. The order matters, because
 * the gets and opens work on the keys the earlier phases wrote. Run owns a temporary folder and
 * removes it at the end, also when a phase throws. MeasureGets does the timing of reads and leaves
 * the reads themselves to GetLoop.
 */
using System.Diagnostics;
using System.Globalization;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Progress;

namespace SkywayStunts.Bench;

/// <summary>
/// The progress store: microseconds per committed set on a real file (WAL, synchronous FULL, so each
/// set waits for the disk), the first-run per-car table as one transaction, the open of a store, and
/// nanoseconds plus bytes allocated per get from the in-memory mirror.
/// </summary>
public static class StoreBench
{
    private const int KeyCount = 100;
    private const int Sets = 3000;
    private const int Gets = 2_000_000;

    public static void Run(TextWriter output)
    {
        // The GUID gives each run a folder of its own, so no keys from an earlier run affect the
        // figures.
        string dir = Path.Combine(Path.GetTempPath(), "skyway-bench-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(dir, "progress.db");
        var keys = new string[KeyCount];
        for (int i = 0; i < KeyCount; i++) keys[i] = "benchKey" + i.ToString(CultureInfo.InvariantCulture);
        try
        {
            using (var store = KeyValueStore.Open(path))
            {
                // Three passes over the 100 keys keep first-call compilation and each key's first
                // write out of the timed loop.
                for (int i = 0; i < 300; i++) store.SetInt(keys[i % KeyCount], i); // warm-up

                var sw = Stopwatch.StartNew();
                for (int i = 0; i < Sets; i++)
                {
                    // As 3 and 100 share no factor, a key changes kind from pass to pass: keys[0]
                    // is set as an int at i = 0, a float at i = 100 and a string at i = 200.
                    switch (i % 3)
                    {
                        case 0: store.SetInt(keys[i % KeyCount], i); break;
                        case 1: store.SetFloat(keys[i % KeyCount], i * 0.5f); break;
                        default: store.SetString(keys[i % KeyCount], "#A0B0C0"); break;
                    }
                }
                sw.Stop();
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"store set (file, committed each): {sw.Elapsed.TotalMicroseconds / Sets:F1} us/set over {Sets} sets"));

                const int groupRuns = 20;
                sw.Restart();
                // The same group of writes is applied each time, and the printed figure is the
                // mean time of one SetAll call.
                for (int r = 0; r < groupRuns; r++) store.SetAll(FirstRun.UpgradeDefaults.Writes);
                sw.Stop();
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"store first-run per-car table ({FirstRun.UpgradeDefaults.Writes.Count} keys, one transaction): {sw.Elapsed.TotalMilliseconds / groupRuns:F2} ms"));

                MeasureGets(store, keys, output, "file store");
            }

            var open = Stopwatch.StartNew();
            const int opens = 20;
            int count = 0;
            for (int i = 0; i < opens; i++)
            {
                // Each store is disposed at the end of its iteration, before the next open, so the
                // mean covers closing as well as opening.
                using var reopened = KeyValueStore.Open(path);
                count = reopened.Count;
            }
            open.Stop();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"store open ({count} keys, checked and loaded): {open.Elapsed.TotalMilliseconds / opens:F2} ms"));
        }
        finally
        {
            // Swallowing IOException keeps a failed clean-up, such as a folder that was never
            // created, from replacing an exception already on its way out of the try block. Other
            // exception types still escape.
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Each round overwrites ns and allocated, while sink adds up over the rounds. Printing a digit
    /// of sink keeps the reads' results in use, so the JIT can't discard them as dead code. The
    /// bytes are for a whole round of gets, not for one.
    /// </summary>
    private static void MeasureGets(KeyValueStore store, string[] keys, TextWriter output, string label)
    {
        // Several rounds so tiered compilation has settled; the last round is reported.
        double ns = 0;
        long allocated = 0, sink = 0;
        for (int round = 0; round < 5; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            sink += GetLoop(store, keys);
            var elapsed = Stopwatch.GetElapsedTime(start);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            ns = elapsed.TotalNanoseconds / Gets;
            // The pause falls outside the timed span and gives background compilation time to
            // finish before the next round.
            Thread.Sleep(50);
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"store get ({label}, mirror): {ns:F1} ns/get over {Gets} gets, {allocated} bytes allocated (checksum {sink % 10})"));
    }

    private static long GetLoop(KeyValueStore store, string[] keys)
    {
        long sink = 0;
        for (int i = 0; i < Gets; i++)
        {
            string key = keys[i % KeyCount];
            // 100 is a multiple of 4, so a key meets the same kind of get on each pass: keys[5] is
            // read by GetFloat at i = 5, 105, 205 and so on.
            switch (i & 3)
            {
                case 0: sink += store.GetInt(key); break;
                case 1: sink += (long)store.GetFloat(key); break;
                case 2: sink += store.GetString(key).Length; break;
                default: sink += store.HasKey(key) ? 1 : 0; break;
            }
        }
        return sink;
    }
}
