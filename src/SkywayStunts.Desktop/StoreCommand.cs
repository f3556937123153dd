using System.Globalization;
using System.Text;
using SkywayStunts.Engine.Logging;
using SkywayStunts.Engine.Storage;
using SkywayStunts.Progress;

namespace SkywayStunts.Desktop;

/// <summary>
/// <c>skyway-stunts store ...</c>: look at and edit saved progress.
/// <list type="bullet">
/// <item><c>dump</c>: one line per key, <c>key TAB kind TAB value</c>, sorted by key;</item>
/// <item><c>get KEY</c>: <c>kind TAB value</c>, or <c>absent</c>;</item>
/// <item><c>set KEY int|float|string VALUE</c>;</item>
/// <item><c>export FILE</c>: every key with its kind and value, the best runs with their ghosts and the games
/// account, as JSON (see <see cref="StoreTransfer"/>);</item>
/// <item><c>import FILE</c>: sets every key of such a file and puts back its best runs and account (each by
/// the game's own rules: a record only ever gets faster) in one transaction, after a copy of the store
/// as it was (<c>progress.db.pre-import-&lt;UTC&gt;.bak</c>). A file with any fault is refused whole, and so
/// is an import while a game plays on the store.</item>
/// </list>
/// Each takes <c>--store PATH</c> anywhere (default: the player's store); <c>--</c> ends the options.
/// Kinds are spelled int, float, string; floats print in the invariant round-trip form. Tabs, line
/// breaks and backslashes inside keys and values print as \t, \n, \r and \\ so every entry stays one line.
/// The tool never repairs or moves a damaged store. Exit codes: 0 done, 1 the store could not be
/// opened or written, 2 bad usage or a damaged store.
/// </summary>
public static class StoreCommand
{
    private const string Name = "skyway-stunts store";
    private const string UsageText = "usage: skyway-stunts store [--store PATH] dump | get KEY | set KEY int|float|string VALUE | export FILE | import FILE";

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? storePath = null;
        var words = new List<string>();
        bool options = true;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (options && a == "--") { options = false; continue; }
            if (options && (a == "--store" || a.StartsWith("--store=", StringComparison.Ordinal)))
            {
                string? value = a == "--store" ? (i + 1 < args.Length ? args[++i] : null) : a["--store=".Length..];
                if (string.IsNullOrEmpty(value)) return Fail(stderr, "--store needs a file path");
                if (storePath != null) return Fail(stderr, "--store is given more than once");
                storePath = value;
                continue;
            }
            if (options && (a is "--help" or "-h"))
            {
                stdout.WriteLine(UsageText);
                return 0;
            }
            if (options && a.StartsWith("--", StringComparison.Ordinal)) return Fail(stderr, $"unknown option '{a}'");
            words.Add(a);
        }
        if (words.Count == 0) return Fail(stderr, "missing command (dump, get KEY, set KEY int|float|string VALUE, export FILE or import FILE)");

        storePath ??= StorePaths.DefaultStorePath();
        string verb = words[0];
        try
        {
            switch (verb)
            {
                case "dump":
                    if (words.Count != 1) return Fail(stderr, "dump takes no arguments");
                    return Dump(storePath, stdout);
                case "get":
                    if (words.Count != 2) return Fail(stderr, "get takes one key: get KEY");
                    if (words[1].Length == 0) return Fail(stderr, "the key is empty");
                    return Get(storePath, words[1], stdout);
                case "set":
                    if (words.Count != 4) return Fail(stderr, "set takes a key, a kind and a value: set KEY int|float|string VALUE");
                    return Set(storePath, words[1], words[2], words[3], stderr);
                case "export":
                    if (words.Count != 2 || words[1].Length == 0) return Fail(stderr, "export takes one file: export FILE");
                    return Export(storePath, words[1], stdout, stderr);
                case "import":
                    if (words.Count != 2 || words[1].Length == 0) return Fail(stderr, "import takes one file: import FILE");
                    return Import(storePath, words[1], stdout, stderr);
                case "help":
                    stdout.WriteLine(UsageText);
                    return 0;
                default:
                    return Fail(stderr, $"unknown command '{verb}' (dump, get KEY, set KEY int|float|string VALUE, export FILE or import FILE)");
            }
        }
        catch (StoreCorruptException e)
        {
            stderr.WriteLine($"{Name}: {OneLine.Of(e.Message)}; the file was left as it is");
            return 2;
        }
        catch (StoreUnavailableException e)
        {
            stderr.WriteLine($"{Name}: {OneLine.Of(e.Message)}");
            return 1;
        }
    }

    private static int Dump(string path, TextWriter stdout)
    {
        using var store = KeyValueStore.OpenExisting(path, readOnly: true);
        var line = new StringBuilder();
        foreach (var entry in store.Entries())
        {
            line.Clear();
            Escape(line, entry.Key).Append('\t').Append(StoreValue.KindName(entry.Value.Kind)).Append('\t');
            Escape(line, entry.Value.Format());
            stdout.WriteLine(line.ToString());
        }
        return 0;
    }

    private static int Get(string path, string key, TextWriter stdout)
    {
        using var store = KeyValueStore.OpenExisting(path, readOnly: true);
        if (!store.TryGet(key, out var value))
        {
            stdout.WriteLine("absent");
            return 0;
        }
        var line = new StringBuilder(StoreValue.KindName(value.Kind)).Append('\t');
        stdout.WriteLine(Escape(line, value.Format()).ToString());
        return 0;
    }

    private static int Set(string path, string key, string kind, string text, TextWriter stderr)
    {
        if (key.Length == 0) return Fail(stderr, "the key is empty");
        StoreValue value;
        switch (kind)
        {
            case "int":
                if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i))
                    return Fail(stderr, $"'{text}' is not a 32-bit integer");
                value = StoreValue.Of(i);
                break;
            case "float":
                if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f))
                    return Fail(stderr, $"'{text}' is not a finite number (use a dot for decimals, e.g. 0.5)");
                value = StoreValue.Of(f);
                break;
            case "string":
                value = StoreValue.Of(text);
                break;
            default:
                return Fail(stderr, $"unknown kind '{kind}' (int, float or string)");
        }
        if (Keys.KindOf(key) is { } expected && expected != value.Kind)
            stderr.WriteLine($"{Name}: warning: the game writes \"{OneLine.Of(key)}\" as {StoreValue.KindName(expected)}; it will read this {kind} by the store's conversion rule");
        using var store = KeyValueStore.OpenExisting(path, readOnly: false);
        store.Set(key, value);
        if (store.LastWriteError is { } error)
        {
            stderr.WriteLine($"{Name}: {error}");
            return 1;
        }
        return 0;
    }

    private static int Export(string path, string file, TextWriter stdout, TextWriter stderr)
    {
        var progress = SavedProgress.Read(path);
        try
        {
            StoreTransfer.WriteFile(file, StoreTransfer.Write(progress));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"{Name}: cannot write {file} ({e.Message})");
            return 1;
        }
        stdout.WriteLine($"exported {StoreTransfer.Describe(progress)} to {file}");
        return 0;
    }

    private static int Import(string path, string file, TextWriter stdout, TextWriter stderr)
    {
        SavedProgress progress;
        try
        {
            progress = StoreTransfer.Read(file);
        }
        catch (FormatException e)
        {
            return Fail(stderr, $"{file} was not imported: {e.Message}; the store was not changed");
        }
        // A running game holds its values in memory and would write over what is imported.
        using var gate = StoreLock.TryAcquire(path, out _);
        if (gate == null)
        {
            stderr.WriteLine($"{Name}: a running game is playing on {Path.GetFullPath(path)}; close it first, then import again. The store was not changed");
            return 1;
        }
        string? copy = null;
        if (File.Exists(path) && new FileInfo(path).Length > 0)
        {
            // Opening first checks the file is a sound store (and brings an older one up to date).
            KeyValueStore.OpenExisting(path, readOnly: false).Dispose();
            try
            {
                copy = StoreBackups.CopyBeside(path, "pre-import", DateTime.UtcNow);
            }
            catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"{Name}: a copy of the store as it is could not be made first ({e.Message}); the store was not changed");
                return 1;
            }
        }
        using var store = KeyValueStore.OpenExisting(path, readOnly: false);
        // Keys, best runs and the account land in one transaction, or nothing does.
        if (progress.WriteInto(store) is { } error)
        {
            stderr.WriteLine($"{Name}: cannot import {OneLine.Of(file)} ({OneLine.Of(error)}); the store was not changed");
            return 1;
        }
        stdout.WriteLine(copy == null
            ? $"imported {StoreTransfer.Describe(progress)} from {file}"
            : $"imported {StoreTransfer.Describe(progress)} from {file}; the store as it was is kept in {copy}");
        return 0;
    }

    private static StringBuilder Escape(StringBuilder sb, string text)
    {
        foreach (char c in text)
        {
            switch (c)
            {
                case '\\': sb.Append(@"\\"); break;
                case '\t': sb.Append(@"\t"); break;
                case '\n': sb.Append(@"\n"); break;
                case '\r': sb.Append(@"\r"); break;
                default: sb.Append(c); break;
            }
        }
        return sb;
    }

    private static int Fail(TextWriter stderr, string message)
    {
        // What the player typed is quoted in the message: its line breaks must not split the one line.
        stderr.WriteLine($"{Name}: {OneLine.Of(message)}");
        return 2;
    }
}
