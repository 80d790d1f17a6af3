using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game.Tests;

public class ScratchLook
{
    [Theory]
    [InlineData(ToolMode.Sprinkler, "Mongoloid")]
    [InlineData(ToolMode.Sponge, "Pointed")]
    [InlineData(ToolMode.Foam, "Slender")]
    public void Look(ToolMode mode, string look)
    {
        var tools = mode == ToolMode.Sprinkler ? new[] { ToolMode.Sprinkler, ToolMode.FootGrinder } : mode == ToolMode.Foam ? new[] { ToolMode.Foam, ToolMode.Sponge } : new[] { mode };
        using var play = ToolPlay.Start(FootOrientation.sole, Enum.Parse<FootName>(look), tools);
        play.Host.Step();
        play.Snapshot(mode + "_0");
        var area = ToolPlay.BoundsOf(play.Tool.pixelsInfos[0].OpSprite!);
        play.Trace(ToolPlay.Rows(new RectF(area.X, area.Y + area.Height * 0.5f, area.Width, area.Height * 0.3f), 1.2f), 0.12f);
        play.Snapshot(mode + "_1");
        Console.WriteLine($"{mode} fill {play.Tool.Painter.FillRatio} {string.Join(",", play.Runtime.Log.Captured.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).Take(10))}");
    }
}
