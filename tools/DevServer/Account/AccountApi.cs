/*
 * Answers the game client's device registration, login, rename, score and ranking requests over
 * HTTP. Map binds each path to a handler: form posts go through WithForm, which reads the body,
 * while rankings and the clock are answered from the query or from nothing. A handler that takes
 * fields reads them all from a Fields object, checks its Ok once, and only then calls AccountStore
 * or ScoreStore. The store's Outcome is turned into a reply code, and Json writes the reply. A
 * client registers its device first, logs in with that device id, then uploads and reads rankings
 * with the token it was given.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Qinghe.DevServer.Storage;
using Qinghe.DevServer.Wire;

namespace Qinghe.DevServer.Account;

/// <summary>
/// The account and leaderboard server's paths. Every reply is HTTP 200 with {"code","msg","content"},
/// so the client always gets the "msg" of a refusal (an HTTP error would reach it as a network failure).
/// Ids are never logged.
/// </summary>
internal sealed partial class AccountApi(AccountStore accounts, ScoreStore scores, TimeProvider time, long maxBodyBytes, ILogger log)
{
    public const string RegisterPath = "/app/v1/mobile/register";
    /// <summary>
    /// This path also ends in "register": the segment before it, "mobile" or "member", is what
    /// separates device registration from login.
    /// </summary>
    public const string LoginPath = "/app/v1/member/register";
    public const string RenamePath = "/app/v1/member/modifyname";
    public const string UploadPath = "/app/v1/rank/upload";
    public const string TodayPath = "/app/v1/rank/today";
    public const string TotalPath = "/app/v1/rank/total";
    public const string TimePath = "/app/v1/game/gettime";
    public const string AddGamePath = "/app/v1/web/game/add";

    public void Map(WebApplication app)
    {
        // Takes the account reply shape and status 200 so that error replies look to the client
        // like the refusals made by the handlers below.
        ErrorPipeline.Use(app, (code, msg) => Json.Account(code, msg), StatusCodes.Status200OK);
        app.MapPost(RegisterPath, (RequestDelegate)(c => WithForm(c, Register)));
        app.MapPost(LoginPath, (RequestDelegate)(c => WithForm(c, Login)));
        app.MapPost(RenamePath, (RequestDelegate)(c => WithForm(c, Rename)));
        app.MapPost(UploadPath, (RequestDelegate)(c => WithForm(c, Upload)));
        // Both ranking paths share one method, and the flag alone decides whether a day limits the
        // list.
        app.MapGet(TodayPath, (RequestDelegate)(c => Reply(c, Ranking(Fields.Of(c.Request.Query), today: true))));
        app.MapGet(TotalPath, (RequestDelegate)(c => Reply(c, Ranking(Fields.Of(c.Request.Query), today: false))));
        app.MapGet(TimePath, (RequestDelegate)(c => Reply(c, ServerTime())));
        app.MapPost(AddGamePath, (RequestDelegate)(c => WithForm(c, AddGame)));
    }

    /// <summary>
    /// Reads the form under the body limit and hands it to the handler. A null form comes with an
    /// error text and is answered as BadBody, without the handler being called.
    /// </summary>
    private async Task WithForm(HttpContext context, Func<Fields, Task<JsonObject>> handler)
    {
        var (form, error) = await RequestBody.ReadFormAsync(context, maxBodyBytes);
        var reply = form is null ? Json.Account(ReplyCodes.BadBody, error!) : await handler(Fields.Of(form));
        await Json.WriteAsync(context, reply);
    }

    private static Task Reply(HttpContext context, JsonObject reply) => Json.WriteAsync(context, reply);

    /// <summary>
    /// Reads every field before testing Ok, so one test covers them all and the store is not
    /// touched when any is refused. Values read from a Fields object must not be used before that
    /// test.
    /// </summary>
    private async Task<JsonObject> Register(Fields f)
    {
        var imei = f.Text("imei", AccountLimits.DeviceIdentifier);
        var androidId = f.Text("androidId", AccountLimits.DeviceIdentifier);
        var address = f.Text("address", AccountLimits.DeviceIdentifier);
        var mobileType = f.Code("mobileType", AccountLimits.MobileType);
        var gameCode = f.Code("gameCode", AccountLimits.GameCode);
        if (!f.Ok) return BadField(f);
        var udid = await accounts.RegisterDeviceAsync(imei, androidId, address, mobileType, gameCode);
        LogRegistered(log, gameCode);
        return Json.Account(ReplyCodes.Ok, "", new JsonObject { ["zpUdid"] = udid });
    }

    /// <summary>
    /// Creates or finds the login for a registered device. For the guest platform the form's
    /// platformAccount and head are not read at all: empty text goes to the store, so a guest who
    /// omits them is not refused, and the reply carries no head.
    /// </summary>
    private async Task<JsonObject> Login(Fields f)
    {
        var udid = f.Text("zpUdid", AccountLimits.Udid);
        var platformType = f.Code("platformType", AccountLimits.PlatformType);
        var isGuest = platformType == AccountStore.GuestPlatform;
        var platformAccount = isGuest ? "" : f.Text("platformAccount", AccountLimits.PlatformAccount);
        var nikename = f.Name("nikename", AccountLimits.Name);
        var head = isGuest ? "" : f.Text("head", AccountLimits.Head, allowEmpty: true);
        // Read only for its check: the value is dropped, but a bad one still makes Ok false and
        // refuses the login.
        f.Code("mobileType", AccountLimits.MobileType);
        var gameCode = f.Code("gameCode", AccountLimits.GameCode);
        if (!f.Ok) return BadField(f);

        var result = await accounts.LoginAsync(udid, gameCode, platformType, platformAccount, nikename, head);
        if (result.Outcome == Outcome.UnknownDevice) return UnknownDevice();
        LogLoggedIn(log, platformType, gameCode);
        var content = new JsonObject { ["zpAccount"] = result.Token, ["nikename"] = result.Nikename };
        if (!isGuest) content["head"] = result.Head;
        return Json.Account(ReplyCodes.Ok, "", content);
    }

    /// <summary>
    /// The two refusals ask different things of the client: an unknown device has to register
    /// again, while a known device without an account in this game has to log in first.
    /// </summary>
    private async Task<JsonObject> Rename(Fields f)
    {
        var nikename = f.Name("nikename", AccountLimits.Name);
        var gameCode = f.Code("gameCode", AccountLimits.GameCode);
        var udid = f.Text("zpUdid", AccountLimits.Udid);
        if (!f.Ok) return BadField(f);
        return await accounts.RenameAsync(udid, gameCode, nikename) switch
        {
            Outcome.UnknownDevice => UnknownDevice(),
            Outcome.NoAccount => Json.Account(ReplyCodes.NoAccount, "this device has no account in this game yet; log in first"),
            _ => Json.Account(ReplyCodes.Ok, "", new JsonObject { ["nikename"] = nikename }),
        };
    }

    /// <summary>
    /// The field zpUdid holds the account token here, not the device id that Login and Rename read
    /// under the same name. The store checks it together with the game code, and any outcome but Ok
    /// is answered as not logged in.
    /// </summary>
    private async Task<JsonObject> Upload(Fields f)
    {
        var token = f.Text("zpUdid", AccountLimits.Udid);
        var userHead = f.Int("userHead", 0, AccountLimits.MaxUserHead);
        var userName = f.Name("userName", AccountLimits.Name);
        var rankName = f.Code("rankName", AccountLimits.RankName);
        var userScore = f.Number("userScore", AccountLimits.MaxScore);
        f.Code("mobileType", AccountLimits.MobileType);
        var gameCode = f.Code("gameCode", AccountLimits.GameCode);
        if (!f.Ok) return BadField(f);
        var outcome = await scores.UploadAsync(token, gameCode, rankName, userName, userHead, userScore);
        return outcome == Outcome.Ok ? Json.Account(ReplyCodes.Ok, "") : NotLoggedIn();
    }

    private JsonObject Ranking(Fields f, bool today)
    {
        var token = f.Text("zpUdid", AccountLimits.Udid);
        var rankName = f.Code("rankName", AccountLimits.RankName);
        f.Code("mobileType", AccountLimits.MobileType);
        var gameCode = f.Code("gameCode", AccountLimits.GameCode);
        if (!f.Ok) return BadField(f);
        // The day is taken once and used for both the query and the reply, so the two agree even
        // if midnight passes between them. Null means the list over all days.
        var day = today ? scores.Today() : null;
        var result = scores.Ranking(token, gameCode, rankName, day);
        if (result.Outcome != Outcome.Ok) return NotLoggedIn();
        return Json.Account(ReplyCodes.Ok, "", RankingJson.Content(rankName, day, result));
    }

    /// <summary>
    /// The content is a bare number, not an object: milliseconds since the Unix epoch in UTC, so
    /// one minute past the epoch gives 60000. It comes from the TimeProvider passed in, which lets
    /// a caller set the clock.
    /// </summary>
    private JsonObject ServerTime() =>
        Json.Account(ReplyCodes.Ok, "", JsonValue.Create(time.GetUtcNow().ToUnixTimeMilliseconds()));

    // Nothing to record: the client sends no fields. Answered so its log shows a success.
    private static Task<JsonObject> AddGame(Fields _) => Task.FromResult(Json.Account(ReplyCodes.Ok, ""));

    /// <summary>
    /// Call only when Ok is false, since the error text is taken to be present.
    /// </summary>
    private static JsonObject BadField(Fields f) => Json.Account(ReplyCodes.BadField, f.Error!);

    private static JsonObject UnknownDevice() =>
        Json.Account(ReplyCodes.UnknownDevice, "unknown device id; register the device again");

    private static JsonObject NotLoggedIn() =>
        Json.Account(ReplyCodes.NotLoggedIn, "not logged in: unknown account id for this game");

    /// <summary>
    /// The logging source generator writes the body, matching {GameCode} to the parameter of that
    /// name, so rename both together.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "device registered for game {GameCode}")]
    private static partial void LogRegistered(ILogger log, string gameCode);

    [LoggerMessage(Level = LogLevel.Information, Message = "{PlatformType} login for game {GameCode}")]
    private static partial void LogLoggedIn(ILogger log, string platformType, string gameCode);
}
