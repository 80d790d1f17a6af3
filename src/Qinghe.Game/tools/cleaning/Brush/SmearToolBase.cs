using System.Collections;
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// A tool that brushes the areas of its mode one after another with a <see cref="Smear"/>: it slides
/// in, the camera goes to the first area, the area is painted every frame until it is done, one unit
/// is counted, the next area follows; after the last the tool slides out and the level goes on.
/// </summary>
public class SmearToolBase : ToolManager
{
    public MoveTool? move;
    public Smear? smear;
    public PolishPoint? useTarget;
    public event Action? OnReplaceTarget;
    public event Action? OnSmearComplete;
    /// <summary>Outlines the area being worked; hidden when it is done.</summary>
    public DrawDashedLine? dashedLine;

    private bool _subscribed;

    public override void Init() => currentLevelItem = LevelManager.instance?.currentLevel;

    public override void OnInit()
    {
        base.OnInit();
        if (smear is null) return;
        smear.ReadPolishPoint(currentLevelItem?.FootTrans, mode);
        smear.InitData();
        if (!_subscribed) { smear.OnComplete += Finish; _subscribed = true; }
    }

    public override void OnStartTool(int max)
    {
        base.OnStartTool(max);
        StartRoutine(OnStart());
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        OnReplaceTarget += OutlineTarget;
        OnSmearComplete += HideOutline;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        StopAllRoutines();
        smear?.Restore();
        OnReplaceTarget -= OutlineTarget;
        OnSmearComplete -= HideOutline;
    }

    /// <summary>The node whose picture the outline goes round while its area is worked.</summary>
    protected virtual Node? OutlinedNode => useTarget?.Node;

    private void OutlineTarget()
    {
        if (SetLine(OutlinedNode) is { } line) dashedLine?.OnDraw(line);
    }

    private void HideOutline() => dashedLine?.SetHide();

    protected override void OnDestroy()
    {
        if (smear is not null && _subscribed) smear.OnComplete -= Finish;
        _subscribed = false;
    }

    private IEnumerator OnStart()
    {
        if (move is not null) yield return move.StartRoutine(move.DoMove(new Vector3(15, 5, 0), Vector3.Zero, true, true));
        yield return null;
        useTarget = smear?.GetNextData();
        if (useTarget is null || smear is null || !smear.OnInit(useTarget.m_SR, useTarget.operablePixels))
        {
            SkipTool(this, useTarget is null ? "has no area to work on" : $"cannot paint the area {useTarget.Name}");
            yield break;
        }
        CameraSize.OnChangeFocusing?.Invoke(orthographicSize, 0, null);
        StartRoutine(Working());
    }

    private IEnumerator Working()
    {
        if (useTarget is not null) StartRoutine(BrushFeedback.CameraTo(useTarget.Node, () => OnReplaceTarget?.Invoke()));
        while (useTarget is not null && smear is not null)
        {
            yield return Wait.EndOfFrame;
            if (useTarget is null) break;
            smear.OnSwitch(BrushFeedback.TexelUnderTool(this, useTarget), useTarget.m_SR);
            if (useTarget.w_SR is not null) useTarget.w_SR.Color = Smear.Overlay(smear.GetProgress() + 0.2f);
            AfterStamp();
        }
    }

    /// <summary>Called after each frame's stamp: the work sound while the finger moves.</summary>
    protected virtual void AfterStamp()
    {
        if (BrushFeedback.Touching && InputUnified.MouseDelta.LengthSquared() > 1f) BrushFeedback.PlayWorkSounds(this, WorkSoundWhen.Moving);
    }

    /// <summary>The current area is done: count it and go on to the next, or slide out after the last.</summary>
    public void Finish()
    {
        OnSmearComplete?.Invoke();
        if (useTarget is not null && smear is not null)
        {
            smear.SetCompleteData(useTarget);
            FinishOne(1);
        }
        StopAllRoutines();
        useTarget = smear?.GetNextData();
        if (useTarget is null)
        {
            CameraSize.OnReset?.Invoke(true, null);
            if (move is not null && SceneObject.ActiveInHierarchy) move.StartRoutine(move.DoMove(Vector3.Zero, new Vector3(-15, 0, 0), true, false));
            currentLevelItem?.NextTool();
            return;
        }
        if (!smear!.OnInit(useTarget.m_SR, useTarget.operablePixels))
        {
            // An area without a picture cannot be painted; count it done rather than wait on it for ever.
            Log.Warning($"{mode}: the area {useTarget.Name} has no picture to paint; it is passed over.");
            Finish();
            return;
        }
        StartRoutine(Working());
    }

    /// <summary>The outline of a node's area, pushed a little outwards; nothing when it has no picture.</summary>
    public List<Vector3>? SetLine(Node? node)
    {
        if (node is null) return null;
        var r = new ScopeMonitoring.Rectangle(node, out bool built);
        if (!built) return null;
        return Outline(r);
    }

    public static List<Vector3> Outline(ScopeMonitoring.Rectangle r) =>
    [
        new Vector3(r.left_top_point + new Vector2(-0.1f, 0.1f), 0),
        new Vector3(r.right_top_point + new Vector2(0.1f, 0.1f), 0),
        new Vector3(r.right_bottom_point + new Vector2(0.1f, -0.1f), 0),
        new Vector3(r.left_bottom_point + new Vector2(-0.1f, -0.1f), 0),
    ];

    /// <summary>A tool with nothing to work on hands over to the next one at once: a level never sticks.</summary>
    public static void SkipTool(ToolManager tool, string why)
    {
        tool.Log.Warning($"{tool.mode}: the foot {why}; going on to the next tool.");
        tool.StopAllRoutines();
        CameraSize.OnReset?.Invoke(true, null);
        tool.currentLevelItem?.NextTool();
    }
}
