using System.Numerics;
using Qinghe.Engine;
using static Qinghe.Game.HandToolTemplates;

namespace Qinghe.Game;

/// <summary>The clippers' template: the clippers and their clip "onTrim".</summary>
internal static class NailClippersTemplate
{
    public static SceneObject Build(Runtime runtime, ToolDefinition definition)
    {
        var parts = Parts(runtime, definition);
        // One quick squeeze of the levers: the jaws close on the nail and spring back.
        var animator = AddAnimator(parts.Root, "NailClippers",
            ("onTrim", 0.35f, s => s
                .RotationZ("Pivot", (0, 0), (0.08f, -9f), (0.2f, -7f), (0.35f, 0))
                .Scale("Pivot", (0, Vector3.One), (0.08f, new Vector3(0.95f, 1.03f, 1)), (0.35f, Vector3.One))));
        parts.Root.AddBehaviour<NailClippers>(t =>
        {
            Common(t, parts, definition);
            t._animator = animator;
        });
        return parts.Root;
    }

}
