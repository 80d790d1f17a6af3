using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Qinghe.Engine;

/// <summary>
/// Key-value settings kept in one JSON file. A key holds one int, float or string. Writes go to a
/// temporary file that is flushed to disk and renamed over the old one, so a crash leaves either the
/// previous or the new state, never half of one.
/// </summary>
public sealed class StoredSettings
{
    private enum Kind { Int, Float, String }
    private readonly record struct Value(Kind Kind, long Int, double Float, string? Text);

    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private readonly object _lock = new();
    private readonly Log _log;

    public StoredSettings(string? filePath, Log log)
    {
        FilePath = filePath;
        _log = log;
        Load();
    }

    /// <summary>Where the settings live; null keeps them in memory only.</summary>
    public string? FilePath { get; }
    public bool IsDirty { get; private set; }
    /// <summary>Set when the file on disk could not be read and was put aside.</summary>
    public string? RecoveredFrom { get; private set; }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_lock) return _values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? (int)v.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_lock) return _values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? (float)v.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_lock) return _values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.Text! : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, new Value(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Set(key, new Value(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new Value(Kind.String, 0, 0, value ?? ""));

    public bool HasKey(string key) { lock (_lock) return _values.ContainsKey(key); }

    public void DeleteKey(string key)
    {
        lock (_lock) if (_values.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        lock (_lock) { _values.Clear(); IsDirty = true; }
    }

    public IReadOnlyCollection<string> Keys { get { lock (_lock) return _values.Keys.ToArray(); } }

    private void Set(string key, Value value)
    {
        lock (_lock)
        {
            if (_values.TryGetValue(key, out var old) && old == value) return;
            _values[key] = value;
            IsDirty = true;
        }
    }

    /// <summary>Writes the settings to disk now if anything changed.</summary>
    public void Flush()
    {
        if (FilePath is null) { IsDirty = false; return; }
        string json;
        lock (_lock)
        {
            if (!IsDirty) return;
            json = Serialize();
            IsDirty = false;
        }
        try { AtomicFile.WriteAllText(FilePath, json); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (_lock) IsDirty = true;
            _log.Error($"Settings could not be written to {FilePath}: {e.Message}");
        }
    }

    private string Serialize()
    {
        var root = new JsonObject();
        foreach (var (key, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            root[key] = v.Kind switch
            {
                Kind.Int => new JsonObject { ["int"] = v.Int },
                Kind.Float => new JsonObject { ["float"] = v.Float },
                _ => new JsonObject { ["string"] = v.Text },
            };
        }
        return new JsonObject { ["version"] = 1, ["values"] = root }.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private void Load()
    {
        if (FilePath is null || !File.Exists(FilePath)) return;
        string text;
        try { text = File.ReadAllText(FilePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Settings file {FilePath} could not be read ({e.Message}); starting from defaults.");
            return;
        }
        try
        {
            var values = JsonNode.Parse(text)?["values"]?.AsObject() ?? throw new FormatException("no \"values\" object");
            foreach (var (key, node) in values)
            {
                var obj = node?.AsObject() ?? throw new FormatException($"key \"{key}\" has no value");
                if (obj["int"] is JsonNode i) _values[key] = new Value(Kind.Int, i.GetValue<long>(), 0, null);
                else if (obj["float"] is JsonNode f) _values[key] = new Value(Kind.Float, 0, f.GetValue<double>(), null);
                else if (obj["string"] is JsonNode s) _values[key] = new Value(Kind.String, 0, 0, s.GetValue<string>());
                else throw new FormatException($"key \"{key}\" has no int, float or string");
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            _values.Clear();
            string aside = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try { File.Copy(FilePath, aside, overwrite: true); RecoveredFrom = aside; }
            catch (IOException) { }
            _log.Error($"Settings file {FilePath} is not valid ({e.Message}); kept a copy at {aside} and started from defaults.");
        }
    }
}
