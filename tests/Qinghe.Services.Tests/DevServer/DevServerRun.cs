using Qinghe.DevServer;
using Qinghe.Game;

namespace Qinghe.Services.Tests;

/// <summary>A dev server on free ports with its own database, and a clock the test sets.</summary>
public sealed class DevServerRun : IAsyncDisposable
{
    private DevServerRun(DevServerHost host, string folder, FixedTime time)
    {
        Host = host;
        Folder = folder;
        Time = time;
    }

    public DevServerHost Host { get; }
    public string Folder { get; }
    public FixedTime Time { get; }

    public static async Task<DevServerRun> StartAsync()
    {
        string folder = ServiceRun.NewFolder();
        var time = new FixedTime(new DateTimeOffset(2025, 3, 2, 9, 30, 0, TimeSpan.Zero));
        var host = await DevServerHost.StartAsync(new DevServerOptions
        {
            AccountPort = 0,
            ParamsPort = 0,
            DatabasePath = Path.Combine(folder, "devserver.db"),
            Time = time,
        });
        return new DevServerRun(host, folder, time);
    }

    /// <summary>A game run with consent given, no ad or analytics package, pointed at this server.</summary>
    public ServiceRun Game(string? dataFolder = null)
    {
        var run = new ServiceRun(dataFolder);
        SDKData.Override(run.Runtime, "ACCOUNT_SERVER_URL", Host.AccountAddress.ToString());
        SDKData.Override(run.Runtime, "PARAMS_SERVER_URL", Host.ParamsAddress.ToString());
        run.GiveConsent();
        run.UseConfig(Configs.Nothing);
        return run;
    }

    public async ValueTask DisposeAsync()
    {
        await Host.DisposeAsync();
        try { Directory.Delete(Folder, true); }
        catch (IOException) { }
    }
}

/// <summary>A clock that stands still where the test puts it.</summary>
public sealed class FixedTime(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;
    public override DateTimeOffset GetUtcNow() => Now;
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}
