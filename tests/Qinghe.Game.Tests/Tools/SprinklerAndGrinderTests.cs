/*
 * Plays a level with the sprinkler and the foot grinder and checks the dead-skin picture they
 * share, first right after the level is built, then frame by frame while the sprinkler is held on
 * one texel. Both tests start their level through ToolPlay, which owns the host and is disposed
 * with the test, and take an opaque texel near the picture's middle as their sample. The spraying
 * test reads the texture from the AfterFrame callback, so that has to be set before the tip moves
 * or early stamps would go unseen.
 */
using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game.Tests;

public class SprinklerAndGrinderTests
{
    /// <summary>An opaque texel of the dead skin near the middle of its picture.</summary>
    private static (int X, int Y) OpaqueTexelNearMiddle(PixelsInfo info)
    {
        int w = info.allcolorOut.Width, h = info.allcolorOut.Height;
        // The search widens as it climbs: radius r scans one row, h/2 + r/2, over the columns w/2
        // - r to w/2 + r. For r = 3 that is the row one above the middle and seven columns.
        for (int r = 0; r < Math.Max(w, h); r++)
            for (int dx = -r; dx <= r; dx++)
            {
                int x = w / 2 + dx, y = h / 2 + r / 2;
                if (x >= 0 && x < w && y < h && info.allcolorOut[x][y]._color.A >= 1f) return (x, y);
            }
        throw new InvalidOperationException("The dead skin has no opaque texel.");
    }

    [Fact]
    public void The_foot_grinder_clears_the_dead_skin_when_the_level_is_built_and_keeps_its_colours()
    {
        using var play = ToolPlay.Start(FootOrientation.sole, FootName.Mongoloid, ToolMode.Sprinkler, ToolMode.FootGrinder);
        var sprinkler = play.Tool;
        var grinder = play.Level.CurrentFoot!.tools[1].objs!.GetBehaviour<SmearPixels>()!;
        var deadSkin = sprinkler.pixelsInfos.Single();
        var grinderRecord = grinder.pixelsInfos.Single();

        // Both tools paint the same object, so they share its own copy of the picture.
        Assert.Same(deadSkin.main_tex, grinderRecord.main_tex);
        var original = play.Runtime.Resources.Load<Sprite>("symptom/Mongoloid/dead_skin")!.Texture;
        Assert.NotSame(original, deadSkin.main_tex);
        // The picture itself starts as clear white; the colours to paint back are held in
        // allcolorOut, which is compared with the untouched asset below.
        Assert.All(deadSkin.main_tex!.GetPixels32(), p => Assert.Equal(new Color32(255, 255, 255, 0), p));
        Assert.True(grinderRecord.AllFilling > 1000);
        Assert.Equal(grinderRecord.AllFilling, deadSkin.AllFilling);
        var (x, y) = OpaqueTexelNearMiddle(grinderRecord);
        Assert.Equal(original.GetPixel(x, y), grinderRecord.allcolorOut[x][y]._color);
        Assert.Equal(new Vector3(4.8f, 4.8f, 4.8f), deadSkin.OpSprite!.Node.LocalScale);
    }

    [Fact]
    public void A_sprayed_opaque_pixel_fades_in_a_tenth_per_stamp_and_counts_at_the_tenth()
    {
        using var play = ToolPlay.Start(FootOrientation.sole, FootName.Mongoloid, ToolMode.Sprinkler, ToolMode.FootGrinder);
        var tool = play.Tool;
        var info = tool.pixelsInfos.Single();
        var (qx, qy) = OpaqueTexelNearMiddle(info);
        var texture = info.main_tex!;
        var alphas = new List<byte>();
        int? countedAfterStamps = null;
        play.AfterFrame = () =>
        {
            byte a = texture.GetPixel32(qx, qy).A;
            // Only changes are stored, and the first entry is the alpha before any stamp, so Count
            // - 1 is the number of stamps seen so far.
            if (alphas.Count == 0 || alphas[^1] != a) alphas.Add(a);
            if (info.allcolorOut[qx][qy].isFilling) countedAfterStamps ??= alphas.Count - 1;
        };

        var target = ToolPlay.WorldAt(info.OpSprite!, qx, qy);
        play.MoveTipTo(target, 0.05f);
        play.Hold(20);

        var expected = new List<byte> { 0 };
        float step = 0;
        for (int k = 1; k <= 10; k++)
        {
            // Summed in float like a running alpha, not taken as k * 0.1f, so rounding builds up
            // over the ten steps.
            step += 0.1f;
            expected.Add((info.allcolorOut[qx][qy]._color with { A = step }).ToColor32().A);
        }
        Assert.Equal(expected, alphas);
        Assert.Equal(new Color(1, 1, 1, 0.1f).ToColor32().A, alphas[1]); // the first stamp shows it at a tenth
        Assert.Equal(10, countedAfterStamps);                             // counted with the tenth stamp, not before
        Assert.Equal(255, alphas[^1]);
    }
}
