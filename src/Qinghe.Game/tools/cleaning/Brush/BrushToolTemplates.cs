using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// The templates of the hair brush and the rub, and the parts every brush, machine and compress tool
/// shares, "Prefab/Tool/&lt;Mode&gt;". As with the
/// painting tools, the root sits on the working point: "Pivot" → "Art" hangs the picture so that its
/// tip is at the root, "ToolTrans" marks the tip, and the root carries the tool, its finger follower
/// and its dashed outline.
/// </summary>
public static class BrushToolTemplates
{
    public const int BrushRadius = 46;

    /// <summary>The animator states of the four stroke directions, right, left, up, down.</summary>
    public static readonly string[] BrushStates = ["BrushRight", "BrushLeft", "BrushUp", "BrushDown"];

    public static SceneObject Hairbrush(Runtime rt, ToolDefinition definition)
    {
        var (root, pivot, tip) = Parts(rt, definition);
        var smear = root.AddBehaviour<Smear>(s => { s.smearMode = SmearMode.Hide; s.brushRadius = BrushRadius; });
        var move = root.AddBehaviour<MoveTool>();
        var dashed = root.AddBehaviour<DrawDashedLine>();
        var builder = new AnimatorControllerBuilder("Hairbrush");
        var strokes = new[] { new Vector3(0.14f, 0, 0), new Vector3(-0.14f, 0, 0), new Vector3(0, 0.14f, 0), new Vector3(0, -0.14f, 0) };
        for (int i = 0; i < 4; i++)
        {
            var d = strokes[i];
            builder.State(BrushStates[i], s => s.Length(0.3f).Loop()
                .Position("", (0, Vector3.Zero), (0.15f, d), (0.3f, Vector3.Zero))
                .RotationZ("", (0, 0), (0.1f, 4f), (0.2f, -4f), (0.3f, 0)));
        }
        var animator = pivot.AddBehaviour<Animator>(a => a.Controller = builder.Default(BrushStates[3]).Build());
        root.AddBehaviour<Hairbrush>(t =>
        {
            Common(t, definition, tip);
            t.smear = smear;
            t.move = move;
            t.dashedLine = dashed;
            t.ToolAni = animator;
            t.animator_name = [.. BrushStates];
        });
        return root;
    }

    public static SceneObject Rub(Runtime rt, ToolDefinition definition)
    {
        var (root, pivot, tip) = Parts(rt, definition);
        var smear = root.AddBehaviour<Smear>(s => { s.smearMode = SmearMode.Hide; s.brushRadius = BrushRadius; });
        var move = root.AddBehaviour<MoveTool>();
        var dashed = root.AddBehaviour<DrawDashedLine>();
        var animator = pivot.AddBehaviour<Animator>(a => a.Controller = new AnimatorControllerBuilder("Rub")
            .State("Rubbing", s => s.Length(0.36f).Loop()
                .Position("", (0, Vector3.Zero), (0.09f, new Vector3(0.16f, 0.04f, 0)), (0.27f, new Vector3(-0.16f, -0.04f, 0)), (0.36f, Vector3.Zero))
                .RotationZ("", (0, 0), (0.09f, -5f), (0.27f, 5f), (0.36f, 0)))
            .Default("Rubbing")
            .Build());
        animator.Speed = 0;
        // Meets the side markers of the foot and leans the rub along its edge.
        var contact = ToolTemplates.Child(root.Node, "Contact");
        contact.AddBehaviour<CircleCollider2D>(c => { c.Radius = 0.35f; c.IsTrigger = true; });
        contact.AddBehaviour<RubColliderInfo>();
        root.AddBehaviour<Rub>(t =>
        {
            Common(t, definition, tip);
            t.smear = smear;
            t.move = move;
            t.dashedLine = dashed;
            t._animator = animator;
        });
        return root;
    }

    /// <summary>The root on the tip, the picture hung from "Pivot" so its working point is at the root.</summary>
    internal static (SceneObject Root, SceneObject Pivot, SceneObject Tip) Parts(Runtime rt, ToolDefinition definition)
    {
        float scale = definition.Look.ArtScale;
        var root = rt.CreateObject(definition.Mode.ToString());
        root.Layer = GameLayers.Tool;
        var pivot = ToolTemplates.Child(root.Node, "Pivot");
        var art = ToolTemplates.Child(pivot.Node, "Art");
        var tip = definition.Art.Tip * scale;
        art.Node.LocalPosition = new Vector3(-tip, 0);
        art.Node.LocalScale = new Vector3(scale, scale, 1);
        art.AddBehaviour<SpriteRenderer>(r =>
        {
            r.Sprite = rt.Resources.Load<Sprite>(definition.Art.Sprite);
            r.SortingLayerName = "Tool";
            r.SortingOrder = ToolTemplates.ArtOrder;
        });
        var toolTrans = ToolTemplates.Child(root.Node, "ToolTrans");
        return (root, pivot, toolTrans);
    }

    internal static void Common(ToolManager t, ToolDefinition definition, SceneObject tip)
    {
        t.mode = definition.Mode;
        t.ToolTrans = tip.Node;
        t.speed = definition.Look.Speed;
        t.orthographicSize = definition.Look.OrthographicSize;
        t._tranQu = definition.Look.TranQu;
        t.isUseToe = definition.Look.IsUseToe;
    }
}
