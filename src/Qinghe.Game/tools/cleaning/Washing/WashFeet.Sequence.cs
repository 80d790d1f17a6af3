using System.Collections;
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

// The guided wash, its drain, and the tip sequence, as delayed routines.
public sealed partial class WashFeet
{
    /// <summary>Seconds without a finger on the screen before the hand shows the step again.</summary>
    public const float HintAgainSeconds = 1.5f;

    private IEnumerator WashRoutine()
    {
        // The tray brings the ball.
        Oninit();
        if (_tray is not null) yield return Move(_tray.Node, startPos, endPos);

        // The hand shows the drag; the first touch makes the ball draggable, and the step ends
        // when the ball reaches the water.
        SetHandState("tips");
        yield return null;
        while (!InputUnified.IsTouching) yield return null;
        SetHandState("idle");
        if (ball is not null) ball.isDrag = true;
        var hint = StartRoutine(HintAgain("tips"));
        yield return JudgeDrag();
        StopRoutine(hint);
        SetHandState("idle");

        // The ball sinks and the water takes its colour.
        PlaySound(WashSounds.Get(WashSounds.BallSplash), 0f);
        if (balldown is not null) yield return ChangeAnimator(balldown, "change");
        if (ball is not null) ball.Node.LocalPosition = Vector3.Zero;
        PlaySound(WashSounds.Get(WashSounds.Fizz), 0f);
        if (waterchange is not null) yield return ChangeAnimator(waterchange, "change");

        // A touch lowers the leg into the basin.
        SetHandState("drag");
        yield return Tips();
        waterchange?.Play("end");
        PlaySound(WashSounds.Get(WashSounds.LegIn), 0f);
        if (_leg is not null) yield return ChangeAnimator(_leg, "change");

        // The tray leaves and the drain control comes in.
        if (_tray is not null) yield return Move(_tray.Node, endPos, startPos);
        if (_open is not null) yield return Move(_open.Node, startPos, endPos);

        // The hand shows the drain; the drain button itself ends the wash (OnClick).
        SetHandState("click");
        yield return null;
        while (InputUnified.IsTouching) yield return null;
        yield return Tips();
        // A touch that missed the drain: once the finger has been off for a while, show it again.
        yield return HintAgain("click");
    }

    /// <summary>Each time the finger has been off the screen for <see cref="HintAgainSeconds"/>, shows the
    /// hand again; the next touch hides it. Runs until stopped.</summary>
    private IEnumerator HintAgain(string state)
    {
        while (true)
        {
            float idle = 0f;
            while (idle < HintAgainSeconds)
            {
                yield return null;
                idle = InputUnified.IsTouching ? 0f : idle + Time.DeltaTime;
            }
            SetHandState(state);
            while (!InputUnified.IsTouching) yield return null;
            SetHandState("idle");
        }
    }

    private IEnumerator doFinish()
    {
        _leg?.Play("idle");
        waterchange?.Play("down");
        _open?.Play("change");
        SetHandState("idle");
        PlaySound(WashSounds.Get(WashSounds.Drain), 0f);
        yield return Wait.Seconds(DrainSeconds);
        if (_open is not null && startPos is not null) _open.Node.Position = startPos.Position;
        SceneObject.SetActive(false);
        isClick = false;
        FinishAction?.Invoke();
    }

    /// <summary>Slides a node from one place to another at <see cref="SlideSpeed"/>.</summary>
    private IEnumerator Move(Node target, Node? from, Node? to)
    {
        if (from is null || to is null) yield break;
        target.Position = from.Position;
        while (true)
        {
            if (Vector3.Distance(target.Position, to.Position) < 1f)
            {
                target.Position = to.Position;
                yield break;
            }
            target.Position = CameraSize.MoveTowards(target.Position, to.Position, Time.DeltaTime * SlideSpeed);
            yield return wait;
        }
    }

    /// <summary>Plays a state and waits until it has played to its end.</summary>
    private IEnumerator ChangeAnimator(Animator animator, string state)
    {
        animator.Play(state);
        while (true)
        {
            yield return wait;
            var info = animator.GetCurrentStateInfo(0);
            if (info.IsName(state) && info.NormalizedTime >= 1f) yield break;
        }
    }

    private bool BallInBasin => ball is not null && Vector3.Distance(ball.Node.Position, Node.Position) < DropDistance;

    /// <summary>Ends when the ball comes near the basin, finger lifted or not; the ball is then snapped in and held.</summary>
    private IEnumerator JudgeDrag()
    {
        if (ball is null) yield break;
        while (true)
        {
            yield return wait;
            if (!BallInBasin) continue;
            ball.Node.Position = Node.Position;
            ball.isDrag = false;
            yield break;
        }
    }

    /// <summary>Ends at the first frame a finger is on the screen, hiding the hand.</summary>
    private IEnumerator Tips()
    {
        while (true)
        {
            yield return wait;
            if (!InputUnified.IsTouching) continue;
            SetHandState("idle");
            yield break;
        }
    }

    private IEnumerator OnShowTip()
    {
        yield return null;
        while (!InputUnified.IsTouching) yield return null;
        SetHandState("idle");
        if (_animator is not null) _animator.Enabled = false;
        if (ball is not null) ball.isDrag = true;

        while (!BallInBasin) yield return null;
        if (ball is not null) ball.isDrag = false;
        if (_animator is not null)
        {
            _animator.Enabled = true;
            _animator.Play(nameof(State.discoloration));
        }

        while (!StateEnded(nameof(State.discoloration))) yield return null;
        SetHandState("drag");
        while (!InputUnified.IsTouching) yield return null;
        SetHandState("idle");
        _animator?.Play(nameof(State.interaction));

        while (!StateEnded("change")) yield return null;
        SetHandState("click");

        while (InputUnified.IsTouching) yield return null;
        while (!InputUnified.IsTouching) yield return null;
        SetHandState("idle");
        _animator?.Play(nameof(State.dischargewater));

        yield return Wait.Seconds(TipDrainSeconds);
        SceneObject.SetActive(false);
        FinishAction?.Invoke();
    }

    // Called by the tip timeline's events: each stage plays the animators the wash itself would.
    private void TipStage(string stage)
    {
        switch (stage)
        {
            case "ballDown":
                PlaySound(WashSounds.Get(WashSounds.BallSplash), 0f);
                balldown?.Play("change");
                break;
            case "waterChange":
                if (ball is not null) ball.Node.LocalPosition = Vector3.Zero;
                PlaySound(WashSounds.Get(WashSounds.Fizz), 0f);
                waterchange?.Play("change");
                break;
            case "legIn":
                waterchange?.Play("end");
                PlaySound(WashSounds.Get(WashSounds.LegIn), 0f);
                _leg?.Play("change");
                break;
            case "swap":
                StartRoutine(SwapTrayForDrain());
                break;
            case "drain":
                _leg?.Play("idle");
                waterchange?.Play("down");
                _open?.Play("change");
                PlaySound(WashSounds.Get(WashSounds.Drain), 0f);
                break;
        }
    }

    private IEnumerator SwapTrayForDrain()
    {
        if (_tray is not null) yield return Move(_tray.Node, endPos, startPos);
        if (_open is not null) yield return Move(_open.Node, startPos, endPos);
    }

    private bool StateEnded(string state)
    {
        if (_animator is null) return true;
        var info = _animator.GetCurrentStateInfo(0);
        return info.IsName(state) && info.NormalizedTime >= 1f;
    }
}
