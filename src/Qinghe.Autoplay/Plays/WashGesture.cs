using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Autoplay;

/// <summary>The washing before the first tool: follow the hint hand.</summary>
public sealed class WashGesture(Runtime runtime, Finger finger, WashFeet wash) : Play(runtime, finger)
{
    public override string Name => "wash the foot";

    public static Play For(Runtime runtime, Finger finger, WashFeet wash) => new WashGesture(runtime, finger, wash);

    public override IEnumerable<object?> Run()
    {
        Detail = $"waiting on {wash.Name}";
        foreach (var f in Idle(30)) yield return f;
    }
}
