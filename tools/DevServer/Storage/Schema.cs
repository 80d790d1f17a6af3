/*
 * Defines the tables and indexes as one script of several statements, meant to run as a whole
 * against an empty database. An account belongs to a device, and sessions and scores belong to an
 * account, so rows must be inserted in that order when foreign keys are enforced. The params table
 * stands apart, keyed by game key and name.
 */
namespace Qinghe.DevServer.Storage;

/// <summary>The tables. Device and account ids are kept only as hashes (see <see cref="Tokens"/>).</summary>
internal static class Schema
{
    /// <summary>
    /// No statement says IF NOT EXISTS, so a second run fails on the first table. The scores table
    /// has no unique key beyond score_id, which lets one player hold many rows on a board, and
    /// rankings use score_id to break ties. Both score indexes start with the columns the ranking
    /// queries compare for equality.
    /// </summary>
    public const string Version1 = """
        CREATE TABLE devices (
            device_id    INTEGER PRIMARY KEY,
            udid_hash    TEXT    NOT NULL UNIQUE,
            imei         TEXT    NOT NULL,
            android_id   TEXT    NOT NULL,
            address      TEXT    NOT NULL,
            mobile_type  TEXT    NOT NULL,
            game_code    TEXT    NOT NULL,
            created_at   INTEGER NOT NULL
        );
        CREATE TABLE accounts (
            account_id       INTEGER PRIMARY KEY,
            device_id        INTEGER NOT NULL REFERENCES devices(device_id),
            game_code        TEXT    NOT NULL,
            platform_type    TEXT    NOT NULL,
            platform_account TEXT    NOT NULL,
            nikename         TEXT    NOT NULL,
            head             TEXT    NOT NULL,
            created_at       INTEGER NOT NULL,
            last_login_at    INTEGER NOT NULL,
            UNIQUE (device_id, game_code, platform_type, platform_account)
        );
        CREATE TABLE sessions (
            token_hash  TEXT    PRIMARY KEY,
            account_id  INTEGER NOT NULL REFERENCES accounts(account_id),
            created_at  INTEGER NOT NULL
        );
        CREATE INDEX sessions_by_account ON sessions(account_id, created_at);
        CREATE TABLE scores (
            score_id    INTEGER PRIMARY KEY,
            account_id  INTEGER NOT NULL REFERENCES accounts(account_id),
            game_code   TEXT    NOT NULL,
            rank_name   TEXT    NOT NULL,
            user_name   TEXT    NOT NULL,
            user_head   INTEGER NOT NULL,
            score       REAL    NOT NULL,
            day         TEXT    NOT NULL,
            created_at  INTEGER NOT NULL
        );
        CREATE INDEX scores_by_board ON scores(game_code, rank_name, account_id, score);
        CREATE INDEX scores_by_day ON scores(game_code, rank_name, day, account_id, score);
        CREATE TABLE params (
            game_key  TEXT NOT NULL,
            name      TEXT NOT NULL,
            value     TEXT NOT NULL,
            remark    TEXT NOT NULL,
            PRIMARY KEY (game_key, name)
        );
        """;
}
