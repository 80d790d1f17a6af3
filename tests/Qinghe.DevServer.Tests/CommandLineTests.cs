/*
 * Checks how the command line becomes server options, and how the program reports a database path
 * it cannot use. Most tests call CommandLine.Parse directly: it returns options, returns null for
 * help, or throws FormatException on a bad argument. The last test starts the built server as a
 * separate process, because the exit code and the error text can only be seen from outside.
 */
namespace Qinghe.DevServer.Tests;

/// <summary>Reading the command line: defaults, every option, and clear refusals.</summary>
public sealed class CommandLineTests
{
    [Fact]
    public void No_arguments_give_the_default_ports_and_a_database_file()
    {
        var options = CommandLine.Parse([])!;

        Assert.Equal((5180, 5181), (options.AccountPort, options.ParamsPort));
        Assert.Equal("devserver.db", Path.GetFileName(options.DatabasePath));
        Assert.True(Path.IsPathRooted(options.DatabasePath));
        Assert.Empty(options.Params);
    }

    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        var key = "0123456789ABCDEF0123456789abcdef";
        // A parameter is split at its first equals sign, so the value "a=b c" keeps its own. A key
        // before the colon limits the setting to that key; without one the key is empty. An empty
        // value is accepted, though an empty name is refused.
        var options = CommandLine.Parse(["--account-port", "0", "--params-port=6001", "--db", "x/y.db",
            "--param", "ShowBanner=0", $"--param={key}:Note=a=b c", "--param", "Empty="])!;

        Assert.Equal((0, 6001), (options.AccountPort, options.ParamsPort));
        Assert.Equal(Path.GetFullPath("x/y.db"), options.DatabasePath);
        Assert.Equal(new[]
        {
            new ParamSetting("", "ShowBanner", "0"),
            new ParamSetting(key, "Note", "a=b c"),
            new ParamSetting("", "Empty", ""),
        }, options.Params);
    }

    [Fact]
    public void Help_returns_no_options() => Assert.Null(CommandLine.Parse(["--help"]));

    /// <summary>
    /// 65536 is one above the highest port. The last row is a valid port by itself, but it equals
    /// the default of the other port, which is left at 5181.
    /// </summary>
    [Theory]
    [InlineData("--account-port", "65536")]
    [InlineData("--account-port", "-1")]
    [InlineData("--params-port", "http")]
    [InlineData("--db", " ")]
    [InlineData("--param", "novalue")]
    [InlineData("--param", "=1")]
    [InlineData("--param", "bad name=1")]
    [InlineData("--param", "abc:Name=1")]
    [InlineData("--port", "1")]
    [InlineData("--account-port", "5181")]
    public void A_bad_argument_is_refused_with_a_message(string name, string value)
    {
        var e = Assert.Throws<FormatException>(() => CommandLine.Parse([name, value]));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    [Fact]
    public void An_option_without_its_value_is_refused() =>
        Assert.Throws<FormatException>(() => CommandLine.Parse(["--db"]));

    /// <summary>
    /// In the second row the folder "a" does not exist either, but the message must name the file
    /// above it that blocks the path. The {file} mark is filled in at run time, as the temporary
    /// folder differs on each run.
    /// </summary>
    public static TheoryData<string, string> UnusableDatabases => new()
    {
        { "file/devserver.db", "{file} is a file, not a folder" },
        { "file/a/devserver.db", "{file} is a file, not a folder" },
        { "folder", "it is a folder" },
    };

    [Theory]
    [MemberData(nameof(UnusableDatabases))]
    public async Task A_database_file_that_cannot_be_made_is_named_with_its_reason_not_blamed_on_listening(string relative, string reason)
    {
        string root = Directory.CreateTempSubdirectory("qinghe-db-").FullName;
        string file = Path.Combine(root, "file");
        File.WriteAllText(file, "not a folder");
        Directory.CreateDirectory(Path.Combine(root, "folder"));
        string db = Path.Combine(root, relative);

        var start = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Port 0 lets the system pick free ports, so a port already in use cannot be the cause of
        // the failure.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Qinghe.DevServer.dll"), "--db", db, "--account-port", "0", "--params-port", "0" })
            start.ArgumentList.Add(a);
        using var process = System.Diagnostics.Process.Start(start)!;
        // Both streams are read before the wait begins, since a child that fills an unread pipe
        // would block and never exit.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        using (var patience = new CancellationTokenSource(TimeSpan.FromMinutes(2)))
            await process.WaitForExitAsync(patience.Token);

        Assert.Equal(1, process.ExitCode);
        string said = (await errors).Trim();
        // The whole error output is compared, so an extra line such as a stack trace fails the
        // test too.
        Assert.Equal($"devserver: cannot use database {db}: {reason.Replace("{file}", file)}", said);
        Assert.DoesNotContain("listen", await output + said);
    }
}
