using Qinghe.Engine;

namespace Qinghe.Game.StandIns;

/// <summary>
/// An ad network's own main-loop dispatcher: its delayed results and every callback run here, in
/// the order they came due, and the videos on screen count down in real time.
/// </summary>
public sealed class AdNetworkLoop : Behaviour
{
    private readonly List<(double Due, long Order, Action Action)> _timers = new();
    private readonly List<AdVideoPlayback> _playing = new();
    private readonly List<Action> _running = new();
    private readonly List<(double Due, long Order, Action Action)> _due = new();
    private long _order;

    internal IAdPresenter Presenter => ServicePresenters.Ads(Runtime);

    public IReadOnlyList<AdVideoPlayback> Playing => _playing;

    internal static AdNetworkLoop Create(Runtime runtime, string name)
    {
        var obj = runtime.CreateObject(name);
        runtime.Scenes.MarkSurviveLoad(obj);
        return obj.AddBehaviour<AdNetworkLoop>();
    }

    /// <summary>Runs the action at the network's next dispatch.</summary>
    public void Post(Action action) => Schedule(0, action);

    /// <summary>Runs the action after this many real seconds.</summary>
    public void Schedule(float seconds, Action action) =>
        _timers.Add((Runtime.Clock.UnscaledTimeAsDouble + MathF.Max(0, seconds), _order++, action));

    internal AdVideoPlayback StartPlayback(AdNetworkKind network, AdVideoKind kind, float duration, float skipAfter, bool errorHalfway)
    {
        var video = new AdVideoPlayback(this, network, kind, duration, skipAfter, errorHalfway);
        _playing.Add(video);
        Presenter.ShowVideo(video);
        return video;
    }

    internal void EndPlayback(AdVideoPlayback video)
    {
        if (_playing.Remove(video)) Presenter.HideVideo(video);
    }

    protected override void Update()
    {
        float dt = Runtime.Clock.UnscaledDeltaTime;
        bool autoClose = Presenter.AutoCloseFinishedVideos;
        if (_playing.Count > 0)
            foreach (var video in _playing.ToArray()) video.Advance(dt, autoClose);

        double now = Runtime.Clock.UnscaledTimeAsDouble;
        _running.Clear();
        // Due in time order; what these callbacks schedule waits for the next frame. Looked for
        // without a query, since most frames find nothing due.
        _due.Clear();
        for (int i = _timers.Count - 1; i >= 0; i--)
        {
            if (_timers[i].Due > now) continue;
            _due.Add(_timers[i]);
            _timers.RemoveAt(i);
        }
        if (_due.Count == 0) return;
        _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        foreach (var t in _due) _running.Add(t.Action);
        foreach (var action in _running)
        {
            try { action(); }
            catch (Exception e) { Log.Exception(e, "an ad network callback"); }
        }
    }
}
