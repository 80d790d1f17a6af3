/*
 * Runs the pull of one scab as a single routine, from the outline to the hand-over to the next
 * tool. Init opens the scar symptom and picks the target; it must come before OnStartTool, because
 * the routine measures the target only once, at its start. The routine then waits for the tip to
 * come near and drives the arm's and the scab's clips together, with the arm clip's normalized
 * time as both the progress and the end test. The changeFocusing flag is how the routine tells
 * Update when to steer the camera.
 */
using System.Collections;
using System.Numerics;
using Qinghe.Engine;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game;

/// <summary>
/// The scar tweezers: the camera closes in on the scab; grip it with the tips and hold to pull it off.
/// Lifting the finger pauses the pull where it is.
/// </summary>
public sealed class Tweezers : ToolManager, INextMark
{
    public const string PullState = "nie";
    /// <summary>The scab's own state while it is pulled.</summary>
    public const string ScarState = "pustule_other";
    /// <summary>Sorting orders of the lower arm: under the upper arm, and under the scab while it grips.</summary>
    public const int LowerArmToolOrder = 9, LowerArmFootOrder = 54;

    public Animator? _animator;
    public MoveTool? moveTool;
    public DrawDashedLine? dashedLine;
    public SceneObject? target;
    public SpriteRenderer? downTwee;
    public bool changeFocusing;

    public bool IsPulling { get; private set; }

    public Vector3? NextMark => target is { ActiveInHierarchy: true } t && dashedLine?.line is { ActiveInHierarchy: true } ? t.Node.Position : null;

    public override void Init()
    {
        base.Init();
        currentLevelItem = LevelManager.instance?.currentLevel;
        SpritePath?.OpenInstepSymptomTransform(InstepSymptom._Scar, true);
        // Kept off until the grip, where the routine enables it just before playing the pull.
        if (_animator is not null) _animator.Enabled = false;
        target ??= SpritePath?.FindInstepSymptom(InstepSymptom._Scar);
    }

    // No row counter and no turn: the tweezers only pull.
    public override void OnStartTool(int max) => StartRoutine(TweezersRoutine());

    protected override void Update()
    {
        if (changeFocusing) SpotFeedback.FocusWhileHeld(orthographicSize);
    }

    private IEnumerator TweezersRoutine()
    {
        var endOfFrame = Wait.EndOfFrame;
        bool active = false;
        Animator? scar = null;
        if (target is not null)
        {
            var rect = new ScopeMonitoring.Rectangle(target.Node, out active);
            if (active) dashedLine?.SetLine(rect.left_top_point, rect.right_top_point, rect.right_bottom_point, rect.left_bottom_point);
            scar = target.GetBehaviour<Animator>();
        }
        // With active false both loops below are skipped, but the fly-out and NextTool still run,
        // so the level does not stall here.
        if (!active) Log.Warning("Tweezers: the foot has no scar to pull; the tool moves on.");
        if (moveTool is not null) yield return moveTool.DoMove(CottonSwab.FlyInFrom, Vector3.Zero, true, true);

        changeFocusing = true;
        if (active) SpotFeedback.Frame(orthographicSize, target!.Node);

        while (active)
        {
            yield return endOfFrame;
            // Compared as squares: a distance of 0.5 counts as 0.25. A miss goes back to the
            // yield, so the test runs once a frame.
            if (MathF.Pow(SpotFeedback.Distance(TipPosition, target!.Node.Position), 2) >= CottonSwab.HitDistanceSquared) continue;
            if (moveTool is not null) moveTool.isFollow = false;
            if (_animator is not null) { _animator.Enabled = true; _animator.Play(PullState); }
            SetLowerArm("Foot", LowerArmFootOrder);
            SpotFeedback.PlaySound(Runtime, "TearTheWound", 0f);
            scar?.Play(ScarState);
            dashedLine?.SetHide();
            IsPulling = true;
            while (active)
            {
                // One speed for both clips keeps arm and scab in step; at 0 they hold their time,
                // so a pull stopped at 0.4 resumes from 0.4.
                float speed = InputUnified.IsTouching ? 1f : 0f;
                if (_animator is not null) _animator.Speed = speed;
                if (scar is not null) scar.Speed = speed;
                var state = _animator?.GetCurrentStateInfo() ?? default;
                SetScImageFill(state.NormalizedTime);
                SpotFeedback.ShowEmoji(Runtime, EmojiType.pain, false);
                yield return endOfFrame;
                state = _animator?.GetCurrentStateInfo() ?? default;
                // The name test keeps another state's time from ending the pull. Exactly 1 runs
                // one more frame, 1.02 ends it; without an animator it ends after one frame
                // instead of looping forever.
                if (_animator is null || (state.IsName(PullState) && state.NormalizedTime > 1f))
                {
                    SetLowerArm("Tool", LowerArmToolOrder);
                    scar?.SceneObject.SetActive(false);
                    active = false;
                    // The last fill shown came from the frame before, perhaps 0.98, so it is
                    // closed by hand.
                    SetScImageFill(1);
                }
            }
            IsPulling = false;
        }

        // Cleared before the reset, or Update would go on focusing against it.
        changeFocusing = false;
        SpotFeedback.ResetCamera();
        yield return Wait.Seconds(1f);
        if (moveTool is not null) yield return moveTool.DoMove(Vector3.Zero, CottonSwab.FlyOutTo, true, false);
        FinishOne(1);
        target?.SetActive(false);
        currentLevelItem?.NextTool();
    }

    /// <summary>
    /// Layer and order change together because the numbers belong to different layers: 9 sits just
    /// under the upper arm's 10 in "Tool", while 54 is meant for "Foot".
    /// </summary>
    private void SetLowerArm(string layer, int order)
    {
        if (downTwee is null) return;
        downTwee.SortingLayerName = layer;
        downTwee.SortingOrder = order;
    }

    private Vector3 TipPosition => (ToolTrans ?? Node).Position;
}
