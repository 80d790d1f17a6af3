using System.Text.Json;
using Qinghe.Engine;

namespace Qinghe.Game.StandIns;

/// <summary>
/// How the two stand-in ad networks behave: whether they start, how often they fill, how long
/// loads and videos take. Read from "Configs/AdNetworkSettings"; a test sets its own with <see cref="Use"/>.
/// </summary>
public sealed class AdNetworkSettings
{
    public const string ResourceName = "Configs/AdNetworkSettings";

    public sealed class MainNetwork
    {
        public bool StartSucceeds { get; set; } = true;
        public string StartMessage { get; set; } = "success";
        public float StartDelay { get; set; } = 0.5f;
        /// <summary>Chance 0..1 that a load brings an ad.</summary>
        public float FillRate { get; set; } = 1f;
        public float LoadDelay { get; set; } = 1f;
        public float CacheDelay { get; set; } = 0.2f;
        public int FailCode { get; set; } = 20001;
        public string FailMessage { get; set; } = "no ad to fill";
        public float BannerFillRate { get; set; } = 1f;
        public bool BannerRenderFails { get; set; }
        public float InterSeconds { get; set; } = 5f;
        public float VideoSeconds { get; set; } = 15f;
        /// <summary>Stops the video half way with a video error.</summary>
        public bool VideoError { get; set; }
        public int RewardAmount { get; set; } = 1;
        public string RewardName { get; set; } = "reward";
    }

    public sealed class FallbackNetwork
    {
        public bool Enabled { get; set; } = true;
        public float FillRate { get; set; } = 1f;
        public float LoadDelay { get; set; } = 1.5f;
        /// <summary>Seconds before an unfilled placement tries again; negative never.</summary>
        public float RetryDelay { get; set; } = 10f;
        public float InterSeconds { get; set; } = 5f;
        public float VideoSeconds { get; set; } = 15f;
        /// <summary>Seconds of a video before its skip button appears.</summary>
        public float SkipAfter { get; set; }
    }

    public MainNetwork Main { get; set; } = new();
    public FallbackNetwork Fallback { get; set; } = new();

    /// <summary>The settings of this run.</summary>
    public static AdNetworkSettings For(Runtime runtime)
    {
        var s = runtime.GetService<AdNetworkSettings>();
        if (s is null) runtime.SetService(s = Load(runtime));
        return s;
    }

    public static void Use(Runtime runtime, AdNetworkSettings settings) => runtime.SetService(settings);

    private static AdNetworkSettings Load(Runtime runtime)
    {
        string? text = runtime.Resources.LoadText(ResourceName);
        if (text is null) return new AdNetworkSettings();
        try
        {
            return JsonSerializer.Deserialize<AdNetworkSettings>(text, new JsonSerializerOptions { ReadCommentHandling = JsonCommentHandling.Skip, PropertyNamingPolicy = JsonNamingPolicy.CamelCase, AllowTrailingCommas = true })
                ?? new AdNetworkSettings();
        }
        catch (JsonException e)
        {
            runtime.Log.Error($"Ad network settings \"{ResourceName}\" are not valid ({e.Message}); the defaults are used.");
            return new AdNetworkSettings();
        }
    }
}
