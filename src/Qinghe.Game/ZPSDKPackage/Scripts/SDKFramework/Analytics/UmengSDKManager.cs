/*
 * Passes each analytics call on to the AnalyticsSdk found for this behaviour's runtime, changing
 * little but the argument order. Initial starts the SDK, and SDKBinding runs it before it lists
 * the manager for its fan-out. OpenPage remembers the current page, so that callers name just the
 * new page and the matching end is sent for them.
 */
using System.Globalization;
using Qinghe.Engine;
using Qinghe.Game.StandIns;

namespace Qinghe.Game;

/// <summary>The analytics service: each interface call becomes one call of the analytics SDK; page
/// time is reported as begin/end pairs.</summary>
public sealed class UmengSDKManager : Behaviour, IAnalysticManager
{
    public string curActivePage = "";

    public SDKUnitInfo sdkInfo { get; set; } = new();

    private AnalyticsSdk Sdk => AnalyticsSdk.For(Runtime);

    public void Initial(SDKUnitInfo info)
    {
        sdkInfo = info;
        // The key and channel come from SDKData; info is stored above but has no effect on the
        // start.
        Sdk.Start(SDKData.UMENG_KEY_ANDROID, SDKData.APP_CHANNEL);
    }

    public void OpenPage(string newPageName)
    {
        // Opening the page that is already current sends nothing, so its timing runs on.
        if (newPageName == curActivePage) return;
        Log.Info("结束：" + curActivePage + "  开始:" + newPageName);
        // The first page has no predecessor to end: opening "A" then "B" sends begin A, end A,
        // begin B.
        if (!string.IsNullOrEmpty(curActivePage)) PageEnd(curActivePage);
        curActivePage = newPageName;
        PageBegin(newPageName);
    }

    public void PageBegin(string pageName) => Sdk.PageBegin(pageName);
    public void PageEnd(string pageName) => Sdk.PageEnd(pageName);

    public void Payment(double cash, double currency, int channel) => Sdk.Pay(cash, channel, currency);
    public void Payment(double cash, string productID, int amount, double price, int channel) => Sdk.Pay(cash, channel, productID, amount, price);
    public void BuyItem(string itemName, int number, double price) => Sdk.Buy(itemName, number, price);
    public void UseItem(string itemName, int number, double price) => Sdk.Use(itemName, number, price);
    public void BonusCount(int currency, int source) => Sdk.Bonus(currency, source);
    public void PlayerLevel(int level) => Sdk.SetUserLevel(level);
    public void StartLevel(string levelName) => Sdk.StartLevel(levelName);
    public void FinishLevel(string levelName) => Sdk.FinishLevel(levelName);
    public void FailLevel(string levelName) => Sdk.FailLevel(levelName);
    public void EventCount(string eventID) => Sdk.Event(eventID);
    public void EventCount(string eventID, string label) => Sdk.Event(eventID, label);

    public void EventCount(string eventID, IReadOnlyDictionary<string, object?> eventValues)
    {
        var attributes = new Dictionary<string, string>(StringComparer.Ordinal);
        // Invariant culture keeps 1.5 as "1.5" whatever the machine's language; a null value is
        // sent as empty text.
        foreach (var (key, value) in eventValues) attributes[key] = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        Sdk.Event(eventID, attributes);
    }
}
