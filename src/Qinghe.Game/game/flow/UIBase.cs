using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>A full screen on the UI canvas.</summary>
public class UIBase : Behaviour
{
    public virtual void ShowUIActive() => SceneObject.SetActive(true);
    public virtual void HideUIActive() => SceneObject.SetActive(false);
    public virtual void ClickMainBtn() { }
}
