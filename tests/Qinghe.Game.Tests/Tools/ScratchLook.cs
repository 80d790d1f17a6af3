/*
 * Plays the sprinkler and then the grinder on one sole, saving snapshots at chosen fill ratios and
 * printing frame counts; it asserts nothing. StopWhen is replaced before each sweep, because it
 * decides where that sweep ends.
 */
using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game.Tests;

public class ScratchLook
{
    [Fact]
    public void Look_grinder()
    {
        using var play = ToolPlay.Start(FootOrientation.sole, FootName.Mongoloid, ToolMode.Sprinkler, ToolMode.FootGrinder);
        int f0 = play.Host.Frame;
        var t = play.Tool;
        play.StopWhen = () => t.Painter.FillRatio > 0.6f;
        play.SweepRecords(0.5f, 0.5f);
        play.Snapshot("spr_60");
        play.StopWhen = () => t.isComplete;
        play.SweepRecords(0.5f, 0.5f);
        Console.WriteLine($"sprinkler frames {play.Host.Frame - f0}");
        play.Lift();
        play.Host.Step(70);
        // The tool must be fetched again after this wait, since t still refers to the sprinkler.
        play.WaitUntilReady();
        play.Snapshot("grinder_start");
        var g = play.Tool;
        play.StopWhen = () => g.Painter.FillRatio > 0.5f;
        play.SweepRecords(1.1f, 0.4f);
        play.Snapshot("grinder_50");
        // Counted from f0, so this figure includes the sprinkler's frames too.
        Console.WriteLine($"grinder {g.mode} frames {play.Host.Frame - f0}");
    }
}
