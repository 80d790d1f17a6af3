namespace Qinghe.Game;

// The enumerator names are data: package names split at "_" into theme and sdkName, channel
// names form resource paths, and the values are written in the configuration file.

public enum SDKChannelType
{
    channel = 0, appstore = 1, googleplay = 2, leyuan233 = 3, mmyu = 4, vivo = 5, taptap = 6, oppo = 7, xiaomi = 8, huawei = 9,
}

public enum SDKPackageTheme
{
    Analystic = 0, Share = 1, Ads = 2, Feedback = 3, Leaderboard = 4, Unidentify = 5,
}

public enum SDKPackageType
{
    Analystic_Umeng = 0,
    Analystic_FaceBookAnalystic = 1,
    Analystic_AppsFlyer = 2,
    Analystic_Flurry = 3,
    Analystic_Adjust = 4,
    Analystic_Bugly = 5,
    Share_Share = 6,
    Ads_TouTiaoAds = 7,
    Ads_MetaAds = 8,
    Ads_LumenAds = 9,
    Ads_Topon = 10,
    Ads_ToponCn = 11,
    Ads_AdUnionAds = 12,
    Ads_GroMore = 13,
    Ads_VivoAds = 14,
    Ads_OppoAds = 15,
    Ads_XiaoMiAds = 16,
    Feedback_AliFeedback = 17,
    Leaderboard_GameCenter = 18,
    Unidentify = 19,
}

public enum BannerEventType { OnBannerLoaded = 0, OnBannerShow = 1, OnBannerHide = 2 }

public enum InterEventType { OnInterLoaded = 0, OnInterPlay = 1, OnInterClose = 2 }

public enum VideoEventType { OnVideoLoaded = 0, OnVideoPlay = 1, OnVideoClose = 2 }

public enum FullScreenEventType { OnFullScreenLoaded = 0, OnFullScreenPlay = 1, OnFullScreenClose = 2 }

public enum ShareContentType { LocalImage = 0, ScreenShot = 1 }
