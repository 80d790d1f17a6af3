using Qinghe.Autoplay;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Game.Tests.Autoplay;

public class AutoplayFlowTests
{
    [Fact]
    public void From_a_fresh_install_the_autoplayer_gets_through_start_curtain_washing_tools_and_the_end_screen()
    {
        using var game = new AutoplayGame(footList: GameFixture.SmallFootList);
        var levels = game.Play(1);
        Assert.Single(levels);
        Assert.Equal("foot", levels[0].List);

        // The headless run agrees to the privacy policy by itself, so the services start as in the
        // window and the analytics stand-in keeps its lines in the data folder.
        var lines = File.ReadAllLines(Path.Combine(game.DataFolder, "analytics.jsonl"));
        Assert.Contains(lines, l => l.Contains("\"call\":\"start\"", StringComparison.Ordinal));
    }
}
