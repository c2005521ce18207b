namespace LaserDuel.Engine.Storage;

/// <summary>
/// Saved preferences: integers, floats and strings under exact keys. (Durable file storage to follow.)
/// </summary>
public sealed class PreferenceStore
{
    readonly Dictionary<string, object> _values = new();
    bool _dirty;

    public static PreferenceStore InMemory() => new();

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void SetInt(string key, int value) { _values[key] = value; _dirty = true; }
    public void SetFloat(string key, float value) { _values[key] = value; _dirty = true; }
    public bool SetString(string key, string value) { _values[key] = value; _dirty = true; return true; }
    public void DeleteAll() { _values.Clear(); _dirty = true; }
    public void Save() { _dirty = false; }
    public void FlushIfDirty() { if (_dirty) Save(); }
}
