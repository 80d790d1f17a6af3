/*
 * Holds the finger until the razor offers a CurrentItem, then steers to one item after another
 * until none is left or 40 passes are used. A change of CurrentItem is the sign that a corner is
 * done.
 */
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Autoplay;

/// <summary>The razor: a touch to unfold the blade, then over each outlined nail corner in turn.</summary>
public sealed class RazorGesture(Runtime runtime, Finger finger, ToolManager tool) : HandToolGesture(runtime, finger, tool)
{
    protected override IEnumerable<object?> Work()
    {
        var razor = (Razor)Tool;
        foreach (var f in WaitToFollow()) yield return f;
        Detail = "unfolding the blade";
        foreach (var f in HoldWhile(() => razor.CurrentItem is null, 180)) yield return f;
        for (int pass = 0; pass < 40 && Alive && razor.CurrentItem is { } item; pass++)
        {
            // Aims at the active sprite below the item, or at the item's own node if there is
            // none.
            var corner = ActiveBelow.First<Engine.SpriteRenderer>(item.SceneObject)?.Node ?? item.Node;
            Detail = $"smoothing the {item.Name.ToLowerInvariant()} corner of {item.Node.Parent?.Parent?.Name}";
            foreach (var f in WaitToFollow()) yield return f;
            foreach (var f in SteerTip(Xy(corner.Position), 0.2f, () => razor.CurrentItem != item)) yield return f;
            // Gives the razor ten frames to move on before another pass steers to the same item.
            for (int i = 0; i < 10 && Alive && razor.CurrentItem == item; i++) yield return null;
        }
        foreach (var f in Idle(30)) yield return f;
    }
}
