using System.Numerics;
using Qinghe.Engine;
using static Qinghe.Game.HandToolTemplates;

namespace Qinghe.Game;

/// <summary>The razor's template: the handle, and the head on its own "Blade" node, which folds about
/// the head's centre and unfolds at the first touch.</summary>
internal static class RazorTemplate
{
    /// <summary>The head's centre in the held picture, world units from its centre at scale 1.</summary>
    private static readonly Vector2 HeadCentre = new(-0.91f, 1.25f);

    public static SceneObject Build(Runtime runtime, ToolDefinition definition)
    {
        var parts = Parts(runtime, definition);
        float scale = definition.Look.ArtScale;
        parts.Art.GetBehaviour<SpriteRenderer>()!.Sprite = runtime.Resources.Load<Sprite>("tool/fx/razor_handle");
        var blade = Child(parts.Pivot.Node, "Blade");
        blade.Node.LocalPosition = parts.Art.Node.LocalPosition + new Vector3(HeadCentre * scale, 0);
        Sprite(blade.Node, "Head", "tool/fx/razor_head", ArtOrder + 1, new Vector3(-HeadCentre * scale, 0), scale);
        parts.Root.AddBehaviour<Razor>(t =>
        {
            Common(t, parts, definition);
            t._razor = blade;
        });
        return parts.Root;
    }
}
