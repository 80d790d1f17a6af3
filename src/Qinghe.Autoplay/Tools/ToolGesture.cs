using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Autoplay;

/// <summary>
/// What every tool's gesture shares: waiting for the tool to come to rest, then steering its tip with
/// the autoplayer's finger (<see cref="TipSteering"/>, which tests steer tools with too).
/// </summary>
public abstract class ToolGesture(Runtime runtime, Finger finger, ToolManager tool) : Play(runtime, finger)
{
    public const float MaxFingerStep = TipSteering.MaxFingerStep;
    public const float MinFingerStep = TipSteering.MinFingerStep;
    public const float EdgeMargin = TipSteering.EdgeMargin;
    /// <summary>Frames to let the tool settle after it has slid in (its input starts half a second later).</summary>
    public const int SettleFrames = 36;

    private TipSteering? _steering;

    protected ToolManager Tool { get; } = tool;
    protected FootSpritePath? Foot => Tool.currentLevelItem?.spritePath ?? LevelManager.instance?.currentLevel?.spritePath;

    public override string Name => Tool.mode.ToString();

    /// <summary>The finger's steering of this tool, made on first use (a gesture may steer another part than the tip).</summary>
    protected TipSteering Steering => _steering ??= new TipSteering(Runtime, Finger, Tool, () => SteeredWorld, () => Gain);

    /// <summary>The point of the tool that works the skin (its tip where it has one).</summary>
    protected Vector3 TipWorld => (Tool.ToolTrans ?? Tool.Node).Position;
    protected Vector2 Tip => Steering.Tip;

    /// <summary>The point the gesture steers: the tip, unless the tool works with another part of itself.</summary>
    protected virtual Vector3 SteeredWorld => TipWorld;

    /// <summary>The tool is out and not sliding: it is the player's to move.</summary>
    protected bool Working => Steering.Working;

    /// <summary>Screen pixels the tip travels per finger pixel, at the camera's current zoom.</summary>
    protected virtual float Gain => Steering.DisplacementGain;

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

    protected Vector2 PredictedTip => Steering.PredictedTip;
    protected IEnumerable<object?> Grab(Vector2? travel = null) => Steering.Grab(travel);
    protected IEnumerable<object?> Regrab(Vector2 travel) => Steering.Regrab(travel);
    protected Vector2 GrabPoint(Vector2 travel) => Steering.GrabPoint(travel);
    protected IEnumerable<object?> MoveFinger(Vector2 delta) => Steering.MoveFinger(delta);
    protected IEnumerable<object?> Hold() => Steering.Hold();
    protected IEnumerable<object?> SteerTo(Vector2 goal, float speed, float tolerance = 4f, int maxFrames = 600) => Steering.SteerTo(goal, speed, tolerance, maxFrames);
    protected IEnumerable<object?> Follow(IEnumerable<Vector2> path, float speed, float tolerance = 6f) => Steering.Follow(path, speed, tolerance);

    /// <summary>The tool's progress as its icon in the tool row shows it (0 to 1).</summary>
    protected float ShownProgress => Tool.lastFill;
}
