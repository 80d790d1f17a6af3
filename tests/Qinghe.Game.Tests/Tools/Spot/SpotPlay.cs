using System.Numerics;
using System.Text.Json.Nodes;
using Qinghe.Engine;
using Qinghe.Game;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game.Tests;

/// <summary>
/// A level of the real game scene with the spot and corn tools, played with scripted touches. The
/// finger is moved by what the player sees: the tool's tip and the target on the screen.
/// </summary>
internal sealed class SpotPlay : IDisposable
{
    private SpotPlay(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public LevelItem Level => LevelManager.instance!.currentLevel!;
    public ToolManager Tool => Level.currentTool!.GetBehaviour<ToolManager>()!;
    public T ToolAs<T>() where T : ToolManager => Level.currentTool!.GetBehaviour<T>()!;
    public FootSpritePath Path => Level.spritePath!;

    /// <summary>A one-level reserve list with these tools on that foot, built and showing its first tool.</summary>
    public static SpotPlay Start(FootOrientation face, FootName look, params ToolMode[] tools) => Start(face, look, null, tools);

    /// <summary>The same, with a look at the built level before its first tool is shown.</summary>
    public static SpotPlay Start(FootOrientation face, FootName look, Action<SpotPlay>? beforeShow, params ToolMode[] tools)
    {
        string entries = string.Join(", ", tools.Select((t, i) => $$"""{ "toolId": {{i}}, "toolMode": "{{t}}" }"""));
        var host = GameFixture.NewHost();
        var rt = host.Runtime;
        QingheGame.Install(rt);
        var reserve = JsonNode.Parse(rt.Resources.LoadText(GameConfiguration.ReserveLevelsAsset)!)!;
        reserve["_levelDatas"]!.AsArray().Insert(0, JsonNode.Parse($$"""{ "levelId": 1, "footType": "{{face}}", "footName": "{{look}}", "toolInfos": [ {{entries}} ] }"""));
        rt.Resources.SetText(GameConfiguration.ReserveLevelsAsset, reserve.ToJsonString());
        rt.Resources.SetText(GameConfiguration.FootLevelsAsset, GameFixture.SmallFootList);
        GameData.LoadAtStartUp(rt);
        GameData.SetDesignatedLevel(true, 0, ToolMode.Scraper);
        rt.Scenes.LoadNow(QingheGame.GameScene);
        LevelManager.instance!.ReadNewLevel = false;
        GameFixture.StepUntilLevelBuilt(host);
        var play = new SpotPlay(host);
        Assert.True(GameManager.instance!.GameState == GameState.Start, string.Join("\n", rt.Log.Captured.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message)));
        beforeShow?.Invoke(play);
        GameManager.instance.GameState = GameState.Playing;
        GameManager.instance.ShowFootTool();
        Assert.True(host.RunUntil(() => play.Level.currentTool is { ActiveInHierarchy: true }, 600), "no tool was shown");
        return play;
    }

    public Vector2 Tip => Screen((Tool.ToolTrans ?? Tool.Node).Position);

    public static Vector2 Screen(Vector3 world)
    {
        var s = ToolCameras.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Steps until the condition holds; false after the frames run out.</summary>
    public bool Until(Func<bool> condition, int maxFrames = 1200) => Host.RunUntil(condition, maxFrames);

    /// <summary>
    /// Puts the finger down and drags until the tip is on the world point (or the tool has taken hold, when it stops following). The spot tools follow the finger
    /// one to one; the corn tool moves <paramref name="gain"/> of the finger's way, so the finger goes further.
    /// </summary>
    public bool DragTipTo(Vector3 world, float within = 6f, float gain = 1f, int maxFrames = 900, Func<bool>? took = null)
    {
        if (!Host.IsPressed)
        {
            Host.Press(new Vector2(540, 760));
            Host.Step();
        }
        for (int i = 0; i < maxFrames; i++)
        {
            var error = Screen(world) - Tip;
            if (error.Length() <= within || took?.Invoke() == true) return true;
            var step = error / gain;
            if (step.Length() > 40f) step = Vector2.Normalize(step) * 40f;
            var next = Host.Pointer + step;
            if (next.X < 30 || next.X > 1050 || next.Y < 30 || next.Y > 1890)
            {
                Host.Release();
                Host.Step();
                Host.Press(new Vector2(540, 760));
                Host.Step();
                continue;
            }
            Host.MoveTo(next);
            Host.Step();
        }
        return false;
    }

    public void Hold(int frames)
    {
        if (!Host.IsPressed) Host.Press(Host.Pointer == Vector2.Zero ? new Vector2(540, 760) : Host.Pointer);
        Host.Step(frames);
    }

    public void Lift(int frames = 1)
    {
        Host.Release();
        Host.Step(frames);
    }

    /// <summary>A picture of the frame just drawn, written to the dump folder when one is set.</summary>
    public Texture2D Snapshot(string name)
    {
        var screen = new CpuCompositor(Runtime).Compose(SceneRenderer.Of(Runtime).LastFrame);
        if (Environment.GetEnvironmentVariable("QINGHE_RENDER_DUMP") is { Length: > 0 } dump)
        {
            Directory.CreateDirectory(dump);
            screen.SavePng(System.IO.Path.Combine(dump, name + ".png"));
        }
        return screen;
    }

    public string Warnings => string.Join("\n", Runtime.Log.Captured.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));

    public void Dispose() => Host.Dispose();
}
