using System.Numerics;
using Qinghe.Engine;
using static Qinghe.Game.HandToolTemplates;

namespace Qinghe.Game;

/// <summary>The brace's template: the brace, its clock, and the clips "idle", "correction" and "finish".</summary>
internal static class OrthoticsTemplate
{
    /// <summary>Seconds of the correction clip at speed 1 (it runs only while the finger is held).</summary>
    public const float CorrectionSeconds = 4f;
    private const int BraceOrder = 40;

    public static SceneObject Build(Runtime runtime, ToolDefinition definition)
    {
        var parts = Parts(runtime, definition);
        // The brace goes on over the toe, whose pictures move to the tool layer while it works.
        parts.Art.GetBehaviour<SpriteRenderer>()!.SortingOrder = BraceOrder;
        var clock = Clock.Create(parts.Root.Node, new Vector3(1.3f, 1.2f, 0));
        var animator = AddAnimator(parts.Root, "Orthotics",
            // The brace tightens in slow pulses while it bends the toe straight.
            ("correction", CorrectionSeconds, s => s
                .Scale("Pivot", (0, Vector3.One), (0.5f, new Vector3(0.96f, 1.02f, 1)), (1f, Vector3.One), (1.5f, new Vector3(0.95f, 1.03f, 1)),
                    (2f, Vector3.One), (2.5f, new Vector3(0.95f, 1.03f, 1)), (3f, Vector3.One), (3.5f, new Vector3(0.97f, 1.01f, 1)), (4f, Vector3.One))
                .RotationZ("Pivot", (0, 0), (2.2f, 6f), (4f, 8f))),
            // Unclipped: it springs open and settles.
            ("finish", 0.9f, s => s
                .Scale("Pivot", (0, Vector3.One), (0.2f, new Vector3(1.08f, 1.08f, 1)), (0.5f, new Vector3(0.98f, 0.98f, 1)), (0.9f, Vector3.One))
                .RotationZ("Pivot", (0, 8f), (0.3f, -4f), (0.9f, 0))));
        parts.Root.AddBehaviour<Orthotics_Tool>(t =>
        {
            Common(t, parts, definition);
            t._animator = animator;
            t.clock = clock;
        });
        return parts.Root;
    }
}
