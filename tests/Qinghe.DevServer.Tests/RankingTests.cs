using System.Text.Json;

namespace Qinghe.DevServer.Tests;

/// <summary>How rankings order players, split days and show the asking player.</summary>
public sealed class RankingTests
{
    private static List<(long Rank, string Name, double Score)> Rows(Reply ranking) =>
        ranking.Content.GetProperty("list").EnumerateArray()
            .Select(e => (e.GetProperty("rank").GetInt64(), e.GetProperty("userName").GetString()!, e.GetProperty("userScore").GetDouble()))
            .ToList();

    [Theory, MemberData(nameof(Backend.All), MemberType = typeof(Backend))]
    public async Task Today_counts_only_todays_uploads_and_total_each_players_best(Backend backend)
    {
        var time = new ManualTime(new DateTimeOffset(2025, 3, 1, 23, 59, 0, TimeSpan.Zero));
        await using var server = await TestServer.StartAsync(backend, time: time);
        var (_, ann) = await server.NewPlayerAsync("Ann");
        var (_, bob) = await server.NewPlayerAsync("Bob");

        (await server.UploadAsync(ann, "Ann", "500")).AssertOk();
        time.Now = time.Now.AddMinutes(2); // past midnight
        (await server.UploadAsync(ann, "Ann", "50")).AssertOk();
        (await server.UploadAsync(bob, "Bob", "100")).AssertOk();
        (await server.UploadAsync(bob, "Bob", "70")).AssertOk();

        var today = (await server.RankingAsync(ann, today: true)).AssertOk();
        Assert.Equal("2025-03-02", today.Content.GetProperty("day").GetString());
        Assert.Equal(new (long, string, double)[] { (1, "Bob", 100), (2, "Ann", 50) }, Rows(today));
        Assert.Equal(2, today.Content.GetProperty("self").GetProperty("rank").GetInt32());

        var total = (await server.RankingAsync(ann, today: false)).AssertOk();
        Assert.Equal(new (long, string, double)[] { (1, "Ann", 500), (2, "Bob", 100) }, Rows(total));
    }

    [Theory, MemberData(nameof(Backend.All), MemberType = typeof(Backend))]
    public async Task Equal_scores_rank_the_earlier_upload_first_and_boards_stay_apart(Backend backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var (_, ann) = await server.NewPlayerAsync("Ann");
        var (_, bob) = await server.NewPlayerAsync("Bob");

        (await server.UploadAsync(bob, "Bob", "10")).AssertOk();
        (await server.UploadAsync(ann, "Ann", "10")).AssertOk();
        (await server.UploadAsync(ann, "Ann", "99", rank: "speed")).AssertOk();

        Assert.Equal(new (long, string, double)[] { (1, "Bob", 10), (2, "Ann", 10) }, Rows((await server.RankingAsync(ann, today: false)).AssertOk()));
        var speed = (await server.RankingAsync(bob, today: false, rank: "speed")).AssertOk();
        Assert.Equal(new (long, string, double)[] { (1, "Ann", 99) }, Rows(speed));
        Assert.Equal(JsonValueKind.Null, speed.Content.GetProperty("self").ValueKind);
    }

    [Theory, MemberData(nameof(Backend.All), MemberType = typeof(Backend))]
    public async Task The_list_stops_at_100_places_but_the_asker_still_sees_their_own(Backend backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        string last = "";
        for (var i = 0; i <= 100; i++)
        {
            var (_, account) = await server.NewPlayerAsync("p" + i);
            (await server.UploadAsync(account, "p" + i, (1000 - i).ToString())).AssertOk();
            last = account;
        }

        var ranking = (await server.RankingAsync(last, today: false)).AssertOk();

        Assert.Equal(101, ranking.Content.GetProperty("total").GetInt32());
        var rows = Rows(ranking);
        Assert.Equal(100, rows.Count);
        Assert.Equal((100, "p99", 901), rows[^1]);
        var self = ranking.Content.GetProperty("self");
        Assert.Equal(101, self.GetProperty("rank").GetInt32());
        Assert.Equal("p100", self.GetProperty("userName").GetString());
    }

    [Theory, MemberData(nameof(Backend.All), MemberType = typeof(Backend))]
    public async Task Rankings_never_show_device_or_account_ids(Backend backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var (annUdid, ann) = await server.NewPlayerAsync("Ann");
        var (bobUdid, bob) = await server.NewPlayerAsync("Bob");
        (await server.UploadAsync(ann, "Ann", "1")).AssertOk();
        (await server.UploadAsync(bob, "Bob", "2")).AssertOk();

        foreach (var today in new[] { true, false })
        {
            var text = (await server.RankingAsync(ann, today)).AssertOk().Text;
            foreach (var secret in new[] { annUdid, ann, bobUdid, bob }) Assert.DoesNotContain(secret, text);
        }
    }
}
