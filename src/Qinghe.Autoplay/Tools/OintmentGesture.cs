/*
 * Takes hold of the tool, glides its tip to the wound, then holds the finger down until the tool
 * stops working. The glide phase ends once the tool no longer follows or the wound is gone or
 * inactive.
 */
using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Autoplay;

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
            // Glide yields nothing when the tip is already within 2 pixels; this hold lets frames
            // pass.
            foreach (var f in Hold()) yield return f;
        }
        Detail = "squeezing the tube";
        while (Working) foreach (var f in Hold()) yield return f;
    }
}
