using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>Runs the animator on its object on real time, so it moves while the game's time is stopped.</summary>
public sealed class SetAniUpdate : Behaviour
{
    protected override void Start()
    {
        if (GetBehaviour<Animator>() is { } animator) animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
    }
}
