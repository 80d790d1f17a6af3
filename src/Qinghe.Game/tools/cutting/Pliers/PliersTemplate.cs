using System.Numerics;
using Qinghe.Engine;
using static Qinghe.Game.HandToolTemplates;

namespace Qinghe.Game;

/// <summary>The pliers' template: the jaw a gripped sliver hangs from, the grip marker, and the bite and twists.</summary>
internal static class PliersTemplate
{
    public static SceneObject Build(Runtime runtime, ToolDefinition definition)
    {
        var parts = Parts(runtime, definition);
        var jaw = Child(parts.Root.Node, "Jaw");
        var tips = TipMarker(parts.Root.Node);
        // The bite, then a side-to-side twist that works the sliver free (mirrored for the right edge).
        var animator = AddAnimator(parts.Root, "Pliers",
            ("onTrim", 0.4f, s => s
                .RotationZ("Pivot", (0, 0), (0.1f, -6f), (0.4f, -4f))
                .Scale("Pivot", (0, Vector3.One), (0.1f, new Vector3(0.96f, 1.02f, 1)), (0.4f, Vector3.One))),
            ("trim_left", 1.4f, s => Twist(s, 1)),
            ("trim_right", 1.4f, s => Twist(s, -1)));
        parts.Root.AddBehaviour<Pliers>(t =>
        {
            Common(t, parts, definition);
            t._animator = animator;
            t.parent = jaw.Node;
            t.tips = tips;
        });
        return parts.Root;
    }

    private static void Twist(AnimatorStateBuilder s, float side) => s
        .RotationZ("Pivot", (0, -4f), (0.25f, 8f * side), (0.55f, -6f * side), (0.85f, 9f * side), (1.15f, -4f * side), (1.4f, 0))
        .RotationZ("Jaw", (0, 0), (0.25f, 8f * side), (0.55f, -6f * side), (0.85f, 9f * side), (1.15f, -4f * side), (1.4f, 0));

}
