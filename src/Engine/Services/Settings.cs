/*
 * Keeps settings by key, with an in-memory store that holds each value as text in one dictionary
 * with case-sensitive keys. The number setters format their value into that text and the number
 * getters parse it back, so a key has one value whichever setter wrote it last.
 */
namespace MergeLane.Engine;

/// <summary>Text and integer values by key that survive restarts. Every Set is written at once, atomically.</summary>
public interface ISettingsStore
{
    bool HasKey(string key);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0);
    void SetFloat(string key, float value);
    void DeleteKey(string key);
    IEnumerable<string> Keys { get; }
}

/// <summary>Settings kept in memory only (tests).</summary>
public sealed class MemorySettings : ISettingsStore
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    public bool HasKey(string key) => _values.ContainsKey(key);
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetString(string key, string value) => _values[key] = value ?? "";
    /// <summary>
    /// A missing key and a text that is no integer both give the default: after SetString("n",
    /// "1.5"), GetInt("n", 7) returns 7.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && int.TryParse(v, out var i) ? i : defaultValue;
    public void SetInt(string key, int value) => _values[key] = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public float GetFloat(string key, float defaultValue = 0) => _values.TryGetValue(key, out var v) && float.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f) ? f : defaultValue;
    /// <summary>
    /// "R" writes enough digits to read the same float back, and the invariant culture keeps the
    /// decimal point that GetFloat expects.
    /// </summary>
    public void SetFloat(string key, float value) => _values[key] = value.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
    public void DeleteKey(string key) => _values.Remove(key);
    /// <summary>
    /// The array is a snapshot, so a caller can delete keys while looping over it.
    /// </summary>
    public IEnumerable<string> Keys => _values.Keys.ToArray();
}
