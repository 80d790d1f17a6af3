/*
 * Assembles the transition overlay on a canvas of its own at sorting order 100 and returns that
 * canvas's object. The fabric halves are laid out first, because the animation keys are computed
 * from where they rest. The clips then slide the halves apart and together and call Transition's
 * methods by name at set times, so the Animator and Transition sit together on the root.
 */
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>Builds the curtain overlay: two fabric halves, an open button and their animator.</summary>
public static class CurtainTemplate
{
    public const float Half = 540f;
    /// <summary>
    /// Offsets outward from the shut position. On a canvas 1080 wide a half measures 540 + 60 =
    /// 600, so moving it 620 leaves it 20 beyond the edge.
    /// </summary>
    private const float Closed = 0f, Away = 620f;
    /// <summary>Seconds into the closing: the halves meet, and the last moment they may wait shut.</summary>
    public const float ShutAt = 0.45f, HoldAt = 0.9f;

    public static SceneObject Build(Runtime runtime)
    {
        var canvas = UIObjects.CreateCanvas(runtime, "Transition", sortingOrder: 100);
        var root = canvas.SceneObject;
        // The anchors give a piece its share of the canvas and sizeDelta adds to that. With the
        // pivot on the outer edge, a half's extra 60 all reaches past the middle.
        Image Piece(string name, string sprite, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta)
        {
            var image = UIObjects.CreateImage(canvas.Node, name, runtime.Resources.Load<Sprite>(sprite));
            image.Rect.AnchorMin = anchorMin;
            image.Rect.AnchorMax = anchorMax;
            image.Rect.SizeDelta = sizeDelta;
            image.Rect.Pivot = pivot;
            image.Rect.AnchoredPosition = Vector2.Zero;
            return image;
        }
        // The halves overlap by 60 pixels in the middle.
        var left = Piece("Left", "ui/curtain_left", new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(0, 0.5f), new Vector2(60, 0));
        var right = Piece("Right", "ui/curtain_right", new Vector2(0.5f, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(60, 0));
        Piece("Top", "ui/curtain_top", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 220));

        var button = Texts.Bind("curtain.open", UIObjects.CreateButton(canvas.Node, "openBut", "", runtime.Resources.Load<Sprite>("ui/button_primary")));
        button.At(new Vector2(420, 150), new Vector2(0, -420));
        if (button.GetBehaviourInChildren<Text>() is { } label) { label.FontSize = 56; label.Color = Color.White; label.Bold = true; }

        // The halves move by their node's local x; the layout follows a node moved from outside.
        var lx = left.Node.LocalPosition.X;
        var rx = right.Node.LocalPosition.X;
        // A positive offset opens either half: the left subtracts it, the right adds it. At the 12
        // used by "gradualChange" each half still reaches 48 past the middle, so no gap shows.
        Vector3 L(float offset) => new(lx - offset, left.Node.LocalPosition.Y, 0);
        Vector3 R(float offset) => new(rx + offset, right.Node.LocalPosition.Y, 0);

        // HoldAt (0.9) comes before the 0.95 key where the halves begin to part, so a pause there
        // finds them shut; change the event times and the keys together.
        var controller = new AnimatorControllerBuilder("Curtain")
            .State("idle", s => s.Length(0.1f).Position("Left", (0, L(Away))).Position("Right", (0, R(Away))))
            .State("gradualChange", s => s.Length(2f).Loop()
                .Position("Left", (0, L(Closed)), (1f, L(Closed + 12)), (2f, L(Closed)))
                .Position("Right", (0, R(Closed)), (1f, R(Closed + 12)), (2f, R(Closed))))
            .State("close", s => s.Length(1.5f)
                .Position("Left", (0, L(Away)), (0.45f, L(Closed)), (0.95f, L(Closed)), (1.5f, L(Away)))
                .Position("Right", (0, R(Away)), (0.45f, R(Closed)), (0.95f, R(Closed)), (1.5f, R(Away)))
                .Event(ShutAt, nameof(Transition.Shut))
                .Event(HoldAt, nameof(Transition.HoldShut))
                .Event(1.5f, nameof(Transition.Finish)))
            .State("open", s => s.Length(0.8f)
                .Position("Left", (0, L(Closed)), (0.8f, L(Away)))
                .Position("Right", (0, R(Closed)), (0.8f, R(Away)))
                .Event(0.8f, nameof(Transition.Finish)))
            .Default("idle")
            .Build();

        var animator = root.AddBehaviour<Animator>(a => a.Controller = controller);
        root.AddBehaviour<Transition>(t => { t._animator = animator; t.openBut = button; });
        return root;
    }
}
