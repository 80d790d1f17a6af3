using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// The little timer that a waiting step shows: "clock" runs its hand, "finish" pulses it, "none" hides it.
/// The animator states are named as the states are.
/// </summary>
public sealed class Clock : Behaviour
{
    public enum State { none = 0, clock = 1, finish = 2 }

    public State _state;
    public Animator? _animator;
    /// <summary>Turns the hand while timing; made paused by the template.</summary>
    public Tween? timing;
    /// <summary>The pulse when the time is up; made paused by the template.</summary>
    public Tween? finish;

    protected override void Awake() => _animator = GetBehaviour<Animator>();

    public void ChangeState(State state)
    {
        _state = state;
        switch (state)
        {
            case State.clock:
                timing?.Play();
                finish?.Pause();
                Show(state);
                break;
            case State.finish:
                timing?.Pause();
                finish?.Play();
                Show(state);
                break;
            default:
                timing?.Pause();
                finish?.Pause();
                SceneObject.SetActive(false);
                break;
        }
    }

    private void Show(State state)
    {
        SceneObject.SetActive(true);
        _animator ??= GetBehaviour<Animator>();
        _animator?.Play(state.ToString());
    }

    /// <summary>A clock under <paramref name="parent"/>, hidden until a tool starts it.</summary>
    public static Clock Create(Node parent, Vector3 localPosition)
    {
        var runtime = parent.SceneObject.Runtime;
        var art = PropArt.Of(runtime);
        var obj = runtime.CreateObject("Clock", parent);
        obj.Layer = parent.SceneObject.Layer;
        obj.Node.LocalPosition = localPosition;
        obj.AddBehaviour<SpriteRenderer>(r => { r.Sprite = art.ClockFace(); r.SortingLayerName = "Tool"; r.SortingOrder = 20; });
        var hand = runtime.CreateObject("Hand", obj.Node);
        hand.Layer = obj.Layer;
        hand.Node.LocalPosition = new Vector3(0, 0, -0.01f);
        hand.AddBehaviour<SpriteRenderer>(r => { r.Sprite = art.ClockHand(); r.SortingLayerName = "Tool"; r.SortingOrder = 21; });

        var timing = hand.Node.TweenLocalRotateZ(-360f, 2f, RotateMode.Direct).SetLoops(-1).SetLink(obj);
        timing.Pause();
        var finish = obj.Node.TweenScale(1.15f, 0.25f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine).SetLink(obj);
        finish.Pause();

        obj.AddBehaviour<Animator>(a => a.Controller = new AnimatorControllerBuilder("Clock")
            .State("clock", s => s.Length(0.3f).Tint("", (0, Color.White)))
            .State("finish", s => s.Length(0.3f).Tint("", (0, Color.White), (0.3f, Color.FromHex("#bff0dc"))))
            .Default("clock")
            .Build());
        var clock = obj.AddBehaviour<Clock>(c => { c.timing = timing; c.finish = finish; });
        obj.SetActive(false);
        return clock;
    }
}
