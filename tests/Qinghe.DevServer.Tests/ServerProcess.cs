using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Qinghe.DevServer.Tests;

/// <summary>The dev server as a separate process, so a test can kill it outright.</summary>
internal sealed partial class ServerProcess : IDisposable
{
    private readonly Process _process;

    private ServerProcess(Process process, Uri account)
    {
        _process = process;
        AccountAddress = account;
    }

    public Uri AccountAddress { get; }

    /// <summary>Starts the built server on free ports with the database named by <paramref name="connectionString"/>
    /// (passed through the setting, as an operator would keep a password off the command line).</summary>
    public static async Task<ServerProcess> StartAsync(string connectionString)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Qinghe.DevServer.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        foreach (var a in new[] { "--account-port", "0", "--params-port", "0" }) start.ArgumentList.Add(a);
        start.Environment[CommandLine.DatabaseSetting] = connectionString;
        var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the dev server");
        var ready = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            output.Enqueue(e.Data);
            var m = Listening().Match(e.Data);
            if (m.Success) ready.TrySetResult(new Uri(m.Groups[1].Value + "/"));
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) output.Enqueue(e.Data); };
        process.Exited += (_, _) => ready.TrySetException(new InvalidOperationException(
            "dev server exited before listening: " + string.Join(" | ", output)));
        process.EnableRaisingEvents = true;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            return new ServerProcess(process, await ready.Task.WaitAsync(TimeSpan.FromSeconds(90)));
        }
        catch
        {
            Kill(process);
            throw;
        }
    }

    /// <summary>Ends the process at once, requests in flight and all.</summary>
    public void Kill() => Kill(_process);

    public void Dispose()
    {
        Kill(_process);
        _process.Dispose();
    }

    private static void Kill(Process process)
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(30_000);
        }
        catch (InvalidOperationException)
        {
        }
    }

    [GeneratedRegex(@"account server listening on (http://\S+)")]
    private static partial Regex Listening();
}
