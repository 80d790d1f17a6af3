/*
 * Wraps one JSON object for reading typed fields, turning each bad value into a FormatException
 * that names the source, the entry and the field. The typed readers go through Get, which treats a
 * field set to null just like an absent one, and then either use the fallback or throw. Fallbacks
 * are returned as given, without the checks a written value must pass.
 */
using System.Text.Json;

namespace Qinghe.Engine;

/// <summary>One JSON object being read, with the file and entry it came from for error messages,
/// and a check that it has no fields the reader does not know (a typo must not pass unnoticed).</summary>
internal readonly struct JsonEntry
{
    private readonly JsonElement _element;
    private readonly string _source;

    public JsonEntry(JsonElement element, string source, string entry)
    {
        _element = element;
        _source = source;
        Entry = entry;
        // Checked last because Fail reads the source and entry name set above.
        if (element.ValueKind != JsonValueKind.Object) throw Fail(null, "must be a JSON object");
    }

    public string Entry { get; }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)" inside
    /// expressions and the compiler sees that the path ends there.
    /// </summary>
    public FormatException Fail(string? field, string problem) =>
        new(field is null ? $"{_source}: {Entry} {problem}." : $"{_source}: {Entry}: field \"{field}\" {problem}.");

    public void OnlyFields(params string[] known)
    {
        // Names must match exactly, case included, and a field set to null is still checked.
        foreach (var p in _element.EnumerateObject())
            if (System.Array.IndexOf(known, p.Name) < 0)
                throw Fail(p.Name, $"is not known here (known: {string.Join(", ", known)})");
    }

    public bool Has(string field) => _element.TryGetProperty(field, out var v) && v.ValueKind != JsonValueKind.Null;

    public JsonElement? Get(string field) => _element.TryGetProperty(field, out var v) && v.ValueKind != JsonValueKind.Null ? v : null;

    public string String(string field)
    {
        var v = Get(field) ?? throw Fail(field, "is missing");
        if (v.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(v.GetString())) throw Fail(field, "must be a non-empty string");
        return v.GetString()!;
    }

    public string? OptionalString(string field)
    {
        var v = Get(field);
        if (v is null) return null;
        if (v.Value.ValueKind != JsonValueKind.String) throw Fail(field, "must be a string");
        return v.Value.GetString();
    }

    public float Number(string field, float fallback, float min = float.NegativeInfinity)
    {
        var v = Get(field);
        if (v is null) return fallback;
        return Number(v.Value, field, min);
    }

    public float Number(JsonElement v, string field, float min = float.NegativeInfinity)
    {
        // The kind is tested first because TryGetSingle throws on a value that is not a number.
        // The finite test turns away numbers too large for a float, such as 1e39.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f)) throw Fail(field, "must be a number");
        if (f < min) throw Fail(field, $"must be at least {min}");
        return f;
    }

    public bool Bool(string field, bool fallback)
    {
        var v = Get(field);
        if (v is null) return fallback;
        return v.Value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail(field, "must be true or false"),
        };
    }

    public IEnumerable<(JsonElement Item, int Index)> Array(string field, bool required = false)
    {
        // As an iterator, this runs nothing until the result is enumerated, so a missing required
        // field or a wrong kind throws at the caller's foreach and not at the call.
        var v = Get(field);
        if (v is null)
        {
            if (required) throw Fail(field, "is missing");
            yield break;
        }
        if (v.Value.ValueKind != JsonValueKind.Array) throw Fail(field, "must be an array");
        int i = 0;
        foreach (var item in v.Value.EnumerateArray()) yield return (item, i++);
    }

    public T Enum<T>(string field, T fallback, params (string Name, T Value)[] names)
    {
        var text = OptionalString(field);
        if (text is null) return fallback;
        // Case is ignored here, unlike in field names. Text that matches no name throws, an empty
        // string included, unless it is listed; the fallback covers only a missing field.
        foreach (var (name, value) in names)
            if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase)) return value;
        throw Fail(field, $"is \"{text}\"; expected one of {string.Join(", ", names.Select(n => n.Name))}");
    }
}
