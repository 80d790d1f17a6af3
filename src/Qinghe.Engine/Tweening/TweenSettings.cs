namespace Qinghe.Engine;

/// <summary>Fluent set-up of a tween or sequence; each returns the same tween (or sequence).</summary>
public static class TweenSettings
{
    /// <summary>Sets the ease of the tween.</summary>
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween { tween.Ease = ease; return tween; }

    /// <summary>Seconds to wait before starting; the start values are read when it starts.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.Delay = float.IsFinite(seconds) ? MathF.Max(0, seconds) : 0;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1 for ever).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.LoopType = type;
        return tween;
    }

    /// <summary>Advances on real time, so it runs while the time scale is 0.</summary>
    public static T SetUnscaled<T>(this T tween, bool unscaled = true) where T : Tween { tween.IsUnscaled = unscaled; return tween; }

    /// <summary>Takes the target as a change from the start value (move by, turn by).</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween { tween.IsRelative = relative; return tween; }

    /// <summary>What <see cref="Tweens.Kill"/> finds the tween by.</summary>
    public static T SetTarget<T>(this T tween, object target) where T : Tween { tween.Target = target; return tween; }

    /// <summary>Stops the tween quietly when <paramref name="obj"/> is destroyed.</summary>
    public static T SetLink<T>(this T tween, SceneObject obj) where T : Tween { tween.Link = obj; return tween; }

    /// <summary>
    /// Hands the tween back to its tween system once it ends (completed, killed or its target gone), to
    /// be handed out again by a later <c>Tween*</c> call, so a tween started at every event makes no
    /// garbage. Only for a tween nobody keeps: after its end the same object may be someone else's
    /// tween, so it must not be yielded, killed or asked about through an old reference. A tween put
    /// into a sequence is the sequence's and never goes back.
    /// </summary>
    public static T SetRecycle<T>(this T tween) where T : Tween
    {
        if (tween is not Sequence) tween.Recycles = true;
        return tween;
    }

    /// <summary>Called once when the last loop ends, or when killed with completion.</summary>
    public static T OnComplete<T>(this T tween, Action action) where T : Tween { tween.CompleteAction = action; return tween; }

    /// <summary>Called after every frame's new value.</summary>
    public static T OnUpdate<T>(this T tween, Action action) where T : Tween { tween.UpdateAction = action; return tween; }

    /// <summary>Called at the end of every loop.</summary>
    public static T OnStepComplete<T>(this T tween, Action action) where T : Tween { tween.StepCompleteAction = action; return tween; }

    /// <summary>Called when the tween is killed (with or without completing), not when it simply ends.</summary>
    public static T OnKill<T>(this T tween, Action action) where T : Tween { tween.KillAction = action; return tween; }
}
