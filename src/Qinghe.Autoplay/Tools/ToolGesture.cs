using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Autoplay;

/// <summary>
/// What every tool's gesture shares: waiting for the tool to come to rest, putting the finger down off
/// the UI, and steering the tool's tip to screen points. The finger-following tools move by the
/// finger's displacement (speed x 0.1 x step time world units per pixel, per fixed step), so the tip
/// is steered, not placed: each frame the finger moves by what is left to go, scaled by how far the
/// tip travels per finger pixel, and when the finger would run off the glass it lifts and takes hold
/// again elsewhere, as a person does.
/// </summary>
public abstract class ToolGesture(Runtime runtime, Finger finger, ToolManager tool) : Play(runtime, finger)
{
    /// <summary>The most the finger moves in one frame; two frames without a fixed step stay under the
    /// tool's 150-pixel jump limit.</summary>
    public const float MaxFingerStep = 55f;
    /// <summary>The least the finger moves when it moves at all; the tool ignores a pixel or less per step.</summary>
    public const float MinFingerStep = 1.6f;
    /// <summary>How far the finger keeps from the glass's edges.</summary>
    public const float EdgeMargin = 50f;
    /// <summary>Frames to let the tool settle after it has slid in (its input starts half a second later).</summary>
    public const int SettleFrames = 36;

    private Vector2 _pending;
    private float _lastFixedTime = -1;

    protected ToolManager Tool { get; } = tool;
    protected FootSpritePath? Foot => Tool.currentLevelItem?.spritePath ?? LevelManager.instance?.currentLevel?.spritePath;

    public override string Name => Tool.mode.ToString();

    /// <summary>The point of the tool that works the skin (its tip where it has one).</summary>
    protected Vector3 TipWorld => (Tool.ToolTrans ?? Tool.Node).Position;
    protected Vector2 Tip => ScreenGeometry.WorldToScreen(SteeredWorld);

    /// <summary>The point the gesture steers: the tip, unless the tool works with another part of itself.</summary>
    protected virtual Vector3 SteeredWorld => TipWorld;

    /// <summary>The tool is out and not sliding: it is the player's to move.</summary>
    protected bool Working => SceneObject.Exists(Tool.SceneObject) && Tool.SceneObject.ActiveInHierarchy && !Tool.EnableMove;

    /// <summary>Screen pixels the tip travels per finger pixel, at the camera's current zoom.</summary>
    protected virtual float Gain
    {
        get
        {
            float worldPerPixel = Tool.speed * 0.1f * Runtime.Clock.FixedDeltaTime;
            float g = worldPerPixel * ScreenGeometry.PixelsPerUnit(SteeredWorld);
            return g > 1e-4f ? g : 1e-4f;
        }
    }

    public sealed override IEnumerable<object?> Run()
    {
        Detail = "waiting for the tool to come to rest";
        Finger.Lift();
        while (SceneObject.Exists(Tool.SceneObject) && (Tool.EnableMove || Tool.isPlayAni || !Tool.SceneObject.ActiveInHierarchy)) yield return null;
        for (int i = 0; i < SettleFrames && Working; i++) yield return null;
        foreach (var f in Work()) yield return f;
        Finger.Lift();
    }

    /// <summary>The tool's own gesture, run once it is ready; ends when the tool is done or the gesture has
    /// nothing more to try (the autoplayer then starts it again while the tool stays).</summary>
    protected abstract IEnumerable<object?> Work();

    // ---- finger and tip ----

    /// <summary>Frame bookkeeping: finger movement the tool has not yet taken (it takes it at its next fixed step).</summary>
    private void Track()
    {
        float fixedTime = Runtime.Clock.FixedTime;
        if (fixedTime != _lastFixedTime) _pending = Vector2.Zero;
        _lastFixedTime = fixedTime;
    }

    /// <summary>Where the tip will be once the tool has taken the finger's movement so far.</summary>
    protected Vector2 PredictedTip => Tip + _pending * Gain;

    /// <summary>Puts the finger down off the UI, if it is not down already.</summary>
    protected IEnumerable<object?> Grab(Vector2? travel = null)
    {
        if (Finger.IsDown) yield break;
        var at = GrabPoint(travel ?? Vector2.Zero);
        Finger.MoveTo(at);
        Finger.Press(at);
        _pending = Vector2.Zero;
        _lastFixedTime = Runtime.Clock.FixedTime;
        yield return null;
    }

    /// <summary>Lifts the finger and takes hold again where there is room to travel further.</summary>
    protected IEnumerable<object?> Regrab(Vector2 travel)
    {
        Finger.Lift();
        yield return null;
        foreach (var f in Grab(travel)) yield return f;
    }

    /// <summary>A free point (not on the UI) with room on the side the finger is about to travel to.</summary>
    protected Vector2 GrabPoint(Vector2 travel)
    {
        var size = Finger.ScreenSize;
        var centre = size / 2;
        var half = size / 2 - new Vector2(EdgeMargin * 2);
        var dir = travel.LengthSquared() > 1e-6f ? Vector2.Normalize(travel) : Vector2.Zero;
        var wanted = centre - dir * half * 0.8f;
        if (ScreenGeometry.IsOffTheUI(wanted)) return wanted;
        // Look around it for a point the UI does not cover.
        for (int ring = 1; ring <= 8; ring++)
            for (int k = 0; k < 8 * ring; k++)
            {
                float a = MathF.Tau * k / (8 * ring);
                var p = Vector2.Clamp(wanted + new Vector2(MathF.Cos(a), MathF.Sin(a)) * ring * 60f, new Vector2(EdgeMargin), size - new Vector2(EdgeMargin));
                if (ScreenGeometry.IsOffTheUI(p)) return p;
            }
        return centre;
    }

    private bool InSafeArea(Vector2 p) =>
        p.X >= EdgeMargin && p.Y >= EdgeMargin && p.X <= Finger.ScreenSize.X - EdgeMargin && p.Y <= Finger.ScreenSize.Y - EdgeMargin;

    /// <summary>Moves the finger by a displacement this frame, taking hold again first when it would leave the glass.</summary>
    protected IEnumerable<object?> MoveFinger(Vector2 delta)
    {
        Track();
        if (!Finger.IsDown) foreach (var f in Grab(delta)) yield return f;
        if (!InSafeArea(Finger.Position + delta))
        {
            foreach (var f in Regrab(delta)) yield return f;
            Track();
        }
        Finger.MoveBy(delta);
        _pending += delta;
        yield return null;
    }

    /// <summary>Holds the finger still for a frame (down).</summary>
    protected IEnumerable<object?> Hold()
    {
        Track();
        if (!Finger.IsDown) foreach (var f in Grab()) yield return f;
        yield return null;
    }

    /// <summary>
    /// Steers the tip to a screen point at up to <paramref name="speed"/> screen pixels a frame; ends when
    /// it is within <paramref name="tolerance"/>, when the tool stops working, or after <paramref name="maxFrames"/>.
    /// </summary>
    protected IEnumerable<object?> SteerTo(Vector2 goal, float speed, float tolerance = 4f, int maxFrames = 600)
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

    /// <summary>Steers the tip through points in order at a steady speed.</summary>
    protected IEnumerable<object?> Follow(IEnumerable<Vector2> path, float speed, float tolerance = 6f)
    {
        foreach (var point in path)
        {
            if (!Working) yield break;
            foreach (var f in SteerTo(point, speed, tolerance)) yield return f;
        }
    }

    /// <summary>The tool's progress as its icon in the tool row shows it (0 to 1).</summary>
    protected float ShownProgress => Tool.lastFill;
}
