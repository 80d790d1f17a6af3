using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;
using Microsoft.AspNetCore.Http;

namespace Qinghe.DevServer.Wire;

/// <summary>Writes JSON replies; non-Latin names stay readable, HTML-sensitive characters are still escaped.</summary>
internal static class Json
{
    public static readonly JsonSerializerOptions Options = new()
    {
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
        WriteIndented = false,
    };

    public static async Task WriteAsync(HttpContext context, JsonNode body, int status = StatusCodes.Status200OK)
    {
        var bytes = JsonSerializer.SerializeToUtf8Bytes(body, Options);
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.ContentLength = bytes.Length;
        await context.Response.Body.WriteAsync(bytes, context.RequestAborted);
    }

    /// <summary>An account-server reply: {"code": text, "msg": text, "content": payload or null}.</summary>
    public static JsonObject Account(string code, string msg, JsonNode? content = null) => new()
    {
        ["code"] = code,
        ["msg"] = msg,
        ["content"] = content,
    };
}
