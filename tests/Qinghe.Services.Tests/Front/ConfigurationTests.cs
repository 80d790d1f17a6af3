/*
 * Checks how SDKConfigReader turns a configuration file into the list of service packages. The
 * reader starts from a default list with nothing selected and lays the entries of the channel's
 * file over it, matching them by sdkName. Faulty input never stops it here: a broken file leaves
 * the defaults and a broken entry is skipped, both with a log message. The last test covers
 * SDKUnitState alone, whose setters tell listeners about changes.
 */
using Qinghe.Game;

namespace Qinghe.Services.Tests;

public class ConfigurationTests
{
    [Fact]
    public void The_default_list_holds_every_package_but_Unidentify_unselected_with_all_ad_formats()
    {
        var data = SDKConfigReader.GetInitConfigData();

        Assert.Equal(19, data.allState.Count);
        // The default list must follow the order in which Enum.GetNames returns the package types,
        // which is by value, so a new enum member changes both this list and the count of 19.
        Assert.Equal(Enum.GetNames<SDKPackageType>().Where(n => n != "Unidentify"), data.allState.Select(s => s.sdkType));
        var toutiao = data.allState.Single(s => s.sdkName == "TouTiaoAds");
        Assert.Equal(SDKPackageTheme.Ads, toutiao.sdkTheme);
        // The type text is the theme, an underscore and the name, so sdkName is the part after the
        // prefix.
        Assert.Equal("Ads_TouTiaoAds", toutiao.sdkType);
        Assert.Equal(SDKPackageTheme.Leaderboard, data.allState.Single(s => s.sdkName == "GameCenter").sdkTheme);
        Assert.All(data.allState, s =>
        {
            Assert.False(s.selected);
            Assert.True(s.bannerSelected && s.interSelected && s.videoSelected);
        });
    }

    /// <summary>
    /// The text only has to contain a type's name, so words around it do no harm. Text that
    /// contains none of them gives Unidentify.
    /// </summary>
    [Theory]
    [InlineData("Ads_TouTiaoAds", SDKPackageType.Ads_TouTiaoAds)]
    [InlineData("Ads_ToponCn", SDKPackageType.Ads_Topon)] // the first name contained, in value order
    [InlineData("my Analystic_Umeng build", SDKPackageType.Analystic_Umeng)]
    [InlineData("Nothing", SDKPackageType.Unidentify)]
    public void Package_types_are_found_by_the_first_name_the_text_contains(string text, SDKPackageType expected) =>
        Assert.Equal(expected, SDKConfigReader.GetSDKPackageType(text));

    [Theory]
    [InlineData("Ads", SDKPackageTheme.Ads)]
    [InlineData("Leaderboard", SDKPackageTheme.Leaderboard)]
    [InlineData("Sound", SDKPackageTheme.Unidentify)]
    public void Themes_are_found_by_name(string text, SDKPackageTheme expected) =>
        Assert.Equal(expected, SDKConfigReader.GetSDKPackageTheme(text));

    [Fact]
    public void The_file_selects_packages_by_name_and_sets_ad_formats_for_ad_packages_only()
    {
        using var run = new ServiceRun();
        // The four entries cover an analytics package, an ad package, a name that is not in the
        // default list and an ad package that is not selected.
        run.UseConfig(Configs.File(
            Configs.Entry("Umeng", banner: false, theme: 0),
            Configs.Entry("TouTiaoAds", banner: false),
            Configs.Entry("NoSuchNetwork"),
            Configs.Entry("MetaAds", selected: false, video: false)));

        var data = SDKConfigReader.ReadConfigData(SDKChannelType.channel);

        Assert.Equal("com.test.game", data.curPackageName);
        // NoSuchNetwork matches nothing and is dropped without adding an entry, and MetaAds stays
        // unselected, so two packages remain.
        Assert.Equal(["Umeng", "TouTiaoAds"], data.allState.Where(s => s.selected).Select(s => s.sdkName));
        var umeng = data.allState.Single(s => s.sdkName == "Umeng");
        Assert.True(umeng.bannerSelected); // not an ad package: the file's ad flags are not read
        var toutiao = data.allState.Single(s => s.sdkName == "TouTiaoAds");
        Assert.False(toutiao.bannerSelected);
        Assert.True(toutiao.interSelected && toutiao.videoSelected);
        Assert.True(data.allState.Single(s => s.sdkName == "MetaAds").videoSelected); // unselected entries change nothing
    }

    [Fact]
    public void Another_channel_reads_its_own_file()
    {
        using var run = new ServiceRun();
        // The plain file selects nothing and the vivo file selects ads, so a mix-up between the
        // two would show. The channel's name is added to the file name after an underscore.
        run.UseConfig(Configs.Nothing);
        run.Runtime.Resources.SetText("Configs/SDKConfig_vivo", Configs.AdsOnly);

        Assert.DoesNotContain(SDKConfigReader.ReadConfigData(SDKChannelType.channel).allState, s => s.selected);
        Assert.Contains(SDKConfigReader.ReadConfigData(SDKChannelType.vivo).allState, s => s.selected && s.sdkName == "TouTiaoAds");
    }

    /// <summary>
    /// The cases fail at different depths: text that is not JSON, JSON that is not an object, and
    /// an object whose allState is not a list.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{"allState": 5}""")]
    public void A_broken_file_counts_as_no_file_and_says_so(string text)
    {
        using var run = new ServiceRun();
        run.UseConfig(text);

        var data = SDKConfigReader.ReadConfigData(SDKChannelType.channel);

        Assert.Equal(19, data.allState.Count);
        Assert.DoesNotContain(data.allState, s => s.selected);
        // The message must name the asset, since the returned defaults look the same as those for
        // a file that selects nothing.
        Assert.Contains(run.Log.Captured, e => e.Message.Contains("Configs/SDKConfig", StringComparison.Ordinal));
    }

    [Fact]
    public void A_broken_entry_is_left_out_with_a_message_naming_it_and_the_rest_still_counts()
    {
        using var run = new ServiceRun();
        // The text "yes" is not a boolean, so entry 0 is dropped as a whole and Umeng stays
        // unselected, while entry 1 is still applied.
        run.UseConfig("""{"allState":[{"sdkName":"Umeng","selected":"yes"},{"sdkName":"TouTiaoAds","selected":true}]}""");

        var data = SDKConfigReader.ReadConfigData(SDKChannelType.channel);

        Assert.Equal(["TouTiaoAds"], data.allState.Where(s => s.selected).Select(s => s.sdkName));
        Assert.True(run.Log.Contains("allState[0] field \"selected\""));
    }

    [Fact]
    public void Selection_changes_notify_listeners_once_per_real_change()
    {
        var state = new SDKUnitState { sdkType = "Ads_TouTiaoAds" };
        var heard = new List<(string, bool)>();
        state.onSelectedChange.AddListener((type, selected) => heard.Add((type, selected)));

        // Four assignments give two notifications. The first sets selected, the second changes
        // nothing, the third switches the banner off and the fourth changes nothing. A change of
        // ad format is sent through the same event with the current value of selected, which is
        // why the same pair is heard twice.
        state.selected = true;
        state.selected = true;
        state.bannerSelected = false;
        state.interSelected = true; // already true

        Assert.Equal([("Ads_TouTiaoAds", true), ("Ads_TouTiaoAds", true)], heard);
    }
}
