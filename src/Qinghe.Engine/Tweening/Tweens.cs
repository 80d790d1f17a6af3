using System.Numerics;

namespace Qinghe.Engine;

/// <summary>
/// Making and stopping tweens: <c>node.TweenMove(target, 0.5f).SetEase(Ease.OutQuad).OnComplete(...)</c>,
/// <c>renderer.TweenFade(0, 2).OnComplete(() =&gt; obj.SetActive(false))</c>, <c>Tweens.Float(0, 1, 3, v =&gt; fill = v)</c>.
/// The ease is linear unless set. Node tweens are found again by their node (or its scene object),
/// tint tweens by their tint.
/// </summary>
public static class Tweens
{
    // ---- nodes ----

    /// <summary>Moves the node's world position to <paramref name="target"/>.</summary>
    public static Tween TweenMove(this Node node, Vector3 target, float duration) => ForNode(node, TweenKind.Move, new Vector4(target, 0), duration);
    /// <summary>Moves the node's world x to <paramref name="x"/>.</summary>
    public static Tween TweenMoveX(this Node node, float x, float duration) => ForNode(node, TweenKind.Move, new Vector4(x, 0, 0, 0), duration, TrackComponents.X);
    /// <summary>Moves the node's world y to <paramref name="y"/>.</summary>
    public static Tween TweenMoveY(this Node node, float y, float duration) => ForNode(node, TweenKind.Move, new Vector4(0, y, 0, 0), duration, TrackComponents.Y);
    /// <summary>Moves the node's local position to <paramref name="target"/>.</summary>
    public static Tween TweenLocalMove(this Node node, Vector3 target, float duration) => ForNode(node, TweenKind.LocalMove, new Vector4(target, 0), duration);
    /// <summary>Moves the node's local x to <paramref name="x"/>.</summary>
    public static Tween TweenLocalMoveX(this Node node, float x, float duration) => ForNode(node, TweenKind.LocalMove, new Vector4(x, 0, 0, 0), duration, TrackComponents.X);
    /// <summary>Moves the node's local y to <paramref name="y"/>.</summary>
    public static Tween TweenLocalMoveY(this Node node, float y, float duration) => ForNode(node, TweenKind.LocalMove, new Vector4(0, y, 0, 0), duration, TrackComponents.Y);
    /// <summary>Scales the node's local scale to <paramref name="target"/>.</summary>
    public static Tween TweenScale(this Node node, Vector3 target, float duration) => ForNode(node, TweenKind.Scale, new Vector4(target, 0), duration);
    /// <summary>Scales the node's local scale evenly to <paramref name="uniform"/>.</summary>
    public static Tween TweenScale(this Node node, float uniform, float duration) => TweenScale(node, new Vector3(uniform), duration);

    /// <summary>Turns the node's world rotation to Euler degrees <paramref name="euler"/>.</summary>
    public static Tween TweenRotate(this Node node, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest) =>
        ForNode(node, TweenKind.Rotate, new Vector4(euler, 0), duration, TrackComponents.All, mode);
    /// <summary>Turns the node's world z angle to <paramref name="degrees"/>, keeping x and y.</summary>
    public static Tween TweenRotateZ(this Node node, float degrees, float duration, RotateMode mode = RotateMode.Shortest) =>
        ForNode(node, TweenKind.Rotate, new Vector4(0, 0, degrees, 0), duration, TrackComponents.Z, mode);
    /// <summary>Turns the node's local rotation to Euler degrees <paramref name="euler"/>.</summary>
    public static Tween TweenLocalRotate(this Node node, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest) =>
        ForNode(node, TweenKind.LocalRotate, new Vector4(euler, 0), duration, TrackComponents.All, mode);
    /// <summary>Turns the node's local z angle to <paramref name="degrees"/>, keeping x and y.</summary>
    public static Tween TweenLocalRotateZ(this Node node, float degrees, float duration, RotateMode mode = RotateMode.Shortest) =>
        ForNode(node, TweenKind.LocalRotate, new Vector4(0, 0, degrees, 0), duration, TrackComponents.Z, mode);

    /// <summary>Kills the node's tweens; the number killed.</summary>
    public static int KillTweens(this Node node, bool complete = false) => System(node.SceneObject.Runtime).Kill(node, complete);

    // ---- tints (sprite renderers, images, labels) ----

    /// <summary>Fades the tint's alpha to <paramref name="alpha"/>.</summary>
    public static Tween TweenFade(this ITintable tint, float alpha, float duration) =>
        ForTint(tint, new Vector4(0, 0, 0, alpha), duration, TrackComponents.W);

    /// <summary>Changes the tint to <paramref name="color"/>.</summary>
    public static Tween TweenColor(this ITintable tint, Color color, float duration) =>
        ForTint(tint, color.ToVector4(), duration, TrackComponents.All);

    /// <summary>Kills the tint's tweens; the number killed.</summary>
    public static int KillTweens(this ITintable tint, bool complete = false) => System(RuntimeOf(tint)).Kill(tint, complete);

    // ---- free-standing ----

    /// <summary>Calls <paramref name="setter"/> with a value going from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Tween Float(float from, float to, float duration, Action<float> setter, Runtime? runtime = null)
    {
        var tween = System(CurrentRuntime(runtime)).Start(duration);
        tween.Kind = TweenKind.Float;
        tween.FloatSetter = setter;
        tween.SetFloatRange(from, to);
        return tween;
    }

    /// <summary>Calls <paramref name="action"/> once after <paramref name="seconds"/>.</summary>
    public static Tween DelayedCall(float seconds, Action action, Runtime? runtime = null)
    {
        var tween = System(CurrentRuntime(runtime)).Start(seconds);
        tween.CompleteAction = action;
        return tween;
    }

    /// <summary>An empty sequence to append tweens, intervals and calls to.</summary>
    public static Sequence Sequence(Runtime? runtime = null)
    {
        var sequence = new Sequence(CurrentRuntime(runtime));
        System(sequence.Runtime).Add(sequence);
        return sequence;
    }

    /// <summary>Kills the tweens of a node, tint, scene object (its node's, its tints' and linked ones) or target.</summary>
    public static int Kill(object target, bool complete = false, Runtime? runtime = null) =>
        System(runtime ?? RuntimeOf(target)).Kill(target, complete);

    /// <summary>Kills every tween of the run; the number killed.</summary>
    public static int KillAll(bool complete = false, Runtime? runtime = null) => System(CurrentRuntime(runtime)).KillAll(complete);

    /// <summary>Whether a tween runs on the target.</summary>
    public static bool IsTweening(object target, Runtime? runtime = null) => System(runtime ?? RuntimeOf(target)).IsTweening(target);

    // ---- plumbing ----

    private static Tween ForNode(Node node, TweenKind kind, Vector4 target, float duration, TrackComponents mask = TrackComponents.All, RotateMode mode = RotateMode.Shortest)
    {
        var tween = System(node.SceneObject.Runtime).Start(duration);
        tween.Kind = kind;
        tween.Node = node;
        tween.TargetValue = target;
        tween.Mask = mask;
        tween.RotateMode = mode;
        tween.Target = node;
        return tween;
    }

    private static Tween ForTint(ITintable tint, Vector4 target, float duration, TrackComponents mask)
    {
        var tween = System(RuntimeOf(tint)).Start(duration);
        tween.Kind = TweenKind.Color;
        tween.Tint = tint;
        tween.TargetValue = target;
        tween.Mask = mask;
        tween.Target = tint;
        return tween;
    }

    private static TweenSystem System(Runtime runtime) => TweenSystem.Install(runtime);

    private static Runtime RuntimeOf(object target) => target switch
    {
        Behaviour b => b.Runtime,
        Node n => n.SceneObject.Runtime,
        SceneObject o => o.Runtime,
        _ => CurrentRuntime(null),
    };

    private static Runtime CurrentRuntime(Runtime? runtime) =>
        runtime ?? Runtime.Current ?? throw new InvalidOperationException("No runtime is running to advance the tween.");
}
