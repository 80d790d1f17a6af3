using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Autoplay;

/// <summary>
/// The toe paste: spread the paste on each toe's strip in turn (the strip being worked shows its guide
/// box). Peeling the strips off afterwards is <see cref="ToePastePeelGesture"/>.
/// </summary>
public sealed class ToePasteGesture(Runtime runtime, Finger finger, ToolManager tool) : PatchGesture(runtime, finger, tool)
{
    protected override Vector2 BrushTexels => new(40, 34);
    protected override float RowSpacing => 0.45f;

    private List<FootToeHair> Strips() => GameView.ToeStrips(Foot);

    /// <summary>Only the strip being worked takes paste.</summary>
    protected override IEnumerable<PaintedSprite> Patches() =>
        Strips().Where(h => !h.isSuccess && h.VirBox is { ActiveInHierarchy: true } && h.Book is not { ActiveInHierarchy: true } && h.OpSprite is not null)
            .Select(h => new PaintedSprite(h.OpSprite!)).Where(p => p.IsShown && p.Texture is not null).Take(1);

    protected override IEnumerable<object?> Work()
    {
        for (int round = 0; round < 40 && Working; round++)
        {
            var patch = Patches().FirstOrDefault();
            if (patch is null)
            {
                Detail = "waiting for the next strip";
                foreach (var f in Idle(10)) yield return f;
                continue;
            }
            Detail = $"pasting {patch.Object.Node.Parent?.Name ?? patch.Object.Name}, progress {ShownProgress:P0}";
            foreach (var f in Sweep(patch, round)) yield return f;
        }
    }
}
