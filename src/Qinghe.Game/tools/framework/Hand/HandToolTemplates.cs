using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>The parts every hand-tool template has, for its own builder to finish.</summary>
internal sealed record HandToolParts(SceneObject Root, SceneObject Pivot, SceneObject Art, Node ToolTrans, Image Ring);

/// <summary>
/// What the templates of the hand-held tools share ("Prefab/Tool/&lt;Mode&gt;"). Like the painting tools
/// each is built around its working point: the root sits on the tip, the picture hangs from a "Pivot"
/// that the tool's clips turn and squeeze, and "ToolTrans" marks the tip.
/// </summary>
/// <remarks>
/// Root "&lt;Mode&gt;" (the tool, <see cref="MoveTool"/>, <see cref="DrawDashedLine"/>) → "Pivot" → "Art";
/// "ToolTrans"; "Schedule" (a world canvas with the ring "Progress"); each tool's own parts.
/// </remarks>
public static class HandToolTemplates
{
    public const int ArtOrder = 10, MarkerOrder = 16;

    internal static HandToolParts Parts(Runtime runtime, ToolDefinition definition)
    {
        var mode = definition.Mode;
        float artScale = definition.Look.ArtScale;
        var root = runtime.CreateObject(mode.ToString());
        root.Layer = GameLayers.Tool;
        var tip = definition.Art.Tip * artScale;
        var pivot = Child(root.Node, "Pivot");
        var art = Child(pivot.Node, "Art");
        art.Node.LocalPosition = new Vector3(-tip, 0);
        art.Node.LocalScale = new Vector3(artScale, artScale, 1);
        art.AddBehaviour<SpriteRenderer>(r =>
        {
            r.Sprite = runtime.Resources.Load<Sprite>(definition.Art.Sprite);
            r.SortingLayerName = "Tool";
            r.SortingOrder = ArtOrder;
        });
        var toolTrans = Child(root.Node, "ToolTrans");
        var ring = ProgressRing(runtime, root.Node);
        root.AddBehaviour<MoveTool>();
        root.AddBehaviour<DrawDashedLine>();
        return new HandToolParts(root, pivot, art, toolTrans.Node, ring);
    }

    /// <summary>The values every hand tool takes from its template.</summary>
    internal static void Common(HandTool tool, HandToolParts parts, ToolDefinition definition)
    {
        tool.mode = definition.Mode;
        tool.speed = definition.Look.Speed;
        tool.orthographicSize = definition.Look.OrthographicSize;
        tool.isUseToe = definition.Look.IsUseToe;
        tool._tranQu = definition.Look.TranQu;
        tool.ToolTrans = parts.ToolTrans;
        tool.ScheduleImage = parts.Ring;
        tool.moveTool = parts.Root.GetBehaviour<MoveTool>();
        tool.dashedLine = parts.Root.GetBehaviour<DrawDashedLine>();
    }

    internal static SceneObject Child(Node parent, string name)
    {
        var obj = parent.SceneObject.Runtime.CreateObject(name, parent);
        obj.Layer = GameLayers.Tool;
        return obj;
    }

    internal static SceneObject Sprite(Node parent, string name, string sprite, int order, Vector3 localPosition, float scale = 1f)
    {
        var obj = Child(parent, name);
        obj.Node.LocalPosition = localPosition;
        obj.Node.LocalScale = new Vector3(scale, scale, 1);
        obj.AddBehaviour<SpriteRenderer>(r =>
        {
            r.Sprite = parent.SceneObject.Runtime.Resources.Load<Sprite>(sprite);
            r.SortingLayerName = "Tool";
            r.SortingOrder = order;
        });
        return obj;
    }

    /// <summary>The spinning marker that shows where the tool must go next; hidden until used.</summary>
    internal static Node TipMarker(Node parent)
    {
        var marker = Sprite(parent, "Tips", "tool/fx/tip_marker", MarkerOrder, Vector3.Zero, 0.9f);
        marker.AddBehaviour<VirtualBox>();
        marker.SetActive(false);
        return marker.Node;
    }

    /// <summary>"idle" at rest plus the tool's own states, each a clip on the pivot.</summary>
    internal static Animator AddAnimator(SceneObject root, string name, params (string State, float Length, Action<AnimatorStateBuilder> Clip)[] states)
    {
        var builder = new AnimatorControllerBuilder(name)
            .State("idle", s => s.Length(1f).Loop().Scale("Pivot", (0, Vector3.One), (1f, Vector3.One)).RotationZ("Pivot", (0, 0), (1f, 0)));
        foreach (var (state, length, clip) in states)
            builder.State(state, s => { s.Length(length); clip(s); });
        return root.AddBehaviour<Animator>(a => a.Controller = builder.Default("idle").Build());
    }

    // Beside the tip on the hand tools' side: their pictures point the other way.
    private static Image ProgressRing(Runtime runtime, Node parent) =>
        ToolTemplates.ProgressRing(runtime, parent, new Vector3(1.1f, -0.4f, 0));
}
