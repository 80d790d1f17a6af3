/*
 * Starts a real dev server inside the test process and wraps its two addresses in helpers that
 * return parsed replies. StartAsync makes a store and hands it to the new object, while
 * StartOnAsync borrows one that the caller keeps; both meet in the private StartAsync, which
 * builds the options, starts the host and then creates the client. Requests go through Http to the
 * account or params address and end in ReadAsync, which fails the test on a non-JSON body or a
 * status of 500. The player helpers build on one another: a device must be registered before a
 * guest login, and the login yields the account id that uploads and rankings take. Tests hold the
 * object with await using, so that client, host and an owned store are released in that order.
 */
using System.Net;
using System.Text;
using System.Text.Json;

namespace Qinghe.DevServer.Tests;

/// <summary>
/// A dev server on 127.0.0.1 with free ports and a database in a fresh temporary folder, and a client
/// that talks as the game does: form POSTs over HTTP/1.0, GETs with a query string.
/// </summary>
internal sealed class TestServer : IAsyncDisposable
{
    public const string Game = "qinghe";
    public const string GameKey = "0123456789abcdef0123456789abcdef";

    /// <summary>
    /// True when this object made the store and must dispose of it; false when the caller will
    /// reuse the store for another server.
    /// </summary>
    private readonly bool _ownsStore;

    private TestServer(DevServerHost host, TestStore store, bool ownsStore, ManualTime time)
    {
        Host = host;
        Store = store;
        _ownsStore = ownsStore;
        Time = time;
        // Cookies are off, so no state passes between requests except what a test sends itself.
        // The exact version policy keeps the client's GetAsync and PostAsync calls on HTTP/1.0
        // instead of letting them negotiate another version.
        Http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 64, UseCookies = false })
        {
            Timeout = TimeSpan.FromSeconds(60),
            DefaultRequestVersion = HttpVersion.Version10,
            DefaultVersionPolicy = HttpVersionPolicy.RequestVersionExact,
        };
    }

    public DevServerHost Host { get; }
    public TestStore Store { get; }
    /// <summary>
    /// The clock the server was started with. When the caller passed its own, this is that same
    /// instance, so moving it moves the server's time.
    /// </summary>
    public ManualTime Time { get; }
    public HttpClient Http { get; }

    /// <summary>Starts a server on a new database of <paramref name="backend"/> (SQLite when null).</summary>
    public static Task<TestServer> StartAsync(Backend? backend = null, ManualTime? time = null,
        Action<DevServerOptions>? configure = null) =>
        StartAsync((backend ?? Backend.Sqlite).NewStore(), owns: true, time, configure);

    /// <summary>Starts a server on <paramref name="store"/>, which outlives it (a restart reuses it).</summary>
    public static Task<TestServer> StartOnAsync(TestStore store, ManualTime? time = null,
        Action<DevServerOptions>? configure = null) =>
        StartAsync(store, owns: false, time, configure);

    private static async Task<TestServer> StartAsync(TestStore store, bool owns, ManualTime? time,
        Action<DevServerOptions>? configure)
    {
        // Without a clock from the caller, the server starts at noon UTC on a fixed day, so
        // results do not depend on when the tests run.
        time ??= new ManualTime(new DateTimeOffset(2025, 3, 1, 12, 0, 0, TimeSpan.Zero));
        // Port 0 lets the system pick a free port, so servers can run side by side; the requests
        // below read the resulting addresses from Host.
        var options = new DevServerOptions { AccountPort = 0, ParamsPort = 0, Time = time };
        store.Configure(options);
        // Runs after the defaults and the store settings, so a test can override either of them.
        configure?.Invoke(options);
        try
        {
            var host = await DevServerHost.StartAsync(options);
            return new TestServer(host, store, owns, time);
        }
        catch
        {
            // A failed start leaves no TestServer whose disposal would release the store, so an
            // owned one is released here. A borrowed store stays with its caller.
            if (owns) store.Dispose();
            throw;
        }
    }

    public Task<Reply> PostAsync(string path, params (string Key, string Value)[] fields) =>
        PostRawAsync(path, Form(fields));

    public async Task<Reply> PostRawAsync(string path, string body, string contentType = "application/x-www-form-urlencoded")
    {
        using var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        // Added without validation so that the header goes out as the test wrote it, including
        // types that are no form at all.
        content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        using var response = await Http.PostAsync(new Uri(Host.AccountAddress, path), content);
        return await ReadAsync(response);
    }

    public async Task<Reply> GetAsync(string path, params (string Key, string Value)[] query)
    {
        var address = new Uri(Host.AccountAddress, query.Length == 0 ? path : path + "?" + Form(query));
        using var response = await Http.GetAsync(address);
        return await ReadAsync(response);
    }

    public async Task<Reply> GetParamsAsync(string key)
    {
        // The key is joined to the path unescaped, so a malformed key reaches the server as the
        // test gives it.
        using var response = await Http.GetAsync(new Uri(Host.ParamsAddress, "gameserver/app/v1/gameParam/" + key));
        return await ReadAsync(response);
    }

    /// <summary>Registers a new device and returns its id.</summary>
    public async Task<string> RegisterAsync(string identifier = "device-1")
    {
        // One identifier fills the three hardware fields, so two devices differ when their
        // identifiers do.
        var reply = (await PostAsync("/app/v1/mobile/register",
            ("imei", identifier), ("androidId", identifier), ("address", identifier),
            ("mobileType", "android"), ("gameCode", Game))).AssertOk();
        return reply.Content.GetProperty("zpUdid").GetString()!;
    }

    public Task<Reply> GuestLoginAsync(string udid, string name, string game = Game) =>
        PostAsync("/app/v1/member/register",
            ("zpUdid", udid), ("platformType", "guest"), ("nikename", name), ("mobileType", "android"), ("gameCode", game));

    /// <summary>A new device logged in as a guest: its device id and account id.</summary>
    public async Task<(string Udid, string Account)> NewPlayerAsync(string name)
    {
        // The device identifier comes from the name: "Ann" registers as "id-Ann", so players with
        // different names get different devices.
        var udid = await RegisterAsync("id-" + name);
        var login = (await GuestLoginAsync(udid, name)).AssertOk();
        return (udid, login.Content.GetProperty("zpAccount").GetString()!);
    }

    /// <summary>
    /// The account id travels in the field called zpUdid, although GuestLoginAsync puts the device
    /// id under that same key. Score and head are strings so that tests can also send text that is
    /// no number.
    /// </summary>
    public Task<Reply> UploadAsync(string account, string name, string score, string head = "1", string rank = "normal",
        string game = Game) =>
        PostAsync("/app/v1/rank/upload",
            ("zpUdid", account), ("userHead", head), ("userName", name), ("rankName", rank), ("userScore", score),
            ("mobileType", "android"), ("gameCode", game));

    public Task<Reply> RankingAsync(string account, bool today, string rank = "normal", string game = Game) =>
        GetAsync(today ? "/app/v1/rank/today" : "/app/v1/rank/total",
            ("zpUdid", account), ("rankName", rank), ("mobileType", "android"), ("gameCode", game));

    public async ValueTask DisposeAsync()
    {
        // The client goes first, then the server, and the store last, because the running server
        // still uses the store.
        Http.Dispose();
        await Host.DisposeAsync();
        if (_ownsStore) Store.Dispose();
    }

    /// <summary>Deletes a folder kept over a restart.</summary>
    public static void DeleteFolder(string folder)
    {
        // A folder that is already gone or still in use raises an IOException, which must not turn
        // a passed test into a failed one.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    // As the game's HTTP helper encodes: key=value pairs in order, percent-encoded, joined by '&'.
    public static string Form((string Key, string Value)[] fields) =>
        string.Join("&", fields.Select(f => Uri.EscapeDataString(f.Key) + "=" + Uri.EscapeDataString(f.Value)));

    private static async Task<Reply> ReadAsync(HttpResponseMessage response)
    {
        var text = await response.Content.ReadAsStringAsync();
        JsonElement json;
        try
        {
            // Clone detaches the element from its document, so the Reply can be read without
            // keeping the document alive.
            json = JsonDocument.Parse(text).RootElement.Clone();
        }
        catch (JsonException)
        {
            throw new Xunit.Sdk.XunitException($"reply is not JSON ({(int)response.StatusCode}): '{text}'");
        }
        // Checked after parsing, so that a server error with a well-formed JSON body fails the
        // test too, even where the test expects a refusal.
        Assert.NotEqual(HttpStatusCode.InternalServerError, response.StatusCode);
        return new Reply(response.StatusCode, text, json);
    }
}
