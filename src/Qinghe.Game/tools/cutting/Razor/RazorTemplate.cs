using Qinghe.Engine;
using static Qinghe.Game.HandToolTemplates;

namespace Qinghe.Game;

/// <summary>The razor's template: its folding blade is the pivot.</summary>
internal static class RazorTemplate
{
    public static SceneObject Build(Runtime runtime, ToolDefinition definition)
    {
        var parts = Parts(runtime, definition);
        parts.Root.AddBehaviour<Razor>(t =>
        {
            Common(t, parts, definition);
            t._razor = parts.Pivot;
        });
        return parts.Root;
    }

}
