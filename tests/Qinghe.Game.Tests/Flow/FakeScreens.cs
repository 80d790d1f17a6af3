/*
 * Records what the level and the tools ask of the tool row, the screens and the banner, so that
 * tests can read it back without real UI. FlowGame hands a FakeToolRow to the UIManager and puts
 * RecordingScreens in place of the start, game and end screens. The row makes its entries on each
 * InitToolImages call, and the tools then count on the entry FindEntry gives them.
 */
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Game.Tests.Flow;

/// <summary>The game screen's tool row as the level and the tools reach it.</summary>
internal sealed class FakeToolRow : IToolRow
{
    public readonly List<List<ToolMode>> Builds = new();
    public List<FakeToolEntry> Entries { get; private set; } = new();

    public void InitToolImages(List<LevelToolClass> tools)
    {
        // Copies the modes, so later changes to the level's tool list do not alter the record.
        Builds.Add(tools.Select(t => t.toolMode).ToList());
        Entries = tools.Select(t => new FakeToolEntry(t.toolMode)).ToList();
    }

    /// <summary>
    /// Finished entries are skipped, so when a mode occurs twice the second entry is found once the
    /// first is full, and null comes back when none is left.
    /// </summary>
    public IToolRowEntry? FindEntry(ToolMode mode) => Entries.FirstOrDefault(e => e.Mode == mode && !e.Finished);
}

internal sealed class FakeToolEntry(ToolMode mode) : IToolRowEntry
{
    public ToolMode Mode { get; } = mode;
    public int Current { get; private set; }
    public int Max { get; private set; }
    public readonly List<float> Fills = new();
    /// <summary>
    /// Max is 0 until SetCount runs, and such an entry counts as unfinished.
    /// </summary>
    public bool Finished => Max > 0 && Current >= Max;

    public void SetCount(int current, int max) { Current = current; Max = max; }
    public void AddCount(int num) => Current += num;
    public void SetFill(float fill) => Fills.Add(fill);
}

/// <summary>A screen that notes the frames it was shown at.</summary>
internal sealed class RecordingScreen : UIBase
{
    public readonly List<int> ShownAt = new();

    public override void ShowUIActive()
    {
        ShownAt.Add(Runtime.FrameCount);
        base.ShowUIActive();
    }
}

/// <summary>A banner that notes when it was shown and hidden, and in which scene.</summary>
internal sealed class FakeBanner : IBannerAdsManager
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Handlers are discarded, so no banner event ever reaches the game from here.
    /// </summary>
    public event Action<BannerEventType, bool>? onBannerEvent { add { } remove { } }
    public SDKUnitInfo sdkInfo { get; set; } = new();
    private bool _showing;

    public void Initial(SDKUnitInfo info, int position) { }
    public void ShowBanner() { _showing = true; Calls.Add("show in " + Runtime.Current!.Scenes.ActiveScene.Name); }
    public void HideBanner() { _showing = false; Calls.Add("hide in " + Runtime.Current!.Scenes.ActiveScene.Name); }
    public bool BannerIsShowing() => _showing;
    public bool BannerIsAvaliable() => true;
    public void AddListener(Action<BannerEventType, bool> callback) { }
    public void RemoveListener(Action<BannerEventType, bool> callback) { }
}
