using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Autoplay;

/// <summary>
/// The washing before the first tool, done as the hint hand shows it: drag the bath ball into the
/// basin ("tips"), touch to lower the leg ("drag"), tap the drain ("click"). While the hand is
/// away the finger rests; the hand comes back when a step still waits.
/// </summary>
public sealed class WashGesture(Runtime runtime, Finger finger, WashFeet wash) : Play(runtime, finger)
{
    /// <summary>Frames to let the wash answer a gesture before looking at the hand again.</summary>
    public const int AnswerFrames = 20;

    public override string Name => "wash the foot";

    private string? _waitedFor;

    private string Hand => wash.hand is { } h && h.SceneObject.ActiveInHierarchy ? h.CurrentStateName ?? "" : "hidden";

    private Vector2 Basin => ScreenGeometry.UIToScreen(wash.GetBehaviourInParent<Canvas>(), wash.Node.Position);

    public override IEnumerable<object?> Run()
    {
        while (wash.SceneObject.ActiveInHierarchy)
        {
            switch (Hand)
            {
                case "tips" when Ball() is { } ball:
                    Detail = "dragging the bath ball into the water";
                    foreach (var f in Drag(ball, Basin, frames: 24, holdAtEnd: 4)) yield return f;
                    foreach (var f in Idle(AnswerFrames)) yield return f;
                    break;
                case "drag":
                    Detail = "touching to lower the leg";
                    foreach (var f in Tap(Basin + new Vector2(0, 300))) yield return f;
                    foreach (var f in Idle(AnswerFrames)) yield return f;
                    break;
                case "click" when ScreenGeometry.TapPoint(wash.click) is { } drain:
                    Detail = "tapping the drain";
                    foreach (var f in Tap(drain)) yield return f;
                    foreach (var f in Idle(AnswerFrames)) yield return f;
                    break;
                default:
                    // Said again only when the hand changes: the wait is checked every frame.
                    var hand = Hand;
                    if (!ReferenceEquals(hand, _waitedFor)) Detail = $"waiting for the hint hand (it shows {_waitedFor = hand})";
                    yield return null;
                    break;
            }
        }
    }

    /// <summary>Where the ball shows: the middle of its picture.</summary>
    private Vector2? Ball()
    {
        var picture = wash._ball?.GetBehaviour<UIRect>() ?? wash.ball?.rect;
        return picture is null || !picture.SceneObject.ActiveInHierarchy ? null : ScreenGeometry.Center(ScreenGeometry.ScreenRect(picture));
    }
}
