using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>The tool box screen: the camera visits the box, which shows every tool, coloured once unlocked.</summary>
public sealed class ToolBoxUI : UIBase
{
    /// <summary>The screen was shown (true) or hidden (false).</summary>
    public static Action<bool>? OnToolBoxUI { get => _onToolBoxUISlot.Value; set => _onToolBoxUISlot.Value = value; }
    private static readonly RuntimeSlot<Action<bool>?> _onToolBoxUISlot = new();
    /// <summary>Takes the next foot's tools out of the box.</summary>
    public static Action<List<LevelToolClass>>? OnToolBoxUser { get => _onToolBoxUserSlot.Value; set => _onToolBoxUserSlot.Value = value; }
    private static readonly RuntimeSlot<Action<List<LevelToolClass>>?> _onToolBoxUserSlot = new();

    public Text? countText;

    public override void ShowUIActive()
    {
        base.ShowUIActive();
        OnToolBoxUI?.Invoke(true);
        if (countText is not null && LevelManager.instance?.toolConFile is { } tools)
            countText.Content = $"{tools.toolInfos.Count(t => t.isUnclock)}/{tools.toolInfos.Count}";
    }

    public override void HideUIActive()
    {
        // Only a screen that was open sends the camera back; every screen change hides all screens.
        bool wasOpen = SceneObject.ActiveSelf;
        base.HideUIActive();
        OnToolBoxUI?.Invoke(false);
        if (wasOpen) Camera.Main?.GetBehaviourInParent<Animation>()?.Play("FootCamera");
    }

    /// <summary>The back button: to the start screen.</summary>
    public void OnClickBack() => UIManager.instance?.ShowStartUI();
}
