using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Autoplay;

/// <summary>
/// A tool the autoplayer has no gesture for: it tries what a player would try first, strokes back and
/// forth over the foot, and says in its detail that it is guessing, so a stuck level names the tool.
/// </summary>
public sealed class UnknownToolGesture(Runtime runtime, Finger finger, ToolManager tool) : ToolGesture(runtime, finger, tool)
{
    protected override IEnumerable<object?> Work()
    {
        var foot = Foot?.Node.Position ?? Vector3.Zero;
        var centre = ScreenGeometry.WorldToScreen(foot);
        float reach = MathF.Min(240f, ScreenGeometry.PixelsPerUnit(foot) * 3f);
        for (int stroke = 0; stroke < 6 && Working; stroke++)
        {
            Detail = $"no gesture for the tool {Tool.mode}; trying stroke {stroke + 1} over the foot";
            var path = new[] { centre + new Vector2(-reach, 0), centre + new Vector2(reach, 0), centre + new Vector2(0, reach), centre - new Vector2(0, reach) };
            foreach (var f in Follow(path, 30f, 20f)) yield return f;
            Finger.Lift();
            yield return null;
        }
        foreach (var f in Idle(60)) yield return f;
    }
}
