/*
 * Smooths the wrinkled areas one by one by erasing their pictures with a Smear. OnStartTool lists
 * the areas and calls Finish, which also serves as the step to each next area: it closes the
 * current one, picks another and starts JudgeWorking on it. JudgeWorking stamps every frame while
 * the finger is down and the tip is over the area, until Smear raises OnComplete and Finish runs
 * again. When no area is left, OnTheEnd hands over to the next tool.
 */
using System.Collections;
using System.Numerics;
using Qinghe.Engine;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game;

/// <summary>The poke smooths wrinkles: it presses each wrinkled area flat while it is over it with the
/// finger down, one area after another.</summary>
public sealed class Poke : ToolManager
{
    public enum State { Idle = 0, Working = 1 }

    public Smear? smear;
    public MoveTool? moveTool;
    public Animator? _animator;
    public DrawDashedLine? dashedLine;
    public PolishPoint? useTarget;
    public ScopeMonitoring.Rectangle? rectangle;

    /// <summary>
    /// Keeps Finish attached to the smear at most once, however often the tool is enabled and
    /// disabled; a second hook would finish two areas at a time.
    /// </summary>
    private bool _subscribed;

    protected override void Awake()
    {
        smear ??= GetBehaviour<Smear>();
        moveTool ??= GetBehaviour<MoveTool>();
        _animator ??= GetBehaviour<Animator>();
        dashedLine ??= GetBehaviour<DrawDashedLine>();
    }

    public override void Init()
    {
        currentLevelItem = LevelManager.instance?.currentLevel;
        SpritePath?.OpenInstepSymptomTransform(InstepSymptom._Wrinkle, true);
        SetState(State.Idle);
    }

    public void SetState(State state) => _animator?.Play(state == State.Working ? "Working" : "Idle");

    protected override void OnEnable()
    {
        base.OnEnable();
        if (smear is not null && !_subscribed) { smear.OnComplete += Finish; _subscribed = true; }
    }

    /// <summary>
    /// Also puts back the picture of a half-smoothed area, since the smear shows a painted copy
    /// while it works.
    /// </summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        if (smear is not null && _subscribed) { smear.OnComplete -= Finish; _subscribed = false; }
        StopAllRoutines();
        smear?.Restore();
    }

    /// <summary>
    /// The max passed in is not used: the number of areas found becomes the maximum, so they must
    /// be listed before the base call.
    /// </summary>
    public override void OnStartTool(int max)
    {
        bool any = smear?.ReadPolishPoint(currentLevelItem?.FootTrans, ToolMode.Poke) ?? false;
        smear?.InitData();
        base.OnStartTool(smear?.objectList.Count ?? 0);
        if (!any)
        {
            SmearToolBase.SkipTool(this, "has no wrinkles to smooth");
            return;
        }
        // The first area is picked before the start-up turn begins, so the turn runs to its end.
        Finish();
        StartRoutine(InitRotateTool());
        if (moveTool is not null) moveTool.StartRoutine(moveTool.DoMove(ToolManager.SlideInFrom + new Vector3(7, 0, 0), Vector3.Zero, true, true));
    }

    /// <summary>
    /// On the first call useTarget is null, so nothing is counted and the first area is simply
    /// chosen. Later calls count the current area before moving on.
    /// </summary>
    public void Finish()
    {
        dashedLine?.SetHide();
        if (useTarget is not null && smear is not null)
        {
            smear.SetCompleteData(useTarget);
            FinishOne(1);
        }
        // JudgeWorking loops without an end of its own, so the previous area's routine has to be
        // stopped here before another starts.
        StopAllRoutines();
        useTarget = smear?.GetNextData();
        if (useTarget is null)
        {
            SetState(State.Idle);
            StartRoutine(OnTheEnd());
            return;
        }
        // The area that failed is already useTarget, so the nested call marks it complete and
        // counts it. Each call therefore leaves one area fewer, and the recursion ends.
        if (!smear!.OnInit(useTarget.m_SR, useTarget.operablePixels))
        {
            Log.Warning($"Poke: the area {useTarget.Name} has no picture to smooth; it is passed over.");
            Finish();
            return;
        }
        StartRoutine(BrushFeedback.CameraTo(useTarget.Node));
        StartRoutine(JudgeWorking(useTarget.Node));
    }

    private IEnumerator OnTheEnd() => BrushFeedback.LeaveAndHandOver(moveTool, currentLevelItem);

    private IEnumerator JudgeWorking(Node target)
    {
        rectangle = new ScopeMonitoring.Rectangle(target, out bool built);
        if (!built)
        {
            Log.Warning($"Poke: the area {target.Name} has no picture to aim at; it is passed over.");
            // Waiting a frame lets the Finish that started this routine return before Finish is
            // entered again.
            yield return null;
            Finish();
            yield break;
        }
        dashedLine?.OnDraw(SmearToolBase.Outline(rectangle));
        SetState(State.Working);
        while (true)
        {
            // The pressing motion is stopped at the start of each pass and set going again only if
            // this frame really stamps.
            if (_animator is not null) _animator.Speed = 0;
            if (!BrushFeedback.Touching) CameraSize.OnChangeFocusing?.Invoke(orthographicSize, CameraSize._zoomSpeed, null);
            else
            {
                var tip = (ToolTrans ?? Node).Position;
                if (rectangle.IsPointInRectangle(new Vector2(tip.X, tip.Y)) && useTarget is not null && smear is not null)
                {
                    if (_animator is not null) _animator.Speed = 1;
                    smear.OnSwitch(BrushFeedback.TexelUnderTool(this, useTarget), useTarget.m_SR);
                    float p = smear.GetProgress();
                    // The overlay fades in as the wrinkle is erased: progress 0.3 gives alpha 0.5.
                    // SetCompleteData later sets it to full.
                    if (useTarget.w_SR is not null) useTarget.w_SR.Color = Smear.Overlay(p + 0.2f);
                    // Shifts progress so that the display reads 0.95 when it reaches
                    // degreeOfCompletion. With the default 0.5 the shift is 0.45, so progress 0.3
                    // shows as 0.75.
                    float shown = p + (1 - smear.degreeOfCompletion - 0.05f);
                    AddToolBar(shown);
                    SetScImageFill(shown);
                    BrushFeedback.PlayWorkSounds(this, WorkSoundWhen.Painted);
                }
                CameraSize.OnChangeFocusing?.Invoke(orthographicSize * CameraSize._zoomSize, CameraSize._zoomSpeed, null);
            }
            yield return Wait.EndOfFrame;
        }
    }
}
