using System.Net;
using System.Text.Json;

namespace Qinghe.DevServer.Tests;

/// <summary>One server reply: HTTP status, the raw text and its parsed JSON.</summary>
internal sealed record Reply(HttpStatusCode Status, string Text, JsonElement Json)
{
    /// <summary>The account server's "code", which must always be a JSON string.</summary>
    public string Code
    {
        get
        {
            var code = Json.GetProperty("code");
            Assert.Equal(JsonValueKind.String, code.ValueKind);
            return code.GetString()!;
        }
    }

    public string Msg => Json.GetProperty("msg").GetString()!;

    public JsonElement Content => Json.GetProperty("content");

    /// <summary>Fails unless this is a success of the account server.</summary>
    public Reply AssertOk()
    {
        Assert.True(Status == HttpStatusCode.OK && Code == "0", $"expected success, got {(int)Status} {Text}");
        Assert.Equal("", Msg);
        return this;
    }

    /// <summary>Fails unless this is a refusal: HTTP 200, a non-zero code and a message.</summary>
    public Reply AssertRefused(string? code = null)
    {
        Assert.True(Status == HttpStatusCode.OK, $"expected HTTP 200, got {(int)Status} {Text}");
        Assert.NotEqual("0", Code);
        if (code is not null) Assert.Equal(code, Code);
        Assert.False(string.IsNullOrWhiteSpace(Msg), $"refusal without msg: {Text}");
        return this;
    }
}
