using System.Collections;
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// The grinding machine polishes hard skin with its motorised head: it grinds only while the finger
/// is down and the head is over the current area, and its motor is heard idling, running free and
/// pressed on the skin.
/// </summary>
public sealed class GrindingMachine : ToolManager
{
    public enum GrindingState { idle = 0, function = 1, working = 2 }

    // The animator's state names, made once: the state is set every frame of grinding.
    private static readonly string[] StateNames = [nameof(GrindingState.idle), nameof(GrindingState.function), nameof(GrindingState.working)];

    /// <summary>Cool-downs of the motor sounds: a little under each clip's length, so the hum
    /// joins up without piling copies of itself on top of each other.</summary>
    public const float WorkingCool = 1.1f, RunningCool = 1.4f, StandbyCool = 1.3f;

    public GrindingState _state;
    public Animator? _animator;
    /// <summary>The grinding head: the point tested against the area.</summary>
    public Node? my_target;
    public Smear? smear;
    public PolishPoint? useTarget;
    public DrawDashedLine? dashedLine;
    public MoveTool? move;
    public ScopeMonitoring.Rectangle? rectangle;
    public ScopeMonitoring.Rectangle? test;

    private bool _subscribed;

    public override void Init() => currentLevelItem = LevelManager.instance?.currentLevel;

    protected override void OnEnable()
    {
        base.OnEnable();
        _animator ??= GetBehaviour<Animator>();
        if (smear is not null && !_subscribed) { smear.OnComplete += Finish; _subscribed = true; }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (smear is not null && _subscribed) { smear.OnComplete -= Finish; _subscribed = false; }
        StopAllRoutines();
        smear?.Restore();
    }

    public bool ChangeState(GrindingState state)
    {
        if (_animator is null) return false;
        // Re-playing the state it is in would hold the motor's loop on its first frame.
        string name = StateNames[(int)state];
        if (_state != state || _animator.CurrentStateName != name) _animator.Play(name);
        _state = state;
        if (ClickEffect is { } dust && dust.ActiveSelf != (state == GrindingState.working))
        {
            dust.SetActive(state == GrindingState.working);
            if (state == GrindingState.working) dust.GetBehaviour<ParticleSystem>()?.Play();
        }
        return true;
    }

    public override void OnStartTool(int max)
    {
        smear?.ReadPolishPoint(currentLevelItem?.FootTrans, ToolMode.GrindingMachine);
        smear?.InitData();
        base.OnStartTool(5);
        StartRoutine(OnStart());
        useTarget = smear?.GetNextData();
        if (useTarget is null || smear is null || !smear.OnInit(useTarget.m_SR, useTarget.operablePixels))
        {
            SmearToolBase.SkipTool(this, useTarget is null ? "has no hard skin to grind" : $"cannot grind the area {useTarget.Name}");
            return;
        }
        CameraSize.OnChangeFocusing?.Invoke(orthographicSize, 0, null);
        StartRoutine(BrushFeedback.CameraTo(useTarget.Node));
        StartRoutine(JudgeWorking(useTarget.Node));
        StartRoutine(InitRotateTool());
    }

    private IEnumerator OnStart()
    {
        ChangeState(GrindingState.idle);
        if (move is not null) yield return move.StartRoutine(move.DoMove(new Vector3(15, 0, 0), Vector3.Zero, true, true));
        ChangeState(GrindingState.function);
        yield return null;
    }

    /// <summary>The development keys: Q idle, W running, E grinding.</summary>
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Q)) ChangeState(GrindingState.idle);
        if (Input.GetKeyDown(Key.W)) ChangeState(GrindingState.function);
        if (Input.GetKeyDown(Key.E)) ChangeState(GrindingState.working);
    }

    private IEnumerator JudgeWorking(Node target)
    {
        rectangle = new ScopeMonitoring.Rectangle(target, out bool built);
        if (!built)
        {
            // Nothing to aim at: pass the area over instead of waiting on it for ever.
            Log.Warning($"GrindingMachine: the area {target.Name} has no picture to aim at; it is passed over.");
            yield return null;
            Finish();
            yield break;
        }
        SetLine(rectangle);
        test = rectangle;
        while (true)
        {
            if (!BrushFeedback.Touching)
            {
                ChangeState(GrindingState.idle);
                BrushFeedback.PlaySound(Runtime, "MotorStandby", StandbyCool);
                CameraSize.OnChangeFocusing?.Invoke(orthographicSize, CameraSize._zoomSpeed, null);
            }
            else
            {
                var head = (my_target ?? ToolTrans ?? Node).Position;
                if (rectangle.IsPointInRectangle(new Vector2(head.X, head.Y)) && useTarget is not null && smear is not null)
                {
                    ChangeState(GrindingState.working);
                    BrushFeedback.PlaySound(Runtime, "MotorGrinding2", WorkingCool);
                    smear.OnSwitch(BrushFeedback.TexelUnderTool(this, useTarget), useTarget.m_SR);
                    float p = smear.GetProgress();
                    if (useTarget.w_SR is not null) useTarget.w_SR.Color = Smear.Overlay(p + 0.2f);
                    float shown = p + (1 - smear.degreeOfCompletion - 0.05f);
                    AddToolBar(shown);
                    SetScImageFill(shown);
                }
                else
                {
                    ChangeState(GrindingState.function);
                    BrushFeedback.PlaySound(Runtime, "MotorIdling", RunningCool);
                }
                CameraSize.OnChangeFocusing?.Invoke(orthographicSize * CameraSize._zoomSize, CameraSize._zoomSpeed, null);
            }
            yield return null;
        }
    }

    public void SetLine(ScopeMonitoring.Rectangle r) => dashedLine?.OnDraw(SmearToolBase.Outline(r));

    /// <summary>The current area is done: the next one, or the way out after the last.</summary>
    public void Finish()
    {
        dashedLine?.SetHide();
        if (useTarget is not null) smear?.SetCompleteData(useTarget);
        StopAllRoutines();
        useTarget = smear?.GetNextData();
        FinishOne(1);
        if (useTarget is null)
        {
            if (move is not null) move.isFollow = false;
            ChangeState(GrindingState.idle);
            StartRoutine(OnTheEnd());
            return;
        }
        if (!smear!.OnInit(useTarget.m_SR, useTarget.operablePixels))
        {
            Log.Warning($"GrindingMachine: the area {useTarget.Name} has no picture to grind; it is passed over.");
            Finish();
            return;
        }
        StartRoutine(BrushFeedback.CameraTo(useTarget.Node));
        StartRoutine(JudgeWorking(useTarget.Node));
    }

    private IEnumerator OnTheEnd() => BrushFeedback.LeaveAndHandOver(move, currentLevelItem);
}
