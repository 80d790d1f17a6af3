/*
 * Cuts the pieces the knife offers as NextPiece, one per round, for as long as the tool is shown
 * and at most 30 rounds. A round with no piece idles and still uses up one of the 30.
 */
using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Autoplay;

/// <summary>The knife: above the outlined slice, a stroke down through it, then aside and still until
/// the slice drops.</summary>
public sealed class KnifeGesture(Runtime runtime, Finger finger, ToolManager tool) : HandToolGesture(runtime, finger, tool)
{
    protected override IEnumerable<object?> Work()
    {
        var knife = (Knife)Tool;
        for (int cut = 0; cut < 30 && Alive; cut++)
        {
            foreach (var f in WaitToFollow()) yield return f;
            if (knife.NextPiece is not { } piece) { foreach (var f in Idle(10)) yield return f; continue; }
            var at = Xy(piece.Position);
            // A piece already in occupy has been entered, so the stroke is skipped and only the
            // move aside remains.
            if (knife.occupy is null)
            {
                Detail = $"slicing {piece.Name}";
                foreach (var f in SteerTip(at + new Vector2(0, 0.9f), 0.25f)) yield return f;
                // From 0.9 above to 0.6 below is 1.5 units, at least 25 frames at 0.06; it stops
                // early once occupy is set.
                foreach (var f in SteerTip(at - new Vector2(0, 0.6f), 0.06f, () => knife.occupy is not null)) yield return f;
            }
            Detail = $"letting {piece.Name} drop";
            foreach (var f in SteerTip(at + new Vector2(1.8f, -0.4f), 0.15f)) yield return f;
            foreach (var f in HoldWhile(() => knife.occupy == piece, 30)) yield return f;
        }
    }
}
