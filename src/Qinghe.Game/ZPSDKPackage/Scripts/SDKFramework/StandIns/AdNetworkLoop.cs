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
    // Kept between frames: the loop runs every frame and mostly finds nothing due.
    private readonly List<AdVideoPlayback> _advancing = new();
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
        {
            // A copy: a video that ends takes itself out of the list.
            _advancing.Clear();
            _advancing.AddRange(_playing);
            foreach (var video in _advancing) video.Advance(dt, autoClose);
            _advancing.Clear();
        }

        double now = Runtime.Clock.UnscaledTimeAsDouble;
        _running.Clear();
        // Due in time order (then in the order posted); what these callbacks schedule waits for the next frame.
        _due.Clear();
        int kept = 0;
        for (int i = 0; i < _timers.Count; i++)
        {
            var t = _timers[i];
            if (t.Due <= now) _due.Add(t);
            else _timers[kept++] = t;
        }
        if (_due.Count == 0) return;
        _timers.RemoveRange(kept, _timers.Count - kept);
        _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        foreach (var t in _due) _running.Add(t.Action);
        _due.Clear();
        foreach (var action in _running)
        {
            try { action(); }
            catch (Exception e) { Log.Exception(e, "an ad network callback"); }
        }
    }
}
