using System.Text.Json;
using System.Text.Json.Nodes;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// The build's service settings (ids, keys, server addresses), read from the text resource
/// "Configs/SDKData" so a build replaces the file rather than the code. One table per run.
/// </summary>
public sealed class SDKData
{
    public const string ResourceName = "Configs/SDKData";

    // Values that are secrets of the build: never written to a log in the clear.
    private static readonly string[] SecretKeys = ["TANSU_KEY", "UMENG_KEY_ANDROID"];

    // Where the servers are when the file says nothing: the local dev servers.
    private static readonly Dictionary<string, string> Fallbacks = new(StringComparer.Ordinal)
    {
        ["APP_CHANNEL"] = "channel",
        ["ACCOUNT_SERVER_URL"] = "http://127.0.0.1:5180",
        ["PARAMS_SERVER_URL"] = "http://127.0.0.1:5181",
        ["APP_VERSION_CODE"] = "1",
    };

    private readonly Dictionary<string, string> _values;

    private SDKData(Dictionary<string, string> values) => _values = values;

    /// <summary>The table of the running game, read on first use.</summary>
    public static SDKData Current
    {
        get
        {
            var runtime = Runtime.Current;
            if (runtime is null) return new SDKData(new Dictionary<string, string>(Fallbacks, StringComparer.Ordinal));
            var table = runtime.GetService<SDKData>();
            if (table is null)
            {
                table = Load(runtime);
                runtime.SetService(table);
            }
            return table;
        }
    }

    /// <summary>Replaces one value for this run (tests point the clients at their own servers).</summary>
    public static void Override(Runtime runtime, string key, string value)
    {
        var table = runtime.GetService<SDKData>() ?? Load(runtime);
        table._values[key] = value;
        runtime.SetService(table);
    }

    public static string APP_ID => Current.Get("APP_ID");
    public static string APP_CHANNEL => Current.Get("APP_CHANNEL");
    public static string APP_VERSION => Current.Get("APP_VERSION");
    public static string PACKAGE_NAME => Current.Get("PACKAGE_NAME");
    public static string SHARE_IMAGE_NAME => Current.Get("SHARE_IMAGE_NAME");
    public static string UMENG_KEY_ANDROID => Current.Get("UMENG_KEY_ANDROID");
    public static string TTADS_BANNER_KEY => Current.Get("TTADS_BANNER_KEY");
    public static string TTADS_INTER_KEY => Current.Get("TTADS_INTER_KEY");
    public static string TTADS_VIDEO_KEY => Current.Get("TTADS_VIDEO_KEY");
    /// <summary>The second advertising network's game id and placements.</summary>
    public static string FALLBACK_ADS_GAME_ID => Current.Get("FALLBACK_ADS_GAME_ID");
    public static string FALLBACK_ADS_INTER_PLACEMENT => Current.Get("FALLBACK_ADS_INTER_PLACEMENT");
    public static string FALLBACK_ADS_VIDEO_PLACEMENT => Current.Get("FALLBACK_ADS_VIDEO_PLACEMENT");
    public static string TANSU_KEY => Current.Get("TANSU_KEY");
    public static string ACCOUNT_SERVER_URL => Current.Get("ACCOUNT_SERVER_URL").TrimEnd('/');
    public static string PARAMS_SERVER_URL => Current.Get("PARAMS_SERVER_URL").TrimEnd('/');
    /// <summary>The store page address with {0} for the package id.</summary>
    public static string STORE_PAGE_URL => Current.Get("STORE_PAGE_URL");
    public static string SOCIAL_APP_URL => Current.Get("SOCIAL_APP_URL");
    public static string SOCIAL_WEB_URL => Current.Get("SOCIAL_WEB_URL");
    public static string UPLOAD_TEST_URL => Current.Get("UPLOAD_TEST_URL");
    public static string UPLOAD_TEST_IMAGE => Current.Get("UPLOAD_TEST_IMAGE");

    /// <summary>The value of a key; "" when the table has none.</summary>
    public string Get(string key) => _values.TryGetValue(key, out var v) ? v : "";

    public IReadOnlyDictionary<string, string> Values => _values;

    /// <summary>The text with every secret value of the table replaced by a masked form.</summary>
    public static string MaskSecrets(string text) => Current.Mask(text);

    /// <summary>The text with this table's secret values masked; safe on any thread.</summary>
    public string Mask(string text)
    {
        if (string.IsNullOrEmpty(text)) return text;
        foreach (var key in SecretKeys)
        {
            string secret = Get(key);
            if (secret.Length >= 4) text = text.Replace(secret, MaskValue(secret), StringComparison.Ordinal);
        }
        return text;
    }

    /// <summary>The first four characters and stars.</summary>
    public static string MaskValue(string secret) => secret.Length <= 4 ? "****" : secret[..4] + "********";

    private static SDKData Load(Runtime runtime)
    {
        var values = new Dictionary<string, string>(Fallbacks, StringComparer.Ordinal);
        string? text = runtime.Resources.LoadText(ResourceName);
        if (text is null)
        {
            runtime.Log.Error($"Service settings \"{ResourceName}\" are missing; services run with empty ids and the local dev servers.");
            return new SDKData(values);
        }
        JsonObject? root;
        try { root = JsonNode.Parse(text) as JsonObject; }
        catch (JsonException e)
        {
            runtime.Log.Error($"Service settings \"{ResourceName}\" are not valid JSON ({e.Message}); services run with empty ids.");
            return new SDKData(values);
        }
        if (root is null)
        {
            runtime.Log.Error($"Service settings \"{ResourceName}\" must be one JSON object of texts; services run with empty ids.");
            return new SDKData(values);
        }
        foreach (var (key, node) in root)
        {
            if (node is JsonValue v && v.TryGetValue(out string? s)) values[key] = s;
            else runtime.Log.Error($"Service settings \"{ResourceName}\": \"{key}\" must be a text; it is ignored.");
        }
        return new SDKData(values);
    }
}
