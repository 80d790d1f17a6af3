using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>The game screen's row of tool icons, as tools and the level see it.</summary>
public interface IToolRow
{
    /// <summary>Builds the row for a foot's tools.</summary>
    void InitToolImages(List<LevelToolClass> tools);
    /// <summary>The first entry of this mode whose finished mark is not shown, or null.</summary>
    IToolRowEntry? FindEntry(ToolMode mode);
}

/// <summary>One icon of the tool row: a counter, a progress bar and a finished mark.</summary>
public interface IToolRowEntry
{
    void SetCount(int current, int max);
    void AddCount(int num);
    void SetFill(float fill);
}

/// <summary>Shows and hides the screens; also the way the level reaches the tool row and the end screen.</summary>
public sealed partial class UIManager : Behaviour
{
    public static UIManager? instance { get => _instanceSlot.Value; set => _instanceSlot.Value = value; }
    private static readonly RuntimeSlot<UIManager?> _instanceSlot = new();

    /// <summary>A UI control is being pressed; tools hold their input while it is set.</summary>
    public bool isClickUI;

    public UIBase? startUI, gameUI, endUI, storeUI, boxUI;

    /// <summary>The game screen's tool row, once the screen exists.</summary>
    public IToolRow? ToolRow { get; set; }

    /// <summary>Where comparison photos go (the end screen).</summary>
    public Action<TimeAxis, byte[]>? ImageSink { get; set; }

    public void InitToolImages(List<LevelToolClass> tools) => ToolRow?.InitToolImages(tools);

    public void SetImg(TimeAxis axis, byte[] picture) => ImageSink?.Invoke(axis, picture);

    protected override void Awake() => instance = this;

    protected override void Start() => ShowStartUI();

    public void HideAllUI()
    {
        startUI?.HideUIActive();
        gameUI?.HideUIActive();
        endUI?.HideUIActive();
        boxUI?.HideUIActive();
        storeUI?.HideUIActive();
    }

    public void ShowStartUI()
    {
        HideAllUI();
        startUI?.ShowUIActive();
    }

    public void ShowGameUI()
    {
        HideAllUI();
        gameUI?.ShowUIActive();
    }

    public void ShowBoxUI()
    {
        HideAllUI();
        boxUI?.ShowUIActive();
        Camera.Main?.GetBehaviourInParent<Animation>()?.Play("ToolBoxCamera");
    }

    public void ShowStoreUI(bool show)
    {
        HideAllUI();
        storeUI?.ShowUIActive();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
