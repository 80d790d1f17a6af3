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
