using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>The start screen: the coin balance, the settings, the store entry and the start button.</summary>
public sealed class StartUI : UIBase
{
    /// <summary>The start screen was shown (true) or hidden (false); the room decoration follows it.</summary>
    public static Action<bool>? OnStartUI { get => _onStartUISlot.Value; set => _onStartUISlot.Value = value; }
    private static readonly RuntimeSlot<Action<bool>?> _onStartUISlot = new();

    public Text? coins;
    public SetUI? setUI;
    public SceneObject? storeObj;
    /// <summary>Marks the store entry when an upgrade is affordable.</summary>
    public SceneObject? StoreUp;

    public override void ShowUIActive()
    {
        base.ShowUIActive();
        if (coins is not null) coins.Content = UiKit.CoinText(GameData.CoinFloat);
        setUI?.Seting(false);
        OnStartUI?.Invoke(true);
    }

    public override void HideUIActive()
    {
        base.HideUIActive();
        OnStartUI?.Invoke(false);
    }

    /// <summary>The start button: play, and take the first before photo.</summary>
    public override void ClickMainBtn()
    {
        // The level is still being built while the game is Ready.
        if (GameManager.instance is not { } gm || gm.GameState == GameState.Ready) return;
        gm.GameState = GameState.Playing;
        Screenshot.CameraScreenshot?.Invoke(Screenshot.PhotoRect, bytes => UIManager.instance?.SetImg(TimeAxis.before, bytes));
    }

    /// <summary>Shows the affordable-upgrade marker; the store entry itself appears from the second level on.</summary>
    public void InitStoreUI(bool show)
    {
        StoreUp?.SetActive(show);
        if (GameData.LevelNum > 1) storeObj?.SetActive(true);
    }

    public void OnClickStore()
    {
        if (UIManager.instance is not { } ui) return;
        // Without a store screen the entry would leave no screen at all.
        if (ui.storeUI is null) { Log.Warning("The store entry was pressed but the scene has no store screen."); return; }
        ui.ShowStoreUI(true);
    }

    public void OnClickToolBox() => UIManager.instance?.ShowBoxUI();
}
