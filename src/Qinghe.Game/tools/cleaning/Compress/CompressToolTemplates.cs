/*
 * Builds the hot towel and the wrinkle poke as scene objects in code. Both builders take a root,
 * pivot and tip from BrushToolTemplates.Parts, put the behaviours on the root, and add the tool
 * script last, so the parts it needs already exist. The animators only describe poses over time:
 * the Towel and Poke scripts pick the state and set its speed from the finger. State names and
 * node paths such as "Pivot/Steam" are plain strings, so a rename has to be made on both sides.
 */
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>"Prefab/Tool/Towel" and "Prefab/Tool/Poke".</summary>
public static class CompressToolTemplates
{
    /// <summary>How long the finger holds the hot towel on the foot.</summary>
    public const float CompressSeconds = 2.4f;

    public static SceneObject Towel(Runtime rt, ToolDefinition definition)
    {
        var (root, pivot, tip) = BrushToolTemplates.Parts(rt, definition);
        var steam = ToolTemplates.Child(pivot.Node, "Steam");
        steam.Node.LocalPosition = new Vector3(0.3f, 2.2f, 0);
        // The steam starts with alpha 0, and only the hotCompress alpha track makes it visible.
        steam.AddBehaviour<SpriteRenderer>(r =>
        {
            r.Sprite = rt.Resources.Load<Sprite>("tool/fx/steam");
            r.SortingLayerName = "Tool";
            r.SortingOrder = ToolTemplates.ArtOrder + 2;
            r.Color = new Color(1, 1, 1, 0);
        });
        var move = root.AddBehaviour<MoveTool>();
        // Key times below are fractions of d, so changing CompressSeconds stretches the whole
        // motion evenly. At 2.4 s the steam peaks at 0.2 * 2.4 = 0.48 s and is gone at 2.4 s.
        // Towel reads normalized time, so its half-way and end points move along with it.
        const float d = CompressSeconds;
        var animator = root.AddBehaviour<Animator>(a => a.Controller = new AnimatorControllerBuilder("Towel")
            .State(nameof(Game.Towel.State.idle), s => s.Length(0.5f).Loop().Scale("Pivot", (0, Vector3.One)).Alpha("Pivot/Steam", (0, 0f)))
            .State(nameof(Game.Towel.State.hotCompress), s => s.Length(d)
                .Scale("Pivot", (0, Vector3.One), (0.12f * d, new Vector3(1.04f, 0.95f, 1)), (0.3f * d, new Vector3(0.99f, 1.01f, 1)),
                    (0.5f * d, new Vector3(1.04f, 0.95f, 1)), (0.75f * d, new Vector3(0.99f, 1.01f, 1)), (d, Vector3.One))
                .Alpha("Pivot/Steam", (0, 0f), (0.2f * d, 0.85f), (0.8f * d, 0.6f), (d, 0f))
                .Position("Pivot/Steam", (0, new Vector3(0.3f, 1.6f, 0)), (d, new Vector3(0.3f, 3.2f, 0))))
            .Default(nameof(Game.Towel.State.idle))
            .Build());
        // Towel's own code does not look up its animator and mover, so they are handed over here.
        root.AddBehaviour<Towel>(t =>
        {
            BrushToolTemplates.Common(t, definition, tip);
            t._animator = animator;
            t.moveTool = move;
        });
        return root;
    }

    public static SceneObject Poke(Runtime rt, ToolDefinition definition)
    {
        var (root, _, tip) = BrushToolTemplates.Parts(rt, definition);
        // Hide mode makes each stamp set alpha to 0, which wipes the wrinkle picture away; the
        // radius is in texels of that picture.
        root.AddBehaviour<Smear>(s => { s.smearMode = SmearMode.Hide; s.brushRadius = 42; });
        root.AddBehaviour<MoveTool>();
        root.AddBehaviour<DrawDashedLine>();
        var ring = ToolTemplates.ProgressRing(rt, root.Node);
        // These names must match the strings in Poke.SetState. Working loops because a wrinkle
        // takes as long as the finger needs, not a fixed time.
        root.AddBehaviour<Animator>(a => a.Controller = new AnimatorControllerBuilder("Poke")
            .State("Idle", s => s.Length(0.5f).Loop().Position("Pivot", (0, Vector3.Zero)).Scale("Pivot", (0, Vector3.One)))
            .State("Working", s => s.Length(0.3f).Loop()
                .Position("Pivot", (0, Vector3.Zero), (0.12f, new Vector3(-0.06f, -0.08f, 0)), (0.3f, Vector3.Zero))
                .Scale("Pivot", (0, Vector3.One), (0.12f, new Vector3(1.02f, 0.97f, 1)), (0.3f, Vector3.One)))
            .Default("Idle")
            .Build());
        root.AddBehaviour<Poke>(t =>
        {
            BrushToolTemplates.Common(t, definition, tip);
            t.ScheduleImage = ring;
        });
        return root;
    }
}
