using System.Numerics;
using Qinghe.Engine;
using static Qinghe.Game.FootEnum;
using static Qinghe.Game.SymptomKit;

namespace Qinghe.Game;

/// <summary>
/// The nail symptoms on each toe's "_Trim": the overgrown nail as a piece the clippers cut ("Piece",
/// with its collider), the clipped corners the razor smooths ("Left", "Right"), and on the big toe the
/// two ingrown edges the pliers pull ("LeftTrim", "RightTrim": the sliver, with the edge as it sits in
/// the skin and the grip point under it).
/// </summary>
public static class TrimmingSymptoms
{
    private const int EdgeOrder = 38, IngrownOrder = 39;

    public static void Attach(SceneObject root, string look, FootOrientation face)
    {
        if (face != FootOrientation.surface) return;
        foreach (var toe in Enum.GetValues<FootBoneName>())
        {
            var trim = root.Node.Find($"{ToesPath}/{toe}/{ToesSymptom._Trim}");
            var nail = root.Node.Find($"{ToesPath}/{toe}/Nail")?.SceneObject.GetBehaviour<SpriteRenderer>();
            if (trim is null || nail is null) continue;
            AddPiece(trim);
            var bounds = nail.Bounds;
            var ingrown = toe == FootBoneName.BigToe;
            var lateral = trim.SceneObject.AddBehaviour<OnychiaLateralis>(o => o.bigToe = root.Node.Find($"{ToesPath}/{toe}")?.SceneObject.GetBehaviour<SpriteRenderer>());
            lateral.left = AddCorner(trim, bounds, OnychiaLateralisItem.ItemType.left);
            lateral.right = AddCorner(trim, bounds, OnychiaLateralisItem.ItemType.right);
            if (!ingrown) continue;
            (lateral.left_toe_trim, lateral.left_redundant_toenail) = AddIngrown(trim, bounds, left: true);
            (lateral.right_toe_trim, lateral.right_redundant_toenail) = AddIngrown(trim, bounds, left: false);
        }
    }

    /// <summary>The long nail moves onto its own child, so cutting it leaves the toe's other nail symptoms.</summary>
    private static void AddPiece(Node trim)
    {
        var own = trim.SceneObject.GetBehaviour<SpriteRenderer>();
        if (own?.Sprite is null) return;
        var piece = Child(trim, "Piece", Xy(trim.Position), order: own.SortingOrder, z: trim.Position.Z);
        piece.AddBehaviour<SpriteRenderer>(r => { r.Sprite = own.Sprite; r.SortingLayerName = "Foot"; r.SortingOrder = own.SortingOrder; });
        piece.AddBehaviour<BoxCollider2D>(c => c.Size = own.Sprite.Size);
        own.Enabled = false;
    }

    private static Node AddCorner(Node trim, RectF nail, OnychiaLateralisItem.ItemType side)
    {
        float k = nail.Width / 3f;
        var size = new Vector2(0.7f, 1.1f) * MathF.Max(0.45f, k);
        float x = side == OnychiaLateralisItem.ItemType.left ? nail.X + size.X * 0.45f : nail.XMax - size.X * 0.45f;
        var at = new Vector2(x, nail.YMax - size.Y * 0.6f);
        var item = Child(trim, side == OnychiaLateralisItem.ItemType.left ? "Left" : "Right", at);
        item.AddBehaviour<OnychiaLateralisItem>(i => i._type = side);
        var edge = Child(item.Node, "Rough", at, "symptom/nail_rough_edge", EdgeOrder, size);
        if (side == OnychiaLateralisItem.ItemType.right) edge.GetBehaviour<SpriteRenderer>()!.FlipX = true;
        return item.Node;
    }

    private static (SpriteRenderer Sliver, SpriteRenderer InSkin) AddIngrown(Node trim, RectF nail, bool left)
    {
        float k = nail.Height / 2.56f;
        var size = new Vector2(0.8f, 2f) * k;
        float x = left ? nail.X + size.X * 0.2f : nail.XMax - size.X * 0.2f;
        var at = new Vector2(x, nail.Center.Y - 0.1f * k);
        var sliver = Child(trim, left ? "LeftTrim" : "RightTrim", at, "symptom/ingrown_sliver", IngrownOrder, new Vector2(0.6f, 2f) * k);
        var inSkin = Child(sliver.Node, "Ingrown", at, "symptom/ingrown_edge", IngrownOrder, size);
        // The pliers bite where the edge leaves the skin, near the nail's free end.
        Child(sliver.Node, "Grip", at + new Vector2(0, size.Y * 0.32f));
        var sliverRenderer = sliver.GetBehaviour<SpriteRenderer>()!;
        var inSkinRenderer = inSkin.GetBehaviour<SpriteRenderer>()!;
        if (!left) { sliverRenderer.FlipX = true; inSkinRenderer.FlipX = true; }
        return (sliverRenderer, inSkinRenderer);
    }
}
