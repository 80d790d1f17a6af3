namespace Qinghe.Game;

/// <summary>Addresses of the parameter server and paths on the account server.</summary>
public static class ParamsDefine
{
    public const string ZPPARAMS_SAVE_STRING = "ZPParams";
    public const string ZPPARAMS_PATH = "/gameserver/app/v1/gameParam/";

    /// <summary>The parameter fetch address: the parameter server, the path and the game's key.</summary>
    public static string ZPPARAMS_URL => SDKData.PARAMS_SERVER_URL + ZPPARAMS_PATH + SDKData.TANSU_KEY;
    /// <summary>The account server's base address (scheme, host, port).</summary>
    public static string ZPSERVER_BASE_URL => SDKData.ACCOUNT_SERVER_URL;

    public const string ZPSERVERTIME_URL = "/app/v1/game/gettime";
    public const string ZPSERVER_URL_ADDGAME = "/app/v1/web/game/add";
    public const string ZPSERVER_URL_REGISTER = "/app/v1/mobile/register";
    public const string ZPSERVER_URL_LOGIN = "/app/v1/member/register";
    public const string ZPSERVER_URL_MODIFYNAME = "/app/v1/member/modifyname";
    public const string ZPSERVER_URL_UPLOADRANK = "/app/v1/rank/upload";
    public const string ZPSERVER_URL_TOTALRANK = "/app/v1/rank/total";
    public const string ZPSERVER_URL_TODAYRANK = "/app/v1/rank/today";
    public const string ZPSERVER_URL_CRASHREPORT = "/app/v1/crash/report";
}
