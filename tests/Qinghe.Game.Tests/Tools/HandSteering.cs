using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Game.Tests;

/// <summary>
/// Steering a hand tool as a player does: the tool follows the finger one to one through the camera
/// that shows it, so each frame the finger moves by the screen distance the tip still has to go.
/// </summary>
internal static class HandSteering
{
    private const float EdgeMargin = 40f;

    public static void MoveTipTo(this ToolPlay play, HandTool tool, Vector2 target, float unitsPerFrame = 0.2f, int maxFrames = 900, Func<bool>? stop = null)
    {
        play.EnsurePressed();
        for (int i = 0; i < maxFrames && stop?.Invoke() != true; i++)
        {
            var tip = tool.ToolPoint;
            var error = target - tip;
            if (error.Length() < 0.02f) return;
            var step = error.Length() > unitsPerFrame ? Vector2.Normalize(error) * unitsPerFrame : error;
            var a = ToolCameras.WorldToScreen(new Vector3(tip, 0));
            var b = ToolCameras.WorldToScreen(new Vector3(tip + step, 0));
            var pointer = play.Host.Pointer + new Vector2(b.X - a.X, b.Y - a.Y);
            if (pointer.X < EdgeMargin || pointer.X > 1080 - EdgeMargin || pointer.Y < EdgeMargin || pointer.Y > 1920 - EdgeMargin)
            {
                play.Lift();
                play.Host.MoveTo(540, 800);
                play.Host.Press(play.Host.Pointer);
                play.Step(2);
                continue;
            }
            play.Host.MoveTo(pointer);
            play.Step();
        }
    }

    /// <summary>Moves the finger by a world displacement of the tool, straight, over some frames.</summary>
    public static void Drag(this ToolPlay play, HandTool tool, Vector2 by, int frames)
    {
        play.EnsurePressed();
        var start = tool.ToolPoint;
        for (int i = 1; i <= frames; i++) play.MoveTipTo(tool, start + by * (i / (float)frames), MathF.Max(0.05f, by.Length() / frames * 1.5f), 3);
    }
}
