using SkywayStunts.Engine.Storage;

namespace SkywayStunts.Progress;

/// <summary>A progress key's exact name and the kind it is always written with.</summary>
public readonly record struct KeyDef(string Name, ValueKind Kind)
{
    public override string ToString() => Name;
}

/// <summary>
/// A progress key written as an integer. A key with a <paramref name="Min"/> (the totals: coins,
/// score, stars) reads a stored value below it as <paramref name="Min"/>, with one log line.
/// </summary>
public readonly record struct IntKey(string Name, int Min = int.MinValue)
{
    public KeyDef Def => new(Name, ValueKind.Int);
    public int Get(KeyValueStore store) => StoredRange.AtLeast(store, Name, store.GetInt(Name), Min);
    public void Set(KeyValueStore store, int value) => store.SetInt(Name, value);

    /// <summary>
    /// Adds <paramref name="delta"/> to the stored total and returns the new total. The sum stops at the
    /// integer's limits (and at <see cref="Min"/>) instead of wrapping round; every adder of the game uses this.
    /// </summary>
    public int Add(KeyValueStore store, long delta)
    {
        Get(store); // reports a stored value below the least one
        return store.AddSaturating(Name, delta, Min);
    }
    public bool Exists(KeyValueStore store) => store.HasKey(Name);
    public StoreEntry With(int value) => new(Name, StoreValue.Of(value));
    public static implicit operator string(IntKey key) => key.Name;
    public static implicit operator KeyDef(IntKey key) => key.Def;
    public override string ToString() => Name;
}

/// <summary>A progress key written as a float.</summary>
public readonly record struct FloatKey(string Name)
{
    public KeyDef Def => new(Name, ValueKind.Float);
    public float Get(KeyValueStore store) => store.GetFloat(Name);
    /// <summary>The integer read of this float key (rounded to nearest, see <see cref="KeyValueStore"/>); some screens test "Sound" and "Music" this way.</summary>
    public int GetAsInt(KeyValueStore store) => store.GetInt(Name);
    public void Set(KeyValueStore store, float value) => store.SetFloat(Name, value);
    public bool Exists(KeyValueStore store) => store.HasKey(Name);
    public StoreEntry With(float value) => new(Name, StoreValue.Of(value));
    public static implicit operator string(FloatKey key) => key.Name;
    public static implicit operator KeyDef(FloatKey key) => key.Def;
    public override string ToString() => Name;
}

/// <summary>A progress key written as a string.</summary>
public readonly record struct StringKey(string Name)
{
    public KeyDef Def => new(Name, ValueKind.String);
    public string Get(KeyValueStore store) => store.GetString(Name);
    public void Set(KeyValueStore store, string value) => store.SetString(Name, value);
    public bool Exists(KeyValueStore store) => store.HasKey(Name);
    public StoreEntry With(string value) => new(Name, StoreValue.Of(value));
    public static implicit operator string(StringKey key) => key.Name;
    public static implicit operator KeyDef(StringKey key) => key.Def;
    public override string ToString() => Name;
}

/// <summary>The four upgrade tracks of a car.</summary>
public enum UpgradeTrack { Speed, Nitro, Accel, Steering }
