using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Autoplay;

/// <summary>
/// The toe paste: spread the paste on each toe's strip in turn (the strip being worked shows its guide
/// box), then peel every strip off by pulling its free edge across with a horizontal drag.
/// </summary>
public sealed class ToePasteGesture(Runtime runtime, Finger finger, ToolManager tool) : PatchGesture(runtime, finger, tool)
{
    protected override Vector2 BrushTexels => new(40, 34);
    protected override float RowSpacing => 0.45f;

    private List<FootToeHair> Strips()
    {
        List<SceneObject> objects;
        try { objects = Foot?.GetOPSpritesByToolMode(ToolMode.ToePaste) ?? []; }
        catch (InvalidOperationException) { objects = []; }
        return objects.Select(o => o.GetBehaviour<FootToeHair>()).OfType<FootToeHair>().OrderBy(h => h.Id).ToList();
    }

    /// <summary>Only the strip being worked takes paste.</summary>
    protected override IEnumerable<PaintedSprite> Patches() =>
        Strips().Where(h => !h.isSuccess && h.VirBox is { ActiveInHierarchy: true } && h.Book is not { ActiveInHierarchy: true } && h.OpSprite is not null)
            .Select(h => new PaintedSprite(h.OpSprite!)).Where(p => p.IsShown && p.Texture is not null).Take(1);

    protected override IEnumerable<object?> Work()
    {
        for (int round = 0; round < 40 && Working; round++)
        {
            var books = Strips().Where(h => !h.isSuccess && h.Book is { ActiveInHierarchy: true }).ToList();
            if (books.Count > 0)
            {
                Detail = $"peeling the strip of toe {books[0].Id + 1} ({books.Count} left)";
                foreach (var f in Peel(books[0])) yield return f;
                continue;
            }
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

    /// <summary>Takes the strip by its free edge and pulls it over its hinge and well past.</summary>
    private IEnumerable<object?> Peel(FootToeHair strip)
    {
        var book = strip.Book!;
        var renderer = book.GetBehaviour<SpriteRenderer>();
        var size = renderer?.DrawSize ?? renderer?.Sprite?.Size ?? new Vector2(1, 1);
        var from = new Vector3(size.X * 0.4f, 0, 0);
        var to = new Vector3(-size.X * 1.4f, 0, 0);
        Vector2 At(Vector3 local) => ScreenGeometry.WorldToScreen(book.Node.TransformPoint(local));

        // Let the camera settle on the strip first (each peel sends it to the next strip).
        Finger.Lift();
        for (int i = 0; i < 40; i++) yield return null;
        if (!book.ActiveInHierarchy) yield break;
        Finger.Press(At(from));
        yield return null;
        yield return null;
        const int frames = 24;
        for (int i = 1; i <= frames && book.ActiveInHierarchy; i++)
        {
            Finger.MoveTo(At(Vector3.Lerp(from, to, i / (float)frames)));
            yield return null;
        }
        yield return null;
        Finger.Lift();
        for (int i = 0; i < 30 && book.ActiveInHierarchy; i++) yield return null;
    }
}
