using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Game.Tests;

/// <summary>The video tools, offered one after another on the end screen; a taken one is handed out by the next level.</summary>
public class VideoToolTests
{
    [Fact]
    public void Each_video_tool_taken_designates_a_showcase_level_of_the_shipped_list_that_hands_it_out()
    {
        using var host = GameFixture.NewHost();
        QingheGame.Install(host.Runtime);
        var levels = GameFixture.NewLevelManager(host.Runtime);
        Assert.True(levels.Configuration!.IsValid, string.Join("\n", levels.Configuration.Faults));
        var reserve = levels.levelConFile._levelDatas;

        var offered = new List<ToolMode>();
        while (levels.GetNextVideoUnclockTool() is { } tool)
        {
            offered.Add(tool.toolMode);
            levels.SetVideoToolUnlock(true); // what the end screen does once the video has played
            Assert.True(tool.isUnclock);
            Assert.True(GameData.DesignatedLevel);
            Assert.Equal(tool.DesignatedLevel, GameData.DesignatedLevelId);
            if (ToolDefinitions.Of(tool.toolMode) is null) continue; // still being built: no showcase yet
            Assert.Contains(reserve[GameData.DesignatedLevelId].toolInfos, t => t.toolMode == tool.toolMode);
        }
        Assert.Equal([ToolMode.GrindingMachine, ToolMode.Orthotics, ToolMode.Poke, ToolMode.Razor], offered);
    }
}
