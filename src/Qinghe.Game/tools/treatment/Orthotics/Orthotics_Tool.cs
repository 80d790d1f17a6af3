using System.Collections;
using System.Numerics;
using Qinghe.Engine;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game;

/// <summary>
/// The brace that straightens a crooked toe: drag it onto the marked toe and it clicks into place; its
/// correction plays only while a finger is held; past <see cref="start"/> the toe turns straight, the
/// progress fills, and the brace comes off and slides away.
/// </summary>
public sealed class Orthotics_Tool : HandTool
{
    public enum State { idle = 0, correction = 1, finish = 2 }

    /// <summary>Distance from the toe at which the brace snaps on, world units.</summary>
    public const float SnapDistance = 0.5f;
    /// <summary>The fill's climb per frame once the toe has changed.</summary>
    public const float FillStep = 0.005f;

    public Clock? clock;
    public State _state;
    public Animator? _animator;
    public ScopeMonitoring.Rectangle? rectangle;
    public List<SceneObject> target = new();
    public Orthotics_foot? _Foot;
    private static readonly WaitEndOfFrame waitForEndOfFrame = Wait.EndOfFrame;
    public float start = 0.55f;

    /// <summary>The brace sits on the toe and the correction is under way.</summary>
    public bool OnToe { get; private set; }

    public override Node? NextTarget => OnToe || _state != State.idle ? null : _Foot?.Node;

    protected override void Awake()
    {
        base.Awake();
        _animator ??= GetBehaviour<Animator>();
    }

    /// <summary>Nothing per frame: the working routine frames the camera itself.</summary>
    protected override void Update() { }

    public override void OnInit() => base.OnInit();

    public override void OnStartTool(int max)
    {
        if (!StartCounting(max)) return;
        StartRoutine(Working());
        StartRoutine(InitRotateTool());
    }

    public override void Init()
    {
        base.Init();
        currentLevelItem = LevelManager.instance?.currentLevel;
        SpritePath?.OpenInstepSymptomTransform(InstepSymptom._RedBg, true);
        target = SpritePath?.FindSymptom(ToesSymptom._Orthotics, InstepSymptom.none) ?? new List<SceneObject>();
        _Foot = target.FirstOrDefault()?.GetBehaviour<Orthotics_foot>();
        // Handing over here would skip whichever tool is current at set-up; the tool hands over as it comes up.
        nothingToDo = _Foot is null ? "no crooked toe on this foot" : null;
        clock?.ChangeState(Clock.State.none);
    }

    public void SetState(State state)
    {
        _state = state;
        _animator?.Play(state.ToString());
    }

    private IEnumerator Working()
    {
        var foot = _Foot!;
        yield return FlyIn(foot.Node);

        CameraSize.OnChangeFocusing?.Invoke(orthographicSize, 0, null);
        CameraSize.OnChangePosition?.Invoke(foot.Node, 0, null);
        bool built = false;
        if (foot.Node.ChildCount > 0)
        {
            rectangle = new ScopeMonitoring.Rectangle(foot.Node.GetChild(0), out built);
            if (built) Outline(rectangle);
        }
        if (!built)
        {
            // Without its area the brace could never be put on: say so and let the level go on.
            Log.Warning($"{mode}: the crooked toe has no area to put the brace on; going on to the next tool.");
            dashedLine?.SetHide();
            yield return FlyOut(new Vector3(-25, 0, 0));
            CameraSize.OnReset?.Invoke(true, null);
            currentLevelItem?.NextTool();
            yield break;
        }

        var first = target[0].Node;
        while (Vector3.Distance(first.Position, (ToolTrans ?? Node).Position) >= SnapDistance) yield return null;
        Following = false;
        Node.Position += foot.Node.Position - (ToolTrans ?? Node).Position;
        SetState(State.correction);
        OnToe = true;
        foot.SetLayerName("Tool");
        Play(Sounds?.PickUpTool);
        Play(Sounds?.BraceClick);
        dashedLine?.SetHide();

        CameraSize.OnChangeFocusing?.Invoke(orthographicSize * 0.7f, 0, null);
        yield return Wait.Seconds(1f);

        while (_animator is not null && _animator.GetCurrentStateInfo(0).IsName(nameof(State.correction)))
        {
            float t = _animator.GetCurrentStateInfo(0).NormalizedTime;
            if (t > start)
            {
                Emoji(EmojiType.cry, false);
                _animator.Speed = 1;
                foot.OnStart?.Invoke(this);
                for (float fill = start; fill <= 1; fill += FillStep)
                {
                    SetScImageFill(fill);
                    AddToolBar(fill);
                    yield return null;
                }
                SetScImageFill(1);
                yield return Wait.Seconds(2f);
                break;
            }
            bool pressed = InputUnified.IsTouching && !InputUnified.IsOverUI;
            _animator.Speed = pressed ? 1 : 0;
            float zoom = pressed ? 0.6f : 0.7f;
            CameraSize.OnChangeFocusing?.Invoke(orthographicSize * CameraSize._zoomSize * zoom, CameraSize._zoomSpeed, null);
            SetScImageFill(t);
            AddToolBar(t);
            yield return null;
        }

        SetState(State.finish);
        OnToe = false;
        foot.SetLayerName("Foot");
        CameraSize.OnChangeFocusing?.Invoke(orthographicSize, CameraSize._zoomSpeed, null);
        clock?.ChangeState(Clock.State.clock);
        while (_animator is not null && !(_animator.GetCurrentStateInfo(0).IsName(nameof(State.finish)) && _animator.GetCurrentStateInfo(0).NormalizedTime > 1))
            yield return waitForEndOfFrame;

        clock?.Node.SetParent(null, keepWorldPose: true);
        // Hiding the brace at the end of the slide would stop this routine with it; off screen it is out of sight.
        if (moveTool is not null) yield return moveTool.DoMove(Vector3.Zero, Node.Position + new Vector3(-25, 0, 0), true, false);
        clock?.ChangeState(Clock.State.finish);
        foot.Fade(1.5f);
        yield return Wait.Seconds(1f);
        clock?.ChangeState(Clock.State.none);
        clock?.Node.SetParent(Node, keepWorldPose: true);
        CameraSize.OnReset?.Invoke(true, null);
        Judge();
    }

    public void Judge()
    {
        FinishOne(1);
        currentLevelItem?.NextTool();
    }
}
