using System.Collections;
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// What the hand-held treatment tools share: they follow the finger through their <see cref="MoveTool"/>,
/// fly in from the right beside their first target and out to the left, mark the next target with a
/// dashed outline and count one unit per target. Each tool's own routine lives in its class.
/// </summary>
public abstract class HandTool : ToolManager
{
    public MoveTool? moveTool;
    public DrawDashedLine? dashedLine;
    /// <summary>Where the tool comes to rest, from its first target, so it lands in view beside it.</summary>
    public Vector3 restOffset = new(2.4f, -2.6f, 0);
    /// <summary>Set at set-up when the foot holds nothing for this tool; the tool then hands over as it comes up.</summary>
    protected string? nothingToDo;

    /// <summary>Set-up found something for the tool to work on.</summary>
    public bool HasWork => nothingToDo is null;
    /// <summary>Why the tool will hand over as it comes up, when set-up found nothing.</summary>
    public string? NothingToDo => nothingToDo;

    protected static readonly Vector3 FlyInFrom = new(15, 0, 0);

    private FootSpritePath? _checking;

    /// <summary>The foot lookup: the running level's, or the one being checked.</summary>
    protected new FootSpritePath? SpritePath => _checking ?? base.SpritePath;

    /// <summary>Runs the tool's set-up against a foot and tells what it would lack there (null: it has work).</summary>
    public string? CheckWork(FootSpritePath path)
    {
        _checking = path;
        try { Init(); }
        finally { _checking = null; }
        return nothingToDo;
    }

    /// <summary>Where the tool must be brought next (what its outline or marker shows), or none.</summary>
    public virtual Node? NextTarget => null;

    /// <summary>The working point: the x and y of <see cref="ToolManager.ToolTrans"/>.</summary>
    public Vector2 ToolPoint => Xy((ToolTrans ?? Node).Position);

    protected static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    protected override void Awake()
    {
        moveTool ??= GetBehaviour<MoveTool>();
        dashedLine ??= GetBehaviour<DrawDashedLine>();
    }

    /// <summary>Per frame: a little closer while a finger is down off the UI.</summary>
    protected override void Update() => ZoomWhileTouching();

    protected void ZoomWhileTouching()
    {
        bool pressed = InputUnified.IsTouching && !InputUnified.IsOverUI;
        CameraSize.OnChangeFocusing?.Invoke(pressed ? orthographicSize * CameraSize._zoomSize : orthographicSize, CameraSize._zoomSpeed, null);
    }

    /// <summary>The base's start, and the tool's own count; a tool with nothing to do hands over at once.</summary>
    protected bool StartCounting(int count)
    {
        base.OnStartTool(count);
        if (nothingToDo is null) return true;
        Log.Warning($"{mode}: {nothingToDo}; going on to the next tool.");
        SceneObject.SetActive(false);
        currentLevelItem?.NextTool();
        return false;
    }

    /// <summary>Flies in from the right to its resting place beside <paramref name="near"/>, then follows the finger.</summary>
    protected IEnumerator FlyIn(Node? near)
    {
        var rest = RestPoint(near);
        if (moveTool is null) { Node.Position = rest; yield break; }
        yield return moveTool.DoMove(rest + FlyInFrom, rest, true, true);
    }

    /// <summary>Flies out to the left from where it is; stays shown, not following.</summary>
    protected IEnumerator FlyOut(Vector3 to)
    {
        if (moveTool is null) yield break;
        yield return moveTool.DoMove(Vector3.Zero, to, true, false);
    }

    protected Vector3 RestPoint(Node? near)
    {
        var at = near?.Position ?? Vector3.Zero;
        return new Vector3(at.X + restOffset.X, at.Y + restOffset.Y, 0);
    }

    protected bool Following
    {
        set { if (moveTool is not null) moveTool.isFollow = value; }
    }

    /// <summary>Outlines a rectangle with the dashed line.</summary>
    protected void Outline(ScopeMonitoring.Rectangle r) =>
        dashedLine?.SetLine(r.left_top_point, r.right_top_point, r.right_bottom_point, r.left_bottom_point);

    protected static void Play(AudioClip? clip, float coolTime = 0) => SourceBase.instance?.PlaySound(clip, coolTime);
    protected static SourceBase? Sounds => SourceBase.instance;

    protected static void Emoji(EmojiType type, bool refresh) => EmojiScript.instance?.ShowEmoji(type, refresh);
}
