using System.Text.Json;
using System.Text.Json.Nodes;

namespace Qinghe.Engine;

/// <summary>
/// The settings file's text: <c>{"version": 1, "values": {"key": {"int": 3}, ...}}</c>. A file that is
/// not this shape (not JSON, no "values", a key written twice) does not parse at all; a single value
/// that cannot be read is reported on its own so the rest of the player's settings still load.
/// </summary>
internal static class SettingsFileFormat
{
    internal enum Kind { Int, Float, String }

    internal readonly record struct Value(Kind Kind, long Int, double Float, string? Text);

    /// <summary>What one file holds: readable values, values kept verbatim because they could not be read,
    /// and one line per key that was refused or repaired.</summary>
    internal sealed class Contents
    {
        public Dictionary<string, Value> Values { get; } = new(StringComparer.Ordinal);
        public Dictionary<string, JsonNode?> Unreadable { get; } = new(StringComparer.Ordinal);
        public List<string> Problems { get; } = new();
    }

    /// <summary>Reads the file's text; throws <see cref="FormatException"/> when the file as a whole does not parse.</summary>
    public static Contents Parse(string text)
    {
        JsonDocument document;
        try { document = JsonDocument.Parse(text); }
        catch (JsonException e) { throw new FormatException(e.Message, e); }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file is not a JSON object");
            RefuseDuplicates(root, "the file");
            if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
                throw new FormatException("no \"values\" object");
            RefuseDuplicates(values, "\"values\"");

            var contents = new Contents();
            foreach (var property in values.EnumerateObject())
            {
                string key = property.Name;
                if (property.Value.ValueKind == JsonValueKind.Object) RefuseDuplicates(property.Value, $"key \"{key}\"");
                if (TryRead(key, property.Value, out var value, out string? problem))
                {
                    contents.Values[key] = value;
                    if (problem is not null) contents.Problems.Add(problem);
                }
                else
                {
                    contents.Unreadable[key] = JsonNode.Parse(property.Value.GetRawText());
                    contents.Problems.Add(problem!);
                }
            }
            return contents;
        }
    }

    private static void RefuseDuplicates(JsonElement obj, string where)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in obj.EnumerateObject())
            if (!seen.Add(property.Name)) throw new FormatException($"{where} holds \"{property.Name}\" twice");
    }

    /// <summary>One stored value; a repaired value (an int clamped into range) comes with its problem line.</summary>
    private static bool TryRead(string key, JsonElement element, out Value value, out string? problem)
    {
        value = default;
        problem = null;
        if (element.ValueKind != JsonValueKind.Object || element.EnumerateObject().Count() != 1)
        {
            problem = $"key \"{key}\" is not one of {{\"int\": ...}}, {{\"float\": ...}} or {{\"string\": ...}}";
            return false;
        }
        var only = element.EnumerateObject().First();
        var v = only.Value;
        switch (only.Name)
        {
            case "int":
                if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double whole) && double.IsFinite(whole) && whole == Math.Floor(whole))
                {
                    double clamped = Math.Clamp(whole, int.MinValue, int.MaxValue);
                    if (clamped != whole) problem = $"key \"{key}\" holds {v.GetRawText()}, beyond the range of a whole number; read as {clamped:0}";
                    value = new Value(Kind.Int, v.TryGetInt64(out long exact) && clamped == whole ? exact : (long)clamped, 0, null);
                    return true;
                }
                problem = $"key \"{key}\" holds {Short(v)}, not a whole number";
                return false;
            case "float":
                if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double f) && IsStorableFloat(f))
                {
                    value = new Value(Kind.Float, 0, f, null);
                    return true;
                }
                problem = $"key \"{key}\" holds {Short(v)}, not a finite number within the range of a float";
                return false;
            case "string":
                if (v.ValueKind == JsonValueKind.String)
                {
                    value = new Value(Kind.String, 0, 0, v.GetString());
                    return true;
                }
                problem = $"key \"{key}\" holds {Short(v)}, not a text";
                return false;
            default:
                problem = $"key \"{key}\" has no int, float or string";
                return false;
        }
    }

    /// <summary>A float the file can hold and read back: finite and within single precision.</summary>
    public static bool IsStorableFloat(double f) => double.IsFinite(f) && Math.Abs(f) <= float.MaxValue;

    private static string Short(JsonElement v)
    {
        string raw = v.GetRawText();
        return raw.Length <= 40 ? raw : raw[..40] + "...";
    }

    public static string Serialize(IEnumerable<KeyValuePair<string, Value>> values, IEnumerable<KeyValuePair<string, JsonNode?>> unreadable)
    {
        var all = new SortedDictionary<string, JsonNode?>(StringComparer.Ordinal);
        foreach (var (key, v) in values)
        {
            all[key] = v.Kind switch
            {
                Kind.Int => new JsonObject { ["int"] = v.Int },
                Kind.Float => new JsonObject { ["float"] = v.Float },
                _ => new JsonObject { ["string"] = v.Text },
            };
        }
        foreach (var (key, raw) in unreadable) all[key] = raw?.DeepClone();
        var root = new JsonObject();
        foreach (var (key, node) in all) root[key] = node;
        return new JsonObject { ["version"] = 1, ["values"] = root }.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }
}
