using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// The template of the skin-painting tools, "Prefab/Tool/&lt;Mode&gt;", built from each one's
/// definition. Each is built around its working point: the root sits on the tip (so the tool's position is where it works), the picture
/// hangs from a "Pivot" that the tool's animations turn and squeeze, and the range marker, the
/// progress ring and the press effect are placed on the tip.
/// </summary>
/// <remarks>
/// Root "&lt;Mode&gt;" (SmearPixels) → "Pivot" → "Art"; "ToolTrans"; "RangeIndicator"; "Schedule"
/// (a world canvas with the ring "Progress"); "ClickEffect"; the scraper's "Dandruff"; the nail
/// removal's "Lift/Flap" that carries a cover away.
/// </remarks>
public static class ToolTemplates
{
    /// <summary>Sorting orders on the "Tool" layer: effects under the picture, the curl, marker and ring over it.</summary>
    public const int FlapOrder = 2, EffectOrder = 4, ArtOrder = 10, RangeOrder = 12, RingOrder = 14;

    /// <summary>Canvas pixels of the progress ring, and its size on the tool in world units.</summary>
    private const float RingPixels = 128f, RingWorldSize = 1.1f;

    /// <summary>The template of a painting tool from its definition.</summary>
    public static SceneObject Build(Runtime runtime, ToolDefinition definition)
    {
        var look = definition.Look;
        var paint = definition.Paint ?? throw new InvalidOperationException($"{definition.Mode} has no painting values.");
        var root = runtime.CreateObject(definition.Mode.ToString());
        root.Layer = GameLayers.Tool;
        var tip = definition.Art.Tip * look.ArtScale;

        var pivot = Child(root.Node, "Pivot");
        var art = Child(pivot.Node, "Art");
        art.Node.LocalPosition = new Vector3(-tip, 0);
        art.Node.LocalScale = new Vector3(look.ArtScale, look.ArtScale, 1);
        art.AddBehaviour<SpriteRenderer>(r =>
        {
            r.Sprite = runtime.Resources.Load<Sprite>(definition.Art.Sprite);
            r.SortingLayerName = "Tool";
            r.SortingOrder = ArtOrder;
        });

        var toolTrans = Child(root.Node, "ToolTrans");
        var range = RangeMarker(runtime, root.Node, look.RangeDiameter);
        var ring = ProgressRing(runtime, root.Node);
        var effect = WorkEffects.Build(runtime, root.Node, look.Effect);

        Animator? toolAni = look.Motion?.Invoke(pivot);
        Animation? clips = paint.Targets == PaintTargets.Covers ? ToolMotions.AddCoverLift(root) : null;
        if (paint.Targets == PaintTargets.Covers) Lift(runtime, root.Node);
        if (paint.GrowsCurl) AddCurl(root.Node);

        var pattern = BrushPatterns.SoftOval(paint.BrushWidth, paint.BrushHeight);
        root.AddBehaviour<SmearPixels>(t =>
        {
            t.mode = definition.Mode;
            t.smearMode = paint.SmearMode;
            t.modelPattern = pattern;
            t.warpFactor = paint.WarpFactor;
            t.speed = look.Speed;
            t.orthographicSize = look.OrthographicSize;
            t._tranQu = look.TranQu;
            t.isUseToe = look.IsUseToe;
            t.ToolTrans = toolTrans.Node;
            t.RangeIndicator = range.Node;
            t.ScheduleImage = ring;
            t.ClickEffect = effect;
            t.ToolAni = toolAni;
            t._animation = clips;
        });
        return root;
    }

    /// <summary>The scraper's curl of skin grows on the blade, just behind its edge, over the picture.</summary>
    private static void AddCurl(Node root)
    {
        var curl = Dandruff.Create(root, new Vector3(0.28f, -0.22f, 0));
        if (curl.GetBehaviour<SpriteRenderer>() is { } r) r.SortingOrder = ArtOrder + 1;
    }

    internal static SceneObject Child(Node parent, string name)
    {
        var obj = parent.SceneObject.Runtime.CreateObject(name, parent);
        obj.Layer = GameLayers.Tool;
        return obj;
    }

    private static SceneObject RangeMarker(Runtime runtime, Node parent, float diameter)
    {
        var obj = Child(parent, "RangeIndicator");
        var sprite = runtime.Resources.Load<Sprite>("tool/fx/range");
        float size = sprite?.Size.X is > 0 and var s ? s : 1.28f;
        obj.Node.LocalScale = new Vector3(diameter / size, diameter / size, 1);
        obj.AddBehaviour<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingLayerName = "Tool"; r.SortingOrder = RangeOrder; });
        obj.SetActive(false);
        return obj;
    }

    /// <summary>The ring that fills while the tool works on one target, beside the tip on the side away from the picture.</summary>
    internal static Image ProgressRing(Runtime runtime, Node parent) => ProgressRing(runtime, parent, new Vector3(-1.05f, -0.35f, 0));

    /// <summary>The progress ring at a place of the tool's own choosing.</summary>
    internal static Image ProgressRing(Runtime runtime, Node parent, Vector3 at)
    {
        var canvasObj = Child(parent, "Schedule");
        canvasObj.Node.LocalPosition = at;
        canvasObj.Node.LocalScale = new Vector3(RingWorldSize / RingPixels, RingWorldSize / RingPixels, 1);
        canvasObj.AddBehaviour<UIRect>(r => r.SizeDelta = new Vector2(RingPixels, RingPixels));
        canvasObj.AddBehaviour<Canvas>(c =>
        {
            c.RenderMode = CanvasRenderMode.WorldSpace;
            c.SortingLayerName = "Tool";
            c.SortingOrder = RingOrder;
        });
        var image = UIObjects.CreateImage(canvasObj.Node, "Progress", runtime.Resources.Load<Sprite>("tool/fx/progress_ring"));
        image.SceneObject.Layer = GameLayers.Tool;
        image.Rect.SetStretch();
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = (int)Origin360.Top;
        image.FillAmount = 0;
        image.raycastTarget = false;
        image.SceneObject.SetActive(false);
        return image;
    }

    /// <summary>The nail removal's flap: a lifted cover's picture rides on it while the cover's clip peels it away.</summary>
    private static void Lift(Runtime runtime, Node parent)
    {
        var lift = Child(parent, SmearPixels.LiftNode);
        var flap = Child(lift.Node, "Flap");
        flap.AddBehaviour<SpriteRenderer>(r => { r.SortingLayerName = "Tool"; r.SortingOrder = FlapOrder; });
        lift.SetActive(false);
    }
}
