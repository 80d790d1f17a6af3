using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Autoplay;

/// <summary>
/// The gesture of the tools that ride under the finger one to one (the brushes, the machine, the
/// towel, the poke, the ointment): wait until the tool has slid in and taken hold of the finger, then
/// glide the tip where it has to go. A finger movement moves the tip by as much on the screen, so
/// each frame the finger moves by what is left to go.
/// </summary>
public abstract class FollowerGesture(Runtime runtime, Finger finger, ToolManager tool) : ToolGesture(runtime, finger, tool)
{
    /// <summary>Tip speed while working, screen pixels per frame.</summary>
    protected virtual float WorkSpeed => 26f;

    private MoveTool? Mover => Tool.GetBehaviour<MoveTool>();

    /// <summary>Waits until the tool follows the finger, then puts the finger down fresh so it is followed.</summary>
    protected IEnumerable<object?> TakeHold()
    {
        Detail = "waiting for the tool to slide in";
        for (int i = 0; i < 400 && Working && Mover is { follow: false }; i++) yield return null;
        Finger.Lift();
        yield return null;
        foreach (var f in Grab()) yield return f;
    }

    /// <summary>Moves the tip to a screen point; ends within <paramref name="tolerance"/>, when the tool stops, or after <paramref name="maxFrames"/>.</summary>
    protected IEnumerable<object?> Glide(Vector2 goal, float speed, float tolerance = 6f, int maxFrames = 400, Func<bool>? until = null)
    {
        for (int frame = 0; frame < maxFrames && Working && until?.Invoke() != true; frame++)
        {
            var error = goal - Tip;
            if (error.Length() <= tolerance) yield break;
            var step = error.Length() > speed ? Vector2.Normalize(error) * speed : error;
            if (step.Length() > MaxFingerStep) step *= MaxFingerStep / step.Length();
            // The tool stops following while the finger is over the UI: take hold again elsewhere first.
            if (Finger.IsDown && !ScreenGeometry.IsOffTheUI(Finger.Position + step))
                foreach (var f in Regrab(step)) yield return f;
            foreach (var f in MoveFinger(step)) yield return f;
        }
    }
}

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

public sealed class HairbrushGesture(Runtime runtime, Finger finger, ToolManager tool) : AreaGesture(runtime, finger, tool)
{
    protected override PolishPoint? Area => (Tool as SmearToolBase)?.useTarget;
}

public sealed class RubGesture(Runtime runtime, Finger finger, ToolManager tool) : AreaGesture(runtime, finger, tool)
{
    protected override PolishPoint? Area => (Tool as SmearToolBase)?.useTarget;
}

/// <summary>The machine grinds only with the head on the area and the finger down.</summary>
public sealed class GrindingMachineGesture(Runtime runtime, Finger finger, ToolManager tool) : AreaGesture(runtime, finger, tool)
{
    protected override PolishPoint? Area => (Tool as GrindingMachine)?.useTarget;
}

public sealed class PokeGesture(Runtime runtime, Finger finger, ToolManager tool) : AreaGesture(runtime, finger, tool)
{
    protected override PolishPoint? Area => (Tool as Poke)?.useTarget;
}

/// <summary>The towel is held on the foot until its steam has done its work.</summary>
public sealed class TowelGesture(Runtime runtime, Finger finger, ToolManager tool) : FollowerGesture(runtime, finger, tool)
{
    protected override IEnumerable<object?> Work()
    {
        foreach (var f in TakeHold()) yield return f;
        Detail = "holding the hot towel on the foot";
        while (Working) foreach (var f in Hold()) yield return f;
    }
}

/// <summary>The nozzle goes onto the wound, then the finger squeezes until the cream is on.</summary>
public sealed class OintmentGesture(Runtime runtime, Finger finger, ToolManager tool) : FollowerGesture(runtime, finger, tool)
{
    protected override IEnumerable<object?> Work()
    {
        foreach (var f in TakeHold()) yield return f;
        var ointment = Tool as Ointment;
        var move = Tool.GetBehaviour<MoveTool>();
        while (Working && move is { follow: true } && ointment?.target is { } wound && wound.ActiveInHierarchy)
        {
            Detail = "taking the nozzle to the wound";
            foreach (var f in Glide(ScreenGeometry.WorldToScreen(wound.Node.Position), WorkSpeed * 0.6f, 2f, 60)) yield return f;
            foreach (var f in Hold()) yield return f;
        }
        Detail = "squeezing the tube";
        while (Working) foreach (var f in Hold()) yield return f;
    }
}
