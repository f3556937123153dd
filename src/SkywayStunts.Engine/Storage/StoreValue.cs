using System.Globalization;

namespace SkywayStunts.Engine.Storage;

/// <summary>The three kinds of value the progress store keeps.</summary>
public enum ValueKind
{
    /// <summary>32-bit signed integer.</summary>
    Int = 0,
    /// <summary>32-bit float.</summary>
    Float = 1,
    /// <summary>String.</summary>
    String = 2,
}

/// <summary>
/// One stored value with its kind. The conversions <see cref="AsInt"/>, <see cref="AsFloat"/> and
/// <see cref="AsString"/> are the single wrong-kind rule of the store:
/// <list type="bullet">
/// <item>integer read of a float: the float rounded to nearest, halves away from zero, clamped to the
/// integer range; NaN reads 0 (so 1.0 → 1, 0.5 → 1, 0.49 → 0, -0.5 → -1);</item>
/// <item>float read of an integer: the integer as a float;</item>
/// <item>integer or float read of a string: 0;</item>
/// <item>string read of an integer or a float: the empty string.</item>
/// </list>
/// </summary>
public readonly struct StoreValue : IEquatable<StoreValue>
{
    private readonly int _int;
    private readonly float _float;
    private readonly string? _string;

    private StoreValue(ValueKind kind, int i, float f, string? s)
    {
        Kind = kind;
        _int = i;
        _float = f;
        _string = s;
    }

    public ValueKind Kind { get; }

    public static StoreValue Of(int value) => new(ValueKind.Int, value, 0f, null);
    public static StoreValue Of(float value) => new(ValueKind.Float, 0, value, null);
    public static StoreValue Of(string value) => new(ValueKind.String, 0, 0f, value ?? throw new ArgumentNullException(nameof(value)));

    /// <summary>The value read as an integer (see the wrong-kind rule on the type).</summary>
    public int AsInt() => Kind switch
    {
        ValueKind.Int => _int,
        ValueKind.Float => RoundToInt(_float),
        _ => 0,
    };

    /// <summary>The value read as a float (see the wrong-kind rule on the type).</summary>
    public float AsFloat() => Kind switch
    {
        ValueKind.Float => _float,
        ValueKind.Int => _int,
        _ => 0f,
    };

    /// <summary>The value read as a string (see the wrong-kind rule on the type).</summary>
    public string AsString() => Kind == ValueKind.String ? _string ?? "" : "";

    /// <summary>Rounds to nearest with halves away from zero, clamps to the integer range; NaN gives 0.</summary>
    public static int RoundToInt(float value)
    {
        if (float.IsNaN(value)) return 0;
        double r = Math.Round((double)value, MidpointRounding.AwayFromZero);
        if (r >= int.MaxValue) return int.MaxValue;
        if (r <= int.MinValue) return int.MinValue;
        return (int)r;
    }

    /// <summary>The value as text in the invariant culture; floats use the round-trip form.</summary>
    public string Format() => Kind switch
    {
        ValueKind.Int => _int.ToString(CultureInfo.InvariantCulture),
        ValueKind.Float => _float.ToString("R", CultureInfo.InvariantCulture),
        _ => _string ?? "",
    };

    public override string ToString() => $"{KindName(Kind)} {Format()}";

    /// <summary>The lower-case name of a kind: "int", "float" or "string".</summary>
    public static string KindName(ValueKind kind) => kind switch
    {
        ValueKind.Int => "int",
        ValueKind.Float => "float",
        _ => "string",
    };

    public bool Equals(StoreValue other) => Kind == other.Kind && Kind switch
    {
        ValueKind.Int => _int == other._int,
        ValueKind.Float => _float.Equals(other._float),
        _ => string.Equals(_string, other._string, StringComparison.Ordinal),
    };

    public override bool Equals(object? obj) => obj is StoreValue v && Equals(v);

    public override int GetHashCode() => Kind switch
    {
        ValueKind.Int => HashCode.Combine(Kind, _int),
        ValueKind.Float => HashCode.Combine(Kind, _float),
        _ => HashCode.Combine(Kind, _string),
    };

    public static bool operator ==(StoreValue a, StoreValue b) => a.Equals(b);
    public static bool operator !=(StoreValue a, StoreValue b) => !a.Equals(b);
}

/// <summary>One key of the store with its value.</summary>
public readonly record struct StoreEntry(string Key, StoreValue Value);
