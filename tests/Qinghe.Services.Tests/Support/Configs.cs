/*
 * Builds the JSON text that ServiceRun.UseConfig puts in place of the shipped configuration: File
 * wraps any number of entries made by Entry, and the ready-made properties cover the usual mixes.
 */
namespace Qinghe.Services.Tests;

/// <summary>Service configurations as a build would write them.</summary>
public static class Configs
{
    public static string Entry(string sdkName, bool selected = true, bool banner = true, bool inter = true, bool video = true, int theme = 2) =>
        $$"""{"sdkInfo":{"version":"1"},"sdkTheme":{{theme}},"sdkType":"x","sdkName":"{{sdkName}}","selected":{{Flag(selected)}},"bannerSelected":{{Flag(banner)}},"interSelected":{{Flag(inter)}},"videoSelected":{{Flag(video)}}}""";

    /// <summary>
    /// With no entries the join is empty and allState becomes [], which is what Nothing uses.
    /// </summary>
    public static string File(params string[] entries) =>
        $$"""{"curPackageName":"com.test.game","channelType":0,"allState":[{{string.Join(",", entries)}}]}""";

    /// <summary>Analytics and the three ad formats, as the build ships.</summary>
    public static string Full => File(Entry("Umeng", theme: 0), Entry("TouTiaoAds"));
    public static string AdsOnly => File(Entry("TouTiaoAds"));
    public static string AnalyticsOnly => File(Entry("Umeng", theme: 0));
    public static string Nothing => File();

    /// <summary>
    /// Needed because a bool formats as "True" in .NET, while JSON accepts only lower-case true and
    /// false.
    /// </summary>
    private static string Flag(bool b) => b ? "true" : "false";
}
