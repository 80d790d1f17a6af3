using System.Collections.Concurrent;
using System.Net;
using Microsoft.Extensions.Logging;
using Qinghe.DevServer.Storage;

namespace Qinghe.DevServer.Tests;

/// <summary>What an operator meets: how the database is named, health checks, request lines.</summary>
public sealed class OperationsTests
{
    public static TheoryData<string, string> DatabaseTexts => new()
    {
        { "postgres://qinghe:s%40cret@db.local:6543/boards", "Host=db.local;Port=6543;Database=boards;Username=qinghe;Password=s@cret" },
        { "postgresql://qinghe@127.0.0.1/boards?sslmode=disable", "Host=127.0.0.1;Database=boards;Username=qinghe;SSL Mode=Disable" },
        { "Host=10.0.0.5;Database=boards;Username=qinghe", "Host=10.0.0.5;Database=boards;Username=qinghe" },
    };

    [Theory, MemberData(nameof(DatabaseTexts))]
    public void A_postgres_address_or_connection_string_names_that_server(string text, string expected)
    {
        var target = DatabaseTarget.Parse(text);

        Assert.True(target.IsPostgres);
        var got = new Npgsql.NpgsqlConnectionStringBuilder(target.ConnectionString);
        foreach (var pair in new Npgsql.NpgsqlConnectionStringBuilder(expected))
            Assert.Equal(pair.Value?.ToString(), got[pair.Key]?.ToString());
        Assert.Equal(10, got.Timeout);
        Assert.DoesNotContain("cret", target.Describe());
    }

    [Theory]
    [InlineData("postgres://")]
    [InlineData("postgres://host/db?nonsense")]
    [InlineData("postgres://host/db?frobnicate=1")]
    public void A_broken_postgres_address_is_refused_with_a_reason(string text)
    {
        var e = Assert.Throws<FormatException>(() => DatabaseTarget.Parse(text));
        Assert.Contains("postgres", e.Message);
    }

    [Fact]
    public void The_database_setting_is_used_when_no_db_argument_is_given()
    {
        var options = CommandLine.Parse([], name => name == CommandLine.DatabaseSetting ? "postgres://u@h/d" : null)!;
        Assert.NotNull(options.PostgresConnectionString);

        var overridden = CommandLine.Parse(["--db", "local.db"], name => name == CommandLine.DatabaseSetting ? "postgres://u@h/d" : null)!;
        Assert.Null(overridden.PostgresConnectionString);
        Assert.Equal(Path.GetFullPath("local.db"), overridden.DatabasePath);
    }

    [Theory, MemberData(nameof(Backend.All), MemberType = typeof(Backend))]
    public async Task Health_is_ok_on_both_servers(Backend backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        foreach (var address in new[] { server.Host.AccountAddress, server.Host.ParamsAddress })
        {
            using var reply = await server.Http.GetAsync(new Uri(address, "/health"));
            Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
            Assert.Contains("\"ok\"", await reply.Content.ReadAsStringAsync());
        }
    }

    [Theory, MemberData(nameof(Backend.All), MemberType = typeof(Backend))]
    public async Task A_stop_finishes_the_requests_under_way(Backend backend)
    {
        var store = backend.NewStore();
        try
        {
            var server = await TestServer.StartOnAsync(store);
            var (_, account) = await server.NewPlayerAsync("Ann");
            var acknowledged = 0;
            var torn = new ConcurrentQueue<string>();
            // The stop comes once the load is under way: after the first upload the server has answered.
            var underWay = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            async Task Upload(int i)
            {
                try
                {
                    var reply = await server.UploadAsync(account, "Ann", i.ToString());
                    if (reply.Code == "0") Interlocked.Increment(ref acknowledged);
                    else torn.Enqueue(reply.Text);
                    underWay.TrySetResult();
                }
                catch (HttpRequestException)
                {
                    // refused once the listener has closed: never acknowledged
                }
                catch (Xunit.Sdk.XunitException e)
                {
                    torn.Enqueue(e.Message); // a reply cut off half-way
                }
            }
            var uploads = Enumerable.Range(0, 200).Select(i => Task.Run(() => Upload(i))).ToList();
            await underWay.Task.WaitAsync(TimeSpan.FromMinutes(1));
            await server.Host.StopAsync();
            await Task.WhenAll(uploads).WaitAsync(TimeSpan.FromMinutes(2));
            server.Http.Dispose();

            Assert.Empty(torn);
            Assert.True(store.CountScores() >= acknowledged);
        }
        finally
        {
            store.Dispose();
        }
    }

    [Fact]
    public async Task Request_lines_name_the_route_and_status_but_never_an_id()
    {
        var lines = new ConcurrentQueue<string>();
        await using var server = await TestServer.StartAsync(configure: o => o.ConfigureLogging = l => l.AddProvider(new Capture(lines)));
        var (udid, account) = await server.NewPlayerAsync("Ann");
        (await server.RankingAsync(account, today: true)).AssertOk();
        await server.GetParamsAsync(TestServer.GameKey);

        var requests = lines.Where(l => l.StartsWith("request ", StringComparison.Ordinal)).ToList();
        Assert.Contains(requests, l => l.Contains("route=/app/v1/rank/today") && l.Contains("status=200"));
        Assert.Contains(requests, l => l.Contains("route=/gameserver/app/v1/gameParam/{key}"));
        Assert.All(lines, l =>
        {
            Assert.DoesNotContain(udid, l);
            Assert.DoesNotContain(account, l);
            Assert.DoesNotContain(TestServer.GameKey, l);
        });
    }

    private sealed class Capture(ConcurrentQueue<string> lines) : ILoggerProvider, ILogger
    {
        public ILogger CreateLogger(string categoryName) => this;
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue(formatter(state, exception));
        public void Dispose() { }
    }
}
