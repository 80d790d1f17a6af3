using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;
using Qinghe.DevServer;

DevServerOptions? options;
try
{
    options = CommandLine.Parse(args);
}
catch (FormatException e)
{
    Console.Error.WriteLine($"devserver: {e.Message}");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
if (options is null)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}

options.ConfigureLogging = logging => logging
    .AddSimpleConsole(console => { console.SingleLine = true; console.TimestampFormat = "HH:mm:ss "; })
    .SetMinimumLevel(LogLevel.Information);

if (options.PostgresConnectionString is null && CommandLine.DatabaseFileProblem(options.DatabasePath) is { } problem)
{
    Console.Error.WriteLine($"devserver: cannot use database {options.DatabasePath}: {problem}");
    return 1;
}

DevServerHost host;
try
{
    host = await DevServerHost.StartAsync(options);
}
catch (IOException e)
{
    // Kestrel reports a port in use as an IOException.
    Console.Error.WriteLine($"devserver: could not listen: {e.Message}");
    return 1;
}
catch (Exception e) when (e is InvalidOperationException or System.Data.Common.DbException or UnauthorizedAccessException
    or TimeoutException or System.Net.Sockets.SocketException)
{
    Console.Error.WriteLine($"devserver: could not start with database {options.DatabaseTarget.Describe()}: {e.Message}");
    return 1;
}

Console.WriteLine($"database {host.DatabaseDescription}");
Console.WriteLine($"account server listening on {host.AccountAddress.GetLeftPart(UriPartial.Authority)}");
Console.WriteLine($"params server listening on {host.ParamsAddress.GetLeftPart(UriPartial.Authority)}");
Console.WriteLine("press Ctrl+C to stop");
Console.Out.Flush();

using var stop = new CancellationTokenSource();
void OnSignal(PosixSignalContext context)
{
    context.Cancel = true; // stop in order below, so the database is checkpointed and closed
    stop.Cancel();
}
using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
try
{
    await Task.Delay(Timeout.Infinite, stop.Token);
}
catch (OperationCanceledException)
{
}
await host.StopAsync();
Console.WriteLine("stopped");
return 0;
