/*
 * Turns a slot into ads after simulated delays. Each load records its request at once, then
 * schedules a step on the network's loop that either reports an error or creates the ad and hands
 * it to the listener. Video loads schedule a second step for the cached callback; banner loads
 * finish in one.
 */
namespace Qinghe.Game.StandIns;

/// <summary>The network's ad loader: each load answers its listener on the main loop after the load delay.</summary>
public sealed class AdNative
{
    private readonly InWindowAdNetwork _network;

    internal AdNative(InWindowAdNetwork network) => _network = network;

    public void LoadFullScreenVideoAd(AdSlot slot, IFullScreenVideoAdListener? listener)
    {
        _network.Requests.Add((AdRequestKind.FullScreenVideo, slot));
        // Read once per load, so the delays, fill rate and error of this load come from the same
        // settings object.
        var s = _network.Settings;
        _network.Loop.Schedule(s.LoadDelay, () =>
        {
            if (!_network.Fill(s.FillRate)) { listener?.OnError(s.FailCode, s.FailMessage); return; }
            var ad = new FullScreenVideoAd(_network, slot);
            listener?.OnFullScreenVideoAdLoad(ad);
            // CacheDelay counts from this step, not from the request: with the defaults of 1 and
            // 0.2 seconds the cached call is due about 1.2 seconds after the load began. An
            // exception in the load callback above would skip this scheduling.
            _network.Loop.Schedule(s.CacheDelay, () => listener?.OnFullScreenVideoCached(ad));
        });
    }

    public void LoadRewardVideoAd(AdSlot slot, IRewardVideoAdListener? listener)
    {
        _network.Requests.Add((AdRequestKind.RewardVideo, slot));
        var s = _network.Settings;
        _network.Loop.Schedule(s.LoadDelay, () =>
        {
            if (!_network.Fill(s.FillRate)) { listener?.OnError(s.FailCode, s.FailMessage); return; }
            var ad = new RewardVideoAd(_network, slot);
            listener?.OnRewardVideoAdLoad(ad);
            _network.Loop.Schedule(s.CacheDelay, () => listener?.OnRewardVideoCached(ad));
        });
    }

    public void LoadExpressBannerAd(AdSlot slot, IExpressAdListener? listener)
    {
        _network.Requests.Add((AdRequestKind.Banner, slot));
        var s = _network.Settings;
        _network.Loop.Schedule(s.LoadDelay, () =>
        {
            if (!_network.Fill(s.BannerFillRate)) { listener?.OnError(s.FailCode, s.FailMessage); return; }
            var ads = new List<ExpressAd>();
            // A count of zero or less is raised to one, so a filled request never answers with an
            // empty list.
            for (int i = 0; i < Math.Max(1, slot.AdCount); i++) ads.Add(new ExpressAd(_network, slot));
            listener?.OnExpressAdLoad(ads);
        });
    }
}
