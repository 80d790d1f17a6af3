/*
 * Runs two web servers, one for accounts and rankings and one for online parameters, over a single
 * shared database. StartAsync is the way to get an instance: it validates the options, opens the
 * database, stores the given parameters, builds and maps both applications and starts them in
 * turn. The constructor then reads the addresses they bound. Whoever holds the host owns all three
 * resources and releases them with StopAsync or DisposeAsync, servers before database, because
 * their handlers use it.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Qinghe.DevServer.Account;
using Qinghe.DevServer.Params;
using Qinghe.DevServer.Storage;
using Qinghe.DevServer.Wire;

namespace Qinghe.DevServer;

/// <summary>The account/leaderboard server and the parameter server, running on 127.0.0.1 over one database.</summary>
public sealed class DevServerHost : IAsyncDisposable
{
    private readonly WebApplication _account;
    private readonly WebApplication _params;
    private readonly Database _db;
    /// <summary>
    /// Set before the first await in StopAsync, so stopping and then disposing releases everything
    /// just once.
    /// </summary>
    private bool _stopped;

    /// <summary>
    /// Both servers must already be running, since a port given as 0 becomes a real number only
    /// once the server has bound it.
    /// </summary>
    private DevServerHost(WebApplication account, WebApplication @params, Database db)
    {
        _account = account;
        _params = @params;
        _db = db;
        AccountAddress = BoundAddress(account);
        ParamsAddress = BoundAddress(@params);
    }

    /// <summary>Base address of the account and leaderboard server, e.g. http://127.0.0.1:5180/.</summary>
    public Uri AccountAddress { get; }

    /// <summary>Base address of the online-parameter server.</summary>
    public Uri ParamsAddress { get; }

    /// <summary>The database in use: the file's full path, or the PostgreSQL server and database (no password).</summary>
    public string DatabaseDescription => _db.Description;

    /// <summary>Opens (or creates) the database, stores the given parameters and starts both servers.</summary>
    public static async Task<DevServerHost> StartAsync(DevServerOptions options, CancellationToken cancellationToken = default)
    {
        // Comes before the database is opened, so refused options leave nothing to clean up.
        Validate(options);
        var db = Database.Open(options.DatabaseTarget, options.Time);
        WebApplication? account = null, @params = null;
        try
        {
            var paramStore = new ParamStore(db);
            // Stored before either server listens, so the first request already sees them.
            if (options.Params.Count > 0) await paramStore.SetAsync(options.Params);

            account = Build(options, options.AccountPort, "Qinghe.DevServer.Account", db);
            new AccountApi(new AccountStore(db), new ScoreStore(db), options.Time, options.MaxBodyBytes, account.Logger).Map(account);
            @params = Build(options, options.ParamsPort, "Qinghe.DevServer.Params", db);
            new ParamsApi(paramStore).Map(@params);

            await account.StartAsync(cancellationToken);
            // If this port is taken, the account server is already running, and the catch below
            // takes it down again.
            await @params.StartAsync(cancellationToken);
            return new DevServerHost(account, @params, db);
        }
        catch
        {
            // Either server may still be null when an earlier step failed. The database goes last
            // because the servers use it, and the bare throw keeps the first error and its stack
            // trace.
            if (account is not null) await account.DisposeAsync();
            if (@params is not null) await @params.DisposeAsync();
            db.Dispose();
            throw;
        }
    }

    /// <summary>Stops both servers, letting requests under way finish, and closes the database.</summary>
    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        if (_stopped) return;
        _stopped = true;
        try
        {
            await _account.StopAsync(cancellationToken);
            await _params.StopAsync(cancellationToken);
        }
        finally
        {
            // In a finally block so that a stop that fails or is cancelled still releases the
            // servers and the database.
            await _account.DisposeAsync();
            await _params.DisposeAsync();
            _db.Dispose();
        }
    }

    public async ValueTask DisposeAsync() => await StopAsync();

    /// <summary>
    /// Repeats the port checks of the command line because options can also be made in code and
    /// passed straight to StartAsync. The database path matters only when there is no PostgreSQL
    /// connection string.
    /// </summary>
    private static void Validate(DevServerOptions options)
    {
        if (options.AccountPort is < 0 or > 65535) throw new ArgumentOutOfRangeException(nameof(options), "account port must be 0..65535");
        if (options.ParamsPort is < 0 or > 65535) throw new ArgumentOutOfRangeException(nameof(options), "params port must be 0..65535");
        if (options.AccountPort != 0 && options.AccountPort == options.ParamsPort)
            throw new ArgumentException("the account and params servers need different ports", nameof(options));
        if (options.MaxBodyBytes < 1024) throw new ArgumentOutOfRangeException(nameof(options), "body limit must be at least 1024 bytes");
        if (options.PostgresConnectionString is null && string.IsNullOrWhiteSpace(options.DatabasePath)) throw new ArgumentException("database path is empty", nameof(options));
        foreach (var p in options.Params) ParamSettingParser.Check(p);
    }

    private static WebApplication Build(DevServerOptions options, int port, string name, Database db)
    {
        // The empty builder brings no server, routing or logging providers of its own, so whatever
        // the application needs has to be added below.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(options.BindAddress, port);
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = options.MaxBodyBytes;
            kestrel.Limits.MaxRequestLineSize = 8 * 1024;
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
        });
        builder.Services.AddRoutingCore();
        // Limits how long a stop waits for requests under way.
        builder.Services.Configure<Microsoft.Extensions.Hosting.HostOptions>(host => host.ShutdownTimeout = options.ShutdownTimeout);
        builder.Services.Configure<FormOptions>(form =>
        {
            form.ValueCountLimit = 64;
            form.KeyLengthLimit = 256;
            form.ValueLengthLimit = (int)options.MaxBodyBytes;
        });
        // Runs before the filter below is added: among equally specific logging rules the last one
        // applies, so the filter holds against a caller's own rule for "Microsoft".
        options.ConfigureLogging?.Invoke(builder.Logging);
        // Framework request lines hold the query string, and the ranking queries carry account ids.
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        var app = builder.Build();
        RequestLog.Use(app);
        Health.Map(app, db);
        return app;
    }

    private static Uri BoundAddress(WebApplication app)
    {
        var address = app.Urls.FirstOrDefault() ?? throw new InvalidOperationException("server bound no address");
        return new Uri(address.EndsWith('/') ? address : address + "/");
    }
}
