namespace Qinghe.Engine;

/// <summary>
/// Things a routine can yield. Each is immutable, so one instance can be cached and yielded by
/// any number of routines; the routine keeps its own deadline. Yielding null waits one frame.
/// </summary>
public abstract class RoutineWait { }

/// <summary>Waits this many scaled seconds.</summary>
public sealed class WaitSeconds(float seconds) : RoutineWait
{
    /// <summary>How long the wait lasts.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Waits this many seconds of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds) : RoutineWait
{
    /// <summary>How long the wait lasts.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes right after the next fixed step's hooks.</summary>
public sealed class WaitFixedStep : RoutineWait { internal WaitFixedStep() { } }

/// <summary>Resumes after this frame has been drawn.</summary>
public sealed class WaitEndOfFrame : RoutineWait { internal WaitEndOfFrame() { } }

/// <summary>Anything checked once a frame; the routine resumes when <see cref="KeepWaiting"/> turns false.</summary>
public interface IRoutineCondition
{
    /// <summary>True while the routine should keep waiting.</summary>
    bool KeepWaiting { get; }
}

/// <summary>Waits until the condition holds, checked once a frame.</summary>
/// <param name="condition">Asked on the main loop each frame.</param>
public sealed class WaitUntil(Func<bool> condition) : RoutineWait, IRoutineCondition
{
    /// <inheritdoc/>
    public bool KeepWaiting => !condition();
}

/// <summary>Waits while the condition holds, checked once a frame.</summary>
/// <param name="condition">Asked on the main loop each frame.</param>
public sealed class WaitWhile(Func<bool> condition) : RoutineWait, IRoutineCondition
{
    /// <inheritdoc/>
    public bool KeepWaiting => condition();
}

/// <summary>Cached waits, so routines in a loop allocate nothing per frame.</summary>
public static class Wait
{
    [ThreadStatic] private static Dictionary<float, WaitSeconds>? _seconds;
    [ThreadStatic] private static Dictionary<float, WaitRealSeconds>? _realSeconds;

    /// <summary>Resumes after the next fixed step.</summary>
    public static readonly WaitFixedStep FixedStep = new();
    /// <summary>Resumes after this frame has been drawn.</summary>
    public static readonly WaitEndOfFrame EndOfFrame = new();
    /// <summary>Yield this (or null) to wait one frame.</summary>
    public static object? NextFrame => null;

    /// <summary>A wait of scaled seconds, shared by every routine that waits as long.</summary>
    public static WaitSeconds Seconds(float seconds)
    {
        var cache = _seconds ??= new();
        if (!cache.TryGetValue(seconds, out var wait)) cache[seconds] = wait = new WaitSeconds(seconds);
        return wait;
    }

    /// <summary>A wait of real seconds, shared by every routine that waits as long.</summary>
    public static WaitRealSeconds RealSeconds(float seconds)
    {
        var cache = _realSeconds ??= new();
        if (!cache.TryGetValue(seconds, out var wait)) cache[seconds] = wait = new WaitRealSeconds(seconds);
        return wait;
    }
}
