using System.Globalization;
using System.Text.Json;
using SkywayStunts.Engine.Storage;

namespace SkywayStunts.Desktop;

/// <summary>
/// The file <c>store export</c> writes and <c>store import</c> reads, to move a player's progress to
/// another machine:
/// <code>
/// { "format": "skyway-stunts-progress", "version": 1,
///   "entries": [ { "key": "TotalCoins", "kind": "int", "value": 1250 }, … ] }
/// </code>
/// Kinds are int, float, string; an int is a JSON integer, a string a JSON string, a float a JSON
/// number or one of "NaN", "Infinity", "-Infinity". Reading checks the whole file before anything
/// is used: one bad entry refuses the file.
/// </summary>
public static class StoreTransfer
{
    public const string FormatName = "skyway-stunts-progress";
    public const int Version = 1;

    /// <summary>Files larger than this are not progress files.</summary>
    private const long MaxBytes = 64L * 1024 * 1024;

    public static byte[] Write(IReadOnlyList<StoreEntry> entries)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("format", FormatName);
            json.WriteNumber("version", Version);
            json.WriteStartArray("entries");
            foreach (var entry in entries)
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
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>Reads an export file; throws <see cref="FormatException"/> saying what is wrong and where.</summary>
    public static IReadOnlyList<StoreEntry> Read(string path)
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

    public static IReadOnlyList<StoreEntry> Parse(byte[] bytes)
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
            if (v != Version) throw new FormatException($"it is of version {v}; this game reads version {Version}");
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
            return entries;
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
                if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double d) && Math.Abs(d) <= float.MaxValue)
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

    internal static string Describe(int count) => count == 1 ? "1 value" : string.Create(CultureInfo.InvariantCulture, $"{count} values");

    private static int FirstInvalidByte(byte[] bytes)
    {
        System.Buffers.OperationStatus status = System.Text.Unicode.Utf8.ToUtf16(bytes, new char[bytes.Length], out int read, out _, replaceInvalidSequences: false);
        return status == System.Buffers.OperationStatus.Done ? -1 : read;
    }
}
