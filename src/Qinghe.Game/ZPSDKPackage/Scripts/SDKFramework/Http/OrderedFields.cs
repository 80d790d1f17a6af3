/*
 * Keeps the pairs in a list, so enumeration, Keys and Values follow the order in which each key
 * was first added. Lookups scan that list from the start and compare keys exactly, case included.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Qinghe.Game;

/// <summary>Request fields that keep the order they were added in (the wire order).</summary>
public sealed class OrderedFields : IReadOnlyDictionary<string, string>
{
    private readonly List<KeyValuePair<string, string>> _items = new();

    public void Add(string key, string value)
    {
        int i = _items.FindIndex(p => p.Key == key);
        // A repeated key takes the new value but keeps its old place: adding a=1, b=2, a=3
        // enumerates a=3, b=2, so keys stay unique.
        if (i >= 0) _items[i] = new(key, value);
        else _items.Add(new(key, value));
    }

    public string this[string key] => TryGetValue(key, out var v) ? v : throw new KeyNotFoundException(key);
    public IEnumerable<string> Keys => _items.Select(p => p.Key);
    public IEnumerable<string> Values => _items.Select(p => p.Value);
    public int Count => _items.Count;
    public bool ContainsKey(string key) => _items.Exists(p => p.Key == key);

    public bool TryGetValue(string key, [MaybeNullWhen(false)] out string value)
    {
        int i = _items.FindIndex(p => p.Key == key);
        value = i >= 0 ? _items[i].Value : null;
        return i >= 0;
    }

    public IEnumerator<KeyValuePair<string, string>> GetEnumerator() => _items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
