/*
 * Stands in the SDK's analytics dictionary and keeps the events sent with a dictionary of values,
 * so that a test can read them back. Install must run before the presses to be recorded;
 * StoreClicks then picks the store page's button events out of the list. The other calls do
 * nothing.
 */
using Qinghe.Game;

namespace Qinghe.Game.Tests.Store;

/// <summary>An analytics package that keeps the events it is told.</summary>
internal sealed class RecordingAnalytics : IAnalysticManager
{
    public readonly List<(string Id, IReadOnlyDictionary<string, object?> Values)> Events = new();

    public static RecordingAnalytics Install()
    {
        var recording = new RecordingAnalytics();
        // Setting by key replaces a recorder left by an earlier test, so each Install starts with
        // an empty list.
        SDKBinding.Instance.analysticSDKDic["recording"] = recording;
        return recording;
    }

    public SDKUnitInfo sdkInfo { get; set; } = new();
    public void Initial(SDKUnitInfo info) { }
    public void Payment(double cash, double currency, int channel) { }
    public void Payment(double cash, string productID, int amount, double price, int channel) { }
    public void BuyItem(string itemName, int number, double price) { }
    public void UseItem(string itemName, int number, double price) { }
    public void BonusCount(int currency, int source) { }
    public void PlayerLevel(int level) { }
    public void StartLevel(string levelName) { }
    public void FinishLevel(string levelName) { }
    public void FailLevel(string levelName) { }
    public void OpenPage(string pageName) { }
    public void EventCount(string eventID) { }
    public void EventCount(string eventID, string label) { }
    /// <summary>
    /// Keeps the caller's dictionary itself, not a copy, so a later change to it would show in
    /// Events.
    /// </summary>
    public void EventCount(string eventID, IReadOnlyDictionary<string, object?> eventValues) => Events.Add((eventID, eventValues));

    /// <summary>The store buttons pressed, as (button name, button id).</summary>
    public List<(object? Name, object? Id)> StoreClicks() => Events
        .Where(e => e.Id == "kirabo_game_buttonclick" && Equals(e.Values["buttontype"], "商店页btn"))
        .Select(e => (e.Values["buttonname"], e.Values["buttonid"])).ToList();
}
