using Qinghe.Engine;

namespace Qinghe.Autoplay;

/// <summary>
/// Presses one button the way a person does: waits until it is shown, takes input and is not covered,
/// taps its middle, then gives the game a moment to answer before it would tap again.
/// </summary>
public sealed class ButtonPlay(Runtime runtime, Finger finger, string name, Func<Button?> find) : Play(runtime, finger)
{
    /// <summary>Frames to wait after a tap before trying again (a button that did not react).</summary>
    public const int AnswerFrames = 30;

    public override string Name => name;

    public override IEnumerable<object?> Run()
    {
        Detail = "waiting for the button";
        System.Numerics.Vector2? at;
        while ((at = ScreenGeometry.TapPoint(find())) is null) yield return null;
        Detail = $"tapping at ({at.Value.X:0}, {at.Value.Y:0})";
        foreach (var f in Tap(at.Value)) yield return f;
        Detail = "waiting for the game to answer";
        foreach (var f in Idle(AnswerFrames)) yield return f;
    }
}
