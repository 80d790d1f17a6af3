/*
 * Starts the platform services once per run and holds the managers that the forwarding methods
 * use. Awake claims the single front, then either finds stored consent or shows the policy prompt;
 * both ways lead to StartServices and, two seconds later, to additionData. StartServices reads the
 * configuration and creates one manager for each selected package, or up to three for an
 * advertising package. Until then the manager fields are null and the analytics dictionary is
 * empty. Update runs the actions waiting in actionsQueue.
 */
using System.Collections;
using System.Globalization;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// The one front through which the game reaches advertising, analytics and the other platform
/// services. It starts itself when created: consent first, then the configured managers.
/// </summary>
public sealed partial class SDKBinding : Singleton<SDKBinding>
{
    public const string PolicyKey = "__ZP_POLICY__";
    public const string NewUserKey = "ZPNewUser";

    private static readonly RuntimeSlot<bool> _initialisedSlot = new();

    public IBannerAdsManager? bannerAdsManager;
    public IInterAdsManager? interAdsManager;
    public IVideoAdsManager? videoAdsManager;
    public IGameCenterManager? gameCenterManager;
    public IFeedbackManager? feedbackManager;
    public IShareManager? shareManager;
    /// <summary>
    /// Keyed by sdkName in ordinal order, which fixes the order of the fan-out; a second package of
    /// the same name replaces the first.
    /// </summary>
    public SortedDictionary<string, IAnalysticManager> analysticSDKDic = new(StringComparer.Ordinal);
    public Queue<Action>? actionsQueue;
    public SDKAdditionData? additionData;

    /// <summary>True once a front has started in this run; a second front never starts.</summary>
    public static bool alreadyInitial
    {
        get => _initialisedSlot.Value;
        private set => _initialisedSlot.Value = value;
    }

    /// <summary>Whether the services have started (consent given and managers created).</summary>
    public bool ServicesStarted { get; private set; }

    /// <summary>
    /// A later front skips the whole start block, finds that _Instance is not itself and destroys
    /// its own scene object at the end.
    /// </summary>
    protected override void Awake()
    {
        if (!alreadyInitial)
        {
            Runtime.Scenes.MarkSurviveLoad(SceneObject);
            // Set before any other object is created, so a front that wakes during this start does
            // not start a second time.
            alreadyInitial = true;
            _Instance = this;
            actionsQueue = new Queue<Action>();
            var utility = CreateSceneScript<SDKUtility>();
            if (TestSDK.IsRequested(Runtime)) _ = TestSDK.Instance;

            // Only a stored 1 counts as consent; a missing value reads as 0 and brings up the
            // prompt.
            if (Runtime.Settings.GetInt(PolicyKey, 0) == 1)
            {
                StartServices();
                StartRoutine(IeCreateAdditionData());
            }
            else
            {
                // No service starts before the player accepts; declining quits the game.
                utility.ShowPolicy(
                    () =>
                    {
                        Runtime.Settings.SetInt(PolicyKey, 1);
                        // Flushed before the services start, so that a failure during the start
                        // does not cost the stored answer.
                        Runtime.Settings.Flush();
                        StartServices();
                        StartRoutine(IeCreateAdditionData());
                    },
                    () => Runtime.Quit());
            }
        }
        if (_Instance != this) Runtime.Destroy(SceneObject);
    }

    protected override void Update()
    {
        // An action that queues another has it run in the same Update, so one that always queues
        // itself again would never let the loop end. If an action throws, it is already off the
        // queue and the rest wait for the next Update.
        if (actionsQueue is null) return;
        while (actionsQueue.Count > 0) actionsQueue.Dequeue()();
    }

    private IEnumerator IeCreateAdditionData()
    {
        // additionData stays null for these two seconds, so readers must allow for null.
        yield return Wait.Seconds(2f);
        additionData = new SDKAdditionData();
    }

    private T CreateSceneScript<T>() where T : Behaviour, new()
    {
        var obj = Runtime.CreateObject(typeof(T).Name);
        var script = obj.AddBehaviour<T>();
        Runtime.Scenes.MarkSurviveLoad(obj);
        return script;
    }

    private void StartServices()
    {
        if (ServicesStarted) return;
        // Set before the work, so a repeated call does nothing, even after a start that failed
        // halfway.
        ServicesStarted = true;
        var config = SDKConfigReader.ReadConfigData(SDKChannelType.channel);

        CreateSceneScript<UFThreadLoom>();
        var service = CreateSceneScript<SDKService>();
        service.getDeviceInfo();
        // Guest login needs a successful registration, so it is chained in the callback. The loop
        // below does not wait for either reply.
        service.startRegister((ok, _) =>
        {
            if (ok) service.loginWithGuest((_, _) => { });
        });

        foreach (var state in config.allState)
        {
            if (!state.selected) continue;
            switch (state.sdkTheme)
            {
                case SDKPackageTheme.Analystic:
                    var analystic = SDKFactory.CreateLumenInstance<IAnalysticManager>(SDKFactory.GetSDKClassName(state.sdkName), true);
                    // Leaving here keeps null out of the dictionary; FanOut calls each value
                    // without a test.
                    if (analystic is null) break;
                    analystic.Initial(state.sdkInfo);
                    analysticSDKDic[state.sdkName] = analystic;
                    break;
                case SDKPackageTheme.Share:
                    // The field holds one manager, so with two selected share packages the later
                    // one wins. Feedback and leaderboard work the same way.
                    shareManager = SDKFactory.CreateLumenInstance<IShareManager>(SDKFactory.GetSDKClassName(state.sdkName), true);
                    shareManager?.Initial(state.sdkInfo);
                    break;
                case SDKPackageTheme.Feedback:
                    feedbackManager = SDKFactory.CreateLumenInstance<IFeedbackManager>(SDKFactory.GetSDKClassName(state.sdkName), true);
                    feedbackManager?.Initial(state.sdkInfo);
                    break;
                case SDKPackageTheme.Leaderboard:
                    gameCenterManager = SDKFactory.CreateLumenInstance<IGameCenterManager>(SDKFactory.GetSDKClassName(state.sdkName), true);
                    gameCenterManager?.Initial(state.sdkInfo);
                    break;
                case SDKPackageTheme.Ads:
                    CreateAdManagers(state);
                    break;
                // A selected package whose theme matches no case is logged and skipped, and the
                // loop goes on.
                default:
                    Log.Error("SDKPackageTheme不存在该类型");
                    break;
            }
        }
    }

    // Interstitial first: it starts the advertising network the other two rely on.
    private void CreateAdManagers(SDKUnitState state)
    {
        if (state.interSelected)
        {
            // The suffix picks the class: an sdkName of "X" looks up "XInter" here, then "XVideo"
            // and "XBanner" below.
            interAdsManager = SDKFactory.CreateLumenInstance<IInterAdsManager>(SDKFactory.GetSDKClassName(state.sdkName + "Inter"), true);
            interAdsManager?.Initial(state.sdkInfo);
        }
        if (state.videoSelected)
        {
            videoAdsManager = SDKFactory.CreateLumenInstance<IVideoAdsManager>(SDKFactory.GetSDKClassName(state.sdkName + "Video"), true);
            videoAdsManager?.Initial(state.sdkInfo);
        }
        if (state.bannerSelected)
        {
            bannerAdsManager = SDKFactory.CreateLumenInstance<IBannerAdsManager>(SDKFactory.GetSDKClassName(state.sdkName + "Banner"), true);
            if (bannerAdsManager is not null)
            {
                bannerAdsManager.Initial(state.sdkInfo, 2);
                // Keeps the banner out of sight until the game calls ShowBanner.
                bannerAdsManager.HideBanner();
            }
        }
    }

    /// <summary>True on the day of the first run on this device; the first call reports the new user.</summary>
    public bool checkNewUser()
    {
        string today = Runtime.Clock.Now.ToString("yyyyMMdd", CultureInfo.InvariantCulture);
        string stored = Runtime.Settings.GetString(NewUserKey, "");
        if (string.IsNullOrEmpty(stored))
        {
            // Stored before the event is sent, so the registration is reported once. Call this
            // after the services have started, because FanOut drops the event while no analytics
            // manager is listed.
            Runtime.Settings.SetString(NewUserKey, today);
            Analystic_EventCount("um_user_register");
            return true;
        }
        // Later calls on the first day still return true; from the next day on they return false.
        return stored == today;
    }
}
