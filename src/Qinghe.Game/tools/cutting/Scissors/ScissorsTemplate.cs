using System.Numerics;
using Qinghe.Engine;
using static Qinghe.Game.HandToolTemplates;

namespace Qinghe.Game;

/// <summary>The scissors' template: the marker of the next bone and the snip "onTrim".</summary>
internal static class ScissorsTemplate
{
    public static SceneObject Build(Runtime runtime, ToolDefinition definition)
    {
        var parts = Parts(runtime, definition);
        var tips = TipMarker(parts.Root.Node);
        var animator = AddAnimator(parts.Root, "Scissors",
            // The blades close: a quick squeeze and a little kick of the handles.
            ("onTrim", 0.3f, s => s
                .Scale("Pivot", (0, Vector3.One), (0.07f, new Vector3(0.9f, 1.04f, 1)), (0.3f, Vector3.One))
                .RotationZ("Pivot", (0, 0), (0.07f, 5f), (0.3f, 0))));
        parts.Root.AddBehaviour<Scissors>(t =>
        {
            Common(t, parts, definition);
            t._animator = animator;
            t.tips = tips;
        });
        return parts.Root;
    }

}
