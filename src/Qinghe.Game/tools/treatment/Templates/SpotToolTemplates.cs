using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// The templates of the spot tools, "Prefab/Tool/&lt;Mode&gt;": the needle, the acne swab, the pustule swab
/// and the scar tweezers. As with the painting tools the root sits on the tip, the picture hangs from a
/// "Pivot" that the tool's animations move, and "ToolTrans" marks the working point.
/// </summary>
public static class SpotToolTemplates
{
    public const int ArtOrder = 10, GuideOrder = 5, SmudgeOrder = 11;

    /// <summary>Root, "Pivot/Art" with the tool's picture placed so its working end is on the root, and "ToolTrans".</summary>
    internal static (SceneObject Root, SceneObject Pivot, SceneObject Tip) Frame(Runtime runtime, ToolDefinition definition, bool withArt = true)
    {
        var root = runtime.CreateObject(definition.Mode.ToString());
        root.Layer = GameLayers.Tool;
        var pivot = ToolTemplates.Child(root.Node, "Pivot");
        if (withArt) Art(runtime, pivot.Node, "Art", definition.Art.Sprite, definition.Art.Tip, definition.Look.ArtScale, ArtOrder);
        var tip = ToolTemplates.Child(root.Node, "ToolTrans");
        root.AddBehaviour<MoveTool>();
        return (root, pivot, tip);
    }

    /// <summary>The values every tool takes from its definition's look.</summary>
    internal static void Apply(ToolManager tool, ToolDefinition definition)
    {
        var look = definition.Look;
        tool.mode = definition.Mode;
        tool.speed = look.Speed;
        tool.orthographicSize = look.OrthographicSize;
        tool._tranQu = look.TranQu;
        tool.isUseToe = look.IsUseToe;
    }

    internal static SpriteRenderer Art(Runtime runtime, Node parent, string name, string sprite, Vector2 tip, float scale, int order)
    {
        var obj = ToolTemplates.Child(parent, name);
        obj.Node.LocalPosition = new Vector3(-tip * scale, 0);
        obj.Node.LocalScale = new Vector3(scale, scale, 1);
        return obj.AddBehaviour<SpriteRenderer>(r =>
        {
            r.Sprite = runtime.Resources.Load<Sprite>(sprite);
            r.SortingLayerName = "Tool";
            r.SortingOrder = order;
        });
    }

    /// <summary>The ring that fills while the tool works on one target, beside the tip.</summary>
    internal static Image ProgressRing(Runtime runtime, Node parent) => ToolTemplates.ProgressRing(runtime, parent);

    /// <summary>"idle" at rest and one named working state that moves the pivot.</summary>
    private static Animator Motion(SceneObject pivot, string name, string working, Action<AnimatorStateBuilder> work) =>
        pivot.AddBehaviour<Animator>(a => a.Controller = new AnimatorControllerBuilder(name)
            .State(SpotArt.IdleState, s => s.Length(1f).Loop())
            .State(working, work)
            .Default(SpotArt.IdleState)
            .Build());

    public static SceneObject BuildNeedle(Runtime runtime, ToolDefinition definition)
    {
        var (root, pivot, tip) = Frame(runtime, definition);
        // A quick jab in along the needle's line and back.
        var along = Vector3.Normalize(new Vector3(definition.Art.Tip, 0) + new Vector3(1e-4f, 0, 0)) * 0.35f;
        var animator = Motion(pivot, "Needle", Needle.WorkingState, s => s.Length(0.45f)
            .Position("", (0, Vector3.Zero), (0.12f, along), (0.2f, along * 1.1f), (0.45f, Vector3.Zero)));
        var marker = SpotArt.GuideMarker(root.Node, "Tips", 1.7f, "Tool", GuideOrder);
        var smear = root.AddBehaviour<Smear>();
        root.AddBehaviour<Needle>(t =>
        {
            Apply(t, definition);
            t.ToolTrans = tip.Node;
            t.moveTool = root.GetBehaviour<MoveTool>();
            t.tips = marker.GetBehaviour<VirtualBox>();
            t.smear = smear;
            t.animator = animator;
        });
        return root;
    }

    public static SceneObject BuildAcneSwab(Runtime runtime, ToolDefinition definition)
    {
        var (root, _, tip) = Frame(runtime, definition);
        // A dab of what the swab has taken up, on its working head.
        var smudge = SpotArt.Picture(root.Node, "Other", "acne_pus", SmudgeOrder, new Vector3(0.12f, -0.05f, 0), 0.45f, "Tool").SceneObject;
        smudge.Node.LocalEulerAngles = new Vector3(0, 0, -35);
        var dashed = root.AddBehaviour<DrawDashedLine>();
        var smear = root.AddBehaviour<Smear>();
        root.AddBehaviour<CottonSwabForAcne>(t =>
        {
            Apply(t, definition);
            t.ToolTrans = tip.Node;
            t.moveTool = root.GetBehaviour<MoveTool>();
            t.dashedLine = dashed;
            t.other = smudge;
            t.smear = smear;
        });
        return root;
    }

    public static SceneObject BuildPustuleSwab(Runtime runtime, ToolDefinition definition)
    {
        var (root, pivot, tip) = Frame(runtime, definition);
        float d = SpotSymptoms.PustuleSeconds;
        // Pressed down on the pustule and rolled a little from side to side as it empties.
        var animator = Motion(pivot, "CottonSwab", CottonSwab.WorkingState, s => s.Length(d)
            .Scale("", (0, Vector3.One), (0.15f * d, new Vector3(1.04f, 0.94f, 1)), (0.85f * d, new Vector3(1.05f, 0.92f, 1)), (d, Vector3.One))
            .RotationZ("", (0, 0), (0.25f * d, 6f), (0.5f * d, -5f), (0.75f * d, 6f), (d, 0)));
        var dashed = root.AddBehaviour<DrawDashedLine>();
        root.AddBehaviour<CottonSwab>(t =>
        {
            Apply(t, definition);
            t.ToolTrans = tip.Node;
            t.moveTool = root.GetBehaviour<MoveTool>();
            t.dashedLine = dashed;
            t._animator = animator;
            t.ScheduleImage = ProgressRing(runtime, root.Node);
        });
        return root;
    }

    public static SceneObject BuildTweezers(Runtime runtime, ToolDefinition definition)
    {
        var (root, pivot, tip) = Frame(runtime, definition, withArt: false);
        var tipAt = definition.Art.Tip;
        var upper = Art(runtime, pivot.Node, "Upper", "tool/parts/tweezers_upper", tipAt, definition.Look.ArtScale, ArtOrder);
        var lower = Art(runtime, pivot.Node, "Lower", "tool/parts/tweezers_lower", tipAt, definition.Look.ArtScale, Tweezers.LowerArmToolOrder);
        float d = SpotSymptoms.ScarSeconds;
        var upperAt = upper.Node.LocalPosition;
        var lowerAt = lower.Node.LocalPosition;
        // Across the arms, as the picture lies (its arms run up to the left).
        var pinch = new Vector3(0.81f, -0.59f, 0) * 0.05f;
        // The arms close on the scab, then the whole tool lifts it away up and to the left.
        var animator = pivot.AddBehaviour<Animator>(a => a.Controller = new AnimatorControllerBuilder("Tweezers")
            .State(SpotArt.IdleState, s => s.Length(1f).Loop())
            .State(Tweezers.PullState, s => s.Length(d)
                .Position("Upper", (0, upperAt), (0.3f * d, upperAt + pinch), (d, upperAt + pinch))
                .Position("Lower", (0, lowerAt), (0.3f * d, lowerAt - pinch), (d, lowerAt - pinch))
                .Position("", (0, Vector3.Zero), (0.35f * d, Vector3.Zero), (0.7f * d, new Vector3(-0.5f, 0.6f, 0)), (d, new Vector3(-1.4f, 2f, 0)))
                .RotationZ("", (0, 0), (0.35f * d, 0), (d, 10f)))
            .Default(SpotArt.IdleState)
            .Build());
        var dashed = root.AddBehaviour<DrawDashedLine>();
        root.AddBehaviour<Tweezers>(t =>
        {
            Apply(t, definition);
            t.ToolTrans = tip.Node;
            t.moveTool = root.GetBehaviour<MoveTool>();
            t.dashedLine = dashed;
            t._animator = animator;
            t.downTwee = lower;
            t.ScheduleImage = ProgressRing(runtime, root.Node);
        });
        return root;
    }
}
