using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>A toe-nail cover that the nail-removal tool lifts off with the clip named <see cref="AniName"/>.</summary>
public sealed class FootToeCover : Behaviour
{
    public const float ClipLength = 1.5f;

    public bool isCom;
    /// <summary>Where the tool picks the cover up.</summary>
    public Node? Point;
    public string AniName = "";
    public SceneObject? VirBox;

    public void EndAnimation()
    {
        isCom = true;
        VirBox?.SetActive(false);
    }

    /// <summary>The clip name of the cover on a toe.</summary>
    public static string ClipName(FootEnum.FootBoneName toe) => "Uncover" + toe;

    /// <summary>
    /// The clip the nail-removal tool plays for one cover: the tool's <paramref name="toolPath"/> child
    /// rocks as it prises the cover up, and the clip's end calls the tool's "StopAnimation".
    /// </summary>
    public static AnimationClip Clip(string aniName, string toolPath = "Tool") => new AnimationClipBuilder(aniName)
        .Length(ClipLength)
        .RotationZ(toolPath, (0, 0), (0.4f, -8), (0.9f, -16), (1.3f, -6), (ClipLength, 0))
        .Event(ClipLength, "StopAnimation")
        .Build();

    /// <summary>The clips of all five covers.</summary>
    public static IEnumerable<AnimationClip> Clips(string toolPath = "Tool") =>
        Enum.GetValues<FootEnum.FootBoneName>().Select(t => Clip(ClipName(t), toolPath));
}
