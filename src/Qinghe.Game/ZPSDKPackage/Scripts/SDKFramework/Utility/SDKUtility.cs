using Qinghe.Engine;
using Qinghe.Game.StandIns;

namespace Qinghe.Game;

/// <summary>
/// The small device-side services: the privacy consent dialog, the rate-us flow that judges from
/// the time spent away whether the player rated, and store pages.
/// </summary>
public sealed class SDKUtility : Singleton<SDKUtility>
{
    private const string TitlePlaceholder = "#####";
    // More than this many seconds away from the game counts as having rated.
    private const long RateSeconds = 13;

    private Action? _policyAgree;
    private Action? _policyDisAgree;
    private Action<bool>? _callback;
    private long _timeCheck;
    public bool isRateUsed;

    public static Action<int>? getAuthorizationStatusAction { get => _getAuthorizationStatusActionSlot.Value; set => _getAuthorizationStatusActionSlot.Value = value; }
    private static readonly RuntimeSlot<Action<int>?> _getAuthorizationStatusActionSlot = new();

    protected override void Start() => isRateUsed = false;

    // ---- privacy ----

    public void ShowPolicy(Action? agree, Action? disAgree)
    {
        // The policy follows the game's language (on a first launch: the system's, reduced to Chinese or English).
        var localization = Localization.Of(Runtime);
        bool chinese = localization.Language == Localization.Chinese;
        string resource = chinese ? "privatepolicy" : "privatepolicyen";
        string? text = Runtime.Resources.LoadText(resource);
        if (text is null)
        {
            Log.Error($"Privacy policy text \"{resource}\" is missing; the dialog shows a short notice instead.");
            text = chinese ? "#####隐私政策" : "##### Privacy Policy";
        }
        // Without the table the name still reads as a name.
        string title = localization.Has("game.title") ? localization.Get("game.title") : chinese ? "青禾" : "Qinghe";
        // The answer may come at once (a headless run agrees by itself), so it must find its callbacks.
        if (agree is not null) _policyAgree = agree;
        if (disAgree is not null) _policyDisAgree = disAgree;
        ZPUtil.PolicyDialog(text.Replace(TitlePlaceholder, title, StringComparison.Ordinal), chinese);
    }

    public void AgreePolicy() => _policyAgree?.Invoke();
    public void DisagreePolicy() => _policyDisAgree?.Invoke();

    // ---- rating ----

    public void Review(Action<bool>? callback)
    {
        _callback = callback;
        openAPPinMarket(SDKData.PACKAGE_NAME);
    }

    public void RateInApp() { }
    public bool isHasRateUs() => isRateUsed;
    public bool isNotchScreen() => false;

    protected override void OnApplicationFocus(bool focused)
    {
        if (isRateUsed) return;
        if (!focused)
        {
            _timeCheck = NowSeconds();
            return;
        }
        if (_callback is not null)
        {
            long now = NowSeconds();
            if (_timeCheck != 0 && now - _timeCheck > RateSeconds)
            {
                isRateUsed = true;
                SDKAdditionData.AlreadyReview = true;
            }
            var callback = _callback;
            _callback = null;
            callback(isRateUsed);
            _timeCheck = 0;
        }
    }

    private long NowSeconds() =>
        (long)Math.Round((Runtime.Clock.Now.ToUniversalTime() - DateTime.UnixEpoch).TotalSeconds);

    // ---- store pages ----

    /// <summary>The store page address of a package: the market address on phones, the web store here.</summary>
    public static string StorePageAddress(string appPkg)
    {
        string template = SDKData.STORE_PAGE_URL;
        return string.IsNullOrEmpty(template) ? "" : template.Replace("{0}", Uri.EscapeDataString(appPkg ?? ""), StringComparison.Ordinal);
    }

    private void openAPPinMarket(string appPkg)
    {
        Log.Info("market://details?id=" + appPkg);
        SystemUrlOpener.For(Runtime).Open(StorePageAddress(appPkg));
    }

    /// <summary>Opens a package's store page; this platform has no store apps to choose between.</summary>
    public static void RateToOther(string appPkg, string marketPkg)
    {
        var runtime = Runtime.Current;
        if (runtime is null) return;
        runtime.Log.Info("market://details?id=" + appPkg + " (" + marketPkg + ")");
        SystemUrlOpener.For(runtime).Open(StorePageAddress(appPkg));
    }

    // No package manager on the desktop: no other app is ever installed.
    private bool JudgeHaveApp(string pageName) => false;

    public void OpenFacebook()
    {
        string url = JudgeHaveApp("com.facebook.katana") ? SDKData.SOCIAL_APP_URL : SDKData.SOCIAL_WEB_URL;
        SystemUrlOpener.For(Runtime).Open(url);
    }

    // ---- tracking permission: nothing asks for it on this platform ----

    public static void RequestTrackingAuthorizationWithCompletionHandler(Action<int>? getResult)
    {
        Runtime.Current?.Log.Info("RequestTrackingAuthorizationWithCompletionHandler");
        getAuthorizationStatusAction = getResult;
    }

    public static int GetAppTrackingAuthorizationStatus() => -1;

    public void GetAuthorizationStatus(string status)
    {
        if (int.TryParse(status, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int value))
            getAuthorizationStatusAction?.Invoke(value);
    }
}
