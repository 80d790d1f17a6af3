using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>One tool's place in the box: its silhouette while locked, its coloured picture once unlocked.</summary>
public sealed class ToolBoxItem : Behaviour
{
    public const string UseClip = "ToolBoxOriginalUser";

    public ToolMode toolMode;
    public bool isUnclock;
    public SceneObject? Shadow;
    public SceneObject? OriginalPainting;

    /// <summary>Refreshes from the tool configuration.</summary>
    public void Init()
    {
        var info = LevelManager.instance?.toolConFile.GetToolInfo(toolMode);
        if (info is null) { Log.Warning($"The tool box has a place for {toolMode}, which the tool configuration does not list."); return; }
        isUnclock = info.isUnclock;
        Shadow?.SetActive(!isUnclock);
        OriginalPainting?.SetActive(isUnclock);
    }

    /// <summary>The tool is taken out for the next foot.</summary>
    public void User()
    {
        Shadow?.SetActive(false);
        if (OriginalPainting is null) return;
        // A tool still locked (a showcase level brings it early) shows its picture as it is taken.
        OriginalPainting.SetActive(true);
        OriginalPainting.GetBehaviour<Animation>()?.Play(UseClip);
    }
}
