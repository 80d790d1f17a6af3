using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game.Tests;

public class TrimmingTests
{
    [Fact]
    public void The_clippers_cut_every_nail_piece_in_toe_order_each_half_a_second_after_snapping_on()
    {
        using var play = ToolPlay.Start(FootOrientation.surface, FootName.Caucasian, ToolMode.NailClippers);
        var tool = play.Current<NailClippers>();
        Assert.Equal(5, tool.tagTrans.Count);
        Assert.All(tool.tagTrans, p => Assert.True(p.SceneObject.ActiveInHierarchy));
        var row = (ToolImageScript)UIManager.instance!.ToolRow!.FindEntry(ToolMode.NailClippers)!;
        Assert.Equal((0, 5), (row._current, row._max));

        for (int i = 0; i < tool.tagTrans.Count; i++)
        {
            var piece = tool.tagTrans[i];
            Assert.All(tool.tagTrans.Skip(i), p => Assert.True(p.SceneObject.ActiveSelf));
            play.MoveTipTo(tool, ToolPlay.Xy(piece.Position), stop: () => !tool.moveTool!.follow);
            // Snapped on: the clippers stay on the piece while they clip.
            Assert.False(tool.moveTool!.follow);
            Assert.True(piece.SceneObject.ActiveSelf);
            play.Host.StepSeconds(NailClippers.ClipSeconds - 0.05f);
            Assert.True(piece.SceneObject.ActiveSelf);
            Assert.True(play.Host.RunUntil(() => !piece.SceneObject.ActiveSelf, 10));
            Assert.Equal(i + 1, row._current);
            if (i < 4) Assert.Equal($"{i + 1}/5", row.txt_Schedule!.Content);
            if (i == 1) play.Snapshot("nail_clippers_clipping");
        }
        Assert.True(row.IsDone);
        play.Lift();
        Assert.True(play.Host.RunUntil(() => GameManager.instance!.GameState == GameState.End, 400));
    }
}
