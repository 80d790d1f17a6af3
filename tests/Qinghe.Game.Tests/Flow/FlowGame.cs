using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Game.Tests.Flow;

/// <summary>
/// The whole game in a headless host from its first scene, with small level lists, fixture feet
/// and scripted tools, washing that finishes at once, a fake tool row and recording screens.
/// </summary>
internal sealed class FlowGame : IDisposable
{
    /// <summary>Feet with one unlocked main tool each (the others are companions), so nothing is
    /// dropped at random: level 0 one foot, level 1 two feet, level 2 one foot.</summary>
    public const string FootLevels = """
        { "_levelDatas": [
          { "footToots": [ { "footType": "sole", "footName": "Caucasian", "toolInfos": [ { "toolId": 0, "toolMode": "Scraper" }, { "toolId": 1, "toolMode": "CottonSwab" } ] } ] },
          { "footToots": [
              { "footType": "sole", "footName": "Slender", "toolInfos": [ { "toolId": 0, "toolMode": "Scraper" }, { "toolId": 1, "toolMode": "CottonSwab" } ] },
              { "footType": "surface", "footName": "Pointed", "toolInfos": [ { "toolId": 0, "toolMode": "ToePaste" }, { "toolId": 1, "toolMode": "Ointment" } ] } ] },
          { "footToots": [ { "footType": "surface", "footName": "Mongoloid", "toolInfos": [ { "toolId": 0, "toolMode": "Tweezers" } ] } ] }
        ] }
        """;

    public readonly FakeToolRow Row = new();
    public readonly List<string> FeetLoaded = new();
    public readonly List<List<ToolMode>> ToolBoxCalls = new();
    public readonly List<(GameState State, int Frame)> States = new();
    public int Washes { get; private set; }
    public RecordingScreen StartScreen { get; private set; } = null!;
    public RecordingScreen GameScreen { get; private set; } = null!;
    public RecordingScreen EndScreen { get; private set; } = null!;
    /// <summary>Applied to every new level manager before its first level is built.</summary>
    public bool ReadNewLevel { get; set; }

    public FlowGame(int seed = 7, bool readNewLevel = true, string footList = FootLevels, string reserve = GameFixture.SmallReserve,
        bool toolBox = true, int screenHeight = 1920, Action<Runtime>? setUp = null, bool firstScene = true)
    {
        ReadNewLevel = readNewLevel;
        _toolBox = toolBox;
        Host = GameSession.Start(new GameSessionOptions
        {
            Seed = seed, NoFonts = true, FootList = footList, Reserve = reserve,
            FirstScene = firstScene ? QingheGame.FirstScene : null,
            BeforeInstall = r =>
            {
                r.Input.ScreenHeight = screenHeight;
                if (toolBox) ToolBoxUI.OnToolBoxUser = tools => ToolBoxCalls.Add(tools.Select(t => t.toolMode).ToList());
            },
            SetUp = r =>
            {
                ScriptedTool.RegisterAll(r);
                FixtureFoot.RegisterAll(r, FeetLoaded);
                r.Scenes.SceneLoaded += OnSceneLoaded;
                r.Log.Written += e =>
                {
                    const string prefix = "Game state: ";
                    if (e.Message.StartsWith(prefix, StringComparison.Ordinal)) States.Add((Enum.Parse<GameState>(e.Message[prefix.Length..]), e.Frame));
                };
                setUp?.Invoke(r);
            },
        });
        // Set after the first scene, whose washing overlay takes the hub when it is made.
        WashFeet.OnWashfeet = done => { Washes++; done(); };
    }

    private readonly bool _toolBox;

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public GameManager Game => GameManager.instance ?? throw new InvalidOperationException("No game scene yet.");
    public LevelManager Levels => LevelManager.instance ?? throw new InvalidOperationException("No game scene yet.");
    public LevelItem Level => Levels.currentLevel ?? throw new InvalidOperationException("No level built.");
    public ScriptedTool? CurrentTool => Level.currentTool?.GetBehaviour<ScriptedTool>();
    public Transition Curtain => Runtime.FindBehaviour<Transition>(includeInactive: true) ?? throw new InvalidOperationException("No curtain.");
    public Animator CurtainAnimator => Curtain._animator!;
    public string Scene => Runtime.Scenes.ActiveScene.Name;
    /// <summary>Errors of the run, leaving out the art that is not drawn yet.</summary>
    public string Errors => string.Join("\n", Runtime.Log.Captured
        .Where(e => e.Level == LogLevel.Error && !e.Message.StartsWith("Sprite \"", StringComparison.Ordinal)).Select(e => e.Message));
    public IEnumerable<GameState> StateTrail => States.Select(s => s.State);
    public int FrameOf(GameState state) => States.Last(s => s.State == state).Frame;

    private void OnSceneLoaded(Scene scene)
    {
        if (scene.Name != QingheGame.GameScene) return;
        LevelManager.instance!.ReadNewLevel = ReadNewLevel;
        // The scene's own tool box lets go of the hub, for the runs that play without one.
        if (!_toolBox) ToolBoxUI.OnToolBoxUser = null;
        var ui = UIManager.instance!;
        ui.ToolRow = Row;
        RecordingScreen Screen(string name)
        {
            var obj = Runtime.CreateObject(name, ui.Node);
            obj.SetActive(false);
            return obj.AddBehaviour<RecordingScreen>();
        }
        ui.startUI = StartScreen = Screen("StartUI");
        ui.gameUI = GameScreen = Screen("GameUI");
        ui.endUI = EndScreen = Screen("EndUI");
    }

    // ---- the road of a level ----

    public void Step(int frames = 1) => Host.Step(frames);

    public void RunUntil(Func<bool> condition, string what, int maxFrames = 60 * 30) =>
        Assert.True(Host.RunUntil(condition, maxFrames), $"Timed out waiting for {what}.\n{Errors}");

    /// <summary>From launch to the start screen of the first level.</summary>
    public FlowGame RunToStart()
    {
        RunUntil(() => GameManager.instance?.GameState is GameState.Start or GameState.Playing, "the level to be built");
        return this;
    }

    /// <summary>Presses the start button's way into play and opens the curtain; ends when the first tool is shown.</summary>
    public FlowGame Play()
    {
        if (Game.GameState != GameState.Playing) Game.GameState = GameState.Playing;
        OpenCurtain();
        RunUntil(() => CurrentTool is { SceneObject.ActiveSelf: true }, "the first tool");
        return this;
    }

    public void OpenCurtain()
    {
        var button = Curtain.openBut!;
        Assert.True(button.SceneObject.ActiveInHierarchy, "The curtain's open button is not shown.");
        Host.Tap(CentreOf(button.GetBehaviour<UIRect>()!));
        RunUntil(() => !Curtain.SceneObject.ActiveSelf, "the curtain to open");
    }

    /// <summary>The screen point in the middle of a UI element (screen canvases lay out in screen pixels).</summary>
    public static Vector2 CentreOf(UIRect rect)
    {
        var c = rect.GetWorldCorners();
        return new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
    }

    /// <summary>Waits until the tool has slid in and listens to the finger.</summary>
    public ScriptedTool WaitForInput(ScriptedTool tool)
    {
        RunUntil(() => !tool.EnableMove, "the tool to slide in");
        Host.StepSeconds(0.55f);
        return tool;
    }

    /// <summary>One stroke: press and hold still, drag (100 pixels left unless told), hold still, release.
    /// The stills let the fixed steps see the whole path whatever their phase against the frames.</summary>
    public void Stroke(Vector2? from = null, Vector2? by = null, int frames = 10)
    {
        var a = from ?? new Vector2(600, 800);
        var b = a + (by ?? new Vector2(-100, 0));
        Host.Press(a);
        Host.Step(2);
        for (int i = 1; i <= frames; i++)
        {
            Host.MoveTo(Vector2.Lerp(a, b, i / (float)frames));
            Host.Step();
        }
        Host.Step(3);
        Host.Release();
        Host.Step(2);
    }

    /// <summary>Works the current tool with one stroke; returns it.</summary>
    public ScriptedTool FinishCurrentTool()
    {
        var tool = CurrentTool ?? throw new InvalidOperationException("No current tool.");
        WaitForInput(tool);
        Stroke();
        Assert.True(tool.Completed, $"The {tool.mode} tool did not finish on its stroke: {string.Join(", ", tool.Calls)}");
        return tool;
    }

    public void Dispose() => Host.Dispose();
}
