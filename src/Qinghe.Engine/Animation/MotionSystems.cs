namespace Qinghe.Engine;

/// <summary>Installs tweens, animators and 2D colliders into a runtime in their fixed order: in the
/// Animate phase tweens advance before animators, so an animator's track wins over a tween on the
/// same value. Each part also installs itself on first use; calling this at start-up fixes the order.</summary>
public static class MotionSystems
{
    /// <summary>Installs tweens, animators and 2D colliders into a run, in that order.</summary>
    public static void Install(Runtime runtime)
    {
        TweenSystem.Install(runtime);
        AnimationSystem.Install(runtime);
        PhysicsWorld2D.Install(runtime);
    }
}
