using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>Keeps the particle effect on its object (and those below) moving on real time, so it plays
/// on while the game's time is stopped.</summary>
public sealed class ParticaleAnimator : Behaviour
{
    public ParticleSystem? particle;
    public double lastTime;

    protected override void Awake() => particle = GetBehaviour<ParticleSystem>();

    protected override void Start() => lastTime = Time.RealTimeSinceStartup;

    protected override void Update()
    {
        double now = Time.RealTimeSinceStartup;
        float step = (float)Math.Max(0, now - lastTime);
        lastTime = now;
        particle?.Simulate(step, withChildren: true, restart: false);
    }
}
