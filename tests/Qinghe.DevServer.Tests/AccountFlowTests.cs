/*
 * Plays a player's requests against a running test server and checks the JSON replies. Each test
 * starts its own server and runs once for each backend in Backend.All, so PostgreSQL is covered
 * only where its setting is present. The ids chain the calls: registering gives a device id, a
 * login with it gives an account id, and uploads and rankings take the account id. The order of
 * calls therefore matters, as later replies show what earlier requests stored.
 */
using System.Text.Json;

namespace Qinghe.DevServer.Tests;

/// <summary>The road of one player: register, guest login, rename, upload, rankings, server time, add game.</summary>
public sealed class AccountFlowTests
{
    [Theory, MemberData(nameof(Backend.All), MemberType = typeof(Backend))]
    public async Task A_new_device_registers_logs_in_renames_and_ranks(Backend backend)
    {
        await using var server = await TestServer.StartAsync(backend);

        var udid = await server.RegisterAsync();
        Assert.Matches("^[0-9a-f]{32}$", udid);

        var login = (await server.GuestLoginAsync(udid, "我的电脑")).AssertOk();
        var account = login.Content.GetProperty("zpAccount").GetString()!;
        Assert.Matches("^[0-9a-f]{32}$", account);
        Assert.NotEqual(udid, account);
        Assert.Equal("我的电脑", login.Content.GetProperty("nikename").GetString());
        Assert.False(login.Content.TryGetProperty("head", out _), "a guest login has no avatar");

        // The rename is addressed by the device id, not the account id, yet the ranking and the
        // next login must both show it.
        var renamed = (await server.PostAsync("/app/v1/member/modifyname",
            ("nikename", "小青"), ("gameCode", TestServer.Game), ("zpUdid", udid))).AssertOk();
        Assert.Equal("小青", renamed.Content.GetProperty("nikename").GetString());

        (await server.UploadAsync(account, "小青", "11.2", head: "3")).AssertOk();

        // One upload must appear in both periods. The two replies differ only in the period's name
        // and in the day, which is JSON null for the total.
        foreach (var today in new[] { true, false })
        {
            var ranking = (await server.RankingAsync(account, today)).AssertOk();
            var content = ranking.Content;
            Assert.Equal("normal", content.GetProperty("rankName").GetString());
            Assert.Equal(today ? "today" : "total", content.GetProperty("period").GetString());
            // A literal day can match only while the server runs on a set clock rather than the
            // machine's.
            if (today) Assert.Equal("2025-03-01", content.GetProperty("day").GetString());
            else Assert.Equal(JsonValueKind.Null, content.GetProperty("day").ValueKind);
            Assert.Equal(1, content.GetProperty("total").GetInt32());
            var only = Assert.Single(content.GetProperty("list").EnumerateArray());
            Assert.Equal(1, only.GetProperty("rank").GetInt32());
            Assert.Equal("小青", only.GetProperty("userName").GetString());
            // The avatar and the score were uploaded as the strings "3" and "11.2" but must come
            // back as JSON numbers, since GetInt32 and GetDouble throw on a string.
            Assert.Equal(3, only.GetProperty("userHead").GetInt32());
            Assert.Equal(11.2, only.GetProperty("userScore").GetDouble());
            Assert.True(only.GetProperty("isSelf").GetBoolean());
            Assert.Equal(1, content.GetProperty("self").GetProperty("rank").GetInt32());
        }

        // A new start logs in again: the rename sticks, and the new account id works as the old one did.
        var again = (await server.GuestLoginAsync(udid, "我的电脑")).AssertOk();
        Assert.Equal("小青", again.Content.GetProperty("nikename").GetString());
        var account2 = again.Content.GetProperty("zpAccount").GetString()!;
        Assert.NotEqual(account, account2);
        (await server.UploadAsync(account2, "小青", "12")).AssertOk();
        var best = (await server.RankingAsync(account2, today: false)).AssertOk();
        Assert.Equal(12, best.Content.GetProperty("self").GetProperty("userScore").GetDouble());
        // Two account ids have now uploaded, but both belong to one player, so the ranking still
        // holds one entry, with 12 in place of 11.2.
        Assert.Equal(1, best.Content.GetProperty("total").GetInt32());
    }

    [Theory, MemberData(nameof(Backend.All), MemberType = typeof(Backend))]
    public async Task Server_time_is_a_string_code_with_numeric_milliseconds(Backend backend)
    {
        // This instant is 2025-03-01 12:00:00.123 UTC. The odd 123 milliseconds would be lost if
        // the server rounded to whole seconds.
        var time = new ManualTime(DateTimeOffset.FromUnixTimeMilliseconds(1_740_830_400_123));
        await using var server = await TestServer.StartAsync(backend, time: time);

        var reply = (await server.GetAsync("/app/v1/game/gettime")).AssertOk();

        Assert.Equal(JsonValueKind.Number, reply.Content.ValueKind);
        // The raw JSON text is compared, so a quoted number or one written with an exponent would
        // fail even though its value were right.
        Assert.Equal("1740830400123", reply.Content.GetRawText());
    }

    [Theory, MemberData(nameof(Backend.All), MemberType = typeof(Backend))]
    public async Task Add_game_answers_an_empty_post_with_success(Backend backend)
    {
        await using var server = await TestServer.StartAsync(backend);

        (await server.PostRawAsync("/app/v1/web/game/add", "")).AssertOk();
    }

    [Theory, MemberData(nameof(Backend.All), MemberType = typeof(Backend))]
    public async Task A_platform_login_takes_the_platforms_name_and_avatar_each_time(Backend backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var udid = await server.RegisterAsync();

        // The device and the platform account stay the same over both logins; only the name and
        // avatar vary, so any change in the replies comes from those two.
        async Task<Reply> Login(string name, string head) => await server.PostAsync("/app/v1/member/register",
            ("zpUdid", udid), ("platformType", "wechat"), ("platformAccount", "user-42"), ("nikename", name),
            ("head", head), ("mobileType", "android"), ("gameCode", TestServer.Game));

        var first = (await Login("Ann", "https://example.test/a.png")).AssertOk();
        var second = (await Login("Anna", "")).AssertOk();

        Assert.Equal("Anna", second.Content.GetProperty("nikename").GetString());
        // An empty avatar replaces the stored one; it is not read as "keep the old". The field is
        // still present, unlike in a guest login, where it is left out.
        Assert.Equal("", second.Content.GetProperty("head").GetString());
        Assert.Equal("https://example.test/a.png", first.Content.GetProperty("head").GetString());
        // The platform account is its own player, apart from the device's guest.
        var guest = (await server.GuestLoginAsync(udid, "PC")).AssertOk();
        // The same device id is used here, so getting "PC" and not "Anna" shows that the platform
        // login did not rename the guest.
        Assert.Equal("PC", guest.Content.GetProperty("nikename").GetString());
    }

    [Theory, MemberData(nameof(Backend.All), MemberType = typeof(Backend))]
    public async Task Each_registration_gets_its_own_unguessable_id(Backend backend)
    {
        await using var server = await TestServer.StartAsync(backend);

        var ids = new HashSet<string>();
        // The same hardware is sent each time, and the set drops repeats, so a single id handed
        // out twice would leave fewer than 20.
        for (var i = 0; i < 20; i++) ids.Add(await server.RegisterAsync("same-hardware"));

        // Knowing a device's identifiers never yields the id of an earlier registration.
        Assert.Equal(20, ids.Count);
    }
}
