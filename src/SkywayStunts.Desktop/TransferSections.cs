/*
 * Turns the "records" and "account" sections of a parsed progress file into run records,
 * achievements and leaderboard scores. StoreTransfer.Parse calls Runs and Account for a version 2
 * file, and each call checks the section's header through Section before it walks the lists. The
 * small readers below them check one property each and take a "where" text, which grows as more of
 * an item is known and opens the error message. No state is kept between calls, and nothing here
 * touches the store. The elements belong to the caller's JsonDocument, so it must stay undisposed
 * until these methods return.
 */
using System.Globalization;
using System.Text.Json;
using SkywayStunts.Engine.Services;
using SkywayStunts.Engine.Storage;

namespace SkywayStunts.Desktop;

/// <summary>
/// Reads the "records" and "account" sections of a progress file (see <see cref="StoreTransfer"/>).
/// Every value is checked as the game would check the row it becomes; the first fault throws
/// <see cref="FormatException"/> naming the section, the item and what is wrong.
/// </summary>
internal static class TransferSections
{
    /// <summary>More samples than this is no path a level of ours can make (over an hour at 100 Hz).</summary>
    private const int MaxSamples = 400_000;

    /// <summary>
    /// Returns the runs in file order. An empty "runs" list gives an empty result, while one bad
    /// run throws and discards those already read.
    /// </summary>
    public static IReadOnlyList<RunRecord> Runs(JsonElement section)
    {
        var runsList = Section(section, "records", "runs");
        var runs = new List<RunRecord>(runsList.GetArrayLength());
        var seen = new HashSet<(int, int)>();
        int index = 0;
        foreach (var item in runsList.EnumerateArray())
        {
            // The increment comes first, so messages count runs from 1.
            string where = string.Create(CultureInfo.InvariantCulture, $"records: run {++index}");
            if (item.ValueKind != JsonValueKind.Object) throw new FormatException($"{where} is not an object");
            int mode = Int(item, "mode", where);
            int level = Int(item, "level", where);
            where += string.Create(CultureInfo.InvariantCulture, $" (mode {mode}, level {level})");
            // Mode and level together identify a run: (0, 3) and (1, 3) may both appear, but a
            // second (0, 3) refuses the file instead of replacing the first.
            if (!seen.Add((mode, level))) throw new FormatException($"{where} appears twice");
            float time = Float(Required(item, "time", where), where + ": \"time\"");
            // Float has already refused anything not finite, so only the sign is left to check;
            // zero passes.
            if (time < 0) throw new FormatException($"{where}: \"time\" is negative");
            int stars = Int(item, "stars", where);
            if (stars is < 0 or > 3) throw new FormatException($"{where}: \"stars\" must be 0 to 3");
            var splitList = Required(item, "splits", where);
            if (splitList.ValueKind != JsonValueKind.Array) throw new FormatException($"{where}: \"splits\" is not a list");
            var splits = new float[splitList.GetArrayLength()];
            int s = 0;
            // C# evaluates the index on the left before the right-hand side raises s. The first
            // split therefore lands in splits[0] while its message says "split 1"; moving the
            // increment would shift one of the two.
            foreach (var split in splitList.EnumerateArray())
                splits[s] = Float(split, string.Create(CultureInfo.InvariantCulture, $"{where}: split {++s}"));
            var at = Stamp(item, "recorded_at", where);
            // A missing "ghost" and an explicit null both mean a run without a path; any other
            // value must pass every check in Ghost.
            GhostPath? ghost = item.TryGetProperty("ghost", out var g) && g.ValueKind != JsonValueKind.Null ? Ghost(g, where + ": ghost") : null;
            runs.Add(new RunRecord(mode, level, time, stars, splits, at, ghost));
        }
        return runs;
    }

    /// <summary>
    /// Both lists must be present, though either may be empty. Only the section as a whole can be
    /// left out, which the caller handles.
    /// </summary>
    public static (IReadOnlyList<UnlockedAchievement>, IReadOnlyList<LeaderboardEntry>) Account(JsonElement section)
    {
        var list = Section(section, "account", "achievements");
        var achievements = new List<UnlockedAchievement>(list.GetArrayLength());
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int index = 0;
        foreach (var item in list.EnumerateArray())
        {
            string where = string.Create(CultureInfo.InvariantCulture, $"account: achievement {++index}");
            string id = Id(item, where);
            where += $" (\"{id}\")";
            if (!seen.Add(id)) throw new FormatException($"{where} appears twice");
            achievements.Add(new UnlockedAchievement(id, Stamp(item, "unlocked_at", where)));
        }
        // Section fetches one list, so the second is looked up here; it has already proved that
        // the section is an object.
        if (!section.TryGetProperty("leaderboards", out var boards) || boards.ValueKind != JsonValueKind.Array)
            throw new FormatException("account: \"leaderboards\" is missing or not a list");
        var scores = new List<LeaderboardEntry>(boards.GetArrayLength());
        // The set is reused for the leaderboards. Without clearing it, a leaderboard sharing its
        // id with an achievement would be refused as a duplicate.
        seen.Clear();
        index = 0;
        foreach (var item in boards.EnumerateArray())
        {
            string where = string.Create(CultureInfo.InvariantCulture, $"account: leaderboard {++index}");
            string id = Id(item, where);
            where += $" (\"{id}\")";
            if (!seen.Add(id)) throw new FormatException($"{where} appears twice");
            var score = Required(item, "score", where);
            // Scores are read as 64-bit, unlike the other whole numbers here: 3000000000 passes,
            // 4200.5 is refused.
            if (score.ValueKind != JsonValueKind.Number || !score.TryGetInt64(out long value))
                throw new FormatException($"{where}: \"score\" needs a whole number");
            scores.Add(new LeaderboardEntry(id, value, Stamp(item, "posted_at", where)));
        }
        return (achievements, scores);
    }

    /// <summary>Checks the section is an object of our format and returns its list named <paramref name="list"/>.</summary>
    private static JsonElement Section(JsonElement section, string name, string list)
    {
        // This check must come first, because TryGetProperty throws InvalidOperationException on
        // anything but an object, and the import command turns only FormatException into a
        // refusal.
        if (section.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{name}\" is not an object");
        if (!section.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out int f))
            throw new FormatException($"{name}: \"format\" is missing or not a whole number");
        // The section's format is separate from the file's version and must match exactly; a lower
        // number is refused too.
        if (f != StoreTransfer.SectionFormat)
            throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"{name}: it is of format {f}; this game reads format {StoreTransfer.SectionFormat}"));
        if (!section.TryGetProperty(list, out var items) || items.ValueKind != JsonValueKind.Array)
            throw new FormatException($"{name}: \"{list}\" is missing or not a list");
        return items;
    }

    /// <summary>
    /// Flattens the list of samples into one array, each sample's numbers side by side, the same
    /// layout WriteRecords reads back.
    /// </summary>
    private static GhostPath Ghost(JsonElement ghost, string where)
    {
        if (ghost.ValueKind != JsonValueKind.Object) throw new FormatException($"{where} is not an object");
        var rate = Required(ghost, "rate_hz", where);
        if (rate.ValueKind != JsonValueKind.Number || !rate.TryGetDouble(out double hz) || !(hz > 0 && hz <= 1000))
            throw new FormatException($"{where}: \"rate_hz\" needs a number above 0 and up to 1000");
        var list = Required(ghost, "samples", where);
        if (list.ValueKind != JsonValueKind.Array) throw new FormatException($"{where}: \"samples\" is not a list");
        int count = list.GetArrayLength();
        // Checked before the array is allocated, so the file's own count cannot ask for an
        // oversized one or overflow the multiplication below.
        if (count > MaxSamples) throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"{where}: {count} samples are more than a level's path can have"));
        var samples = new float[count * GhostPath.FloatsPerSample];
        int i = 0;
        foreach (var sample in list.EnumerateArray())
        {
            string at = string.Create(CultureInfo.InvariantCulture, $"{where}: sample {i + 1}");
            // The exact length keeps k inside its own sample; a longer list would spill into the
            // next sample's place.
            if (sample.ValueKind != JsonValueKind.Array || sample.GetArrayLength() != GhostPath.FloatsPerSample)
                throw new FormatException($"{at} is not a list of {GhostPath.FloatsPerSample} numbers (x, y, z, qx, qy, qz, qw)");
            int k = 0;
            // With seven numbers to a sample, the third number (k = 2) of the second sample (i =
            // 1) goes to index 1 * 7 + 2 = 9.
            foreach (var value in sample.EnumerateArray())
                samples[i * GhostPath.FloatsPerSample + k++] = Float(value, at);
            i++;
        }
        return new GhostPath((float)hz, samples, count);
    }

    /// <summary>
    /// Tests presence only: a property set to null is returned, and the caller's check of its kind
    /// refuses it. The item must already be known to be an object.
    /// </summary>
    private static JsonElement Required(JsonElement item, string name, string where) =>
        item.TryGetProperty(name, out var value) ? value : throw new FormatException($"{where}: \"{name}\" is missing");

    private static int Int(JsonElement item, string name, string where)
    {
        var value = Required(item, name, where);
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int i))
            throw new FormatException($"{where}: \"{name}\" needs a whole number from -2147483648 to 2147483647");
        return i;
    }

    /// <summary>A finite number in the float range: what the game keeps of a time or a position.</summary>
    private static float Float(JsonElement value, string where)
    {
        // The narrowed value is what gets tested: 1e39 is a finite double but becomes infinity as
        // a float, so it is refused.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double d) || !float.IsFinite((float)d))
            throw new FormatException($"{where} needs a finite number");
        return (float)d;
    }

    /// <summary>
    /// Also checks that the item is an object, which is why the loops in Account call it before
    /// reading anything else.
    /// </summary>
    private static string Id(JsonElement item, string where)
    {
        if (item.ValueKind != JsonValueKind.Object) throw new FormatException($"{where} is not an object");
        if (!item.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.String || id.GetString() is not { Length: > 0 } text)
            throw new FormatException($"{where}: \"id\" is missing, empty or not a string");
        return text;
    }

    private static DateTime Stamp(JsonElement item, string name, string where)
    {
        var value = Required(item, name, where);
        // Only this exact form passes, without fractions of a second or an offset. The quoted 'Z'
        // is a plain letter to the parser, so AssumeUniversal supplies the zone and
        // AdjustToUniversal keeps the result in UTC instead of converting it to local time.
        if (value.ValueKind != JsonValueKind.String
            || !DateTime.TryParseExact(value.GetString(), "yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at))
            throw new FormatException($"{where}: \"{name}\" needs a UTC time like 2026-03-01T12:00:00Z");
        return at;
    }
}
