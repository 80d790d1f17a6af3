using System.Globalization;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// The client of the account and leaderboard server: a device id issued once per installation, a
/// guest login at every start, score upload, rankings, server time, renaming and platform login.
/// Requests run on worker threads; replies are handled on the main thread.
/// </summary>
public sealed partial class SDKService : Singleton<SDKService>
{
    public const string UdidKey = "_TANSU_UDID_";
    private const int RequestTimeoutMs = 10000;
    private const float RetryInterval = 1.5f;

    public string _zpAccount = "";
    public string _zpHeadUrl = "";
    public string _zpNikename = "";
    private string _zpUdid = "";
    private int _TimeOutCount;
    private float TimeDelta;
    private string _uniqueIdentifier1 = "";
    private string _uniqueIdentifier2 = "";
    private string _uniqueIdentifier3 = "";
    private string _deviceName = "默认";
    private readonly Queue<Action> serviceQueue = new();
    // The failure branches run on worker threads; the counter and queue are shared with the main loop.
    private readonly object _retryLock = new();

    /// <summary>The device id issued by the server ("" until known).</summary>
    public string DeviceId => _zpUdid;

    private static string Url(string path) => ParamsDefine.ZPSERVER_BASE_URL + path;

    protected override void Update()
    {
        TimeDelta += Time.DeltaTime;
        if (TimeDelta <= RetryInterval) return;
        TimeDelta = 0;
        Action[] due;
        lock (_retryLock)
        {
            due = serviceQueue.ToArray();
            serviceQueue.Clear();
        }
        foreach (var retry in due) retry();
    }

    public void getDeviceInfo()
    {
        string id = Runtime.Device.UniqueId;
        _uniqueIdentifier1 = id;
        _uniqueIdentifier2 = id;
        _uniqueIdentifier3 = id;
        _deviceName = Runtime.Device.Name;
    }

    /// <summary>The stored device id when there is one, else a registration.</summary>
    public void startRegister(Action<bool, string>? back)
    {
        string stored = Runtime.Settings.GetString(UdidKey, "");
        if (!string.IsNullOrEmpty(stored))
        {
            _zpUdid = stored;
            back?.Invoke(true, stored);
            return;
        }
        registerMobile(back);
    }

    private void registerMobile(Action<bool, string>? back)
    {
        string url = Url(ParamsDefine.ZPSERVER_URL_REGISTER);
        var fields = new OrderedFields
        {
            { "imei", _uniqueIdentifier1 },
            { "androidId", _uniqueIdentifier2 },
            { "address", _uniqueIdentifier3 },
            { "mobileType", "android" },
            { "gameCode", SDKData.APP_ID },
        };
        Log.Info("坦苏sdk:注册手机=>" + url);
        var runtime = Runtime;
        HttpUtils.AsyncHttoPost(url, fields, RequestTimeoutMs, (ok, reply) =>
        {
            if (!ok)
            {
                NetworkFailure(runtime, 7, () => registerMobile(back), back, "坦苏sdk:注册手机网络异常");
                return;
            }
            ServiceThreads.ToMainThread(runtime, () => OnRegisterReply(reply, back));
        });
    }

    private void OnRegisterReply(string reply, Action<bool, string>? back)
    {
        Log.Info("坦苏sdk:注册手机<=" + LogMask.Ids(reply));
        var parsed = ServerReply.Parse(reply);
        string? udid = parsed?.ContentField("zpUdid");
        // A success without an id is as unusable as a reply that is not JSON.
        if (parsed is null || (parsed.IsSuccess && string.IsNullOrEmpty(udid)))
        {
            Log.Error("坦苏sdk:注册手机转换Json格式失败:" + LogMask.Ids(reply));
            back?.Invoke(false, "坦苏sdk:注册手机json字符解析异常");
            return;
        }
        if (parsed.IsSuccess)
        {
            _zpUdid = udid!;
            Runtime.Settings.SetString(UdidKey, _zpUdid);
            back?.Invoke(true, _zpUdid);
            return;
        }
        Log.Info("坦苏sdk:注册手机－ " + parsed.Msg);
        back?.Invoke(false, parsed.Msg);
    }

    public void loginWithGuest(Action<bool, string>? back)
    {
        string url = Url(ParamsDefine.ZPSERVER_URL_LOGIN);
        var fields = new OrderedFields
        {
            { "zpUdid", _zpUdid },
            { "platformType", "guest" },
            { "nikename", _deviceName },
            { "mobileType", "android" },
            { "gameCode", SDKData.APP_ID },
        };
        Log.Info("坦苏sdk:游客登录=>" + url);
        var runtime = Runtime;
        HttpUtils.AsyncHttoPost(url, fields, RequestTimeoutMs, (ok, reply) =>
        {
            if (!ok)
            {
                NetworkFailure(runtime, 6, () => loginWithGuest(back), back, "坦苏sdk:游客登录网络异常");
                return;
            }
            ServiceThreads.ToMainThread(runtime, () => OnGuestReply(reply, back));
        });
    }

    private void OnGuestReply(string reply, Action<bool, string>? back)
    {
        Log.Info("坦苏sdk:游客登录<=" + LogMask.Ids(reply));
        var parsed = ServerReply.Parse(reply);
        string? account = parsed?.ContentField("zpAccount");
        if (parsed is null || (parsed.IsSuccess && string.IsNullOrEmpty(account)))
        {
            Log.Error("坦苏sdk:游客登录转换Json格式失败:" + LogMask.Ids(reply));
            back?.Invoke(false, "坦苏sdk:游客登录json字符解析异常");
            return;
        }
        if (parsed.IsSuccess)
        {
            _zpAccount = account!;
            _zpNikename = parsed.ContentField("nikename") ?? "";
            back?.Invoke(true, "");
            return;
        }
        // The server no longer knows this device: the next start registers again.
        if (parsed.Code == "2000") Runtime.Settings.SetString(UdidKey, "");
        Log.Info("坦苏sdk:游客登录－ " + parsed.Msg);
        back?.Invoke(false, parsed.Msg);
    }

    // Worker thread: retry within about 1.5 s until the limit, then give up once and start counting afresh.
    private void NetworkFailure(Runtime runtime, int limit, Action retry, Action<bool, string>? back, string failText)
    {
        bool giveUp;
        lock (_retryLock)
        {
            giveUp = _TimeOutCount >= limit;
            if (giveUp) _TimeOutCount = 0;
            else
            {
                _TimeOutCount++;
                serviceQueue.Enqueue(retry);
            }
        }
        // The give-up is reported on the main thread like every other answer.
        if (giveUp && back is not null) ServiceThreads.ToMainThread(runtime, () => back(false, failText));
    }

    /// <summary>Consecutive network failures of registration or guest login.</summary>
    public int TimeOutCount { get { lock (_retryLock) return _TimeOutCount; } }

    private static string Decimal(float score) => score.ToString(CultureInfo.InvariantCulture);
    private static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);
}
