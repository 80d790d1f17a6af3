using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Autoplay;

/// <summary>
/// After the toe paste: each toe's paper strip is peeled off by taking its free edge and pulling it
/// across, over its hinge and well past (a horizontal drag), one strip after another.
/// </summary>
public sealed class ToePastePeelGesture(Runtime runtime, Finger finger, GameView view) : Play(runtime, finger)
{
    /// <summary>Frames to let the camera settle on a strip (each peel sends it to the next one).</summary>
    public const int SettleFrames = 40;
    public const int DragFrames = 24;

    public override string Name => "peel the toe strips";

    public override IEnumerable<object?> Run()
    {
        while (view.StripsToPeel.FirstOrDefault() is { } strip)
        {
            Detail = $"peeling the strip of toe {strip.Id + 1} ({view.StripsToPeel.Count} left)";
            foreach (var f in Peel(strip)) yield return f;
        }
    }

    private IEnumerable<object?> Peel(FootToeHair strip)
    {
        var book = strip.Book!;
        var renderer = book.GetBehaviour<SpriteRenderer>();
        var size = renderer?.DrawSize ?? renderer?.Sprite?.Size ?? new Vector2(1, 1);
        // From near the free (right) edge to well past the hinge on the left, in the strip's own space,
        // so a turned or mirrored toe is pulled the right way.
        var from = new Vector3(size.X * 0.4f, 0, 0);
        var to = new Vector3(-size.X * 1.4f, 0, 0);
        Vector2 At(Vector3 local) => ScreenGeometry.WorldToScreen(book.Node.TransformPoint(local));

        foreach (var f in Idle(SettleFrames)) yield return f;
        if (!book.ActiveInHierarchy || strip.isSuccess) yield break;
        Finger.Press(At(from));
        yield return null;
        yield return null;
        for (int i = 1; i <= DragFrames && book.ActiveInHierarchy; i++)
        {
            Finger.MoveTo(At(Vector3.Lerp(from, to, i / (float)DragFrames)));
            yield return null;
        }
        yield return null;
        Finger.Lift();
        // The strip finishes turning and fades before it counts as off.
        for (int i = 0; i < 60 && book.ActiveInHierarchy && !strip.isSuccess; i++) yield return null;
    }
}
