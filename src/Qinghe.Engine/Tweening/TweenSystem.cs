namespace Qinghe.Engine;

/// <summary>
/// Advances every live tween once a frame in the Animate phase (after timed calls, before the
/// animators). Tweens made during the pass start advancing on the next frame; finished and killed
/// ones leave the list at the end of the pass. Installed by the first tween if nobody did earlier.
/// </summary>
public sealed class TweenSystem
{
    private readonly Runtime _runtime;
    private readonly List<Tween> _tweens = new();
    // ended tweens marked to recycle, handed out again by the next Tween* call
    private readonly Stack<Tween> _spare = new();
    private bool _running;

    private TweenSystem(Runtime runtime) => _runtime = runtime;

    /// <summary>Adds the system to the runtime once; later calls return the same system.</summary>
    public static TweenSystem Install(Runtime runtime)
    {
        var existing = runtime.GetService<TweenSystem>();
        if (existing is not null) return existing;
        var system = new TweenSystem(runtime);
        runtime.SetService(system);
        runtime.AddSystem(SystemPhase.Animate, system.Run);
        return system;
    }

    /// <summary>Tweens that have neither finished nor been killed.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (t.IsActive && t.Parent is null) n++;
            return n;
        }
    }

    internal void Add(Tween tween) => _tweens.Add(tween);

    /// <summary>A tween as new, running from this frame on: a spare one when there is one, else made.</summary>
    internal Tween Start(float duration)
    {
        if (_spare.TryPop(out var tween)) tween.ResetForReuse(duration);
        else tween = new Tween(_runtime, duration);
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Spare tweens waiting to be handed out again.</summary>
    internal int SpareCount => _spare.Count;

    /// <summary>Kills the tweens that <paramref name="target"/> identifies (node, tint, linked object or target).</summary>
    internal int Kill(object target, bool complete)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.Parent is not null || !t.Matches(target)) continue;
            t.Kill(complete);
            n++;
        }
        if (!_running) Compact();
        return n;
    }

    internal int KillAll(bool complete)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.Parent is not null) continue;
            t.Kill(complete);
            n++;
        }
        if (!_running) Compact();
        return n;
    }

    internal bool IsTweening(object target)
    {
        foreach (var t in _tweens)
            if (t.IsActive && t.Parent is null && t.Matches(target)) return true;
        return false;
    }

    private void Run()
    {
        var clock = _runtime.Clock;
        float scaled = clock.DeltaTime, unscaled = clock.UnscaledDeltaTime;
        int count = _tweens.Count;
        _running = true;
        try
        {
            for (int i = 0; i < count; i++) _tweens[i].Tick(scaled, unscaled);
        }
        finally { _running = false; }
        Compact();
    }

    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Parent is null) { _tweens[kept++] = t; continue; }
            // one in a sequence stays the sequence's even once ended
            if (t.Recycles && !t.IsActive && t.Parent is null) _spare.Push(t);
        }
        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }
}
