using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>Hides the mouse pointer while a tool follows the finger (when the player chose so), so the
/// tool itself is the pointer; the host reads <see cref="InputState.HidePointer"/> each frame.</summary>
public sealed class PointerVisibility : Behaviour
{
    protected override void LateUpdate()
    {
        var tool = LevelManager.instance?.currentLevel?.currentTool;
        bool following = tool is { } t && SceneObject.Exists(t) && t.ActiveInHierarchy
            && t.GetBehaviour<ToolManager>() is { isDrag: true } && Input.TouchCount > 0;
        Input.HidePointer = following && Comfort.HidePointer(Runtime);
    }
}
