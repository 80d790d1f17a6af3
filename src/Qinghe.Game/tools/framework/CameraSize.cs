/*
 * Sizes the main and focal cameras on waking, then publishes its private handlers through static
 * delegates, which tools invoke without holding a reference. A zoom or move request switches the
 * focal camera on and starts a glide, whose body sets the focusing or moving flag while it runs
 * and clears it on landing. Those flags are what turns later requests away. A reset overrides both
 * glides and returns the camera to its default place and full size.
 */
using System.Collections;
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// Frames the foot: fits the main camera to the screen once, and zooms and moves the focal camera
/// on requests through three hubs. A request of a kind already running is dropped, so tools can
/// re-send their wish every frame without stacking.
/// </summary>
public sealed class CameraSize : Behaviour
{
    public static CameraSize? instance { get => _instanceSlot.Value; set => _instanceSlot.Value = value; }
    private static readonly RuntimeSlot<CameraSize?> _instanceSlot = new();
    public static float Max_size { get => _max_sizeSlot.Value; set => _max_sizeSlot.Value = value; }
    private static readonly RuntimeSlot<float> _max_sizeSlot = new();
    public static Action<bool, Action?>? OnReset { get => _onResetSlot.Value; set => _onResetSlot.Value = value; }
    private static readonly RuntimeSlot<Action<bool, Action?>?> _onResetSlot = new();
    public static Action<Node, float, Action?>? OnChangePosition { get => _onChangePositionSlot.Value; set => _onChangePositionSlot.Value = value; }
    private static readonly RuntimeSlot<Action<Node, float, Action?>?> _onChangePositionSlot = new();
    public static Action<float, float, Action?>? OnChangeFocusing { get => _onChangeFocusingSlot.Value; set => _onChangeFocusingSlot.Value = value; }
    private static readonly RuntimeSlot<Action<float, float, Action?>?> _onChangeFocusingSlot = new();
    public static float _zoomSpeed { get => _zoomSpeedSlot.Value; set => _zoomSpeedSlot.Value = value; }
    private static readonly RuntimeSlot<float> _zoomSpeedSlot = new(() => 0.1f);
    public static float _zoomSize { get => _zoomSizeSlot.Value; set => _zoomSizeSlot.Value = value; }
    private static readonly RuntimeSlot<float> _zoomSizeSlot = new(() => 0.95f);

    public float devHeight = 1920;
    public float devWidth = 1080;
    public float devOrthographicSize = 17.7f;
    public Camera? focalCamera;
    public bool moving;
    public bool focusing;
    public Vector3 defaultPos = new(0, 0, -30);
    public float _moveSpeed = 10;
    /// <summary>
    /// Share of the whole zoom covered per frame, not a speed in units: 0.03 takes about 34 frames
    /// whatever the size change.
    /// </summary>
    public float _focusSpeed = 0.03f;
    public float posZ = -30;
    public float TarEnd;

    private Routine? _moveRoutine;
    private Routine? _zoomRoutine;
    // The glides' bodies and handles are kept and started again: the tools ask for a zoom on every
    // press and lift, and a fresh routine each time would be garbage in the middle of play.
    private ZoomSteps? _zoomSteps;
    private MoveSteps? _moveSteps;

    protected override void Awake()
    {
        instance = this;
        // Keeps the visible width constant on every screen shape. The design half-width is 17.7 *
        // 1080 / 1920, about 9.96; a 1080 x 1920 screen gives 17.7 back, and a taller 1080 x 2400
        // one gives about 22.1.
        Max_size = devOrthographicSize * devWidth / devHeight / Input.ScreenWidth * Input.ScreenHeight;
        if (GetBehaviour<Camera>() is { } main) main.OrthographicSize = Max_size;
        if (focalCamera is not null) focalCamera.OrthographicSize = Max_size;
        OnReset = Reset;
        OnChangePosition = ChangePosition;
        OnChangeFocusing = ChangeFocusing;
        UseCalmMoves(Comfort.ReduceMotion(Runtime));
    }

    private float _baseMoveSpeed = -1f, _baseFocusSpeed = -1f;

    /// <summary>With less motion chosen, the camera's glides are shorter: quicker moves and zooms.</summary>
    public void UseCalmMoves(bool calm)
    {
        // The base speeds are captured once, with -1 meaning not yet, so repeated calls never
        // multiply an already raised speed: 10 becomes 25 and 0.03 becomes 0.09, however often
        // this runs.
        if (_baseMoveSpeed < 0) { _baseMoveSpeed = _moveSpeed; _baseFocusSpeed = _focusSpeed; }
        _moveSpeed = calm ? _baseMoveSpeed * 2.5f : _baseMoveSpeed;
        _focusSpeed = calm ? MathF.Min(1f, _baseFocusSpeed * 3f) : _baseFocusSpeed;
    }

    protected override void OnDestroy()
    {
        // Only the current instance clears the hubs, so destroying a replaced one leaves its
        // successor's handlers in place.
        if (instance != this) return;
        instance = null;
        OnReset = null;
        OnChangePosition = null;
        OnChangeFocusing = null;
    }

    private void ChangeFocusing(float size, float step, Action? done)
    {
        if (focalCamera is null) return;
        focalCamera.SceneObject.SetActive(true);
        // A dropped request never calls its done, so no caller may wait on it; the camera has been
        // switched on by then all the same.
        if (focusing || focalCamera.OrthographicSize == size) return;
        if (step <= 0) step = _focusSpeed;
        _zoomRoutine = StartRoutine(Zoom(size, step, done), _zoomRoutine);
    }

    private void ChangePosition(Node target, float speed, Action? done)
    {
        if (focalCamera is null) return;
        focalCamera.SceneObject.SetActive(true);
        if (moving) return;
        if (speed <= 0) speed = _moveSpeed;
        // The position is read once, so the glide does not follow a target that moves later.
        var p = target.Position;
        _moveRoutine = StartRoutine(Move(new Vector3(p.X, p.Y, posZ), speed, done), _moveRoutine);
    }

    private void Reset(bool changed, Action? done)
    {
        StopRoutine(_moveRoutine);
        StopRoutine(_zoomRoutine);
        // A stopped glide never reaches its own end, so its flag must be cleared here or every
        // later request would be dropped. Its done is lost too.
        moving = focusing = false;
        if (focalCamera is null) { done?.Invoke(); return; }
        // Zero speed skips the easing, so an unchanged reset lands at the next fixed step. done
        // runs when the move lands; the camera is switched off when the zoom lands, and only if a
        // done was given.
        _moveRoutine = StartRoutine(Move(defaultPos, changed ? _moveSpeed : 0, done), _moveRoutine);
        Action? switchOff = done is null ? null : () => focalCamera.SceneObject.SetActive(false);
        _zoomRoutine = StartRoutine(Zoom(Max_size, changed ? _focusSpeed : 0, switchOff), _zoomRoutine);
    }

    /// <summary>
    /// One body serves every zoom and Begin rewinds it, so the running zoom must have ended or been
    /// stopped first.
    /// </summary>
    private IEnumerator Zoom(float size, float step, Action? done) => (_zoomSteps ??= new ZoomSteps(this)).Begin(size, step, done);

    private IEnumerator Move(Vector3 end, float speed, Action? done) => (_moveSteps ??= new MoveSteps(this)).Begin(end, speed, done);

    public static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        return len <= maxStep || len < 1e-6f ? to : from + d / len * maxStep;
    }
}
