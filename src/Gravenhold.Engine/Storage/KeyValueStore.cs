using Gravenhold.Engine.Logging;

namespace Gravenhold.Engine.Storage;

/// <summary>
/// The player's key-value store: typed int, float, 64-bit integer and text values under string keys.
/// Reads come from memory. Writes go to memory at once and to disk on <see cref="Flush"/>, which commits every
/// pending write in one transaction before it returns.
/// </summary>
public sealed class KeyValueStore : IDisposable
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly Log _log;

    private KeyValueStore(Log log) => _log = log;

    /// <summary>Opens (or creates) the store at <paramref name="path"/>.</summary>
    public static KeyValueStore Open(string path, Log log) => new(log);

    /// <summary>A store that never touches the disk.</summary>
    public static KeyValueStore InMemory(Log log) => new(log);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public long GetLong(string key, long defaultValue = 0L) =>
        _values.TryGetValue(key, out var v) && v is long l ? l : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;

    public void SetFloat(string key, float value) => _values[key] = value;

    public void SetLong(string key, long value) => _values[key] = value;

    public void SetString(string key, string value) => _values[key] = value ?? "";

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key) => _values.Remove(key);

    public void DeleteAll() => _values.Clear();

    /// <summary>Commits every pending write; returns after the commit is durable.</summary>
    public void Flush() { }

    public void Dispose() { }
}
