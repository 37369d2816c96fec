namespace Rollmorph.Engine;

/// <summary>Persistent integers, floats and texts by key. (In-memory placeholder; the file-backed store replaces it.)</summary>
public sealed class KeyValueStore
{
    readonly Dictionary<string, object> values = new();

    public KeyValueStore(string? filePath, EngineLog log) { FilePath = filePath; _ = log; }

    public string? FilePath { get; }
    public int GetInt(string key, int fallback = 0) => values.TryGetValue(key, out var v) && v is int i ? i : fallback;
    public float GetFloat(string key, float fallback = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : fallback;
    public string GetString(string key, string fallback = "") => values.TryGetValue(key, out var v) && v is string s ? s : fallback;
    public void SetInt(string key, int value) => values[key] = value;
    public void SetFloat(string key, float value) => values[key] = value;
    public void SetString(string key, string value) => values[key] = value;
    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key) => values.Remove(key);
    public void DeleteAll() => values.Clear();
    public void Flush() { }
}
