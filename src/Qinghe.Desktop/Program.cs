using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out string? error);
        if (error is not null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        var runtimeOptions = QingheGame.CreateOptions(DataFolders.Resolve(options.DataDir), options.Seed, headless: true, logToConsole: true, args);
        using var host = new HeadlessHost(runtimeOptions, QingheGame.Install, QingheGame.FirstScene);
        host.Step(options.Frames ?? 120);
        Console.WriteLine($"ran {host.Frame} frames headless");
        return 0;
    }
}
