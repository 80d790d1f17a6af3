using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game.Tests.Screens;

/// <summary>
/// The whole game headless: the first scene with its players, then "Game" with its screens and box,
/// on small level lists, with plain stand-ins for the tools, feet and washing that other parts draw.
/// </summary>
internal sealed class ScreenGame : IDisposable
{
    public ScreenGame(string? dataFolder = null, string footList = GameFixture.SmallFootList, int seed = 7, Action<Runtime>? beforeStart = null,
        SystemLanguage language = SystemLanguage.ChineseSimplified, string[]? args = null)
    {
        RecordingHaptics? haptics = null;
        RecordingAudioDevice? audio = null;
        Host = GameSession.Start(new GameSessionOptions
        {
            Seed = seed, DataFolder = dataFolder, Language = language, Arguments = args ?? [], FootList = footList,
            FirstScene = QingheGame.FirstScene,
            BeforeInstall = runtime =>
            {
                runtime.SetService<IHaptics>(haptics = new RecordingHaptics(runtime));
                runtime.SetService<IAudioDevice>(audio = new RecordingAudioDevice(runtime));
            },
            SetUp = runtime =>
            {
                StandInTemplates(runtime);
                beforeStart?.Invoke(runtime);
            },
        });
        Haptics = haptics!;
        Audio = audio!;
        WashFeet.OnWashfeet = done => done();
        Screenshot.CameraScreenshot = null;
        // The managers' static instances may still name an earlier test's game until this one's scene is built.
        Assert.True(Host.RunUntil(() => GameManager.instance is { GameState: GameState.Start } gm && gm.Runtime == Runtime
            && UIManager.instance?.Runtime == Runtime, 600),
            "the game scene did not reach its start screen");
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public RecordingHaptics Haptics { get; }
    public RecordingAudioDevice Audio { get; }

    public UIManager UI => UIManager.instance!;
    public StartUI Start => (StartUI)UI.startUI!;
    public GameUI Game => (GameUI)UI.gameUI!;
    public EndUI End => (EndUI)UI.endUI!;
    public ToolBoxUI BoxScreen => (ToolBoxUI)UI.boxUI!;
    public ToolBox Box => Runtime.FindBehaviour<ToolBox>(includeInactive: true)!;
    public LevelManager Levels => LevelManager.instance!;
    public LevelItem Level => Levels.currentLevel!;

    /// <summary>The screen centre of a UI element, in virtual pixels.</summary>
    public static Vector2 CentreOf(Behaviour element)
    {
        var rect = element.GetBehaviour<UIRect>()!;
        var c = rect.GetWorldCorners();
        return new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
    }

    public void Tap(Behaviour element) => Host.Tap(CentreOf(element));

    /// <summary>The behaviour of type T on the object of that name under <paramref name="root"/>.</summary>
    public static T Find<T>(Behaviour root, string name) where T : class =>
        root.SceneObject.GetBehavioursInChildren<T>(includeInactive: true).First(b => ((Behaviour)(object)b).Name == name);

    /// <summary>Start button, curtain, washing: the first tool is shown.</summary>
    public void Play()
    {
        Start.ClickMainBtn();
        var curtain = Runtime.FindBehaviour<Transition>(includeInactive: true)!;
        Host.Step();
        curtain.OnClickOpen();
        Assert.True(Host.RunUntil(() => !curtain.SceneObject.ActiveSelf, 300), "the curtain did not open");
        Host.Step();
    }

    /// <summary>Steps until the scene has been reloaded and the next level waits at its start screen.</summary>
    public void WaitForReload(GameManager before)
    {
        Assert.True(Host.RunUntil(() => GameManager.instance is { GameState: GameState.Start } gm && gm != before && gm.Runtime == Runtime, 600),
            "the next level did not load");
        Host.Step();
    }

    /// <summary>A PNG of one colour.</summary>
    public static byte[] Png(int size, Color32 color)
    {
        var t = new Texture2D(size, size, "png");
        t.Fill(color);
        t.Apply();
        return t.EncodeToPng();
    }

    public void Dispose() => Host.Dispose();

    /// <summary>A tool template for every configured tool and a foot template for every look and face,
    /// each a bare object: the screens only need them to exist.</summary>
    private static void StandInTemplates(Runtime runtime)
    {
        var config = GameConfiguration.Load(runtime.Resources);
        foreach (var info in config.Tools.toolInfos)
        {
            var mode = info.toolMode;
            if (!runtime.Resources.HasTemplate(info.PrefabPath))
                runtime.Resources.RegisterTemplate(info.PrefabPath, r =>
                {
                    var obj = r.CreateObject("Tool_" + mode);
                    obj.AddBehaviour<ToolManager>(t => t.mode = mode);
                    return obj;
                });
        }
        var looks = Enum.GetNames<FootName>().Where(n => n != "demo").Concat(["demo3", "demo4", "demo5", "demo6"]);
        foreach (var look in looks)
            foreach (var face in Enum.GetNames<FootOrientation>())
            {
                string path = $"Prefabs/FootBase_{look}_{face}";
                if (!runtime.Resources.HasTemplate(path)) runtime.Resources.RegisterTemplate(path, r => r.CreateObject("Foot"));
            }
    }
}

/// <summary>A rewarded-video and interstitial network whose answer the test chooses.</summary>
internal sealed class ScriptedAds : IVideoAdsManager, IInterAdsManager
{
    public Action<bool>? PendingVideo;
    public int VideoRequests, InterRequests;

    public event Action<bool>? onVideoCloseEvent { add { } remove { } }
    public event Action<VideoEventType, bool>? onVideoEvent { add { } remove { } }
    public event Action<bool>? onInterCloseEvent { add { } remove { } }
    public event Action<InterEventType, bool>? onInterEvent { add { } remove { } }
    public SDKUnitInfo sdkInfo { get; set; } = new();

    public void Initial(SDKUnitInfo info) { }
    public void PlayVideo(Action<bool>? callback) { VideoRequests++; PendingVideo = callback; }
    public void PlayVideo(Action<bool>? callback, string args) => PlayVideo(callback);
    public bool VideoIsAvaliable() => true;
    public void AddListener(Action<VideoEventType, bool> callback) { }
    public void RemoveListener(Action<VideoEventType, bool> callback) { }
    public void PlayInter(Action<bool>? callback) => InterRequests++;
    public void PlayInter(Action<bool>? callback, string args) => PlayInter(callback);
    public bool InterIsAvaliable() => true;
    public void AddListener(Action<InterEventType, bool> callback) { }
    public void RemoveListener(Action<InterEventType, bool> callback) { }

    /// <summary>The video closes, watched to the end or not.</summary>
    public void Finish(bool watched)
    {
        var callback = PendingVideo;
        PendingVideo = null;
        callback?.Invoke(watched);
    }

    /// <summary>A services front (waiting for consent, so nothing else starts) that uses these adverts.</summary>
    public static ScriptedAds Install(Runtime runtime)
    {
        var ads = new ScriptedAds();
        var front = SDKBinding.HasInstance ? SDKBinding.Instance : runtime.CreateObject("SDKBinding").AddBehaviour<SDKBinding>();
        front.videoAdsManager = ads;
        front.interAdsManager = ads;
        return ads;
    }
}
