using System.Text.Json;
using System.Text.Json.Nodes;

namespace Qinghe.Game;

/// <summary>The account server's reply: "code" (compared as text), "msg" and "content".</summary>
public sealed class ServerReply
{
    private ServerReply(JsonObject root) => Root = root;

    public JsonObject Root { get; }
    /// <summary>The code as text (the number 0 and the text "0" are the same); null when absent.</summary>
    public string? Code => AsText(Root["code"]);
    public bool IsSuccess => Code == "0";
    public string Msg => AsText(Root["msg"]) ?? "";
    public JsonNode? Content => Root["content"];

    /// <summary>A field of "content" as text, or null.</summary>
    public string? ContentField(string name) => Content is JsonObject o ? AsText(o[name]) : null;

    /// <summary>The reply as an object, or null when it is empty, not JSON or not an object.</summary>
    public static ServerReply? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try { return JsonNode.Parse(text) is JsonObject o ? new ServerReply(o) : null; }
        catch (JsonException) { return null; }
    }

    /// <summary>A value as text: strings as they are, numbers and the rest in their JSON form.</summary>
    public static string? AsText(JsonNode? node) => node switch
    {
        null => null,
        JsonValue v when v.TryGetValue(out string? s) => s,
        _ => node.ToJsonString(),
    };
}
