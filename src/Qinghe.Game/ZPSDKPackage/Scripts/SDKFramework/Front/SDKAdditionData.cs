using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>Extra service state made a little after the services start.</summary>
public sealed class SDKAdditionData
{
    public const string RateUsKey = "_TANSU_RATE_US_";

    public bool verifyMode;
    public bool showBanner;
    public int interCount;

    /// <summary>Whether the player is taken to have rated the game, kept in stored settings.</summary>
    public static bool AlreadyReview
    {
        get => Runtime.Current?.Settings.GetInt(RateUsKey, 0) == 1;
        set => Runtime.Current?.Settings.SetInt(RateUsKey, value ? 1 : 0);
    }
}
