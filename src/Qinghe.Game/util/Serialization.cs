using System.Text.Json.Serialization;

namespace Qinghe.Game;

/// <summary>
/// A map written as JSON in the form {"keys": [...], "values": [...]}, the i-th key belonging to
/// the i-th value, for writers that cannot write maps themselves.
/// </summary>
public sealed class Serialization<TKey, TValue> : IJsonOnSerializing, IJsonOnDeserialized where TKey : notnull
{
    public List<TKey> keys = new();
    public List<TValue> values = new();
    [JsonIgnore] public Dictionary<TKey, TValue> target;

    public Serialization() => target = new Dictionary<TKey, TValue>();

    public Serialization(Dictionary<TKey, TValue> target) => this.target = target;

    public Dictionary<TKey, TValue> ToDictionary() => target;

    public void OnSerializing()
    {
        keys = new List<TKey>(target.Keys);
        values = new List<TValue>(target.Values);
    }

    public void OnDeserialized()
    {
        int count = Math.Min(keys.Count, values.Count);
        target = new Dictionary<TKey, TValue>(count);
        // A key written twice cannot come back: Add refuses the second.
        for (int i = 0; i < count; i++) target.Add(keys[i], values[i]);
    }
}
