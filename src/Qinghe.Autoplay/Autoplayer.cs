using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Autoplay;

/// <summary>
/// Plays whatever level the game shows, the way a player would: before each frame it looks at the
/// game (which screen, which button, which tool and where its targets are) and moves its one finger
/// on the host's touch screen. It never calls tool code or sets game state; everything it does goes
/// through the touches the host feeds the engine.
/// </summary>
public sealed class Autoplayer
{
    private readonly Runtime _runtime;
    private readonly LevelWatcher _levels;
    private Play? _play;
    private object? _playKey;
    private IEnumerator<object?>? _steps;
    private int _playFrames;
    // Cards pressed during this visit of the store (section and level), and the level the store was last opened for.
    private readonly HashSet<(int Id, int Level)> _pressed = new();
    private GameManager? _shoppedFor;

    public Autoplayer(Runtime runtime, ITouchScreen screen)
    {
        _runtime = runtime;
        Finger = new Finger(screen, runtime.Input.ScreenSize);
        View = new GameView(runtime);
        Store = new StoreView(View);
        _levels = new LevelWatcher(View);
        runtime.Log.Written += e => { if (e.Level == LogLevel.Error) LastError = e.Message; };
    }

    /// <summary>The last error the game logged, for reports.</summary>
    public string? LastError { get; private set; }

    public Finger Finger { get; }
    public GameView View { get; }
    public StoreView Store { get; }

    /// <summary>Opens the store at the start screen when an upgrade is affordable and buys what it can;
    /// without it a store that opens by itself is simply left.</summary>
    public bool Shop { get; set; }

    /// <summary>Raised when the player has left a level's end screen.</summary>
    public event Action<LevelRecord>? LevelFinished
    {
        add => _levels.Finished += value;
        remove => _levels.Finished -= value;
    }

    public IReadOnlyList<LevelRecord> Finished => _levels.Records;
    /// <summary>Frames spent in the level being played.</summary>
    public int FramesInLevel => _levels.FramesInLevel;

    /// <summary>What the finger is doing now ("waiting" between plays).</summary>
    public string Activity => _play is null ? "waiting" : $"{_play} (for {_playFrames} frames)";

    /// <summary>Call once before each frame: look, then set the finger for the frame.</summary>
    public void BeforeFrame()
    {
        _levels.Look();
        var (key, want) = Choose();
        if (!Equals(key, _playKey)) Switch(key, want);
        if (_steps is null) return;
        _playFrames++;
        bool more;
        try { more = _steps.MoveNext(); }
        catch (Exception e)
        {
            _runtime.Log.Exception(e, $"the autoplayer's play {_play?.Name}");
            more = false;
        }
        if (!more) Switch(null, Want.Nothing);
    }

    private void Switch(object? key, Want want)
    {
        _steps?.Dispose();
        Finger.Lift();
        _playKey = key;
        _play = Make(want, key);
        _steps = _play?.Run().GetEnumerator();
        _playFrames = 0;
    }

    // What the screen asks for; the play itself is made only when the situation changes, so looking
    // each frame makes no closures.
    private enum Want { Nothing, Consent, Advert, OpenStore, Start, Curtain, Wash, Peel, Tool, Next, InStore }

    /// <summary>What the screen asks for now: a key naming the situation, and what to play for it (nothing: wait).</summary>
    private (object? Key, Want Want) Choose()
    {
        var v = View;
        if (v.PrivacyAgree is not null) return ("consent", Want.Consent);
        if (v.AdShowing) return v.AdClose is null ? (null, Want.Nothing) : ("advert", Want.Advert);
        if (v.Manager is null) return (null, Want.Nothing);
        if (Store.Screen is not null)
        {
            var (key, make) = InStore();
            _storePlay = make;
            return (key, make is null ? Want.Nothing : Want.InStore);
        }
        _pressed.Clear();
        switch (v.State)
        {
            case GameState.Start when Shop && Store.Marked && Store.Entry is not null && _shoppedFor != v.Manager:
                // Once the store has been seen for this level the start button follows.
                return ("open the store", Want.OpenStore);
            case GameState.Start when v.StartButton is not null:
                return ("start", Want.Start);
            case GameState.Playing:
                if (v.CurtainOpen is not null) return ("curtain", Want.Curtain);
                if (v.Wash is { } wash) return (wash, Want.Wash);
                if (v.AnyStripToPeel) return ("peel", Want.Peel);
                if (v.CurrentTool is { } tool) return (tool, Want.Tool);
                return (null, Want.Nothing);
            case GameState.End when v.NextButton is not null:
                return ("next", Want.Next);
            default:
                return (null, Want.Nothing);
        }
    }

    // The store's plays name their card, so they come made from InStore.
    private Func<Play>? _storePlay;

    private Play? Make(Want want, object? key) => want switch
    {
        Want.Consent => new ButtonPlay(_runtime, Finger, "agree to the privacy policy", () => View.PrivacyAgree),
        Want.Advert => new ButtonPlay(_runtime, Finger, "close the advert", () => View.AdClose),
        Want.OpenStore => new ButtonPlay(_runtime, Finger, "open the store", () => Store.Entry),
        Want.Start => new ButtonPlay(_runtime, Finger, "start the level", () => View.StartButton),
        Want.Curtain => new ButtonPlay(_runtime, Finger, "open the curtain", () => View.CurtainOpen),
        Want.Wash => new WashGesture(_runtime, Finger, (WashFeet)key!),
        Want.Peel => new ToePastePeelGesture(_runtime, Finger, View),
        Want.Tool => ToolGestures.For(_runtime, Finger, (ToolManager)key!),
        Want.Next => new ButtonPlay(_runtime, Finger, "leave the end screen", () => View.NextButton),
        Want.InStore => _storePlay?.Invoke(),
        _ => null,
    };

    /// <summary>In the store: each pressable card once per visit (a buy or a free video), then back.</summary>
    private (object? Key, Func<Play>? Make) InStore()
    {
        if (Shop && View.Manager is { } gm) _shoppedFor = gm;
        // A card's press plays out before the next card is looked at.
        if (_play is not null && _playKey is ValueTuple<string, (int, int)> { Item1: "store card" }) return (_playKey, null);
        var sections = LevelManager.instance?.storeFront?.sections;
        if (Shop)
            foreach (var card in Store.Pressable)
            {
                int level = sections?.FirstOrDefault(s => s.id == card.StoreId)?.level ?? 0;
                var key = (card.StoreId, level);
                if (_pressed.Contains(key)) continue;
                var button = card.GetBehaviour<Button>();
                string what = card.isVideo ? $"watch a video for section {card.StoreId}" : $"buy section {card.StoreId} level {level + 1}";
                return (("store card", key), () =>
                {
                    _pressed.Add(key);
                    return new ButtonPlay(_runtime, Finger, what, () => card.IsDestroyed || !card.isCanClcik ? null : button);
                });
            }
        return ("leave the store", () => new ButtonPlay(_runtime, Finger, "leave the store", () => Store.Back));
    }

    /// <summary>Where the current level stands, for a report when it does not finish.</summary>
    public StuckReport Report()
    {
        var v = View;
        var tool = v.CurrentTool;
        string screen = v.PrivacyAgree is not null ? "the privacy dialog"
            : v.AdShowing ? "an advert"
            : v.CurtainOpen is not null ? "the closed curtain"
            : v.Wash is not null ? "the washing"
            : v.AnyStripToPeel ? "the toe strips to peel"
            : v.EndScreenShowing ? "the end screen"
            : Store.Screen is not null ? "the store"
            : v.State == GameState.Start ? "the start screen"
            : tool is not null ? "the foot"
            : "no screen that asks for a touch";
        return new StuckReport(_levels.Records.Count, _levels.FramesInLevel, v.State.ToString(), screen, tool?.mode.ToString(), tool?.lastFill, Activity, LastError);
    }
}
