using System.Collections.Concurrent;
using System.Net;
using System.Text.Json;
using Npgsql;

namespace Qinghe.DevServer.Tests;

/// <summary>What only a shared PostgreSQL database can show: instances that keep nothing of their own,
/// migrations that either happen whole or not at all, and health as a load balancer sees it.</summary>
public sealed class PostgresTests
{
    private const int Players = 12;
    private const int RoundsEach = 20;

    [PostgresFact]
    public async Task Two_instances_share_players_and_one_dying_mid_load_loses_no_acknowledged_score()
    {
        using var store = (PostgresStore)Backend.Postgres!.NewStore();
        await using var a = await TestServer.StartOnAsync(store);
        using var b = await ServerProcess.StartAsync(store.ConnectionString);
        using var deadline = new CancellationTokenSource(TimeSpan.FromMinutes(4));
        var acknowledged = new ConcurrentBag<(string Name, int Score)>();
        var errors = new ConcurrentQueue<string>();
        var uploadsToB = 0;
        var killed = 0;

        async Task<bool> UploadTo(Uri server, string account, string name, int score)
        {
            var form = TestServer.Form([("zpUdid", account), ("userHead", "1"), ("userName", name), ("rankName", "normal"),
                ("userScore", score.ToString()), ("mobileType", "android"), ("gameCode", TestServer.Game)]);
            using var content = new StringContent(form, System.Text.Encoding.UTF8, "application/x-www-form-urlencoded");
            HttpResponseMessage response;
            try
            {
                response = await a.Http.PostAsync(new Uri(server, "/app/v1/rank/upload"), content, deadline.Token);
            }
            catch (HttpRequestException) when (Volatile.Read(ref killed) == 1)
            {
                return false; // the killed instance: not acknowledged, so nothing is owed
            }
            using (response)
            {
                var code = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("code").GetString();
                if (code != "0") errors.Enqueue($"{name} {score}: code {code}");
                else acknowledged.Add((name, score));
                return code == "0";
            }
        }

        async Task Player(int p)
        {
            var name = "p" + p;
            var (_, account) = await a.NewPlayerAsync(name); // logged in on A, uploads to both
            for (var r = 0; r < RoundsEach && !deadline.IsCancellationRequested; r++)
            {
                var toB = Volatile.Read(ref killed) == 0
                    ? UploadTo(b.AccountAddress, account, name, p * 10_000 + r * 2 + 1)
                    : Task.FromResult(false);
                var toA = UploadTo(a.Host.AccountAddress, account, name, p * 10_000 + r * 2);
                await Task.WhenAll(toA, toB);
                if (Interlocked.Increment(ref uploadsToB) == Players * RoundsEach / 3)
                {
                    Volatile.Write(ref killed, 1);
                    b.Kill();
                }
            }
        }

        await Task.WhenAll(Enumerable.Range(0, Players).Select(p => Task.Run(() => Player(p)))).WaitAsync(deadline.Token);

        Assert.Empty(errors);
        Assert.Equal(1, killed);
        Assert.Contains(acknowledged, s => s.Score % 2 == 1); // the other instance served some before it died
        var stored = StoredScores(store);
        Assert.Equal(stored.Count, stored.Distinct().Count()); // nothing stored twice
        Assert.All(acknowledged, s => Assert.Contains(s, stored));
        var (_, viewer) = await a.NewPlayerAsync("viewer");
        var board = (await a.RankingAsync(viewer, today: false)).AssertOk().Content;
        Assert.Equal(Players, board.GetProperty("total").GetInt32());
        Assert.Equal(Enumerable.Range(1, Players), board.GetProperty("list").EnumerateArray().Select(e => e.GetProperty("rank").GetInt32()));
    }

    [PostgresFact]
    public async Task Instances_starting_together_on_a_new_database_migrate_it_once()
    {
        using var store = Backend.Postgres!.NewStore();
        var servers = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => TestServer.StartOnAsync(store)));
        try
        {
            foreach (var s in servers) (await s.GetAsync("/app/v1/game/gettime")).AssertOk();
            var list = (await servers[0].GetParamsAsync(TestServer.GameKey)).Json.GetProperty("dataList");
            Assert.Equal(15, list.GetArrayLength()); // seeded once, not once per instance
        }
        finally
        {
            foreach (var s in servers) await s.DisposeAsync();
        }
    }

    [PostgresFact]
    public async Task A_migration_that_fails_leaves_the_database_as_it_was()
    {
        using var store = (PostgresStore)Backend.Postgres!.NewStore();
        // A table in the way of the schema's last one makes the first step fail part-way.
        store.Scalar("CREATE TABLE params (kept INTEGER); INSERT INTO params VALUES (7);");

        await Assert.ThrowsAnyAsync<NpgsqlException>(() => TestServer.StartOnAsync(store));

        Assert.Equal(7, store.Scalar("SELECT kept FROM params;"));
        Assert.Equal(0L, store.Scalar(
            "SELECT COUNT(*) FROM information_schema.tables WHERE table_name IN ('devices', 'accounts', 'scores', 'sessions', 'schema_version');"));
    }

    [PostgresFact]
    public async Task Health_answers_503_once_the_database_is_gone()
    {
        var store = (PostgresStore)Backend.Postgres!.NewStore();
        await using var server = await TestServer.StartOnAsync(store);
        using (var ok = await server.Http.GetAsync(new Uri(server.Host.AccountAddress, "/health")))
            Assert.Equal(HttpStatusCode.OK, ok.StatusCode);

        store.Dispose(); // drops the database under the running server

        using var gone = await server.Http.GetAsync(new Uri(server.Host.ParamsAddress, "/health"));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, gone.StatusCode);
    }

    private static List<(string Name, int Score)> StoredScores(PostgresStore store)
    {
        using var connection = new NpgsqlConnection(store.ConnectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT user_name, score FROM scores;";
        using var row = command.ExecuteReader();
        var result = new List<(string, int)>();
        while (row.Read()) result.Add((row.GetString(0), (int)row.GetDouble(1)));
        return result;
    }
}
