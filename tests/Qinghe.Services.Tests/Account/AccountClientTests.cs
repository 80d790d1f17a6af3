/*
 * Tests the account client's requests, replies, retries and log lines, against a fake HTTP server
 * in the test or with no server at all. Each test builds its ServiceRun with RunAgainst, fetches
 * the client with Client, makes a call and waits until the callback or an expected log line
 * arrives. The order matters because the client is a shared instance: the run, the server address
 * and any stored device id must be in place before the first request. Callback results are
 * gathered in lists, so comparing with a one-element list also proves that the answer came once.
 */
using Qinghe.Game;

namespace Qinghe.Services.Tests;

public class AccountClientTests
{
    /// <summary>
    /// Asking for the run makes each caller create one before it touches the shared client. Device
    /// information is collected here, ahead of any request.
    /// </summary>
    private static SDKService Client(ServiceRun run)
    {
        var client = SDKService.Instance;
        client.getDeviceInfo();
        return client;
    }

    /// <summary>
    /// With null the address setting is left alone, which is how the tests without a server are
    /// run.
    /// </summary>
    private static ServiceRun RunAgainst(FakeHttpServer? server)
    {
        var run = new ServiceRun();
        if (server is not null) Qinghe.Game.SDKData.Override(run.Runtime, "ACCOUNT_SERVER_URL", server.Address);
        return run;
    }

    [Fact]
    public void Registration_without_a_server_tries_eight_times_then_fails_on_the_main_thread()
    {
        using var run = RunAgainst(null);
        var client = Client(run);
        var answers = new List<(bool, string, int)>();

        // Records the thread the callback runs on; the assertion compares it with the test's own
        // thread, where game code may touch the scene.
        client.startRegister((ok, text) => answers.Add((ok, text, Environment.CurrentManagedThreadId)));

        Assert.True(run.WaitFor(() => answers.Count > 0, 60));
        Assert.Equal([(false, "坦苏sdk:注册手机网络异常", Environment.CurrentManagedThreadId)], answers);
        // Each of the eight attempts writes one request line and one network error line, so the
        // two counts must agree.
        Assert.Equal(8, run.CountLog("坦苏sdk:注册手机=>"));
        Assert.Equal(8, run.CountLog("网络异常(HttpPost_Dic)"));
        // The attempt counter is back at zero after giving up, so a later call gets its full
        // number of tries.
        Assert.Equal(0, client.TimeOutCount);
        // Five more seconds would reveal a ninth attempt that was still scheduled after the
        // failure was reported.
        run.StepSeconds(5);
        Assert.Equal(8, run.CountLog("坦苏sdk:注册手机=>"));
    }

    [Fact]
    public void The_guest_login_without_a_server_tries_seven_times()
    {
        using var run = RunAgainst(null);
        var client = Client(run);
        var answers = new List<(bool, string)>();

        client.loginWithGuest((ok, text) => answers.Add((ok, text)));

        Assert.True(run.WaitFor(() => answers.Count > 0, 60));
        Assert.Equal([(false, "坦苏sdk:游客登录网络异常")], answers);
        // One attempt fewer than the registration's eight; the two calls keep separate limits, and
        // both are fixed by these tests.
        Assert.Equal(7, run.CountLog("坦苏sdk:游客登录=>"));
    }

    [Fact]
    public void A_stored_device_id_is_used_without_asking_the_server()
    {
        using var server = new FakeHttpServer(_ => Reply.Json("{}"));
        using var run = RunAgainst(server);
        run.Runtime.Settings.SetString(SDKService.UdidKey, "stored-id");
        var answers = new List<(bool, string)>();

        Client(run).startRegister((ok, text) => answers.Add((ok, text)));

        // There is no wait: with a stored id the callback runs inside startRegister itself.
        Assert.Equal([(true, "stored-id")], answers);
        Assert.Equal("stored-id", SDKService.Instance.DeviceId);
        Assert.Empty(server.Requests);
    }

    /// <summary>
    /// Each row holds the reply, the expected success flag, the expected callback text and the id
    /// stored afterwards. A code of 0 counts as success both as number and as string. Another code,
    /// or none, fails with the server's msg: {"msg":"no code"} gives "no code". Text that is not a
    /// JSON object, and a success without zpUdid, give the fixed parse error.
    /// </summary>
    public static TheoryData<string, bool, string, string> RegisterReplies => new()
    {
        { """{"code":0,"msg":"","content":{"zpUdid":"abc123"}}""", true, "abc123", "abc123" },
        { """{"code":"0","content":{"zpUdid":"abc123"}}""", true, "abc123", "abc123" },
        { """{"code":"1001","msg":"imei is missing"}""", false, "imei is missing", "" },
        { """{"msg":"no code"}""", false, "no code", "" },
        { "", false, "坦苏sdk:注册手机json字符解析异常", "" },
        { "<html>502</html>", false, "坦苏sdk:注册手机json字符解析异常", "" },
        { "[1,2]", false, "坦苏sdk:注册手机json字符解析异常", "" },
        { """{"code":"0","content":{}}""", false, "坦苏sdk:注册手机json字符解析异常", "" },
    };

    [Theory]
    [MemberData(nameof(RegisterReplies))]
    public void Registration_replies_take_their_branch(string reply, bool ok, string text, string stored)
    {
        using var server = new FakeHttpServer(_ => Reply.Text(reply));
        using var run = RunAgainst(server);
        var answers = new List<(bool, string)>();

        Client(run).startRegister((o, t) => answers.Add((o, t)));

        Assert.True(run.WaitFor(() => answers.Count > 0));
        Assert.Equal([(ok, text)], answers);
        // Only a successful reply may store an id; a failed one must leave the setting empty so
        // that the next start registers again.
        Assert.Equal(stored, run.Runtime.Settings.GetString(SDKService.UdidKey));
        // The log shows the reply after LogMask.Ids, so the expected line is built with the same
        // mask.
        Assert.True(run.Log.Contains("坦苏sdk:注册手机<=" + LogMask.Ids(reply)));
        Assert.Single(server.Requests); // a reply, however bad, is not retried
    }

    [Fact]
    public void The_registration_sends_the_device_identifiers_and_the_game_code_in_order()
    {
        using var server = new FakeHttpServer(_ => Reply.Json("""{"code":"0","content":{"zpUdid":"u1"}}"""));
        using var run = RunAgainst(server);
        var done = false;

        Client(run).startRegister((_, _) => done = true);
        Assert.True(run.WaitFor(() => done));

        string id = run.Runtime.Device.UniqueId;
        var request = server.Requests.Single();
        Assert.Equal("/app/v1/mobile/register", request.Target);
        // The whole body is compared as one string, so field order counts as well. One device id
        // fills imei, androidId and address, and gameCode comes last.
        Assert.Equal($"imei={id}&androidId={id}&address={id}&mobileType=android&gameCode=qinghe", request.BodyText);
        // The server gets the whole id; the log only its first four characters.
        Assert.DoesNotContain(run.Log.Captured, e => e.Message.Contains(id));
        // Four characters are kept and the rest becomes four stars, whatever its length:
        // "abcdef12" would be logged as "abcd****". The slice needs an id of at least four
        // characters.
        Assert.True(run.Log.Contains($"发送请求信息:imei={id[..4]}****&androidId={id[..4]}****&address={id[..4]}****&mobileType=android"));
    }

    [Fact]
    public void A_guest_login_answered_2000_forgets_the_device_id()
    {
        using var server = new FakeHttpServer(_ => Reply.Json("""{"code":2000,"msg":"unknown device","content":null}"""));
        using var run = RunAgainst(server);
        run.Runtime.Settings.SetString(SDKService.UdidKey, "old-id");
        var client = Client(run);
        // Loads the stored id into the client without a request, and shows that a null callback is
        // accepted. The login below then sends old-id as its zpUdid.
        client.startRegister(null);
        var answers = new List<(bool, string)>();

        client.loginWithGuest((ok, text) => answers.Add((ok, text)));

        Assert.True(run.WaitFor(() => answers.Count > 0));
        Assert.Equal([(false, "unknown device")], answers);
        // Code 2000 is the case that clears the stored id, besides passing the server's message to
        // the callback.
        Assert.Equal("", run.Runtime.Settings.GetString(SDKService.UdidKey));
        Assert.True(run.Log.Contains("坦苏sdk:游客登录－ unknown device"));
        // The device name is escaped because it may hold spaces or other characters that would
        // break the form body. Single also confirms that startRegister sent nothing.
        Assert.Equal("zpUdid=old-id&platformType=guest&nikename=" + Uri.EscapeDataString(run.Runtime.Device.Name) + "&mobileType=android&gameCode=qinghe",
            server.Requests.Single().BodyText);
    }

    [Fact]
    public void A_guest_login_keeps_the_account_and_nickname()
    {
        using var server = new FakeHttpServer(_ => Reply.Json("""{"code":"0","content":{"zpAccount":"acc1","nikename":"Ann"}}"""));
        using var run = RunAgainst(server);
        var client = Client(run);
        var answers = new List<(bool, string)>();

        client.loginWithGuest((ok, text) => answers.Add((ok, text)));

        Assert.True(run.WaitFor(() => answers.Count > 0));
        Assert.Equal([(true, "")], answers);
        // Account and nickname are not part of the callback, whose text is empty on success; they
        // are kept on the client for later calls.
        Assert.Equal(("acc1", "Ann"), (client._zpAccount, client._zpNikename));
    }

    [Fact]
    public void Scores_and_rankings_before_the_login_only_log()
    {
        using var server = new FakeHttpServer(_ => Reply.Json("""{"code":"0"}"""));
        using var run = RunAgainst(server);
        var client = Client(run);
        bool called = false;

        // Without an account each of the three calls writes one log line and stops. The ranking
        // callbacks are not even told of a failure, so a caller must not wait for them before the
        // login.
        client.uploadRankInfo("DEBUG", 1, 11.2f, "normal");
        client.TodayRank((_, _) => called = true, "normal");
        client.TotalRank((_, _) => called = true, "normal");
        run.StepSeconds(1);

        Assert.Equal(3, run.CountLog("登录不成功，account不存在"));
        Assert.False(called);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void After_the_login_scores_go_up_with_the_account_id_and_rankings_come_back_unchanged()
    {
        const string ranking = """{"code":"0","msg":"","content":{"list":[{"rank":1,"userName":"DEBUG"}]}}""";
        // Answers by path, because the test's requests go to different endpoints. Both rankings
        // fall into the default case and get the same text.
        using var server = new FakeHttpServer(r => r.Path switch
        {
            "/app/v1/member/register" => Reply.Json("""{"code":"0","content":{"zpAccount":"acc9","nikename":"n"}}"""),
            "/app/v1/rank/upload" => Reply.Json("""{"code":"0","content":null}"""),
            _ => Reply.Json(ranking),
        });
        using var run = RunAgainst(server);
        var client = Client(run);
        bool loggedIn = false;
        client.loginWithGuest((ok, _) => loggedIn = ok);
        Assert.True(run.WaitFor(() => loggedIn));
        var today = new List<(bool, string)>();
        var total = new List<(bool, string)>();

        client.uploadRankInfo("DEBUG", 1, 11.2f, "normal");
        client.TodayRank((ok, text) => today.Add((ok, text)), "normal");
        client.TotalRank((ok, text) => total.Add((ok, text)), "normal");

        // The upload has no callback, so its success line in the log is the only sign that it is
        // done. The three requests may finish in any order.
        Assert.True(run.WaitFor(() => today.Count > 0 && total.Count > 0 && run.Log.Contains("坦苏sdk:上传排行信息成功")));
        // The callback gets the complete reply, code and msg included, and not just its content
        // part; callers parse it themselves.
        Assert.Equal([(true, ranking)], today);
        Assert.Equal([(true, ranking)], total);
        var upload = server.Requests.Single(r => r.Path == "/app/v1/rank/upload");
        // After the login the zpUdid field carries the account id acc9, not the device id. The
        // score must be written with a point, as 11.2.
        Assert.Equal("zpUdid=acc9&userHead=1&userName=DEBUG&rankName=normal&userScore=11.2&mobileType=android&gameCode=qinghe", upload.BodyText);
        // The ranking request carries its fields in the query, whereas the upload above has them
        // in the body.
        Assert.Equal("zpUdid=acc9&rankName=normal&mobileType=android&gameCode=qinghe", server.Requests.Single(r => r.Path == "/app/v1/rank/today").Query);
        Assert.Single(server.Requests, r => r.Path == "/app/v1/rank/total");
    }

    /// <summary>
    /// Content may be a number or a string and reaches the callback as text either way, so 1234
    /// becomes "1234". An empty reply and an unreadable one share the same message.
    /// </summary>
    [Theory]
    [InlineData("""{"code":"0","content":1234}""", true, "1234")]
    [InlineData("""{"code":0,"content":"2025-03-02"}""", true, "2025-03-02")]
    [InlineData("""{"code":"5000","msg":"storage"}""", false, "storage")]
    [InlineData("", false, "获取服务器:json字符为空")]
    [InlineData("oops", false, "获取服务器:json字符为空")]
    public void The_server_time_reply_takes_its_branch(string reply, bool ok, string text)
    {
        using var server = new FakeHttpServer(_ => Reply.Text(reply));
        using var run = RunAgainst(server);
        var answers = new List<(bool, string)>();

        Client(run).getServerTime((o, t) => answers.Add((o, t)));

        Assert.True(run.WaitFor(() => answers.Count > 0));
        Assert.Equal([(ok, text)], answers);
        // The reply is logged exactly as received, even when it cannot be parsed.
        Assert.True(run.Log.Contains("获取服务器时间：" + reply));
    }

    [Fact]
    public void A_platform_login_without_a_server_fails_as_an_unreadable_reply()
    {
        using var run = RunAgainst(null);
        var answers = new List<(bool, string)>();

        Client(run).loginWithPlatform("wechat", "u1", "Ann", "", (ok, text) => answers.Add((ok, text)));

        Assert.True(run.WaitFor(() => answers.Count > 0));
        // A lost connection is reported here as a parse error, unlike registration and guest
        // login, which have a network message of their own.
        Assert.Equal([(false, "坦苏sdk:平台登录json字符解析异常")], answers);
        Assert.True(run.Log.Contains("坦苏sdk:平台登录转换Json格式失败:"));
    }

    [Fact]
    public void Renaming_and_adding_the_game_only_log_the_reply()
    {
        using var server = new FakeHttpServer(r => Reply.Json("""{"code":"0","msg":"","content":null}"""));
        using var run = RunAgainst(server);
        var client = Client(run);

        client.modifyName("青禾玩家");
        client.AddGame();

        // Neither call takes a callback, so the test waits for both reply lines in the log.
        Assert.True(run.WaitFor(() => run.Log.Contains("坦苏sdk:添加游戏<=") && run.Log.Contains("坦苏sdk:修改名字<=")));
        // The name goes out as percent-escaped UTF-8: four characters of three bytes each give
        // twelve escapes. zpUdid is empty because nothing was registered or logged in before.
        Assert.Equal("nikename=%E9%9D%92%E7%A6%BE%E7%8E%A9%E5%AE%B6&gameCode=qinghe&zpUdid=", server.Requests.Single(r => r.Path == "/app/v1/member/modifyname").BodyText);
        Assert.Empty(server.Requests.Single(r => r.Path == "/app/v1/web/game/add").Body);
    }
}
