namespace Qinghe.DevServer.Tests;

/// <summary>Many clients at once on loopback: every upload is kept and every reply is a success.</summary>
public sealed class LoadTests
{
    private const int Clients = 32;
    private const int UploadsEach = 50;
    private const int Readers = 4;
    private const int ReadsEach = 25;

    [Theory, MemberData(nameof(Backend.All), MemberType = typeof(Backend))]
    public async Task Concurrent_clients_lose_no_score_and_get_no_error(Backend backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        // Bounds the whole run; the loops below are bounded in count too.
        using var deadline = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        var failures = new System.Collections.Concurrent.ConcurrentQueue<string>();

        async Task Client(int c)
        {
            var (_, account) = await server.NewPlayerAsync("c" + c);
            for (var u = 0; u < UploadsEach && !deadline.IsCancellationRequested; u++)
            {
                var reply = await server.UploadAsync(account, "c" + c, (c * 1000 + u).ToString());
                if (reply.Code != "0") failures.Enqueue($"client {c} upload {u}: {reply.Text}");
            }
        }

        async Task Reader(int r)
        {
            var (_, account) = await server.NewPlayerAsync("reader" + r);
            for (var i = 0; i < ReadsEach && !deadline.IsCancellationRequested; i++)
            {
                var reply = await server.RankingAsync(account, today: i % 2 == 0);
                if (reply.Code != "0") failures.Enqueue($"reader {r} read {i}: {reply.Text}");
            }
        }

        var tasks = Enumerable.Range(0, Clients).Select(c => Task.Run(() => Client(c)))
            .Concat(Enumerable.Range(0, Readers).Select(r => Task.Run(() => Reader(r))));
        await Task.WhenAll(tasks).WaitAsync(deadline.Token);

        Assert.Empty(failures);
        Assert.Equal(Clients * UploadsEach, server.Store.CountScores());
        var (_, viewer) = await server.NewPlayerAsync("viewer");
        var total = (await server.RankingAsync(viewer, today: false)).AssertOk();
        Assert.Equal(Clients, total.Content.GetProperty("total").GetInt32());
        var best = total.Content.GetProperty("list").EnumerateArray()
            .ToDictionary(e => e.GetProperty("userName").GetString()!, e => e.GetProperty("userScore").GetDouble());
        for (var c = 0; c < Clients; c++) Assert.Equal(c * 1000 + UploadsEach - 1, best["c" + c]);
    }
}
