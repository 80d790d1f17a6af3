using Qinghe.Engine;
using Qinghe.Game;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game.Tests;

/// <summary>A hand tool on a foot that holds nothing for it hands over with a warning; the level never sticks.</summary>
public class NothingToWorkOnTests
{
    [Theory]
    [InlineData(ToolMode.NailClippers, "no nail piece to clip")]
    [InlineData(ToolMode.Pliers, "the big toe has no ingrown nail")]
    [InlineData(ToolMode.Orthotics, "no crooked toe")]
    [InlineData(ToolMode.Scissors, "no loose skin to snip")]
    [InlineData(ToolMode.Knife, "no callus to slice")]
    [InlineData(ToolMode.Razor, "no clipped nail corner")]
    public void On_a_sole_the_tool_warns_and_the_next_tool_comes_up(ToolMode mode, string warning)
    {
        // The sole has none of the upper face's symptoms; the scraper after it still gets its turn.
        using var play = ToolPlay.StartWith($$"""
            { "levelId": 1, "footType": "sole", "footName": "Caucasian",
              "toolInfos": [ { "toolId": 0, "toolMode": "{{mode}}" }, { "toolId": 1, "toolMode": "Scraper" } ] }
            """, waitForTool: false);
        var tool = play.Level.footTools[0].tools[0].objs!.GetBehaviour<HandTool>()!;
        Assert.False(tool.HasWork);
        Assert.True(play.Host.RunUntil(() => play.Level.currentTool?.GetBehaviour<SmearPixels>() is not null, 180));
        Assert.Contains(play.Runtime.Log.Captured, e => e.Level == LogLevel.Warning && e.Message == $"{mode}: {tool.NothingToDo}; going on to the next tool.");
        Assert.Contains(warning, tool.NothingToDo);
        Assert.False(tool.SceneObject.ActiveSelf);
    }
}
