/*
 * Lays the towel on the foot and lets its hotCompress animation run only while the finger touches,
 * so the animation's normalized time doubles as the measure of how long it was held. OnStartTool
 * collects the grubby skin objects, or skips the tool if there are none. OnStart then slides the
 * towel in, hides the skin past half-way, and after the end slides out and calls the next tool.
 */
using System.Collections;
using System.Numerics;
using Qinghe.Engine;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game;

/// <summary>The hot towel: laid on the foot, it steams while the finger holds it there and takes the
/// grubby skin away half-way through.</summary>
public sealed class Towel : ToolManager
{
    public enum State { idle = 0, hotCompress = 1 }

    public Animator? _animator;
    public MoveTool? moveTool;
    public List<SceneObject> target = new();
    public State _state;

    public override void Init() => currentLevelItem = LevelManager.instance?.currentLevel;

    public override void OnInit() => base.OnInit();

    public override void OnStartTool(int max)
    {
        base.OnStartTool(max);
        target = SpritePath?.FindSymptom(ToesSymptom.none, InstepSymptom._slovenly) ?? new List<SceneObject>();
        if (target.Count == 0)
        {
            SmearToolBase.SkipTool(this, "has no grubby skin for the towel");
            return;
        }
        StartRoutine(OnStart());
    }

    /// <summary>
    /// Plays the animator state named exactly like the enum member, so the members must keep the
    /// names the template builds its states with.
    /// </summary>
    public void SetState(State state)
    {
        _state = state;
        _animator?.Play(state.ToString());
    }

    private IEnumerator OnStart()
    {
        if (moveTool is not null) yield return moveTool.StartRoutine(moveTool.DoMove(new Vector3(0, -10, 0), Vector3.Zero, true, true));
        SetState(State.hotCompress);
        bool leaving = false;
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (leaving) break;
            if (_animator is not null && _animator.CurrentStateName == nameof(State.hotCompress))
            {
                float t = _animator.NormalizedTime;
                // With a 2.4 s compress this comes after 1.2 s of holding.
                if (t > 0.5f) foreach (var o in target) o.SetActive(false);
                // Leaves on the next frame, without touching the speed or playing a sound again.
                if (t > 1f) { leaving = true; continue; }
            }
            bool touching = BrushFeedback.Touching;
            // Lifting the finger pauses the time without resetting it: 1 s held, a break and
            // another 1.4 s complete a 2.4 s compress.
            if (_animator is not null) _animator.Speed = touching ? 1 : 0;
            if (touching) BrushFeedback.PlayWorkSounds(this, WorkSoundWhen.Held);
        }
        SetState(State.idle);
        // The slide out is not awaited; the next tool is called after a fixed half second.
        if (moveTool is not null) moveTool.StartRoutine(moveTool.DoMove(Vector3.Zero, new Vector3(0, -20, 0), true, false));
        yield return Wait.Seconds(0.5f);
        currentLevelItem?.NextTool();
    }
}
