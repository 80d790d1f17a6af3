/*
 * Runs the game's account, ranking, server time and online parameter calls against a real dev
 * server, and checks the answers through callbacks, log lines and saved settings. A test first
 * starts its own server with DevServerRun, then asks it for a game run that has consent given and
 * points at that server. StartFront sets the login and the parameter fetch going; the answers
 * arrive later, so the tests wait on a condition before they assert. Tests about a second start
 * give two runs the same data folder, dispose the first before opening the second, and delete the
 * folder in a finally block.
 */
using System.Text.Json.Nodes;
using Qinghe.Game;

namespace Qinghe.Services.Tests;

public class DevServerClientTests
{
    /// <summary>
    /// The login counts as done once the account name is no longer empty. The result of the wait is
    /// returned, so callers must assert it or a timeout goes unnoticed.
    /// </summary>
    private static bool LoggedIn(ServiceRun run) => run.WaitFor(() => SDKService.Instance._zpAccount.Length > 0);

    [Fact]
    public async Task The_first_start_registers_and_logs_in_and_the_second_only_logs_in()
    {
        await using var server = await DevServerRun.StartAsync();
        string folder = ServiceRun.NewFolder();
        try
        {
            string udid;
            using (var first = server.Game(folder))
            {
                first.StartFront();
                Assert.True(LoggedIn(first));
                // The id saved in the settings must be 32 lowercase hex digits. It is kept here to
                // show that the second start uses the same one.
                udid = first.Runtime.Settings.GetString(SDKService.UdidKey);
                Assert.Matches("^[0-9a-f]{32}$", udid);
                Assert.Equal(1, first.CountLog("坦苏sdk:注册手机=>"));
                Assert.Equal(1, first.CountLog("坦苏sdk:游客登录=>"));
                Assert.Equal(first.Runtime.Device.Name, SDKService.Instance._zpNikename);
            }
            // The shared folder carries the saved id into this run, so the register line is
            // missing from its log and only the login line appears.
            using (var second = server.Game(folder))
            {
                second.StartFront();
                Assert.True(LoggedIn(second));
                Assert.Equal(0, second.CountLog("坦苏sdk:注册手机=>"));
                Assert.Equal(1, second.CountLog("坦苏sdk:游客登录=>"));
                Assert.Equal(udid, second.Runtime.Settings.GetString(SDKService.UdidKey));
            }
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public async Task A_device_id_the_server_does_not_know_is_forgotten_and_the_next_start_registers_again()
    {
        await using var server = await DevServerRun.StartAsync();
        string folder = ServiceRun.NewFolder();
        try
        {
            using (var first = server.Game(folder))
            {
                // The id has the right form, but the server's new database holds no such device,
                // so the login is answered with code 2000 and no account is set.
                first.Runtime.Settings.SetString(SDKService.UdidKey, "0123456789abcdef0123456789abcdef");
                first.StartFront();
                Assert.True(first.WaitFor(() => first.Log.Contains("坦苏sdk:游客登录－ ")));
                // The emptied setting is what lets the next run recover: with no id saved, it
                // registers once and then logs in.
                Assert.Equal("", first.Runtime.Settings.GetString(SDKService.UdidKey));
                Assert.Equal("", SDKService.Instance._zpAccount);
                Assert.True(first.Log.Contains("\"code\":\"2000\""));
            }
            using (var next = server.Game(folder))
            {
                next.StartFront();
                Assert.True(LoggedIn(next));
                Assert.Equal(1, next.CountLog("坦苏sdk:注册手机=>"));
            }
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public async Task Scores_go_up_and_both_rankings_come_back_with_them()
    {
        await using var server = await DevServerRun.StartAsync();
        using var run = server.Game();
        var front = run.StartFront();
        var early = new List<(bool, string)>();
        // This call comes before the login has finished. It is refused with a log line because
        // there is no account yet, and its callback is dropped, which the empty list confirms at
        // the end.
        front.todayRankInfo((ok, text) => early.Add((ok, text)));
        Assert.True(run.Log.Contains("登录不成功，account不存在"));
        Assert.True(LoggedIn(run));

        front.uploadScore("DEBUG", 1, 11.2f);
        // The upload must be confirmed before the rankings are requested, or they could be
        // answered without the new score.
        Assert.True(run.WaitFor(() => run.Log.Contains("坦苏sdk:上传排行信息成功")));
        var today = new List<(bool, string)>();
        var total = new List<(bool, string)>();
        front.todayRankInfo((ok, text) => today.Add((ok, text)));
        front.totalRankInfo((ok, text) => total.Add((ok, text)));
        // The two rankings are separate requests and may finish in either order, so the wait needs
        // an answer in both lists.
        Assert.True(run.WaitFor(() => today.Count > 0 && total.Count > 0));

        Assert.Empty(early);
        foreach (var (ok, text) in today.Concat(total))
        {
            Assert.True(ok);
            var self = JsonNode.Parse(text)!["content"]!["self"]!;
            Assert.Equal("DEBUG", self["userName"]!.GetValue<string>());
            Assert.Equal(1, self["userHead"]!.GetValue<int>());
            // 11.2f widened to a double is about 11.1999998, so the comparison allows for five
            // decimal places.
            Assert.Equal(11.2, self["userScore"]!.GetValue<double>(), 5);
        }
        Assert.Equal("today", JsonNode.Parse(today[0].Item2)!["content"]!["period"]!.GetValue<string>());
        Assert.Equal("total", JsonNode.Parse(total[0].Item2)!["content"]!["period"]!.GetValue<string>());
    }

    [Fact]
    public async Task The_server_time_comes_back_as_text()
    {
        await using var server = await DevServerRun.StartAsync();
        using var run = server.Game();
        var front = run.StartFront();
        var answers = new List<(bool, string)>();

        front.GetServerTime((ok, text) => answers.Add((ok, text)));

        Assert.True(run.WaitFor(() => answers.Count > 0));
        // The server clock stands still at 09:30 UTC on 2 March 2025, so the exact text is known:
        // 1740907800000 milliseconds since 1970. Comparing the whole list also shows that a single
        // answer has come.
        Assert.Equal([(true, server.Time.Now.ToUnixTimeMilliseconds().ToString())], answers);
    }

    [Fact]
    public async Task Renaming_survives_the_next_login()
    {
        await using var server = await DevServerRun.StartAsync();
        string folder = ServiceRun.NewFolder();
        try
        {
            using (var first = server.Game(folder))
            {
                first.StartFront();
                Assert.True(LoggedIn(first));
                SDKService.Instance.modifyName("青禾玩家");
                // Waiting for the reply line keeps the run open until the server has answered;
                // disposing it earlier could lose the rename.
                Assert.True(first.WaitFor(() => first.Log.Contains("坦苏sdk:修改名字<=")));
            }
            using var second = server.Game(folder);
            second.StartFront();
            Assert.True(LoggedIn(second));
            Assert.Equal("青禾玩家", SDKService.Instance._zpNikename);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public async Task Online_parameters_come_from_the_parameter_server_and_are_kept()
    {
        await using var server = await DevServerRun.StartAsync();
        using var run = server.Game();
        var front = run.StartFront();

        // Until the fetch finishes, the caller's own default comes back, here -1. After it, the
        // same call gives the server's 3.
        Assert.Equal(-1, front.GetParam_Int(ZPParamsType.InterCount, -1));
        Assert.True(run.WaitFor(() => ZPParamManager.Instance.FetchFinished));

        Assert.Equal(3, front.GetParam_Int(ZPParamsType.InterCount, -1));
        Assert.Equal(1, front.GetParam_Int(ZPParamsType.ShowBanner, 0));
        // The fetched parameters are also written to the settings as text, which is how they
        // outlast the run.
        Assert.Contains("\"VerifyMode\"", run.Runtime.Settings.GetString(ParamsDefine.ZPPARAMS_SAVE_STRING));
    }
}
