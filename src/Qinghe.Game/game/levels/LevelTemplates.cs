using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>The level template: a root with the level and the foot lookup, a "Foot" child that
/// enjoys being treated, and a "ToolParent" child for the tools.</summary>
public static class LevelTemplates
{
    public static void Register(Runtime runtime) =>
        runtime.Resources.RegisterTemplate(LevelManager.LevelTemplate, BuildLevelBase);

    public static SceneObject BuildLevelBase(Runtime runtime)
    {
        var root = runtime.CreateObject("LevelBase");
        root.AddBehaviour<FootSpritePath>();
        var foot = runtime.CreateObject("Foot", root.Node);
        foot.AddBehaviour<Animation>(a => a.AddClip(FootEnjoy()));
        var tools = runtime.CreateObject("ToolParent", root.Node);
        tools.Layer = GameLayers.Tool;
        root.AddBehaviour<LevelItem>(l => { l.FootTrans = foot.Node; l.ToolParent = tools.Node; });
        return root;
    }

    /// <summary>A small happy wiggle of the whole foot.</summary>
    private static AnimationClip FootEnjoy() => new AnimationClipBuilder("FootEnjoy")
        .Length(1.2f)
        .RotationZ("", (0, 0), (0.3f, 2.5f), (0.6f, -2f), (0.9f, 1f), (1.2f, 0))
        .Scale("", (0, Vector3.One), (0.3f, new Vector3(1.02f, 0.99f, 1)), (0.6f, Vector3.One))
        .Build();
}
