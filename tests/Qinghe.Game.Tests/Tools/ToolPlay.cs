using System.Numerics;
using System.Text.Json.Nodes;
using Qinghe.Autoplay;
using Qinghe.Engine;
using Qinghe.Game;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game.Tests;

/// <summary>
/// A level of the real game scene, played with scripted touches: the level is chosen as the designated
/// reserve level (so locked tools stay in it), the washing's hand-over shows the first tool, and the
/// autoplayer's finger steers the tool's tip the way a player watching the screen would.
/// </summary>
internal sealed class ToolPlay : IDisposable
{
    private TipSteering? _steering;

    private ToolPlay(HeadlessHost host)
    {
        Host = host;
        Finger = new Finger(new HeadlessTouchScreen(host));
        Finger.MoveTo(new Vector2(540, 700));
    }

    public HeadlessHost Host { get; }
    /// <summary>The one finger on the glass.</summary>
    public Finger Finger { get; }
    public Runtime Runtime => Host.Runtime;
    public LevelItem Level => LevelManager.instance!.currentLevel!;
    public SmearPixels Tool => Level.currentTool!.GetBehaviour<SmearPixels>()!;
    public FootSpritePath Path => Level.spritePath!;

    /// <summary>Runs after every frame the driver steps (for checks that must hold at every frame).</summary>
    public Action? AfterFrame { get; set; }

    /// <summary>While this holds, the driver's moves stop at once (the work is done).</summary>
    public Func<bool>? StopWhen { get; set; }

    private bool Stopped => StopWhen?.Invoke() == true;

    /// <summary>A one-level reserve list with these tools on that foot, built and showing its first tool.</summary>
    public static ToolPlay Start(FootOrientation face, FootName look, params ToolMode[] tools)
    {
        string entries = string.Join(", ", tools.Select((t, i) => $$"""{ "toolId": {{i}}, "toolMode": "{{t}}" }"""));
        return StartWith($$"""{ "levelId": 1, "footType": "{{face}}", "footName": "{{look}}", "toolInfos": [ {{entries}} ] }""");
    }

    /// <summary>Plays one reserve level (its JSON), put in front of the shipped reserve list.</summary>
    public static ToolPlay StartWith(string level, bool waitForTool = true)
    {
        var host = GameFixture.NewHost();
        var rt = host.Runtime;
        QingheGame.Install(rt);
        var reserve = JsonNode.Parse(rt.Resources.LoadText(GameConfiguration.ReserveLevelsAsset)!)!;
        reserve["_levelDatas"]!.AsArray().Insert(0, JsonNode.Parse(level));
        rt.Resources.SetText(GameConfiguration.ReserveLevelsAsset, reserve.ToJsonString());
        rt.Resources.SetText(GameConfiguration.FootLevelsAsset, GameFixture.SmallFootList);
        GameData.LoadAtStartUp(rt);
        GameData.SetDesignatedLevel(true, 0, ToolMode.Scraper);
        rt.Scenes.LoadNow(QingheGame.GameScene);
        LevelManager.instance!.ReadNewLevel = false;
        GameFixture.StepUntilLevelBuilt(host); // the game manager builds the level from its first frame on
        var play = new ToolPlay(host);
        Assert.True(GameManager.instance!.GameState == GameState.Start, string.Join("\n", rt.Log.Captured.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message)));
        // The start button, then the curtain and the washing hand the level over to its first tool.
        GameManager.instance.GameState = GameState.Playing;
        GameManager.instance.ShowFootTool();
        if (waitForTool) play.WaitUntilReady();
        return play;
    }

    /// <summary>Steps until the current tool has slid in and its input loop listens.</summary>
    public void WaitUntilReady()
    {
        var tool = Level.currentTool!.GetBehaviour<ToolManager>()!;
        if (tool is HandTool hand)
        {
            // A hand tool takes the finger once it has flown in.
            Assert.True(Host.RunUntil(() => hand.SceneObject.ActiveInHierarchy && hand.moveTool!.follow, 300));
            return;
        }
        Assert.True(Host.RunUntil(() => !tool.EnableMove && tool.SceneObject.ActiveInHierarchy, 300));
        Host.StepSeconds(0.6f); // the loop's half-second pause before it takes input
    }

    /// <summary>The current tool as its own type.</summary>
    public T Current<T>() where T : ToolManager => Level.currentTool!.GetBehaviour<T>()!;

    /// <summary>Where the tool works, in world units.</summary>
    public Vector2 Tip => Xy(Tool.ToolTrans!.Position);

    /// <summary>The autoplayer's steering of the current tool.</summary>
    private TipSteering Steering => _steering is { } s && s.Tool == Level.currentTool?.GetBehaviour<ToolManager>() ? s : _steering = new TipSteering(Runtime, Finger, Tool);

    /// <summary>
    /// Steers the tip in a straight line to <paramref name="target"/> (world units) at up to
    /// <paramref name="unitsPerFrame"/> world units a frame, with the autoplayer's finger: put down off the
    /// UI if it is up, lifted and put down again when it nears the edge of the glass.
    /// </summary>
    public void MoveTipTo(Vector2 target, float unitsPerFrame = 0.15f, int maxFrames = 2000)
    {
        var steering = Steering;
        var goal = new Vector3(target, Tool.ToolTrans!.Position.Z);
        float pixelsPerUnit = ScreenGeometry.PixelsPerUnit(goal);
        foreach (var _ in steering.SteerTo(ScreenGeometry.WorldToScreen(goal), unitsPerFrame * pixelsPerUnit, 0.03f * pixelsPerUnit, maxFrames))
        {
            if (Stopped) break;
            Step();
        }
    }

    /// <summary>
    /// Steers a hand tool's tip straight to <paramref name="target"/> (world units) with the autoplayer's
    /// steering of the tools that follow the finger one to one, finger down throughout; while the tool
    /// does not follow (it is cutting, or flying in) the finger waits, still. Ends there, when
    /// <paramref name="stop"/> holds, or after <paramref name="maxFrames"/>.
    /// </summary>
    public void MoveTipTo(HandTool tool, Vector2 target, float unitsPerFrame = 0.2f, int maxFrames = 900, Func<bool>? stop = null)
    {
        var steering = _handSteering is { } h && h.Tool == tool ? h : _handSteering = new TipSteering(Runtime, Finger, tool);
        EnsurePressed();
        int frames = 0;
        while (frames < maxFrames && stop?.Invoke() != true && Vector2.Distance(tool.ToolPoint, target) >= 0.02f)
        {
            if (tool.moveTool?.follow != true || !tool.SceneObject.ActiveInHierarchy)
            {
                Step();
                frames++;
                continue;
            }
            foreach (var _ in steering.SteerFollowing(target, unitsPerFrame, stop, maxFrames: maxFrames - frames))
            {
                Step();
                frames++;
            }
            if (tool.moveTool?.follow == true) break;
        }
    }

    private TipSteering? _handSteering;

    /// <summary>The tip's path over a set of points, finger down throughout.</summary>
    public void Trace(IEnumerable<Vector2> points, float unitsPerFrame = 0.15f)
    {
        foreach (var p in points) MoveTipTo(p, unitsPerFrame);
    }

    public void EnsurePressed()
    {
        if (Finger.IsDown) return;
        Finger.Press(Finger.Position);
        Step();
    }

    public void Lift(int frames = 2)
    {
        Finger.Lift();
        Step(frames);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            AfterFrame?.Invoke();
        }
    }

    public void Hold(int frames)
    {
        EnsurePressed();
        Step(frames);
    }

    /// <summary>Back and forth over a rectangle, rows <paramref name="pitch"/> apart.</summary>
    public static IEnumerable<Vector2> Rows(RectF area, float pitch)
    {
        bool right = true;
        for (float y = area.YMax - pitch / 2; y > area.Y - pitch / 2; y -= pitch, right = !right)
        {
            yield return new Vector2(right ? area.X : area.XMax, y);
            yield return new Vector2(right ? area.XMax : area.X, y);
        }
    }

    /// <summary>Columns stroked top to bottom, <paramref name="pitch"/> apart; the way back up is off to the side.</summary>
    public void StrokeColumnsDown(RectF area, float pitch, float unitsPerFrame = 0.15f)
    {
        for (float x = area.X; x <= area.XMax + pitch / 2 && !Stopped; x += pitch)
        {
            MoveTipTo(new Vector2(x, area.YMax + 0.3f), 0.5f); // up and over: the scraper takes nothing
            MoveTipTo(new Vector2(x, area.Y - 0.3f), unitsPerFrame);
        }
    }

    /// <summary>Works over every record of the current tool until it is done: rows back and forth, or for the
    /// scraper columns stroked downwards.</summary>
    public void SweepRecords(float pitch, float unitsPerFrame)
    {
        var tool = Tool;
        foreach (var info in tool.pixelsInfos.ToList())
        {
            if (Stopped || info.OpSprite is null) break;
            var area = BoundsOf(info.OpSprite);
            if (tool.mode == ToolMode.Scraper) StrokeColumnsDown(area, pitch, unitsPerFrame);
            else
                foreach (var p in Rows(area, pitch))
                {
                    if (Stopped) break;
                    MoveTipTo(p, unitsPerFrame);
                }
        }
    }

    public static RectF BoundsOf(SceneObject obj) => obj.GetBehaviour<SpriteRenderer>()!.Bounds;

    public static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    /// <summary>The texel of an object's sprite under a world point, worked out from the object's own transform.</summary>
    public static (int X, int Y) TexelAt(SceneObject obj, Vector2 world)
    {
        var sprite = obj.GetBehaviour<SpriteRenderer>()!.Sprite!;
        var local = obj.Node.InverseTransformPoint(new Vector3(world, obj.Node.Position.Z));
        return ((int)((local.X / sprite.Size.X + 0.5f) * sprite.Rect.Width), (int)((local.Y / sprite.Size.Y + 0.5f) * sprite.Rect.Height));
    }

    /// <summary>The world point at the centre of a texel of an object's sprite.</summary>
    public static Vector2 WorldAt(SceneObject obj, int x, int y)
    {
        var sprite = obj.GetBehaviour<SpriteRenderer>()!.Sprite!;
        var local = new Vector3(((x + 0.5f) / sprite.Rect.Width - 0.5f) * sprite.Size.X, ((y + 0.5f) / sprite.Rect.Height - 0.5f) * sprite.Size.Y, 0);
        return Xy(obj.Node.TransformPoint(local));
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

    public void Dispose() => Host.Dispose();
}
