/*
 * Checks ServiceSettingsValidation, which reads three settings assets and returns a list of
 * faults. A test replaces the text of one asset in a fresh run, calls Check on the run's resources
 * and compares the faults as text. A fault begins with its asset's name, followed by the section,
 * entry or field where there is one, and then the reason. An empty list means the settings can be
 * used.
 */
using Qinghe.Game;

namespace Qinghe.Services.Tests;

/// <summary>--validate reads the services' settings files as it does the level configuration: one named fault a line.</summary>
public class ServiceSettingsValidationTests
{
    /// <summary>
    /// These names serve both as the key under which an asset's text is replaced and as the prefix
    /// expected on its faults.
    /// </summary>
    private const string SdkData = "Configs/SDKData";
    private const string SdkConfig = "Configs/SDKConfig";
    private const string Ads = "Configs/AdNetworkSettings";

    [Fact]
    public void The_shipped_settings_have_no_fault()
    {
        using var run = new ServiceRun();
        // The other tests build on this result: with the shipped files free of faults, whatever is
        // reported later comes from the text they replaced.
        Assert.Empty(ServiceSettingsValidation.Check(run.Runtime.Resources));
    }

    /// <summary>
    /// A row holds the asset, its broken text and the start of the fault expected. Names must match
    /// exactly: "mian" and "fillrate" are reported and not passed over. Limits differ by field: a
    /// fillRate of 1.5 lies outside 0 to 1, videoSeconds must be above 0 so 0 itself fails, and
    /// loadDelay fails at -1 because it cannot be negative.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { SdkData, "{ \"APP_ID\": ", "Configs/SDKData: is not valid JSON" },
        { SdkData, "[1]", "Configs/SDKData: must be one JSON object" },
        { SdkData, "{\"APP_ID\": 7, \"ACCOUNT_SERVER_URL\": \"http://h\", \"PARAMS_SERVER_URL\": \"http://h\"}", "Configs/SDKData: \"APP_ID\": must be a text" },
        { SdkData, "{\"APP_ID\": \"\", \"ACCOUNT_SERVER_URL\": \"http://h\", \"PARAMS_SERVER_URL\": \"http://h\"}", "Configs/SDKData: \"APP_ID\": must not be empty" },
        { SdkData, "{\"APP_ID\": \"q\", \"ACCOUNT_SERVER_URL\": \"127.0.0.1:5180\"}", "Configs/SDKData: \"ACCOUNT_SERVER_URL\": \"127.0.0.1:5180\" is not an http or https address" },
        { SdkData, "{\"APP_ID\": \"q\", \"PARAMS_SERVER_URL\": \"file:///etc\"}", "Configs/SDKData: \"PARAMS_SERVER_URL\": \"file:///etc\" is not an http or https address" },
        { SdkData, "{\"APP_ID\": \"q\", \"STORE_PAGE_URL\": \"https://store/app\"}", "Configs/SDKData: \"STORE_PAGE_URL\": needs {0} where the package id goes" },
        { SdkData, "{\"APP_ID\": \"q\", \"APP_VERSION_CODE\": \"one\"}", "Configs/SDKData: \"APP_VERSION_CODE\": \"one\" is not a whole number" },
        { SdkConfig, "{", "Configs/SDKConfig: is not valid JSON" },
        { SdkConfig, "{\"allState\": {}}", "Configs/SDKConfig: field \"allState\" must be an array" },
        { SdkConfig, "{\"channelType\": 99}", "Configs/SDKConfig: field \"channelType\" must be a channel number" },
        { SdkConfig, "{\"allState\": [ 3 ]}", "Configs/SDKConfig: allState[0]: is not an object" },
        { SdkConfig, "{\"allState\": [ {\"sdkName\": \"Umeng\", \"selected\": \"yes\"} ]}", "Configs/SDKConfig: allState[0]: field \"selected\" must be true or false" },
        { SdkConfig, "{\"allState\": [ {\"sdkName\": \"Umeng\"}, {\"sdkName\": \"TouTiao\"} ]}", "Configs/SDKConfig: allState[1]: field \"sdkName\": \"TouTiao\" is no known service" },
        { Ads, "{ main: 1 }", "Configs/AdNetworkSettings: is not valid JSON" },
        { Ads, "{\"mian\": {}}", "Configs/AdNetworkSettings: \"mian\": is no section (main, fallback)" },
        { Ads, "{\"main\": {\"fillrate\": 0.5}}", "Configs/AdNetworkSettings: \"main\" field \"fillrate\": is not a setting" },
        { Ads, "{\"main\": {\"fillRate\": 1.5}}", "Configs/AdNetworkSettings: \"main\" field \"fillRate\": is 1.5; a chance runs from 0 to 1" },
        { Ads, "{\"main\": {\"videoSeconds\": 0}}", "Configs/AdNetworkSettings: \"main\" field \"videoSeconds\": is 0; a length of time must be above 0" },
        { Ads, "{\"fallback\": {\"loadDelay\": -1}}", "Configs/AdNetworkSettings: \"fallback\" field \"loadDelay\": is -1; it cannot be negative" },
        { Ads, "{\"fallback\": {\"enabled\": \"no\"}}", "Configs/AdNetworkSettings: \"fallback\" field \"enabled\": must be true or false" },
        { Ads, "{\"main\": {\"failCode\": 2.5}}", "Configs/AdNetworkSettings: \"main\" field \"failCode\": must be a whole number" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Each_fault_of_a_services_file_is_named_on_its_own_line(string asset, string text, string fault)
    {
        using var run = new ServiceRun();
        // Only this asset is replaced and the other two keep their shipped text, so a fault that
        // names another asset would be a mistake.
        run.Runtime.Resources.SetText(asset, text);

        var faults = ServiceSettingsValidation.Check(run.Runtime.Resources).Select(f => f.ToString()).ToList();

        // Only the start is compared, which leaves room for details after it, such as where the
        // JSON broke off. One match is enough, since a text may have more than one fault.
        Assert.Contains(faults, f => f.StartsWith(fault, StringComparison.Ordinal));
        Assert.All(faults, f => Assert.StartsWith(asset, f));
        // Even a fault that passes on a parser's message must stay on one line, as the output has
        // one fault a line.
        Assert.All(faults, f => Assert.DoesNotContain('\n', f));
    }

    [Fact]
    public void A_retry_delay_may_be_negative_meaning_never()
    {
        using var run = new ServiceRun();
        // The same -1 is a fault for loadDelay, so the two delays cannot share one rule. Here it
        // is a real setting that switches retrying off.
        run.Runtime.Resources.SetText(Ads, "{\"fallback\": {\"retryDelay\": -1}}");
        Assert.Empty(ServiceSettingsValidation.Check(run.Runtime.Resources));
    }
}
