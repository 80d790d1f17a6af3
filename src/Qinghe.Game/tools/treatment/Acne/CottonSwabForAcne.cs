/*
 * Works through the spots collected in OnInit, one at a time, in a single coroutine that
 * OnStartTool launches. Each spot is outlined, polled until the tip is near, counted and switched
 * to its squeeze look; a second pass then switches the whole list to the repair look before the
 * swab leaves and NextTool is called. OnInit must run before OnStartTool, which takes its total
 * from the gathered list. The camera zoom comes from the inherited Update.
 */
using System.Collections;
using System.Numerics;
using Qinghe.Engine;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game;

/// <summary>
/// The acne swab: after the needle, a dashed outline marks each pierced spot in turn; touching it with
/// the swab squeezes it out. When every spot is done they all heal and fade.
/// </summary>
public sealed class CottonSwabForAcne : ToolManager, INextMark
{
    public const float HitDistance = 1f;

    public MoveTool? moveTool;
    public DrawDashedLine? dashedLine;
    public List<Acne> acnes = new();
    public List<SceneObject> target = new();
    public ScopeMonitoring.Rectangle? rectangle;
    public SceneObject? other;

    public Smear? smear;

    private readonly WaitEndOfFrame _endOfFrame = Wait.EndOfFrame;

    public Acne? CurrentSpot { get; private set; }

    public Vector3? NextMark => CurrentSpot is { } spot && dashedLine?.line is { ActiveInHierarchy: true } ? spot.Node.Position : null;

    public override void Init()
    {
        base.Init();
        currentLevelItem = LevelManager.instance?.currentLevel;
        SpritePath?.OpenInstepSymptomTransform(InstepSymptom._acne, true);
        other?.SetActive(false);
    }

    public override void OnInit()
    {
        base.OnInit();
        // Passing pierce sets the look the swab starts from, red dot included, whatever state the
        // spots were in; Gather asks for it without the burst.
        AcneSpots.Gather(this, SpritePath, acnes, target, Acne.State.pierce);
        AcneSpots.ResetPolish(smear, currentLevelItem);
    }

    public override void OnStartTool(int max)
    {
        // The max argument is ignored in favour of the number of objects found, so three of them
        // start the row at 0 of 3.
        base.OnStartTool(target.Count);
        StartRoutine(InitRotateTool());
        StartRoutine(SwabRoutine());
    }

    private IEnumerator SwabRoutine()
    {
        if (moveTool is not null) yield return moveTool.DoMove(Needle.FlyInFrom, Vector3.Zero, true, true);
        if (acnes.Count == 0) Log.Warning("Cotton_swab: the foot has no acne spots to squeeze; the tool moves on.");

        // The list is enumerated across many frames, so running Gather meanwhile would change it
        // and make the enumerator throw.
        foreach (var spot in acnes)
        {
            rectangle = new ScopeMonitoring.Rectangle(spot.Node, out bool ok);
            if (!ok)
            {
                Log.Warning($"Cotton_swab: the spot '{spot.Name}' has no picture to outline; it is skipped.");
                // A skipped spot adds nothing to the row's count, but it stays in the list and
                // still gets the repair look later.
                continue;
            }
            CurrentSpot = spot;
            dashedLine?.SetLine(rectangle.left_top_point, rectangle.right_top_point, rectangle.right_bottom_point, rectangle.left_bottom_point);
            while (true)
            {
                yield return _endOfFrame;
                // Only the X and Y gap matters, not whether a finger is down: offsets of 0.6 and
                // 0.7 give about 0.92 and hit, 0.8 and 0.7 give about 1.06 and do not.
                if (SpotFeedback.Distance(TipPosition, spot.Node.Position) < HitDistance) break;
            }
            dashedLine?.SetHide();
            FinishOne(1);
            spot.ChangState(Acne.State.extrusion, true);
            SpotFeedback.PlaySound(Runtime, "ExtrudePus", 0f);
            SpotFeedback.Impact(Runtime, HapticKind.LightImpact);
            yield return Wait.Seconds(0.5f);
            other?.SetActive(true);
        }
        CurrentSpot = null;

        yield return Wait.Seconds(1f);
        foreach (var spot in acnes)
        {
            // The red base fades over Acne.FadeSeconds by its own tween, so the swab flies out
            // without waiting for it. The yield starts one spot per frame.
            spot.ChangState(Acne.State.repair, true);
            yield return null;
        }
        if (acnes.Count > 0) SpotFeedback.ShowEmoji(Runtime, EmojiType.comfortable, true);
        if (moveTool is not null) yield return moveTool.DoMove(Vector3.Zero, Needle.FlyOutTo, true, false);
        currentLevelItem?.NextTool();
    }

    private Vector3 TipPosition => (ToolTrans ?? Node).Position;
}
