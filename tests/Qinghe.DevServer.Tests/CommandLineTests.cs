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
}
