using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Game.Tests.Autoplay;

/// <summary>Every level the game ships, of both lists, played by touch from its start screen to its end screen.</summary>
public class LevelListTests
{
    public static TheoryData<int> FootLevels => Indices(GameConfiguration.FootLevelsAsset);
    public static TheoryData<int> ReserveLevels => Indices(GameConfiguration.ReserveLevelsAsset);

    private static TheoryData<int> Indices(string asset)
    {
        var data = new TheoryData<int>();
        int count = AutoplayGame.Config<LevelConFile>(asset)?._levelDatas.Count ?? 0;
        for (int i = 0; i < count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(FootLevels))]
    public void Each_level_of_the_foot_list_is_played_to_its_end_screen(int index)
    {
        // A player who has every tool: the level keeps its tools or drops some at random, as the game decides.
        using var game = new AutoplayGame(seed: 100 + index, settings: s =>
        {
            s.SetInt("LevelFootId", index);
            AutoplayGame.UnlockEveryTool(s);
        });
        var ends = game.CountEndScreens();
        var level = game.Play(1).Single();

        Assert.Equal(("foot", index), (level.List, level.Index));
        var configured = AutoplayGame.Config<LevelConFile>(GameConfiguration.FootLevelsAsset)!._levelDatas[index];
        Assert.Equal(configured.footToots.Count, level.Feet);
        Assert.All(level.Tools, foot => Assert.NotEmpty(foot));
        Assert.Equal(1, ends.Value);
        Assert.InRange(level.Earned, 150, 199);
    }

    [Theory]
    [MemberData(nameof(ReserveLevels))]
    public void Each_level_of_the_reserve_list_is_played_to_its_end_screen_with_every_tool_it_names(int index)
    {
        // A reserve level is the one designated after an unlock; nothing is dropped from it.
        using var game = new AutoplayGame(readNewLevel: false, seed: 200 + index, settings: s =>
        {
            s.SetInt("DesignatedLevel", 1);
            s.SetInt("DesignatedLevelId", index);
        });
        var ends = game.CountEndScreens();
        var level = game.Play(1).Single();

        var configured = AutoplayGame.Config<LevelConFile>(GameConfiguration.ReserveLevelsAsset)!._levelDatas[index];
        Assert.Equal(("reserve", index), (level.List, level.Index));
        Assert.Equal(configured.toolInfos.OrderBy(t => t.toolId).Select(t => t.toolMode.ToString()), level.Tools.Single());
        Assert.Equal(1, ends.Value);
    }
}
