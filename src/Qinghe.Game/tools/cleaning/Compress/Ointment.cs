/*
 * Runs the ointment step as one long routine, Working, started by OnStartTool once Init has opened
 * and found the wound and the sore toe. The routine slides the tube in, waits until its tip
 * reaches the wound, and then lets the squeeze advance only while the finger is down. After that
 * it runs on timed waits: the toe fades, the wound and toe are switched off, the clock finishes,
 * the tube slides out and the level moves to the next tool. Without a wound the tool is skipped at
 * once.
 */
using System.Collections;
using System.Numerics;
using Qinghe.Engine;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game;

/// <summary>The ointment: once its nozzle is on the wound, holding the finger squeezes the tube; then
/// a clock shows the cream at work while the wound and the sore toe fade away.</summary>
public sealed class Ointment : ToolManager
{
    /// <summary>
    /// SqueezeState and BeadState are also the names OintmentTemplate builds its animator states
    /// under; WoundState is played on the wound's own animator.
    /// </summary>
    public const string SqueezeState = "Ointment", WoundState = "glue_2-01", BeadState = "glue_1-01";

    public MoveTool? moveTool;
    public DrawDashedLine? dashedLine;
    public Animator? _animator;
    public SceneObject? target;
    public Animator? tagAnim;
    public SceneObject? toe;
    public Animator? hup_Anim;
    public Clock? clock;

    protected override void Awake()
    {
        moveTool ??= GetBehaviour<MoveTool>();
        dashedLine ??= GetBehaviour<DrawDashedLine>();
        _animator ??= GetBehaviour<Animator>();
    }

    /// <summary>
    /// Opens both symptoms before looking them up and keeps the results for Working. A wound that
    /// is not found leaves target null, which OnStartTool turns into a skip.
    /// </summary>
    public override void Init()
    {
        currentLevelItem = LevelManager.instance?.currentLevel;
        SpritePath?.OpenInstepSymptomTransform(InstepSymptom._Wound, true);
        SpritePath?.OpenInstepSymptomTransform(InstepSymptom.Bigtoe_base, true);
        target = SpritePath?.FindInstepSymptom(InstepSymptom._Wound);
        tagAnim = target?.GetBehaviour<Animator>();
        toe = SpritePath?.FindInstepSymptom(InstepSymptom.Bigtoe_base);
        clock?.ChangeState(Clock.State.none);
    }

    public override void OnStartTool(int max)
    {
        base.OnStartTool(max);
        if (target is null)
        {
            SmearToolBase.SkipTool(this, "has no wound for the ointment");
            return;
        }
        StartRoutine(Working());
    }

    protected override void Update() => BrushFeedback.ZoomWhileTouching(this);

    /// <summary>
    /// The flag succ first tells whether the wound's outline could be built. If not, both finger
    /// loops are passed over and the routine goes straight to the fading, so the level still moves
    /// on. Later it is cleared to end the squeeze loop.
    /// </summary>
    private IEnumerator Working()
    {
        var wound = target!;
        var first = wound.GetBehaviourInChildren<SpriteRenderer>();
        bool succ = false;
        if (first is not null)
        {
            var rect = new ScopeMonitoring.Rectangle(first.Node, out succ);
            if (succ) dashedLine?.OnDraw(SmearToolBase.Outline(rect));
        }
        if (moveTool is not null) yield return moveTool.StartRoutine(moveTool.DoMove(new Vector3(15, 0, 0), Vector3.Zero, true, true));
        yield return Wait.Seconds(0.5f);
        StartRoutine(BrushFeedback.CameraTo(wound.Node));
        CameraSize.OnChangeFocusing?.Invoke(orthographicSize, 0, null);

        while (succ)
        {
            yield return Wait.EndOfFrame;
            // The limit is a squared distance: 0.1 means the tip must come within about 0.32 units
            // of the wound's origin, depth included. The finger need not be down for this.
            if (Vector3.DistanceSquared((ToolTrans ?? Node).Position, wound.Node.Position) >= 0.1f) continue;
            if (moveTool is not null) moveTool.isFollow = false;
            tagAnim?.Play(WoundState);
            _animator?.Play(SqueezeState);
            dashedLine?.SetHide();
            hup_Anim?.Play(BeadState);
            BrushFeedback.PlaySound(Runtime, "SqueezeMedicine", 0);
            break;
        }
        while (succ)
        {
            yield return Wait.EndOfFrame;
            bool touching = InputUnified.IsTouching;
            // Tube, wound and bead get the same speed, so they stop and resume together when the
            // finger lifts and returns.
            float speed = touching ? 1 : 0;
            if (_animator is not null) _animator.Speed = speed;
            if (tagAnim is not null) tagAnim.Speed = speed;
            if (hup_Anim is not null) hup_Anim.Speed = speed;
            if (touching) BrushFeedback.PlayWorkSounds(this, WorkSoundWhen.Held);
            // Without an animator the time counts as 1.01, just past the end, so the loop finishes
            // on its first pass instead of waiting for ever.
            float t = _animator?.NormalizedTime ?? 1.01f;
            SetScImageFill(t);
            // The state name is checked too, so that a time read from another state, such as the
            // looping idle, cannot end the squeeze.
            if (t > 1f && (_animator is null || _animator.CurrentStateName == SqueezeState))
            {
                clock?.ChangeState(Clock.State.clock);
                // The clock leaves the tube but keeps its place in the world; it is attached again
                // below before the tube slides out.
                clock?.Node.SetParent(null, keepWorldPose: true);
                SetScImageFill(1);
                succ = false;
            }
        }

        if (toe is not null)
            foreach (var r in toe.GetBehavioursInChildren<SpriteRenderer>()) r.TweenFade(0f, 2f).SetLink(r.SceneObject);
        yield return Wait.Seconds(0.5f);
        // Needed again here because the loop that clears isFollow does not run when no outline
        // could be built.
        if (moveTool is not null) moveTool.isFollow = false;
        wound.SetActive(false);
        yield return Wait.Seconds(1f);
        toe?.SetActive(false);
        CameraSize.OnReset?.Invoke(true, null);
        clock?.ChangeState(Clock.State.finish);
        yield return Wait.Seconds(1f);
        if (clock is not null)
        {
            clock.ChangeState(Clock.State.none);
            clock.Node.SetParent(Node, keepWorldPose: true);
        }
        // The slide out is awaited, so the unit is counted and the next tool called only after the
        // tube has left.
        if (moveTool is not null) yield return moveTool.StartRoutine(moveTool.DoMove(Vector3.Zero, new Vector3(-15, 0, 0), true, false));
        FinishOne(1);
        currentLevelItem?.NextTool();
    }
}
