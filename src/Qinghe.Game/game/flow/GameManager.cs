using System.Collections;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>The game's state machine for one load of the scene "Game".</summary>
public sealed class GameManager : Behaviour
{
    public static GameManager? instance { get => _instanceSlot.Value; set => _instanceSlot.Value = value; }
    private static readonly RuntimeSlot<GameManager?> _instanceSlot = new();
    public static bool isShowRange { get => _isShowRangeSlot.Value; set => _isShowRangeSlot.Value = value; }
    private static readonly RuntimeSlot<bool> _isShowRangeSlot = new();
    private GameState gameState = GameState.Default;
    public SceneObject? EffectWin;

    /// <summary>Seconds from the end of the last tool to the win effect, and from it to the end screen.</summary>
    public const float ResetWait = 0.5f, WinWait = 1.5f;

    public GameState GameState
    {
        get => gameState;
        set
        {
            if (gameState == value) return;
            gameState = value;
            Log.Info($"Game state: {value}");
            switch (value)
            {
                case GameState.Ready: StateReadInfo(); break;
                case GameState.Start: StateStartInfo(); break;
                case GameState.Playing: StatePlayingInfo(); break;
                case GameState.End: StateEndInfo(); break;
            }
        }
    }

    protected override void Awake()
    {
        instance = this;
        isShowRange = true;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        if (GameState != GameState.Ready) GameState = GameState.Ready;
    }

    private void StateReadInfo()
    {
        UIManager.instance?.ShowStartUI();
        if (LevelManager.instance is { } levels) levels.BuildLevel();
        else Transition.instance?.Reveal();
    }

    private void StateStartInfo()
    {
        // The store may have opened over the start screen while the level was built; it stays up.
        if (UIManager.instance is { storeUI.SceneObject.ActiveSelf: true }) return;
        UIManager.instance?.ShowStartUI();
    }

    private void StatePlayingInfo()
    {
        MusicBase.instance?.Calm();
        UIManager.instance?.ShowGameUI();
        Transition.OnTransition?.Invoke(Transition.State.open, WashFeetActioin);
    }

    public void WashFeetActioin() => WashFeet.OnWashfeet?.Invoke(ShowFootTool);

    public void ShowFootTool()
    {
        var level = LevelManager.instance?.currentLevel;
        level?.ShowTool();
        level?.ShowFootAni();
        if (SDKBinding.HasInstance) SDKBinding.Instance.ShowBanner();
    }

    private void StateEndInfo()
    {
        UIManager.instance?.HideAllUI();
        LevelManager.instance?.ForeseeNextLevel();
        StartRoutine(IeDelayEnd());
    }

    private IEnumerator IeDelayEnd()
    {
        CameraSize.OnReset?.Invoke(true, static () => { });
        yield return Wait.Seconds(ResetWait);
        EffectWin?.SetActive(true);
        yield return Wait.Seconds(WinWait);
        // The canvas draws in screen space over every camera, so the end screen needs no camera switch.
        UIManager.instance?.endUI?.ShowUIActive();
        yield return null;
    }

    /// <summary>Closes the curtain, hides the banner and loads the scene once the curtain is shut
    /// (at once without a curtain); the curtain opens again when the new level is built.</summary>
    public void LoadScence(string name)
    {
        if (SDKBinding.HasInstance) SDKBinding.Instance.HideBanner();
        var runtime = Runtime;
        if (Transition.instance is { } curtain && Transition.OnTransition == curtain.DoTransition) curtain.Cover(() => runtime.Scenes.LoadScene(name));
        else
        {
            Transition.OnTransition?.Invoke(Transition.State.close, null);
            runtime.Scenes.LoadScene(name);
        }
    }
}
