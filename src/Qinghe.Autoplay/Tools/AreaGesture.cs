using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Autoplay;

/// <summary>The tools that work the foot area by area (<see cref="PolishPoint"/>): sweep rows over the
/// current area until the tool moves on to the next.</summary>
public abstract class AreaGesture(Runtime runtime, Finger finger, ToolManager tool) : FollowerGesture(runtime, finger, tool)
{
    /// <summary>The area the tool is working on now.</summary>
    protected abstract PolishPoint? Area { get; }

    /// <summary>The brush's radius in texels of the area.</summary>
    protected virtual int BrushRadius => Tool.GetBehaviour<Smear>()?.brushRadius ?? 40;

    protected override IEnumerable<object?> Work()
    {
        foreach (var f in TakeHold()) yield return f;
        int pass = 0;
        while (Working)
        {
            var area = Area;
            if (area is null || area.m_SR is null)
            {
                Detail = "no area left; waiting for the tool to finish";
                foreach (var f in Hold()) yield return f;
                continue;
            }
            var patch = new PaintedSprite(area.SceneObject);
            var rect = patch.ScreenRect;
            float brush = MathF.Max(8f, BrushRadius * patch.TexelSize);
            var rows = Coverage.Rows(rect, brush * 1.1f, brush * 0.3f, phase: (pass % 3) * 0.33f);
            Detail = $"area {area.Name}, pass {pass + 1}, progress {ShownProgress:P0}";
            foreach (var point in rows)
                foreach (var f in Glide(point, WorkSpeed, 6f, until: () => Area != area)) yield return f;
            pass++;
        }
    }
}
