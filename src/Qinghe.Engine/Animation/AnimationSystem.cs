namespace Qinghe.Engine;

/// <summary>Something the animation system advances once a frame.</summary>
internal interface IAnimationPlayer
{
    void Tick(float scaledDelta, float unscaledDelta);
}

/// <summary>
/// Advances every enabled <see cref="Animator"/> and <see cref="Animation"/> once a frame, in the
/// Animate phase (after timed calls, before late hooks), in the order they were enabled. Players
/// enabled during the pass start on the next frame.
/// </summary>
public sealed class AnimationSystem
{
    private readonly Runtime _runtime;
    private readonly List<IAnimationPlayer?> _players = new();
    private int _removed;

    private AnimationSystem(Runtime runtime) => _runtime = runtime;

    /// <summary>Adds the system to the runtime once; later calls return the same system.</summary>
    public static AnimationSystem Install(Runtime runtime)
    {
        var existing = runtime.GetService<AnimationSystem>();
        if (existing is not null) return existing;
        var system = new AnimationSystem(runtime);
        runtime.SetService(system);
        runtime.AddSystem(SystemPhase.Animate, system.Run);
        return system;
    }

    /// <summary>Players being advanced.</summary>
    public int Count => _players.Count - _removed;

    internal void Add(IAnimationPlayer player) => _players.Add(player);

    internal void Remove(IAnimationPlayer player)
    {
        int i = _players.IndexOf(player);
        if (i < 0) return;
        _players[i] = null;
        _removed++;
    }

    private void Run()
    {
        var clock = _runtime.Clock;
        float scaled = clock.DeltaTime, unscaled = clock.UnscaledDeltaTime;
        int count = _players.Count;
        for (int i = 0; i < count; i++)
        {
            var p = _players[i];
            if (p is null) continue;
            try { p.Tick(scaled, unscaled); }
            catch (Exception e) { _runtime.Log.Exception(e, $"animating {p}"); }
        }
        if (_removed > 0)
        {
            _players.RemoveAll(static p => p is null);
            _removed = 0;
        }
    }
}
