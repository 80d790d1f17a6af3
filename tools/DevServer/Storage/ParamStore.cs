using System.Data.Common;

namespace Qinghe.DevServer.Storage;

/// <summary>Online parameters: rows with an empty game key serve every game; a game's own rows override them by name.</summary>
internal sealed class ParamStore(Database db)
{
    public readonly record struct Param(string Name, string Value, string Remark);

    // Written once, when the database is created; later values come from --param.
    private static readonly Param[] Defaults =
    [
        new("ZYVersion", "1", "newest version code"),
        new("ZYIrate", "1", "1: ask for a rating"),
        new("ZYBug", "0", "1: bug-fix build is out"),
        new("ZYAdgame", "0", "1: show the cross-promotion"),
        new("Inter_LumenAds", "0", "interstitial network switch"),
        new("Inter_Admob", "0", "interstitial network switch"),
        new("Inter_Vungle", "0", "interstitial network switch"),
        new("Inter_Facebook", "0", "interstitial network switch"),
        new("Video_LumenAds", "0", "rewarded video network switch"),
        new("Video_Vungle", "0", "rewarded video network switch"),
        new("Video_Facebook", "0", "rewarded video network switch"),
        new("ShowBanner", "1", "1: show the banner"),
        new("InterCount", "3", "levels between interstitials"),
        new("MiniProgram", "0", "1: show the mini program entry"),
        new("VerifyMode", "0", "1: store review mode"),
    ];

    public static void Seed(DbConnection c, DbTransaction t)
    {
        foreach (var p in Defaults) Upsert(c, t, "", p.Name, p.Value, p.Remark);
    }

    /// <summary>Stores the given parameters; a setting without a remark keeps the stored remark.</summary>
    public Task SetAsync(IEnumerable<ParamSetting> settings) =>
        db.WriteAsync((c, t) =>
        {
            foreach (var s in settings) Upsert(c, t, s.GameKey.ToLowerInvariant(), s.Name, s.Value, s.Remark);
            return 0;
        });

    /// <summary>The parameters a game sees, in the order they were first stored.</summary>
    public List<Param> List(string gameKey) =>
        db.Read(c =>
        {
            // Shared rows first, in their order; the game's own rows replace them in place or follow them.
            using var command = Sql.Command(c, null, $"""
                SELECT name, value, remark, game_key FROM params
                WHERE game_key = '' OR game_key = @key
                ORDER BY CASE WHEN game_key = '' THEN 0 ELSE 1 END, {db.Dialect.ParamsOrder};
                """,
                ("@key", gameKey.ToLowerInvariant()));
            var result = new List<Param>();
            var index = new Dictionary<string, int>(StringComparer.Ordinal);
            using var row = command.ExecuteReader();
            while (row.Read())
            {
                var p = new Param(row.GetString(0), row.GetString(1), row.GetString(2));
                if (index.TryGetValue(p.Name, out var at)) result[at] = p;
                else
                {
                    index[p.Name] = result.Count;
                    result.Add(p);
                }
            }
            return result;
        });

    private static void Upsert(DbConnection c, DbTransaction t, string gameKey, string name, string value, string remark)
    {
        Sql.Execute(c, t, """
            INSERT INTO params (game_key, name, value, remark) VALUES (@key, @name, @value, @remark)
            ON CONFLICT (game_key, name) DO UPDATE SET
                value = excluded.value,
                remark = CASE WHEN excluded.remark = '' THEN params.remark ELSE excluded.remark END;
            """,
            ("@key", gameKey), ("@name", name), ("@value", value), ("@remark", remark));
    }
}
