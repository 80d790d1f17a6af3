namespace Qinghe.Engine;

/// <summary>
/// Tweens and calls laid out on one timeline and played as one tween: <c>Append</c> puts the next
/// item after the last, <c>Join</c> beside it, <c>Insert</c> at a time. Loops replay the timeline
/// (yoyo plays it backwards, calling nothing on the way back). A tween added here is driven only by
/// the sequence; endless loops inside a sequence count as one loop.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = new();
    private float _end;
    private float _lastStart;
    private float _lastTime = -1;

    private readonly record struct Item(float At, Tween? Tween, Action? Call);

    internal Sequence(Runtime runtime) : base(runtime, 0) => Target = this;

    /// <summary>Appends a tween after everything so far.</summary>
    public Sequence Append(Tween tween) => Insert(_end, tween);

    /// <summary>Starts <paramref name="tween"/> with the last appended or inserted item.</summary>
    public Sequence Join(Tween tween)
    {
        float start = _lastStart;
        Insert(start, tween);
        _lastStart = start;
        return this;
    }

    /// <summary>Inserts a tween at a time from the sequence's start.</summary>
    public Sequence Insert(float at, Tween tween)
    {
        if (tween == this || tween.Parent is not null || !tween.IsActive)
        {
            Runtime.Log.Warning("A tween that is finished, killed or already in a sequence cannot be added to another.");
            return this;
        }
        if (tween.Loops < 0) tween.Loops = 1;
        tween.Parent = this;
        at = MathF.Max(0, at);
        _items.Add(new Item(at, tween, null));
        _lastStart = at;
        _end = MathF.Max(_end, at + tween.TotalLength);
        Duration = _end;
        return this;
    }

    /// <summary>Appends a pause.</summary>
    public Sequence AppendInterval(float seconds)
    {
        _end += MathF.Max(0, seconds);
        Duration = _end;
        return this;
    }

    /// <summary>Appends a call after everything so far.</summary>
    public Sequence AppendCallback(Action call) => InsertCallback(_end, call);

    /// <summary>Inserts a call at a time from the sequence's start.</summary>
    public Sequence InsertCallback(float at, Action call)
    {
        at = MathF.Max(0, at);
        _items.Add(new Item(at, null, call));
        _lastStart = at;
        _end = MathF.Max(_end, at);
        Duration = _end;
        return this;
    }

    private protected override bool CaptureStart() => !TargetGone();

    private protected override void ApplyProgress(float progress, int loop)
    {
        float time = Easing.Evaluate(Ease, progress) * _end;
        bool forward = time >= _lastTime;
        foreach (var item in _items)
        {
            if (item.Tween is { } tween)
            {
                if (!tween.IsActive || tween.TargetGone()) continue;
                // Only what the playhead has reached (or has passed on the way back) moves.
                if (time >= item.At || tween.Elapsed > 0) tween.Goto(time - item.At, forceEnd: false);
            }
            else if (forward && item.At <= time && item.At > _lastTime)
                Invoke(item.Call);
            if (!IsActive) return;
        }
        _lastTime = time;
    }

    private protected override void OnLoopStarted()
    {
        if (LoopType != LoopType.Restart) return;
        _lastTime = -1;
        foreach (var item in _items) item.Tween?.RewindForParentLoop();
    }

    private protected override void ApplyEased(float eased) { }

    private protected override void OnEnded()
    {
        foreach (var item in _items) item.Tween?.EndFromParent();
    }
}
