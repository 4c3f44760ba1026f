namespace Jianghu.Engine.Storage;

/// <summary>Integers under text keys, read with a default; each write takes effect at once.</summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue);
    void SetInt(string key, int value);
    bool HasKey(string key);
}

/// <summary>A store that lives only in memory.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, int> values = new();
    public IReadOnlyDictionary<string, int> Values => values;
    public int Writes { get; private set; }
    public int GetInt(string key, int defaultValue) => values.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetInt(string key, int value) { values[key] = value; Writes++; }
    public bool HasKey(string key) => values.ContainsKey(key);
}
