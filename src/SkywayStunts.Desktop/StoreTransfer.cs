using System.Globalization;
using System.Text;
using System.Text.Json;
using SkywayStunts.Engine.Services;
using SkywayStunts.Engine.Storage;

namespace SkywayStunts.Desktop;

/// <summary>
/// The file <c>store export</c> writes and <c>store import</c> reads, to move a player's progress to
/// another machine:
/// <code>
/// { "format": "skyway-stunts-progress", "version": 2,
///   "entries": [ { "key": "TotalCoins", "kind": "int", "value": 1250 }, … ],
///   "records": { "format": 1, "runs": [ { "mode": 0, "level": 0, "time": 31.45, "stars": 3,
///       "splits": [ 12.5, 20.25 ], "recorded_at": "2026-03-01T12:00:00Z",
///       "ghost": { "rate_hz": 10, "samples": [ [ x, y, z, qx, qy, qz, qw ], … ] } }, … ] },
///   "account": { "format": 1, "achievements": [ { "id": "…", "unlocked_at": "…" }, … ],
///       "leaderboards": [ { "id": "…", "score": 4200, "posted_at": "…" }, … ] } }
/// </code>
/// Kinds are int, float, string; an int is a JSON integer, a string a JSON string, a float a JSON
/// number or one of "NaN", "Infinity", "-Infinity". A run's mode is 0 for the racing levels and 1 for
/// the stunt levels, its level counts from 0 (level 1 is 0); a run without a stored path has no
/// "ghost". Times are UTC. A file of version 1 (keys only, as the first exports were written) still
/// reads; in version 2 "records" and "account" may be left out. Reading checks the whole file before
/// anything is used: one bad entry, run or account line refuses the file.
/// </summary>
public static class StoreTransfer
{
    public const string FormatName = "skyway-stunts-progress";
    public const int Version = 2;

    /// <summary>The layout of the "records" and "account" sections.</summary>
    public const int SectionFormat = 1;

    /// <summary>Files larger than this are not progress files.</summary>
    private const long MaxBytes = 64L * 1024 * 1024;

    public static byte[] Write(SavedProgress progress)
    {
        ArgumentNullException.ThrowIfNull(progress);
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("format", FormatName);
            json.WriteNumber("version", Version);
            json.WriteStartArray("entries");
            foreach (var entry in progress.Entries)
            {
                json.WriteStartObject();
                json.WriteString("key", entry.Key);
                json.WriteString("kind", StoreValue.KindName(entry.Value.Kind));
                json.WritePropertyName("value");
                switch (entry.Value.Kind)
                {
                    case ValueKind.Int: json.WriteNumberValue(entry.Value.AsInt()); break;
                    case ValueKind.Float:
                        float f = entry.Value.AsFloat();
                        if (float.IsFinite(f)) json.WriteNumberValue(f);
                        else json.WriteStringValue(f.ToString(CultureInfo.InvariantCulture));
                        break;
                    default: json.WriteStringValue(entry.Value.AsString()); break;
                }
                json.WriteEndObject();
            }
            json.WriteEndArray();
            WriteRecords(json, progress.Runs);
            WriteAccount(json, progress);
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static void WriteRecords(Utf8JsonWriter json, IReadOnlyList<RunRecord> runs)
    {
        json.WriteStartObject("records");
        json.WriteNumber("format", SectionFormat);
        json.WriteStartArray("runs");
        var sample = new StringBuilder();
        foreach (var run in runs)
        {
            json.WriteStartObject();
            json.WriteNumber("mode", run.Mode);
            json.WriteNumber("level", run.Level);
            json.WriteNumber("time", run.Time);
            json.WriteNumber("stars", run.Stars);
            json.WriteStartArray("splits");
            foreach (float split in run.Splits) json.WriteNumberValue(split);
            json.WriteEndArray();
            json.WriteString("recorded_at", RunRecordTables.Stamp(run.RecordedAtUtc));
            if (run.Ghost is { } ghost)
            {
                json.WriteStartObject("ghost");
                json.WriteNumber("rate_hz", ghost.RateHz);
                json.WriteStartArray("samples");
                // One sample a line: a path of a few hundred samples stays readable.
                for (int i = 0; i < ghost.Count; i++)
                {
                    sample.Clear().Append('[');
                    for (int k = 0; k < GhostPath.FloatsPerSample; k++)
                    {
                        if (k > 0) sample.Append(", ");
                        sample.Append(ghost.Samples[i * GhostPath.FloatsPerSample + k].ToString("R", CultureInfo.InvariantCulture));
                    }
                    json.WriteRawValue(sample.Append(']').ToString());
                }
                json.WriteEndArray();
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    private static void WriteAccount(Utf8JsonWriter json, SavedProgress progress)
    {
        json.WriteStartObject("account");
        json.WriteNumber("format", SectionFormat);
        json.WriteStartArray("achievements");
        foreach (var a in progress.Achievements)
        {
            json.WriteStartObject();
            json.WriteString("id", a.Id);
            json.WriteString("unlocked_at", GamesAccount.Stamp(a.UnlockedAtUtc));
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteStartArray("leaderboards");
        foreach (var s in progress.Scores)
        {
            json.WriteStartObject();
            json.WriteString("id", s.Leaderboard);
            json.WriteNumber("score", s.Score);
            json.WriteString("posted_at", GamesAccount.Stamp(s.PostedAtUtc));
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    /// <summary>Reads an export file; throws <see cref="FormatException"/> saying what is wrong and where.</summary>
    public static SavedProgress Read(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new FormatException("the file does not exist");
            if (info.Length > MaxBytes) throw new FormatException($"the file is {info.Length} bytes long, too large for a progress file");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"the file cannot be read ({e.Message})", e);
        }
        return Parse(bytes);
    }

    public static SavedProgress Parse(byte[] bytes)
    {
        // The reader checks the JSON's structure but decodes a string only when it is read: a
        // damaged byte inside a value would surface then, past every check, as another exception.
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
            throw new FormatException($"it is not UTF-8 text (a damaged byte at offset {FirstInvalidByte(bytes)})");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException e)
        {
            throw new FormatException($"it is not valid JSON ({e.Message})", e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("it is not a progress file (no JSON object at the top)");
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != FormatName)
                throw new FormatException($"it is not a progress file (\"format\" is not \"{FormatName}\")");
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out int v))
                throw new FormatException("\"version\" is missing or not a whole number");
            if (v is < 1 or > Version) throw new FormatException($"it is of version {v}; this game reads versions 1 to {Version}");
            if (!root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new FormatException("\"entries\" is missing or not a list");
            var entries = new List<StoreEntry>(list.GetArrayLength());
            var seen = new HashSet<string>(StringComparer.Ordinal);
            int index = 0;
            foreach (var item in list.EnumerateArray())
            {
                var entry = Entry(item, index);
                if (!seen.Add(entry.Key)) throw new FormatException($"entry {index + 1}: the key \"{entry.Key}\" appears twice");
                entries.Add(entry);
                index++;
            }
            // A file of version 1 carries keys only; whatever else it holds was never ours to read.
            if (v == 1) return SavedProgress.OfEntries(entries);
            var runs = root.TryGetProperty("records", out var records) ? TransferSections.Runs(records) : [];
            var (achievements, scores) = root.TryGetProperty("account", out var account) ? TransferSections.Account(account) : ([], []);
            return new SavedProgress(entries, runs, achievements, scores);
        }
    }

    private static StoreEntry Entry(JsonElement item, int index)
    {
        string where = string.Create(CultureInfo.InvariantCulture, $"entry {index + 1}");
        if (item.ValueKind != JsonValueKind.Object) throw new FormatException($"{where} is not an object");
        if (!item.TryGetProperty("key", out var k) || k.ValueKind != JsonValueKind.String || k.GetString() is not { Length: > 0 } key)
            throw new FormatException($"{where}: \"key\" is missing, empty or not a string");
        where += $" (\"{key}\")";
        if (!item.TryGetProperty("kind", out var kindElement) || kindElement.ValueKind != JsonValueKind.String)
            throw new FormatException($"{where}: \"kind\" is missing or not a string");
        if (!item.TryGetProperty("value", out var value)) throw new FormatException($"{where}: \"value\" is missing");
        string kind = kindElement.GetString()!;
        switch (kind)
        {
            case "int":
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int i))
                    throw new FormatException($"{where}: an int needs a whole number from -2147483648 to 2147483647");
                return new StoreEntry(key, StoreValue.Of(i));
            case "float":
                // The shortest form of float.MaxValue reads back as a double just above it: what counts is
                // whether the number rounds to a finite float.
                if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double d) && float.IsFinite((float)d))
                    return new StoreEntry(key, StoreValue.Of((float)d));
                if (value.ValueKind == JsonValueKind.String && value.GetString() is "NaN" or "Infinity" or "-Infinity")
                    return new StoreEntry(key, StoreValue.Of(float.Parse(value.GetString()!, CultureInfo.InvariantCulture)));
                throw new FormatException($"{where}: a float needs a number (or \"NaN\", \"Infinity\", \"-Infinity\")");
            case "string":
                if (value.ValueKind != JsonValueKind.String) throw new FormatException($"{where}: a string needs a JSON string");
                return new StoreEntry(key, StoreValue.Of(value.GetString()!));
            default:
                throw new FormatException($"{where}: unknown kind \"{kind}\" (int, float or string)");
        }
    }

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> whole or not at all.</summary>
    public static void WriteFile(string path, byte[] bytes)
    {
        string full = Path.GetFullPath(path);
        string temp = full + ".part";
        try
        {
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    /// <summary>"211 values", and the best runs and account lines when there are any: "211 values, 3 best runs, 2 achievements".</summary>
    internal static string Describe(SavedProgress progress)
    {
        var text = new StringBuilder(Count(progress.Entries.Count, "value", "values"));
        if (progress.Runs.Count > 0) text.Append(", ").Append(Count(progress.Runs.Count, "best run", "best runs"));
        if (progress.Achievements.Count > 0) text.Append(", ").Append(Count(progress.Achievements.Count, "achievement", "achievements"));
        if (progress.Scores.Count > 0) text.Append(", ").Append(Count(progress.Scores.Count, "leaderboard score", "leaderboard scores"));
        return text.ToString();
    }

    private static string Count(int n, string one, string many) => n == 1 ? "1 " + one : string.Create(CultureInfo.InvariantCulture, $"{n} {many}");

    private static int FirstInvalidByte(byte[] bytes)
    {
        System.Buffers.OperationStatus status = System.Text.Unicode.Utf8.ToUtf16(bytes, new char[bytes.Length], out int read, out _, replaceInvalidSequences: false);
        return status == System.Buffers.OperationStatus.Done ? -1 : read;
    }
}
