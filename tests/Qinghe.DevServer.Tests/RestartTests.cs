namespace Qinghe.DevServer.Tests;

/// <summary>Everything a player earned is still there after the server stops and starts again.</summary>
public sealed class RestartTests
{
    [Theory, MemberData(nameof(Backend.All), MemberType = typeof(Backend))]
    public async Task A_restart_keeps_devices_names_scores_and_parameters(Backend backend)
    {
        var store = backend.NewStore();
        try
        {
            string udid;
            await using (var first = await TestServer.StartOnAsync(store, configure: o => o.Params.Add(new ParamSetting("", "ShowBanner", "0"))))
            {
                (udid, var firstAccount) = await first.NewPlayerAsync("PC");
                (await first.PostAsync("/app/v1/member/modifyname",
                    ("nikename", "Renamed"), ("gameCode", TestServer.Game), ("zpUdid", udid))).AssertOk();
                (await first.UploadAsync(firstAccount, "Renamed", "42")).AssertOk();
            }

            await using var second = await TestServer.StartOnAsync(store);
            var login = (await second.GuestLoginAsync(udid, "PC")).AssertOk();
            Assert.Equal("Renamed", login.Content.GetProperty("nikename").GetString());
            var account = login.Content.GetProperty("zpAccount").GetString()!;
            var total = (await second.RankingAsync(account, today: false)).AssertOk();
            Assert.Equal(42, total.Content.GetProperty("self").GetProperty("userScore").GetDouble());
            var values = (await second.GetParamsAsync(TestServer.GameKey)).Json.GetProperty("dataList").EnumerateArray()
                .ToDictionary(e => e.GetProperty("name").GetString()!, e => e.GetProperty("value").GetString());
            Assert.Equal("0", values["ShowBanner"]);
        }
        finally
        {
            store.Dispose();
        }
    }

    [Fact]
    public async Task A_second_server_on_a_port_in_use_fails_and_the_first_keeps_serving()
    {
        await using var first = await TestServer.StartAsync();
        var taken = first.Host.AccountAddress.Port;

        await Assert.ThrowsAnyAsync<IOException>(() => TestServer.StartAsync(configure: o => o.AccountPort = taken));

        (await first.GetAsync("/app/v1/game/gettime")).AssertOk();
    }
}
