namespace Qinghe.DevServer.Storage;

/// <summary>How a store operation ended, for the handler to turn into a reply code.</summary>
internal enum Outcome
{
    Ok,
    UnknownDevice,
    NoAccount,
    NotLoggedIn,
}

internal readonly record struct LoginResult(Outcome Outcome, string Token, string Nikename, string Head);

internal readonly record struct RankEntry(long Rank, string UserName, int UserHead, double Score, bool IsSelf);

internal sealed record RankingResult(Outcome Outcome, IReadOnlyList<RankEntry> List, RankEntry? Self, long Total);
