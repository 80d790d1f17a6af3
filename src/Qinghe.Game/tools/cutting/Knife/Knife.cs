using System.Collections;
using System.Numerics;
using Qinghe.Engine;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game;

/// <summary>
/// The knife slices a callus layer by layer: draw the blade down through the outlined slice to cut it
/// (it rides on the blade), then stop clear of the callus and the slice drops away. When the last slice
/// is off, what is left of the callus fades. One unit per callus.
/// </summary>
public sealed class Knife : HandTool
{
    /// <summary>World units within which a downward stroke cuts a slice, and beyond which a stop drops it.</summary>
    public const float Reach = 1f;

    public ScopeMonitoring.Rectangle? rectangle;
    public List<SceneObject> target = new();
    /// <summary>The slices shown on the blade, one per cut.</summary>
    public List<SpriteRenderer> child = new();
    public bool isworking;
    public Node? occupy;
    private static readonly WaitEndOfFrame EndOfFrame = Wait.EndOfFrame;

    /// <summary>The slice to cut next, for anyone watching (the autoplayer reads it).</summary>
    public Node? NextPiece { get; private set; }

    public override Node? NextTarget => NextPiece;

    public override void Init()
    {
        base.Init();
        currentLevelItem = LevelManager.instance?.currentLevel;
        SpritePath?.OpenInstepSymptomTransform(InstepSymptom._calluses, true);
        target = SpritePath?.FindSymptom(ToesSymptom.none, InstepSymptom._calluses) ?? new List<SceneObject>();
        child = ToolTrans is null ? new List<SpriteRenderer>() : ActiveBelow.All<SpriteRenderer>(ToolTrans.SceneObject);
        foreach (var c in child) c.SceneObject.SetActive(false);
        nothingToDo = target.Count == 0 ? "no callus to slice on this foot" : null;
    }

    public override void OnStartTool(int max)
    {
        if (!StartCounting(target.Count)) return;
        StartRoutine(OnWorking());
    }

    private MoveTool.MovingDirection Direction => moveTool?.movingDirection ?? MoveTool.MovingDirection.none;

    private float DistanceTo(Node piece) => Vector2.Distance(ToolPoint, Xy(piece.Position));

    private IEnumerator OnWorking()
    {
        yield return FlyIn(target.FirstOrDefault()?.Node);
        StartRoutine(InitRotateTool());
        yield return null;

        foreach (var callus in target)
        {
            CameraSize.OnChangePosition?.Invoke(callus.Node, 0, null);
            var pieces = ActiveBelow.All<SpriteRenderer>(callus);
            for (int i = pieces.Count - 1; i >= 1; i--)
            {
                var piece = pieces[i];
                piece.SortingLayerName = "Tool";
                rectangle = new ScopeMonitoring.Rectangle(piece.Node, out bool built);
                if (!built) continue;
                Outline(rectangle);
                NextPiece = piece.Node;
                while (true)
                {
                    yield return EndOfFrame;
                    if (occupy is null)
                    {
                        if (Direction != MoveTool.MovingDirection.Lower || DistanceTo(piece.Node) >= Reach || isworking) continue;
                        isworking = true;
                        if (child.FirstOrDefault(c => !c.SceneObject.ActiveSelf) is { } slice) slice.SceneObject.SetActive(true);
                        occupy = piece.Node;
                        Emoji(EmojiType.anger, false);
                        Play(Sounds?.SliceCallus);
                        dashedLine?.SetHide();
                    }
                    else if (Direction == MoveTool.MovingDirection.none && DistanceTo(piece.Node) > Reach && isworking)
                    {
                        var dropping = piece;
                        piece.Node.TweenMoveY(-10, 5f).SetLink(piece.SceneObject).OnComplete(() =>
                        {
                            dropping.TweenFade(0, 1f).SetLink(dropping.SceneObject);
                            dropping.SortingLayerName = "Foot";
                        });
                        isworking = false;
                        occupy = null;
                        break;
                    }
                }
            }
            NextPiece = null;
            yield return Wait.Seconds(1f);
            if (pieces.Count > 0) yield return pieces[0].TweenFade(0, 2f).SetLink(callus);
            FinishOne(1);
        }

        yield return FlyOut(new Vector3(-20, 0, 0));
        yield return Wait.Seconds(0.5f);
        currentLevelItem?.NextTool();
    }
}
