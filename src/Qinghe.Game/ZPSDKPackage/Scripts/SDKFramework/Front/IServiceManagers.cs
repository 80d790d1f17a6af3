/*
 * Sets the contracts for analytics, sharing, feedback and leaderboard managers, which SDKBinding
 * creates from the configuration, starts with Initial and then forwards the game's calls to.
 */
namespace Qinghe.Game;

// The other service interfaces: analytics, sharing, feedback and leaderboard.

public interface IAnalysticManager
{
    SDKUnitInfo sdkInfo { get; set; }
    void Initial(SDKUnitInfo info);
    void Payment(double cash, double currency, int channel);
    void Payment(double cash, string productID, int amount, double price, int channel);
    void BuyItem(string itemName, int number, double price);
    void UseItem(string itemName, int number, double price);
    void BonusCount(int currency, int source);
    void PlayerLevel(int level);
    void StartLevel(string levelName);
    void FinishLevel(string levelName);
    void FailLevel(string levelName);
    /// <summary>
    /// Callers name just the new page; UmengSDKManager ends the previous one itself.
    /// </summary>
    void OpenPage(string pageName);
    void EventCount(string eventID);
    void EventCount(string eventID, string label);
    /// <summary>
    /// Values may be null or of mixed types; UmengSDKManager turns them into text.
    /// </summary>
    void EventCount(string eventID, IReadOnlyDictionary<string, object?> eventValues);
}

public interface IShareManager
{
    SDKUnitInfo sdkInfo { get; set; }
    void Initial(SDKUnitInfo info);
    /// <summary>
    /// The callback comes first here, whereas SDKBinding.Share takes the content type first.
    /// </summary>
    void Share(Action<bool>? callback, ShareContentType contentType);
}

public interface IFeedbackManager
{
    SDKUnitInfo sdkInfo { get; set; }
    void Initial(SDKUnitInfo info);
    void ShowFeedback();
    void CloseFeedback();
    void getUnreadCount(Action<int>? callback);
}

public interface IGameCenterManager
{
    SDKUnitInfo sdkInfo { get; set; }
    void Initial(SDKUnitInfo info);
    void ShowLeaderBoard();
    void SubmitScores(string LeaderBoardID, long scores);
}
