using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Qinghe.DevServer.Storage;
using Qinghe.DevServer.Wire;

namespace Qinghe.DevServer.Params;

/// <summary>
/// The online-parameter server: GET /gameserver/app/v1/gameParam/{game key}. A refusal comes with an HTTP
/// error status (and a JSON body saying why): the client then keeps its last good list, where a 200 with an
/// empty list would make it store the empty list over it.
/// </summary>
internal sealed class ParamsApi(ParamStore store)
{
    public const string PathPrefix = "/gameserver/app/v1/gameParam/";
    public const int GameKeyLength = 32;

    public void Map(WebApplication app)
    {
        ErrorPipeline.Use(app, (code, msg) => Error(int.Parse(code, System.Globalization.CultureInfo.InvariantCulture), msg),
            StatusCodes.Status503ServiceUnavailable);
        app.MapGet(PathPrefix + "{key}", (RequestDelegate)(c => Get(c, (string)c.Request.RouteValues["key"]!)));
    }

    public static bool IsGameKey(string key)
    {
        if (key.Length != GameKeyLength) return false;
        foreach (var c in key)
        {
            if (!char.IsAsciiHexDigit(c)) return false;
        }
        return true;
    }

    /// <summary>The reply and stored form: code, dataCount, message, dataList of {name, value, remark}.</summary>
    public static JsonObject Reply(IReadOnlyList<ParamStore.Param> list)
    {
        var data = new JsonArray();
        foreach (var p in list) data.Add(new JsonObject { ["name"] = p.Name, ["value"] = p.Value, ["remark"] = p.Remark });
        return new JsonObject
        {
            ["code"] = 0,
            ["dataCount"] = list.Count,
            ["message"] = "success",
            ["dataList"] = data,
        };
    }

    private Task Get(HttpContext context, string key)
    {
        if (!IsGameKey(key))
            return Json.WriteAsync(context, Error(1001, $"game key must be {GameKeyLength} hexadecimal digits"),
                StatusCodes.Status400BadRequest);
        return Json.WriteAsync(context, Reply(store.List(key)));
    }

    // "msg" beside "message": the account server's readers look for that name.
    private static JsonObject Error(int code, string message) => new()
    {
        ["code"] = code,
        ["dataCount"] = 0,
        ["message"] = message,
        ["msg"] = message,
        ["dataList"] = new JsonArray(),
    };
}
