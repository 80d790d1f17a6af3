/*
 * Runs the pustule step as one coroutine: fly in, wait for the tip to reach the target, squeeze
 * while touched, fly out, then NextTool. Init has to come before OnStartTool, because it looks up
 * the target and the animator that the coroutine works on. The coroutine and Update share
 * changeFocusing, which limits the per-frame zoom to the stretch between framing the pustule and
 * resetting the camera. Without a usable target both waiting loops are skipped, yet the tool still
 * reports progress and hands over.
 */
using System.Collections;
using System.Numerics;
using Qinghe.Engine;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game;

/// <summary>
/// The pustule swab: the camera closes in on the pustule by the big toe; press the swab on it and hold
/// to squeeze it empty. Lifting the finger pauses the squeeze where it is.
/// </summary>
public sealed class CottonSwab : ToolManager, INextMark
{
    public const string WorkingState = "working";
    public static readonly Vector3 FlyInFrom = new(15, 0, 0);
    public static readonly Vector3 FlyOutTo = new(-15, 0, 0);
    /// <summary>The tip is on the pustule within this squared distance (about 0.32 units).</summary>
    public const float HitDistanceSquared = 0.1f;

    public Animator? _animator;
    public SceneObject? target;
    public Animator? tagAnim;
    public MoveTool? moveTool;
    public DrawDashedLine? dashedLine;
    public bool changeFocusing;

    /// <summary>Where the routine is, for the tests and the autoplayer: on the pustule and squeezing.</summary>
    public bool IsSqueezing { get; private set; }

    /// <summary>
    /// Gives a position only while the pustule and its dashed outline are both active; a missing
    /// target or outline also yields null.
    /// </summary>
    public Vector3? NextMark => target is { ActiveInHierarchy: true } t && dashedLine?.line is { ActiveInHierarchy: true } ? t.Node.Position : null;

    public override void Init()
    {
        base.Init();
        // SpritePath reads through currentLevelItem, so the level must be set before the symptom
        // lookups below.
        currentLevelItem = LevelManager.instance?.currentLevel;
        SpritePath?.OpenInstepSymptomTransform(InstepSymptom._Pustule, true);
        SpritePath?.OpenInstepSymptomTransform(InstepSymptom.Bigtoe_base, true);
        target = SpritePath?.FindInstepSymptom(InstepSymptom._Pustule);
        tagAnim = target?.GetBehaviour<Animator>();
        target?.SetActive(true);
    }

    public override void OnStartTool(int max)
    {
        base.OnStartTool(max);
        StartRoutine(PustuleRoutine());
        StartRoutine(InitRotateTool());
    }

    protected override void Update()
    {
        // The base Update is left out on purpose of the flag: it would request a zoom on every
        // frame, even during the fly-in and after the camera reset.
        if (changeFocusing) SpotFeedback.FocusWhileHeld(orthographicSize);
    }

    private IEnumerator PustuleRoutine()
    {
        var endOfFrame = Wait.EndOfFrame;
        bool active = false;
        if (target is not null)
        {
            // From here active decides whether there is anything to treat; it stays false without
            // a target or when the rectangle reports failure.
            var rect = new ScopeMonitoring.Rectangle(target.Node, out active);
            if (active) dashedLine?.SetLine(rect.left_top_point, rect.right_top_point, rect.right_bottom_point, rect.left_bottom_point);
        }
        if (!active) Log.Warning("CottonSwab: the foot has no pustule to squeeze; the tool moves on.");
        if (moveTool is not null) yield return moveTool.DoMove(FlyInFrom, Vector3.Zero, true, true);
        yield return Wait.Seconds(0.5f);

        changeFocusing = true;
        if (active) SpotFeedback.Frame(orthographicSize, target!.Node);
        yield return Wait.Seconds(0.5f);

        while (active)
        {
            yield return endOfFrame;
            // The distance is squared to match the limit: 0.3 units gives 0.09 and hits, while 0.4
            // gives 0.16 and waits for another frame.
            if (MathF.Pow(SpotFeedback.Distance(TipPosition, target!.Node.Position), 2) >= HitDistanceSquared) continue;
            if (moveTool is not null) moveTool.isFollow = false;
            tagAnim?.Play(InstepSymptom._Pustule.ToString());
            _animator?.Play(WorkingState);
            dashedLine?.SetHide();
            SpotFeedback.ShowEmoji(Runtime, EmojiType.cry, true);
            break;
        }
        IsSqueezing = active;
        while (active)
        {
            yield return endOfFrame;
            bool held = InputUnified.IsTouching;
            // Speed 0 freezes both animations where they are and 1 resumes them, so only touched
            // time brings the squeeze nearer its end.
            float speed = held ? 1f : 0f;
            if (_animator is not null) _animator.Speed = speed;
            if (tagAnim is not null) tagAnim.Speed = speed;
            if (held) SpotFeedback.PlayHeldSounds(this);
            var state = _animator?.GetCurrentStateInfo() ?? default;
            SetScImageFill(state.NormalizedTime);
            // The name check stops another state's progress from ending the squeeze: 1.2 in a
            // different state is ignored. With no animator there is nothing to wait for, so the
            // loop ends on its first pass.
            if (_animator is null || (state.IsName(WorkingState) && state.NormalizedTime > 1f))
            {
                SetScImageFill(1);
                target!.SetActive(false);
                active = false;
            }
        }
        IsSqueezing = false;

        // Cleared before the reset, or the next Update would request this tool's zoom again.
        changeFocusing = false;
        SpotFeedback.ResetCamera();
        yield return Wait.Seconds(1f);
        if (moveTool is not null) yield return moveTool.DoMove(Vector3.Zero, FlyOutTo, true, false);
        FinishOne(1);
        currentLevelItem?.NextTool();
    }

    private Vector3 TipPosition => (ToolTrans ?? Node).Position;
}
