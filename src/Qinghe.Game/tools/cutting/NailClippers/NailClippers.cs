using System.Collections;
using System.Numerics;
using Qinghe.Engine;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game;

/// <summary>
/// The nail clippers: a dashed outline shows the next overgrown nail piece; bring the jaws onto it and
/// they snap on, clip, and the piece is gone. One unit per piece.
/// </summary>
public sealed class NailClippers : HandTool
{
    /// <summary>Seconds between the snap onto a piece and the piece coming off.</summary>
    public const float ClipSeconds = 0.5f;

    public Animator? _animator;
    public List<SceneObject> target = new();
    public List<Node> tagTrans = new();
    public ScopeMonitoring.Rectangle? rectangle;

    private Node? _current;
    public override Node? NextTarget => _current;

    public override void Init()
    {
        base.Init();
        currentLevelItem = LevelManager.instance?.currentLevel;
        target = SpritePath?.FindSymptom(ToesSymptom._Trim, InstepSymptom.none) ?? new List<SceneObject>();
        tagTrans = new List<Node>();
        foreach (var t in target)
            if (OnNextTarget(t.Node) is { } piece) tagTrans.Add(piece);
        nothingToDo = tagTrans.Count == 0 ? "no nail piece to clip on this foot" : null;
    }

    public override void OnInit() => base.OnInit();

    public override void OnStartTool(int max)
    {
        if (!StartCounting(tagTrans.Count)) return;
        StartRoutine(InitRotateTool());
        StartRoutine(JudgeWorking());
    }

    /// <summary>The node of the first 2D collider on the node or under it.</summary>
    public Node? OnNextTarget(Node node) => ActiveBelow.First<Collider2D>(node.SceneObject)?.Node;

    public void OnPlayTrim()
    {
        _animator?.Play("onTrim");
        Play(Sounds?.CutNail);
    }

    private IEnumerator JudgeWorking()
    {
        yield return FlyIn(tagTrans.FirstOrDefault());
        CameraSize.OnChangeFocusing?.Invoke(orthographicSize, 0, null);
        foreach (var piece in tagTrans)
        {
            CameraSize.OnChangePosition?.Invoke(piece, 0, null);
            _current = piece;
            rectangle = new ScopeMonitoring.Rectangle(piece, out bool built);
            if (!built) continue;
            Outline(rectangle);
            while (!rectangle.IsPointInRectangle(ToolPoint)) yield return null;

            Node.Position += piece.Position - (ToolTrans ?? Node).Position;
            Following = false;
            OnPlayTrim();
            yield return Wait.Seconds(ClipSeconds);
            piece.SceneObject.SetActive(false);
            FinishOne(1);
            dashedLine?.SetHide();
            Following = true;
        }
        _current = null;
        yield return Wait.EndOfFrame;
        Following = false;
        CameraSize.OnReset?.Invoke(true, null);
        yield return Wait.Seconds(1f);
        if (moveTool is not null) StartRoutine(FlyOut(new Vector3(-20, 0, 0)));
        yield return Wait.Seconds(0.5f);
        currentLevelItem?.NextTool();
    }
}
