/*
 * Runs the tool's motion as routines that hand over control through EnableMove. moveFacialMask
 * starts EnableMoveTool, which starts InitRotateTool, and holds back input until the slide has
 * cleared EnableMove; then it polls the pointer once per fixed step and passes held movement to
 * Drag. DisableMoveTool sets the same flag, so the loop also pauses while the tool leaves. A slide
 * that ends must clear both EnableMove and _slide, or the input loop stays blocked and OnDisable
 * cleans up a slide that is over.
 */
using System.Collections;
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

// Slide in, turn upright, slide out, and the input loop that follows the finger.
public partial class ToolManager
{
    /// <summary>A finger jump longer than this within one step moves nothing (a second finger, a glitch).</summary>
    public const float MaxStepPixels = 150f;

    /// <summary>The slide running, if any. Hiding the tool stops its routines before they can see it
    /// is hidden, so <see cref="OnDisable"/> does their clean-up.</summary>
    private enum Slide { None, In, Out }
    private Slide _slide;

    protected override void OnDisable()
    {
        // With no slide running, hiding the tool leaves its position and EnableMove alone. An
        // interrupted slide in is completed at once at local zero, while an interrupted slide out
        // keeps the position it had reached.
        if (_slide == Slide.None) return;
        if (_slide == Slide.In) Node.LocalPosition = Vector3.Zero;
        EnableMove = false;
        _slide = Slide.None;
    }

    public IEnumerator EnableMoveTool()
    {
        Node.Position = SlideInFrom;
        StartRoutine(InitRotateTool());
        EnableMove = true;
        _slide = Slide.In;
        // The start is a world position but the goal is the parent's origin, so the distance is
        // measured locally. The loop stops within 1 unit and the assignment after it closes the
        // gap.
        while (Vector3.Distance(Node.LocalPosition, Vector3.Zero) > 1f)
        {
            if (!SceneObject.ActiveInHierarchy)
            {
                EnableMove = false;
                Node.LocalPosition = Vector3.Zero;
                yield return null;
            }
            Node.LocalPosition = CameraSize.MoveTowards(Node.LocalPosition, Vector3.Zero, 12f * Time.DeltaTime);
            yield return Wait.FixedStep;
        }
        Node.LocalPosition = Vector3.Zero;
        EnableMove = false;
        _slide = Slide.None;
    }

    public IEnumerator InitRotateTool()
    {
        Node.Rotation = EulerMath.FromEuler(_tranQu);
        // Each step turns 3 × DeltaTime of the angle still left, 6% at 0.02 s, so the turn keeps
        // slowing and would only creep towards upright; it stops within 0.5 degrees and is then
        // set exactly.
        while (Vector3.Distance(Vector3.Zero, SignedEuler(Node.LocalEulerAngles)) > 0.5f)
        {
            Node.LocalRotation = Quaternion.Slerp(Node.LocalRotation, Quaternion.Identity, 3f * Time.DeltaTime);
            yield return Wait.FixedStep;
        }
        Node.LocalEulerAngles = Vector3.Zero;
    }

    // Euler angles come back in [0, 360); 359° is one degree from upright, not 359.
    private static Vector3 SignedEuler(Vector3 e) => new(Signed(e.X), Signed(e.Y), Signed(e.Z));
    private static float Signed(float a) => a > 180f ? a - 360f : a;

    public IEnumerator DisableMoveTool()
    {
        EnableMove = true;
        _slide = Slide.Out;
        while (Vector3.Distance(Node.LocalPosition, SlideOutTo) > 1f)
        {
            if (!SceneObject.ActiveInHierarchy)
            {
                EnableMove = false;
                SceneObject.SetActive(false);
                yield return null;
            }
            Node.LocalPosition = CameraSize.MoveTowards(Node.LocalPosition, SlideOutTo, 20f * Time.DeltaTime);
            yield return Wait.FixedStep;
        }
        EnableMove = false;
        // Cleared before the object is hidden, so OnDisable finds no slide left to clean up.
        _slide = Slide.None;
        SceneObject.SetActive(false);
    }

    public IEnumerator IeScheduleImage()
    {
        if (ScheduleImage is null) yield break;
        ScheduleImage.SceneObject.SetActive(true);
        // Sums frame times, so the ring fills in about one second; it is hidden once f reaches 1,
        // without a fill of 1 being written.
        for (float f = 0; f < 1; f += Time.DeltaTime)
        {
            ScheduleImage.FillAmount = f;
            yield return null;
        }
        ScheduleImage.SceneObject.SetActive(false);
    }

    private bool IsClickUI => UIManager.instance?.isClickUI ?? false;

    /// <summary>The input loop of the finger-following tools; one turn per fixed step.</summary>
    public IEnumerator moveFacialMask()
    {
        if (SceneObject.ActiveInHierarchy) StartRoutine(EnableMoveTool());
        if (EnableMove) yield return new WaitWhile(() => EnableMove);
        if (ShowDressUpUI) yield return new WaitWhile(() => ShowDressUpUI);
        virtualBox?.SceneObject.SetActive(true);
        yield return Wait.Seconds(0.5f);
        isDrag = false;
        ToolOperationPos = Node.Position.X > 0 ? ToolOperationPos.RightFace : ToolOperationPos.LeftFace;
        foreach (var o in StartShowObj) o.SetActive(true);
        foreach (var o in StartHideObj) o.SetActive(false);
        if (isPlayAni) yield return new WaitWhile(() => isPlayAni);
        _wasHeld = Input.GetMouseButton(0);

        var waitUi = new WaitWhile(() => IsClickUI);
        var waitMove = new WaitWhile(() => EnableMove);
        var waitAni = new WaitWhile(() => isPlayAni);
        while (SceneObject.ActiveSelf)
        {
            if (IsClickUI)
            {
                if (ClickToolAni is not null) ClickToolAni.Speed = 0;
                yield return waitUi;
            }
            if (EnableMove) yield return waitMove;
            if (isPlayAni) yield return waitAni;

            // Read after the waits, while _wasHeld dates from before them: a finger lifted during
            // a wait still gives up on this turn, and one put down during it and still held gives
            // down.
            bool held = Input.GetMouseButton(0);
            bool down = held && !_wasHeld;
            bool up = !held && _wasHeld;
            _wasHeld = held;
            var pointer = new Vector3(Input.MousePosition, 0);

            if (ClickToolAni is not null && ClickToolAni.Speed != 0 && !held && !isPlayAni) ClickToolAni.Speed = 0;

            if (down && !IsClickUI)
            {
                OperationMode = OperationMode.PressDown;
                _mousePos = pointer;
                _activeInput = true;
                PressAnimation();
                if (ClickToolAni is not null) ClickToolAni.Speed = 1;
            }
            // Picks up a finger that was already down when the loop began: _wasHeld started true,
            // so it gives no down. The pointer becomes the new base so the tool does not jump, and
            // PressDown is not set.
            if (!_activeInput && held && !IsClickUI)
            {
                _activeInput = true;
                _mousePos = pointer;
                if (ClickToolAni is not null) ClickToolAni.Speed = 1;
            }
            bool moved = Input.TryGetTouch(out var touch) && touch.Phase == TouchPhase.Moved;
            if ((held || moved) && _activeInput) Drag(pointer);
            if (up)
            {
                if (ClickToolAni is not null && !isPlayAni) ClickToolAni.Speed = 0;
                if (_activeInput)
                {
                    _activeInput = false;
                    _mousePos = Vector3.Zero;
                    OperationMode = OperationMode.LiftUp;
                    ReleaseAnimation();
                }
            }
            _mousePos = pointer;
            yield return Wait.FixedStep;
        }
    }

    private void Drag(Vector3 pointer)
    {
        // a clip may have reset the press cue: ask again while the finger drags
        if (ToolAni is not null && Feel.Press is { } press && !ToolAni.GetBool(press.Set)) Cue(press);
        vec = pointer - _mousePos;
        // An oversized jump becomes zero and so fails the one-pixel test below, which leaves
        // OperationMode as it was.
        if (vec.Length() > MaxStepPixels) vec = Vector3.Zero;
        if (isDrag || vec.Length() <= 1f) return;
        OperationMode = OperationMode.Move;
        var screen = ToolCameras.WorldToScreen(Node.Position);
        // Only the outward part is removed: at the right edge a vec of (5, 3) becomes (0, 3),
        // while (-5, 3) passes unchanged, so the tool can come back.
        if ((screen.X >= Input.ScreenWidth && vec.X > 0) || (screen.X <= 0 && vec.X < 0)) vec.X = 0;
        if ((screen.Y >= Input.ScreenHeight && vec.Y > 0) || (screen.Y <= 0 && vec.Y < 0)) vec.Y = 0;
        // Turns pixels into world units: 10 pixels at speed 5 in a 0.02 s step move the tool 10 ×
        // 5 × 0.02 × 0.1 = 0.1.
        Node.Position += vec * speed * Time.DeltaTime * 0.1f;
        ToolOperationPos = Node.Position.X > 0 ? ToolOperationPos.RightFace : ToolOperationPos.LeftFace;
    }

    private void PressAnimation()
    {
        if (Feel.Press is { } press) Cue(press);
    }

    private void ReleaseAnimation()
    {
        if (Feel.Release is { } release) Cue(release);
    }

    private void Cue(AnimatorCue cue)
    {
        if (ToolAni is null) return;
        ToolAni.SetTrigger(cue.Set);
        // Withdraws the cue's other trigger, so one raised earlier and not yet consumed cannot
        // fire after this one.
        ToolAni.ResetTrigger(cue.Reset);
    }
}
