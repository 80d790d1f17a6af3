/*
 * Simulates an ad network whose placements must load before they can be shown. Initialize starts a
 * load for each configured placement, and Load marks it ready or tries again later, depending on a
 * random draw. Show uses up the ready mark, plays a video on the loop and reports the result when
 * it closes, then loads the placement again. _ready and _loading hold this state by placement id.
 */
using Qinghe.Engine;

namespace Qinghe.Game.StandIns;

public enum ShowResult { Failed, Skipped, Finished }

/// <summary>Options of a fallback show: the result callback, when the caller wants one.</summary>
public sealed class ShowOptions
{
    public Action<ShowResult>? resultCallback { get; set; }
}

/// <summary>
/// The second advertising network, used when the main one has no ad ready: placements fill by
/// chance after a delay once the network has started, and a shown video reports failed, skipped or finished.
/// </summary>
public sealed class FallbackAdNetwork
{
    private readonly Runtime _runtime;
    private readonly RandomSource _random;
    private readonly Dictionary<string, bool> _ready = new(StringComparer.Ordinal);
    /// <summary>
    /// Placements with a load under way; Load returns at once for these, so no second timer is
    /// started.
    /// </summary>
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);
    private AdNetworkLoop? _loop;

    private FallbackAdNetwork(Runtime runtime)
    {
        _runtime = runtime;
        // The same run seed gives the same sequence of draws; a run without a seed counts as seed
        // 0.
        _random = new RandomSource((runtime.Options.Seed ?? 0) ^ 0xFA11BA);
    }

    public static FallbackAdNetwork For(Runtime runtime)
    {
        var n = runtime.GetService<FallbackAdNetwork>();
        if (n is null) runtime.SetService(n = new FallbackAdNetwork(runtime));
        return n;
    }

    public AdNetworkSettings.FallbackNetwork Settings => AdNetworkSettings.For(_runtime).Fallback;
    public bool IsInitialized { get; private set; }
    public string GameId { get; private set; } = "";
    public bool TestMode { get; private set; }
    /// <summary>Placements shown, in order.</summary>
    public List<string> Shows { get; } = new();

    private AdNetworkLoop Loop
    {
        get
        {
            if (_loop is null || !SceneObject.Exists(_loop.SceneObject)) _loop = AdNetworkLoop.Create(_runtime, "FallbackAdNetwork");
            return _loop;
        }
    }

    /// <summary>Starts the network once; later calls change nothing. Its placements begin to load.</summary>
    public void Initialize(string gameId, bool testMode)
    {
        if (IsInitialized) return;
        IsInitialized = true;
        GameId = gameId;
        TestMode = testMode;
        // A disabled network still counts as initialized but loads nothing, so IsReady stays false
        // and Show reports Failed.
        if (!Settings.Enabled) return;
        foreach (var placement in new[] { SDKData.FALLBACK_ADS_INTER_PLACEMENT, SDKData.FALLBACK_ADS_VIDEO_PLACEMENT })
            if (!string.IsNullOrEmpty(placement)) Load(placement, Settings.LoadDelay);
    }

    public bool IsReady(string placementId) =>
        IsInitialized && _ready.TryGetValue(placementId, out bool ready) && ready;

    public void Show(string placementId, ShowOptions? options = null)
    {
        // Requests are recorded before the ready check, so failed ones are listed too.
        Shows.Add(placementId);
        var callback = options?.resultCallback;
        if (!IsReady(placementId))
        {
            Loop.Post(() => callback?.Invoke(ShowResult.Failed));
            return;
        }
        // One fill pays for one show; the placement is not ready again until a load after closing
        // succeeds.
        _ready[placementId] = false;
        var s = Settings;
        bool rewarded = placementId == SDKData.FALLBACK_ADS_VIDEO_PLACEMENT;
        var video = Loop.StartPlayback(AdNetworkKind.Fallback, rewarded ? AdVideoKind.Rewarded : AdVideoKind.Interstitial,
            rewarded ? s.VideoSeconds : s.InterSeconds, s.SkipAfter, errorHalfway: false);
        video.Closed += () =>
        {
            // Skip sets WasSkipped before the close is posted, so the flag is settled here. The
            // fallback's close button works only after the end, which gives Finished.
            callback?.Invoke(video.WasSkipped ? ShowResult.Skipped : ShowResult.Finished);
            Load(placementId, s.LoadDelay);
        };
    }

    private void Load(string placementId, float delay)
    {
        if (!_loading.Add(placementId)) return;
        Loop.Schedule(delay, () =>
        {
            // Must come before the retry below, or Load would see the placement as still loading
            // and return.
            _loading.Remove(placementId);
            var s = Settings;
            // With a rate of 0.3, a draw of 0.25 fills and 0.6 does not; a rate of 1 or more fills
            // whatever the draw.
            if (_random.Value < s.FillRate || s.FillRate >= 1f)
            {
                _ready[placementId] = true;
                return;
            }
            // A zero delay still retries; a negative one ends the attempts and leaves the
            // placement not ready.
            if (s.RetryDelay >= 0) Load(placementId, s.RetryDelay);
        });
    }
}
