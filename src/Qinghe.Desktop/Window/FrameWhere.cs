/*
 * Builds the text from the game's static instances as they stand at the call, leaving out the
 * parts whose object is missing or inactive.
 */
using System.Text;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Desktop;

/// <summary>What the game is doing, in a few words, for the report of a long frame.</summary>
internal static class FrameWhere
{
    public static string Describe(Runtime runtime)
    {
        var text = new StringBuilder();
        // The id is shown one higher, so LevelId 0 reads "level 1".
        text.Append("level ").Append(GameData.LevelId + 1).Append(' ');
        text.Append(runtime.Scenes.ActiveScene.Name);
        if (GameManager.instance is { } gm) text.Append(' ').Append(gm.GameState);
        if (LevelManager.instance is { } levels)
        {
            if (levels.IsBuilding) text.Append(", building");
            // A current tool that is inactive in the hierarchy is not named.
            if (levels.currentLevel?.currentTool is { } tool && tool.ActiveInHierarchy) text.Append(", tool ").Append(tool.Name);
        }
        // Without an animator or a state name, an active, covering curtain reads ", curtain ?
        // (covering)".
        if (Transition.instance is { SceneObject.ActiveSelf: true } curtain)
            text.Append(", curtain ").Append(curtain._animator?.CurrentStateName ?? "?").Append(curtain.Covering ? " (covering)" : "");
        if (UIManager.instance is { } ui)
        {
            if (ui.endUI is { SceneObject.ActiveSelf: true }) text.Append(", end screen");
            if (ui.storeUI is { SceneObject.ActiveSelf: true }) text.Append(", store");
        }
        return text.ToString();
    }
}
