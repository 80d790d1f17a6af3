using System.Numerics;
using Qinghe.Engine;
using static Qinghe.Game.HandToolTemplates;

namespace Qinghe.Game;

/// <summary>The knife's template: the shavings that collect on its blade, one per cut.</summary>
internal static class KnifeTemplate
{
    public static SceneObject Build(Runtime runtime, ToolDefinition definition)
    {
        var parts = Parts(runtime, definition);
        // The shavings collect along the blade, just behind its edge.
        for (int i = 0; i < 4; i++)
            Sprite(parts.ToolTrans, "Slice" + (i + 1), "tool/fx/knife_slice", ArtOrder + 1 + i, new Vector3(0.35f + 0.22f * i, -0.3f - 0.25f * i, 0), 0.55f)
                .Node.LocalEulerAngles = new Vector3(0, 0, -52f + 4f * i);
        parts.Root.AddBehaviour<Knife>(t => Common(t, parts, definition));
        return parts.Root;
    }

}
