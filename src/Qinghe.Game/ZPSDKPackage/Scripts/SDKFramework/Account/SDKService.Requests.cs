/*
 * Sends form requests to the account server and returns at once; the outcome comes later, on the
 * main thread. Each method takes its URL from Url and its ids from the fields of SDKService, and
 * has HttpUtils pass the reply through ServiceThreads.ToMainThread. Where the outcome matters,
 * ServerReply.Parse sorts it into unreadable, accepted or refused. Login fills _zpAccount, without
 * which score upload and rankings send nothing. These requests do not use the retry queue that
 * serves registration and guest login.
 */
namespace Qinghe.Game;

// The requests after the login: platform login, rename, scores, rankings, server time, add game.
public sealed partial class SDKService
{
    /// <summary>
    /// Identifies the device by _zpUdid, so startRegister has to have delivered an id first. An
    /// accepted login overwrites the account and nickname left by loginWithGuest, and also fills
    /// _zpHeadUrl, which the guest login does not touch.
    /// </summary>
    public void loginWithPlatform(string platform, string userId, string name, string head, Action<bool, string>? back)
    {
        string url = Url(ParamsDefine.ZPSERVER_URL_LOGIN);
        var fields = new OrderedFields
        {
            { "zpUdid", _zpUdid },
            { "platformType", platform },
            { "platformAccount", userId },
            { "nikename", name },
            { "head", head },
            { "mobileType", "android" },
            { "gameCode", SDKData.APP_ID },
        };
        Log.Info("坦苏sdk:平台登录=>" + url);
        // Read on the calling thread and captured, because the reply lambda starts on a worker
        // thread and needs the runtime to get back to the main loop.
        var runtime = Runtime;
        // A network failure arrives as an empty reply and is handled as one that is not JSON.
        HttpUtils.AsyncHttoPost(url, fields, reply => ServiceThreads.ToMainThread(runtime, () =>
        {
            Log.Info("坦苏sdk:平台登录<=" + LogMask.Ids(reply));
            var parsed = ServerReply.Parse(reply);
            string? account = parsed?.ContentField("zpAccount");
            // A success without an account is treated as unreadable: {"code":0,"content":{}} has
            // IsSuccess true but a null account, so it ends here and the stored account stays as
            // it was. A refusal needs no account and goes on to report its message.
            if (parsed is null || (parsed.IsSuccess && string.IsNullOrEmpty(account)))
            {
                Log.Error("坦苏sdk:平台登录转换Json格式失败:" + LogMask.Ids(reply));
                back?.Invoke(false, "坦苏sdk:平台登录json字符解析异常");
                return;
            }
            if (parsed.IsSuccess)
            {
                // The check above has already returned for a success with a null or empty account,
                // so the null-forgiving operator holds here.
                _zpAccount = account!;
                _zpNikename = parsed.ContentField("nikename") ?? "";
                _zpHeadUrl = parsed.ContentField("head") ?? "";
                back?.Invoke(true, "");
                return;
            }
            Log.Info("坦苏sdk:平台登录－ " + parsed.Msg);
            // Msg is "" when the reply carries no "msg", so the callback can get false with an
            // empty text.
            back?.Invoke(false, parsed.Msg);
        }));
    }

    /// <summary>
    /// Renames by device id, not by account, so it does not check for a login. The reply is only
    /// logged, whether or not the request succeeded; there is no callback, and _zpNikename is not
    /// changed here.
    /// </summary>
    public void modifyName(string name)
    {
        string url = Url(ParamsDefine.ZPSERVER_URL_MODIFYNAME);
        var fields = new OrderedFields
        {
            { "nikename", name },
            { "gameCode", SDKData.APP_ID },
            { "zpUdid", _zpUdid },
        };
        var runtime = Runtime;
        HttpUtils.AsyncHttoPost(url, fields, RequestTimeoutMs, (_, reply) =>
            ServiceThreads.ToMainThread(runtime, () => Log.Info("坦苏sdk:修改名字<=" + LogMask.Ids(reply))));
    }

    /// <summary>
    /// Needs a login, since the "zpUdid" field carries _zpAccount here, unlike login and rename,
    /// which send the device id. Both Decimal overloads format with the invariant culture, so a
    /// score of 12.5 is sent as "12.5" even on a device that writes decimals with a comma. The
    /// result goes to the log alone.
    /// </summary>
    public void uploadRankInfo(string name, int headID, float score, string rankName)
    {
        if (string.IsNullOrEmpty(_zpAccount))
        {
            Log.Error("登录不成功，account不存在");
            return;
        }
        string url = Url(ParamsDefine.ZPSERVER_URL_UPLOADRANK);
        var fields = new OrderedFields
        {
            { "zpUdid", _zpAccount },
            { "userHead", Decimal(headID) },
            { "userName", name },
            { "rankName", rankName },
            { "userScore", Decimal(score) },
            { "mobileType", "android" },
            { "gameCode", SDKData.APP_ID },
        };
        Log.Info("坦苏sdk:上传排行信息=>" + url);
        var runtime = Runtime;
        HttpUtils.AsyncHttoPost(url, fields, reply => ServiceThreads.ToMainThread(runtime, () =>
        {
            Log.Info("坦苏sdk:上传排行信息<=" + LogMask.Ids(reply));
            var parsed = ServerReply.Parse(reply);
            if (parsed is null) Log.Error("坦苏sdk:上传排行信息转换Json格式失败:" + LogMask.Ids(reply));
            else if (parsed.IsSuccess) Log.Info("坦苏sdk:上传排行信息成功");
            else Log.Info("坦苏sdk:上传排行信息－ " + parsed.Msg);
        }));
    }

    /// <summary>
    /// The two rankings differ only in the server path and in the label used for logs and error
    /// texts.
    /// </summary>
    public void TodayRank(Action<bool, string>? back, string rankName) => Rank(back, rankName, ParamsDefine.ZPSERVER_URL_TODAYRANK, "获取当日排行");
    public void TotalRank(Action<bool, string>? back, string rankName) => Rank(back, rankName, ParamsDefine.ZPSERVER_URL_TOTALRANK, "获取总排行");

    /// <summary>
    /// Without an account it logs and returns before sending anything, and back is not invoked.
    /// Otherwise back gets one of three answers: a parse error text, the raw reply, or the server's
    /// message.
    /// </summary>
    private void Rank(Action<bool, string>? back, string rankName, string path, string what)
    {
        if (string.IsNullOrEmpty(_zpAccount))
        {
            Log.Error("登录不成功，account不存在");
            return;
        }
        string url = Url(path);
        var fields = new OrderedFields
        {
            { "zpUdid", _zpAccount },
            { "rankName", rankName },
            { "mobileType", "android" },
            { "gameCode", SDKData.APP_ID },
        };
        Log.Info("坦苏sdk:" + what + "=>" + url);
        var runtime = Runtime;
        HttpUtils.AsyncHttpGet(url, fields, reply => ServiceThreads.ToMainThread(runtime, () =>
        {
            Log.Info("坦苏sdk:" + what + "<=" + LogMask.Ids(reply));
            var parsed = ServerReply.Parse(reply);
            if (parsed is null)
            {
                Log.Error("坦苏sdk:" + what + "转换Json格式失败:" + LogMask.Ids(reply));
                back?.Invoke(false, "坦苏sdk:" + what + "json字符解析异常");
                return;
            }
            if (parsed.IsSuccess)
            {
                // Passes the whole reply text, not just its content, so the caller has to parse
                // the ranking itself; the parse above only checks the code.
                back?.Invoke(true, reply);
                return;
            }
            Log.Info("坦苏sdk:" + what + "－ " + parsed.Msg);
            back?.Invoke(false, parsed.Msg);
        }));
    }

    /// <summary>
    /// Needs neither a login nor a device id. AsText makes the time a string in either form:
    /// content 1234 and content "1234" both arrive as "1234". A success without content gives true
    /// with "".
    /// </summary>
    public void getServerTime(Action<bool, string>? back)
    {
        string url = Url(ParamsDefine.ZPSERVERTIME_URL);
        var runtime = Runtime;
        HttpUtils.AsyncHttpGet(url, null, reply => ServiceThreads.ToMainThread(runtime, () =>
        {
            Log.Info("获取服务器时间：" + reply);
            var parsed = ServerReply.Parse(reply);
            // Parse returns null for an empty reply, for text that is not JSON and for JSON that
            // is not an object, so all three end here.
            if (parsed is null) back?.Invoke(false, "获取服务器:json字符为空");
            else if (parsed.IsSuccess) back?.Invoke(true, ServerReply.AsText(parsed.Content) ?? "");
            else back?.Invoke(false, parsed.Msg);
        }));
    }

    /// <summary>
    /// Posts an empty field set and only logs the reply, so callers cannot tell whether it was
    /// accepted.
    /// </summary>
    public void AddGame()
    {
        string url = Url(ParamsDefine.ZPSERVER_URL_ADDGAME);
        Log.Info("坦苏sdk:添加游戏=>" + url);
        var runtime = Runtime;
        HttpUtils.AsyncHttoPost(url, new OrderedFields(), RequestTimeoutMs, (_, reply) =>
            ServiceThreads.ToMainThread(runtime, () => Log.Info("坦苏sdk:添加游戏<=" + LogMask.Ids(reply))));
    }

    /// <summary>The app's version code, from the build settings on this platform.</summary>
    public int GetVersionCode() =>
        int.TryParse(SDKData.Current.Get("APP_VERSION_CODE"), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int v) ? v : 0;
}
