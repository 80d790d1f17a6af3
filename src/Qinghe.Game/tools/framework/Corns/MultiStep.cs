/*
 * Runs the corn-by-corn cycle as a state machine over step, moved on by a search routine and two
 * animation events. Init puts a randomly chosen corn on each target; OnEnable starts
 * IeGetOpAcneMark, which snaps to a corn and enters Step2. Update then lets the cut and the pull
 * advance only while the finger is down. EndKnifeWork enters Step3 and starts Reveal, which blocks
 * Update through isPlayAni while the cap opens. EndTweezerWork returns to Step1 and either
 * searches again or finishes through JudgResult.
 */
using System.Collections;
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// The corn tool: move it over a corn and it snaps in place; hold the finger and the cutter works round
/// the corn; the corn opens and the tweezers come in and, while the finger is held, pull its core out.
/// Then it is free again for the next corn.
/// </summary>
public sealed class MultiStep : ToolManager, INextMark
{
    public const string TemplatePrefix = "Prefab/Cleanup/CornItem";
    /// <summary>The tool's root snaps to a corn closer than this (world units).</summary>
    public const float SnapDistance = 0.5f;
    public const int PointOrder = 62;
    /// <summary>
    /// Work, Flip and Clamp each name both a trigger and a state in the animators CornTemplates
    /// builds; Idle is the default state of both.
    /// </summary>
    public const string KnifeIdle = "Idle", KnifeWork = "Work", KnifeFlip = "Flip", TweezersClamp = "Clamp";

    /// <summary>Null until the level is built: the search that starts when the tool is enabled waits for it.</summary>
    public List<AcneMarks>? acneMarks;
    public StepNum step = StepNum.Step1;
    public AcneMarks? OpAcneMark;
    public Animator? KnifeAni;
    public Animator? TweezersAni;
    /// <summary>The tweezers' moving part: the core rides on it once gripped.</summary>
    public Node? TweezersGrip;
    public List<SceneObject> TargetObjs = new();

    /// <summary>
    /// Gives a place only while searching: it is null from the snap until the core is out, before
    /// Init, and once all corns are cut.
    /// </summary>
    public Vector3? NextMark => step == StepNum.Step1 && !isPlayAni && acneMarks?.FirstOrDefault(c => !c.isBeNeedle) is { _tran: { } t } ? t.Position : null;

    public override void Init()
    {
        currentLevelItem = LevelManager.instance?.currentLevel;
        acneMarks = new List<AcneMarks>();
        TargetObjs = SpritePath?.GetOPSpritesByToolMode(mode) ?? new List<SceneObject>();
        if (SpritePath is { } path) path.Node.Find(path.Corns)?.SceneObject.SetActive(true);
        foreach (var target in TargetObjs)
        {
            int n = Runtime.Random.Range(1, 4);
            var corn = Runtime.Resources.Instantiate(TemplatePrefix + n, target.Node);
            if (corn is null) { Log.Error($"No corn template at {TemplatePrefix}{n}."); continue; }
            corn.Node.LocalPosition = Vector3.Zero;
            corn.Node.LocalScale = Vector3.One;
            if (corn.GetBehaviour<AcneMarks>() is { } marks) acneMarks.Add(marks);
        }
        base.Init();
    }

    public override void OnStartTool(int max)
    {
        // The count is one per target whatever the caller passes, matching the AddCount(1) at the
        // end of each pull.
        if (mode == ToolMode.Corns) max = TargetObjs.Count;
        base.OnStartTool(max);
        isInitToolUI = true;
        if (acneMarks is not null && !acneMarks.Any(c => !c.isBeNeedle))
        {
            // Nothing left to cut: the level must not wait for a corn that is not there.
            Log.Warning("Corns: the foot has no corn left to remove; the tool moves on.");
            JudgResult();
        }
    }

    protected override void OnEnable()
    {
        StartRoutine(moveFacialMask());
        StartRoutine(IeGetOpAcneMark());
    }

    /// <summary>
    /// Before Init there is no list and the routine ends at once. Otherwise it resets knife,
    /// tweezers and guide rings, then polls every 0.1 s until a corn is in reach.
    /// </summary>
    public IEnumerator IeGetOpAcneMark()
    {
        if (acneMarks is null) yield break;
        foreach (var corn in acneMarks) corn.VirtualBox?.SceneObject.SetActive(!corn.isBeShove);
        KnifeAni?.SceneObject.SetActive(true);
        KnifeAni?.Play(KnifeIdle);
        TweezersAni?.SceneObject.SetActive(false);
        var tick = Wait.Seconds(0.1f);
        while (step == StepNum.Step1)
        {
            yield return tick;
            if (GameManager.isShowRange && RangeIndicator is { } range && !range.SceneObject.ActiveSelf) range.SceneObject.SetActive(true);
            var at = new Vector2(Node.Position.X, Node.Position.Y);
            // Depth is left out of the distance. A corn 0.3 off in both x and y is 0.42 away and
            // snaps; at 0.4 and 0.4 it is 0.57 away and does not. With two in reach the earlier in
            // the list wins, not the nearer.
            var corn = acneMarks.FirstOrDefault(c => !c.isBeNeedle && c._tran is { } t && Vector2.Distance(new Vector2(t.Position.X, t.Position.Y), at) < SnapDistance);
            if (corn is null) continue;
            Node.Position = new Vector3(corn._tran!.Position.X, corn._tran.Position.Y, Node.Position.Z);
            step = StepNum.Step2;
            if (GameManager.isShowRange && RangeIndicator is { } shown && shown.SceneObject.ActiveSelf) shown.SceneObject.SetActive(false);
            OpAcneMark = corn;
            if (corn._point?.SceneObject.GetBehaviour<SpriteRenderer>() is { } core) { core.SortingLayerName = "Tool"; core.SortingOrder = PointOrder; }
            corn.VirtualBox?.SceneObject.SetActive(false);
            SpotFeedback.ShowEmoji(Runtime, EmojiType.cry, false);
            // The trigger is set but the speed is 0, so the cut waits for Update to see the finger
            // down.
            if (KnifeAni is not null) { KnifeAni.SetTrigger(KnifeWork); KnifeAni.Speed = 0; }
            isDrag = true;
            yield break;
        }
    }

    protected override void Update()
    {
        if (InputUnified.IsOverUI || InputUnified.UIPressed || isPlayAni || EnableMove || ShowDressUpUI) return;
        FocusWhilePressed();
        bool held = Input.GetMouseButton(0);
        switch (step)
        {
            case StepNum.Step2 when KnifeAni is not null:
                KnifeAni.Speed = held ? 1 : 0;
                if (!held) break;
                SpotFeedback.PlayHeldSounds(this);
                // The added 0.1 gives the ring a head start: 1.2 s into the 2.4 s cut it shows 0.5
                // + 0.1 = 0.6.
                SetScImageFill(KnifeAni.GetCurrentStateInfo().NormalizedTime + 0.1f);
                break;
            case StepNum.Step3 when TweezersAni is not null:
                TweezersAni.Speed = held ? 1 : 0;
                if (held) SetScImageFill(TweezersAni.GetCurrentStateInfo().NormalizedTime);
                break;
        }
    }

    /// <summary>The end of the cutter's work on a corn (an animation event).</summary>
    public void EndKnifeWork()
    {
        if (OpAcneMark is null || step != StepNum.Step2) return;
        step = StepNum.Step3;
        // From here NextMark and the search pass this corn over, though its core is still in.
        OpAcneMark.isBeNeedle = true;
        CameraSize.OnChangeFocusing?.Invoke(orthographicSize, CameraSize._zoomSpeed, null);
        StartRoutine(Reveal(OpAcneMark));
    }

    /// <summary>
    /// Timeline from the end of the cut: flip at 1 s, tweezers shown at 3 s, input back at 4 s,
    /// core gripped at 4.2 s.
    /// </summary>
    private IEnumerator Reveal(AcneMarks corn)
    {
        isPlayAni = true;
        yield return Wait.Seconds(1f);
        // Update is blocked meanwhile, so the flip sets its own speed and plays whether or not the
        // finger is down.
        if (KnifeAni is not null) { KnifeAni.SetTrigger(KnifeFlip); KnifeAni.Speed = 1; }
        corn.FlipBook();
        yield return Wait.Seconds(2f);
        TweezersAni?.SceneObject.SetActive(true);
        yield return Wait.Seconds(1f);
        isPlayAni = false;
        CameraSize.OnChangeFocusing?.Invoke(orthographicSize * 0.95f, 0, null);
        if (TweezersAni is not null) { TweezersAni.SetTrigger(TweezersClamp); TweezersAni.Speed = 0; }
        yield return Wait.Seconds(0.2f);
        SpotFeedback.Impact(Runtime, HapticKind.MediumImpact);
        // Keeping the world pose leaves the core where it lies in the hollow as it becomes a child
        // of the grip, whose clip then carries it out.
        corn._point?.SetParent(TweezersGrip ?? TweezersAni?.Node, keepWorldPose: true);
        SpotFeedback.PlaySound(Runtime, "ExtrudePus", 0f);
    }

    /// <summary>The end of the tweezers' pull (an animation event).</summary>
    public void EndTweezerWork()
    {
        if (OpAcneMark is null || step != StepNum.Step3) return;
        step = StepNum.Step1;
        OpAcneMark.isBeShove = true;
        SetScImageFill(1);
        // The core stays a child of the grip, so it is hidden by itself; otherwise it would come
        // back into view with the tweezers at the next corn.
        OpAcneMark._point?.SceneObject.SetActive(false);
        TweezersAni?.SceneObject.SetActive(false);
        isDrag = false;
        SpotFeedback.PlaySound(Runtime, SpotSounds.PullCore, 0f);
        UIManager.instance?.ToolRow?.FindEntry(mode)?.AddCount(1);
        // Testing isBeNeedle is enough, since corns are worked one at a time and each one cut has
        // been pulled by now.
        if (acneMarks!.Any(c => !c.isBeNeedle)) StartRoutine(IeGetOpAcneMark());
        else JudgResult();
    }

    public override void JudgResult()
    {
        if (EndToNext) currentLevelItem?.NextTool();
        base.JudgResult();
    }
}
