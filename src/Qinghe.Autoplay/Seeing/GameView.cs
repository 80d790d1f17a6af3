using Qinghe.Engine;
using Qinghe.Game;
using Qinghe.Game.StandIns;

namespace Qinghe.Autoplay;

/// <summary>
/// The game as a player sees it: which screen is up, which buttons are there, which tool is in the
/// hand. Read-only; nothing here calls game code that changes anything.
/// </summary>
public sealed class GameView(Runtime runtime)
{
    private readonly Lookup<PrivacyDialogView> _privacy = new(runtime);
    private readonly Lookup<AdOverlayView> _ads = new(runtime);
    private readonly Lookup<Transition> _curtain = new(runtime);
    private readonly Lookup<WashFeet> _wash = new(runtime);
    private SceneObject? _stripsFoot;
    private List<FootToeHair> _strips = [];
    private static readonly List<FootToeHair> NoStrips = [];

    public Runtime Runtime { get; } = runtime;

    public GameManager? Manager => GameManager.instance is { IsDestroyed: false } gm ? gm : null;
    public GameState State => Manager?.GameState ?? GameState.Default;
    public LevelItem? Level => LevelManager.instance is { IsDestroyed: false } lm ? lm.currentLevel : null;
    public UIManager? UI => UIManager.instance is { IsDestroyed: false } ui ? ui : null;

    /// <summary>The privacy dialog's agree button while the dialog waits (window runs).</summary>
    public Button? PrivacyAgree => _privacy.Shown is { Request: { IsAnswered: false } } view ? view.AgreeButton : null;

    /// <summary>The close button of an advert video that has played out (window runs).</summary>
    public Button? AdClose =>
        _ads.Shown is { } ads && ads.VideoLayer.ActiveInHierarchy && ads.Video is { IsClosed: false } v
            ? (v.IsFinished || v.HadError ? ads.CloseButton : null)
            : null;

    /// <summary>An advert video is up (the game waits under it).</summary>
    public bool AdShowing => _ads.Shown is { } ads && ads.VideoLayer.ActiveInHierarchy && ads.Video is { IsClosed: false };

    /// <summary>The curtain's open button while the curtain waits closed.</summary>
    public Button? CurtainOpen => _curtain.Shown is { openBut: { } b } && b.SceneObject.ActiveInHierarchy ? b : null;

    public Button? StartButton => UI?.startUI is { } s ? Buttons.Named(s.SceneObject, "StartBut") ?? Buttons.Biggest(s.SceneObject) : null;

    public Button? NextButton => UI?.endUI is { } e ? Buttons.Named(e.SceneObject, "NextBut") : null;

    public bool EndScreenShowing => UI?.endUI is { } e && e.SceneObject.ActiveInHierarchy;

    /// <summary>The washing overlay while it is up.</summary>
    public WashFeet? Wash => _wash.Shown;

    /// <summary>The toe strips of the foot in play shown for peeling (after the toe paste), in toe order.</summary>
    public List<FootToeHair> StripsToPeel => Strips().Where(ToPeel).ToList();

    /// <summary>Whether any strip waits to be peeled (asked every frame of play, so it makes no list).</summary>
    public bool AnyStripToPeel
    {
        get
        {
            foreach (var h in Strips()) if (ToPeel(h)) return true;
            return false;
        }
    }

    private static bool ToPeel(FootToeHair h) => !h.IsDestroyed && !h.isSuccess && h.Book is { ActiveInHierarchy: true };

    private List<FootToeHair> Strips()
    {
        var foot = Level?.CurrentFoot?.FootObj;
        if (foot is null || !SceneObject.Exists(foot)) return NoStrips;
        // A foot's strips never change; look them up once per foot.
        if (foot != _stripsFoot)
        {
            _stripsFoot = foot;
            _strips = foot.GetBehavioursInChildren<FootToeHair>(includeInactive: true).OrderBy(h => h.Id).ToList();
        }
        return _strips;
    }

    /// <summary>The toe-hair strips of the foot, in toe order.</summary>
    public static List<FootToeHair> ToeStrips(FootSpritePath? foot)
    {
        if (foot is null || foot.IsDestroyed) return [];
        List<SceneObject> objects;
        try { objects = foot.GetOPSpritesByToolMode(ToolMode.ToePaste); }
        catch (InvalidOperationException) { return []; }
        return objects.Select(o => o.GetBehaviour<FootToeHair>()).OfType<FootToeHair>().OrderBy(h => h.Id).ToList();
    }

    /// <summary>The tool in the hand: shown, with its behaviour.</summary>
    public ToolManager? CurrentTool =>
        Level?.currentTool is { } t && SceneObject.Exists(t) && t.ActiveInHierarchy ? t.GetBehaviour<ToolManager>() : null;
}

/// <summary>
/// One overlay of the game, found once and then remembered (a search walks every behaviour of the run);
/// while it does not exist it is looked for again now and then.
/// </summary>
internal sealed class Lookup<T>(Runtime runtime) where T : Behaviour
{
    private const int SearchEvery = 30;
    private T? _found;
    private int? _searchedAt;

    /// <summary>The object while it is shown, else null.</summary>
    public T? Shown
    {
        get
        {
            if (_found is null || _found.IsDestroyed || !SceneObject.Exists(_found.SceneObject))
            {
                _found = null;
                int frame = runtime.Clock.FrameCount;
                if (_searchedAt is int last && frame - last < SearchEvery) return null;
                _searchedAt = frame;
                _found = runtime.FindBehaviour<T>(includeInactive: true);
                if (_found is null) return null;
            }
            return _found.SceneObject.ActiveInHierarchy ? _found : null;
        }
    }
}
