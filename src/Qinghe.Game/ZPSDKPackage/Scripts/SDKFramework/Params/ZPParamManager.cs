/*
 * Starts an HTTP fetch of the parameter list on Awake, moves the reply to the main thread and
 * answers lookups from the list held in paramsData. A reply that parses replaces that list and is
 * written to stored settings; an empty or unreadable one makes the stored copy the list instead.
 * Nothing here fills paramsData before the reply is processed, so earlier lookups give the
 * caller's default.
 */
using System.Globalization;
using System.Text;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// Online parameters: one fetch per run from the parameter server, the last good list kept in stored
/// settings for runs without network, lookups by name with the caller's default.
/// </summary>
public sealed class ZPParamManager : Singleton<ZPParamManager>
{
    public ZPParamsData? paramsData;

    /// <summary>True once this run's fetch has been processed.</summary>
    public bool FetchFinished { get; private set; }

    protected override void Awake() => InitialParams();

    private void InitialParams()
    {
        // Read before the request starts and captured, because the HTTP callback may run on a
        // worker thread; processing then hops to this run's main loop.
        var runtime = Runtime;
        HttpUtils.AsyncHttpGet(ParamsDefine.ZPPARAMS_URL, null, text =>
            ServiceThreads.ToMainThread(runtime, () => ProcessFetched(text)));
    }

    private void ProcessFetched(string text)
    {
        // A reply can arrive after this object is destroyed; it is then dropped and FetchFinished
        // stays false.
        if (IsDestroyed) return;
        if (string.IsNullOrEmpty(text))
        {
            paramsData = GetParamsFromLocal();
        }
        else
        {
            var parsed = ZPParamsData.Parse(text, out _);
            if (parsed is not null)
            {
                paramsData = parsed;
                SaveParamsToLocal(parsed);
            }
            else
            {
                Log.Info("转换Json格式失败:" + text);
                paramsData = GetParamsFromLocal();
            }
        }
        // Set on every path above, even when neither the server nor the store gave a list, so it
        // means the wait is over, not that parameters exist.
        FetchFinished = true;

        if (paramsData?.dataList is { } list)
        {
            var line = new StringBuilder("获取在线参数:");
            foreach (var p in list) line.Append(" || ").Append(p.name).Append(" : ").Append(p.value);
            Log.Info(line.ToString());
        }
    }

    public string GetParam(ZPParamsType pType, string defaultVal) => GetParam(pType.ToString(), defaultVal);
    public int GetParam_Int(ZPParamsType pType, int defaultVal) => GetParam_Int(pType.ToString(), defaultVal);

    public string GetParam(string name, string defaultVal)
    {
        var found = Find(name);
        if (found is not null) return found.value;
        Log.Info("在线参数列表中无该值=>" + name + " 使用默认值:" + defaultVal);
        return defaultVal;
    }

    public int GetParam_Int(string name, int defaultVal)
    {
        var found = Find(name);
        if (found is null)
        {
            Log.Info("在线参数列表中无该值=>" + name + " 使用默认值:" + defaultVal);
            return defaultVal;
        }
        // Accepts a sign and surrounding spaces: " 12 " gives 12, while "1.5", an empty value or
        // 3000000000 (beyond int) falls through to the default.
        if (int.TryParse(found.value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) return v;
        Log.Info("在线参数格式错误=>" + name + ":" + found.value + " 使用默认值:" + defaultVal);
        return defaultVal;
    }

    /// <summary>
    /// Null when no list is loaded as well as when the name is absent; with duplicate names the
    /// first entry wins.
    /// </summary>
    private ZPParamUnit? Find(string name) => paramsData?.dataList.Find(p => p.name == name);

    private ZPParamsData? GetParamsFromLocal()
    {
        string text = Runtime.Settings.GetString(ParamsDefine.ZPPARAMS_SAVE_STRING, "");
        if (string.IsNullOrEmpty(text)) return null;
        var data = ZPParamsData.Parse(text, out string? error);
        if (data is null) Log.Error($"Stored online parameters \"{ParamsDefine.ZPPARAMS_SAVE_STRING}\" cannot be read ({error}); defaults are used.");
        return data;
    }

    private void SaveParamsToLocal(ZPParamsData pData)
    {
        Runtime.Settings.SetString(ParamsDefine.ZPPARAMS_SAVE_STRING, pData.ToJson());
        Runtime.Settings.Flush();
    }
}
