using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Autoplay;

/// <summary>
/// Steers a finger-following tool's tip to screen points with one finger. The tools move by the
/// finger's displacement (speed x 0.1 x step time world units per pixel, per fixed step), so the tip is
/// steered, not placed: each frame the finger moves by what is left to go, scaled by how far the tip
/// travels per finger pixel, and when the finger would run off the glass it lifts and takes hold again
/// elsewhere, as a person does. Every method is a routine of frames: the caller steps the game once per
/// item (the autoplayer between its plays' frames, a test with its host).
/// </summary>
/// <param name="gain">Screen pixels the tip travels per finger pixel, for a tool that moves otherwise than
/// by the finger's displacement; <see cref="DisplacementGain"/> without it.</param>
public sealed class TipSteering(Runtime runtime, Finger finger, ToolManager tool, Func<Vector3>? steered = null, Func<float>? gain = null)
{
    /// <summary>The most the finger moves in one frame; two frames without a fixed step stay under the
    /// tool's 150-pixel jump limit.</summary>
    public const float MaxFingerStep = 55f;
    /// <summary>The least the finger moves when it moves at all; the tool ignores a pixel or less per step.</summary>
    public const float MinFingerStep = 1.6f;
    /// <summary>How far the finger keeps from the glass's edges.</summary>
    public const float EdgeMargin = 50f;

    private readonly Func<Vector3> _steered = steered ?? (() => (tool.ToolTrans ?? tool.Node).Position);
    private Vector2 _pending;
    private float _lastFixedTime = -1;

    public Finger Finger => finger;
    public ToolManager Tool => tool;

    /// <summary>The steered point on the screen (the tip, unless the tool works with another part of itself).</summary>
    public Vector2 Tip => ScreenGeometry.WorldToScreen(_steered());

    /// <summary>The tool is out and not sliding: it is the player's to move.</summary>
    public bool Working => SceneObject.Exists(tool.SceneObject) && tool.SceneObject.ActiveInHierarchy && !tool.EnableMove;

    /// <summary>Screen pixels the tip travels per finger pixel.</summary>
    public float Gain => gain?.Invoke() ?? DisplacementGain;

    /// <summary>Screen pixels a finger-following tool's tip travels per finger pixel, at the camera's current zoom.</summary>
    public float DisplacementGain
    {
        get
        {
            float worldPerPixel = tool.speed * 0.1f * runtime.Clock.FixedDeltaTime;
            float g = worldPerPixel * ScreenGeometry.PixelsPerUnit(_steered());
            return g > 1e-4f ? g : 1e-4f;
        }
    }

    /// <summary>Where the tip will be once the tool has taken the finger's movement so far.</summary>
    public Vector2 PredictedTip => Tip + _pending * Gain;

    // Finger movement the tool has not yet taken (it takes it at its next fixed step).
    private void Track()
    {
        float fixedTime = runtime.Clock.FixedTime;
        if (fixedTime != _lastFixedTime) _pending = Vector2.Zero;
        _lastFixedTime = fixedTime;
    }

    /// <summary>Puts the finger down off the UI, if it is not down already.</summary>
    public IEnumerable<object?> Grab(Vector2? travel = null)
    {
        if (finger.IsDown) yield break;
        var at = GrabPoint(travel ?? Vector2.Zero);
        finger.MoveTo(at);
        finger.Press(at);
        _pending = Vector2.Zero;
        _lastFixedTime = runtime.Clock.FixedTime;
        yield return null;
    }

    /// <summary>Lifts the finger and takes hold again where there is room to travel further.</summary>
    public IEnumerable<object?> Regrab(Vector2 travel)
    {
        finger.Lift();
        yield return null;
        foreach (var f in Grab(travel)) yield return f;
    }

    /// <summary>Lifts the finger and takes hold again where the way ahead, not only the point, is off the UI.</summary>
    public IEnumerable<object?> RegrabClearOfTheUI(Vector2 travel)
    {
        finger.Lift();
        yield return null;
        var at = GrabPoint(travel, clearAhead: ClearAhead);
        finger.MoveTo(at);
        finger.Press(at);
        _pending = Vector2.Zero;
        _lastFixedTime = runtime.Clock.FixedTime;
        yield return null;
    }

    /// <summary>Screen pixels ahead of a grab point that must be off the UI too, for a drag that must not cross it.</summary>
    public const float ClearAhead = 240f;

    /// <summary>A free point (not on the UI) with room on the side the finger is about to travel to;
    /// with <paramref name="clearAhead"/>, the way that far ahead is off the UI as well.</summary>
    public Vector2 GrabPoint(Vector2 travel, float clearAhead = 0f)
    {
        var size = finger.ScreenSize;
        var centre = size / 2;
        var half = size / 2 - new Vector2(EdgeMargin * 2);
        var dir = travel.LengthSquared() > 1e-6f ? Vector2.Normalize(travel) : Vector2.Zero;
        bool Free(Vector2 p)
        {
            if (!ScreenGeometry.IsOffTheUI(p)) return false;
            for (float d = 40f; d <= clearAhead; d += 40f)
                if (!ScreenGeometry.IsOffTheUI(p + dir * d)) return false;
            return true;
        }
        var wanted = centre - dir * half * 0.8f;
        if (Free(wanted)) return wanted;
        // Look around it for a point the UI does not cover.
        for (int ring = 1; ring <= 8; ring++)
            for (int k = 0; k < 8 * ring; k++)
            {
                float a = MathF.Tau * k / (8 * ring);
                var p = Vector2.Clamp(wanted + new Vector2(MathF.Cos(a), MathF.Sin(a)) * ring * 60f, new Vector2(EdgeMargin), size - new Vector2(EdgeMargin));
                if (Free(p)) return p;
            }
        return centre;
    }

    private bool InSafeArea(Vector2 p) =>
        p.X >= EdgeMargin && p.Y >= EdgeMargin && p.X <= finger.ScreenSize.X - EdgeMargin && p.Y <= finger.ScreenSize.Y - EdgeMargin;

    /// <summary>Moves the finger by a displacement this frame, taking hold again first when it would leave the glass.</summary>
    public IEnumerable<object?> MoveFinger(Vector2 delta)
    {
        if (!finger.IsDown || !InSafeArea(finger.Position + delta)) return MoveFingerTakingHold(delta);
        // The usual frame, done at once: no routine object made for a frame that needs no other.
        Track();
        finger.MoveBy(delta);
        _pending += delta;
        return _oneFrame.Again();
    }

    private IEnumerable<object?> MoveFingerTakingHold(Vector2 delta)
    {
        Track();
        if (!finger.IsDown) foreach (var f in Grab(delta)) yield return f;
        if (!InSafeArea(finger.Position + delta))
        {
            foreach (var f in Regrab(delta)) yield return f;
            Track();
        }
        finger.MoveBy(delta);
        _pending += delta;
        yield return null;
    }

    /// <summary>Holds the finger still for a frame (down).</summary>
    public IEnumerable<object?> Hold()
    {
        Track();
        return finger.IsDown ? _oneFrame.Again() : GrabAndHold();
    }

    private IEnumerable<object?> GrabAndHold()
    {
        foreach (var f in Grab()) yield return f;
        yield return null;
    }

    private readonly OneFrame _oneFrame = new();

    /// <summary>One frame of waiting as a reusable sequence: the steering's moves are nested in the
    /// plays' routines one at a time, so one instance serves them all.</summary>
    private sealed class OneFrame : IEnumerable<object?>, IEnumerator<object?>
    {
        private bool _given;
        public OneFrame Again() { _given = false; return this; }
        public IEnumerator<object?> GetEnumerator() => this;
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => this;
        public object? Current => null;
        public bool MoveNext() => !_given && (_given = true);
        public void Reset() => _given = false;
        public void Dispose() { }
    }

    /// <summary>
    /// Steers the tip to a screen point at up to <paramref name="speed"/> screen pixels a frame; ends when
    /// it is within <paramref name="tolerance"/>, when the tool stops working, or after <paramref name="maxFrames"/>.
    /// </summary>
    public IEnumerable<object?> SteerTo(Vector2 goal, float speed, float tolerance = 4f, int maxFrames = 600)
    {
        for (int frame = 0; frame < maxFrames && Working; frame++)
        {
            Track();
            float gain = Gain;
            var error = goal - PredictedTip;
            float tol = MathF.Max(tolerance, 2f * MinFingerStep * gain);
            if (error.Length() <= tol) yield break;
            var toolStep = error.Length() > speed ? Vector2.Normalize(error) * speed : error;
            var fingerStep = toolStep / gain;
            float len = fingerStep.Length();
            if (len > MaxFingerStep) fingerStep *= MaxFingerStep / len;
            else if (len < MinFingerStep) fingerStep *= MinFingerStep / len;
            foreach (var f in MoveFinger(fingerStep)) yield return f;
        }
    }

    /// <summary>
    /// Steers a tool that follows the finger one to one through the camera that shows it (the hand tools)
    /// to a world point at up to <paramref name="unitsPerFrame"/> world units a frame: each frame the finger
    /// moves by the screen distance that step covers, within the finger's usual limits, taking hold again
    /// clear of the UI (the tool stops following over it and jumps when it comes off). Ends within
    /// <paramref name="tolerance"/> world units, when <paramref name="until"/> holds, when the tool is gone
    /// or no longer follows, or after <paramref name="maxFrames"/>.
    /// </summary>
    public IEnumerable<object?> SteerFollowing(Vector2 goal, float unitsPerFrame, Func<bool>? until = null, float tolerance = 0.02f, int maxFrames = 600)
    {
        for (int frame = 0; frame < maxFrames && Follows && until?.Invoke() != true; frame++)
        {
            var at = _steered();
            var tip = new Vector2(at.X, at.Y);
            var error = goal - tip;
            if (error.Length() <= tolerance) yield break;
            var step = error.Length() > unitsPerFrame ? Vector2.Normalize(error) * unitsPerFrame : error;
            var delta = ScreenGeometry.WorldToScreen(new Vector3(tip + step, 0)) - ScreenGeometry.WorldToScreen(new Vector3(tip, 0));
            float len = delta.Length();
            if (len > MaxFingerStep) delta *= MaxFingerStep / len;
            if (finger.IsDown && !ScreenGeometry.IsOffTheUI(finger.Position + delta))
                foreach (var f in RegrabClearOfTheUI(delta)) yield return f;
            foreach (var f in MoveFinger(delta)) yield return f;
        }
    }

    /// <summary>The tool is shown and, for a hand tool, follows the finger.</summary>
    private bool Follows => SceneObject.Exists(tool.SceneObject) && tool.SceneObject.ActiveInHierarchy
        && (tool is not HandTool hand || hand.moveTool?.follow == true);

    /// <summary>Steers the tip through points in order at a steady speed.</summary>
    public IEnumerable<object?> Follow(IEnumerable<Vector2> path, float speed, float tolerance = 6f)
    {
        foreach (var point in path)
        {
            if (!Working) yield break;
            foreach (var f in SteerTo(point, speed, tolerance)) yield return f;
        }
    }
}
