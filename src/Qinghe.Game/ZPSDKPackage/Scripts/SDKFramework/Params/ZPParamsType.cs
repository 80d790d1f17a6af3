namespace Qinghe.Game;

/// <summary>Parameter names for typed lookups; the enumerator name is the parameter's name on the server.</summary>
public enum ZPParamsType
{
    ZYVersion = 0,
    ZYIrate = 1,
    ZYBug = 2,
    ZYAdgame = 3,
    Inter_LumenAds = 4,
    Inter_Admob = 5,
    Inter_Vungle = 6,
    Inter_Facebook = 7,
    Video_LumenAds = 8,
    Video_Vungle = 9,
    Video_Facebook = 10,
    ShowBanner = 11,
    InterCount = 12,
    MiniProgram = 13,
    VerifyMode = 14,
}
