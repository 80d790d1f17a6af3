/*
 * Exercises the online parameter manager: it fetches a list over HTTP, keeps it in the settings,
 * and answers lookups from it or with the caller's default. Each test points the parameter address
 * at a fake server or leaves it dead, touches ZPParamManager.Instance, and steps frames until
 * FetchFinished. Later runs on the same data folder show that a stored list takes over when a
 * fetch fails.
 */
using Qinghe.Game;

namespace Qinghe.Services.Tests;

public class ParamManagerTests
{
    /// <summary>
    /// Holds the awkward cases on purpose: ShowBanner appears twice with different values, and
    /// InterCount is not a number.
    /// </summary>
    private const string Reply1 = """{"code":0,"dataCount":3,"message":"success","dataList":[{"name":"ShowBanner","value":"1","remark":"r"},{"name":"InterCount","value":"abc","remark":""},{"name":"ShowBanner","value":"7","remark":"later"}]}""";

    /// <summary>
    /// Without a server the address stays the dead one that ServiceRun set, so the fetch fails.
    /// Call this before touching the manager, so that the override is in place when the fetch
    /// starts. A folder passed in is kept after the run.
    /// </summary>
    private static ServiceRun RunAgainst(FakeHttpServer? server, string? folder = null)
    {
        var run = new ServiceRun(folder);
        if (server is not null) SDKData.Override(run.Runtime, "PARAMS_SERVER_URL", server.Address);
        return run;
    }

    [Fact]
    public void The_first_lookup_makes_the_manager_and_answers_the_default_while_the_fetch_runs()
    {
        using var server = new FakeHttpServer(_ => Reply.Json(Reply1));
        using var run = RunAgainst(server);
        run.GiveConsent();
        run.UseConfig(Configs.Nothing);
        var front = run.StartFront();

        // No frame has been stepped yet, so the list cannot have arrived and the default of 5 is
        // returned and logged.
        Assert.Equal(5, front.GetParam_Int(ZPParamsType.ShowBanner, 5));
        Assert.True(run.HasObject("ZPParamManager"));
        Assert.True(run.Log.Contains("在线参数列表中无该值=>ShowBanner 使用默认值:5"));

        // WaitFor steps frames while the worker gets real time; the same lookup then gives 1 from
        // the list.
        Assert.True(run.WaitFor(() => ZPParamManager.Instance.FetchFinished));
        Assert.Equal(1, front.GetParam_Int(ZPParamsType.ShowBanner, 5));
        Assert.Equal("1", front.GetParam(ZPParamsType.ShowBanner, "x"));
        // Single also proves that the repeated lookups caused just one fetch.
        Assert.Equal("/gameserver/app/v1/gameParam/" + SDKData.TANSU_KEY, server.Requests.Single().Target);
    }

    [Fact]
    public void A_fetched_list_is_kept_and_answers_lookups()
    {
        using var server = new FakeHttpServer(_ => Reply.Json(Reply1));
        using var run = RunAgainst(server);
        var manager = ZPParamManager.Instance;
        Assert.True(run.WaitFor(() => manager.FetchFinished));

        Assert.Equal(1, manager.GetParam_Int("ShowBanner", 0)); // the first of two with that name
        // "abc" cannot be read as a number, so the caller's 9 comes back and the log names the bad
        // value.
        Assert.Equal(9, manager.GetParam_Int("InterCount", 9));
        Assert.True(run.Log.Contains("在线参数格式错误=>InterCount:abc 使用默认值:9"));
        Assert.Equal("d", manager.GetParam("showbanner", "d")); // names are case-sensitive
        Assert.True(run.Log.Contains("获取在线参数: || ShowBanner : 1 || InterCount : abc || ShowBanner : 7"));
        string stored = run.Runtime.Settings.GetString(ParamsDefine.ZPPARAMS_SAVE_STRING);
        Assert.Equal("""{"code":0,"dataCount":3,"message":"success","dataList":[{"name":"ShowBanner","value":"1","remark":"r"},{"name":"InterCount","value":"abc","remark":""},{"name":"ShowBanner","value":"7","remark":"later"}]}""", stored);
        // The settings file is read while the run is still open, so the list must already be on
        // disk and not wait for shutdown.
        Assert.Contains(ParamsDefine.ZPPARAMS_SAVE_STRING, File.ReadAllText(Path.Combine(run.DataFolder, "settings.json")));
    }

    public static TheoryData<string> Failures => new() { "no server", "error status", "not json", "no list" };

    /// <summary>
    /// A first run stores a good list, then a second run on the same folder meets a failing fetch.
    /// The lookup must still give 1, and the stored list must survive.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void When_the_fetch_fails_the_stored_list_of_an_earlier_run_answers(string failure)
    {
        string folder = ServiceRun.NewFolder();
        // The folder is handed to both runs, so neither deletes it. The second run and its server
        // are disposed at the end of the try block, before the folder is removed.
        try
        {
            // Server and first run are both closed after this statement, so the next run starts
            // from what was written to the folder.
            using (var server = new FakeHttpServer(_ => Reply.Json(Reply1)))
            using (var first = RunAgainst(server, folder))
                Assert.True(first.WaitFor(() => ZPParamManager.Instance.FetchFinished));

            // The replies fail in different ways: the 400 carries an empty list that must not
            // replace the stored one, and the last is valid JSON with no dataList.
            using var bad = failure switch
            {
                "no server" => null,
                "error status" => new FakeHttpServer(_ => Reply.Json("""{"code":400,"dataCount":0,"message":"bad key","dataList":[]}""", 400)),
                "not json" => new FakeHttpServer(_ => Reply.Text("<html>gateway</html>")),
                _ => new FakeHttpServer(_ => Reply.Json("""{"code":500,"message":"down"}""")),
            };
            using var next = RunAgainst(bad, folder);
            var manager = ZPParamManager.Instance;
            // FetchFinished turns true after a failed fetch as well; it means the attempt is over,
            // not that it succeeded.
            Assert.True(next.WaitFor(() => manager.FetchFinished));

            Assert.Equal(1, manager.GetParam_Int(ZPParamsType.ShowBanner, 0));
            if (failure == "not json") Assert.True(next.Log.Contains("转换Json格式失败:<html>gateway</html>"));
            Assert.Contains("ShowBanner", next.Runtime.Settings.GetString(ParamsDefine.ZPPARAMS_SAVE_STRING));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void Without_network_and_without_a_stored_list_every_lookup_answers_its_default()
    {
        using var run = RunAgainst(null);
        var manager = ZPParamManager.Instance;
        Assert.True(run.WaitFor(() => manager.FetchFinished));

        // With neither a reply nor a stored list paramsData stays null, and lookups have to cope
        // with that.
        Assert.Null(manager.paramsData);
        Assert.Equal(3, manager.GetParam_Int(ZPParamsType.InterCount, 3));
        Assert.Equal("v", manager.GetParam(ZPParamsType.ZYVersion, "v"));
        Assert.True(run.Log.Contains("在线参数列表中无该值=>ZYVersion 使用默认值:v"));
    }

    [Fact]
    public void A_stored_list_that_cannot_be_read_gives_no_list()
    {
        using var run = RunAgainst(null);
        // Written before the manager is first touched, so that it finds the broken text when its
        // fetch fails.
        run.Runtime.Settings.SetString(ParamsDefine.ZPPARAMS_SAVE_STRING, "{broken");
        var manager = ZPParamManager.Instance;
        Assert.True(run.WaitFor(() => manager.FetchFinished));

        Assert.Null(manager.paramsData);
        Assert.Equal(2, manager.GetParam_Int(ZPParamsType.ShowBanner, 2));
        Assert.True(run.Log.Contains("Stored online parameters \"ZPParams\" cannot be read"));
    }

    /// <summary>
    /// An expected 0 is the default passed in, meaning the text was refused: 2147483648 is one
    /// above the largest int, and 1.5 is not whole. Spaces around the digits are accepted.
    /// </summary>
    [Theory]
    [InlineData("42", 42)]
    [InlineData("-7", -7)]
    [InlineData(" 8 ", 8)]
    [InlineData("2147483648", 0)]
    [InlineData("1.5", 0)]
    [InlineData("", 0)]
    public void Int_lookups_read_decimal_32_bit_numbers(string value, int expected)
    {
        // With two dollar signs, single braces are plain JSON and only {{value}} is filled in. The
        // value goes in unescaped, so test data must not contain quotes or backslashes.
        using var server = new FakeHttpServer(_ => Reply.Json($$"""{"code":0,"dataCount":1,"message":"","dataList":[{"name":"N","value":"{{value}}","remark":""}]}"""));
        using var run = RunAgainst(server);
        var manager = ZPParamManager.Instance;
        Assert.True(run.WaitFor(() => manager.FetchFinished));

        Assert.Equal(expected, manager.GetParam_Int("N", 0));
    }
}
