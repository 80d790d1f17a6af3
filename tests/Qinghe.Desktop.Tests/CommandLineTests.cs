/*
 * Checks how command-line options are parsed and what the program prints and returns for help and
 * for a bad option. The parsing tests call CommandLine.Parse directly and look at the options it
 * returns or at its error text, which is null on success. The last test starts the built program
 * instead, since exit status and output streams exist only there.
 */
using System.Diagnostics;

namespace Qinghe.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // The language is given in lower case but expected as "English", so parsing must settle on
        // one spelling.
        var c = CommandLine.Parse(["--headless", "--frames", "30", "--seed", "42", "--data-dir", "/tmp/q", "--screenshot", "out.png",
            "--size", "720x1280", "--autoplay", "--shop", "--pacing", "--levels", "3", "--validate", "--dev-panel", "--language", "english", "--help"], out var error);
        Assert.Null(error);
        // Compared as a whole, so an option that also changed another one would fail. A new option
        // belongs both in the arguments and here.
        Assert.Equal(new CommandLine
        {
            Headless = true, Frames = 30, Seed = 42, DataDir = "/tmp/q", ScreenshotPath = "out.png", Size = (720, 1280),
            Autoplay = true, Shop = true, Pacing = true, Levels = 3, Validate = true, DevPanel = true, Language = "English", Help = true,
        }, c);
    }

    [Fact]
    public void No_options_mean_the_window_at_its_usual_size()
    {
        var c = CommandLine.Parse([], out var error);
        Assert.Null(error);
        Assert.Equal(new CommandLine(), c);
    }

    /// <summary>
    /// An option at the end of the line has no value and is reported as 'nothing'. The row 99x500
    /// lies just under the minimum width, and -3 shows that a sign is refused.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames needs a whole number, got 'nothing'.")]
    [InlineData("--frames x", "--frames needs a whole number, got 'x'.")]
    [InlineData("--seed -3", "--seed needs a whole number, got '-3'.")]
    [InlineData("--size 99x500", "--size needs WIDTHxHEIGHT of at least 100x100, got '99x500'.")]
    [InlineData("--size 540", "--size needs WIDTHxHEIGHT of at least 100x100, got '540'.")]
    [InlineData("--size", "--size needs WIDTHxHEIGHT of at least 100x100, got 'nothing'.")]
    [InlineData("--data-dir", "--data-dir needs a folder.")]
    [InlineData("--screenshot", "--screenshot needs a file path.")]
    [InlineData("--fullscreen", "Unknown option '--fullscreen'.")]
    [InlineData("--language Japanese", "--language needs Chinese or English, got 'Japanese'.")]
    [InlineData("--language", "--language needs Chinese or English, got 'nothing'.")]
    public void Bad_options_name_what_is_wrong(string args, string message)
    {
        // Split at single spaces, so a row cannot hold a value that contains one.
        CommandLine.Parse(args.Split(' '), out var error);
        Assert.Equal(message, error);
    }

    [Fact]
    public void Sizes_accept_either_x()
    {
        Assert.Equal((600, 1000), CommandLine.Parse(["--size", "600X1000"], out _).Size);
    }

    /// <summary>
    /// Asking for help is a success: status 0, usage on standard output, nothing on the error
    /// stream. An unknown option ends with status 2 and puts the usage on the error stream; its
    /// expectedOut is not looked at.
    /// </summary>
    [Theory]
    [InlineData("--help", 0, "usage: Qinghe")]
    [InlineData("-h", 0, "usage: Qinghe")]
    [InlineData("--fullscreen", 2, "")]
    public void Help_prints_the_usage_and_succeeds(string arg, int status, string expectedOut)
    {
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "Qinghe.dll"), arg])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        // Synchronous on purpose: the window tests of this assembly must stay on the thread that made
        // the first window, and an awaited test would move the rest of the run to another thread.
        // The texts are a few lines, far below what would fill a pipe.
        string output = process.StandardOutput.ReadToEnd();
        string errors = process.StandardError.ReadToEnd();
        // Both reads above return only once the program has closed its streams, so this wait
        // covers just the last moment before it exits, and makes ExitCode available.
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(2)), "the game did not exit");
        Assert.Equal(status, process.ExitCode);
        if (status == 0)
        {
            Assert.StartsWith(expectedOut, output);
            Assert.Equal("", errors);
        }
        else Assert.Contains("usage: Qinghe", errors);
    }
}
