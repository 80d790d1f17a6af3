using System.Data.Common;

namespace Qinghe.DevServer.Storage;

/// <summary>Devices, accounts and logins.</summary>
internal sealed class AccountStore(Database db)
{
    public const string GuestPlatform = "guest";

    // A device may run the game a few times at once; older logins beyond these stop working.
    private const int SessionsKept = 8;

    /// <summary>Records a new device and returns its id. Every registration gets a fresh id, so knowing a
    /// device's hardware identifiers never yields the id of an existing registration.</summary>
    public Task<string> RegisterDeviceAsync(string imei, string androidId, string address, string mobileType, string gameCode) =>
        db.WriteAsync((c, t) =>
        {
            var udid = Tokens.New();
            Sql.Execute(c, t, """
                INSERT INTO devices (udid_hash, imei, android_id, address, mobile_type, game_code, created_at)
                VALUES (@hash, @imei, @androidId, @address, @mobileType, @gameCode, @now);
                """,
                ("@hash", Tokens.Hash(udid)), ("@imei", imei), ("@androidId", androidId), ("@address", address),
                ("@mobileType", mobileType), ("@gameCode", gameCode), ("@now", db.NowMs));
            return udid;
        });

    /// <summary>Logs a device in. A guest keeps the name it has (a rename sticks across starts); a
    /// platform login takes the platform's name and avatar each time.</summary>
    public Task<LoginResult> LoginAsync(string udid, string gameCode, string platformType, string platformAccount,
        string nikename, string head) =>
        db.WriteAsync((c, t) =>
        {
            var device = FindDevice(c, t, udid);
            if (device is null) return new LoginResult(Outcome.UnknownDevice, "", "", "");
            var now = db.NowMs;
            var isGuest = platformType == GuestPlatform;
            Sql.Execute(c, t, """
                INSERT INTO accounts (device_id, game_code, platform_type, platform_account, nikename, head, created_at, last_login_at)
                VALUES (@device, @game, @platform, @platformAccount, @nikename, @head, @now, @now)
                ON CONFLICT (device_id, game_code, platform_type, platform_account) DO UPDATE SET
                    last_login_at = excluded.last_login_at,
                    nikename = CASE WHEN @isGuest THEN accounts.nikename ELSE excluded.nikename END,
                    head = CASE WHEN @isGuest THEN accounts.head ELSE excluded.head END;
                """,
                ("@device", device), ("@game", gameCode), ("@platform", platformType),
                ("@platformAccount", isGuest ? "" : platformAccount), ("@nikename", nikename),
                ("@head", isGuest ? "" : head), ("@now", now), ("@isGuest", isGuest));

            long accountId;
            string storedName, storedHead;
            using (var find = Sql.Command(c, t, """
                SELECT account_id, nikename, head FROM accounts
                WHERE device_id = @device AND game_code = @game AND platform_type = @platform AND platform_account = @platformAccount;
                """,
                ("@device", device), ("@game", gameCode), ("@platform", platformType),
                ("@platformAccount", isGuest ? "" : platformAccount)))
            using (var row = find.ExecuteReader())
            {
                row.Read();
                accountId = row.GetInt64(0);
                storedName = row.GetString(1);
                storedHead = row.GetString(2);
            }

            var token = Tokens.New();
            Sql.Execute(c, t, "INSERT INTO sessions (token_hash, account_id, created_at) VALUES (@hash, @account, @now);",
                ("@hash", Tokens.Hash(token)), ("@account", accountId), ("@now", now));
            Sql.Execute(c, t, $"""
                DELETE FROM sessions WHERE account_id = @account AND token_hash NOT IN (
                    SELECT token_hash FROM sessions WHERE account_id = @account
                    ORDER BY created_at DESC, {db.Dialect.SessionsOrder} DESC LIMIT @kept);
                """,
                ("@account", accountId), ("@kept", SessionsKept));
            return new LoginResult(Outcome.Ok, token, storedName, storedHead);
        });

    /// <summary>Renames every account the device has in this game.</summary>
    public Task<Outcome> RenameAsync(string udid, string gameCode, string nikename) =>
        db.WriteAsync((c, t) =>
        {
            var device = FindDevice(c, t, udid);
            if (device is null) return Outcome.UnknownDevice;
            var changed = Sql.Execute(c, t,
                "UPDATE accounts SET nikename = @nikename WHERE device_id = @device AND game_code = @game;",
                ("@nikename", nikename), ("@device", device), ("@game", gameCode));
            return changed == 0 ? Outcome.NoAccount : Outcome.Ok;
        });

    /// <summary>The account behind a current login of this game, or null.</summary>
    public static long? FindAccount(DbConnection c, DbTransaction? t, string token, string gameCode)
    {
        if (!Tokens.IsWellFormed(token)) return null;
        return Sql.Scalar(c, t, """
            SELECT a.account_id FROM sessions s JOIN accounts a ON a.account_id = s.account_id
            WHERE s.token_hash = @hash AND a.game_code = @game;
            """,
            ("@hash", Tokens.Hash(token)), ("@game", gameCode)) as long?;
    }

    private static long? FindDevice(DbConnection c, DbTransaction t, string udid)
    {
        if (!Tokens.IsWellFormed(udid)) return null;
        return Sql.Scalar(c, t, "SELECT device_id FROM devices WHERE udid_hash = @hash;", ("@hash", Tokens.Hash(udid))) as long?;
    }
}
