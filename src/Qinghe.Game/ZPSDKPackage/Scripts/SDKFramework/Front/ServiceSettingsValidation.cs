/*
 * Walks three JSON settings resources and gathers what it finds in one list, which Check creates
 * and hands to each checker in turn. A checker gets its top-level object from Root, which reports
 * an unreadable file itself and returns null, so the checker then simply stops. The checkers do
 * not use each other's results, and a faulty entry does not end the scan, so a single run can
 * report many faults. For the ad networks the allowed fields come from the settings classes by
 * reflection, and Problem judges each value by its property type and field name.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Qinghe.Engine;
using Qinghe.Game.StandIns;

namespace Qinghe.Game;

/// <summary>
/// Checks the services' settings files (SDKData, SDKConfig, the ad networks' settings) for --validate,
/// one fault a line naming the file, the entry and the field. At play the same faults fall back on
/// defaults with an error in the log; here they are found before anyone plays.
/// </summary>
public static class ServiceSettingsValidation
{
    /// <summary>
    /// Checked only where the file gives a non-empty text; an address that is absent or empty
    /// passes this test.
    /// </summary>
    private static readonly string[] AddressKeys = ["ACCOUNT_SERVER_URL", "PARAMS_SERVER_URL", "UPLOAD_TEST_URL", "SOCIAL_APP_URL", "SOCIAL_WEB_URL", "STORE_PAGE_URL"];
    /// <summary>
    /// Required here means not empty when present: a key the file leaves out is not reported.
    /// </summary>
    private static readonly string[] RequiredKeys = ["APP_ID", "ACCOUNT_SERVER_URL", "PARAMS_SERVER_URL"];

    public static IReadOnlyList<ConfigFault> Check(ResourceStore resources)
    {
        var faults = new List<ConfigFault>();
        CheckSdkData(resources, faults);
        CheckSdkConfig(resources, faults);
        CheckAdNetworks(resources, faults);
        return faults;
    }

    private static JsonObject? Root(ResourceStore resources, string asset, List<ConfigFault> faults, bool required)
    {
        string? text = resources.LoadText(asset);
        if (text is null)
        {
            // Absence is a fault only for a required file; an optional one gives null with nothing
            // added to the list.
            if (required) faults.Add(new ConfigFault(asset, "", "the file is missing"));
            return null;
        }
        try
        {
            // An array or a bare null parses without an exception but is no JsonObject, so it
            // falls through to the fault below.
            if (JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) is JsonObject root) return root;
            faults.Add(new ConfigFault(asset, "", "must be one JSON object"));
        }
        catch (JsonException e) { faults.Add(new ConfigFault(asset, "", $"is not valid JSON ({e.Message})")); }
        return null;
    }

    private static void CheckSdkData(ResourceStore resources, List<ConfigFault> faults)
    {
        const string asset = SDKData.ResourceName;
        if (Root(resources, asset, faults, required: true) is not { } root) return;
        // Holds only the entries that really are texts, so the address, placeholder and version
        // checks skip a value already reported as the wrong type.
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, node) in root)
        {
            if (node is JsonValue v && v.TryGetValue(out string? s)) texts[key] = s;
            else faults.Add(new ConfigFault(asset, $"\"{key}\"", "must be a text"));
        }
        // A required key with a non-text value, such as 5, gets two faults: "must be a text" above
        // and "must not be empty" here.
        foreach (var key in RequiredKeys)
            if (root.ContainsKey(key) && (!texts.TryGetValue(key, out var value) || value.Length == 0)) faults.Add(new ConfigFault(asset, $"\"{key}\"", "must not be empty"));
        foreach (var key in AddressKeys)
        {
            if (!texts.TryGetValue(key, out var value) || value.Length == 0) continue;
            // The placeholder is swapped for x so that the address is judged in the shape it has
            // once filled in. The scheme test is needed as well, because ftp and file addresses
            // also count as absolute.
            if (!Uri.TryCreate(value.Replace("{0}", "x", StringComparison.Ordinal), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                faults.Add(new ConfigFault(asset, $"\"{key}\"", $"\"{value}\" is not an http or https address"));
        }
        if (texts.TryGetValue("STORE_PAGE_URL", out var store) && store.Length > 0 && !store.Contains("{0}", StringComparison.Ordinal))
            faults.Add(new ConfigFault(asset, "\"STORE_PAGE_URL\"", "needs {0} where the package id goes"));
        // "12" passes, "1.0" and an empty text do not; a missing key passes.
        if (texts.TryGetValue("APP_VERSION_CODE", out var code) && !int.TryParse(code, out _))
            faults.Add(new ConfigFault(asset, "\"APP_VERSION_CODE\"", $"\"{code}\" is not a whole number"));
    }

    private static void CheckSdkConfig(ResourceStore resources, List<ConfigFault> faults)
    {
        string asset = SDKDefine.SDK_CONFIG_FILE_PATH + "/" + SDKDefine.SDK_CONFIG_FILE_NAME;
        if (Root(resources, asset, faults, required: true) is not { } root) return;
        // The indexer gives null both for a missing field and for a JSON null, so either one
        // passes here and in the channelType and flag checks.
        if (root["curPackageName"] is { } name && !(name is JsonValue nv && nv.TryGetValue(out string? _)))
            faults.Add(new ConfigFault(asset, "", "field \"curPackageName\" must be a text"));
        // The number must be an int that SDKChannelType defines: 0 to 9 pass, while 10, 2.5 and
        // the text "1" are faults.
        if (root["channelType"] is { } ch && !(ch is JsonValue cv && cv.TryGetValue(out int c) && Enum.IsDefined((SDKChannelType)c)))
            faults.Add(new ConfigFault(asset, "", "field \"channelType\" must be a channel number"));
        if (root["allState"] is null) return;
        if (root["allState"] is not JsonArray all)
        {
            faults.Add(new ConfigFault(asset, "", "field \"allState\" must be an array"));
            return;
        }
        // The accepted names are those of the initial configuration's own states, so this check
        // follows that list. The comparison is ordinal, so a difference in case makes a name
        // unknown.
        var known = SDKConfigReader.GetInitConfigData().allState.Select(s => s.sdkName).ToHashSet(StringComparer.Ordinal);
        for (int i = 0; i < all.Count; i++)
        {
            string where = $"allState[{i}]";
            if (all[i] is not JsonObject entry)
            {
                faults.Add(new ConfigFault(asset, where, "is not an object"));
                continue;
            }
            // Unlike the flags below, sdkName may not be left out: a missing one fails this
            // pattern and is reported as not being a text.
            if (entry["sdkName"] is JsonValue sv && sv.TryGetValue(out string? sdk))
            {
                if (!known.Contains(sdk)) faults.Add(new ConfigFault(asset, where, $"field \"sdkName\": \"{sdk}\" is no known service ({string.Join(", ", known.Order(StringComparer.Ordinal))})"));
            }
            else faults.Add(new ConfigFault(asset, where, "field \"sdkName\" must be a text"));
            foreach (var flag in new[] { "selected", "bannerSelected", "interSelected", "videoSelected" })
                if (entry[flag] is { } f && !(f is JsonValue fv && fv.TryGetValue(out bool _)))
                    faults.Add(new ConfigFault(asset, where, $"field \"{flag}\" must be true or false"));
        }
    }

    private static void CheckAdNetworks(ResourceStore resources, List<ConfigFault> faults)
    {
        const string asset = AdNetworkSettings.ResourceName;
        // This file is optional, so its absence adds no fault, but a file that exists must still
        // parse to an object.
        if (Root(resources, asset, faults, required: false) is not { } root) return;
        var sections = new Dictionary<string, Type>(StringComparer.Ordinal)
        {
            ["main"] = typeof(AdNetworkSettings.MainNetwork),
            ["fallback"] = typeof(AdNetworkSettings.FallbackNetwork),
        };
        foreach (var (key, node) in root)
        {
            if (!sections.TryGetValue(key, out var type))
            {
                faults.Add(new ConfigFault(asset, $"\"{key}\"", "is no section (main, fallback)"));
                continue;
            }
            if (node is not JsonObject section)
            {
                faults.Add(new ConfigFault(asset, $"\"{key}\"", "must be an object"));
                continue;
            }
            // Setting names are the public instance properties in camel case, so RetryDelay would
            // be written retryDelay. A property added to a settings class is accepted here without
            // a change, but its name also decides which range rules in Problem apply to it.
            var properties = type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
                .ToDictionary(p => JsonNamingPolicy.CamelCase.ConvertName(p.Name), StringComparer.Ordinal);
            foreach (var (field, value) in section)
            {
                string where = $"\"{key}\" field \"{field}\"";
                if (!properties.TryGetValue(field, out var property))
                {
                    faults.Add(new ConfigFault(asset, where, $"is not a setting ({string.Join(", ", properties.Keys)})"));
                    continue;
                }
                if (Problem(property, field, value) is { } problem) faults.Add(new ConfigFault(asset, where, problem));
            }
        }
    }

    /// <summary>
    /// Returns the fault text, or null when the value is fine. The type is tested first, so the
    /// range rules further down only see finite numbers; a JSON null arrives as a null value and
    /// fails whichever type test applies.
    /// </summary>
    private static string? Problem(PropertyInfo property, string field, JsonNode? value)
    {
        var t = property.PropertyType;
        if (t == typeof(bool)) return value is JsonValue b && b.TryGetValue(out bool _) ? null : "must be true or false";
        if (t == typeof(string)) return value is JsonValue s && s.TryGetValue(out string? _) ? null : "must be a text";
        // Every property type other than bool and string is treated as a number. The finite test
        // stops a literal too large for a double from passing as infinity.
        if (value is not JsonValue n || !n.TryGetValue(out double d) || !double.IsFinite(d)) return "must be a number";
        // The value is read as a double, so 3.0 is accepted for an int property and 2.5 is not.
        if (t == typeof(int) && d != Math.Floor(d)) return "must be a whole number";
        // Both ends are allowed: 0, 0.25 and 1 pass, 1.5 does not.
        if (field.EndsWith("Rate", StringComparison.Ordinal) && d is < 0 or > 1) return $"is {d}; a chance runs from 0 to 1";
        if (field.EndsWith("Seconds", StringComparison.Ordinal) && d <= 0) return $"is {d}; a length of time must be above 0";
        // The && binds tighter than the ||, so the exemption of retryDelay touches only the Delay
        // suffix. A retryDelay of -1 passes, a skipAfter of -1 is a fault, and 0 is fine for all
        // of these fields.
        if ((field.EndsWith("Delay", StringComparison.Ordinal) && field != "retryDelay" || field is "skipAfter" or "rewardAmount") && d < 0)
            return $"is {d}; it cannot be negative";
        return null;
    }
}
