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
    public Runtime Runtime { get; } = runtime;

    public GameManager? Manager => GameManager.instance is { IsDestroyed: false } gm ? gm : null;
    public GameState State => Manager?.GameState ?? GameState.Default;
    public LevelItem? Level => LevelManager.instance is { IsDestroyed: false } lm ? lm.currentLevel : null;
    public UIManager? UI => UIManager.instance is { IsDestroyed: false } ui ? ui : null;

    /// <summary>The privacy dialog's agree button while the dialog waits (window runs).</summary>
    public Button? PrivacyAgree => Runtime.FindBehaviour<PrivacyDialogView>() is { Request: { IsAnswered: false } } view ? view.AgreeButton : null;

    /// <summary>The close button of an advert video that has played out (window runs).</summary>
    public Button? AdClose =>
        Runtime.FindBehaviour<AdOverlayView>() is { } ads && ads.VideoLayer.ActiveInHierarchy && ads.Video is { IsClosed: false } v
            ? (v.IsFinished || v.HadError ? ads.CloseButton : null)
            : null;

    /// <summary>An advert video is up (the game waits under it).</summary>
    public bool AdShowing => Runtime.FindBehaviour<AdOverlayView>() is { } ads && ads.VideoLayer.ActiveInHierarchy && ads.Video is { IsClosed: false };

    /// <summary>The curtain's open button while the curtain waits closed.</summary>
    public Button? CurtainOpen => Runtime.FindBehaviour<Transition>() is { openBut: { } b } && b.SceneObject.ActiveInHierarchy ? b : null;

    /// <summary>The curtain is on the screen (waiting, opening or closing).</summary>
    public bool CurtainShowing => Runtime.FindBehaviour<Transition>() is not null;

    public Button? StartButton => UI?.startUI is { } s ? Buttons.Named(s.SceneObject, "StartBut") ?? Buttons.Biggest(s.SceneObject) : null;

    public Button? NextButton => UI?.endUI is { } e ? Buttons.Named(e.SceneObject, "NextBut") : null;

    public bool EndScreenShowing => UI?.endUI is { } e && e.SceneObject.ActiveInHierarchy;

    /// <summary>The washing overlay while it is up.</summary>
    public WashFeet? Wash => Runtime.FindBehaviour<WashFeet>();

    /// <summary>The toe strips shown for peeling (after the toe paste), in toe order.</summary>
    public List<FootToeHair> StripsToPeel =>
        ToeStrips(Level?.spritePath).Where(h => !h.isSuccess && h.Book is { ActiveInHierarchy: true }).ToList();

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
