/*
 * Assembles the grinding machine's scene object from a definition and returns its root. Build
 * makes the shared brush-tool parts first, then the burr, dust, smear, mover, dashed line and
 * progress ring, and adds GrindingMachine last because its setup takes references to them. At run
 * time GrindingMachine plays the animator states defined here by name.
 */
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>"Prefab/Tool/GrindingMachine": the machine with its spinning burr at the tip; the
/// animator's states are the motor's (still at idle, spinning when running, spinning and shaking
/// when pressed on the skin).</summary>
public static class GrindingMachineTemplate
{
    /// <summary>
    /// Used for both width and height, so the burr is drawn in a square.
    /// </summary>
    public const float HeadSize = 0.62f;

    public static SceneObject Build(Runtime rt, ToolDefinition definition)
    {
        var (root, pivot, tip) = BrushToolTemplates.Parts(rt, definition);
        // The animator finds this node by the path "Pivot/Head", so its name and its place under
        // the pivot must match the tracks below.
        var head = ToolTemplates.Child(pivot.Node, "Head");
        head.AddBehaviour<SpriteRenderer>(r =>
        {
            r.Sprite = rt.Resources.Load<Sprite>("tool/fx/grinder_head");
            r.DrawSize = new Vector2(HeadSize, HeadSize);
            r.SortingLayerName = "Tool";
            // One above the art's order, so the burr is drawn over the machine's body.
            r.SortingOrder = ToolTemplates.ArtOrder + 1;
        });
        var dust = WorkEffects.Build(rt, root.Node, WorkEffect.Dust)!;
        // The machine itself says when it grinds; the painting tools' effect timer does not know it.
        dust.GetBehaviour<ClickEffectLife>()!.Enabled = false;
        var smear = root.AddBehaviour<Smear>(s => { s.smearMode = SmearMode.Hide; s.brushRadius = 40; });
        var move = root.AddBehaviour<MoveTool>();
        var dashed = root.AddBehaviour<DrawDashedLine>();
        var ring = ToolTemplates.ProgressRing(rt, root.Node);
        // State names come from the enum through nameof, as in GrindingMachine.StateNames, so both
        // sides stay equal. Running turns the burr once in 0.25 s, four turns a second; working
        // turns it once in 0.12 s, over eight. The shake starts and ends at zero so the loop has
        // no jump, and the other states key the pivot at zero to clear it.
        root.AddBehaviour<Animator>(a => a.Controller = new AnimatorControllerBuilder("GrindingMachine")
            .State(nameof(GrindingMachine.GrindingState.idle), s => s.Length(0.5f).Loop()
                .RotationZ("Pivot/Head", (0, 0), (0.5f, 0)).Position("Pivot", (0, Vector3.Zero), (0.5f, Vector3.Zero)))
            .State(nameof(GrindingMachine.GrindingState.function), s => s.Length(0.25f).Loop()
                .RotationZ("Pivot/Head", (0, 0), (0.25f, -360f)).Position("Pivot", (0, Vector3.Zero), (0.25f, Vector3.Zero)))
            .State(nameof(GrindingMachine.GrindingState.working), s => s.Length(0.12f).Loop()
                .RotationZ("Pivot/Head", (0, 0), (0.12f, -360f))
                .Position("Pivot", (0, Vector3.Zero), (0.03f, new Vector3(0.025f, -0.02f, 0)), (0.06f, new Vector3(-0.02f, 0.02f, 0)), (0.09f, new Vector3(0.02f, 0.015f, 0)), (0.12f, Vector3.Zero)))
            .Default(nameof(GrindingMachine.GrindingState.idle))
            .Build());
        root.AddBehaviour<GrindingMachine>(t =>
        {
            BrushToolTemplates.Common(t, definition, tip);
            t.my_target = tip.Node;
            t.smear = smear;
            t.move = move;
            t.dashedLine = dashed;
            t.ScheduleImage = ring;
            t.ClickEffect = dust;
        });
        return root;
    }
}
