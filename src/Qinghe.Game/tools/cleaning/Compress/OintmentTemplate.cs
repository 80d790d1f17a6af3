/*
 * Builds the ointment tube with two separate animators, one on the root for the tube and one on
 * the bead of cream, plus a progress ring and a clock. Both working states last SqueezeSeconds,
 * and the Ointment script plays them together and gives them the same speed, so tube and cream
 * stay in step. The state names come from Ointment's constants.
 */
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>"Prefab/Tool/Ointment": the tube squeezes ("Ointment"), a bead of cream swells at its
/// nozzle ("glue_1-01"), and a clock rides with it to show the cream at work.</summary>
public static class OintmentTemplate
{
    /// <summary>How long the finger squeezes the tube.</summary>
    public const float SqueezeSeconds = 2.4f;

    public static SceneObject Build(Runtime rt, ToolDefinition definition)
    {
        var (root, _, tip) = BrushToolTemplates.Parts(rt, definition);
        // The bead hangs from the root and not from the pivot, so the squeeze scaling of the pivot
        // does not distort it.
        var bead = ToolTemplates.Child(root.Node, "Bead");
        var cream = ToolTemplates.Child(bead.Node, "Cream");
        cream.AddBehaviour<SpriteRenderer>(r =>
        {
            r.Sprite = rt.Resources.Load<Sprite>("symptom/ointment_cream");
            r.DrawSize = new Vector2(0.7f, 0.5f);
            r.SortingLayerName = "Tool";
            r.SortingOrder = ToolTemplates.ArtOrder - 1;
        });
        const float d = SqueezeSeconds;
        // Idle holds the cream at a hundredth of its size, too small to notice, until BeadState is
        // played. With d = 2.4 it then swells to full size at 0.72 s, shrinks slightly until 2.04
        // s and is back to a hundredth at 2.4 s.
        var beadAnimator = bead.AddBehaviour<Animator>(a => a.Controller = new AnimatorControllerBuilder("Bead")
            .State("idle", s => s.Length(0.1f).Scale("Cream", (0, new Vector3(0.01f, 0.01f, 1))))
            .State(Ointment.BeadState, s => s.Length(d)
                .Scale("Cream", (0, new Vector3(0.2f, 0.2f, 1)), (0.3f * d, Vector3.One), (0.85f * d, new Vector3(0.8f, 0.8f, 1)), (d, new Vector3(0.01f, 0.01f, 1))))
            .Default("idle")
            .Build());
        root.AddBehaviour<MoveTool>();
        root.AddBehaviour<DrawDashedLine>();
        var ring = ToolTemplates.ProgressRing(rt, root.Node);
        var clock = Clock.Create(root.Node, new Vector3(1.1f, 1.3f, 0));
        // The tube narrows to 0.82 of its width over the squeeze. The state does not loop, as
        // Ointment takes a normalized time above 1 as the end.
        root.AddBehaviour<Animator>(a => a.Controller = new AnimatorControllerBuilder("Ointment")
            .State("idle", s => s.Length(0.5f).Loop().Scale("Pivot", (0, Vector3.One)))
            .State(Ointment.SqueezeState, s => s.Length(d)
                .Scale("Pivot", (0, Vector3.One), (0.5f * d, new Vector3(0.9f, 1.02f, 1)), (d, new Vector3(0.82f, 1.03f, 1))))
            .Default("idle")
            .Build());
        // The bead's animator is passed explicitly because Ointment.Awake looks up only one
        // animator for itself, the tube's. The clock has no lookup there either.
        root.AddBehaviour<Ointment>(t =>
        {
            BrushToolTemplates.Common(t, definition, tip);
            t.hup_Anim = beadAnimator;
            t.clock = clock;
            t.ScheduleImage = ring;
        });
        return root;
    }
}
