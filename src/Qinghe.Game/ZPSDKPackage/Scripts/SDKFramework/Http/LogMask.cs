using System.Text.RegularExpressions;

namespace Qinghe.Game;

/// <summary>
/// Masks device and account ids in text bound for the log: the server treats them as credentials
/// (an account id authorises score uploads), and logs end up in bug reports.
/// </summary>
public static partial class LogMask
{
    [GeneratedRegex("(\"(?:zpUdid|zpAccount|imei|androidId|address)\"\\s*:\\s*\")([^\"]{0,4})([^\"]+)(\")")]
    private static partial Regex JsonIds();

    [GeneratedRegex("((?:^|[&?])(?:zpUdid|zpAccount|imei|androidId|address)=)([^&]{0,4})([^&]+)")]
    private static partial Regex FormIds();

    /// <summary>The text with every zpUdid / zpAccount value and device id (imei, androidId, address) cut to its first four characters and stars.</summary>
    public static string Ids(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        text = JsonIds().Replace(text, m => m.Groups[1].Value + m.Groups[2].Value + "****" + m.Groups[4].Value);
        return FormIds().Replace(text, m => m.Groups[1].Value + m.Groups[2].Value + "****");
    }
}
