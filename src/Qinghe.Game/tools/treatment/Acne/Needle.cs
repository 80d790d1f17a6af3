/*
 * Pierces the spots gathered in OnInit in list order, using one coroutine started by OnStartTool.
 * For each spot it moves the marker there, polls the tip's distance, then plays the pierce and
 * pauses before going on. The marker is lent to the tool's parent for the length of the run and
 * returned at the end. OnInit must come before OnStartTool, since an empty list makes the needle
 * fly in and straight out again. CurrentSpot and NextMark let other code see where the needle is
 * wanted.
 */
using System.Collections;
using System.Numerics;
using Qinghe.Engine;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game;

/// <summary>
/// The needle: a spinning marker sits on the next acne spot; bring the tip onto it and the needle
/// pierces it, holds still a second, then follows the finger to the next one.
/// </summary>
public sealed class Needle : ToolManager, INextMark
{
    public const string WorkingState = "working";
    public static readonly Vector3 FlyInFrom = new(15, 0, 0);
    public static readonly Vector3 FlyOutTo = new(-25, 0, 0);
    /// <summary>The tip pierces a spot closer than this (world units).</summary>
    public const float HitDistance = 1f;

    public MoveTool? moveTool;
    public VirtualBox? tips;
    public List<Acne> acnes = new();
    public List<SceneObject> target = new();
    public Animator? animator;

    public Smear? smear;

    private readonly WaitEndOfFrame _endOfFrame = Wait.EndOfFrame;

    /// <summary>The spot the needle is waiting for, or null.</summary>
    public Acne? CurrentSpot { get; private set; }

    /// <summary>
    /// Follows the marker rather than CurrentSpot, so during the pause after a hit it still gives
    /// the spot just pierced.
    /// </summary>
    public Vector3? NextMark => tips is { } t && t.SceneObject.ActiveInHierarchy ? t.Node.Position : null;

    public override void Init()
    {
        base.Init();
        tips?.SceneObject.SetActive(false);
        currentLevelItem = LevelManager.instance?.currentLevel;
        SpritePath?.OpenInstepSymptomTransform(InstepSymptom._acne, true);
    }

    public override void OnInit()
    {
        base.OnInit();
        // Idle brings back the red base and white head and hides the red dot, so spots pierced
        // earlier start afresh.
        AcneSpots.Gather(this, SpritePath, acnes, target, Acne.State.idle);
        AcneSpots.ResetPolish(smear, currentLevelItem);
    }

    public override void OnStartTool(int max)
    {
        // The row's total is the number of gathered objects, not max; FinishOne then adds one for
        // each pierced spot.
        base.OnStartTool(target.Count);
        StartRoutine(InitRotateTool());
        StartRoutine(NeedleRoutine());
    }

    private IEnumerator NeedleRoutine()
    {
        var tipsNode = tips?.Node;
        // As a child of the tool the marker would travel with the needle; under the tool's parent
        // it can stay on a spot while the needle moves.
        tipsNode?.SetParent(Node.Parent, keepWorldPose: true);
        if (moveTool is not null) yield return moveTool.DoMove(FlyInFrom, Vector3.Zero, true, true);
        if (acnes.Count == 0) Log.Warning("Needle: the foot has no acne spots to pierce; the tool moves on.");

        // OnInit must not run again during this loop, because Gather clears the list and the
        // enumerator would throw.
        foreach (var spot in acnes)
        {
            CurrentSpot = spot;
            if (tipsNode is not null)
            {
                tipsNode.Position = spot.Node.Position;
                tipsNode.SceneObject.SetActive(true);
            }
            while (true)
            {
                yield return _endOfFrame;
                // The limit is strict and depth is ignored. A next spot less than one unit from
                // the resting tip is therefore hit at the first check.
                if (SpotFeedback.Distance(TipPosition, spot.Node.Position) < HitDistance) break;
            }
            SpotFeedback.ShowEmoji(Runtime, EmojiType.anger, true);
            // The hit test lets the tip be almost one unit off, so the tool's node is placed
            // exactly on the spot before the pierce animation plays.
            Node.Position = spot.Node.Position;
            if (moveTool is not null) moveTool.follow = false;
            spot.ChangState(Acne.State.pierce, true);
            animator?.Play(WorkingState);
            SpotFeedback.PlaySound(Runtime, SpotSounds.Pierce, 0f);
            SpotFeedback.Impact(Runtime, HapticKind.LightImpact);
            FinishOne(1);
            // The loop is suspended here, so the next spot cannot be hit until this second is
            // over.
            yield return Wait.Seconds(1f);
            if (moveTool is not null) moveTool.isFollow = true;
        }
        CurrentSpot = null;

        if (tipsNode is not null)
        {
            tipsNode.SceneObject.SetActive(false);
            // Hands the marker back to the tool, hidden and centred, so it leaves with the needle
            // instead of staying behind in the parent.
            tipsNode.SetParent(Node, keepWorldPose: false);
            tipsNode.LocalPosition = Vector3.Zero;
        }
        if (moveTool is not null) yield return moveTool.DoMove(Vector3.Zero, FlyOutTo, true, false);
        currentLevelItem?.NextTool();
    }

    private Vector3 TipPosition => (ToolTrans ?? Node).Position;
}
