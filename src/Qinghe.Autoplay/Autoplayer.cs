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

    public Autoplayer(Runtime runtime, ITouchScreen screen)
    {
        _runtime = runtime;
        Finger = new Finger(screen, runtime.Input.ScreenSize);
        View = new GameView(runtime);
        _levels = new LevelWatcher(View);
        runtime.Log.Written += e => { if (e.Level == LogLevel.Error) LastError = e.Message; };
    }

    /// <summary>The last error the game logged, for reports.</summary>
    public string? LastError { get; private set; }

    public Finger Finger { get; }
    public GameView View { get; }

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
        var (key, make) = Choose();
        if (!Equals(key, _playKey)) Switch(key, make);
        if (_steps is null) return;
        _playFrames++;
        bool more;
        try { more = _steps.MoveNext(); }
        catch (Exception e)
        {
            _runtime.Log.Exception(e, $"the autoplayer's play {_play?.Name}");
            more = false;
        }
        if (!more) Switch(null, null);
    }

    private void Switch(object? key, Func<Play>? make)
    {
        _steps?.Dispose();
        Finger.Lift();
        _playKey = key;
        _play = make?.Invoke();
        _steps = _play?.Run().GetEnumerator();
        _playFrames = 0;
    }

    /// <summary>What the screen asks for now: a key naming the situation, and the play for it (none: wait).</summary>
    private (object? Key, Func<Play>? Make) Choose()
    {
        var v = View;
        if (v.PrivacyAgree is not null) return ("consent", () => new ButtonPlay(_runtime, Finger, "agree to the privacy policy", () => View.PrivacyAgree));
        if (v.AdShowing)
            return v.AdClose is null ? (null, null) : ("advert", () => new ButtonPlay(_runtime, Finger, "close the advert", () => View.AdClose));
        if (v.Manager is null) return (null, null);
        switch (v.State)
        {
            case GameState.Start when v.StartButton is not null:
                return ("start", () => new ButtonPlay(_runtime, Finger, "start the level", () => View.StartButton));
            case GameState.Playing:
                if (v.CurtainOpen is not null) return ("curtain", () => new ButtonPlay(_runtime, Finger, "open the curtain", () => View.CurtainOpen));
                if (v.Wash is { } wash) return (wash, () => new WashGesture(_runtime, Finger, wash));
                if (v.AnyStripToPeel) return ("peel", () => new ToePastePeelGesture(_runtime, Finger, View));
                if (v.CurrentTool is { } tool) return (tool, () => ToolGestures.For(_runtime, Finger, tool));
                return (null, null);
            case GameState.End when v.NextButton is not null:
                return ("next", () => new ButtonPlay(_runtime, Finger, "leave the end screen", () => View.NextButton));
            default:
                return (null, null);
        }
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
            : v.State == GameState.Start ? "the start screen"
            : tool is not null ? "the foot"
            : "no screen that asks for a touch";
        return new StuckReport(_levels.Records.Count, _levels.FramesInLevel, v.State.ToString(), screen, tool?.mode.ToString(), tool?.lastFill, Activity, LastError);
    }
}
