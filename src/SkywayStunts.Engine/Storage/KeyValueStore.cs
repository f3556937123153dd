namespace SkywayStunts.Engine.Storage;

// Placeholder until the SQLite store lands.
public sealed class KeyValueStore : IDisposable
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public static KeyValueStore InMemory() => new();

    public static KeyValueStore Open(string path) => new();

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key) => _values.TryGetValue(key, out var v) ? v switch { int i => i, float f => (int)MathF.Round(f, MidpointRounding.AwayFromZero), _ => 0 } : 0;

    public float GetFloat(string key) => _values.TryGetValue(key, out var v) ? v switch { int i => i, float f => f, _ => 0f } : 0f;

    public string GetString(string key) => _values.TryGetValue(key, out var v) && v is string s ? s : "";

    public void SetInt(string key, int value) => _values[key] = value;

    public void SetFloat(string key, float value) => _values[key] = value;

    public void SetString(string key, string value) => _values[key] = value;

    public void Dispose() { }
}

public static class StorePaths
{
    public static string DefaultStorePath() => Path.Combine(Path.GetTempPath(), "skyway-stunts-placeholder.db");
}
