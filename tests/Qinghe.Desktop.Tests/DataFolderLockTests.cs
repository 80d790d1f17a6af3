using System.Diagnostics;
using Qinghe.Desktop;

namespace Qinghe.Desktop.Tests;

/// <summary>The host's checks of its data folder, run as the player would start the game: a child process.</summary>
public class DataFolderLockTests
{
    private static readonly TimeSpan Generous = TimeSpan.FromMinutes(2);

    private static ProcessStartInfo Game(params string[] args) =>
        new("dotnet", [Path.Combine(AppContext.BaseDirectory, "Qinghe.dll"), .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };

    private static (int Exit, string Out, string Err) Run(params string[] args)
    {
        using var process = Process.Start(Game(args))!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(Generous), "the game did not exit");
        return (process.ExitCode, output.Result, errors.Result);
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_exits_with_one_line_and_writes_nothing()
    {
        string data = Directory.CreateTempSubdirectory("qinghe-lock-").FullName;
        string settings = Path.Combine(data, "settings.json");
        File.WriteAllText(settings, "{\"version\": 1, \"values\": {\"CoinFloat\": {\"float\": 1413}}}");

        // The first game, playing for as long as it takes.
        using var first = Process.Start(Game("--headless", "--data-dir", data, "--frames", "100000000"))!;
        try
        {
            // The game logs only once it holds the folder; its first line is the sign it has started.
            // (Not awaited: the window tests of this assembly need to stay on the thread they started on.)
            var started = new ManualResetEventSlim(false); // not disposed: late lines still arrive
            first.OutputDataReceived += (_, line) => { if (line.Data is not null) started.Set(); };
            first.ErrorDataReceived += (_, _) => { };
            first.BeginOutputReadLine();
            first.BeginErrorReadLine();
            Assert.True(started.Wait(Generous), "the first game did not start");

            var second = Run("--headless", "--data-dir", data, "--frames", "5");

            Assert.Equal(2, second.Exit);
            Assert.Equal(DataFolderLock.AlreadyRunning(data), second.Err.Trim());
            Assert.Equal("", second.Out);
            // And the lock holds against this process too.
            Assert.Null(DataFolderLock.TryTake(data, out string? error));
            Assert.Equal(DataFolderLock.AlreadyRunning(data), error);
        }
        finally
        {
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }

        // However the first game ended, the folder is free again.
        using var hold = DataFolderLock.TryTake(data, out string? after);
        Assert.NotNull(hold);
        Assert.Null(after);
        Assert.Contains("1413", File.ReadAllText(settings));
    }

    public static TheoryData<string, string> UnusableFolders => new()
    {
        { "file", "it is a file, not a folder" },
        { "file/data", "{file} is a file, not a folder" },
        { "file/a/b", "{file} is a file, not a folder" },
    };

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void A_data_dir_that_is_or_lies_under_a_file_exits_2_naming_the_path_and_the_reason(string relative, string reason)
    {
        string root = Directory.CreateTempSubdirectory("qinghe-dir-").FullName;
        string file = Path.Combine(root, "file");
        File.WriteAllText(file, "not a folder");
        string folder = Path.Combine(root, relative);

        var run = Run("--headless", "--data-dir", folder, "--frames", "5");

        Assert.Equal(2, run.Exit);
        Assert.Equal($"Qinghe cannot use the data folder {folder}: {reason.Replace("{file}", file)}.", run.Err.Trim());
    }
}
