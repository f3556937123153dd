using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace SkywayStunts.Engine.Tracks;

/// <summary>How a track looks: racing (asphalt, red/white curbs) or stunt (bare beams, neon edges).</summary>
public enum TrackStyle { Racing, Stunt }

/// <summary>The kinds of track piece.</summary>
public enum PieceKind
{
    /// <summary>Flat road of <see cref="TrackPiece.Length"/>.</summary>
    Straight,
    /// <summary>An arc to the left: <see cref="TrackPiece.Angle"/> degrees at <see cref="TrackPiece.Radius"/>, optional bank.</summary>
    Left,
    /// <summary>An arc to the right.</summary>
    Right,
    /// <summary>Climbs <see cref="TrackPiece.Rise"/> over <see cref="TrackPiece.Length"/>; before a gap it ends steep (a kicker).</summary>
    RampUp,
    /// <summary>Descends <see cref="TrackPiece.Rise"/> over <see cref="TrackPiece.Length"/>; after a gap it starts steep (a landing).</summary>
    RampDown,
    /// <summary>No road for <see cref="TrackPiece.Length"/>: a jump. <see cref="TrackPiece.Rise"/> moves the far side up or down.</summary>
    Gap,
    /// <summary>A narrow straight beam of <see cref="TrackPiece.Width"/>.</summary>
    Beam,
    /// <summary>Road weaving left and right: <see cref="TrackPiece.Count"/> swings of <see cref="TrackPiece.Amplitude"/>.</summary>
    Slalom,
    /// <summary>A wide flat square of <see cref="TrackPiece.Width"/> by <see cref="TrackPiece.Length"/>.</summary>
    Plaza,
}

/// <summary>One piece of a track. Unused numbers are ignored; zero means "the default".</summary>
public sealed class TrackPiece
{
    public PieceKind Kind { get; set; }
    public float Length { get; set; }
    public float Angle { get; set; }
    public float Radius { get; set; }
    public float Bank { get; set; }
    public float Rise { get; set; }
    public float Width { get; set; }
    public float Amplitude { get; set; }
    public int Count { get; set; }

    public static TrackPiece Straight(float length) => new() { Kind = PieceKind.Straight, Length = length };
    public static TrackPiece Turn(bool left, float angle, float radius, float bank = 0f)
        => new() { Kind = left ? PieceKind.Left : PieceKind.Right, Angle = angle, Radius = radius, Bank = bank };
    public static TrackPiece RampUp(float length, float rise) => new() { Kind = PieceKind.RampUp, Length = length, Rise = rise };
    public static TrackPiece RampDown(float length, float rise) => new() { Kind = PieceKind.RampDown, Length = length, Rise = rise };
    public static TrackPiece Gap(float length, float rise = 0f) => new() { Kind = PieceKind.Gap, Length = length, Rise = rise };
    public static TrackPiece Beam(float length, float width) => new() { Kind = PieceKind.Beam, Length = length, Width = width };
    public static TrackPiece Slalom(float length, float amplitude, int count) => new() { Kind = PieceKind.Slalom, Length = length, Amplitude = amplitude, Count = count };
    public static TrackPiece Plaza(float length, float width) => new() { Kind = PieceKind.Plaza, Length = length, Width = width };

    public override string ToString() => Kind.ToString();
}

/// <summary>
/// Item kinds a level file places. The kit has a default look for the first eight; the props
/// below them are built by the game and read the item's optional <see cref="TrackItem.Speed"/>,
/// <see cref="TrackItem.Size"/>, <see cref="TrackItem.Yaw"/> and <see cref="TrackItem.Color"/>
/// (0 or absent: the default in brackets):
/// <list type="bullet">
/// <item>"hurdle": a post with a bar spinning about it that knocks the car aside; speed = degrees
/// per 60 Hz frame (1.33, i.e. 80 degrees a second), size = the bar's whole length (45 % of the road width, at least 2 m).</item>
/// <item>"rotator": a spinning ring beside or above the road, no collision; speed = degrees per
/// 60 Hz frame (1), size = diameter (6 m), yaw turns its face, color (cyan).</item>
/// <item>"conveyor": a scrolling pad on the road that pushes the car along the road; speed = push
/// in m/s² (8, negative pushes back), size = length (12 m), color (amber).</item>
/// <item>"waterfall": a scrolling curtain from the road's edge down to the ground, no collision;
/// put it off the road with offset; size = width (10 m), speed = fall rate (1), color (light blue).</item>
/// <item>"neon": a glowing sign on a post beside the road with scrolling stripes; size = width
/// (8 m), speed = scroll rate (0.5), yaw turns its face (faces the oncoming car), color (magenta).</item>
/// <item>"light": a pulsing light on a post (curves, tunnels); speed = cycle length in seconds (2),
/// size = reach (18 m), color (warm white); height lifts the lamp (5 m).</item>
/// </list>
/// </summary>
public static class TrackItemKinds
{
    public const string Checkpoint = "checkpoint";
    public const string Coin = "coin";
    public const string Nitro = "nitro";
    public const string SpeedPad = "speedpad";
    public const string SlowPad = "slowpad";
    public const string Hurdle = "hurdle";
    public const string Finish = "finish";
    public const string Spawn = "spawn";
    public const string Rotator = "rotator";
    public const string Conveyor = "conveyor";
    public const string Waterfall = "waterfall";
    public const string Neon = "neon";
    public const string Light = "light";
}

/// <summary>Something placed along the centre line: at <see cref="Distance"/> metres, <see cref="Offset"/> to the right.</summary>
public sealed class TrackItem
{
    public string Kind { get; set; } = TrackItemKinds.Coin;
    public float Distance { get; set; }
    /// <summary>Metres to the right of the centre line (negative: left).</summary>
    public float Offset { get; set; }
    /// <summary>Metres above the road.</summary>
    public float Height { get; set; }
    /// <summary>A row of this many, <see cref="Spacing"/> apart along the track.</summary>
    public int Count { get; set; } = 1;
    public float Spacing { get; set; } = 4f;
    /// <summary>A prop's pace (its meaning per kind: see <see cref="TrackItemKinds"/>); 0 = the kind's default.</summary>
    public float Speed { get; set; }
    /// <summary>A prop's size in metres; 0 = the kind's default.</summary>
    public float Size { get; set; }
    /// <summary>Degrees a prop is turned about the road's up from facing along the road.</summary>
    public float Yaw { get; set; }
    /// <summary>A prop's colour as "#RRGGBB"; null = the kind's default.</summary>
    public string? Color { get; set; }

    public TrackItem() { }

    public TrackItem(string kind, float distance, float offset = 0f, int count = 1, float spacing = 4f)
    {
        Kind = kind;
        Distance = distance;
        Offset = offset;
        Count = count;
        Spacing = spacing;
    }
}

/// <summary>A malformed track: names the file and the problem.</summary>
public sealed class TrackFormatException : Exception
{
    public TrackFormatException(string source, string problem, Exception? inner = null)
        : base($"{source}: {Logging.OneLine.Of(problem)}", inner)
    {
        Source = source;
        Problem = problem;
    }

    /// <summary>The file (or label) the track came from.</summary>
    public new string Source { get; }

    public string Problem { get; }
}

/// <summary>
/// How big a track file may be. Our levels use a few dozen pieces, pieces up to a couple of hundred
/// metres, about a kilometre of road and a hundred items; these limits leave room many times over
/// (loops, long jumps, long levels) while keeping what a file can ask of memory and build time
/// bounded: a file past one is refused as malformed instead of building gigabytes of road.
/// </summary>
public static class TrackLimits
{
    public const int MaxPieces = 250;
    /// <summary>Entries in the item list.</summary>
    public const int MaxItemEntries = 500;
    /// <summary>Items of one entry (a row of coins).</summary>
    public const int MaxRowCount = 500;
    /// <summary>Items placed in all, rows counted out.</summary>
    public const int MaxPlacedItems = 3000;
    /// <summary>Length of one straight, plaza, ramp, beam or slalom, metres.</summary>
    public const float MaxPieceLength = 2000f;
    public const float MaxRadius = 1000f;
    /// <summary>Road laid end to end, turns counted along their arc, metres.</summary>
    public const float MaxTotalLength = 25_000f;
    /// <summary>Distance between the items of a row, metres (closer ones would sit inside each other).</summary>
    public const float MinSpacing = 0.5f;
    public const float MaxSpacing = 2000f;
}

/// <summary>
/// A track: pieces laid end to end from a start point and heading, a road width, a height above
/// the ground, a style, and the items along it. Read from and written to JSON.
/// </summary>
public sealed class TrackDescription
{
    public string Name { get; set; } = "Track";
    public TrackStyle Style { get; set; } = TrackStyle.Racing;
    /// <summary>Road width in metres.</summary>
    public float Width { get; set; } = 10f;
    /// <summary>Height of the road's start above the ground (y = 0).</summary>
    public float Height { get; set; } = 30f;
    /// <summary>Where the road starts on the ground plane: x and z.</summary>
    public float[] Origin { get; set; } = { 0f, 0f };
    /// <summary>Heading at the start, degrees; 0 runs along +z, 90 along +x.</summary>
    public float Heading { get; set; }
    public List<TrackPiece> Pieces { get; set; } = new();
    public List<TrackItem> Items { get; set; } = new();
    /// <summary>The place around the track: ground, water, scenery, sky and palette; null for none.</summary>
    public TrackSetting? Setting { get; set; }

    [JsonIgnore]
    public Vector3 StartPosition => new(Origin.Length > 0 ? Origin[0] : 0f, Height, Origin.Length > 1 ? Origin[1] : 0f);

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new NamedEnumConverter<PieceKind>("piece kind"), new NamedEnumConverter<TrackStyle>("style"), new NamedEnumConverter<SettingTheme>("theme") },
        // Generated at build time: the first track of a run is read without reflection warm-up.
        TypeInfoResolver = TrackJsonContext.Default,
    };

    /// <summary>Reads a track file; any fault becomes one <see cref="TrackFormatException"/> naming the file.</summary>
    public static TrackDescription Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new TrackFormatException(path, $"cannot read the file ({e.Message})", e);
        }
        return Parse(text, path);
    }

    /// <summary>Parses track JSON; <paramref name="source"/> names it in errors.</summary>
    public static TrackDescription Parse(string json, string source = "track")
    {
        TrackDescription? d;
        try
        {
            d = JsonSerializer.Deserialize<TrackDescription>(json, Json);
        }
        catch (JsonException e)
        {
            string where = e.LineNumber.HasValue ? $"line {e.LineNumber + 1}, column {e.BytePositionInLine + 1}: " : "";
            string path = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "" : $" (at {e.Path})";
            throw new TrackFormatException(source, $"{where}{FirstSentence(e.Message)}{path}", e);
        }
        if (d == null) throw new TrackFormatException(source, "the file holds no track (null)");
        d.Pieces ??= new List<TrackPiece>();
        d.Items ??= new List<TrackItem>();
        d.Origin ??= new[] { 0f, 0f };
        string? problem = d.Validate();
        if (problem != null) throw new TrackFormatException(source, problem);
        return d;
    }

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    /// <summary>The first problem that makes the track unbuildable, or null.</summary>
    public string? Validate()
    {
        if (!(Width >= 2f && Width <= 100f)) return $"width must be between 2 and 100 metres (got {Width})";
        if (!(Height >= 0f && Height <= 1000f)) return $"height must be between 0 and 1000 metres (got {Height})";
        if (!float.IsFinite(Heading)) return "heading must be a number";
        if (Origin.Length != 2 || !float.IsFinite(Origin[0]) || !float.IsFinite(Origin[1])) return "origin must be two numbers [x, z]";
        if (Pieces.Count == 0) return "the track has no pieces";
        if (Pieces.Count > TrackLimits.MaxPieces) return $"the track has {Pieces.Count} pieces; the limit is {TrackLimits.MaxPieces}";
        double total = 0;
        for (int i = 0; i < Pieces.Count; i++)
        {
            var p = Pieces[i];
            if (p == null) return $"piece {i + 1} is empty";
            string? err = ValidatePiece(p, i + 1 < Pieces.Count ? Pieces[i + 1] : null);
            if (err != null) return $"piece {i + 1} ({Lower(p.Kind)}): {err}";
            total += NominalLength(p);
        }
        if (total > TrackLimits.MaxTotalLength)
            return $"the road is {total:0} metres long; the limit is {TrackLimits.MaxTotalLength:0} metres";
        if (Pieces[0].Kind == PieceKind.Gap) return "piece 1 (gap): a track cannot start with a gap";
        if (Pieces[^1].Kind == PieceKind.Gap) return $"piece {Pieces.Count} (gap): a track cannot end with a gap";
        if (Items.Count > TrackLimits.MaxItemEntries) return $"the track has {Items.Count} item entries; the limit is {TrackLimits.MaxItemEntries}";
        long placed = 0;
        for (int i = 0; i < Items.Count; i++)
        {
            var it = Items[i];
            if (it == null) return $"item {i + 1} is empty";
            if (string.IsNullOrWhiteSpace(it.Kind)) return $"item {i + 1}: kind is missing";
            if (!float.IsFinite(it.Distance) || it.Distance < 0f) return $"item {i + 1} ({it.Kind}): distance must be 0 or more (got {it.Distance})";
            if (!float.IsFinite(it.Offset) || !float.IsFinite(it.Height)) return $"item {i + 1} ({it.Kind}): offset and height must be numbers";
            if (it.Count < 1 || it.Count > TrackLimits.MaxRowCount) return $"item {i + 1} ({it.Kind}): count must be between 1 and {TrackLimits.MaxRowCount} (got {it.Count})";
            if (!float.IsFinite(it.Spacing) || it.Spacing < 0f) return $"item {i + 1} ({it.Kind}): spacing must be 0 or more";
            if (!float.IsFinite(it.Speed) || MathF.Abs(it.Speed) > 1000f) return $"item {i + 1} ({it.Kind}): speed must be a number within ±1000 (got {it.Speed})";
            if (!float.IsFinite(it.Size) || it.Size < 0f || it.Size > 500f) return $"item {i + 1} ({it.Kind}): size must be between 0 and 500 metres (got {it.Size})";
            if (!float.IsFinite(it.Yaw)) return $"item {i + 1} ({it.Kind}): yaw must be a number";
            if (it.Color != null && !Rendering.Color.TryParseHex(it.Color, out _)) return $"item {i + 1} ({it.Kind}): color must be \"#RRGGBB\" (got \"{it.Color}\")";
            if (it.Count > 1 && !(it.Spacing >= TrackLimits.MinSpacing && it.Spacing <= TrackLimits.MaxSpacing))
                return $"item {i + 1} ({it.Kind}): spacing of a row must be between {TrackLimits.MinSpacing} and {TrackLimits.MaxSpacing} metres (got {it.Spacing})";
            placed += it.Count;
        }
        if (placed > TrackLimits.MaxPlacedItems) return $"the track places {placed} items; the limit is {TrackLimits.MaxPlacedItems}";
        return Setting?.Validate();
    }

    private string? ValidatePiece(TrackPiece p, TrackPiece? next)
    {
        bool finite = float.IsFinite(p.Length) && float.IsFinite(p.Angle) && float.IsFinite(p.Radius) && float.IsFinite(p.Bank)
                      && float.IsFinite(p.Rise) && float.IsFinite(p.Width) && float.IsFinite(p.Amplitude);
        if (!finite) return "every number must be finite";
        switch (p.Kind)
        {
            case PieceKind.Left:
            case PieceKind.Right:
                if (!(p.Angle > 0f && p.Angle <= 360f)) return $"angle must be above 0 and at most 360 degrees (got {p.Angle})";
                if (!(p.Radius >= Width * 0.5f + 1f && p.Radius <= TrackLimits.MaxRadius)) return $"radius must be between half the width plus 1 m ({Width * 0.5f + 1f}) and {TrackLimits.MaxRadius} metres (got {p.Radius})";
                if (MathF.Abs(p.Bank) > 60f) return $"bank must be within ±60 degrees (got {p.Bank})";
                return null;
            case PieceKind.RampUp:
            case PieceKind.RampDown:
                if (!(p.Length >= 2f && p.Length <= TrackLimits.MaxPieceLength)) return $"length must be between 2 and {TrackLimits.MaxPieceLength} metres (got {p.Length})";
                if (!(p.Rise > 0f)) return $"rise must be above 0 (got {p.Rise})";
                if (p.Rise > p.Length * 1.2f) return $"rise {p.Rise} is too steep for length {p.Length}";
                return null;
            case PieceKind.Gap:
                if (!(p.Length >= 1f && p.Length <= 200f)) return $"length must be between 1 and 200 metres (got {p.Length})";
                if (MathF.Abs(p.Rise) > 100f) return $"rise must be within ±100 metres (got {p.Rise})";
                if (next?.Kind == PieceKind.Gap) return "two gaps cannot follow each other";
                return null;
            case PieceKind.Beam:
                if (!(p.Length >= 1f && p.Length <= TrackLimits.MaxPieceLength)) return $"length must be between 1 and {TrackLimits.MaxPieceLength} metres (got {p.Length})";
                if (p.Width != 0f && !(p.Width >= 1f && p.Width <= Width)) return $"width must be between 1 m and the track width (got {p.Width})";
                return null;
            case PieceKind.Slalom:
                if (!(p.Length >= 10f && p.Length <= TrackLimits.MaxPieceLength)) return $"length must be between 10 and {TrackLimits.MaxPieceLength} metres (got {p.Length})";
                if (p.Count < 0 || p.Count > 50) return $"count must be between 1 and 50 (got {p.Count})";
                if (MathF.Abs(p.Amplitude) > 50f) return $"amplitude must be within ±50 metres (got {p.Amplitude})";
                return null;
            case PieceKind.Plaza:
            case PieceKind.Straight:
                if (!(p.Length >= 1f && p.Length <= TrackLimits.MaxPieceLength)) return $"length must be between 1 and {TrackLimits.MaxPieceLength} metres (got {p.Length})";
                if (p.Kind == PieceKind.Plaza && p.Width != 0f && !(p.Width >= Width && p.Width <= 500f)) return $"width must be between the track width and 500 metres (got {p.Width})";
                return null;
            default:
                return "unknown kind";
        }
    }

    /// <summary>The road a piece lays, metres: its length, or for a turn its arc.</summary>
    internal static double NominalLength(TrackPiece p) => p.Kind switch
    {
        PieceKind.Left or PieceKind.Right => (double)p.Radius * p.Angle * Math.PI / 180.0,
        _ => p.Length,
    };

    /// <summary>Reads an enum by its camel-case name and names the bad value in the error.</summary>
    private sealed class NamedEnumConverter<T> : JsonConverter<T> where T : struct, Enum
    {
        private readonly string _what;

        public NamedEnumConverter(string what) => _what = what;

        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.String) throw new JsonException($"{_what} must be a name in quotes");
            string? text = reader.GetString();
            foreach (var v in Enum.GetValues<T>())
                if (string.Equals(v.ToString(), text, StringComparison.OrdinalIgnoreCase)) return v;
            throw new JsonException($"unknown {_what} '{text}' (known: {string.Join(", ", Enum.GetNames<T>().Select(n => JsonNamingPolicy.CamelCase.ConvertName(n)))})");
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
            => writer.WriteStringValue(JsonNamingPolicy.CamelCase.ConvertName(value.ToString()));
    }

    private static string Lower(PieceKind k) => JsonNamingPolicy.CamelCase.ConvertName(k.ToString());

    private static string FirstSentence(string message)
    {
        int i = message.IndexOf(". Path:", StringComparison.Ordinal);
        return i > 0 ? message[..i] : message;
    }
}

[JsonSerializable(typeof(TrackDescription))]
internal sealed partial class TrackJsonContext : JsonSerializerContext
{
}
