/*
 * Builds the list of packages that SDKBinding starts. GetInitConfigData makes one unselected entry
 * for each known package, ParseFile reads the JSON file, and ReadConfigData copies the file's
 * selections onto the list. The file can therefore switch known packages on but cannot add new
 * ones. Problems in the file are logged rather than thrown, and a file that cannot be used leaves
 * everything unselected.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>Reads the build's service configuration over the list of every known package.</summary>
public static class SDKConfigReader
{
    /// <summary>The configuration for a channel: the default list with the file's selections applied.</summary>
    public static SDKConfigData ReadConfigData(SDKChannelType channelType)
    {
        string path = SDKDefine.SDK_CONFIG_FILE_PATH + "/" + SDKDefine.SDK_CONFIG_FILE_NAME;
        // The default channel reads the plain file name; another channel adds its own name, as in
        // "_" plus the enum member.
        if (channelType != SDKChannelType.channel) path += "_" + channelType;

        var result = GetInitConfigData();
        var runtime = Runtime.Current;
        string? text = runtime?.Resources.LoadText(path);
        // No current runtime and no such file end the same way: a list with nothing selected.
        if (text is null) return result;

        var fileStates = ParseFile(text, path, runtime!.Log, out string packageName, out SDKChannelType fileChannel);
        if (fileStates is null) return result;
        result.curPackageName = packageName;
        result.channelType = fileChannel;

        foreach (var entry in fileStates)
        {
            if (!entry.selected) continue;
            // Matching is by sdkName alone and takes the first package in enum order. The theme
            // comes from the built-in list, not from the file.
            var match = result.allState.Find(s => s.sdkName == entry.sdkName);
            if (match is null) continue;
            match.selected = true;
            // The three advertising flags matter only to CreateAdManagers, so other themes keep
            // their defaults.
            if (match.sdkTheme != SDKPackageTheme.Ads) continue;
            match.bannerSelected = entry.bannerSelected;
            match.interSelected = entry.interSelected;
            match.videoSelected = entry.videoSelected;
        }
        return result;
    }

    /// <summary>Every package of <see cref="SDKPackageType"/> but Unidentify, none selected.</summary>
    public static SDKConfigData GetInitConfigData()
    {
        var data = new SDKConfigData();
        foreach (var type in Enum.GetValues<SDKPackageType>())
        {
            if (type == SDKPackageType.Unidentify) continue;
            string name = type.ToString();
            // A member named "Ads_Foo" gives the theme Ads and the sdkName "Foo". A third piece
            // would be dropped, and a name without an underscore gets an empty sdkName.
            var pieces = name.Split('_');
            data.allState.Add(new SDKUnitState
            {
                sdkTheme = GetSDKPackageTheme(pieces[0]),
                sdkType = name,
                sdkName = pieces.Length > 1 ? pieces[1] : "",
            });
        }
        return data;
    }

    /// <summary>The first package type, in value order, whose name the text contains.</summary>
    public static SDKPackageType GetSDKPackageType(string sdkType)
    {
        // This is a substring test, so a new member whose name lies inside a longer one, and whose
        // value is lower, would be returned in its place.
        foreach (var t in Enum.GetValues<SDKPackageType>())
            if (sdkType.Contains(t.ToString(), StringComparison.Ordinal)) return t;
        return SDKPackageType.Unidentify;
    }

    /// <summary>
    /// Case matters: "ads" does not match Ads and gives Unidentify, as does empty text.
    /// </summary>
    public static SDKPackageTheme GetSDKPackageTheme(string sdkTheme)
    {
        foreach (var t in Enum.GetValues<SDKPackageTheme>())
            if (sdkTheme.Contains(t.ToString(), StringComparison.Ordinal)) return t;
        return SDKPackageTheme.Unidentify;
    }

    /// <summary>
    /// TryParse also accepts numbers and padded text, so the name is compared back: "0" may parse
    /// to a member, but its name is not "0" and the default channel is returned.
    /// </summary>
    public static SDKChannelType GetSDKChannelType(string sdkChannel) =>
        Enum.TryParse<SDKChannelType>(sdkChannel, ignoreCase: false, out var c) && Enum.IsDefined(c) && c.ToString() == sdkChannel
            ? c
            : SDKChannelType.channel;

    // The file as written; a broken file counts as no file, a broken entry is left out.
    private static List<SDKUnitState>? ParseFile(string text, string path, Log log, out string packageName, out SDKChannelType channel)
    {
        packageName = "";
        channel = SDKChannelType.channel;
        JsonObject? root;
        try { root = JsonNode.Parse(text) as JsonObject; }
        catch (JsonException e)
        {
            log.Error($"Service configuration \"{path}\" is not valid JSON ({e.Message}); no service is used.");
            return null;
        }
        // Valid JSON of another shape, such as "[]" or "null", ends up here.
        if (root is null)
        {
            log.Error($"Service configuration \"{path}\" must be one JSON object; no service is used.");
            return null;
        }
        // A package name of the wrong type is logged and left empty, but the rest of the file is
        // still used.
        if (!TryText(root, "curPackageName", "", out packageName)) { Field(log, path, "(file)", "curPackageName", "a text"); packageName = ""; }
        // A missing or null channel keeps the default without a message; a number outside the enum
        // is logged and also keeps it.
        if (root["channelType"] is JsonNode ch)
        {
            if (ch is JsonValue cv && cv.TryGetValue(out int c) && Enum.IsDefined((SDKChannelType)c)) channel = (SDKChannelType)c;
            else Field(log, path, "(file)", "channelType", "a channel number");
        }

        var states = new List<SDKUnitState>();
        // Without a list the package name and channel still apply; a list of the wrong type
        // returns null, which discards them too.
        if (root["allState"] is null) return states;
        if (root["allState"] is not JsonArray all)
        {
            Field(log, path, "(file)", "allState", "an array");
            return null;
        }
        for (int i = 0; i < all.Count; i++)
        {
            string where = $"allState[{i}]";
            if (all[i] is not JsonObject o) { log.Error($"Service configuration \"{path}\": {where} is not an object; it is ignored."); continue; }
            var s = new SDKUnitState();
            // Field logs and returns false, so it runs only when a read fails. The &= operator
            // does not short-circuit, so all wrong fields of an entry are reported in one pass.
            bool ok = TryText(o, "sdkName", "", out s.sdkName) || Field(log, path, where, "sdkName", "a text");
            ok &= TryFlag(o, "selected", false, out bool sel) || Field(log, path, where, "selected", "true or false");
            // The advertising flags default to true: an entry with just a name and "selected":
            // true asks for banner, interstitial and video.
            ok &= TryFlag(o, "bannerSelected", true, out bool banner) || Field(log, path, where, "bannerSelected", "true or false");
            ok &= TryFlag(o, "interSelected", true, out bool inter) || Field(log, path, where, "interSelected", "true or false");
            ok &= TryFlag(o, "videoSelected", true, out bool video) || Field(log, path, where, "videoSelected", "true or false");
            if (!ok) continue;
            s.selected = sel;
            s.bannerSelected = banner;
            s.interSelected = inter;
            s.videoSelected = video;
            states.Add(s);
        }
        return states;
    }

    /// <summary>
    /// Returning false lets callers write the check and its message as one expression.
    /// </summary>
    private static bool Field(Log log, string path, string where, string field, string expected)
    {
        log.Error($"Service configuration \"{path}\": {where} field \"{field}\" must be {expected}; the entry is ignored.");
        return false;
    }

    private static bool TryText(JsonObject o, string key, string fallback, out string value)
    {
        value = fallback;
        // A missing key and a JSON null both count as success with the fallback.
        if (o[key] is not JsonNode n) return true;
        if (n is JsonValue v && v.TryGetValue(out string? s)) { value = s; return true; }
        return false;
    }

    private static bool TryFlag(JsonObject o, string key, bool fallback, out bool value)
    {
        value = fallback;
        if (o[key] is not JsonNode n) return true;
        // Only a JSON true or false passes; the text "true" fails, and the caller then drops the
        // entry.
        return n is JsonValue v && v.TryGetValue(out value);
    }
}
