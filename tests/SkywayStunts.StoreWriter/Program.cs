using System.Globalization;
using SkywayStunts.Engine.Storage;

namespace SkywayStunts.StoreWriter;

/// <summary>
/// Usage: <c>StoreWriter PATH PREFIX</c>. Writes PREFIX+i for i = 0, 1, 2 … (int, float and string in
/// turn, with a three-key batch every tenth step), a group of three totals ("g_earn" = i, "g_score" = 2i,
/// "g_stars" = 3i) and the int "counter" = i, then prints "ack i" once the writes of step i have returned.
/// Holds the store's lock as the game does. Runs until killed.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: StoreWriter PATH PREFIX");
            return 2;
        }
        using var gate = StoreLock.TryAcquire(args[0], out _);
        if (gate is not { Held: true })
        {
            Console.Error.WriteLine("the store's lock is taken");
            return 1;
        }
        using var store = KeyValueStore.Open(args[0]);
        if (!store.IsPersistent)
        {
            Console.Error.WriteLine("store did not open on disk");
            return 1;
        }
        string prefix = args[1];
        var stdout = Console.Out;
        stdout.WriteLine("ready");
        stdout.Flush();
        for (int i = 0; ; i++)
        {
            string key = prefix + i.ToString(CultureInfo.InvariantCulture);
            switch (i % 3)
            {
                case 0: store.SetInt(key, i); break;
                case 1: store.SetFloat(key, i + 0.5f); break;
                default: store.SetString(key, "v" + i.ToString(CultureInfo.InvariantCulture)); break;
            }
            if (i % 10 == 9)
            {
                store.SetAll([
                    new StoreEntry(key + "b0", StoreValue.Of(i)),
                    new StoreEntry(key + "b1", StoreValue.Of(i * 2f)),
                    new StoreEntry(key + "b2", StoreValue.Of("b" + i.ToString(CultureInfo.InvariantCulture))),
                ]);
            }
            using (var booking = store.Group("totals"))
            {
                store.SetInt("g_earn", i);
                store.SetInt("g_score", 2 * i);
                store.SetInt("g_stars", 3 * i);
                booking.Commit();
            }
            store.SetInt("counter", i);
            stdout.WriteLine("ack " + i.ToString(CultureInfo.InvariantCulture));
            stdout.Flush();
        }
    }
}
