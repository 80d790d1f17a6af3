using System.Diagnostics;
using Qinghe.Engine;

namespace Qinghe.Game.StandIns;

/// <summary>Opens a web address outside the game.</summary>
public interface IUrlOpener
{
    /// <summary>True when the address was handed to the system.</summary>
    bool Open(string url);
}

/// <summary>
/// Opens http and https addresses with the system's opener (xdg-open, open, explorer), started
/// directly with the address as its one argument, never through a shell. Headless runs and
/// machines without an opener only log the address.
/// </summary>
public sealed class SystemUrlOpener(Runtime runtime) : IUrlOpener
{
    public static IUrlOpener For(Runtime runtime)
    {
        var opener = runtime.GetService<IUrlOpener>();
        if (opener is null) runtime.SetService(opener = new SystemUrlOpener(runtime));
        return opener;
    }

    /// <summary>Whether the text is an absolute http or https address.</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    public bool Open(string url)
    {
        if (!IsWebAddress(url))
        {
            runtime.Log.Error($"Not opened: \"{url}\" is not an http or https address.");
            return false;
        }
        string? opener = runtime.IsHeadless ? null : FindOpener();
        if (opener is null)
        {
            runtime.Log.Info("打开网址(无系统打开程序): " + url);
            return false;
        }
        try
        {
            var start = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
            start.ArgumentList.Add(url);
            using var process = Process.Start(start);
            runtime.Log.Info("打开网址: " + url);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            runtime.Log.Error($"Opening {url} with {opener} failed: {e.Message}");
            return false;
        }
    }

    private static string? FindOpener()
    {
        if (OperatingSystem.IsWindows())
        {
            string explorer = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "explorer.exe");
            return File.Exists(explorer) ? explorer : null;
        }
        string name = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
