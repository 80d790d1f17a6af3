using System.Collections;
using System.Numerics;
using Qinghe.Engine;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game;

/// <summary>
/// The pliers pull the two ingrown edges of the big toenail: bring the jaws to the marked grip point and
/// they bite; hold the finger down while the trimming clip plays, then keep holding while the pliers
/// draw the edge down and away. One unit per edge, counted at the bite.
/// </summary>
public sealed class Pliers : HandTool
{
    public enum State { idle = 0, onTrim = 1, trim_left = 2, trim_right = 3 }

    /// <summary>World units the pull moves per end of frame, and the squared distance that ends it.</summary>
    public const float PullStep = 0.1f, PullDoneSquared = 15f;
    public const float GripRadius = 0.1f;

    public Animator? _animator;
    public State _state;
    public List<SceneObject> target = new();
    public ScopeMonitoring.Rectangle? rectangle;
    public ScopeMonitoring.Circular? circular;
    /// <summary>The jaw node a gripped edge hangs from.</summary>
    public Node? parent;
    /// <summary>The spinning marker shown on the grip point.</summary>
    public Node? tips;

    /// <summary>The edge being worked, for anyone watching (the autoplayer reads it).</summary>
    public SceneObject? CurrentEdge { get; private set; }
    /// <summary>True from the bite until the edge has been drawn out.</summary>
    public bool Gripping { get; private set; }

    public override Node? NextTarget => Gripping || CurrentEdge is not { } e || e.Node.ChildCount < 2 ? null : e.Node.GetChild(1);

    public override void Init()
    {
        base.Init();
        currentLevelItem = LevelManager.instance?.currentLevel;
        target = new List<SceneObject>();
        var bigToeTrim = SpritePath?.FindToeSymptom(FootBoneName.BigToe, ToesSymptom._Trim);
        // The level's own hand-over would skip whichever tool is current at set-up, so the pliers
        // remember it and hand over when they come up.
        nothingToDo = bigToeTrim is not null && FindTarget(bigToeTrim) ? null : "the big toe has no ingrown nail";
        tips?.SceneObject.SetActive(false);
    }

    public override void OnStartTool(int max)
    {
        if (!StartCounting(target.Count)) return;
        StartRoutine(InitRotateTool());
        StartRoutine(JudgeWorking());
    }

    public void SetState(State state)
    {
        if (_animator is null) return;
        _animator.Play(state.ToString());
        _state = state;
        if (state == State.onTrim) Play(Sounds?.CutNail);
    }

    public bool FindTarget(SceneObject obj)
    {
        if (obj.GetBehaviour<OnychiaLateralis>() is not { } nail) return false;
        if (nail.left_toe_trim is not null) target.Add(nail.left_toe_trim.SceneObject);
        if (nail.right_toe_trim is not null) target.Add(nail.right_toe_trim.SceneObject);
        return true;
    }

    private bool Touching => InputUnified.IsTouching;

    private IEnumerator JudgeWorking()
    {
        tips?.SetParent(null, keepWorldPose: true);
        yield return FlyIn(target.FirstOrDefault()?.Node);
        CameraSize.OnChangeFocusing?.Invoke(orthographicSize, 0, null);

        for (int index = 0; index < target.Count; index++)
        {
            var edge = target[index];
            CurrentEdge = edge;
            rectangle = new ScopeMonitoring.Rectangle(edge.Node, out bool working);
            var grip = edge.Node.ChildCount > 1 ? edge.Node.GetChild(1) : edge.Node;
            circular = new ScopeMonitoring.Circular(grip, GripRadius);
            if (tips is not null)
            {
                tips.SceneObject.SetActive(true);
                tips.Position = grip.Position;
            }
            CameraSize.OnChangePosition?.Invoke(edge.Node, 0, null);

            while (working)
            {
                if (!circular.IsPointInCircular(ToolPoint)) { yield return null; continue; }

                FinishOne(1);
                Gripping = true;
                SetState(State.onTrim);
                Following = false;
                tips?.SceneObject.SetActive(false);
                yield return Wait.Seconds(0.5f);
                Emoji(EmojiType.anger, true);

                if (_animator?.GetCurrentStateInfo(0).IsName(nameof(State.onTrim)) == true)
                {
                    if (edge.GetBehaviour<SpriteRenderer>() is { Enabled: false } sliver)
                    {
                        yield return Wait.Seconds(0.5f);
                        sliver.Enabled = true;
                        foreach (var child in edge.Node.Children) child.SceneObject.SetActive(false);
                    }
                    if (parent is not null) edge.Node.SetParent(parent, keepWorldPose: true);
                }
                SetState(index == 0 ? State.trim_left : State.trim_right);

                // The trimming clip plays only under the finger.
                while (true)
                {
                    yield return Wait.EndOfFrame;
                    if (_animator is null) break;
                    var info = _animator.GetCurrentStateInfo(0);
                    if (!info.IsName(nameof(State.trim_left)) && !info.IsName(nameof(State.trim_right))) continue;
                    _animator.Speed = Touching ? 1 : 0;
                    if (info.NormalizedTime > 1) break;
                    SetScImageFill(info.NormalizedTime);
                }
                if (_animator is not null) _animator.Speed = 1;

                // Then the pull: down and away while the finger stays down.
                var from = Node.Position;
                while (true)
                {
                    yield return Wait.EndOfFrame;
                    if (!Touching) continue;
                    Node.Position += new Vector3(0, -PullStep, 0);
                    if (Vector3.DistanceSquared(Node.Position, from) <= PullDoneSquared) continue;
                    SetState(State.idle);
                    working = false;
                    SetScImageFill(1);
                    edge.SetActive(false);
                    Play(Sounds?.PullNail);
                    break;
                }
                Gripping = false;
            }
            yield return null;
            Following = true;
        }
        CurrentEdge = null;

        yield return Wait.EndOfFrame;
        CameraSize.OnReset?.Invoke(true, null);
        if (tips is not null) tips.SetParent(Node, keepWorldPose: true);
        yield return Wait.Seconds(1f);
        yield return FlyOut(new Vector3(-25, 0, 0));
        yield return Wait.Seconds(0.5f);
        currentLevelItem?.NextTool();
    }
}
