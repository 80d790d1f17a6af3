using Qinghe.Engine;
using Qinghe.Game;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game.Tests;

public class RestoreTests
{
    public static TheoryData<FootName, ToolMode[]> HalfDone() => new()
    {
        { FootName.Caucasian, [ToolMode.Scraper] },           // erased pixels come back
        { FootName.Slender, [ToolMode.Foam] },                // the cleared foam comes back whole
        { FootName.SlenderBrown, [ToolMode.Sponge] },
        { FootName.Pointed, [ToolMode.Sprinkler, ToolMode.FootGrinder] }, // the spray's fades and the grinder's clearing both undone
    };

    [Theory]
    [MemberData(nameof(HalfDone))]
    public void A_tool_put_away_before_it_is_done_leaves_the_pictures_exactly_as_they_were(FootName look, ToolMode[] tools)
    {
        using var play = ToolPlay.Start(FootOrientation.sole, look, tools);
        var tool = play.Tool;
        var originals = tool.pixelsInfos.Select(i => OriginalOf(play.Runtime, i.OpSprite!)).ToList();

        play.StopWhen = () => tool.Painter.FillRatio > 0.3f;
        play.SweepRecords(0.6f, 0.3f);
        Assert.InRange(tool.Painter.FillRatio, 0.3f, 0.9f);
        Assert.False(tool.isComplete);
        Assert.Contains(tool.pixelsInfos, i => !i.main_tex!.ReadPixels.SequenceEqual(OriginalOf(play.Runtime, i.OpSprite!).ReadPixels));

        play.Level.currentTool!.SetActive(false); // the level is torn down mid-work

        for (int i = 0; i < tool.pixelsInfos.Count; i++)
            Assert.True(tool.pixelsInfos[i].main_tex!.ReadPixels.SequenceEqual(originals[i].ReadPixels), $"{tool.pixelsInfos[i].OpSprite!.Name} differs");
    }

    /// <summary>The picture an object was given by the art, which the painting tools never touch.</summary>
    private static Texture2D OriginalOf(Runtime runtime, SceneObject obj)
    {
        var name = obj.GetBehaviour<SpriteRenderer>()!.Sprite!.Texture.Name;
        return runtime.Resources.Load<Sprite>(name)!.Texture;
    }
}
