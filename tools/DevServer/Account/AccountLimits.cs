namespace Qinghe.DevServer.Account;

/// <summary>Longest accepted field values, in characters, and the accepted number ranges.</summary>
internal static class AccountLimits
{
    public const int GameCode = 64;
    public const int MobileType = 16;
    public const int DeviceIdentifier = 128;
    public const int Udid = 64;
    public const int PlatformType = 32;
    public const int PlatformAccount = 128;
    public const int Name = 64;
    public const int Head = 512;
    public const int RankName = 32;
    public const int MaxUserHead = 1_000_000;

    /// <summary>Largest score magnitude; well inside the range where a double still counts in whole units.</summary>
    public const double MaxScore = 1e15;
}
