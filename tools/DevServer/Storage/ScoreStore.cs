/*
 * Stores score uploads and turns them into ranked boards, leaving the choice of each player's best
 * row to SQL at read time. Uploads and rankings both first resolve the token to an account for the
 * given game, and answer NotLoggedIn when there is none. An upload stamps its row with the text
 * from Today, and a daily ranking matches that text exactly, so a day passed to Ranking must have
 * the same yyyy-MM-dd form.
 */
using System.Globalization;
using System.Data.Common;

namespace Qinghe.DevServer.Storage;

/// <summary>Score uploads (every one kept) and the rankings built from each player's best.</summary>
internal sealed class ScoreStore(Database db)
{
    /// <summary>How many places a ranking lists; the asking player's own place is added when lower.</summary>
    public const int ListSize = 100;

    // Best row per player (ties: the earlier upload), then places by score (ties: the earlier upload).
    private const string TotalRankingSql = """
        WITH best AS (
            SELECT account_id, user_name, user_head, score, score_id,
                   ROW_NUMBER() OVER (PARTITION BY account_id ORDER BY score DESC, score_id ASC) AS n
            FROM scores WHERE game_code = @game AND rank_name = @rank
        ), ranked AS (
            SELECT account_id, user_name, user_head, score,
                   ROW_NUMBER() OVER (ORDER BY score DESC, score_id ASC) AS place,
                   COUNT(*) OVER () AS total
            FROM best WHERE n = 1
        )
        SELECT place, user_name, user_head, score, account_id = @self, total
        FROM ranked WHERE place <= @limit OR account_id = @self ORDER BY place;
        """;

    /// <summary>
    /// The day filter sits inside best, before rows are numbered, so each player's best is taken
    /// from that day alone. A player with 80 yesterday and 60 today is ranked here with 60;
    /// filtering after the numbering would drop that player altogether.
    /// </summary>
    private const string TodayRankingSql = """
        WITH best AS (
            SELECT account_id, user_name, user_head, score, score_id,
                   ROW_NUMBER() OVER (PARTITION BY account_id ORDER BY score DESC, score_id ASC) AS n
            FROM scores WHERE game_code = @game AND rank_name = @rank AND day = @day
        ), ranked AS (
            SELECT account_id, user_name, user_head, score,
                   ROW_NUMBER() OVER (ORDER BY score DESC, score_id ASC) AS place,
                   COUNT(*) OVER () AS total
            FROM best WHERE n = 1
        )
        SELECT place, user_name, user_head, score, account_id = @self, total
        FROM ranked WHERE place <= @limit OR account_id = @self ORDER BY place;
        """;

    /// <summary>The server's calendar day (its local time zone) at this moment, as yyyy-MM-dd.</summary>
    public string Today()
    {
        // The date is taken after conversion to local time: at UTC+8, 20:00 UTC already counts as
        // the next day.
        var local = TimeZoneInfo.ConvertTime(db.Time.GetUtcNow(), db.Time.LocalTimeZone);
        // The invariant culture keeps Gregorian years and ASCII digits, which the text comparison
        // with stored days relies on.
        return local.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
    }

    /// <summary>Stores one upload for the logged-in player behind <paramref name="token"/>.</summary>
    public Task<Outcome> UploadAsync(string token, string gameCode, string rankName, string userName, int userHead, double score) =>
        db.WriteAsync((c, t) =>
        {
            // The lookup shares the insert's transaction, and a missing login is returned as a
            // result, not thrown.
            var account = AccountStore.FindAccount(c, t, token, gameCode);
            if (account is null) return Outcome.NotLoggedIn;
            // Name and head are stored with each score, so a board shows those sent with the
            // player's best upload, not the latest ones.
            Sql.Execute(c, t, """
                INSERT INTO scores (account_id, game_code, rank_name, user_name, user_head, score, day, created_at)
                VALUES (@account, @game, @rank, @name, @head, @score, @day, @now);
                """,
                ("@account", account), ("@game", gameCode), ("@rank", rankName), ("@name", userName),
                ("@head", userHead), ("@score", score), ("@day", Today()), ("@now", db.NowMs));
            return Outcome.Ok;
        });

    /// <summary>The ranking of one board, today's (<paramref name="day"/> given) or of all time.</summary>
    public RankingResult Ranking(string token, string gameCode, string rankName, string? day) =>
        db.Read(c =>
        {
            var account = AccountStore.FindAccount(c, null, token, gameCode);
            if (account is null) return new RankingResult(Outcome.NotLoggedIn, [], null, 0);
            // The command must stay open until ReadRanking has copied every row into its list,
            // which happens before the lambda returns.
            using var command = day is null
                ? Sql.Command(c, null, TotalRankingSql,
                    ("@game", gameCode), ("@rank", rankName), ("@self", account), ("@limit", ListSize))
                : Sql.Command(c, null, TodayRankingSql,
                    ("@game", gameCode), ("@rank", rankName), ("@day", day), ("@self", account), ("@limit", ListSize));
            return ReadRanking(command);
        });

    private static RankingResult ReadRanking(DbCommand command)
    {
        var list = new List<RankEntry>();
        RankEntry? self = null;
        long total = 0;
        using var row = command.ExecuteReader();
        while (row.Read())
        {
            // Columns are read by position, so this order must match the final SELECT of both
            // ranking queries.
            var entry = new RankEntry(row.GetInt64(0), row.GetString(1), row.GetInt32(2), row.GetDouble(3), row.GetBoolean(4));
            // Every row repeats the same total, counted before the place limit applies; an empty
            // board returns no rows and leaves it 0.
            total = row.GetInt64(5);
            if (entry.IsSelf) self = entry;
            // A player in place 250 arrives as row 101: kept as self but not listed. One in place
            // 40 is both.
            if (entry.Rank <= ListSize) list.Add(entry);
        }
        return new RankingResult(Outcome.Ok, list, self, total);
    }
}
