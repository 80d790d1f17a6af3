namespace Qinghe.Game.StandIns;

public enum AdVideoKind { Interstitial, Rewarded }
public enum AdNetworkKind { Main, Fallback }

/// <summary>
/// One video on screen: a countdown, then done. The main network's overlay has a close button
/// from the start (closing early counts as a skip); the fallback's has a skip button during the
/// video and a close button once it has played to the end.
/// </summary>
public sealed class AdVideoPlayback
{
    private readonly AdNetworkLoop _loop;
    private readonly float _errorAt;

    internal AdVideoPlayback(AdNetworkLoop loop, AdNetworkKind network, AdVideoKind kind, float duration, float skipAfter, bool errorHalfway)
    {
        _loop = loop;
        Network = network;
        Kind = kind;
        Duration = MathF.Max(0.1f, duration);
        SkipAfter = MathF.Max(0, skipAfter);
        _errorAt = errorHalfway ? Duration * 0.5f : float.PositiveInfinity;
    }

    public AdNetworkKind Network { get; }
    public AdVideoKind Kind { get; }
    public float Duration { get; }
    public float SkipAfter { get; }
    public float Elapsed { get; private set; }
    public float Remaining => MathF.Max(0, Duration - Elapsed);
    /// <summary>Whole seconds left, as the countdown shows them.</summary>
    public int SecondsLeft => (int)MathF.Ceiling(Remaining);
    public bool IsFinished { get; private set; }
    public bool HadError { get; private set; }
    public bool IsClosed { get; private set; }
    public bool WasSkipped { get; private set; }

    public bool CanClose => !IsClosed && (Network == AdNetworkKind.Main || IsFinished || HadError);
    public bool CanSkip => !IsClosed && Network == AdNetworkKind.Fallback && !IsFinished && !HadError && Elapsed >= SkipAfter;

    internal event Action? Completed;
    internal event Action? Errored;
    internal event Action? Skipped;
    internal event Action? BarClicked;
    internal event Action? Closed;

    /// <summary>The player presses the close button; false when it is not offered now.</summary>
    public bool Close()
    {
        if (!CanClose) return false;
        if (!IsFinished && !HadError)
        {
            WasSkipped = true;
            _loop.Post(() => Skipped?.Invoke());
        }
        Finish();
        return true;
    }

    /// <summary>The player presses the skip button of the fallback network's video.</summary>
    public bool Skip()
    {
        if (!CanSkip) return false;
        WasSkipped = true;
        _loop.Post(() => Skipped?.Invoke());
        Finish();
        return true;
    }

    /// <summary>The player presses the video's call-to-action bar.</summary>
    public void ClickBar()
    {
        if (!IsClosed) _loop.Post(() => BarClicked?.Invoke());
    }

    internal void Advance(float dt, bool autoClose)
    {
        if (IsClosed || IsFinished || HadError) return;
        Elapsed = MathF.Min(Duration, Elapsed + dt);
        if (Elapsed >= _errorAt)
        {
            HadError = true;
            _loop.Post(() => Errored?.Invoke());
            return;
        }
        if (Elapsed < Duration) return;
        IsFinished = true;
        _loop.Post(() => Completed?.Invoke());
        if (autoClose) Close();
    }

    private void Finish()
    {
        IsClosed = true;
        _loop.EndPlayback(this);
        _loop.Post(() => Closed?.Invoke());
    }
}
