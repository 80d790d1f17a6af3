using System.Text.Json;
using System.Text.Json.Nodes;

namespace Qinghe.Game;

/// <summary>One online parameter.</summary>
public sealed class ZPParamUnit
{
    public string name = "";
    public string value = "";
    public string remark = "";

    public ZPParamUnit() { }

    public ZPParamUnit(string name, string value, string remark)
    {
        this.name = name;
        this.value = value;
        this.remark = remark;
    }
}

/// <summary>The parameter server's reply, also the form kept in stored settings.</summary>
public sealed class ZPParamsData
{
    public int code;
    public int dataCount;
    public string message = "";
    public List<ZPParamUnit> dataList = new();

    /// <summary>The record from its JSON text; null with the reason when the text is not such a record.</summary>
    public static ZPParamsData? Parse(string text, out string? error)
    {
        error = null;
        JsonObject? root;
        try { root = JsonNode.Parse(text) as JsonObject; }
        catch (JsonException e) { error = e.Message; return null; }
        if (root is null) { error = "not a JSON object"; return null; }
        // Without its list a reply is an error reply, and must not replace a good stored list.
        if (root["dataList"] is not JsonArray list) { error = "no \"dataList\" array"; return null; }

        var data = new ZPParamsData
        {
            code = Number(root["code"]),
            dataCount = Number(root["dataCount"]),
            message = Text(root["message"]),
        };
        foreach (var item in list)
        {
            if (item is not JsonObject o) { error = "a \"dataList\" entry is not an object"; return null; }
            data.dataList.Add(new ZPParamUnit(Text(o["name"]), Text(o["value"]), Text(o["remark"])));
        }
        return data;
    }

    /// <summary>JSON with the keys in the order code, dataCount, message, dataList (name, value, remark).</summary>
    public string ToJson()
    {
        var list = new JsonArray();
        foreach (var p in dataList)
            list.Add(new JsonObject { ["name"] = p.name, ["value"] = p.value, ["remark"] = p.remark });
        return new JsonObject
        {
            ["code"] = code,
            ["dataCount"] = dataCount,
            ["message"] = message,
            ["dataList"] = list,
        }.ToJsonString(new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    private static string Text(JsonNode? node) => node switch
    {
        null => "",
        JsonValue v when v.TryGetValue(out string? s) => s,
        _ => node.ToJsonString(),
    };

    private static int Number(JsonNode? node) =>
        node is JsonValue v && v.TryGetValue(out int i) ? i : 0;
}
