/*
 * Builds the scene objects of three blade tools in code. Each method takes its root, pivot and
 * working point from the shared Parts helper, adds what that tool alone needs, and attaches the
 * tool's behaviour last, so the callback can hand over objects that already exist.
 */
using System.Numerics;
using Qinghe.Engine;
using static Qinghe.Game.HandToolTemplates;

namespace Qinghe.Game;

/// <summary>The scissors', razor's and knife's templates.</summary>
internal static class BladeTemplates
{
    public static SceneObject Scissors(Runtime runtime, ToolArtLayout layout)
    {
        var parts = Parts(runtime, ToolMode.Scissors, 0.7f, layout);
        var tips = TipMarker(parts.Root.Node);
        // The clip ends in the pose it starts from, so a repeat does not add up: at 0.07 s the
        // pivot is 0.9 wide and turned 5 degrees, at 0.3 s it is back at rest.
        var animator = AddAnimator(parts.Root, "Scissors",
            // The blades close: a quick squeeze and a little kick of the handles.
            ("onTrim", 0.3f, s => s
                .Scale("Pivot", (0, Vector3.One), (0.07f, new Vector3(0.9f, 1.04f, 1)), (0.3f, Vector3.One))
                .RotationZ("Pivot", (0, 0), (0.07f, 5f), (0.3f, 0))));
        parts.Root.AddBehaviour<Scissors>(t =>
        {
            Common(t, parts, ToolMode.Scissors, 9f);
            t._animator = animator;
            t.tips = tips;
        });
        return parts.Root;
    }

    public static SceneObject Razor(Runtime runtime, ToolArtLayout layout)
    {
        var parts = Parts(runtime, ToolMode.Razor, 0.68f, layout);
        parts.Root.AddBehaviour<Razor>(t =>
        {
            Common(t, parts, ToolMode.Razor, 7.5f);
            t._razor = parts.Pivot;
            t.isUseToe = true;
        });
        return parts.Root;
    }

    /// <summary>
    /// Slice1 to Slice4 step down along the blade, each drawn one order above the last: the first
    /// at (0.35, -0.3) turned -52 degrees, the fourth at (1.01, -1.05) turned -40.
    /// </summary>
    public static SceneObject Knife(Runtime runtime, ToolArtLayout layout)
    {
        var parts = Parts(runtime, ToolMode.Knife, 0.7f, layout);
        // The shavings collect along the blade, just behind its edge.
        for (int i = 0; i < 4; i++)
            Sprite(parts.ToolTrans, "Slice" + (i + 1), "tool/fx/knife_slice", ArtOrder + 1 + i, new Vector3(0.35f + 0.22f * i, -0.3f - 0.25f * i, 0), 0.55f)
                .Node.LocalEulerAngles = new Vector3(0, 0, -52f + 4f * i);
        parts.Root.AddBehaviour<Knife>(t => Common(t, parts, ToolMode.Knife, 9f));
        return parts.Root;
    }
}
